using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Input;
using static Raylib_cs.Raylib;
using PadButton = Velmora.Platform.Input.GamepadButton;

namespace Velmora.Platform.Hosting;

/// <summary>
/// Reads keyboard, mouse and the first gamepad from raylib. Window host only. Key presses come from raylib's
/// queue of keys pressed since the last frame, so a key let go again before the frame reads it is still a press.
/// Raylib keeps no such queue for the mouse buttons: the <see cref="PointerWatch"/> thread supplies the clicks
/// that began and ended between two frames. Gamepad buttons are read as their state at each frame.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly PointerWatch? watch = PointerWatch.Start();
    private readonly List<PointerWatch.Change> watched = [];
    private readonly ClickMerge left = new(PointerButton.Left);
    private readonly ClickMerge right = new(PointerButton.Right);
    private long lastRead = System.Diagnostics.Stopwatch.GetTimestamp();

    private const float DeadZone = 0.15f;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E), (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.F, KeyboardKey.F),
        (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H), (Key.C, KeyboardKey.C), (Key.M, KeyboardKey.M),
        (Key.P, KeyboardKey.P), (Key.L, KeyboardKey.L), (Key.N, KeyboardKey.N), (Key.V, KeyboardKey.V),
        (Key.Z, KeyboardKey.Z), (Key.X, KeyboardKey.X),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F9, KeyboardKey.F9), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three),
    ];

    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] Buttons =
    [
        (PadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (PadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (PadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1), (PadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private static readonly Dictionary<int, Key> ByRaylibKey = Keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    public void Read(InputFrame into)
    {
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            if (ByRaylibKey.TryGetValue(code, out var pressed)) into.KeyEvents.Add((pressed, true));
        foreach (var (k, r) in Keys) if (IsKeyDown(r)) into.KeysHeld.Add(k);
        into.Pointer = GetMousePosition();
        into.PointerHeld = IsMouseButtonDown(MouseButton.Left);
        into.RightHeld = IsMouseButtonDown(MouseButton.Right);
        if (watch is not null) MergeWatched(into);
        into.Wheel = GetMouseWheelMove();
        into.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        into.GamepadConnected = IsGamepadAvailable(0);
        if (!into.GamepadConnected) return;
        foreach (var (b, r) in Buttons) if (IsGamepadButtonDown(0, r)) into.PadHeld.Add(b);
        into.LeftStick = Dead(new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        into.RightStick = Dead(new Vector2(GetGamepadAxisMovement(0, GamepadAxis.RightX), GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        // Trigger axes rest at -1 and reach +1 when pulled.
        into.LeftTrigger = Trigger(GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        into.RightTrigger = Trigger(GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
    }

    private void MergeWatched(InputFrame into)
    {
        watched.Clear();
        watch!.Drain(watched);
        // Only clicks on this window count: it has the focus, the pointer is over it, and the press fell inside it.
        var place = GetWindowPosition();
        var inside = IsWindowFocused() && IsCursorOnScreen();
        bool Inside(PointerWatch.Change c) => inside && c.X >= place.X && c.Y >= place.Y && c.X < place.X + GetScreenWidth() && c.Y < place.Y + GetScreenHeight();
        // Raylib read the buttons just before the last frame began: changes older than that are in its states already.
        var seen = lastRead;
        lastRead = System.Diagnostics.Stopwatch.GetTimestamp();
        left.Merge(watched, Inside, into.PointerHeld, seen, into.PointerEvents);
        right.Merge(watched, Inside, into.RightHeld, seen, into.PointerEvents);
    }

    public void Dispose() => watch?.Dispose();

    private static Vector2 Dead(Vector2 v) => v.Length() < DeadZone ? Vector2.Zero : v;

    private static float Trigger(float axis)
    {
        var t = Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);
        return t < 0.05f ? 0f : t;
    }
}

/// <summary>
/// Lines up one mouse button's changes seen by the watch thread with the states raylib read at each frame. The
/// two see the same button a moment apart: a change raylib has already shown is dropped, one older than raylib's
/// last read is in its state already, and one it has not reached yet waits a frame. What is left between two of
/// raylib's states (a click inside one frame) becomes this frame's events.
/// </summary>
internal sealed class ClickMerge(PointerButton button)
{
    private readonly List<(bool Down, long At)> waiting = [];
    private bool shown;
    private bool foreign;

    /// <param name="seenBefore">When raylib last read the buttons (<see cref="System.Diagnostics.Stopwatch"/> ticks).</param>
    public void Merge(List<PointerWatch.Change> changes, Func<PointerWatch.Change, bool> onThisWindow, bool held, long seenBefore, List<(PointerButton, bool)> events)
    {
        foreach (var c in changes)
        {
            if (c.Button != button) continue;
            // A press elsewhere (another window, no focus) and its release are not this game's.
            if (c.Down) foreign = !onThisWindow(c);
            if (!foreign) waiting.Add((c.Down, c.At));
            else if (!c.Down) foreign = false;
        }
        waiting.RemoveAll(w => w.At < seenBefore);
        while (waiting.Count > 0 && waiting[0].Down == shown) waiting.RemoveAt(0);
        var end = waiting.FindLastIndex(w => w.Down == held);
        for (var i = 0; i <= end; i++) events.Add((button, waiting[i].Down));
        waiting.RemoveRange(0, end + 1);
        shown = held;
    }
}
