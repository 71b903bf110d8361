using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Input;

namespace Velmora.Platform.Tests.Hosting;

/// <summary>Presses and releases between two frames, as a slow frame lets them pile up, each reach the game.</summary>
public sealed class InputTapTests
{
    /// <summary>What the game sees of one control in a frame: D down this frame, H held, U up this frame.</summary>
    private static string Seen(InputState s, string control) => control switch
    {
        "key" => Letters(s.GetKeyDown(Key.Space), s.GetKey(Key.Space), s.GetKeyUp(Key.Space)),
        "pad" => Letters(s.GetButtonDown(GamepadButton.South), s.GetButton(GamepadButton.South), s.GetButtonUp(GamepadButton.South)),
        _ => Letters(s.PointerDown, s.PointerHeld, s.PointerUp),
    };

    private static string Letters(bool down, bool held, bool up) => (down ? "D" : "") + (held ? "H" : "") + (up ? "U" : "");

    private static void Press(ScriptedInput i, string control, bool down)
    {
        switch (control)
        {
            case "key" when down: i.Hold(Key.Space); break;
            case "key": i.Release(Key.Space); break;
            case "pad" when down: i.Hold(GamepadButton.South); break;
            case "pad": i.Release(GamepadButton.South); break;
            default: i.PointerHeld = down; break;
        }
    }

    /// <param name="between">Per frame, the presses (+) and releases (-) that come before it.</param>
    /// <param name="seen">Per frame, what the game sees.</param>
    [Theory]
    [InlineData("key", "+-,,", "DH,U,")]
    [InlineData("pad", "+-,,", "DH,U,")]
    [InlineData("pointer", "+-,,", "DH,U,")]
    [InlineData("key", "+-+-,,,,", "DH,U,DH,U,")]
    [InlineData("pointer", "+-+-,,,,", "DH,U,DH,U,")]
    [InlineData("key", "+,-+,,", "DH,U,DH,H")]
    [InlineData("pointer", "+,-+,,", "DH,U,DH,H")]
    [InlineData("key", "+,,-,", "DH,H,U,")]
    public void Every_press_and_release_between_frames_is_seen_in_order(string control, string between, string seen)
    {
        using var engine = new Engine();
        using var host = new HeadlessHost(engine);
        var state = engine.GetSystem<InputState>()!;
        var frames = new List<string>();
        foreach (var changes in between.Split(','))
        {
            foreach (var c in changes) Press(host.Input, control, c == '+');
            host.RunFrame();
            frames.Add(Seen(state, control));
        }
        Assert.Equal(seen, string.Join(',', frames));
    }
}
