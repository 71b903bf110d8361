/*
 * Drives the tutorial, failure and control paths of a level the way a player would, by invoking
 * buttons found by name and by reporting contacts to the car's collision handler. Progress flags
 * are put in the fixture's store before the level is built, since the build and the intro's end
 * act on them. The results are read from panel visibility, the stored keys, the ad platform and
 * the active scene.
 */
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Level;

/// <summary>Pieces of the level scene a player had no way to reach: the zoom lesson, the skip and mode-2 offers, the saved controls.</summary>
public sealed class LevelOfferTests
{
    private static void Press(GameObject root, string name) =>
        root.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Classic_level_5_teaches_the_zoom_once_after_the_intro_and_any_camera_tip(int cameraDone)
    {
        // The intro is ended with end_point itself because SkipIntro would also hide the camera
        // tip, which the fresh-save case has to see and dismiss. With cameradone at 0 the zoom
        // page waits for that tip's startnow button; with 1 it opens straight away.
        using var f = new LevelFixture();
        f.Store.SetInt("cameradone", cameraDone);
        var gm = f.Build(1, 5);
        f.Frame();
        Desi_rcc.desi!.end_point();
        if (cameraDone == 0)
        {
            Assert.False(LevelFixture.Shown(gm.tutorial_panel));
            Press(gm.camera_tutorial_panel!, "startnow");
        }
        var page = gm.tutorial_panel!.Transform.GetChild(7).GameObject;
        Assert.True(LevelFixture.Shown(page));
        Assert.True(LevelFixture.Shown(gm.camera_slider?.GameObject));
        Assert.False(LevelFixture.Shown(gm.pause_btn));
        Assert.True(f.Body.IsKinematic);
        Assert.Equal(1, f.Store.GetInt("zoom5"));

        Press(page, "done");
        Assert.False(LevelFixture.Shown(gm.tutorial_panel));
        Assert.True(LevelFixture.Shown(gm.pause_btn));
        Assert.False(f.Body.IsKinematic);

        // Seen once, it does not come back.
        f.Engine.Scenes.Replace(3);
        f.Frame();
        Desi_rcc.desi!.end_point();
        Assert.False(LevelFixture.Shown(Gmanager.gm!.tutorial_panel));
    }

    [Theory]
    [InlineData(1, 4, true)]
    [InlineData(1, 5, false)]
    [InlineData(2, 9, true)]
    [InlineData(4, 3, true)]
    [InlineData(4, 10, false)]
    public void The_failure_popup_offers_the_skip_on_the_skip_levels_and_a_watched_ad_moves_on(int mode, int level, bool offered)
    {
        // Short ad times keep the waits below small: an interstitial can be closed after 0.5 s and
        // a rewarded ad counts as watched after 1 s.
        using var f = new LevelFixture(settings: new GameSettings
        {
            Ads = new AdSettings { Fill = true, ReadySeconds = 0.2f, InterstitialCloseSeconds = 0.5f, RewardedSeconds = 1f },
        });
        new GameObject("AdsManager").AddComponent<_ads_manager>();
        var gm = f.Start(mode, level);
        f.Seconds(0.5);
        Touch("walls");
        f.Seconds(1);
        var skip = gm.level_fail!.Transform.FindDeep("rewarded_skip_now");
        Assert.Equal(offered, skip is not null);
        if (!offered) return;

        var ads = (DesktopAdPlatform)f.Engine.GetService<IAdPlatform>()!;
        // An interstitial may have opened on the failure; it has to be closed first, or the
        // rewarded ad could not be told apart from it.
        if (ads.IsShowing)
        {
            f.Seconds(0.6);
            Assert.True(ads.Close());
        }
        f.Seconds(0.5);
        skip!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        f.Frame();
        Assert.Equal(AdFormat.Rewarded, ads.ShowingFormat);
        f.Seconds(1.1);
        Assert.True(ads.Close());
        f.Seconds(0.3);
        // The skip leads to the next level of the same mode, so 1:4 becomes 1:5 in scene 3.
        Assert.Equal(level + 1, MainMenu.currentlevel);
        Assert.Equal(mode + 2, f.Engine.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Reports a contact with a new object carrying the tag straight to the handler, so no car has
    /// to be driven into anything.
    /// </summary>
    private static void Touch(string tag) => col.cl!.Contact(new GameObject("thing") { Tag = tag });

    [Fact]
    public void A_level_uses_the_saved_steering_and_drive_side_from_its_first_frame()
    {
        using var f = new LevelFixture();
        f.Store.SetInt("car_control", 2);
        f.Store.SetInt("driveside", 2);
        // The arguments say 1 for both settings while the store says 2, so the asserts pass only
        // if the saved values win. No frame is run, which shows they are applied during the build.
        var gm = f.Build(1, 3, driveside: 1, carControl: 1);
        Assert.False(f.Vehicle.UseSteeringWheel);
        Assert.Equal(2, MainMenu.driveside);
        var mirrored = gm.gas_button!.GetComponent<UiRect>()!;
        Assert.True(mirrored.AnchorMax.X < 0.5f, "the pedal sits on the left with the steering on the right");
    }
}
