/*
 * Checks timed input scripts from their text to what the game sees. Parse turns the text into a
 * script, Attach joins it to an engine and gives the input source that InputState reads, and
 * HeadlessHost runs frames of 0.05 s without a window. After each frame the tests read the input
 * state or a button's clicks and note the host's elapsed time. Faulty text must already fail in
 * Parse.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Input;

namespace Velmora.Platform.Tests.Hosting;

public sealed class InputScriptTests
{
    [Fact]
    public void A_script_holds_the_mouse_down_across_steps_and_taps_keys()
    {
        var script = InputScript.Parse("""
            at 0.10 press 100 200   # down here
            at 0.30 pointer 300 200 # dragged while down
            at 0.50 release
            at 0.60 tap Space
            """, "drag.txt");
        using var engine = new Engine();
        var state = new InputState(script.Attach(engine, new ScriptedInput(), _ => { }, () => { }));
        engine.AddSystem(state);
        using var host = new HeadlessHost(engine, 0.05f);
        var seen = new List<string>();
        // 16 frames run to about 0.8 s, past the last step at 0.60.
        for (var i = 0; i < 16; i++)
        {
            host.RunFrame();
            // Builds a code such as "DH100": down in this frame, held, at x = 100. Frames without
            // input give an empty string and are left out of the list.
            var mouse = (state.PointerDown ? "D" : "") + (state.PointerHeld ? $"H{state.PointerPosition.X}" : "") + (state.PointerUp ? "U" : "");
            var key = state.GetKeyDown(Key.Space) ? "tap" : "";
            if (mouse.Length + key.Length > 0) seen.Add($"{host.Elapsed:0.00}:{mouse}{key}");
        }
        // The press frame shows both down and held, the release frame only up. At 0.30 the x
        // changes with no new press, which makes it a drag.
        Assert.Equal(["0.10:DH100", "0.15:H100", "0.20:H100", "0.25:H100", "0.30:H300", "0.35:H300", "0.40:H300", "0.45:H300", "0.50:U", "0.60:tap"], seen);
        // The pointer stays where it was dragged to after the release.
        Assert.Equal(new Vector2(300, 200), state.PointerPosition);
    }

    /// <summary>
    /// "wait" holds the script until a button shows (or, with "line", until the log holds a line with that text),
    /// later steps move back by the wait; "click … within" retries.
    /// </summary>
    [Theory]
    [InlineData("wait late 5")]
    [InlineData("wait line late one shows 5")]
    public void A_script_waits_for_a_button_and_clicks_one_that_shows_late(string wait)
    {
        // The click may retry from 0.10 to 1.10 s, so a button that shows at 0.70 s is still in
        // time.
        var script = InputScript.Parse($"""
            at 0.10 click late within 1
            at 0.20 {wait}
            at 0.30 tap Space
            """, "wait.txt");
        using var engine = new Engine();
        var state = new InputState(script.Attach(engine, new ScriptedInput(), _ => { }, () => { }));
        engine.AddSystem(state);
        using var host = new HeadlessHost(engine, 0.05f);
        var canvas = Velmora.Platform.UI.UiFactory.Canvas("c");
        var button = Velmora.Platform.UI.UiFactory.Button(canvas.Transform, "late", "LATE");
        var clicks = new List<double>();
        button.OnClick.AddListener(() => clicks.Add(host.Elapsed));
        // Hidden at first, so the click at 0.10 finds nothing to press.
        button.GameObject.SetActive(false);
        double? tapped = null;
        for (var i = 0; i < 40; i++)
        {
            if (i == 14)
            {
                // Shows at 0.70 s, and says so.
                button.GameObject.SetActive(true);
                // Contains the text that the "wait line" case looks for. It is logged in the same
                // frame as the button shows, so both cases share the time ranges below.
                engine.Log.Info("the late one shows");
            }
            host.RunFrame();
            if (state.GetKeyDown(Key.Space)) tapped ??= host.Elapsed;
        }
        // Exactly one click may arrive: the retries must stop once one has landed.
        Assert.InRange(Assert.Single(clicks), 0.69, 0.76);
        // The tap was due 0.1 s after the wait; the wait lasted until the button showed.
        Assert.NotNull(tapped);
        // The tap is written 0.1 s after the wait, so a wait that ends at about 0.70 s moves it
        // from 0.30 to about 0.80 s.
        Assert.InRange(tapped!.Value, 0.79, 0.86);
    }

    [Theory]
    [InlineData("at 1 press 100", "s.txt, line 1: unknown or incomplete command 'press 100'")]
    [InlineData("at 1 release x y", "s.txt, line 1: 'release' needs a number as argument 1")]
    [InlineData("\nat 1 tap Nokey", "s.txt, line 2: unknown or incomplete command 'tap Nokey'")]
    [InlineData("in 1 quit", "s.txt, line 1: expected 'at SECONDS COMMAND ...'")]
    public void A_bad_line_names_the_file_and_the_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt"));
        Assert.Equal(message, e.Message);
    }
}
