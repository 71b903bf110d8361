using Velmora.Platform.Core;

namespace Velmora.Game.Content.Cars;

/// <summary>How glossy a paint is: the body material's highlight sharpness and strength.</summary>
public readonly record struct PaintFinish(float Shininess, float Specular)
{
    public static readonly PaintFinish Gloss = new(48f, 0.55f);
    public static readonly PaintFinish Metallic = new(90f, 0.85f);
    public static readonly PaintFinish Satin = new(20f, 0.3f);
}

/// <summary>
/// The customisation palette: paint index → colour, byte for byte the values the garage compares against, and a
/// finish per paint (the greys, blues and the near-black read as metallics).
/// </summary>
public static class Paints
{
    public const int Count = 21;

    private static readonly (byte R, byte G, byte B, bool Metallic)[] Table =
    [
        (155, 159, 158, true),
        (36, 144, 24, false),
        (180, 87, 16, false),
        (0, 142, 185, true),
        (173, 167, 6, false),
        (171, 4, 4, false),
        (171, 171, 171, true),
        (85, 0, 135, true),
        (0, 118, 98, true),
        (192, 138, 0, true),
        (161, 53, 33, false),
        (144, 0, 93, true),
        (0, 156, 159, false),
        (0, 29, 125, true),
        (5, 5, 5, true),
        (255, 73, 1, false),
        (87, 125, 5, false),
        (118, 118, 118, true),
        (67, 28, 130, true),
        (70, 28, 13, false),
        (1, 72, 0, true),
    ];

    /// <summary>The colour of paint <paramref name="index"/> (0 to <see cref="Count"/> − 1).</summary>
    public static Color Colour(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var (r, g, b, _) = Table[index];
        return Color.FromBytes(r, g, b);
    }

    public static PaintFinish Finish(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        return Table[index].Metallic ? PaintFinish.Metallic : PaintFinish.Gloss;
    }
}
