using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

/// <summary>
/// The layout of a UI object: a rectangle anchored by fractions of its parent's rectangle, in reference units
/// (the canvas's 1280×720 design space), y up. The anchors give two points in the parent; the offsets move this
/// rectangle's corners from them. <see cref="AnchoredPosition"/> is the pivot's distance from the anchor point
/// and <see cref="SizeDelta"/> the size beyond the anchors' span, as in the editor the layouts were made in.
/// The transform's local scale (x, y) scales the rectangle and its children about the pivot. Z order is
/// sibling order: later siblings draw on top.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = UiAnchor.Center;
    private Vector2 anchorMax = UiAnchor.Center;
    private Vector2 pivot = UiAnchor.Center;
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>The point of this rectangle that <see cref="AnchoredPosition"/> places and scale pivots about, as fractions of its size.</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Bottom-left corner relative to the anchor-min point, reference units.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Top-right corner relative to the anchor-max point, reference units.</summary>
    public Vector2 OffsetMax
    {
        get => OffsetMin + sizeDelta;
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>The transform's x and y scale; z stays 1.</summary>
    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value, 1f);
    }

    /// <summary>Turn about the pivot in degrees, counter-clockwise positive (y up). It turns the drawing and the hit area of this object and its children; layout and <see cref="ScreenRect"/> stay unturned.</summary>
    public float Rotation
    {
        get => -UiLayout.ScreenDegrees(Transform);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Fills the parent, inset by the given margins (reference units).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = UiAnchor.Center;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Anchors at one point and places a rectangle of the given size with its pivot at <paramref name="position"/> from it.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? UiAnchor.Center;
        sizeDelta = size;
        anchoredPosition = position;
    }

    /// <summary>The root canvas above this object, or null when it is not under one.</summary>
    public Canvas? Canvas => UiLayout.RootCanvas(Transform);

    /// <summary>Size in reference units before scale, as laid out in the parent now.</summary>
    public Vector2 Size => UiLayout.Resolve(this).Local.Size;

    /// <summary>The rectangle relative to its own pivot, reference units, before scale.</summary>
    public UiBox Rect
    {
        get
        {
            var s = Size;
            return new UiBox(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the rectangle lies on its canvas, in reference units with scale applied; min corner bottom-left, y up.</summary>
    public UiBox WorldRect => UiLayout.Resolve(this).World;

    /// <summary>Where the rectangle lies on the screen, in pixels; min corner top-left, y down.</summary>
    public UiBox ScreenRect
    {
        get
        {
            var r = UiLayout.Resolve(this);
            return r.Frame.ToScreen(r.World);
        }
    }

    public bool ContainsScreenPoint(Vector2 screenPx) => ScreenRect.Contains(screenPx);

    /// <summary>A screen point as fractions of this rectangle (0,0 bottom-left, 1,1 top-right); outside gives values beyond 0..1.</summary>
    public Vector2 ScreenToNormalized(Vector2 screenPx)
    {
        var s = ScreenRect;
        var nx = s.Width > 0 ? (screenPx.X - s.X) / s.Width : 0.5f;
        var ny = s.Height > 0 ? (s.Bottom - screenPx.Y) / s.Height : 0.5f;
        return new Vector2(nx, ny);
    }
}
