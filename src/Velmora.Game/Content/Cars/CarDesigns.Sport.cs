namespace Velmora.Game.Content.Cars;

/// <summary>The muscle cars, the grand tourer and the supercars.</summary>
internal static partial class CarDesigns
{
    private static CarDesign Muscle() => Hatch();

    private static CarDesign OldMuscle() => Hatch();

    private static CarDesign DanishHyper() => Hatch();

    private static CarDesign GermanGt() => Hatch();

    private static CarDesign Wedge() => Hatch();

    private static CarDesign Supercar() => Hatch();

    private static CarDesign Hybrid() => Hatch();

    private static CarDesign Hypercar() => Hatch();
}
