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
    public sealed record Click(double At, int Line, string Name) : Step(At, Line);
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
        private int next;
        private System.Numerics.Vector2? pointer;
        private bool buttonDown;

        public void Read(InputFrame into)
        {
            inner.Read(into);
            var now = engine.Clock.UnscaledTime;
            while (next < script.steps.Count && script.steps[next].At <= now)
            {
                var step = script.steps[next++];
                switch (step)
                {
                    case Click c:
                        if (!UiSystem.Of(engine).ClickButton(c.Name)) engine.Log.Warn($"script line {c.Line}: no active button named {c.Name}");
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
            foreach (var (key, _) in held) into.KeysHeld.Add(key);
            if (pointer is { } ptr) into.Pointer = ptr;
            into.PointerHeld |= buttonDown;
        }
    }
}
