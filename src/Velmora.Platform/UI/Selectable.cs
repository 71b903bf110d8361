using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>Tints of a control per state, and how long a change fades (real seconds, so menus fade while the game is paused).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(1.1f, 1.1f, 1.1f),
        new Color(0.8f, 0.8f, 0.84f),
        new Color(0.62f, 0.62f, 0.68f, 0.6f),
        0.1f);

    public Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A control that reacts to the pointer: hover highlights, press darkens, non-interactable greys out, each
/// change fading over <see cref="ColorBlock.FadeDuration"/>. A control is interactable when its own flag and
/// every <see cref="CanvasGroup"/> above it allow it; a non-interactable control still catches the pointer,
/// so a click on it goes nowhere.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Color current = Color.White;
    private Color from = Color.White;
    private Color to = Color.White;
    private float elapsed;
    private bool snapped;
    private SelectionState shownState;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Tints every graphic below this object (background, label, icon) instead of only <see cref="TargetGraphic"/>.</summary>
    public bool TintChildren { get; set; }

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint being shown now (mid-fade values included).</summary>
    public Color CurrentTint => current;

    public bool IsInteractable()
    {
        if (!Interactable || IsDestroyed) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    protected internal override void OnEnable() => snapped = false;

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        snapped = false;
    }

    protected internal override void Update()
    {
        var state = State;
        var target = Colors.For(state);
        if (!snapped)
        {
            snapped = true;
            shownState = state;
            current = from = to = target;
            elapsed = Colors.FadeDuration;
        }
        else if (state != shownState || target != to)
        {
            shownState = state;
            from = current;
            to = target;
            elapsed = 0;
        }
        if (elapsed < Colors.FadeDuration)
        {
            elapsed += GameObject.Engine.Clock.UnscaledDeltaTime;
            current = Colors.FadeDuration <= 0 ? to : Color.Lerp(from, to, elapsed / Colors.FadeDuration);
        }
        else current = to;
        var graphic = TargetGraphic ?? GetComponent<Graphic>();
        if (graphic is not null) graphic.Tint = TintChildren ? Color.White : current;
    }
}

/// <summary>A push button: a click (press and release over it) runs <see cref="OnClick"/> when interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }
}
