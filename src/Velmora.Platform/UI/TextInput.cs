using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velmora.Platform.UI;

/// <summary>Editing keys a text field understands; the host maps its own chords to them.</summary>
public enum TextKey
{
    None,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    SelectAll,
    Copy,
    Cut,
    Paste,
    Submit,
}

/// <summary>One thing typed: a character, or an editing key (with Shift held for selecting).</summary>
public readonly record struct TextInputEvent(char Char, TextKey Key, bool Shift)
{
    public static TextInputEvent Typed(char c) => new(c, TextKey.None, false);
    public static TextInputEvent Press(TextKey key, bool shift = false) => new('\0', key, shift);
}

/// <summary>Typing since the last frame, read by the focused text field. Main thread.</summary>
public interface ITextInput
{
    /// <summary>Moves every event typed since the last call into <paramref name="into"/>, oldest first.</summary>
    void Drain(List<TextInputEvent> into);
}

/// <summary>Typing handed in by a script or a test.</summary>
public sealed class ScriptedTextInput : ITextInput
{
    private readonly List<TextInputEvent> queued = [];

    public void Type(string text)
    {
        foreach (var c in text) queued.Add(TextInputEvent.Typed(c));
    }

    public void Press(TextKey key, bool shift = false) => queued.Add(TextInputEvent.Press(key, shift));

    public void Drain(List<TextInputEvent> into)
    {
        into.AddRange(queued);
        queued.Clear();
    }
}

/// <summary>The window's keyboard: characters as the system composes them, and editing keys with their auto-repeat.</summary>
public sealed class RaylibTextInput : ITextInput
{
    private static readonly (KeyboardKey Key, TextKey Edit)[] Plain =
    [
        (KeyboardKey.Backspace, TextKey.Backspace), (KeyboardKey.Delete, TextKey.Delete),
        (KeyboardKey.Left, TextKey.Left), (KeyboardKey.Right, TextKey.Right),
        (KeyboardKey.Home, TextKey.Home), (KeyboardKey.End, TextKey.End),
        (KeyboardKey.Enter, TextKey.Submit), (KeyboardKey.KpEnter, TextKey.Submit),
    ];

    private static readonly (KeyboardKey Key, TextKey Edit)[] WithControl =
    [
        (KeyboardKey.A, TextKey.SelectAll), (KeyboardKey.C, TextKey.Copy), (KeyboardKey.X, TextKey.Cut), (KeyboardKey.V, TextKey.Paste),
    ];

    public void Drain(List<TextInputEvent> into)
    {
        var shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        var control = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        foreach (var (key, edit) in Plain)
            if (IsKeyPressed(key) || IsKeyPressedRepeat(key)) into.Add(TextInputEvent.Press(edit, shift));
        if (control)
            foreach (var (key, edit) in WithControl)
                if (IsKeyPressed(key)) into.Add(TextInputEvent.Press(edit));
        // Characters typed with Control held are chords, not text.
        for (var c = GetCharPressed(); c > 0; c = GetCharPressed())
        {
            if (control) continue;
            foreach (var ch in char.ConvertFromUtf32(c)) into.Add(TextInputEvent.Typed(ch));
        }
    }
}
