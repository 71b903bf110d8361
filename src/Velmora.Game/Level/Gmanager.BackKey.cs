using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>What the back key means on the end-of-level popups: the same way out as the popup's own home button.</summary>
public sealed partial class Gmanager
{
    /// <summary>
    /// The back key on the completion or failure popup. The completion popup's home button opens the garage, the
    /// failure popup's goes home through the loading scene; while a popup holds its buttons back for an
    /// interstitial, the back key waits as well.
    /// </summary>
    public void back_home()
    {
        if (Shown(level_complete))
        {
            if (PopupOf<pupComplete>(level_complete) is { } complete && Ready(complete.btnHome)) complete.home();
        }
        else if (Shown(level_fail))
        {
            if (PopupOf<pupFail>(level_fail) is not { } fail || Ready(fail.btnHome)) GoHome();
        }
    }

    /// <summary>The map view is on: the overview camera shows the lot with time stopped.</summary>
    public bool map_view_shown => map % 2 == 0;

    private static bool Ready(Button? b) => b is not { IsDestroyed: false, Interactable: false };
}
