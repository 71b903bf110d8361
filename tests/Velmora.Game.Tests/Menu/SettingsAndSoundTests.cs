/*
 * Checks the settings panel and the sound player, which meet in the stored keys: the panel writes
 * sound and music, and the player reads them. Control and side choices go from the store into
 * static fields of MainMenu, and from a choice also into Gmanager. Tests that need AudioController
 * start the whole game with Launch, while those about choices open just the menu.
 */
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Services;
using Velmora.Platform.Storage;

namespace Velmora.Game.Tests.Menu;

public sealed class SettingsAndSoundTests
{
    /// <summary>
    /// The panel takes over stored values when it starts, so frames must run after the click before
    /// its marks and sliders can be trusted.
    /// </summary>
    private static pupSetting OpenSettings(GameFixture f)
    {
        f.Click("setting");
        f.Host.RunFrames(2);
        return f.Find("setting_panel").GetComponent<pupSetting>()!;
    }

    [Fact]
    public void First_opening_writes_the_volume_defaults_and_marks_wheel_and_left()
    {
        using var f = new GameFixture();
        f.MenuOnly();
        var s = OpenSettings(f);
        // Opening the panel is enough to fill in all three keys when the store is empty.
        Assert.Equal((1, 0.25f, 0.25f), (f.Store.GetInt("ms"), f.Store.GetFloat("sound"), f.Store.GetFloat("music")));
        Assert.Equal((0.25f, 0.25f), (s.music_slider!.Value, s.sound_slider!.Value));
        Assert.Equal((1, 1), (f.Store.GetInt("car_control"), f.Store.GetInt("driveside")));
        Assert.True(s.imgSteering!.ActiveSelf);
        Assert.False(s.imgLF!.ActiveSelf);
        Assert.True(s.imgLeft!.ActiveSelf);
        // With the wheel chosen, the button for the other control is dimmed to half opacity.
        Assert.Equal(0.5f, s.l_r_btns!.Color.A);
    }

    [Fact]
    public void Saved_choices_reach_the_current_selection_only_when_the_panel_starts()
    {
        var store = new MemoryStore();
        store.SetInt("car_control", 2);
        store.SetInt("driveside", 2);
        using var f = new GameFixture(store);
        f.MenuOnly();
        // The store already says 2, yet the menu still works with 1; a level started before the
        // settings are opened would use the old values.
        Assert.Equal((1, 1), (MainMenu.car_control, MainMenu.driveside));
        var s = OpenSettings(f);
        Assert.Equal((2, 2), (MainMenu.car_control, MainMenu.driveside));
        Assert.True(s.imgLF!.ActiveSelf);
        Assert.True(s.imgRight!.ActiveSelf);
    }

    [Fact]
    public void Choosing_options_saves_them_and_hands_nothing_to_a_level_from_the_menu()
    {
        using var f = new GameFixture();
        f.MenuOnly();
        var s = OpenSettings(f);
        f.Click("l_r_btns");
        f.Click("right_side");
        f.Host.RunSeconds(0.3);
        Assert.Equal((2, 2), (f.Store.GetInt("car_control"), f.Store.GetInt("driveside")));
        Assert.Equal((2, 2), (MainMenu.car_control, MainMenu.driveside));
        // Gmanager's fields take the new values even though no level is running.
        Assert.Equal((2, 2), (Gmanager.new_car_control, Gmanager.new_drive_side));
        Assert.True(s.imgLF!.ActiveSelf);
        Assert.False(s.imgSteering!.ActiveSelf);

        s.changeController(3); // stored and copied, but no mark changes
        f.Host.RunFrame();
        Assert.Equal(3, f.Store.GetInt("car_control"));
        // An unknown choice leaves the last mark standing, so what is shown and what is stored can
        // differ.
        Assert.True(s.imgLF.ActiveSelf);
    }

    [Fact]
    public void Volume_sliders_save_at_once_and_set_the_channels()
    {
        using var f = new GameFixture();
        f.Launch();
        var s = OpenSettings(f);
        // No frame runs between moving the sliders and the checks, so both saving and applying
        // must happen inside the value change itself.
        s.music_slider!.Value = 0.8f;
        s.sound_slider!.Value = 0.1f;
        Assert.Equal((0.8f, 0.1f), (f.Store.GetFloat("music"), f.Store.GetFloat("sound")));
        var audio = AudioController.Instance!;
        Assert.Equal(0.8f, audio.MusicSource!.Volume);
        Assert.Equal(0.1f, audio.EffectsSource!.Volume);
    }

    [Fact]
    public void Sound_player_first_run_keys_are_written_once()
    {
        var store = new MemoryStore();
        // The first game is disposed before the second starts on the same store, which makes the
        // second a true restart.
        using (var f = new GameFixture(store))
        {
            f.Launch();
            Assert.Equal((1, 0.25f, 0.25f), (store.GetInt("ms"), store.GetFloat("sound"), store.GetFloat("music")));
            Assert.NotNull(AudioController.Instance!.bgMainMenu);
        }
        // Any value other than the 0.25 default would do; if the second start wrote its defaults
        // again, 0.6 would be lost.
        store.SetFloat("music", 0.6f);
        using (var f = new GameFixture(store))
        {
            f.Launch();
            Assert.Equal(0.6f, store.GetFloat("music"));
            Assert.Equal(0.6f, AudioController.Instance!.MusicSource!.Volume);
        }
    }

    [Fact]
    public void Every_play_rereads_its_volume_key_and_one_channel_plays_one_clip()
    {
        using var f = new GameFixture();
        f.Launch();
        var audio = AudioController.Instance!;
        audio.setSoundVolume(0.9f);
        // Writes the key behind the player's back. The coin sound must then play at 0 and not at
        // the 0.9 set just before.
        f.Store.SetFloat("sound", 0f);
        audio.CoinSound();
        Assert.Equal(0f, audio.GameSource!.Volume);
        // Earlier sounds may already have been counted, so the test compares with a starting
        // number; the same clip played twice still counts as two.
        var plays = audio.EffectsSource!.PlayCount;
        audio.btnClick();
        audio.btnClick();
        Assert.Equal(plays + 2, audio.EffectsSource.PlayCount);
        Assert.Same(audio.clickSound, audio.EffectsSource.Clip);

        // Passing false spares the music and pauses the game channel, which ResumeSound then sets
        // going again.
        audio.PauseAllSound(false);
        Assert.False(audio.MusicSource!.IsPaused);
        Assert.True(audio.GameSource.IsPaused);
        audio.ResumeSound();
        Assert.False(audio.GameSource.IsPaused);
    }

    [Fact]
    public void A_second_sound_player_removes_itself()
    {
        using var f = new GameFixture();
        f.Launch();
        var first = AudioController.Instance;
        // Going back to scene 0 brings up a second Services object; the frames give it time to
        // remove itself, and the first instance must survive.
        f.Engine.Scenes.Replace(0);
        f.Host.RunFrames(2);
        Assert.Same(first, AudioController.Instance);
        Assert.Single(f.Engine.Objects, o => o.Name == "Services");
    }
}
