using System.Numerics;

namespace Velmora.Game.Content.Pictures;

/// <summary>
/// A set of closed contours (polygons, with curves flattened to short lines) in drawing units. Contours added by
/// the stroke helpers are turned one way, so they merge under <see cref="FillRule.NonZero"/>.
/// </summary>
public sealed class Shape
{
    private readonly List<Vector2[]> _contours = [];
    private List<Vector2>? _open;

    public IReadOnlyList<Vector2[]> Contours
    {
        get
        {
            FinishOpen();
            return _contours;
        }
    }

    public Shape MoveTo(float x, float y)
    {
        FinishOpen();
        _open = [new Vector2(x, y)];
        return this;
    }

    public Shape LineTo(float x, float y)
    {
        if (_open is null) return MoveTo(x, y);
        _open.Add(new Vector2(x, y));
        return this;
    }

    public Shape QuadTo(float cx, float cy, float x, float y)
    {
        if (_open is null) return MoveTo(x, y);
        var p0 = _open[^1];
        var c = new Vector2(cx, cy);
        var p1 = new Vector2(x, y);
        var n = CurveSteps(Vector2.Distance(p0, c) + Vector2.Distance(c, p1));
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            _open.Add(u * u * p0 + 2 * u * t * c + t * t * p1);
        }
        return this;
    }

    public Shape CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        if (_open is null) return MoveTo(x, y);
        var p0 = _open[^1];
        var c1 = new Vector2(c1x, c1y);
        var c2 = new Vector2(c2x, c2y);
        var p1 = new Vector2(x, y);
        var n = CurveSteps(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p1));
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            _open.Add(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1);
        }
        return this;
    }

    public Shape Close()
    {
        FinishOpen();
        return this;
    }

    public Shape AddPolygon(params ReadOnlySpan<Vector2> points)
    {
        FinishOpen();
        if (points.Length >= 3) _contours.Add(points.ToArray());
        return this;
    }

    /// <summary>Appends another shape's contours (a union under non-zero filling when both turn the same way).</summary>
    public Shape Add(Shape other)
    {
        FinishOpen();
        foreach (var c in other.Contours) _contours.Add(c);
        return this;
    }

    public Shape Transformed(Matrix3x2 m)
    {
        var s = new Shape();
        foreach (var c in Contours)
        {
            var t = new Vector2[c.Length];
            for (var i = 0; i < c.Length; i++) t[i] = Vector2.Transform(c[i], m);
            s._contours.Add(t);
        }
        return s;
    }

    public Shape Translated(float dx, float dy) => Transformed(Matrix3x2.CreateTranslation(dx, dy));

    public static Shape Polygon(params ReadOnlySpan<Vector2> points) => new Shape().AddPolygon(points);

    public static Shape Rect(float x, float y, float w, float h) =>
        Polygon(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h));

    public static Shape RoundedRect(float x, float y, float w, float h, float r) => RoundedRect(x, y, w, h, r, r, r, r);

    /// <summary>Rounded rectangle with radii per corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public static Shape RoundedRect(float x, float y, float w, float h, float tl, float tr, float br, float bl)
    {
        var max = MathF.Min(w, h) / 2;
        tl = Math.Clamp(tl, 0, max);
        tr = Math.Clamp(tr, 0, max);
        br = Math.Clamp(br, 0, max);
        bl = Math.Clamp(bl, 0, max);
        var pts = new List<Vector2>();
        Corner(pts, x + w - tr, y + tr, tr, -90);
        Corner(pts, x + w - br, y + h - br, br, 0);
        Corner(pts, x + bl, y + h - bl, bl, 90);
        Corner(pts, x + tl, y + tl, tl, 180);
        return Polygon(pts.ToArray());
    }

    public static Shape Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        var n = ArcSteps(MathF.Max(rx, ry), MathF.Tau);
        // Vertices sit slightly outside the curve so the polygon's area equals the ellipse's.
        var k = MathF.Sqrt(MathF.Tau / (n * MathF.Sin(MathF.Tau / n)));
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            pts[i] = new Vector2(cx + rx * k * MathF.Cos(a), cy + ry * k * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>Star with <paramref name="points"/> tips; the first tip points up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>A band along a circular arc (angles in radians, clockwise on screen from +x).</summary>
    public static Shape Arc(float cx, float cy, float radius, float width, float from, float to, bool roundCaps = false)
    {
        var ro = radius + width / 2;
        var ri = MathF.Max(0, radius - width / 2);
        var n = ArcSteps(ro, MathF.Abs(to - from));
        var pts = new Vector2[(n + 1) * 2];
        for (var i = 0; i <= n; i++)
        {
            var a = from + (to - from) * i / n;
            pts[i] = new Vector2(cx + ro * MathF.Cos(a), cy + ro * MathF.Sin(a));
            pts[pts.Length - 1 - i] = new Vector2(cx + ri * MathF.Cos(a), cy + ri * MathF.Sin(a));
        }
        var s = new Shape().AddOriented(pts);
        if (roundCaps)
        {
            s.AddOriented(Circle(cx + radius * MathF.Cos(from), cy + radius * MathF.Sin(from), width / 2).Contours[0]);
            s.AddOriented(Circle(cx + radius * MathF.Cos(to), cy + radius * MathF.Sin(to), width / 2).Contours[0]);
        }
        return s;
    }

    /// <summary>A thick line with round caps.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width, bool roundCaps = true) => Polyline([a, b], width, false, roundCaps);

    /// <summary>
    /// A thick polyline as one outline: the points offset to either side by half the width, mitred at the joints
    /// (a sharp turn falls back to a bevel so the corner does not spike). Open lines get round caps when asked for.
    /// One outline keeps the rows the scan walks short, where a union of per-segment pieces would pile up edges.
    /// </summary>
    public static Shape Polyline(ReadOnlySpan<Vector2> points, float width, bool closed = false, bool roundCaps = true)
    {
        var s = new Shape();
        var pts = new List<Vector2>(points.Length);
        foreach (var p in points)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-8f) pts.Add(p);
        if (closed && pts.Count > 2 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-8f) pts.RemoveAt(pts.Count - 1);
        var h = width / 2;
        if (pts.Count < 2)
        {
            if (pts.Count == 1 && roundCaps) s.AddOriented(Circle(pts[0].X, pts[0].Y, h).Contours[0]);
            return s;
        }
        var n = pts.Count;
        var segments = closed ? n : n - 1;
        var normals = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var d = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
            normals[i] = new Vector2(-d.Y, d.X);
        }
        var left = new List<Vector2>(n + 4);
        var right = new List<Vector2>(n + 4);
        for (var i = 0; i < n; i++)
        {
            var hasIn = closed || i > 0;
            var hasOut = closed || i < n - 1;
            var nIn = hasIn ? normals[(i - 1 + segments) % segments] : normals[0];
            var nOut = hasOut ? normals[i % segments] : nIn;
            var sum = nIn + nOut;
            var cos = Vector2.Dot(nIn, nOut);
            if (cos > -0.5f && sum.LengthSquared() > 1e-8f)
            {
                // Mitre: along the averaged normal, long enough to keep the width across the bend.
                var m = Vector2.Normalize(sum) * (h / MathF.Sqrt((1 + cos) / 2));
                left.Add(pts[i] + m);
                right.Add(pts[i] - m);
            }
            else
            {
                left.Add(pts[i] + nIn * h);
                left.Add(pts[i] + nOut * h);
                right.Add(pts[i] - nIn * h);
                right.Add(pts[i] - nOut * h);
            }
        }
        if (closed)
        {
            // A ring: the two sides run opposite ways so the middle stays empty under either rule.
            right.Reverse();
            var outer = left.ToArray();
            var inner = right.ToArray();
            if (SignedArea(outer) < 0) (outer, inner) = (inner.Reverse().ToArray(), outer.Reverse().ToArray());
            s._contours.Add(outer);
            s._contours.Add(inner);
            return s;
        }
        right.Reverse();
        left.AddRange(right);
        s.AddOriented([.. left]);
        if (roundCaps)
        {
            s.AddOriented(Circle(pts[0].X, pts[0].Y, h).Contours[0]);
            s.AddOriented(Circle(pts[^1].X, pts[^1].Y, h).Contours[0]);
        }
        return s;
    }

    /// <summary>Axis-aligned bounds of all contours (empty shapes give an empty rectangle at the origin).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in Contours)
            foreach (var p in c)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        return min.X > max.X ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }

    internal static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        var a = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }

    private Shape AddOriented(Vector2[] pts)
    {
        FinishOpen();
        var area = SignedArea(pts);
        if (MathF.Abs(area) < 1e-6f) return this;
        if (area < 0) pts = pts.Reverse().ToArray();
        _contours.Add(pts);
        return this;
    }

    private void FinishOpen()
    {
        if (_open is { Count: >= 3 }) _contours.Add([.. _open]);
        _open = null;
    }

    private static void Corner(List<Vector2> pts, float cx, float cy, float r, float startDeg)
    {
        if (r <= 0)
        {
            pts.Add(new Vector2(cx, cy));
            return;
        }
        var n = ArcSteps(r, MathF.PI / 2);
        for (var i = 0; i <= n; i++)
        {
            var a = (startDeg + 90f * i / n) * MathF.PI / 180;
            pts.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
    }

    // Chords stay within a few hundredths of a pixel of the true curve at scale 1.
    private static int ArcSteps(float radius, float angle) =>
        Math.Clamp((int)MathF.Ceiling(angle / MathF.Tau * 9 * MathF.Sqrt(MathF.Max(radius, 1))), 3, 512);

    private static int CurveSteps(float length) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(length) * 2), 2, 128);
}
