/*
 * Drives sliders, toggles, scrollbars and the clip animator through a real engine, one frame at a
 * time. Control tests set the scripted pointer's position and held state, run a frame so the UI
 * sees them, then compare the values gathered by listeners. Animator tests set a trigger and step
 * the clock by known amounts, so each assertion belongs to an exact moment of the clip. Expected
 * numbers come from the fixture's 1280 by 720 screen, where one canvas unit is one pixel.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public sealed class UiControlTests
{
    [Fact]
    public void Dragging_a_slider_reports_each_change_and_commits_once_when_let_go()
    {
        using var f = new UiFixture();
        var slider = UiFactory.Slider(f.Root, "Volume", Vector2.Zero, 400, 0, 100, 0, wholeNumbers: true);
        var values = new List<float>();
        var committed = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        slider.OnValueCommitted.AddListener(committed.Add);
        f.Frame();
        // The handle travels between the track's ends inset by its radius: 455..825 px on a 1280 px screen.
        var track = slider.HandleRect!.Transform.Parent!.GameObject.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(455, track.X, 1);
        Assert.Equal(370, track.Width, 1);
        float XAt(float fraction) => track.X + track.Width * fraction;

        f.Pointer.Position = slider.HandleRect.ScreenRect.Center;
        f.Pointer.Held = true;
        f.Frame();
        // Five moves of 0.15 of the track give 15, 30, 45, 60 and 75. Whole-number rounding is
        // what lets the lists be compared exactly, and the press itself adds no entry because the
        // value was already 0.
        for (var i = 1; i <= 5; i++)
        {
            f.Pointer.Position = new Vector2(XAt(0.15f * i), 360);
            f.Frame();
        }
        Assert.Empty(committed);
        f.Pointer.Held = false;
        f.Frame();
        Assert.Equal(75, slider.Value);
        Assert.Equal([15, 30, 45, 60, 75], values);
        Assert.Equal([75], committed);
        Assert.Equal(XAt(0.75f), slider.HandleRect.ScreenRect.Center.X, 1);

        // Grabbing the handle off its centre keeps it under the finger instead of jumping.
        f.Pointer.Position = slider.HandleRect.ScreenRect.Center + new Vector2(6, 0);
        f.Pointer.Held = true;
        f.Frame();
        Assert.Equal(75, slider.Value);
        // The grab was 6 px right of centre, and that offset must last through the drag: 37 px of
        // a 370 px track adds exactly 10, giving 85. Were the handle to snap to the pointer, the
        // press alone would have read about 77.
        f.Pointer.Position += new Vector2(track.Width * 0.1f, 0);
        f.Frame();
        f.Pointer.Held = false;
        f.Frame();
        Assert.Equal(85, slider.Value);
        Assert.Equal([75, 85], committed);

        // Pressing the track jumps there; a disabled slider ignores the pointer.
        f.Tap(new Vector2(XAt(0.25f), 360));
        Assert.Equal(25, slider.Value);
        slider.Interactable = false;
        f.Tap(new Vector2(XAt(0.9f), 360));
        Assert.Equal(25, slider.Value);
        Assert.Equal(25, values[^1]);
        Assert.Equal([75, 85, 25], committed);

        // A value set by code is a whole change at once; hiding a slider mid-drag commits what it reached.
        slider.Value = 40;
        // The slider is still disabled here, so Interactable holds back only the pointer; an
        // assignment from code both changes and commits the value.
        Assert.Equal(40, committed[^1]);
        slider.Interactable = true;
        f.Pointer.Position = new Vector2(XAt(0.6f), 360);
        f.Pointer.Held = true;
        f.Frame();
        slider.GameObject.SetActive(false);
        // No frame runs after the object is hidden and the pointer is still held, so the 60 has to
        // be committed during SetActive itself.
        Assert.Equal([75, 85, 25, 40, 60], committed);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_scrollbar_follows_its_handle()
    {
        using var f = new UiFixture();
        var toggle = UiFactory.Toggle(f.Root, "Vibration", "Vibration", new Vector2(0, 200), 400, isOn: true);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Assert.False(f.Ui.ClickButton("Vibration")); // a toggle is not a button
        Assert.True(f.Ui.Click(toggle.GameObject));
        Assert.True(f.Ui.Click(toggle.GameObject));
        Assert.Equal([false, true], seen);

        var bar = UiFactory.Scrollbar(f.Root, "Scroll", new Vector2(0, -100), 400);
        bar.Size = 0.2f;
        var values = new List<float>();
        bar.OnValueChanged.AddListener(values.Add);
        f.Frame();
        var handle = bar.HandleRect!.ScreenRect;
        Assert.Equal(0.2f * 396, handle.Height, 1); // track inset 2 units each end
        // Top to bottom: dragging the handle down by half the free room gives 0.5.
        f.Pointer.Position = handle.Center;
        f.Pointer.Held = true;
        f.Frame();
        // The handle fills 0.2 of the 396 px track, which leaves 316.8 px to travel; moving 158.4
        // px is half of that. Screen y grows downward, so a positive step moves towards the end of
        // the bar.
        f.Pointer.Position += new Vector2(0, 396 * 0.8f * 0.5f);
        f.Frame();
        f.Pointer.Held = false;
        f.Frame();
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Single(values);
    }
}

/// <summary>
/// Covers clips in game time and in real time. Frame lengths are chosen so that the frames add up
/// to the key and event times, which makes a changed duration or step size break the assertions
/// together.
/// </summary>
public sealed class UiAnimatorTests
{
    private sealed class Receiver : Behaviour
    {
        public int Shown { get; private set; }

        /// <summary>
        /// Called through the event that carries the string "on_shown", so the method's name must
        /// match that string exactly; being private does not hide it from the animator.
        /// </summary>
        private void on_shown() => Shown++;
    }

    [Fact]
    public void A_trigger_plays_its_tracks_and_fires_its_events_at_their_game_time()
    {
        using var f = new UiFixture();
        var banner = UiFactory.Image(f.Root, "Banner", Vector2.Zero, new Vector2(100, 100), Color.White);
        var receiver = banner.GameObject.AddComponent<Receiver>();
        var animator = banner.GameObject.AddComponent<UiAnimator>();
        var fired = new List<double>();
        var finished = new List<string>();
        animator.Finished += finished.Add;
        // With no trigger given, the clip answers to its own name. An empty track path means the
        // animator's own object.
        animator.AddClip(new UiClip("Show")
            .Track(UiProperty.AnchoredPosition, "", UiKey.At(0, new Vector2(0, -200)), UiKey.At(0.5f, Vector2.Zero))
            .Track(UiProperty.Alpha, "", UiKey.At(0, 0f), UiKey.At(0.25f, 1f, Ease.OutQuad))
            .Event(0.3f, () => fired.Add(f.Engine.Clock.GameTime))
            .Event(0.5f, "on_shown"));

        var start = f.Engine.Clock.GameTime;
        animator.SetTrigger("Show");
        // The first keys are applied within SetTrigger, before any frame, so the banner is never
        // drawn at its resting place first.
        Assert.Equal(new Vector2(0, -200), banner.Rect!.AnchoredPosition);
        Assert.Equal(0f, banner.Alpha);

        // Five frames reach 0.25 s: the position is halfway from -200 to 0, the shorter alpha
        // track has finished, and the 0.3 s event is still one frame off.
        Frames(f, 5, 0.05f);
        Assert.Equal(-100f, banner.Rect.AnchoredPosition.Y, 2);
        Assert.Equal(1f, banner.Alpha, 3);
        Assert.Empty(fired);
        Frames(f, 1, 0.05f);
        Assert.Equal(start + 0.3, Assert.Single(fired), 4);
        Frames(f, 3, 0.05f);
        Assert.Equal(0, receiver.Shown);
        Assert.True(animator.IsPlaying);
        Frames(f, 1, 0.05f);
        Assert.Equal(1, receiver.Shown);
        Assert.Equal(Vector2.Zero, banner.Rect.AnchoredPosition);
        Assert.False(animator.IsPlaying);
        Assert.Equal(["Show"], finished);
        // Runs half a second past the end to show that the clip does not loop or repeat its
        // events.
        Frames(f, 10, 0.05f);
        Assert.Single(fired);
        Assert.Equal(1, receiver.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_time_scale_zero_a_clip_is_frozen_unless_it_runs_in_real_time(bool unscaled)
    {
        using var f = new UiFixture();
        var panel = UiFactory.Panel(f.Root, "Panel", Vector2.Zero, new Vector2(300, 200));
        var hint = UiFactory.Label(panel.Transform, "Hint", "Tap to continue");
        var animator = panel.GameObject.AddComponent<UiAnimator>();
        animator.UnscaledTime = unscaled;
        var events = 0;
        animator.AddClip(new UiClip("Pop")
            .Track(UiProperty.Scale, "", UiKey.At(0, new Vector2(0.5f, 0.5f)), UiKey.At(0.2f, Vector2.One, Ease.OutBack))
            .Track(UiProperty.Active, "Hint", UiKey.At(0, true), UiKey.At(0.2f, false))
            .Event(0.2f, () => events++), trigger: "open");
        f.Engine.Clock.TimeScale = 0;
        animator.SetTrigger("open");
        // Fifteen frames make 0.25 s, more than the 0.2 s clip needs. In scaled time none of it
        // counts, so the scale stays at its first key, 0.5, and the hint stays active.
        Frames(f, 15, 1 / 60f);

        Assert.Equal(unscaled ? 1f : 0.5f, panel.Rect!.LocalScale.X, 3);
        Assert.Equal(unscaled ? 1 : 0, events);
        Assert.Equal(!unscaled, hint.GameObject.ActiveSelf);
        Assert.Equal(!unscaled, animator.IsPlaying);
    }

    private static void Frames(UiFixture f, int n, float dt)
    {
        for (var i = 0; i < n; i++) f.Frame(dt);
    }
}
