using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Pictures;

/// <summary>
/// Anti-aliased 2D drawing onto a <see cref="Picture"/> on the CPU. Drawing goes to a premultiplied float buffer
/// so that many translucent layers keep their precision; <see cref="Flush"/> writes the bytes back (with a
/// sub-step ordered dither so dark gradients do not band). Coverage is the exact area of each pixel inside the
/// shape (overlaps where several edges share one pixel are approximated). Coordinates are in pixels with (0, 0) the top-left corner of the top-left
/// pixel. Not thread-safe: one canvas belongs to one thread. Dispose it when done so its large buffer can serve
/// the next canvas (fresh 15 MB buffers cost more in page faults than the drawing itself).
/// </summary>
public sealed class PictureCanvas : IDisposable
{
    private readonly Picture _target;
    private Vector4[] _px;
    private readonly float[] _delta;
    private readonly float[] _rowCover;
    private readonly Stack<PixelRect> _clipStack = new();
    private readonly List<Edge> _edges = [];
    private float[] _area = [];
    private int[] _rowLo = [];
    private int[] _rowHi = [];
    private PixelRect _clip;

    public PictureCanvas(Picture target)
    {
        _target = target;
        Width = target.Width;
        Height = target.Height;
        _px = CanvasBuffer.Rent(Width * Height);
        _delta = new float[Width + 2];
        _rowCover = new float[Width + 2];
        _clip = new PixelRect(0, 0, Width, Height);
        var b = target.Pixels;
        if (b.AsSpan().IndexOfAnyExcept((byte)0) < 0)
        {
            var px = _px;
            var w = Width;
            ForRows(0, Height, (y0, y1) => Array.Clear(px, y0 * w, (y1 - y0) * w), w);
            return;
        }
        for (var i = 0; i < Width * Height; i++)
        {
            var a = b[i * 4 + 3] / 255f;
            _px[i] = new Vector4(b[i * 4] / 255f * a, b[i * 4 + 1] / 255f * a, b[i * 4 + 2] / 255f * a, a);
        }
    }

    /// <summary>A fresh, fully transparent picture with a canvas over it.</summary>
    public static PictureCanvas Create(string name, int width, int height) => new(new Picture(name, width, height));

    public void Dispose()
    {
        var px = _px;
        if (px.Length == 0) return;
        _px = [];
        CanvasBuffer.Return(px);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Maps drawing units to pixels for shapes and paints alike. Paints assume a similarity (no shear).</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Narrows drawing to the pixels of a rectangle (intersected with the current clip) until <see cref="PopClip"/>.</summary>
    public void PushClip(float x, float y, float w, float h)
    {
        _clipStack.Push(_clip);
        var x0 = Math.Max(_clip.X0, (int)MathF.Round(x));
        var y0 = Math.Max(_clip.Y0, (int)MathF.Round(y));
        var x1 = Math.Min(_clip.X1, (int)MathF.Round(x + w));
        var y1 = Math.Min(_clip.Y1, (int)MathF.Round(y + h));
        _clip = new PixelRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    public void PopClip() => _clip = _clipStack.Count > 0 ? _clipStack.Pop() : new PixelRect(0, 0, Width, Height);

    public void Fill(Shape shape, Paint paint, FillRule rule = FillRule.NonZero, BlendMode mode = BlendMode.SourceOver, float opacity = 1f)
    {
        if (opacity <= 0 || !BuildEdges(shape, Vector2.Zero)) return;
        Scan(rule, _clip, new RowTarget(Resolve(paint, opacity), mode, null, default));
    }

    /// <summary>Paints the whole clip rectangle (backgrounds).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillAll(Paint paint, BlendMode mode = BlendMode.SourceOver, float opacity = 1f)
    {
        if (opacity <= 0) return;
        var p = Resolve(paint, opacity);
        var cov = new float[Width];
        Array.Fill(cov, 1f);
        var clip = _clip;
        ForRows(clip.Y0, clip.Y1, (a, b) =>
        {
            for (var y = a; y < b; y++) CompositeRow(y, clip.X0, clip.X1 - 1, cov, in p, mode);
        }, clip.X1 - clip.X0);
    }

    /// <summary>Fills a rectangle; without a turn in the transform its coverage is computed directly (no edge walk).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRect(float x, float y, float w, float h, Paint paint, float opacity = 1f, BlendMode mode = BlendMode.SourceOver)
    {
        var m = Transform;
        if (m.M12 != 0 || m.M21 != 0)
        {
            Fill(Shape.Rect(x, y, w, h), paint, FillRule.NonZero, mode, opacity);
            return;
        }
        if (opacity <= 0 || w <= 0 || h <= 0) return;
        var a = Vector2.Transform(new Vector2(x, y), m);
        var b = Vector2.Transform(new Vector2(x + w, y + h), m);
        var left = Math.Clamp(MathF.Min(a.X, b.X), _clip.X0, _clip.X1);
        var right = Math.Clamp(MathF.Max(a.X, b.X), _clip.X0, _clip.X1);
        var top = Math.Clamp(MathF.Min(a.Y, b.Y), _clip.Y0, _clip.Y1);
        var bottom = Math.Clamp(MathF.Max(a.Y, b.Y), _clip.Y0, _clip.Y1);
        if (right <= left || bottom <= top) return;
        var p = Resolve(paint, opacity);
        var x0 = (int)left;
        var x1 = Math.Min((int)MathF.Ceiling(right), _clip.X1) - 1;
        var y0 = (int)top;
        var y1 = Math.Min((int)MathF.Ceiling(bottom), _clip.Y1) - 1;
        var across = _delta;
        for (var px = x0; px <= x1; px++) across[px] = MathF.Min(px + 1, right) - MathF.Max(px, left);
        var row = _rowCover;
        for (var py = y0; py <= y1; py++)
        {
            var down = MathF.Min(py + 1, bottom) - MathF.Max(py, top);
            if (down >= 1) CompositeRow(py, x0, x1, across, in p, mode);
            else
            {
                for (var px = x0; px <= x1; px++) row[px] = across[px] * down;
                CompositeRow(py, x0, x1, row, in p, mode);
            }
        }
        Array.Clear(across, x0, x1 - x0 + 1);
    }

    public void FillRoundedRect(float x, float y, float w, float h, float r, Paint paint, float opacity = 1f) =>
        Fill(Shape.RoundedRect(x, y, w, h, r), paint, opacity: opacity);

    public void FillCircle(float cx, float cy, float r, Paint paint, float opacity = 1f) =>
        Fill(Shape.Circle(cx, cy, r), paint, opacity: opacity);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint, float opacity = 1f) =>
        Fill(Shape.Ellipse(cx, cy, rx, ry), paint, opacity: opacity);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint, FillRule rule = FillRule.NonZero, float opacity = 1f) =>
        Fill(Shape.Polygon(points), paint, rule, opacity: opacity);

    public void StrokeLine(Vector2 a, Vector2 b, float width, Paint paint, BlendMode mode = BlendMode.SourceOver, float opacity = 1f) =>
        Fill(Shape.Line(a, b, width), paint, FillRule.NonZero, mode, opacity);

    public void StrokePolyline(ReadOnlySpan<Vector2> points, float width, Paint paint, bool closed = false,
        BlendMode mode = BlendMode.SourceOver, float opacity = 1f) =>
        Fill(Shape.Polyline(points, width, closed), paint, FillRule.NonZero, mode, opacity);

    /// <summary>
    /// A soft copy of the shape's silhouette in one colour, moved by <paramref name="offset"/> (drawing units) and
    /// blurred over about <paramref name="spread"/> pixels: a drop shadow with <see cref="BlendMode.SourceOver"/>,
    /// a glow with <see cref="BlendMode.Add"/>. Three box blurs of the alpha mask approximate a Gaussian.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shadow(Shape shape, Color color, float spread, Vector2 offset = default, BlendMode mode = BlendMode.SourceOver,
        FillRule rule = FillRule.NonZero)
    {
        var devOffset = Vector2.TransformNormal(offset, Transform);
        if (!BuildEdges(shape, devOffset)) return;
        var r = Math.Max(1, (int)MathF.Ceiling(spread / 3));
        var margin = r * 3 + 1;
        var (min, max) = EdgeBounds();
        // The mask covers the blurred footprint, limited to the canvas (the blur reads only what the canvas holds).
        var region = new PixelRect(
            Math.Max(0, (int)MathF.Floor(min.X) - margin), Math.Max(0, (int)MathF.Floor(min.Y) - margin),
            Math.Min(Width, (int)MathF.Ceiling(max.X) + margin), Math.Min(Height, (int)MathF.Ceiling(max.Y) + margin));
        if (region.X1 <= region.X0 || region.Y1 <= region.Y0) return;
        var mw = region.X1 - region.X0;
        var mh = region.Y1 - region.Y0;
        var mask = new float[mw * mh];
        Scan(rule, region, new RowTarget(default, default, mask, region));
        // Wide blurs lose nothing visible when done at a half or a quarter of the resolution, at a fraction of the cost.
        var f = spread >= 24 ? 4 : spread >= 8 ? 2 : 1;
        var sw = (mw + f - 1) / f;
        var sh = (mh + f - 1) / f;
        var small = f == 1 ? mask : Downsample(mask, mw, mh, f, sw, sh);
        BoxBlur(small, sw, sh, Math.Max(1, (int)MathF.Round((float)r / f)));
        var p = Resolve(Paint.Solid(color), 1f);
        var y0 = Math.Max(region.Y0, _clip.Y0);
        var y1 = Math.Min(region.Y1, _clip.Y1);
        var xa = Math.Max(region.X0, _clip.X0);
        var xb = Math.Min(region.X1, _clip.X1) - 1;
        if (xb < xa) return;
        var line = _rowCover;
        for (var y = y0; y < y1; y++)
        {
            if (f == 1)
            {
                var row = (y - region.Y0) * mw - region.X0;
                for (var x = xa; x <= xb; x++) line[x] = small[row + x];
            }
            else
            {
                SampleRow(small, sw, sh, f, (y - region.Y0 + 0.5f) / f - 0.5f, xa - region.X0, xb - region.X0, line.AsSpan(xa));
            }
            CompositeRow(y, xa, xb, line, in p, mode);
        }
    }

    private static float[] Downsample(float[] m, int w, int h, int f, int sw, int sh)
    {
        var small = new float[sw * sh];
        var inv = 1f / (f * f);
        for (var y = 0; y < h; y++)
        {
            var o = (y / f) * sw;
            for (var x = 0; x < w; x++) small[o + x / f] += m[y * w + x] * inv;
        }
        return small;
    }

    // Bilinear read of one row from the reduced mask into full-resolution coverage.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SampleRow(float[] small, int sw, int sh, int f, float sy, int x0, int x1, Span<float> dst)
    {
        var yi = (int)MathF.Floor(sy);
        var fy = sy - yi;
        var r0 = Math.Clamp(yi, 0, sh - 1) * sw;
        var r1 = Math.Clamp(yi + 1, 0, sh - 1) * sw;
        var step = 1f / f;
        var sx = (x0 + 0.5f) * step - 0.5f;
        for (var x = x0; x <= x1; x++, sx += step)
        {
            var xi = (int)MathF.Floor(sx);
            var fx = sx - xi;
            var c0 = Math.Clamp(xi, 0, sw - 1);
            var c1 = Math.Clamp(xi + 1, 0, sw - 1);
            var top = small[r0 + c0] + (small[r0 + c1] - small[r0 + c0]) * fx;
            var bottom = small[r1 + c0] + (small[r1 + c1] - small[r1 + c0]) * fx;
            dst[x - x0] = top + (bottom - top) * fy;
        }
    }

    /// <summary>Keeps what is drawn only inside the shape (anti-aliased), clearing the rest of the clip rectangle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void KeepInside(Shape shape)
    {
        var w = _clip.X1 - _clip.X0;
        var h = _clip.Y1 - _clip.Y0;
        if (w <= 0 || h <= 0) return;
        var mask = new float[w * h];
        if (BuildEdges(shape, Vector2.Zero)) Scan(FillRule.NonZero, _clip, new RowTarget(default, default, mask, _clip));
        for (var y = 0; y < h; y++)
        {
            var o = (y + _clip.Y0) * Width + _clip.X0;
            for (var x = 0; x < w; x++) _px[o + x] *= mask[y * w + x];
        }
    }

    /// <summary>
    /// Adds fine grain to the clip rectangle: each pixel's colour moves by up to ±<paramref name="amount"/>,
    /// the same for a given seed, so pictures stay reproducible.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Grain(float amount, int seed)
    {
        // A 64x64 tile of noise repeated: indistinguishable from per-pixel noise at this strength, and cheap.
        var tile = new float[64 * 64];
        for (var i = 0; i < tile.Length; i++) tile[i] = (Hash(i & 63, i >> 6, seed) * 2 - 1) * amount;
        var clip = _clip;
        ForRows(clip.Y0, clip.Y1, (a, b) => GrainRows(a, b, clip.X0, clip.X1, tile), clip.X1 - clip.X0);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GrainRows(int y0, int y1, int x0, int x1, float[] tile)
    {
        for (var y = y0; y < y1; y++)
        {
            var row = _px.AsSpan(y * Width);
            var t = (y & 63) * 64;
            for (var x = x0; x < x1; x++)
            {
                ref var v = ref row[x];
                var n = tile[t + (x & 63)] * v.W;
                v = Vector4.Clamp(v + new Vector4(n, n, n, 0), Vector4.Zero, new Vector4(v.W));
            }
        }
    }

    /// <summary>Writes the drawing into the picture and marks it changed; returns the picture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Picture Flush()
    {
        ForRows(0, Height, FlushRows);
        _target.MarkChanged();
        return _target;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FlushRows(int y0, int y1)
    {
        var b = _target.Pixels;
        for (var y = y0; y < y1; y++)
        {
            var src = _px.AsSpan(y * Width, Width);
            var dst = b.AsSpan(y * Width * 4, Width * 4);
            var bayer = Bayer.AsSpan((y & 3) * 4, 4);
            for (var x = 0; x < src.Length; x++)
            {
                var v = src[x];
                var o = x * 4;
                if (v.W <= 0.5f / 255f)
                {
                    dst[o] = dst[o + 1] = dst[o + 2] = dst[o + 3] = 0;
                    continue;
                }
                // Bayer 4x4 offsets below half a step: exact colours stay exact, ramps break up into fine noise.
                var d = bayer[x & 3];
                var inv = 255f / v.W;
                var f = Vector4.Clamp(v * new Vector4(inv, inv, inv, 255f) + new Vector4(d, d, d, 0.5f), Vector4.Zero, new Vector4(255f));
                dst[o] = (byte)f.X;
                dst[o + 1] = (byte)f.Y;
                dst[o + 2] = (byte)f.Z;
                dst[o + 3] = (byte)f.W;
            }
        }
    }

    /// <summary>Runs whole-picture passes over bands of rows on the thread pool once a picture is big enough to gain.</summary>
    private static void ForRows(int y0, int y1, Action<int, int> rows, int width = 1024)
    {
        const int band = 48;
        var count = y1 - y0;
        if (count <= band || (long)count * width < 200_000)
        {
            rows(y0, y1);
            return;
        }
        Parallel.For(0, (count + band - 1) / band, i => rows(y0 + i * band, Math.Min(y1, y0 + (i + 1) * band)));
    }

    private static readonly float[] Bayer = [.. new[] { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 }.Select(b => (b - 7.5f) / 16f * 0.9f + 0.5f)];

    internal static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private ResolvedPaint Resolve(Paint paint, float opacity)
    {
        var m = Transform;
        var scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        switch (paint.Kind)
        {
            case PaintKind.Linear:
            {
                var a = Vector2.Transform(paint.P0, m);
                var b = Vector2.Transform(paint.P1, m);
                var d = b - a;
                var len2 = MathF.Max(d.LengthSquared(), 1e-6f);
                return new ResolvedPaint(PaintKind.Linear, default, a, d / len2, opacity, paint.Lut!);
            }
            case PaintKind.Radial:
            {
                var c = Vector2.Transform(paint.P0, m);
                var inv = new Vector2(1 / (paint.Radii.X * scale), 1 / (paint.Radii.Y * scale));
                return new ResolvedPaint(PaintKind.Radial, default, c, inv, opacity, paint.Lut!);
            }
            default:
                return new ResolvedPaint(PaintKind.Solid, paint.SolidColor * opacity, default, default, opacity, null);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CompositeRow(int y, int x0, int x1, float[] cov, in ResolvedPaint p, BlendMode mode)
    {
        var row = _px.AsSpan(y * Width);
        const float lutMax = Paint.LutSize - 1;
        const float eps = 1f / 1024;
        switch (p.Kind)
        {
            case PaintKind.Linear:
            {
                var lut = p.Lut!;
                var py = (y + 0.5f - p.Origin.Y) * p.Axis.Y;
                if (MathF.Abs(p.Axis.X) < 1e-9f)
                {
                    var rowColour = lut[(int)Math.Clamp(py * lutMax, 0, lutMax)] * p.Opacity;
                    SolidRow(row, x0, x1, cov, rowColour, mode);
                    break;
                }
                for (var x = x0; x <= x1; x++)
                {
                    var c = cov[x];
                    if (c <= eps) continue;
                    var t = ((x + 0.5f - p.Origin.X) * p.Axis.X + py) * lutMax;
                    Blend(ref row[x], lut[(int)Math.Clamp(t, 0, lutMax)] * p.Opacity, MathF.Min(c, 1), mode);
                }
                break;
            }
            case PaintKind.Radial:
            {
                var lut = p.Lut!;
                var dy = (y + 0.5f - p.Origin.Y) * p.Axis.Y;
                dy *= dy;
                if (lut[^1] == Vector4.Zero)
                {
                    // Fades to nothing at the rim: only the pixels inside the ellipse can change anything.
                    if (dy >= 1) break;
                    var half = MathF.Sqrt(1 - dy) / p.Axis.X;
                    x0 = Math.Max(x0, (int)MathF.Floor(p.Origin.X - half - 0.5f));
                    x1 = Math.Min(x1, (int)MathF.Ceiling(p.Origin.X + half - 0.5f));
                }
                for (var x = x0; x <= x1; x++)
                {
                    var c = cov[x];
                    if (c <= eps) continue;
                    var dx = (x + 0.5f - p.Origin.X) * p.Axis.X;
                    var t = MathF.Sqrt(dx * dx + dy) * lutMax;
                    Blend(ref row[x], lut[(int)MathF.Min(t, lutMax)] * p.Opacity, MathF.Min(c, 1), mode);
                }
                break;
            }
            default:
                SolidRow(row, x0, x1, cov, p.Solid, mode);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolidRow(Span<Vector4> row, int x0, int x1, float[] cov, Vector4 s, BlendMode mode)
    {
        const float eps = 1f / 1024;
        var opaque = s.W >= 1 && mode == BlendMode.SourceOver;
        for (var x = x0; x <= x1; x++)
        {
            var c = cov[x];
            if (c <= eps) continue;
            if (opaque && c >= 1) row[x] = s;
            else Blend(ref row[x], s, MathF.Min(c, 1), mode);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Blend(ref Vector4 d, Vector4 s, float c, BlendMode mode)
    {
        switch (mode)
        {
            case BlendMode.Add:
                d = Vector4.Min(d + s * c, Vector4.One);
                break;
            case BlendMode.Erase:
                d *= 1 - s.W * c;
                break;
            default:
                d = s * c + d * (1 - s.W * c);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool BuildEdges(Shape shape, Vector2 deviceOffset)
    {
        _edges.Clear();
        var m = Transform;
        foreach (var contour in shape.Contours)
        {
            var n = contour.Length;
            if (n < 3) continue;
            var prev = Vector2.Transform(contour[n - 1], m) + deviceOffset;
            for (var i = 0; i < n; i++)
            {
                var cur = Vector2.Transform(contour[i], m) + deviceOffset;
                if (prev.Y != cur.Y)
                {
                    var down = cur.Y > prev.Y;
                    var top = down ? prev : cur;
                    var bottom = down ? cur : prev;
                    _edges.Add(new Edge(top.X, top.Y, bottom.Y, (bottom.X - top.X) / (bottom.Y - top.Y), down ? 1 : -1));
                }
                prev = cur;
            }
        }
        if (_edges.Count == 0) return false;
        return true;
    }

    private (Vector2 Min, Vector2 Max) EdgeBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var e in _edges)
        {
            var xb = e.X + e.Slope * (e.Bottom - e.Top);
            min = Vector2.Min(min, new Vector2(MathF.Min(e.X, xb), e.Top));
            max = Vector2.Max(max, new Vector2(MathF.Max(e.X, xb), e.Bottom));
        }
        return (min, max);
    }

    /// <summary>
    /// Turns the built edges into coverage inside <paramref name="clip"/> and hands each row to <paramref name="target"/>.
    /// Every edge adds the signed area it sweeps to the right of itself into the pixels it crosses; a running sum
    /// along each row then gives the exact covered fraction of every pixel (the winding number in the interior).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Scan(FillRule rule, PixelRect clip, in RowTarget target)
    {
        if (clip.X1 <= clip.X0 || clip.Y1 <= clip.Y0) return;
        var (min, max) = EdgeBounds();
        var y0 = Math.Max(clip.Y0, (int)MathF.Floor(min.Y));
        var y1 = Math.Min(clip.Y1, (int)MathF.Ceiling(max.Y));
        if (y1 <= y0) return;
        float cx0 = clip.X0, cx1 = clip.X1;
        var stride = Width + 2;
        var need = stride * (y1 - y0);
        if (_area.Length < need) _area = new float[Math.Max(need, _area.Length * 2)];
        var rows = y1 - y0;
        if (_rowLo.Length < rows)
        {
            _rowLo = new int[Math.Max(rows, _rowLo.Length * 2)];
            _rowHi = new int[_rowLo.Length];
        }
        _rowLo.AsSpan(0, rows).Fill(int.MaxValue);
        _rowHi.AsSpan(0, rows).Fill(int.MinValue);
        Span<float> cuts = stackalloc float[4];
        foreach (ref readonly var e in CollectionsMarshal.AsSpan(_edges))
        {
            var xTop = e.X;
            var xBottom = e.X + e.Slope * (e.Bottom - e.Top);
            // Parts of an edge left or right of the clip still count toward the winding of what lies right of
            // them: they are laid flat against the clip's side (split where the edge crosses it).
            var lo = MathF.Min(xTop, xBottom);
            var hi = MathF.Max(xTop, xBottom);
            if (lo >= cx0 && hi <= cx1)
            {
                Accumulate(xTop, e.Top, xBottom, e.Bottom, e.Dir, y0, y1, stride);
                continue;
            }
            var n = 0;
            cuts[n++] = e.Top;
            if (e.Slope != 0 && cx0 > lo && cx0 < hi) cuts[n++] = e.Top + (cx0 - e.X) / e.Slope;
            if (e.Slope != 0 && cx1 > lo && cx1 < hi) cuts[n++] = e.Top + (cx1 - e.X) / e.Slope;
            cuts[n++] = e.Bottom;
            if (n == 4 && cuts[2] < cuts[1]) (cuts[1], cuts[2]) = (cuts[2], cuts[1]);
            for (var i = 0; i + 1 < n; i++)
            {
                var ya = cuts[i];
                var yb = cuts[i + 1];
                if (yb <= ya) continue;
                var xa = Math.Clamp(e.X + e.Slope * (ya - e.Top), cx0, cx1);
                var xb = Math.Clamp(e.X + e.Slope * (yb - e.Top), cx0, cx1);
                Accumulate(xa, ya, xb, yb, e.Dir, y0, y1, stride);
            }
        }
        var last = clip.X1 - 1;
        var cov = _delta;
        var area = _area;
        for (var y = y0; y < y1; y++)
        {
            // Past a row's last touched pixel the winding is back to zero, so only the touched span is summed.
            var lo = _rowLo[y - y0];
            var hi = _rowHi[y - y0];
            if (hi < lo) continue;
            var row = area.AsSpan((y - y0) * stride, stride);
            var acc = 0f;
            if (rule == FillRule.NonZero)
            {
                for (var x = lo; x <= hi; x++)
                {
                    acc += row[x];
                    cov[x] = MathF.Min(MathF.Abs(acc), 1);
                }
            }
            else
            {
                for (var x = lo; x <= hi; x++)
                {
                    acc += row[x];
                    cov[x] = EvenOdd(MathF.Abs(acc));
                }
            }
            row.Slice(lo, hi - lo + 1).Clear();
            var end = Math.Min(hi, last);
            if (end >= lo)
            {
                if (target.Mask is { } mask)
                {
                    var o = (y - target.MaskRect.Y0) * (target.MaskRect.X1 - target.MaskRect.X0) - target.MaskRect.X0;
                    for (var x = lo; x <= end; x++) mask[o + x] = cov[x];
                }
                else
                {
                    CompositeRow(y, lo, end, cov, target.Paint, target.Mode);
                }
            }
            Array.Clear(cov, lo, hi - lo + 1);
        }
    }

    private static float EvenOdd(float w)
    {
        var f = w - 2 * MathF.Floor(w / 2);
        return f > 1 ? 2 - f : f;
    }

    /// <summary>Adds one edge piece (top to bottom, winding direction <paramref name="dir"/>) into the area rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Accumulate(float xTop, float top, float xBottom, float bottom, int dir, int rowY0, int rowY1, int stride)
    {
        var yStart = MathF.Max(top, rowY0);
        var yEnd = MathF.Min(bottom, rowY1);
        if (yEnd <= yStart) return;
        var slope = (xBottom - xTop) / (bottom - top);
        // Stepping adds rounding error; keeping x within the piece keeps it inside the clip (and the buffer).
        var xMin = MathF.Min(xTop, xBottom);
        var xMax = MathF.Max(xTop, xBottom);
        var x = Math.Clamp(xTop + (yStart - top) * slope, xMin, xMax);
        var a = _area;
        var yLast = (int)MathF.Ceiling(yEnd);
        for (var y = (int)yStart; y < yLast; y++)
        {
            var dy = MathF.Min(y + 1, yEnd) - MathF.Max(y, yStart);
            var xNext = Math.Clamp(x + slope * dy, xMin, xMax);
            var d = dy * dir;
            var xa = MathF.Min(x, xNext);
            var xb = MathF.Max(x, xNext);
            var row = (y - rowY0) * stride;
            ref var rlo = ref _rowLo[y - rowY0];
            ref var rhi = ref _rowHi[y - rowY0];
            var xaFloor = MathF.Floor(xa);
            var ia = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var ib = (int)xbCeil;
            if (ia < rlo) rlo = ia;
            if (Math.Max(ib, ia + 1) > rhi) rhi = Math.Max(ib, ia + 1);
            if (ib <= ia + 1)
            {
                // Within one pixel: what lies right of the piece's mid-point is covered.
                var mid = 0.5f * (x + xNext) - xaFloor;
                a[row + ia] += d - d * mid;
                a[row + ia + 1] += d * mid;
            }
            else
            {
                // Across several pixels: the swept triangle and the strips after it, pixel by pixel.
                var inv = 1 / (xb - xa);
                var fa = xa - xaFloor;
                var first = 0.5f * inv * (1 - fa) * (1 - fa);
                var fb = xb - xbCeil + 1;
                var lastPart = 0.5f * inv * fb * fb;
                a[row + ia] += d * first;
                if (ib == ia + 2)
                {
                    a[row + ia + 1] += d * (1 - first - lastPart);
                }
                else
                {
                    var second = inv * (1.5f - fa);
                    a[row + ia + 1] += d * (second - first);
                    for (var xi = ia + 2; xi < ib - 1; xi++) a[row + xi] += d * inv;
                    var upTo = second + (ib - ia - 3) * inv;
                    a[row + ib - 1] += d * (1 - upTo - lastPart);
                }
                a[row + ib] += d * lastPart;
            }
            x = xNext;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxBlur(float[] m, int w, int h, int r)
    {
        var tmp = new float[Math.Max(w, h)];
        var sums = new float[w];
        var copy = new float[m.Length];
        var inv = 1f / (2 * r + 1);
        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < h; y++) BlurRow(m.AsSpan(y * w, w), r, inv, tmp);
            BlurColumns(m, copy, w, h, r, inv, sums);
        }
    }

    // Running-sum box filter along one row; outside the row counts as empty.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlurRow(Span<float> line, int r, float inv, float[] tmp)
    {
        var n = line.Length;
        line.CopyTo(tmp);
        var sum = 0f;
        for (var i = 0; i < Math.Min(r, n); i++) sum += tmp[i];
        for (var i = 0; i < n; i++)
        {
            var add = i + r;
            if (add < n) sum += tmp[add];
            var sub = i - r - 1;
            if (sub >= 0) sum -= tmp[sub];
            line[i] = MathF.Max(0, sum * inv);
        }
    }

    // The same filter down the columns, a whole row of column sums at a time so memory is read in order.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlurColumns(float[] m, float[] copy, int w, int h, int r, float inv, float[] sums)
    {
        Array.Copy(m, copy, w * h);
        Array.Clear(sums);
        var s = sums.AsSpan();
        for (var y = 0; y < Math.Min(r, h); y++)
        {
            var src = copy.AsSpan(y * w, w);
            for (var x = 0; x < w; x++) s[x] += src[x];
        }
        for (var y = 0; y < h; y++)
        {
            var add = y + r;
            if (add < h)
            {
                var src = copy.AsSpan(add * w, w);
                for (var x = 0; x < w; x++) s[x] += src[x];
            }
            var sub = y - r - 1;
            if (sub >= 0)
            {
                var src = copy.AsSpan(sub * w, w);
                for (var x = 0; x < w; x++) s[x] -= src[x];
            }
            var dst = m.AsSpan(y * w, w);
            for (var x = 0; x < w; x++) dst[x] = MathF.Max(0, s[x] * inv);
        }
    }

    /// <summary>Where scanned coverage goes: composited with a paint, or copied into a mask over a rectangle.</summary>
    private readonly record struct RowTarget(ResolvedPaint Paint, BlendMode Mode, float[]? Mask, PixelRect MaskRect);

    private readonly record struct PixelRect(int X0, int Y0, int X1, int Y1);

    private readonly record struct Edge(float X, float Top, float Bottom, float Slope, int Dir);

    private readonly record struct ResolvedPaint(PaintKind Kind, Vector4 Solid, Vector2 Origin, Vector2 Axis, float Opacity, Vector4[]? Lut);
}
