using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Robustness;

/// <summary>
/// A seeded monkey plays the whole game headless from launch: taps on whatever buttons are on screen (routed like
/// the pointer, so covers and popups catch them), taps on random points, driving keys and bursts of Escape. No
/// script may fail, coins never go below zero and no mode's progress ever falls. A failure names its seed and
/// event. The long form: VELMORA_MONKEY_EVENTS (events per seed) and VELMORA_MONKEY_SEEDS.
/// </summary>
public sealed class MonkeyTests
{
    private static readonly int Events = EnvInt("VELMORA_MONKEY_EVENTS", 1500);
    private static readonly Key[] Keys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.R, Key.C, Key.L, Key.M, Key.W, Key.S];

    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, EnvInt("VELMORA_MONKEY_SEEDS", 3))];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_game_survives_a_monkey(int seed)
    {
        var store = new MemoryStore();
        store.SetInt("coins", 700);
        using var f = new GameFixture(store);
        f.Launch();
        var random = new Random(seed);
        var best = new int[6];
        var screen = f.Ui.ScreenSize;
        var scenes = new HashSet<int>();
        for (var e = 0; e < Events; e++)
        {
            var what = Act(f, random, screen);
            f.Host.RunFrames(random.Next(1, 8));
            scenes.Add(f.Engine.Scenes.ActiveIndex);
            var where = $"seed {seed}, event {e} ({what})";
            var errors = f.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
            Assert.True(errors.Length == 0, $"{where}: {errors.FirstOrDefault()}");
            Assert.True(store.GetInt("coins") >= 0, $"{where}: coins {store.GetInt("coins")}");
            for (var mode = 1; mode <= 5; mode++)
            {
                var level = store.GetInt("level" + mode);
                Assert.True(level >= best[mode], $"{where}: level{mode} fell from {best[mode]} to {level}");
                best[mode] = level;
            }
        }
        // A monkey that never left the menu proves little.
        Assert.True(scenes.Any(i => i >= 3), $"seed {seed} visited only scenes {string.Join(", ", scenes)}");
    }

    private static string Act(GameFixture f, Random random, Vector2 screen)
    {
        var roll = random.Next(100);
        if (roll < 60 && VisibleButtons(f) is { Count: > 0 } buttons)
        {
            var b = buttons[random.Next(buttons.Count)];
            var at = b.GetComponent<UiRect>()!.ScreenRect.Center;
            f.Ui.PressAt(at);
            return $"tap {b.Name}";
        }
        if (roll < 75)
        {
            var at = new Vector2(random.NextSingle() * screen.X, random.NextSingle() * screen.Y);
            var hit = f.Ui.PressAt(at);
            return $"tap at {at.X:F0},{at.Y:F0} ({hit?.Name ?? "nothing"})";
        }
        if (roll < 90)
        {
            var key = Keys[random.Next(Keys.Length)];
            f.Host.Input.Hold(key);
            f.Host.RunFrames(random.Next(1, 30));
            f.Host.Input.Release(key);
            return $"key {key}";
        }
        var n = random.Next(2, 6);
        for (var i = 0; i < n; i++) f.BackKey();
        return $"{n}× Escape";
    }

    private static List<GameObject> VisibleButtons(GameFixture f)
    {
        var found = new List<GameObject>();
        foreach (var canvas in f.Ui.Canvases) Collect(canvas.Transform, found);
        return found;
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.GetComponent<Button>() is { Enabled: true } b && b.IsInteractable()) into.Add(t.GameObject);
        foreach (var child in t.Children) Collect(child, into);
    }

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;
}
