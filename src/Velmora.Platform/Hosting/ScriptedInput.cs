using System.Numerics;
using Velmora.Platform.Input;

namespace Velmora.Platform.Hosting;

/// <summary>Input for the headless host: tests hold keys, move and press the pointer; the state stays until changed.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> keys = [];
    private readonly HashSet<GamepadButton> pad = [];
    private readonly Queue<Action> oneFrame = new();

    public Vector2 Pointer { get; set; }
    public bool PointerHeld { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 LeftStick { get; set; }
    public float RightTrigger { get; set; }
    public float LeftTrigger { get; set; }

    public void Hold(Key k) => keys.Add(k);
    public void Release(Key k) => keys.Remove(k);
    public void Hold(GamepadButton b) => pad.Add(b);
    public void Release(GamepadButton b) => pad.Remove(b);
    public void ReleaseAll()
    {
        keys.Clear();
        pad.Clear();
        PointerHeld = false;
    }

    /// <summary>Runs <paramref name="change"/> right before the next frame reads input.</summary>
    public void NextFrame(Action change) => oneFrame.Enqueue(change);

    public void Read(InputFrame into)
    {
        while (oneFrame.Count > 0) oneFrame.Dequeue()();
        into.KeysHeld.UnionWith(keys);
        into.PadHeld.UnionWith(pad);
        into.Pointer = Pointer;
        into.PointerHeld = PointerHeld;
        into.ScreenSize = ScreenSize;
        into.LeftStick = LeftStick;
        into.RightTrigger = RightTrigger;
        into.LeftTrigger = LeftTrigger;
        into.GamepadConnected = LeftStick != Vector2.Zero || pad.Count > 0;
    }
}
