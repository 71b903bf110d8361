namespace Velmora.Game.Level;

/// <summary>
/// Where the level's outcome plugs in: completion, failure and the panels that lead to the next mode. The
/// sequences with their popups are filled in through the partial hooks below; until then these only record
/// and show what the controls need.
/// </summary>
public sealed partial class Gmanager
{
    /// <summary>How many times this level was asked to fail (the clock asks every frame once the time is up).</summary>
    public int fail_requests { get; private set; }

    public void fail_levl()
    {
        fail_requests++;
        OnFail();
    }

    public void comp_level() => OnComplete();

    /// <summary>The mode-open popup of the current mode, after its last level.</summary>
    public void share_panel_open()
    {
        var panel = Menu.MainMenu.current_mode switch
        {
            1 => switch_mode,
            2 => mode3_switch_panel,
            3 => mode4_switch_panel,
            4 => mode5_switch_panel,
            _ => null,
        };
        Show(panel, true);
    }

    /// <summary>The full-screen promotion panel after the game's last level.</summary>
    public void ad_game_open()
    {
        Show(static_game_ad, true);
        OnPromotionOpened();
    }

    /// <summary>The reset button: back to the last checkpoint, for free.</summary>
    public void Reset_car() => OnReset();

    partial void OnFail();

    partial void OnComplete();

    partial void OnPromotionOpened();

    partial void OnReset();
}
