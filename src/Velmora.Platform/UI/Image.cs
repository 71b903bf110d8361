using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.UI;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
}

public enum FillOrigin
{
    /// <summary>Left for horizontal fills, bottom for vertical ones.</summary>
    Start,

    /// <summary>Right for horizontal fills, top for vertical ones.</summary>
    End,
}

/// <summary>
/// A rounded rectangle of colour or a picture, with an optional soft shadow and outline. Sizes are reference
/// units. <see cref="FillAmount"/> with a <see cref="FillMethod"/> shows a part of it, for bars.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Picture? Picture { get; set; }

    /// <summary>Corner radius, reference units; clamped to half the shorter side.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Colour at the bottom edge for a vertical gradient from <see cref="Graphic.Color"/> at the top; null for flat.</summary>
    public Color? GradientBottom { get; set; }

    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = UiTheme.Shadow;

    /// <summary>Shadow displacement, reference units, y up (negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -6);

    /// <summary>How far the shadow fades either side of its edge, reference units.</summary>
    public float ShadowSoftness { get; set; } = 14;

    /// <summary>Outline thickness inside the edge, reference units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = UiTheme.Stroke;

    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps a picture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void OnPaint(in UiPaint paint)
    {
        var p = paint.Painter;
        var full = paint.Screen;
        var color = paint.Apply(Color * Tint);
        var rect = full;
        UiBox? source = null;
        if (Picture is { } pic && PreserveAspect) rect = FitAspect(full, pic.Width / (float)pic.Height);
        if (FillMethod != FillMethod.None)
        {
            (rect, source) = Filled(rect);
            if (rect.Width <= 0.01f || rect.Height <= 0.01f) return;
        }
        var radius = MathF.Min(paint.Px(CornerRadius), MathF.Min(full.Width, full.Height) * 0.5f);
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (Shadow && color.A > 0.001f)
        {
            var off = new Vector2(paint.Px(ShadowOffset.X), -paint.Px(ShadowOffset.Y));
            var sc = ShadowColor with { A = ShadowColor.A * color.A };
            p.Shadow(rect.Offset(off), radius, MathF.Max(1f, paint.Px(ShadowSoftness)), sc);
        }
        if (color.A > 0.001f)
        {
            if (Picture is { } picture)
            {
                var src = source is { } s ? new UiBox(s.X * picture.Width, s.Y * picture.Height, s.Width * picture.Width, s.Height * picture.Height) : (UiBox?)null;
                p.DrawPicture(picture, rect, radius, color, src);
            }
            else p.FillRect(rect, radius, color, GradientBottom is { } g ? paint.Apply(g * Tint) : null);
        }
        if (OutlineWidth > 0)
        {
            var oc = paint.Apply(OutlineColor * Tint);
            if (oc.A > 0.001f) p.StrokeRect(rect, radius, MathF.Max(1f, paint.Px(OutlineWidth)), oc);
        }
    }

    /// <summary>The shown part of a filled rectangle (pixels, y down) and of the source (fractions, y down).</summary>
    private (UiBox Rect, UiBox Source) Filled(UiBox r)
    {
        var a = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * a;
            return FillOrigin == FillOrigin.Start
                ? (r with { Width = w }, new UiBox(0, 0, a, 1))
                : (r with { X = r.Right - w, Width = w }, new UiBox(1 - a, 0, a, 1));
        }
        var h = r.Height * a;
        return FillOrigin == FillOrigin.Start
            ? (r with { Y = r.Bottom - h, Height = h }, new UiBox(0, 1 - a, 1, a))
            : (r with { Height = h }, new UiBox(0, 0, 1, a));
    }

    private static UiBox FitAspect(UiBox r, float aspect)
    {
        if (r.Height <= 0 || aspect <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) * 0.5f, Width = w };
        }
        var h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) * 0.5f, Height = h };
    }
}
