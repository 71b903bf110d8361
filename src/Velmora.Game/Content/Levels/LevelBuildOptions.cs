namespace Velmora.Game.Content.Levels;

/// <summary>
/// Which parts of a lot the builder makes beyond the lot itself. A scene that brings its own sun and night light,
/// world ground and physics floor, and lets its level manager switch the look, takes <see cref="InScene"/>.
/// </summary>
public sealed record LevelBuildOptions
{
    /// <summary>Everything: the lot stands alone (tests, demos, tools).</summary>
    public static readonly LevelBuildOptions Full = new();

    /// <summary>The lot only: no lights of its own, no ground beyond the lot or floor under it, no snowfall, the look left to the scene.</summary>
    public static readonly LevelBuildOptions InScene = new() { Lights = false, Outside = false, Snowfall = false, ApplyLook = false };

    /// <summary>A sun ("Sun") and a night light ("NightLight") under the level object.</summary>
    public bool Lights { get; init; } = true;

    /// <summary>The grass (snow, gravel) plane beyond the lot and the physics floor under everything.</summary>
    public bool Outside { get; init; } = true;

    /// <summary>Falling snow over the lot in the snow looks.</summary>
    public bool Snowfall { get; init; } = true;

    /// <summary>Sets the engine's render settings and the lamps for the level's look once built.</summary>
    public bool ApplyLook { get; init; } = true;
}
