/*
 * Checks how losing and regaining the window focus affects time, sound, the pause panel and the
 * car. The level test puts one state on screen, posts focus lost and then focus gained with a
 * frame after each, and compares the outcome with the expected row. The menu test does the same
 * around a full-screen ad and again without one. Both start looping clips first, so that a pause
 * can be told apart from a sound that ran out.
 */
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Game.Tests.Level;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Game.Tests.Rewards;

/// <summary>
/// What the ad manager does when the app loses and regains the focus, in the real level and menu scenes. Panels
/// the level scene does not build yet are small stand-in objects on the level manager.
/// </summary>
public sealed class FocusTests
{
    /// <summary>
    /// Stands in for the collision script; the manager's lookup is by the key "col", and oneee set
    /// to true means the finish was reached.
    /// </summary>
    private sealed class Flag
    {
        public bool oneee;
    }

    /// <summary>
    /// Stands in for the intro script: while its main_canvas is inactive the intro counts as
    /// running.
    /// </summary>
    private sealed class Intro
    {
        public GameObject? main_canvas;
    }

    private static AudioController SoundPlayer()
    {
        // The instance is static and would outlive a test, so it is cleared before a new
        // controller is added.
        AudioController.ResetInstance();
        return new GameObject("Services").AddComponent<AudioController>();
    }

    private static void Play(AudioSource? source, bool loop)
    {
        // A buffer of 176,400 zero samples: it makes no noise, yet counts as playing.
        source!.Clip = new AudioClip("tone", new short[44100 * 4]);
        source.Loop = loop;
        source.Play();
    }

    // What is shown when the focus comes back: a level manager panel, or "finish" / "intro" for the collision and intro states.
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("static_game_ad", false, true)]
    [InlineData("level_complete", false, true)]
    [InlineData("level_fail", false, true)]
    [InlineData("switch_mode", false, true)]
    [InlineData("loading_panel", false, false)]
    [InlineData("revive_panel", false, false)]
    [InlineData("finish", false, false)]
    [InlineData("intro", false, false)]
    public void Regaining_the_focus_in_a_level_pauses_only_a_driving_player(string? shown, bool paused, bool carOff)
    {
        using var f = new LevelFixture();
        new GameObject("AdsManager").AddComponent<_ads_manager>();
        var audio = SoundPlayer();
        var gm = f.Start(1, 1);
        f.Frame();
        Play(audio.EffectsSource, loop: true);
        Play(audio.MusicSource, loop: true);

        GameObject Panel(string name)
        {
            var go = new GameObject(name);
            // At most one panel is active, the one named by the row; with null, "finish" or
            // "intro" none of them is.
            go.SetActive(shown == name);
            return go;
        }
        gm.static_game_ad = Panel("static_game_ad");
        gm.level_complete = Panel("level_complete");
        gm.level_fail = Panel("level_fail");
        gm.switch_mode = Panel("switch_mode");
        gm.loading_panel = Panel("loading_panel");
        gm.revive_panel = Panel("revive_panel");
        var standIns = new _ads_manager.PayeeStandIns();
        standIns.Scripts["col"] = new Flag { oneee = shown == "finish" };
        var mainCanvas = new GameObject("main_canvas");
        mainCanvas.SetActive(shown != "intro");
        standIns.Scripts["Desi_rcc"] = new Intro { main_canvas = mainCanvas };
        f.Engine.SetService(standIns);
        // Kept as the baseline, since the body may already be kinematic before any pause.
        var kinematicBefore = f.Body.IsKinematic;
        // 0.4 is neither the paused value 0 nor the normal 1, so an untouched scale and a reset
        // one can be told apart.
        Time.TimeScale = 0.4f;

        f.Engine.PostFocus(false);
        f.Frame();
        Assert.Equal(0.4f, Time.TimeScale);
        Assert.False(LevelFixture.Shown(gm.pause_panel), "losing the focus in a level changes nothing");

        f.Engine.PostFocus(true);
        f.Frame();
        // Even where no pause follows, regaining the focus moves the scale from 0.4 to 1.
        Assert.Equal(paused ? 0f : 1f, Time.TimeScale);
        Assert.Equal(paused, LevelFixture.Shown(gm.pause_panel));
        Assert.Equal(paused || kinematicBefore, f.Body.IsKinematic);
        // The car is switched off behind the static ad, complete, fail and switch-mode panels, but
        // stays on for loading, revive, finish and intro.
        Assert.Equal(carOff, !f.Car.ActiveSelf);
        Assert.Equal(paused, audio.EffectsSource!.IsPaused);
        Assert.False(audio.MusicSource!.IsPaused, "the music plays on behind the pause popup");
    }

    [Fact]
    public void A_full_screen_ad_in_the_menu_pauses_every_sound_and_gives_them_back()
    {
        using var g = new AdsGame();
        var audio = SoundPlayer();
        g.Seconds(0.1);
        Play(audio.MusicSource, loop: true);
        // A source outside the AudioController, to prove that the pause reaches more than the
        // controller's own two.
        var jingle = new GameObject("Jingle").AddComponent<AudioSource>();
        Play(jingle, loop: true);

        _ads_manager.request_interstitial(g.Logger, "Ad inter complete level");
        g.Seconds(0.2);
        Assert.True(g.Ads.IsShowing);
        Assert.True(audio.MusicSource!.IsPaused);
        Assert.True(jingle.IsPaused);
        Assert.Equal(0f, Time.TimeScale);

        // 1.1 s is past the 1 s after which AdsGame's interstitial can be closed.
        g.WatchAndClose(1.1);
        g.Seconds(0.1);
        Assert.False(audio.MusicSource.IsPaused);
        Assert.False(jingle.IsPaused);
        Assert.True(jingle.IsPlaying);
        Assert.Equal(1f, Time.TimeScale);

        // Focus lost outside any ad (the player left the window): the same pause and resume.
        g.Game.Engine.PostFocus(false);
        // With no ad showing, the focus loss alone has to pause the sound here in the menu, unlike
        // in a level.
        g.Seconds(0.1);
        Assert.True(jingle.IsPaused);
        g.Game.Engine.PostFocus(true);
        g.Seconds(0.1);
        Assert.False(jingle.IsPaused);
        Assert.False(g.Ads.IsBannerShown(AdNetwork.Secondary));
    }
}
