using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Input;

/// <summary>Keys the game reads. The window host maps them to the keyboard; scripted input names them directly.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Tab, Backspace,
    Up, Down, Left, Right,
    W, A, S, D, E, Q, R, F, G, H, C, M, P, L, N, V, Z, X,
    LeftShift, RightShift, LeftControl,
    F1, F2, F3, F9, F11, F12,
    Digit1, Digit2, Digit3,
}

public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, RightBumper,
    Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

public enum PointerButton
{
    Left,
    Right,
}

/// <summary>One touch: the mouse is touch 0 while its left button is held.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// What the host read this frame: held keys, pointer, gamepad, and the presses and releases since the last frame
/// where the source knows them. Filled once per frame before the engine runs it; once the input state has settled
/// it, the held sets and flags say what the game sees this frame.
/// </summary>
public sealed class InputFrame
{
    public HashSet<Key> KeysHeld { get; } = [];
    public HashSet<GamepadButton> PadHeld { get; } = [];

    /// <summary>Presses (true) and releases (false) since the last frame, oldest first.</summary>
    public List<(Key Key, bool Down)> KeyEvents { get; } = [];

    public List<(GamepadButton Button, bool Down)> PadEvents { get; } = [];
    public List<(PointerButton Button, bool Down)> PointerEvents { get; } = [];

    public Vector2 Pointer { get; set; }
    public bool PointerHeld { get; set; }
    public bool RightHeld { get; set; }
    public float Wheel { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Sticks in −1..1, triggers in 0..1, dead zone already applied.</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }

    /// <summary>Window size in pixels for this frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
}

/// <summary>Where the host reads input from: the window, or a script in the headless host.</summary>
public interface IInputSource
{
    void Read(InputFrame into);
}

/// <summary>
/// Input of one engine, with edges (down this frame, up this frame) worked out from two consecutive frames.
/// Read once per frame at step 1, so an edge is seen exactly once whatever the number of fixed steps. Presses and
/// releases that came between two frames are played out one a frame, so none is lost to a slow frame.
/// </summary>
public sealed class InputState : IEngineSystem
{
    private InputFrame now = new();
    private InputFrame before = new();
    private readonly IInputSource? source;
    private readonly Presses<Key> keys = new();
    private readonly Presses<GamepadButton> pad = new();
    private readonly Presses<PointerButton> mouse = new();
    private readonly HashSet<PointerButton> mouseHeld = [];

    public InputState(IInputSource? source) => this.source = source;

    public int Order => -1000;
    public InputFrame Current => now;
    public Vector2 ScreenSize => now.ScreenSize;

    public void BeforeFrame()
    {
        (before, now) = (now, before);
        now.KeysHeld.Clear();
        now.PadHeld.Clear();
        now.Wheel = 0;
        now.PointerHeld = false;
        now.RightHeld = false;
        now.ScreenSize = before.ScreenSize;
        now.Pointer = before.Pointer;
        now.KeyEvents.Clear();
        now.PadEvents.Clear();
        now.PointerEvents.Clear();
        source?.Read(now);
        keys.Settle(now.KeysHeld, now.KeyEvents);
        pad.Settle(now.PadHeld, now.PadEvents);
        mouseHeld.Clear();
        if (now.PointerHeld) mouseHeld.Add(PointerButton.Left);
        if (now.RightHeld) mouseHeld.Add(PointerButton.Right);
        mouse.Settle(mouseHeld, now.PointerEvents);
        now.PointerHeld = mouseHeld.Contains(PointerButton.Left);
        now.RightHeld = mouseHeld.Contains(PointerButton.Right);
    }

    public bool GetKey(Key k) => now.KeysHeld.Contains(k);
    public bool GetKeyDown(Key k) => now.KeysHeld.Contains(k) && !before.KeysHeld.Contains(k);
    public bool GetKeyUp(Key k) => !now.KeysHeld.Contains(k) && before.KeysHeld.Contains(k);
    public bool GetButton(GamepadButton b) => now.PadHeld.Contains(b);
    public bool GetButtonDown(GamepadButton b) => now.PadHeld.Contains(b) && !before.PadHeld.Contains(b);
    public bool GetButtonUp(GamepadButton b) => !now.PadHeld.Contains(b) && before.PadHeld.Contains(b);

    public Vector2 PointerPosition => now.Pointer;
    public Vector2 PointerDelta => now.Pointer - before.Pointer;
    public bool PointerHeld => now.PointerHeld;
    public bool PointerDown => now.PointerHeld && !before.PointerHeld;
    public bool PointerUp => !now.PointerHeld && before.PointerHeld;
    public float Wheel => now.Wheel;

    /// <summary>The device back key: Escape or the gamepad's B (east) button.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape) || GetButtonDown(GamepadButton.East);

    public bool BackKeyUp => GetKeyUp(Key.Escape) || GetButtonUp(GamepadButton.East);

    public int TouchCount => now.PointerHeld || before.PointerHeld ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = PointerDown ? TouchPhase.Began : PointerUp ? TouchPhase.Ended : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, now.Pointer, PointerDelta, phase);
    }
}

/// <summary>
/// Turns the presses and releases of a kind of control since the last frame into one held state a frame, in order:
/// a tap shorter than a frame is held for one frame, a double tap inside one frame becomes down, up, down, up over
/// four frames, and a release and press of a held key shows as up, then down. Controls without events keep the
/// state the source read.
/// </summary>
internal sealed class Presses<T> where T : notnull
{
    private readonly Dictionary<T, List<bool>> pending = [];
    private readonly HashSet<T> shown = [];
    private readonly List<T> done = [];

    /// <summary>Rewrites <paramref name="held"/> (the state when read) to what this frame shows.</summary>
    public void Settle(HashSet<T> held, List<(T Control, bool Down)> events)
    {
        foreach (var (c, down) in events) Queue(c, down, pressed: down);
        // The state when read closes each sequence: a press with no release is still held.
        foreach (var c in pending.Keys) Queue(c, held.Contains(c), pressed: false);
        foreach (var (c, states) in pending)
        {
            if (states.Count == 0)
            {
                done.Add(c);
                continue;
            }
            if (states[0]) held.Add(c);
            else held.Remove(c);
            states.RemoveAt(0);
            if (states.Count == 0) done.Add(c);
        }
        foreach (var c in done) pending.Remove(c);
        done.Clear();
        shown.Clear();
        shown.UnionWith(held);
    }

    private void Queue(T c, bool down, bool pressed)
    {
        if (!pending.TryGetValue(c, out var states)) pending[c] = states = [];
        var last = states.Count > 0 ? states[^1] : shown.Contains(c);
        if (down == last)
        {
            // A second press without a release in between means the release went by unreported.
            if (!pressed) return;
            states.Add(false);
        }
        states.Add(down);
    }
}

/// <summary>Engine facade for input.</summary>
public static class Input
{
    private static InputState State => Engine.Current.GetSystem<InputState>() ?? Engine.Current.GetOrAddSystem(static () => new InputState(null));

    public static bool GetKey(Key k) => State.GetKey(k);
    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);
    public static bool GetButton(GamepadButton b) => State.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => State.GetButtonDown(b);
    public static Vector2 PointerPosition => State.PointerPosition;
    public static Vector2 PointerDelta => State.PointerDelta;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerDown => State.PointerDown;
    public static bool PointerUp => State.PointerUp;
    public static float Wheel => State.Wheel;
    public static bool BackKeyDown => State.BackKeyDown;
    public static bool BackKeyUp => State.BackKeyUp;
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static InputFrame Frame => State.Current;
    public static Vector2 ScreenSize => State.ScreenSize;
}
