namespace Velmora.Game.Content.Levels;

/// <summary>
/// The object tags the car's rules react to. The lot builder puts them on the objects it makes; a level file may
/// name them on boxes and zones, and a name not listed here is a mistake in the file.
/// </summary>
public static class LevelTags
{
    public const string Untagged = "Untagged";

    // Solid things.
    public const string Obstacle = "hurdl";
    public const string Car = "cars";
    public const string Wall = "walls";
    public const string Round = "round";
    public const string Crash = "crash";
    public const string Stopper = "stoper";
    public const string Ray = "ray";

    // Volumes the car enters.
    public const string Finish = "Finish";
    public const string Finish2 = "Finish2";
    public const string Stage = "next";
    public const string Base = "base";
    public const string BaseOut = "baseout";
    public const string Coin = "coins";
    public const string Detach = "deattach";
    public const string SeeThrough = "ep";
    public const string TimedHazard = "checktime";
    public const string Checkpoint = "checkpoint";
    public const string Mine = "bomb";
    public const string Slope = "ptha";

    // Platform pads.
    public const string SideLift = "sidelift";
    public const string Forward = "forward";
    public const string Downwards = "downwards";

    /// <summary>Tags a solid <c>box</c> line may carry.</summary>
    public static readonly IReadOnlyList<string> Solid = [Obstacle, Car, Wall, Round, Crash, Stopper, Ray, Untagged];

    /// <summary>Tags a <c>zone</c> line may carry.</summary>
    public static readonly IReadOnlyList<string> Volume =
        [Finish, Finish2, Stage, Base, BaseOut, Coin, Detach, SeeThrough, TimedHazard, Checkpoint, Mine, Slope, SideLift, Forward, Downwards];

    public static readonly IReadOnlyList<string> Finishes = [Finish, Finish2];

    public static readonly IReadOnlyList<string> Platforms = [SideLift, Forward, Downwards];
}
