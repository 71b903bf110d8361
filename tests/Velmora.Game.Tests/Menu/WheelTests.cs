/*
 * Drives the prize wheel through the game fixture and checks its sector bounds, spin times,
 * claims, sounds and spin count. The nested Wheel opens the menu, clicks through to the wheel
 * panel and logs each Decided event with its game time. Tests then spin by seed, press buttons or
 * set the body's motion directly, and read the result from that log, the store and the shown
 * panels. The panel has to be open before its static Spinner.spiner is read, and a scene reload
 * calls for reading it again.
 */
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Menu;

public sealed class WheelTests(ITestOutputHelper output)
{
    private sealed class Wheel : IDisposable
    {
        public Wheel(bool launch = false, float music = 0.25f)
        {
            // With launch false the fixture goes through MenuOnly; the two tests that look at
            // sound pass launch: true.
            Game = new GameFixture();
            if (launch) Game.Launch();
            else Game.MenuOnly();
            // The volume is stored before the click, so the panel already finds it when it opens.
            Game.Store.SetFloat("music", music);
            Game.Click("wheel");
            // The static is read after the click that opens the panel; a panel that failed to
            // start stops the test here with a clear message instead of a null reference later.
            Spinner = Spinner.spiner ?? throw new InvalidOperationException("the wheel panel did not start");
            Spinner.Decided += (a, p) => Decisions.Add((Time.GameTime, a, p));
        }

        public GameFixture Game { get; }
        public Spinner Spinner { get; }
        public List<(float At, float Angle, WheelPrize Prize)> Decisions { get; } = [];

        /// <summary>One spin from where the wheel stands; the game seconds it took to decide.</summary>
        public float Spin(int seed)
        {
            // Seeding right before the spin makes it repeatable, but the result also depends on
            // the angle where the previous spin left the wheel.
            Game.Engine.Random.Reseed(seed);
            // A press of the spin button takes this count from 1 to 0, so it is refilled for each
            // spin and a long run cannot use it up.
            Game.Store.SetInt("spiner", 1);
            // The list keeps earlier decisions, so the wait below compares with this count rather
            // than with zero.
            var before = Decisions.Count;
            var start = Time.GameTime;
            Spinner.start_spin();
            // The limit turns a wheel that never stops into a failed assertion naming the seed,
            // instead of an endless loop.
            Assert.True(Game.Host.RunUntil(() => Decisions.Count > before, 60 * 30), $"spin {seed} was never decided");
            return Decisions[^1].At - start;
        }

        public void Dispose() => Game.Dispose();
    }

    // Wheel angle (degrees) → prize, on and just past each bound.
    [Theory]
    [InlineData(0f, WheelPrize.Coins)]
    [InlineData(28.2f, WheelPrize.Coins)]
    [InlineData(28.21f, WheelPrize.Paint)]
    [InlineData(88.25f, WheelPrize.Paint)]
    [InlineData(88.26f, WheelPrize.Nothing)]
    [InlineData(148f, WheelPrize.Nothing)]
    [InlineData(148.01f, WheelPrize.ExtraSpin)]
    [InlineData(209.4f, WheelPrize.ExtraSpin)]
    [InlineData(209.41f, WheelPrize.Skull)]
    [InlineData(268.91f, WheelPrize.Skull)]
    [InlineData(268.92f, WheelPrize.Rim)]
    [InlineData(328.61f, WheelPrize.Rim)]
    [InlineData(328.62f, WheelPrize.Coins)]
    [InlineData(360f, WheelPrize.Coins)]
    public void Sectors_meet_at_their_exact_bounds(float angle, WheelPrize prize) => Assert.Equal(prize, Spinner.Sector(angle));

    [Fact]
    public void Two_hundred_seeded_spins_each_end_within_twelve_seconds_once_and_reach_every_sector()
    {
        using var w = new Wheel();
        // Each prize starts at 0, so a sector that is never hit stays in the table and fails the
        // last check; a missing key would slip through.
        var counts = Enum.GetValues<WheelPrize>().ToDictionary(p => p, _ => 0);
        var times = new List<float>();
        for (var seed = 1; seed <= 200; seed++)
        {
            var before = w.Decisions.Count;
            times.Add(w.Spin(seed));
            // Exactly one more decision is allowed per spin, so a stop reported twice fails at the
            // seed that caused it.
            Assert.Equal(before + 1, w.Decisions.Count);
            var (_, angle, prize) = w.Decisions[^1];
            // The prize sent with the event must agree with the bounds table for the reported
            // angle.
            Assert.Equal(Spinner.Sector(angle), prize);
            counts[prize]++;
        }
        // The stopped wheel is not decided again.
        w.Game.Host.RunSeconds(3);
        Assert.Equal(200, w.Decisions.Count);
        output.WriteLine($"sectors: {string.Join(", ", counts.Select(kv => $"{kv.Key} {kv.Value}"))}");
        // With 200 sorted times, index 100 is the 101st, the upper of the two middle values.
        output.WriteLine($"spin seconds: min {times.Min():F2} median {times.Order().ElementAt(100):F2} max {times.Max():F2}");
        // There is a lower bound as well: a spin decided in under 5 seconds fails just like one
        // over 12.
        Assert.All(times, t => Assert.InRange(t, 5f, 12f));
        Assert.All(counts, kv => Assert.True(kv.Value > 0, $"no spin stopped on {kv.Key}"));
    }

    [Fact]
    public void A_wheel_at_rest_is_never_decided_before_the_first_spin()
    {
        // Opening the panel leaves the wheel at zero speed, which must not be taken for the end of
        // a spin.
        using var w = new Wheel();
        w.Game.Host.RunSeconds(2);
        Assert.Empty(w.Decisions);
        Assert.False(w.Game.Shown("prize_coins"));
        Assert.True(w.Spinner.spin_wheel_btn!.Interactable);
    }

    [Fact]
    public void A_nearly_stopped_wheel_pressed_on_a_pin_still_stops()
    {
        using var w = new Wheel();
        var wheel = w.Spinner.Wheel!;
        // A pin right under the needle, the wheel creeping clockwise against it with the drag of a late spin.
        wheel.Rotation = Velmora.Game.Scenes.WheelPanel.Bounds[0] + 3f;
        // start_spin is not used here: late_check is called by hand, and the drag and speed are
        // set after it so that the test's own values drive the wheel. Negative speed is clockwise.
        w.Spinner.late_check();
        wheel.AngularDrag = 1.5f;
        wheel.AngularVelocity = -25f;
        Assert.True(w.Game.Host.RunUntil(() => w.Decisions.Count == 1, 60 * 6), "the wheel never stopped");
    }

    [Fact]
    public void Claiming_the_coins_adds_exactly_fifty_and_hides_the_claim()
    {
        using var w = new Wheel();
        w.Game.Store.SetInt("coins", 120);
        // The claim button is switched on by hand, so the test does not depend on a spin landing
        // on coins.
        w.Spinner.coins_btn!.SetActive(true);
        w.Game.Click("coins");
        // 120 stored coins plus the prize of 50 make 170.
        Assert.Equal(170, w.Game.Store.GetInt("coins"));
        Assert.False(w.Spinner.coins_btn.ActiveSelf);
        Assert.True(w.Game.Shown("menu_panel"));
    }

    // The claim button → the item it owns and chooses, and the tab it opens in the showroom.
    [Theory]
    [InlineData("paint", "sold2", 2, "color", 7, "pain_panel")]
    [InlineData("rim", "sold3", 3, "rim", 3, "rim_panel")]
    [InlineData("skull", "sold4", 4, "sticker", 6, "stickers_panel")]
    public void Claiming_an_item_owns_it_and_opens_its_tab(string claim, string soldKey, int sold, string choiceKey, int choice, string tab)
    {
        using var w = new Wheel();
        // The prize panel is shown directly; its name is "prize_" plus the claim, so "rim" finds
        // prize_rim and then clicks the button named rim.
        w.Game.Find($"prize_{claim}").SetActive(true);
        w.Game.Click(claim);
        // Both store keys are compared as one pair: for paint, sold2 must hold 2 and color must
        // hold 7.
        Assert.Equal((sold, choice), (w.Game.Store.GetInt(soldKey), w.Game.Store.GetInt(choiceKey)));
        Assert.True(w.Game.Shown("color_panel") && w.Game.Shown(tab));
        Assert.False(w.Game.Shown("wheel_panel"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Prizes_celebrate_silently_and_the_needle_never_ticks_with_the_music_off(float music)
    {
        using var w = new Wheel(launch: true, music: music);
        w.Spin(seed: 7);
        // The expectations below are worked out from the prize that came up, so they hold
        // whichever sector the seed lands on.
        var (_, _, prize) = w.Decisions[^1];
        var needle = w.Game.Find("needle").GetComponent<Needle>()!;
        Assert.Equal(music > 0, needle.tan!.PlayCount > 0);
        // Nothing and Skull play no celebration sound even with the music on.
        Assert.Equal(music > 0 && prize is not (WheelPrize.Nothing or WheelPrize.Skull), w.Spinner.particles_sounds.Any(s => s!.PlayCount > 0));
        // The effects do not depend on the music: Skull shows one without a sound, and Nothing
        // shows none.
        Assert.Equal(prize != WheelPrize.Nothing, w.Spinner.particles_effects.Any(e => e!.ActiveSelf));
    }

    [Fact]
    public void The_whirr_follows_the_speed_either_way_round()
    {
        using var w = new Wheel(launch: true);
        var sound = w.Game.Find("wheel_panel").GetComponent<spinnerSpeedSound>()!;
        w.Game.Store.SetInt("spiner", 1);
        w.Spinner.start_spin();
        // Half a second is well short of the 5 second minimum spin, so the wheel is still turning
        // when it is checked.
        w.Game.Host.RunSeconds(0.5);
        // Clockwise speed is negative, so a whirr that compared the signed value with Quiet would
        // stay silent here.
        Assert.True(w.Spinner.Wheel!.AngularVelocity < -spinnerSpeedSound.Quiet, "the wheel is not turning clockwise");
        Assert.True(sound.WheelAudioSource!.IsPlaying);
        Assert.InRange(sound.WheelAudioSource.Pitch, 0.6f, 2f);
    }

    [Fact]
    public void One_free_spin_a_day_the_extra_spin_prize_adds_one_and_the_hand_shows_until_the_first_spin()
    {
        using var w = new Wheel();
        Assert.True(w.Game.Shown("hand_tutorial"));
        Assert.True(w.Spinner.spin_wheel_btn!.Interactable);
        w.Game.Click("spin_wheel_btn");
        // The press spends the free spin (1 to 0) and stores handon as 1, which goes with the hand
        // disappearing.
        Assert.Equal((0, 1), (w.Game.Store.GetInt("spiner"), w.Game.Store.GetInt("handon")));
        Assert.False(w.Game.Shown("hand_tutorial"));
        Assert.True(w.Game.Host.RunUntil(() => w.Decisions.Count == 1, 60 * 15));
        // The extra spin is claimed by calling btns directly, whatever prize was decided; the
        // count goes from 0 back to 1.
        w.Spinner.btns("oneplus");
        Assert.Equal(1, w.Game.Store.GetInt("spiner"));
        Assert.True(w.Spinner.spin_wheel_btn.Interactable);

        // With no spins left, closing and reopening on the same day must not grant another.
        w.Game.Store.SetInt("spiner", 0);
        w.Spinner.close_wheel();
        w.Game.Click("wheel");
        Assert.False(w.Spinner.spin_wheel_btn.Interactable);
        w.Spinner.close_wheel();
        // Moving the clock one day on and reopening grants the daily spin, raising the count from
        // 0 to 1.
        w.Game.Clock.UtcNow = w.Game.Clock.UtcNow.AddDays(1);
        w.Game.Click("wheel");
        Assert.True(w.Spinner.spin_wheel_btn.Interactable);
        Assert.Equal(1, w.Game.Store.GetInt("spiner"));
    }

    [Fact]
    public void The_wheel_spins_again_after_the_menu_scene_is_loaded_anew()
    {
        using var f = new GameFixture();
        f.MenuOnly();
        f.Click("wheel");
        f.Engine.Scenes.Replace(2);
        f.Host.RunFrames(2);
        f.Click("wheel");
        // Read after the second click, because the reload replaces the spinner that the first
        // click started.
        var spinner = Spinner.spiner!;
        var decided = 0;
        spinner.Decided += (_, _) => decided++;
        f.Click("spin_wheel_btn");
        Assert.True(f.Host.RunUntil(() => decided == 1, 60 * 15), "the new wheel never stopped");
        // Two bodies in total means that those of the replaced scene are gone; leftovers would
        // raise the count.
        Assert.Equal(2, Velmora.Platform.Physics2D.PhysicsWorld2D.Of(f.Engine).BodyCount);
    }
}
