using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

/// <summary>How one canvas maps onto the screen: pixels per reference unit and the screen size in pixels.</summary>
public readonly record struct CanvasFrame(float Scale, Vector2 ScreenPx)
{
    /// <summary>The canvas size in reference units.</summary>
    public Vector2 UnitSize => ScreenPx / Scale;

    /// <summary>Canvas units (y up, bottom-left origin) to screen pixels (y down, top-left origin).</summary>
    public UiBox ToScreen(UiBox world) =>
        new(world.X * Scale, ScreenPx.Y - (world.Y + world.Height) * Scale, world.Width * Scale, world.Height * Scale);

    public Vector2 ScreenToCanvas(Vector2 px) => new(px.X / Scale, (ScreenPx.Y - px.Y) / Scale);

    public Vector2 ToScreen(Vector2 world) => new(world.X * Scale, ScreenPx.Y - world.Y * Scale);
}

/// <summary>Maps a node's local layout space to canvas units: world = local × Scale + Offset.</summary>
internal readonly record struct UiSpace(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiSpace Identity = new(Vector2.One, Vector2.Zero);

    public UiBox Apply(UiBox local) => UiBox.FromMinMax(local.Min * Scale + Offset, local.Max * Scale + Offset);

    public Vector2 Apply(Vector2 local) => local * Scale + Offset;
}

/// <summary>A rectangle resolved against its canvas.</summary>
internal readonly record struct ResolvedRect(UiBox Local, UiBox World, UiSpace ChildSpace, CanvasFrame Frame);

/// <summary>Anchor maths shared by the draw walk (top-down, once per node) and single-rect queries (walk up, then down).</summary>
internal static class UiLayout
{
    public static Canvas? RootCanvas(Transform t)
    {
        Canvas? root = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c is not null) root = c;
        }
        return root;
    }

    /// <summary>Lays out one node inside its parent's local rect. Objects without a rect fill their parent.</summary>
    public static (UiBox Local, UiSpace Child) Step(Transform t, UiBox parentLocal, UiSpace parentSpace)
    {
        var (local, child, _) = StepWithPivot(t, parentLocal, parentSpace);
        return (local, child);
    }

    /// <summary><see cref="Step"/>, also giving the pivot in the parent's local space.</summary>
    public static (UiBox Local, UiSpace Child, Vector2 Pivot) StepWithPivot(Transform t, UiBox parentLocal, UiSpace parentSpace)
    {
        var r = t.GameObject.GetComponent<UiRect>();
        if (r is null) return (parentLocal, parentSpace, parentLocal.Center);
        var origin = parentLocal.Min;
        var span = parentLocal.Size;
        var min = origin + span * r.AnchorMin + r.OffsetMin;
        var max = origin + span * r.AnchorMax + r.OffsetMax;
        var local = UiBox.FromMinMax(min, max);
        var pivot = min + (max - min) * r.Pivot;
        var ls = t.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        var child = new UiSpace(parentSpace.Scale * s, parentSpace.Scale * (pivot - pivot * s) + parentSpace.Offset);
        return (local, child, pivot);
    }

    /// <summary>A rect's turn on screen in raylib's sense (degrees, clockwise on screen); 0 for none.</summary>
    public static float ScreenDegrees(Transform t)
    {
        var q = t.LocalRotation;
        if (q == Quaternion.Identity) return 0f;
        // Counter-clockwise about z with y up is clockwise-negative with y down.
        var z = 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;
        z = MathUtil.Wrap360(z);
        if (z > 180f) z -= 360f;
        return MathF.Abs(z) < 1e-3f ? 0f : -z;
    }

    public static ResolvedRect Resolve(UiRect rect)
    {
        var chain = new List<Transform>();
        Canvas? canvas = null;
        var rootIndex = -1;
        for (var p = rect.Transform; p is not null; p = p.Parent)
        {
            chain.Add(p);
            if (p.GameObject.GetComponent<Canvas>() is { } c)
            {
                canvas = c;
                rootIndex = chain.Count - 1;
            }
        }
        var screen = UiSystem.Of(rect.GameObject.Engine).ScreenSize;
        var frame = canvas?.FrameFor(screen) ?? new CanvasFrame(Canvas.ScaleFor(screen, Canvas.DefaultReference), screen);
        var local = new UiBox(0, 0, frame.UnitSize.X, frame.UnitSize.Y);
        var space = UiSpace.Identity;
        // The root canvas always covers the screen; nodes below it are laid out one by one, top-down.
        var start = rootIndex >= 0 ? rootIndex - 1 : chain.Count - 1;
        for (var i = start; i >= 0; i--) (local, space) = Step(chain[i], local, space);
        var world = rootIndex == 0 ? local : space.Apply(local);
        return new ResolvedRect(local, world, space, frame);
    }
}
