using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>Maps the pointer onto a track along one of four directions.</summary>
internal static class Track
{
    public static bool Horizontal(SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    public static bool Reversed(SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>The pointer's place along the track as 0..1 (unclamped), start of the direction = 0.</summary>
    public static float Along(UiRect track, Vector2 screenPx, SliderDirection d)
    {
        var n = track.ScreenToNormalized(screenPx);
        var t = Horizontal(d) ? n.X : n.Y;
        return Reversed(d) ? 1f - t : t;
    }

    /// <summary>Anchors a child of the track to span [a, b] of it along the direction and all of it across.</summary>
    public static void Span(UiRect rect, float a, float b, SliderDirection d)
    {
        if (Reversed(d)) (a, b) = (1f - b, 1f - a);
        if (Horizontal(d)) rect.SetAnchors(new Vector2(a, 0), new Vector2(b, 1));
        else rect.SetAnchors(new Vector2(0, a), new Vector2(1, b));
    }
}

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging along the track. The fill
/// spans from the start to the value and the handle sits at the value; both are anchored inside their parents.
/// Every step of a drag is a change; the drag as a whole is one commit, made when the pointer lets go.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float min;
    private float max = 1f;
    private float value;
    private float grab;

    /// <summary>The value when the pointer went down, while it is held.</summary>
    private float? pressedAt;

    /// <summary>Every step, while dragging too: for what must follow at once (a volume).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Once a change is over: when the pointer lets go of a press that moved the value, or at once for a value set by code. For what is costly (a saved write).</summary>
    public UiEvent<float> OnValueCommitted { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Anchored from the start to the value; keep its offsets at zero along the track.</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>Anchored at the value; its size is its own.</summary>
    public UiRect? HandleRect { get; set; }

    public float Min { get => min; set { min = value; Set(this.value, true); } }
    public float Max { get => max; set { max = value; Set(this.value, true); } }

    public bool WholeNumbers { get; set; }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => Math.Abs(max - min) < 1e-6f ? 0f : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        e.UseDragThreshold = false;
        pressedAt ??= value;
        // Grabbing the handle keeps it under the finger; pressing the track jumps there.
        grab = 0f;
        if (HandleRect is { } h && h.ContainsScreenPoint(e.Position) && TrackRect is { } track)
            grab = Track.Along(track, e.Position, Direction) - NormalizedValue;
        FollowPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FollowPointer(e.Position);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Commit();
    }

    /// <summary>A slider hidden or removed mid-drag commits what the drag reached.</summary>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Commit();
    }

    private void Commit()
    {
        if (pressedAt is not { } was) return;
        pressedAt = null;
        if (was != value) OnValueCommitted.Invoke(value);
    }

    protected internal override void Start() => UpdateVisuals();

    private UiRect? TrackRect =>
        HandleRect?.Transform.Parent?.GameObject.GetComponent<UiRect>()
        ?? FillRect?.Transform.Parent?.GameObject.GetComponent<UiRect>()
        ?? GetComponent<UiRect>();

    private void FollowPointer(Vector2 screenPx)
    {
        if (TrackRect is not { } track) return;
        NormalizedValue = Math.Clamp(Track.Along(track, screenPx, Direction) - grab, 0f, 1f);
    }

    private void Set(float v, bool notify)
    {
        var lo = Math.Min(min, max);
        var hi = Math.Max(min, max);
        v = Math.Clamp(float.IsFinite(v) ? v : lo, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (!changed || !notify) return;
        OnValueChanged.Invoke(v);
        if (pressedAt is null) OnValueCommitted.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect is { } f) Track.Span(f, 0f, t, Direction);
        if (HandleRect is { } h) Track.Span(h, t, t, Direction);
    }
}

/// <summary>
/// A handle of <see cref="Size"/> (fraction of the track) at <see cref="Value"/> (0 = start, 1 = end), dragged
/// along its track: the control that scrolls a list.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    private float value;
    private float size = 0.2f;
    private float grab;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;

    /// <summary>Anchored over its share of the track; the track is its parent.</summary>
    public UiRect? HandleRect { get; set; }

    /// <summary>Snaps the value to this many positions when above 1.</summary>
    public int NumberOfSteps { get; set; }

    public float Value { get => value; set => Set(value, true); }

    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || TrackRect is not { } track) return;
        e.UseDragThreshold = false;
        var p = Track.Along(track, e.Position, Direction);
        var start = value * (1f - size);
        if (p >= start && p <= start + size) grab = p - start;
        else
        {
            grab = size * 0.5f;
            FollowPointer(e.Position);
        }
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FollowPointer(e.Position);
    }

    protected internal override void Start() => UpdateVisuals();

    private UiRect? TrackRect => HandleRect?.Transform.Parent?.GameObject.GetComponent<UiRect>() ?? GetComponent<UiRect>();

    private void FollowPointer(Vector2 screenPx)
    {
        if (TrackRect is not { } track) return;
        var room = 1f - size;
        Value = room <= 1e-5f ? 0f : (Track.Along(track, screenPx, Direction) - grab) / room;
    }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f);
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (HandleRect is not { } h) return;
        var start = value * (1f - size);
        Track.Span(h, start, start + size, Direction);
    }
}

/// <summary>
/// An on/off option: a click flips <see cref="IsOn"/>. It shows a check graphic when on, and can slide a knob
/// across a track whose colour goes from <see cref="OffColor"/> to <see cref="OnColor"/>.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private float shown = -1f;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Enabled only while on.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Slides from the track's left (off) to its right (on), <see cref="KnobInset"/> in from the edge.</summary>
    public UiRect? Knob { get; set; }

    public float KnobInset { get; set; } = 4f;
    public Image? Track { get; set; }
    public Color OnColor { get; set; } = UiTheme.Secondary;
    public Color OffColor { get; set; } = UiTheme.Locked;

    /// <summary>Real seconds the knob takes to cross.</summary>
    public float SlideDuration { get; set; } = 0.12f;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !isOn;
    }

    protected internal override void Start() => Show(isOn ? 1f : 0f);

    protected internal override void Update()
    {
        base.Update();
        var target = isOn ? 1f : 0f;
        if (shown == target) return;
        var step = SlideDuration <= 0 ? 1f : GameObject.Engine.Clock.UnscaledDeltaTime / SlideDuration;
        var next = shown < 0 ? target : shown < target ? Math.Min(target, shown + step) : Math.Max(target, shown - step);
        Show(next);
    }

    private void Set(bool on, bool notify)
    {
        if (on == isOn) return;
        isOn = on;
        if (Checkmark is not null) Checkmark.Enabled = on;
        if (!IsActiveAndEnabled) Show(on ? 1f : 0f);
        if (notify) OnValueChanged.Invoke(on);
    }

    private void Show(float t)
    {
        shown = t;
        if (Checkmark is not null) Checkmark.Enabled = isOn;
        var eased = Easing.Evaluate(Ease.InOutQuad, t);
        if (Knob is { } k)
        {
            k.AnchorMin = k.AnchorMax = new Vector2(eased, 0.5f);
            k.Pivot = new Vector2(eased, 0.5f);
            k.AnchoredPosition = new Vector2(KnobInset + (-2f * KnobInset) * eased, 0);
        }
        if (Track is not null) Track.Color = Color.Lerp(OffColor, OnColor, eased);
    }
}
