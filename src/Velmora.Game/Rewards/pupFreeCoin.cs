using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Rewards;

/// <summary>
/// The free-coins popup of the menu: a rewarded ad, and four one-time visits that pay 100 coins each when the
/// player comes back to the game more than two seconds after leaving for the link. Keys "TwitterClicked",
/// "FacebookClicked", "SHARECLICEKD" and "YOUTUBEClicked" remember paid visits (the social-page and video-site
/// ones are shared with the about popup). Times are local wall time. Main thread.
/// </summary>
public sealed class pupFreeCoin : Behaviour
{
    public Button? twitter_btn;
    public Button? yt_btn_2;
    public Button? fb_btn2;
    public Button? share_btn;
    public Button? free_btn;
    public DateTime startTime;
    public DateTime endTime;
    public FirebaseLogger? logger;

    private bool istwitter;
    private bool isyoutube;
    private bool isfacebook;
    private bool ishare;
    private readonly TimeSpan mainTIme = Visits.MinimumAbsence;

    /// <summary>A visit is waiting for the player to leave and come back.</summary>
    public bool VisitPending => istwitter || isyoutube || isfacebook || ishare;

    protected override void Start()
    {
        logger = new FirebaseLogger();
        EnableUnpaid();
    }

    private void EnableUnpaid()
    {
        Visits.SetInteractable(twitter_btn, !Visits.Paid("TwitterClicked"));
        Visits.SetInteractable(fb_btn2, !Visits.Paid("FacebookClicked"));
        Visits.SetInteractable(yt_btn_2, !Visits.Paid("YOUTUBEClicked"));
        Visits.SetInteractable(share_btn, !Visits.Paid("SHARECLICEKD"));
    }

    public void TWClick()
    {
        istwitter = true;
        isfacebook = ishare = false;
        DisableAll();
        Visits.Open(GameObject.Engine, Visits.Links(GameObject.Engine).Microblog);
    }

    public void FBClick()
    {
        isfacebook = true;
        istwitter = ishare = false;
        DisableAll();
        Visits.Open(GameObject.Engine, Visits.Links(GameObject.Engine).SocialPage);
    }

    public void YTClick()
    {
        isyoutube = true;
        istwitter = isfacebook = ishare = false;
        DisableAll();
        Visits.Open(GameObject.Engine, Visits.Links(GameObject.Engine).VideoSite);
    }

    /// <summary>Marks the share visit; the share itself is the share component's (the button calls both).</summary>
    public void ShareClick()
    {
        ishare = true;
        istwitter = isfacebook = false;
        DisableAll();
    }

    private void DisableAll()
    {
        foreach (var b in new[] { twitter_btn, yt_btn_2, fb_btn2, share_btn, free_btn }) Visits.SetInteractable(b, false);
    }

    public void WatchAds()
    {
        try
        {
            foreach (var b in new[] { twitter_btn, yt_btn_2, fb_btn2, share_btn }) Visits.SetInteractable(b, false);
            istwitter = isyoutube = isfacebook = ishare = false;
            _ads_manager.request_reward(rewarde_type.rewarded_coins, logger, "Free coins main menu", show_first: true);
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Free-coins ad request dropped: {e.Message}");
        }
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
        if (endTime - startTime <= mainTIme)
        {
            GameObject.Engine.Log.Info("Visit: back too soon, nothing paid");
            // Too quick to count: the buttons stay off until the popup starts again.
            istwitter = isyoutube = isfacebook = ishare = false;
            return;
        }
        Visits.Pay(GameObject.Engine);
        GameObject.Engine.Log.Info("Visit: paid " + Visits.Reward);
        if (istwitter) Serve(ref istwitter, "TwitterClicked");
        else if (isfacebook) Serve(ref isfacebook, "FacebookClicked");
        else if (ishare) Serve(ref ishare, "SHARECLICEKD");
        else if (isyoutube) Serve(ref isyoutube, "YOUTUBEClicked");
        Visits.SetInteractable(free_btn, true);
        EnableUnpaid();
        AudioController.Instance?.CoinSound();
    }

    private static void Serve(ref bool flag, string key)
    {
        Prefs.SetInt(key, 1);
        flag = false;
    }
}
