using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

/// <summary>What a graphic gets to draw itself: its screen rectangle and the factors inherited from above.</summary>
public readonly record struct UiPaint(IUiPainter Painter, UiBox Screen, float PixelsPerUnit, Color Multiply)
{
    /// <summary>Reference units to pixels at this node's scale.</summary>
    public float Px(float units) => units * PixelsPerUnit;

    /// <summary>A colour after the group alpha and the inherited tints.</summary>
    public Color Apply(Color c) => c * Multiply;
}

/// <summary>
/// Something drawn on a canvas (an image, a text). Its rectangle is the object's <see cref="UiRect"/>.
/// A raycast target catches the pointer over its rectangle; inactive or disabled graphics neither draw nor catch.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplies <see cref="Color"/>; a control's colour transition drives it, so the colour set by scripts stays as set.</summary>
    public Color Tint { get; set; } = Color.White;

    public UiRect? Rect => GetComponent<UiRect>();

    /// <summary>Opacity of <see cref="Color"/>, for scripts and animations that fade one graphic.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    protected internal abstract void OnPaint(in UiPaint paint);

    /// <summary>Whether a screen point (pixels) counts as on this graphic, given its screen rectangle.</summary>
    protected internal virtual bool HitTest(UiBox screen, Vector2 point) => screen.Contains(point);
}
