using Velmora.Platform.Core;

namespace Velmora.Game.Menu;

/// <summary>The current selection: what the menu hands to the level scene. In memory only; every launch starts from these values.</summary>
public sealed partial class MainMenu
{
    /// <summary>Mode being played or browsed, 1–5.</summary>
    public static ref int current_mode => ref CurrentModeSlot.Value;
    private static readonly EngineLocal<int> CurrentModeSlot = new(1);

    /// <summary>Level within the mode, 1-based.</summary>
    public static ref int currentlevel => ref CurrentlevelSlot.Value;
    private static readonly EngineLocal<int> CurrentlevelSlot = new(1);

    /// <summary>Car index driven in the level, 0–11.</summary>
    public static ref int currnt_car => ref CurrntCarSlot.Value;
    private static readonly EngineLocal<int> CurrntCarSlot = new();

    /// <summary>Car index shown in the showroom.</summary>
    public static ref int car_index => ref CarIndexSlot.Value;
    private static readonly EngineLocal<int> CarIndexSlot = new();

    /// <summary>HUD layout: 1 = steering on the left, 2 = mirrored.</summary>
    public static ref int driveside => ref DrivesideSlot.Value;
    private static readonly EngineLocal<int> DrivesideSlot = new(1);

    /// <summary>Steering control: 1 = wheel, 2 = left/right buttons.</summary>
    public static ref int car_control => ref CarControlSlot.Value;
    private static readonly EngineLocal<int> CarControlSlot = new(1);

    /// <summary>Puts the selection back to its launch values (a fresh process; tests).</summary>
    public static void ResetSelection()
    {
        current_mode = 1;
        currentlevel = 1;
        currnt_car = 0;
        car_index = 0;
        driveside = 1;
        car_control = 1;
    }
}
