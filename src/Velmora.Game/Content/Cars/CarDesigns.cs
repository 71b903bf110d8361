using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Game.Content.Cars;

/// <summary>The twelve designs by car index. Each is a function so a design is only worked out when its car is first built.</summary>
internal static partial class CarDesigns
{
    private static readonly Func<CarDesign>[] Table =
    [
        Hatch, Beetle, Vintage, Sedan, Muscle, OldMuscle, DanishHyper, GermanGt, Wedge, Supercar, Hybrid, Hypercar,
    ];

    private static readonly CarDesign?[] Made = new CarDesign?[Table.Length];

    public static CarDesign Get(int index) => LazyInitializer.EnsureInitialized(ref Made[index], () => Table[index]());

    // ---- helpers for the designs ----

    /// <summary>Front and rear wheel wells: a circle <paramref name="gap"/> clear of the tyre, their inner walls clear of its inside face.</summary>
    private static Arch[] Wells(float wb, float r, float gap, float track, float tyreFront, float tyreRear, float rearExtra) =>
    [
        new(wb / 2, r, r + gap, track / 2 - tyreFront / 2 - 0.07f),
        new(-wb / 2, r, r + gap, track / 2 + rearExtra - tyreRear / 2 - 0.07f),
    ];

    private static Curve C(params (float, float)[] keys) => new(keys);

    private static Func<float, Vector2> Ellipse(float rx, float ry) => CarKit.Ellipse(rx, ry);

    private static Func<float, Vector2> Rect(float hx, float hy, float r, float slant = 0f) => CarKit.RoundRect(hx, hy, r, slant);

    private static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);
}
