using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>
/// How a level ends. Completion pays 50 coins and raises the mode's progress at once, shows a congratulation
/// 0.25 s later and the completion popup 1.25 s later; failure shows its popup 0.75 s after the first call, however
/// often it is called meanwhile. Deferred calls run on game time.
/// </summary>
public sealed partial class Gmanager
{
    /// <summary>Coins a completed level pays.</summary>
    public const int CompletionCoins = 50;

    /// <summary>How many times this level was asked to fail (the clock asks every frame once the time is up).</summary>
    public int fail_requests { get; private set; }

    public void comp_level()
    {
        if (Shown(level_complete) || !claim_finish()) return;
        forcam = true;
        Show(rcc_R_hud, false);
        Show(map_btn, false);
        Sound?.StopSound();
        if (col.cl?.Orbit is { } orbit) orbit.autoRotateOn = false;
        // The coins and the progress key are one commit: a kill between them must not pay a level it does not record.
        using (Prefs.Batch())
        {
            Prefs.SetInt("coins", Prefs.GetInt("coins") + CompletionCoins);
            var key = ProgressKey;
            if (key is not null && MainMenu.currentlevel >= Prefs.GetInt(key)) Prefs.SetInt(key, MainMenu.currentlevel);
        }
        Invoke(nameof(showCongrat), 0.25f);
        OnComplete();
    }

    private static string? ProgressKey =>
        MainMenu.current_mode is >= 1 and <= 5 ? GameConstant.KEY_LV[MainMenu.current_mode - 1] : null;

    public void showCongrat()
    {
        forcam = false;
        if (extra_panel is { IsDestroyed: false } panel)
        {
            panel.SetActive(true);
            // One of five messages: child r of the panel's first child's first child.
            if (panel.Transform.ChildCount > 0 && panel.Transform.GetChild(0) is { ChildCount: > 0 } holder)
            {
                var messages = holder.GetChild(0);
                var r = RandomSource.Range(0, 5);
                for (var i = 0; i < messages.ChildCount; i++) messages.GetChild(i).GameObject.SetActive(i == r);
            }
        }
        Sound?.Popup();
        if (MainMenu.current_mode == 1 && MainMenu.currentlevel == 10 && Prefs.GetInt("car1") != 1)
        {
            Prefs.SetInt("car1", 1);
            for_car_level10();
        }
        else
        {
            Invoke(nameof(showComplete), 1f);
        }
    }

    public void for_car_level10() => Show(car_rewarded_panel, true);

    public void for_car_level10_close()
    {
        Show(car_rewarded_panel, false);
        showComplete();
    }

    public void for_car_level10_get()
    {
        MainMenu.car_index = Prefs.GetInt("car1", 1);
        Prefs.SetInt("showroom", 1);
        Prefs.SetInt("selection", 0);
        Time.TimeScale = 1f;
        leave_level(MenuScene);
    }

    public void showComplete()
    {
        Show(extra_panel, false);
        if (Shown(level_complete)) return;
        Show(level_complete, true);
        if (MainMenu.current_mode == 1 && MainMenu.currentlevel == 5 && Prefs.GetInt("rates") == 1)
        {
            // After a negative answer the rating popup is offered again at the next finish of this level.
            if (Prefs.GetInt("feedback") == 1) Prefs.SetInt("rates", 0);
            return;
        }
        compads();
        _ads_manager.request_interstitial(logger, "Ad inter complete level");
    }

    public void compads()
    {
        if (MainMenu.current_mode == 5 && MainMenu.currentlevel == 10) ad_game_open();
    }

    /// <summary>Asked by the ad manager when an interstitial closes: true when the post-interstitial banner should show.</summary>
    public bool checkShowPostInter()
    {
        var complete = Shown(level_complete) ? PopupOf<pupComplete>(level_complete) : null;
        var fail = Shown(level_fail) ? PopupOf<pupFail>(level_fail) : null;
        if (MainMenu.current_mode == 5 && MainMenu.currentlevel == 10)
        {
            complete?.activeButton(true);
            fail?.activeButton();
            return false;
        }
        complete?.delayActiveButton();
        fail?.delayActiveButton();
        return Shown(level_complete) || Shown(level_fail);
    }

    private static T? PopupOf<T>(GameObject? go) where T : class => go is { IsDestroyed: false } ? go.GetComponent<T>() : null;

    public void fail_levl() => fail_levl(FailureKind.Contact);

    /// <summary>A failure of that kind; after the finish it is refused (a bump while the completion shows).</summary>
    public void fail_levl(FailureKind kind)
    {
        fail_requests++;
        if (!claim_failure(kind)) return;
        if (failcounter == 1 || OfferRevive())
        {
            Show(revive_panel, true);
            return;
        }
        ScheduleFail();
        Sound?.StopSound();
        Sound?.StopMusic();
        OnFail();
    }

    /// <summary>A scene animation that ends the level: as a failure, but the effects keep playing.</summary>
    public void new_fail()
    {
        if (!claim_failure(FailureKind.Contact)) return;
        ScheduleFail();
        Sound?.StopMusic();
    }

    private void ScheduleFail()
    {
        if (Shown(level_fail)) return;
        Invoke(nameof(showFail), 0.75f);
        Show(rcc_R_hud, false);
        Show(map_btn, false);
    }

    public void showFail()
    {
        if (Shown(level_fail)) return;
        PopupOf<pupFail>(level_fail)?.tell(fail_kind);
        Show(level_fail, true);
        ADS.ads?.fail_ad_banner();
        _ads_manager.request_interstitial(logger, "Ad inter fail level");
    }

    /// <summary>The rating popup, offered at the first finish of mode 1 level 5; its answers complete the level.</summary>
    public void rates()
    {
        Show(rate_us_panel, true);
        OnRatingOffered();
        Sound?.btnClick();
    }

    /// <summary>The mode-open popup of the current mode, after its last level.</summary>
    public void share_panel_open()
    {
        var panel = MainMenu.current_mode switch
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
        ADS.ads?.static_ad_full();
        OnPromotionOpened();
    }

    public void ad_game_link() => ToMenu();

    public void ad_game_close() => ToMenu();

    private static void ToMenu()
    {
        Time.TimeScale = 1f;
        leave_level(MenuScene);
    }

    /// <summary>The reset button: back to the last checkpoint, for free.</summary>
    public void Reset_car() => OnReset();

    /// <summary>Scene animations hold the car still while they play.</summary>
    public void pausePlayerMove()
    {
        if (player is { IsDestroyed: false } p && p.GetComponent<Rigidbody>() is { } rb) rb.Constraints = RigidbodyConstraints.FreezeAll;
    }

    public void resumePlayerMove()
    {
        if (player is { IsDestroyed: false } p && p.GetComponent<Rigidbody>() is { } rb) rb.Constraints = RigidbodyConstraints.None;
    }

    partial void OnFail();

    partial void OnComplete();

    partial void OnRatingOffered();

    partial void OnPromotionOpened();

    partial void OnReset();
}
