using Velmora.Game.Data;
using Velmora.Game.Scenes;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora.Game.Rewards;

/// <summary>
/// What the two visit popups share: the links of the build, the guarded link opening, the menu-scene check of
/// their focus handling, and the payment of a visit. Main thread.
/// </summary>
internal static class Visits
{
    /// <summary>Coins a settled visit pays.</summary>
    public const int Reward = 100;

    /// <summary>Shortest absence that pays: a return after exactly this long pays nothing.</summary>
    public static readonly TimeSpan MinimumAbsence = TimeSpan.FromSeconds(2);

    public static LinkSettings Links(Engine engine) => engine.GetService<LinkSettings>() ?? new LinkSettings();

    /// <summary>Focus changes start and settle visits only while the menu scene is the active one.</summary>
    public static bool InMenuScene(Engine engine) => engine.Scenes.ActiveIndex == SceneIndex.Menu;

    /// <summary>Local wall time, the clock the visits are timed by.</summary>
    public static DateTime Now => App.Clock.Now;

    /// <summary>Opens a link through the device; a refusal or an error is logged and dropped.</summary>
    public static bool Open(Engine engine, string url)
    {
        try
        {
            if (App.Device.OpenUrl(url)) return true;
            engine.Log.Warn($"Link not opened: {url}");
        }
        catch (Exception e)
        {
            engine.Log.Warn($"Link not opened: {url}: {e.Message}");
        }
        return false;
    }

    /// <summary>Pays one visit and shows the new balance on the customisation screen's label, where that screen is loaded.</summary>
    public static void Pay(Engine engine)
    {
        Prefs.SetInt("coins", Prefs.GetInt("coins") + Reward);
        try
        {
            if (_ads_manager.Payees.Live(engine, _ads_manager.Payees.Customisation) is { } screen)
                _ads_manager.Payees.Label(screen, "coin_text").Value = Prefs.GetInt("coins").ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (InvalidOperationException e)
        {
            engine.Log.Warn($"Coin label not refreshed: {e.Message}");
        }
    }

    public static bool Paid(string key) => Prefs.GetInt(key) == 1;

    public static void SetInteractable(Platform.UI.Button? button, bool on)
    {
        if (button.IsLive()) button!.Interactable = on;
    }
}
