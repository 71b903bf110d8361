/*
 * Runs the desktop ad platform in a headless host and checks loading, showing, closing and
 * banners, as well as what the game notices meanwhile. AdsFixture builds the engine, installs the
 * platform and adds a game object with a focus recorder and looping music. The tests then advance
 * time in 0.1 s frames and read the fixture's event list, focus list and scene objects. Wait times
 * sit just below or just above a limit: 3 s for loading and for the interstitial countdown, 5 s
 * for earning a reward. Time.TimeScale is static, so a test that sets it changes it for the whole
 * engine.
 */
using System.Numerics;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Input;
using Velmora.Platform.Rendering;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.Services;

/// <summary>The desktop ad platform in the headless host, with the events it raises and the focus the game sees, counted.</summary>
internal sealed class AdsFixture : IDisposable
{
    /// <summary>
    /// Pass initialize as false to get a platform whose networks have not been started, so that a
    /// test can start the loading time itself.
    /// </summary>
    public AdsFixture(AdSettings? settings = null, bool initialize = true)
    {
        Engine = new Engine();
        Host = new HeadlessHost(Engine, 0.1f);
        Ads = DesktopAdPlatform.Install(Engine, settings);
        // All three outcomes go into one list, so comparing it with a single expected entry also
        // proves that no other outcome was raised.
        Ads.InterstitialClosed += (n, p) => Events.Add($"closed {n} {p}");
        Ads.RewardedCompleted += (n, p) => Events.Add($"completed {n} {p}");
        Ads.RewardedSkipped += (n, p) => Events.Add($"skipped {n} {p}");
        Focus = new GameObject("Game").AddComponent<FocusProbe>();
        Music = Focus.GameObject.AddComponent<AudioSource>();
        Music.Clip = new AudioClip("hum", new short[44100]);
        // The one-second clip would run out during the longer waits. Looping it means that silence
        // comes from a pause and not from the clip's end.
        Music.Loop = true;
        Music.Play();
        if (initialize)
        {
            Ads.Initialize(AdNetwork.Primary);
            Ads.Initialize(AdNetwork.Secondary);
        }
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public DesktopAdPlatform Ads { get; }
    public FocusProbe Focus { get; }
    public AudioSource Music { get; }
    public List<string> Events { get; } = [];
    public UiSystem Ui => UiSystem.Of(Engine);

    /// <summary>Runs frames for that many real seconds (the host's frames are 0.1 s).</summary>
    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>
    /// Destroyed objects can still be found in the engine's list, and a hidden one is present but
    /// inactive, so a matching name alone is not enough.
    /// </summary>
    public bool Shown(string name) => Engine.Objects.Any(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

    /// <summary>
    /// Throws when no live object has the name, so call it only after a frame in which the object
    /// should have been built.
    /// </summary>
    public UiRect Rect(string name) => Engine.Objects.First(o => o.Name == name && !o.IsDestroyed).GetComponent<UiRect>()!;

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Records each focus message in order: false when the game loses focus, true when it gets it back.
/// </summary>
internal sealed class FocusProbe : Behaviour
{
    public List<bool> Seen { get; } = [];

    protected internal override void OnApplicationFocus(bool hasFocus) => Seen.Add(hasFocus);
}

public sealed class AdsTests
{
    [Theory]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.Interstitial)]
    public void Ads_become_ready_on_real_time_after_start_and_after_each_show(AdFormat format)
    {
        using var f = new AdsFixture(initialize: false);
        // Asks again on each call, so the same check works before, during and after the show.
        Func<bool> ready = () => format == AdFormat.Rewarded ? f.Ads.IsRewardedReady(AdNetwork.Primary) : f.Ads.IsInterstitialReady(AdNetwork.Primary);
        f.Seconds(5);
        Assert.False(ready(), "a network that was never started has no ads");

        f.Ads.Initialize(AdNetwork.Primary);
        Time.TimeScale = 0;
        // After 2.9 s the ad is still loading, and 0.2 s more takes the total to 3.1 s, past the 3
        // s limit. Time scale is 0 here, so scaled time would not have moved at all.
        f.Seconds(2.9);
        Assert.False(ready());
        f.Seconds(0.2);
        Assert.True(ready(), "readiness follows real time, also at time scale 0");
        Assert.False(f.Ads.IsRewardedReady(AdNetwork.Secondary), "each network loads its own ads");

        if (format == AdFormat.Rewarded) f.Ads.ShowRewarded(AdNetwork.Primary);
        else f.Ads.ShowInterstitial(AdNetwork.Primary);
        Assert.True(f.Ads.IsShowing);
        Assert.False(ready(), "nothing is ready while an ad is on screen");
        // 5.1 s is beyond both the interstitial's countdown and the rewarded ad's length, so Close
        // must succeed for either format.
        f.Seconds(5.1);
        Assert.True(f.Ads.Close());
        Assert.False(ready(), "the next ad loads after the close");
        f.Seconds(3.1);
        Assert.True(ready());
    }

    [Fact]
    public void Without_fill_no_ad_is_ever_ready_and_showing_does_nothing()
    {
        // Both networks are started by the fixture, so the missing fill is the only reason for
        // having no ads.
        using var f = new AdsFixture(new AdSettings { Fill = false });
        f.Seconds(10);
        Assert.False(f.Ads.IsRewardedReady(AdNetwork.Primary));
        Assert.False(f.Ads.IsInterstitialReady(AdNetwork.Secondary));

        f.Ads.ShowRewarded(AdNetwork.Primary);
        f.Ads.ShowInterstitial(AdNetwork.Primary);
        f.Ads.ShowBanner(AdNetwork.Primary, AdPosition.Top, AdSize.Banner);
        f.Seconds(1);

        Assert.False(f.Ads.IsShowing);
        Assert.False(f.Ads.IsBannerShown(AdNetwork.Primary));
        Assert.False(f.Shown("AdOverlay"));
        // An empty list shows that the game did not lose focus even for a moment, which a check of
        // the final state would miss.
        Assert.Empty(f.Focus.Seen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.Music.IsPlaying);
    }

    [Fact]
    public void Interstitial_covers_the_game_counts_down_on_real_time_and_gives_everything_back_on_close()
    {
        using var f = new AdsFixture();
        f.Seconds(3.1);
        // A value other than the default 1 tells restoring the game's own time scale apart from
        // simply resetting it.
        Time.TimeScale = 0.5f;
        f.Ads.ShowInterstitial(AdNetwork.Primary);
        f.Host.RunFrame();

        Assert.True(f.Shown("AdOverlay"));
        Assert.Equal(new[] { false }, f.Focus.Seen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(f.Music.IsPlaying);
        Assert.False(f.Shown("AdClose"));
        Assert.False(f.Ads.Close(), "an interstitial cannot close during its countdown");

        // A scene load under the ad keeps the ad.
        f.Engine.Scenes.Register(0, new SceneBuilder("empty", _ => { }));
        f.Engine.Scenes.Load(0);
        // With the frame already run this makes 2.8 s of the 3 s countdown. The 0.4 s that follow
        // bring it to 3.2 s, when the close button must be there.
        f.Seconds(2.7);
        Assert.True(f.Shown("AdOverlay"));
        Assert.False(f.Shown("AdClose"));
        f.Seconds(0.4);
        Assert.True(f.Shown("AdClose"));

        // Clicks the button as a player would; the frame after it lets the click take effect
        // before the overlay and the events are checked.
        Assert.True(f.Ui.ClickButton("AdClose"));
        f.Host.RunFrame();
        Assert.False(f.Shown("AdOverlay"));
        Assert.Equal(new[] { "closed Primary ns-interstitial-main" }, f.Events);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void Interstitial_gives_back_the_sounds_it_paused()
    {
        using var f = new AdsFixture();
        // A second source that the game itself paused before the ad. On closing, the platform has
        // to tell it from the music, which it paused on its own.
        var paused = f.Focus.GameObject.AddComponent<AudioSource>();
        paused.Clip = f.Music.Clip;
        paused.Loop = true;
        paused.Play();
        paused.Pause();
        f.Seconds(3.1);

        f.Ads.ShowInterstitial(AdNetwork.Primary);
        f.Seconds(3.1);
        f.Ads.Close();
        f.Host.RunFrame();

        Assert.True(f.Music.IsPlaying);
        Assert.True(paused.IsPaused, "a sound the game had paused stays paused");
        // One loss and one return of focus, in that order and without repeats.
        Assert.Equal(new[] { false, true }, f.Focus.Seen);
    }

    [Theory]
    [InlineData(1.0, "skipped")]
    [InlineData(4.9, "skipped")]
    [InlineData(5.1, "completed")]
    public void Rewarded_ad_closed_before_its_end_is_a_skip(double watched, string outcome)
    {
        using var f = new AdsFixture();
        f.Seconds(3.1);
        // The watched time has to count on real time, because scaled time stands still for the
        // whole ad.
        Time.TimeScale = 0;
        f.Ads.ShowRewarded(AdNetwork.Primary);
        f.Seconds(watched);

        Assert.True(f.Shown("AdClose"), "a rewarded ad can be closed at any time");
        Assert.Equal(watched >= 5, f.Ads.RewardEarned);
        Assert.True(f.Ui.ClickButton("AdClose"));
        // Runs on for a second so that a late or repeated outcome would also show up in the event
        // list.
        f.Seconds(1);

        Assert.Equal(new[] { $"{outcome} Primary ns-rewarded-main" }, f.Events);
    }

    [Fact]
    public void Back_key_closes_a_closable_ad_and_the_game_never_sees_keys_under_it()
    {
        using var f = new AdsFixture();
        var seen = new List<string>();
        f.Focus.GameObject.AddComponent(new KeyWatcher(seen));
        f.Seconds(3.1);
        f.Ads.ShowInterstitial(AdNetwork.Primary);
        // W goes down after the ad has opened and stays down past its close, so the watcher could
        // see it at either point if input leaked through.
        f.Host.Input.Hold(Key.W);

        f.Host.Input.Hold(Key.Escape);
        f.Host.RunFrame();
        Assert.True(f.Ads.IsShowing, "the back key waits for the countdown");
        // The key has to be let go first, so that the next Hold is a new press and not the
        // continuation of the one that was refused.
        f.Host.Input.Release(Key.Escape);
        f.Seconds(3.1);
        f.Host.Input.Hold(Key.Escape);
        f.Host.RunFrame();
        Assert.False(f.Ads.IsShowing);
        Assert.Single(f.Events);

        // Keys held across the close stay with the ad until they are let go.
        f.Seconds(0.5);
        f.Host.Input.Release(Key.Escape);
        f.Host.Input.Release(Key.W);
        // These frames would also reveal the two releases, since the watcher records keys going up
        // and the back key as well.
        f.Seconds(0.5);
        Assert.Empty(seen);
        // A new press after the release reaches the game, so the block on held keys does not
        // outlast them.
        f.Host.Input.Hold(Key.W);
        f.Host.RunFrame();
        Assert.Equal(new[] { "W" }, seen);
    }

    [Theory]
    [InlineData(AdPosition.Top, AdSize.Banner, 0.5f, 1f, 728f, 90f)]
    [InlineData(AdPosition.BottomLeft, AdSize.MediumRectangle, 0f, 0f, 300f, 250f)]
    public void Banners_sit_where_asked_in_their_size_until_hidden(AdPosition position, AdSize size, float ax, float ay, float w, float h)
    {
        using var f = new AdsFixture();
        f.Ads.ShowBanner(AdNetwork.Secondary, position, size);
        f.Host.RunFrame();

        var rect = f.Rect("AdBanner Secondary");
        var screen = rect.ScreenRect;
        Assert.Equal(new Vector2(w, h), rect.Size);
        // The screen is the 1280×720 design at one pixel a unit: check the corner that touches the anchor.
        var atX = ax == 0.5f ? screen.Center.X : ax == 0 ? screen.X : screen.Right;
        // The anchor's y runs upwards and the screen's y downwards, hence 1 - ay below. For
        // BottomLeft the banner's bottom edge is expected near 720 and its left edge near 0; for
        // Top the centre is near 640 and the top edge near 0.
        var atY = ay == 1 ? screen.Y : screen.Bottom;
        // The 13 pixels each way leave room for a small margin between the banner and the screen
        // edge.
        Assert.InRange(atX, ax * 1280 - 13, ax * 1280 + 13);
        Assert.InRange(atY, (1 - ay) * 720 - 13, (1 - ay) * 720 + 13);
        Assert.True(f.Ads.IsBannerShown(AdNetwork.Secondary));
        Assert.False(f.Ads.IsBannerShown(AdNetwork.Primary));

        f.Ads.HideBanner(AdNetwork.Secondary);
        f.Host.RunFrame();
        Assert.False(f.Shown("AdBanner Secondary"));
    }

    [Fact]
    public void Picture_crop_keeps_the_centre_band()
    {
        // Each pixel's colour holds its own coordinates, so a copied pixel tells where it came
        // from. A width of 8 at a ratio of 4 gives a height of 2, and centring skips (8 - 2) / 2 =
        // 3 rows, which leaves rows 3 and 4.
        var source = new Picture("src", 8, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++) source.SetPixel(x, y, new Color(x / 8f, y / 8f, 0, 1));
        var cut = AdArt.Crop(source, 4f);
        Assert.Equal((8, 2), (cut.Width, cut.Height));
        Assert.Equal(source.GetPixel(5, 3), cut.GetPixel(5, 0));
        Assert.Equal(source.GetPixel(5, 4), cut.GetPixel(5, 1));
    }

    /// <summary>
    /// Notes both presses and releases, because a release that slips through to the game is a leak
    /// just as a press is.
    /// </summary>
    private sealed class KeyWatcher(List<string> seen) : Behaviour
    {
        protected internal override void Update()
        {
            foreach (var k in new[] { Key.W, Key.Escape })
                if (Input.Input.GetKeyDown(k) || Input.Input.GetKeyUp(k)) seen.Add(k.ToString());
            if (Input.Input.BackKeyUp) seen.Add("back");
        }
    }
}
