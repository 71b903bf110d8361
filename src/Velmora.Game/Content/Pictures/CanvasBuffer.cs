using System.Numerics;

namespace Velmora.Game.Content.Pictures;

/// <summary>
/// The canvases' large float buffers (16 bytes a pixel: 15 MB for a full-screen picture). The last one handed
/// back is kept, weakly, for the next canvas: pictures drawn one after another skip the page faults of a fresh
/// buffer, and the collector takes it back at its next full collection. The shared array pool kept one per
/// thread and size for good, about a hundred megabytes once the menu's pictures were drawn. Any thread.
/// </summary>
internal static class CanvasBuffer
{
    private static readonly WeakReference<Vector4[]?> Spare = new(null);
    private static readonly Lock Gate = new();

    /// <summary>A buffer of at least <paramref name="length"/> pixels, not cleared: the canvas fills every pixel it uses.</summary>
    public static Vector4[] Rent(int length)
    {
        lock (Gate)
        {
            if (Spare.TryGetTarget(out var kept) && kept is not null && kept.Length >= length)
            {
                Spare.SetTarget(null);
                return kept;
            }
        }
        return GC.AllocateUninitializedArray<Vector4>(length);
    }

    /// <summary>Hands a buffer back: it becomes the spare unless a larger one is kept already.</summary>
    public static void Return(Vector4[] buffer)
    {
        lock (Gate)
        {
            if (Spare.TryGetTarget(out var kept) && kept is not null && kept.Length >= buffer.Length) return;
            Spare.SetTarget(buffer);
        }
    }
}
