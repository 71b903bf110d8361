namespace Velmora.Platform.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen (a rear-view mirror, a map). Only the description lives here;
/// the window's renderer makes the GPU texture on first use and the UI draws it. Pixels.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>How many times a camera has drawn into it; lets a UI know there is something to show.</summary>
    public int RenderCount { get; internal set; }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
