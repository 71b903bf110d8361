using System.Numerics;
using System.Text;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Platform.UI;

/// <summary>
/// A one-line text input: a click focuses it and puts the caret there; typing inserts at the caret or replaces
/// the selection; Shift with the arrows, Home and End selects; Control with A, C, X and V selects all, copies,
/// cuts and pastes through the engine's clipboard; Enter submits. Text past <see cref="CharacterLimit"/> is cut
/// off, and control characters never enter. Typing comes from the engine's <see cref="ITextInput"/>. Main thread.
/// </summary>
public sealed class TextField : Selectable, IPointerClickHandler
{
    private readonly List<TextInputEvent> typed = [];
    private string value = "";

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shown greyed while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    public TextFieldView? View { get; set; }

    public string Value
    {
        get => value;
        set
        {
            this.value = Clean(value ?? "", CharacterLimit > 0 ? CharacterLimit : null);
            Caret = Anchor = this.value.Length;
        }
    }

    /// <summary>Caret index, 0..Value.Length.</summary>
    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public bool IsFocused { get; private set; }
    public bool HasSelection => Caret != Anchor;
    public string SelectedText => value[Math.Min(Caret, Anchor)..Math.Max(Caret, Anchor)];

    /// <summary>Unscaled seconds since the caret last moved, for its blink.</summary>
    public float SinceCaretMoved { get; private set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    public void Focus()
    {
        if (!IsInteractable()) return;
        var engine = GameObject.Engine;
        if (engine.GetService<FocusedField>() is { Field: { } other } && other != this) other.Blur();
        engine.SetService(new FocusedField(this));
        IsFocused = true;
        SinceCaretMoved = 0;
        // Typing from before the focus belongs to no field.
        typed.Clear();
        engine.GetService<ITextInput>()?.Drain(typed);
        typed.Clear();
    }

    public void Blur() => IsFocused = false;

    public void Select(int anchor, int caret)
    {
        Anchor = Math.Clamp(anchor, 0, value.Length);
        Caret = Math.Clamp(caret, 0, value.Length);
        SinceCaretMoved = 0;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Focus();
        var at = View?.IndexAt(this, e.Position.X) ?? value.Length;
        Select(at, at);
    }

    /// <summary>Applies one typed event as the keyboard would.</summary>
    public void Apply(TextInputEvent e)
    {
        if (e.Key == TextKey.None)
        {
            Insert(e.Char.ToString());
            return;
        }
        switch (e.Key)
        {
            case TextKey.Backspace when HasSelection:
            case TextKey.Delete when HasSelection:
                Insert("");
                break;
            case TextKey.Backspace when Caret > 0:
                Select(Caret - 1, Caret);
                Insert("");
                break;
            case TextKey.Delete when Caret < value.Length:
                Select(Caret, Caret + 1);
                Insert("");
                break;
            case TextKey.Left:
                Move(!e.Shift && HasSelection ? Math.Min(Caret, Anchor) : Caret - 1, e.Shift);
                break;
            case TextKey.Right:
                Move(!e.Shift && HasSelection ? Math.Max(Caret, Anchor) : Caret + 1, e.Shift);
                break;
            case TextKey.Home:
                Move(0, e.Shift);
                break;
            case TextKey.End:
                Move(value.Length, e.Shift);
                break;
            case TextKey.SelectAll:
                Select(0, value.Length);
                break;
            case TextKey.Copy when HasSelection:
                Clipboard?.SetText(SelectedText);
                break;
            case TextKey.Cut when HasSelection:
                Clipboard?.SetText(SelectedText);
                Insert("");
                break;
            case TextKey.Paste:
                Insert(Clipboard?.GetText() ?? "");
                break;
            case TextKey.Submit:
                OnSubmit.Invoke(value);
                break;
        }
    }

    private IClipboard? Clipboard => GameObject.Engine.GetService<IClipboard>();

    private void Move(int to, bool extend)
    {
        Caret = Math.Clamp(to, 0, value.Length);
        if (!extend) Anchor = Caret;
        SinceCaretMoved = 0;
    }

    /// <summary>Replaces the selection by <paramref name="text"/>, as much of it as the limit leaves room for.</summary>
    private void Insert(string text)
    {
        int from = Math.Min(Caret, Anchor), to = Math.Max(Caret, Anchor);
        int? room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - (value.Length - (to - from))) : null;
        var add = Clean(text, room);
        if (add.Length == 0 && from == to) return;
        var next = value[..from] + add + value[to..];
        var changed = next != value;
        value = next;
        Caret = Anchor = from + add.Length;
        SinceCaretMoved = 0;
        if (changed) OnValueChanged.Invoke(value);
    }

    /// <summary>The text without control characters (a pasted line break becomes a space), cut to <paramref name="limit"/> when there is one.</summary>
    private static string Clean(string text, int? limit)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            var ch = c is '\n' or '\r' or '\t' ? ' ' : c;
            if (char.IsControl(ch)) continue;
            sb.Append(ch);
        }
        if (limit is { } max && sb.Length > max)
        {
            // Never keep half of a surrogate pair.
            var cut = max > 0 && char.IsHighSurrogate(sb[max - 1]) ? max - 1 : max;
            sb.Length = cut;
        }
        return sb.ToString();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    protected internal override void Update()
    {
        base.Update();
        SinceCaretMoved += GameObject.Engine.Clock.UnscaledDeltaTime;
        if (!IsFocused) return;
        // A press anywhere else takes the focus away.
        if (Velmora.Platform.Input.Input.PointerDown && !IsUnder(UiSystem.Of(GameObject.Engine).PointerTarget))
        {
            Blur();
            return;
        }
        typed.Clear();
        GameObject.Engine.GetService<ITextInput>()?.Drain(typed);
        foreach (var e in typed) Apply(e);
        typed.Clear();
    }

    private bool IsUnder(GameObject? target)
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == GameObject) return true;
        return false;
    }

    private sealed record FocusedField(TextField Field);
}

/// <summary>Draws a text field: its text (or placeholder), the selection and the blinking caret, scrolled to keep the caret in view.</summary>
public sealed class TextFieldView : Graphic
{
    private const float Padding = 14;
    private UiBox lastBox;
    private float lastSize;
    private float lastPad;
    private float scroll;
    private IUiPainter? lastPainter;

    public TextFieldView() => RaycastTarget = false;

    public TextField? Field { get; set; }
    public float FontSize { get; set; } = UiTheme.FontBody;
    public Color SelectionColor { get; set; } = UiTheme.Accent.WithAlpha(0.35f);
    public Color PlaceholderColor { get; set; } = UiTheme.TextDisabled;

    /// <summary>The caret index nearest a screen x, from the last drawn frame; the end of the text before any.</summary>
    public int IndexAt(TextField field, float screenX)
    {
        if (lastPainter is null) return field.Value.Length;
        var x = screenX - (lastBox.X + lastPad) + scroll;
        var text = field.Value;
        for (var i = 0; i < text.Length; i++)
        {
            var mid = (Width(text[..i]) + Width(text[..(i + 1)])) / 2;
            if (x < mid) return i;
        }
        return text.Length;
    }

    private float Width(string s) => s.Length == 0 || lastPainter is null ? 0 : lastPainter.MeasureText(s, UiFontFace.Regular, lastSize).X;

    protected internal override void OnPaint(in UiPaint paint)
    {
        if (Field is null) return;
        lastPainter = paint.Painter;
        lastBox = paint.Screen;
        lastSize = paint.Px(FontSize);
        var pad = lastPad = paint.Px(Padding);
        var inner = new UiBox(paint.Screen.X + pad, paint.Screen.Y, MathF.Max(0, paint.Screen.Width - 2 * pad), paint.Screen.Height);
        var line = lastSize * 1.2f;
        var top = inner.Y + (inner.Height - line) / 2;
        var text = Field.Value;
        var caretX = Width(text[..Field.Caret]);
        // Scroll so the caret stays inside the box.
        if (caretX - scroll > inner.Width) scroll = caretX - inner.Width;
        if (caretX - scroll < 0) scroll = caretX;
        paint.Painter.SetClip(inner);
        if (text.Length == 0)
            paint.Painter.DrawTextLine(Field.Placeholder, new Vector2(inner.X, top), UiFontFace.Regular, lastSize, paint.Apply(PlaceholderColor));
        if (Field.IsFocused && Field.HasSelection)
        {
            float a = Width(text[..Math.Min(Field.Caret, Field.Anchor)]), b = Width(text[..Math.Max(Field.Caret, Field.Anchor)]);
            paint.Painter.FillRect(new UiBox(inner.X + a - scroll, top, b - a, line), 0, paint.Apply(SelectionColor));
        }
        if (text.Length > 0) paint.Painter.DrawTextLine(text, new Vector2(inner.X - scroll, top), UiFontFace.Regular, lastSize, paint.Apply(Color * Tint));
        if (Field.IsFocused && Field.SinceCaretMoved % 1f < 0.55f)
        {
            var x = inner.X + caretX - scroll;
            paint.Painter.FillRect(new UiBox(x, top, MathF.Max(1.5f, paint.Px(2)), line), 0, paint.Apply(UiTheme.TextPrimary));
        }
        paint.Painter.SetClip(null);
    }
}

public static class TextFieldFactory
{
    /// <summary>A text field: a dark rounded box with the field's view inside, named <paramref name="name"/>.</summary>
    public static TextField TextField(Transform parent, string name, Vector2 position, Vector2 size, string placeholder, int characterLimit, Vector2? anchor = null)
    {
        var box = UiFactory.Image(parent, name, position, size, UiTheme.BackgroundDeep, UiTheme.RadiusSmall, anchor);
        box.OutlineWidth = 2;
        box.OutlineColor = UiTheme.Stroke;
        var view = UiFactory.Stretch(box.Transform, "Text").GameObject.AddComponent<TextFieldView>();
        view.Color = UiTheme.TextPrimary;
        var field = box.GameObject.AddComponent<TextField>();
        field.TargetGraphic = box;
        field.Placeholder = placeholder;
        field.CharacterLimit = characterLimit;
        field.View = view;
        view.Field = field;
        return field;
    }
}
