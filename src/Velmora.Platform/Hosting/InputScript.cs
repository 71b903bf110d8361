using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.UI;

namespace Velmora.Platform.Hosting;

/// <summary>
/// A small timed script for driving the real game without hands (window tests, bug reports, demos).
/// One command a line, "# comments" allowed; times are seconds of frame time since start (a long stall,
/// such as a slow first frame, counts as one frame's worth, so scripts stay in step with the game):
/// <code>
/// at 4.0 click play          press the button with that object name
/// at 2.0 click ok within 5    the same, trying every frame for up to 5 s until that button shows
/// at 1.0 wait next 60        hold the script until a button of that name shows (at most 60 s); later
///                            steps move back by the time waited
/// at 1.0 wait line Ghost: 30  the same, until the log holds a line with the text between "line" and the seconds
/// at 5.0 hold Up 1.5         hold a key for a number of seconds
/// at 6.0 pointer 640 360     move the pointer to a window pixel
/// at 6.1 press 640 360       press the left mouse button (there, or where the pointer is); it stays down
/// at 6.4 release             let go of the mouse button: with pointer steps between, a drag
/// at 6.5 tap Space           press and let go of a key before the next frame
/// at 6.5 shot menu.png       save a screenshot
/// at 7.0 quit                end the run with exit code 0
/// </code>
/// </summary>
public sealed class InputScript
{
    private readonly List<Step> steps;

    private InputScript(List<Step> steps) => this.steps = steps;

    public abstract record Step(double At, int Line);
    public sealed record Click(double At, int Line, string Name, double Within = 0) : Step(At, Line);

    /// <summary>Holds the script until a button named <paramref name="Name"/> shows or, when <paramref name="Logged"/>, the log holds a line containing it.</summary>
    public sealed record Wait(double At, int Line, string Name, double Seconds, bool Logged = false) : Step(At, Line);
    public sealed record Hold(double At, int Line, Key Key, double Seconds) : Step(At, Line);
    public sealed record Pointer(double At, int Line, float X, float Y) : Step(At, Line);

    /// <summary>The left mouse button goes down (or up), first moving the pointer when a place is given.</summary>
    public sealed record Button(double At, int Line, bool Down, System.Numerics.Vector2? Place) : Step(At, Line);

    public sealed record Tap(double At, int Line, Key Key) : Step(At, Line);
    public sealed record Shot(double At, int Line, string Path) : Step(At, Line);
    public sealed record Quit(double At, int Line) : Step(At, Line);

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>Parses a script; a bad line throws <see cref="FormatException"/> naming the file and the line.</summary>
    public static InputScript Parse(string text, string fileName)
    {
        var list = new List<Step>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var n = i + 1;
            FormatException Bad(string why) => new($"{fileName}, line {n}: {why}");
            if (parts[0] != "at" || parts.Length < 3 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0)
                throw Bad("expected 'at SECONDS COMMAND ...'");
            float F(int k) => k < parts.Length && float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Bad($"'{parts[2]}' needs a number as argument {k - 2}");
            list.Add(parts[2] switch
            {
                "click" when parts.Length == 4 => new Click(at, n, parts[3]),
                "wait" when parts.Length == 5 => new Wait(at, n, parts[3], F(4)),
                "wait" when parts.Length >= 6 && parts[3] == "line" => new Wait(at, n, string.Join(' ', parts[4..^1]), F(parts.Length - 1), Logged: true),
                "click" when parts.Length == 6 && parts[4] == "within" && double.TryParse(parts[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var within) && within >= 0
                    => new Click(at, n, parts[3], within),
                "hold" when parts.Length == 5 && Enum.TryParse<Key>(parts[3], true, out var key) => new Hold(at, n, key, F(4)),
                "pointer" when parts.Length == 5 => new Pointer(at, n, F(3), F(4)),
                "press" or "release" when parts.Length is 3 or 5 => new Button(at, n, parts[2] == "press", parts.Length == 5 ? new(F(3), F(4)) : null),
                "tap" when parts.Length == 4 && Enum.TryParse<Key>(parts[3], true, out var tapped) => new Tap(at, n, tapped),
                "shot" when parts.Length == 4 => new Shot(at, n, parts[3]),
                "quit" when parts.Length == 3 => new Quit(at, n),
                _ => throw Bad($"unknown or incomplete command '{string.Join(' ', parts.Skip(2))}'"),
            });
        }
        list.Sort((a, b) => a.At.CompareTo(b.At));
        return new InputScript(list);
    }

    /// <summary>Runs the script inside an engine; shots go to <paramref name="screenshot"/>, quit to <paramref name="quit"/>.</summary>
    public IInputSource Attach(Engine engine, IInputSource inner, Action<string> screenshot, Action quit) => new Runner(this, engine, inner, screenshot, quit);

    private sealed class Runner(InputScript script, Engine engine, IInputSource inner, Action<string> screenshot, Action quit) : IInputSource
    {
        private readonly List<(Key Key, double Until)> held = [];
        private readonly List<Click> waiting = [];
        private double delay;
        private (Wait Step, double Since)? holding;
        private int next;
        private System.Numerics.Vector2? pointer;
        private bool buttonDown;

        public void Read(InputFrame into)
        {
            inner.Read(into);
            var clock = engine.Clock.UnscaledTime;
            if (holding is { } hold)
            {
                var shown = Shown(hold.Step);
                var over = clock - hold.Since >= hold.Step.Seconds;
                if (over && !shown) engine.Log.Warn($"script line {hold.Step.Line}: no {(hold.Step.Logged ? "log line with" : "button named")} {hold.Step.Name} within {hold.Step.Seconds} s");
                if (shown || over)
                {
                    delay += clock - hold.Since;
                    holding = null;
                }
            }
            var now = clock - delay;
            waiting.RemoveAll(c => UiSystem.Of(engine).ClickButton(c.Name) || Expired(c, now));
            while (holding is null && next < script.steps.Count && script.steps[next].At <= now)
            {
                var step = script.steps[next++];
                switch (step)
                {
                    case Wait w:
                        if (!Shown(w)) holding = (w, clock);
                        break;
                    case Click c:
                        if (UiSystem.Of(engine).ClickButton(c.Name)) break;
                        if (c.Within > 0) waiting.Add(c);
                        else engine.Log.Warn($"script line {c.Line}: no active button named {c.Name}");
                        break;
                    case Hold h:
                        held.Add((h.Key, now + h.Seconds));
                        break;
                    case Pointer p:
                        pointer = new(p.X, p.Y);
                        break;
                    case Button b:
                        pointer = b.Place ?? pointer;
                        buttonDown = b.Down;
                        into.PointerEvents.Add((PointerButton.Left, b.Down));
                        break;
                    case Tap t:
                        into.KeyEvents.Add((t.Key, true));
                        into.KeyEvents.Add((t.Key, false));
                        break;
                    case Shot s:
                        screenshot(s.Path);
                        break;
                    case Quit:
                        quit();
                        break;
                }
            }
            held.RemoveAll(h => h.Until <= now);
            bool Expired(Click c, double t)
            {
                if (t < c.At + c.Within) return false;
                engine.Log.Warn($"script line {c.Line}: no active button named {c.Name} within {c.Within} s");
                return true;
            }
            bool Shown(Wait w) => w.Logged ? engine.Log.Lines.Any(l => l.Text.Contains(w.Name, StringComparison.Ordinal)) : UiSystem.Of(engine).FindButton(w.Name) is not null;
            foreach (var (key, _) in held) into.KeysHeld.Add(key);
            if (pointer is { } ptr) into.Pointer = ptr;
            into.PointerHeld |= buttonDown;
        }
    }
}
