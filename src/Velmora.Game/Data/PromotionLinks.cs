namespace Velmora.Game.Data;

/// <summary>Store pages of the two sibling games the menus promote (settings of the build).</summary>
public static class PromotionLinks
{
    /// <summary>Sibling game A: "Harbor Haul", a truck-docking game.</summary>
    public const string GameA = "https://velmora.games/harbor-haul/";

    /// <summary>Sibling game B: "Skyline Drift", a rooftop drifting game.</summary>
    public const string GameB = "https://velmora.games/skyline-drift/";

    public const string GameAName = "Harbor Haul";
    public const string GameBName = "Skyline Drift";
}
