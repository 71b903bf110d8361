/*
 * Pays coins for leaving the game through the social or video link and coming back. A click sets a
 * pending flag, disables its button and opens the link; losing the focus then stamps startTime,
 * and regaining it compares the absence with mainTIme. A long enough absence pays, saves the
 * visit's key and refreshes both buttons. The policy, more-games and rate links set no flag, so
 * they start no paid visit.
 */
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Rewards;

/// <summary>
/// The about popup of the menu: the game's name, version and credits, the social-page and video-site visits
/// (paid once, shared with the free-coins popup), the privacy policy, more games and rate. Local wall time. Main thread.
/// </summary>
public sealed class pupAboutUs : Behaviour
{
    public Button? fb_btn;
    public Button? yt_btn;
    public DateTime startTime;
    public DateTime endTime;

    private bool isfacebook;
    private bool isyoutube;
    private readonly TimeSpan mainTIme = Visits.MinimumAbsence;

    public bool VisitPending => isfacebook || isyoutube;

    protected override void Start() => EnableUnpaid();

    /// <summary>
    /// Goes by the saved keys, not the pending flags, so a visit paid through the free-coins popup
    /// counts here too.
    /// </summary>
    private void EnableUnpaid()
    {
        Visits.SetInteractable(fb_btn, !Visits.Paid("FacebookClicked"));
        Visits.SetInteractable(yt_btn, !Visits.Paid("YOUTUBEClicked"));
    }

    public void YTClick()
    {
        isfacebook = false;
        isyoutube = true;
        Visits.SetInteractable(yt_btn, false);
        Visits.Open(GameObject.Engine, Visits.Links(GameObject.Engine).VideoSite);
    }

    public void FBClick()
    {
        isfacebook = true;
        Visits.SetInteractable(fb_btn, false);
        Visits.Open(GameObject.Engine, Visits.Links(GameObject.Engine).SocialPage);
    }

    public void PolicyClick() => Visits.Open(GameObject.Engine, Visits.Links(GameObject.Engine).PrivacyPolicy);

    public void MoregameClick() => Visits.Open(GameObject.Engine, Visits.Links(GameObject.Engine).DeveloperPage);

    public void RateClick()
    {
        Prefs.SetInt("rates", 1);
        Visits.Open(GameObject.Engine, Visits.Links(GameObject.Engine).GameStorePage);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!Visits.InMenuScene(GameObject.Engine) || !VisitPending) return;
        if (hasFocus) FinalTwitterTimer();
        else InitilizeTwitterTimer();
    }

    public void InitilizeTwitterTimer()
    {
        startTime = Visits.Now;
        GameObject.Engine.Log.Info("Visit: the game lost the focus");
    }

    public void FinalTwitterTimer()
    {
        endTime = Visits.Now;
        // An absence equal to the minimum is still too short: with a minimum of two seconds, 2.0 s
        // pays nothing and 2.1 s pays. This path returns before EnableUnpaid, so the clicked
        // button stays disabled.
        if (endTime - startTime <= mainTIme)
        {
            GameObject.Engine.Log.Info("Visit: back too soon, nothing paid");
            isfacebook = isyoutube = false;
            return;
        }
        Visits.Pay(GameObject.Engine);
        GameObject.Engine.Log.Info("Visit: paid " + Visits.Reward);
        if (isfacebook)
        {
            Prefs.SetInt("FacebookClicked", 1);
            isfacebook = false;
        }
        else if (isyoutube)
        {
            Prefs.SetInt("YOUTUBEClicked", 1);
            isyoutube = false;
        }
        // Must follow the saving of the key: the visit just paid then stays off, while an unpaid
        // one is switched on.
        EnableUnpaid();
        AudioController.Instance?.CoinSound();
    }
}
