using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>The built-in particle and blob-shadow pictures, generated once on the CPU.</summary>
internal static class ParticlePictures
{
    /// <summary>64 × 64 white puff whose alpha falls smoothly from the centre to nothing at the rim.</summary>
    public static readonly Picture SoftDisc = MakeSoftDisc(64);

    /// <summary>A small opaque white square.</summary>
    public static readonly Picture Square = MakeSquare(4);

    private static Picture MakeSoftDisc(int size)
    {
        var p = new Picture("particle soft disc", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r2 = Math.Clamp(dx * dx + dy * dy, 0f, 1f);
                var a = (1f - r2) * (1f - r2);
                p.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        p.MarkChanged();
        return p;
    }

    private static Picture MakeSquare(int size)
    {
        var p = new Picture("particle square", size, size);
        p.Fill(Color.White);
        return p;
    }
}
