using System.Numerics;
using Velmora.Platform.Input;

namespace Velmora.Platform.Hosting;

/// <summary>
/// Input for the headless host: tests hold keys, move and press the pointer; the state stays until changed. Every
/// press and release is also an event, so a press and release between two frames is seen as a tap.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> keys = [];
    private readonly HashSet<GamepadButton> pad = [];
    private readonly Queue<Action> oneFrame = new();
    private readonly List<(Key, bool)> keyEvents = [];
    private readonly List<(GamepadButton, bool)> padEvents = [];
    private readonly List<(PointerButton, bool)> pointerEvents = [];
    private bool pointerHeld;

    public Vector2 Pointer { get; set; }

    public bool PointerHeld
    {
        get => pointerHeld;
        set
        {
            if (value != pointerHeld) pointerEvents.Add((PointerButton.Left, value));
            pointerHeld = value;
        }
    }

    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 LeftStick { get; set; }
    public float RightTrigger { get; set; }
    public float LeftTrigger { get; set; }

    public void Hold(Key k)
    {
        if (keys.Add(k)) keyEvents.Add((k, true));
    }

    public void Release(Key k)
    {
        if (keys.Remove(k)) keyEvents.Add((k, false));
    }

    public void Hold(GamepadButton b)
    {
        if (pad.Add(b)) padEvents.Add((b, true));
    }

    public void Release(GamepadButton b)
    {
        if (pad.Remove(b)) padEvents.Add((b, false));
    }

    /// <summary>A press and release before the next frame: a tap shorter than a frame.</summary>
    public void Tap(Key k)
    {
        Hold(k);
        Release(k);
    }

    public void Tap(GamepadButton b)
    {
        Hold(b);
        Release(b);
    }

    public void ReleaseAll()
    {
        foreach (var k in keys.ToArray()) Release(k);
        foreach (var b in pad.ToArray()) Release(b);
        PointerHeld = false;
    }

    /// <summary>Runs <paramref name="change"/> right before the next frame reads input.</summary>
    public void NextFrame(Action change) => oneFrame.Enqueue(change);

    public void Read(InputFrame into)
    {
        while (oneFrame.Count > 0) oneFrame.Dequeue()();
        into.KeysHeld.UnionWith(keys);
        into.PadHeld.UnionWith(pad);
        into.KeyEvents.AddRange(keyEvents);
        into.PadEvents.AddRange(padEvents);
        into.PointerEvents.AddRange(pointerEvents);
        keyEvents.Clear();
        padEvents.Clear();
        pointerEvents.Clear();
        into.Pointer = Pointer;
        into.PointerHeld = PointerHeld;
        into.ScreenSize = ScreenSize;
        into.LeftStick = LeftStick;
        into.RightTrigger = RightTrigger;
        into.LeftTrigger = LeftTrigger;
        into.GamepadConnected = LeftStick != Vector2.Zero || pad.Count > 0;
    }
}
