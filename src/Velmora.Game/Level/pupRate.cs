using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>
/// The rating popup shown at the first finish of Classic level 5. Either answer closes it and completes the level;
/// a negative one is noted so the question comes back at the next finish of that level. Main thread only.
/// </summary>
public sealed class pupRate : Behaviour
{
    public void onRatePositive()
    {
        Prefs.SetInt("rates", 1);
        try
        {
            StoreReview.Request();
        }
        catch (Exception e)
        {
            // The rating dialog is a courtesy: the level completes whether or not it opened.
            GameObject.Engine.Log.Warn($"Store rating not requested: {e.Message}");
        }
        Answered();
    }

    public void onRateNegative()
    {
        Prefs.SetInt("rates", 1);
        Prefs.SetInt("feedback", 1);
        Answered();
    }

    private void Answered()
    {
        GameObject.SetActive(false);
        Gmanager.gm?.comp_level();
    }
}
