/*
 * Draws the driving controls into pixel arrays, without image files. Every picture follows the
 * same path: a Make method creates a Raster, paints shapes on it from back to front with Layer,
 * and ToPicture turns the result into a Picture. Shapes are functions that give the distance from
 * a point to an edge, in pixels with y running down, so angles grow clockwise and 270° is the top.
 * The pictures sit in static lazies, which Warm can fill ahead of time; otherwise the first read
 * of a property draws its picture.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Scenes;

/// <summary>
/// The driving HUD's pictures, drawn by code from distance functions (anti-aliased by the distance to each
/// edge): the steering wheel, the pedals, the handbrake, the steer arrows and the gear knobs. Each is made
/// once per process and shared by every level scene.
/// </summary>
internal static class HudArt
{
    /// <summary>
    /// Lazy with just a factory lets one thread draw while others that ask wait for the same
    /// picture, so Warm and a property may run at once.
    /// </summary>
    private static readonly Lazy<Picture> Wheel = new(MakeWheel);
    private static readonly Lazy<Picture> Gas = new(() => MakePedal("hud-gas", 120, 200, UiAccent.Go));
    private static readonly Lazy<Picture> Brake = new(() => MakePedal("hud-brake", 150, 170, UiAccent.Stop));
    private static readonly Lazy<Picture> Hand = new(MakeHandbrake);
    private static readonly Lazy<Picture> LeftArrow = new(() => MakeArrow("hud-left", -1));
    private static readonly Lazy<Picture> RightArrow = new(() => MakeArrow("hud-right", 1));
    private static readonly Lazy<Picture> DriveKnob = new(() => MakeKnob("hud-knob-d", Color.Hex("#3DD68C"), Color.Hex("#168A55")));
    private static readonly Lazy<Picture> ReverseKnob = new(() => MakeKnob("hud-knob-r", Color.Hex("#FF6B5E"), Color.Hex("#B3302A")));

    /// <summary>Makes every picture now (any thread: they are plain pixel arrays, made once behind thread-safe lazies).</summary>
    public static void Warm()
    {
        // Reading Value is what triggers the drawing; the results stay in the lazies. The pictures
        // come one after another on the calling thread.
        foreach (var p in new[] { Wheel, Gas, Brake, Hand, LeftArrow, RightArrow, DriveKnob, ReverseKnob }) _ = p.Value;
    }

    /// <summary>
    /// If Warm has not got to a picture yet, reading its property draws it there and then, or waits
    /// for the thread that is drawing it.
    /// </summary>
    public static Picture SteeringWheel => Wheel.Value;
    public static Picture GasPedal => Gas.Value;
    public static Picture BrakePedal => Brake.Value;
    public static Picture Handbrake => Hand.Value;
    public static Picture SteerLeft => LeftArrow.Value;
    public static Picture SteerRight => RightArrow.Value;
    public static Picture GearDrive => DriveKnob.Value;
    public static Picture GearReverse => ReverseKnob.Value;

    /// <summary>
    /// Selects both the outline colour and the number of ribs in MakePedal.
    /// </summary>
    private enum UiAccent
    {
        Go,
        Stop,
    }

    // ---- distance functions, in pixels (negative inside) ----

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Distance to a circle line, thickened to both sides. With r = 100 and halfWidth = 5, a point
    /// 103 from the centre gives 3 - 5 = -2, which is inside.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    private static float RoundRect(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        // Measures from a smaller box, shrunk by the radius, whose corners are the centres of the
        // rounded corners. Working with absolute values folds all four quarters into one.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        // The first term counts outside the smaller box, the second within it. For half = (50, 30)
        // and radius 10, the centre has q = (-40, -20) and gives 0 - 20 - 10 = -30, the distance
        // to the nearest side.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // Projects p onto the line and clamps to its ends, which gives the stroke round caps. The
        // ends a and b must differ, since equal points would divide zero by zero.
        var h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * h) - halfWidth;
    }

    /// <summary>An arc of a ring between two angles (degrees, 0 along +x, growing clockwise on screen).</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float halfWidth, float from, float to)
    {
        var d = p - c;
        var a = MathUtil.Wrap360(MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg);
        // When from is greater than to, the arc passes through 0°: from 305 to 55, both 350° and
        // 20° are inside.
        var inside = from <= to ? a >= from && a <= to : a >= from || a <= to;
        if (inside) return Ring(p, c, r, halfWidth);
        Vector2 End(float deg) => c + new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad)) * r;
        // Beyond the ends, the nearest point of the arc is one of its two end points, so the arc
        // also gets round caps.
        return MathF.Min(Vector2.Distance(p, End(from)), Vector2.Distance(p, End(to))) - halfWidth;
    }

    /// <summary>Premultiplied RGBA layers painted over each other, each shape's edge softened over one pixel.</summary>
    private sealed class Raster(int width, int height)
    {
        /// <summary>
        /// Row by row, pixel (x, y) at y * width + x. It starts as all zeros, which is fully
        /// transparent.
        /// </summary>
        private readonly Vector4[] px = new Vector4[width * height];

        public int Width => width;
        public int Height => height;

        // Made once at the first level load: optimised at once rather than through the JIT's slow first tier.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Layer(Func<Vector2, float> shape, Func<Vector2, Color> paint)
        {
            // The shapes are distances, so one look at a block's centre tells whether the shape can reach into it.
            const int block = 8;
            // Half the diagonal of an 8-pixel block is about 5.66, and half a pixel is added for
            // the soft edge. If the centre is further than that from the shape, no pixel in the
            // block is touched. This holds only while a shape's value drops by no more than the
            // distance moved; a scaled-up distance would lose whole blocks.
            var reach = block * 0.7072f + 0.5f;
            for (var by = 0; by < height; by += block)
                for (var bx = 0; bx < width; bx += block)
                {
                    if (shape(new Vector2(bx + block * 0.5f, by + block * 0.5f)) > reach) continue;
                    for (var y = by; y < Math.Min(by + block, height); y++)
                        for (var x = bx; x < Math.Min(bx + block, width); x++)
                        {
                            // Samples at the middle of the pixel, hence the half.
                            var p = new Vector2(x + 0.5f, y + 0.5f);
                            // An edge running through the pixel's centre gives 0.5. Half a pixel
                            // inside gives full cover, half a pixel outside gives none.
                            var cover = Math.Clamp(0.5f - shape(p), 0f, 1f);
                            if (cover <= 0f) continue;
                            var c = paint(p);
                            var a = c.A * cover;
                            ref var d = ref px[y * width + x];
                            // Places the new colour over what is there. White at a = 0.5 over
                            // opaque black gives 0.5 in each colour channel and 0.5 + 1 * 0.5 = 1
                            // in alpha. The order of Layer calls therefore matters.
                            d = new Vector4(c.R * a, c.G * a, c.B * a, a) + d * (1f - a);
                        }
                }
        }

        public void Layer(Func<Vector2, float> shape, Color color) => Layer(shape, _ => color);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Picture ToPicture(string name)
        {
            var pic = new Picture(name, width, height);
            for (var i = 0; i < px.Length; i++)
            {
                var v = px[i];
                // Divides the alpha back out, as the picture gets plain colours: a stored red of
                // 0.25 with alpha 0.5 becomes 0.5. Pixels with almost no alpha become clear, which
                // avoids dividing by zero.
                var c = v.W > 1e-4f ? new Color(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W) : Color.Clear;
                pic.SetPixel(i % width, i / width, c);
            }
            pic.MarkChanged();
            return pic;
        }
    }

    /// <summary>
    /// The gradient runs from y = 0 to height. For a shape that starts lower down, callers subtract
    /// its top from p first, as the hub and the pedal ribs do.
    /// </summary>
    private static Color Vertical(Vector2 p, float height, Color top, Color bottom) => Color.Lerp(top, bottom, p.Y / height);

    // ---- pictures ----

    private static Picture MakeWheel()
    {
        const int size = 320;
        var r = new Raster(size, size);
        var c = new Vector2(size / 2f);
        var outer = size * 0.47f;
        // The rim's middle line plus its half width, 0.415 + 0.055, equals the 0.47 of outer.
        // Change these three together, or the halo no longer begins at the rim's edge.
        var rimR = size * 0.415f;
        var rimHalf = size * 0.055f;

        // A soft dark halo so the wheel reads on bright snow and dark asphalt alike.
        r.Layer(p => Circle(p, c, outer + 6f), p => new Color(0, 0, 0, 0.28f * Math.Clamp((outer + 6f - Vector2.Distance(p, c)) / 14f, 0f, 1f)));

        // Spokes first, so the rim and hub sit over their ends.
        var spokeColor = Color.Hex("#3A4150");
        // Left, right and straight down, as y grows downwards. Each spoke ends on the rim's middle
        // line, where the rim painted later hides the round cap.
        foreach (var deg in new[] { 180f, 0f, 90f })
        {
            var dir = new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad));
            // This is a half width, so the lower spoke is 32 pixels thick and the side ones about
            // 27.
            var width = deg == 90f ? size * 0.05f : size * 0.042f;
            r.Layer(p => Segment(p, c, c + dir * rimR, width), p => Vertical(p, size, Color.Hex("#555E70"), spokeColor));
        }

        // The rim: a leather-dark ring lit from above, with finger grips.
        r.Layer(p => Ring(p, c, rimR, rimHalf), p =>
        {
            var d = p - c;
            // Runs from -1 at the rim's inner edge to 1 at its outer edge. Squared below, it
            // darkens both edges to 0.65 of the colour and leaves the middle as it is, so the ring
            // looks round.
            var radial = (Vector2.Distance(p, c) - rimR) / rimHalf;
            // 1 at the top of the rim and 0 at the bottom, because d.Y is negative above the
            // centre.
            var light = 0.5f - 0.5f * d.Y / rimR;
            var baseColor = Color.Lerp(Color.Hex("#1A1D24"), Color.Hex("#434A59"), light * 0.8f);
            var edge = 1f - 0.35f * radial * radial;
            return new Color(baseColor.R * edge, baseColor.G * edge, baseColor.B * edge, 0.96f);
        });
        // Grip ridges on both sides.
        for (var i = 0; i < 14; i++)
        {
            var deg = 200f + i * 10f;
            // The angles go from 200° to 330° in steps of 10; this leaves out 260, 270 and 280 to
            // make room for the mark at the top, painted from 264° to 276°.
            if (deg is > 250f and < 290f) continue;
            var rad = deg * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            r.Layer(p => Segment(p, c + dir * (rimR - rimHalf * 0.6f), c + dir * (rimR + rimHalf * 0.6f), 1.6f), new Color(0, 0, 0, 0.35f));
            // Flipping y gives each ridge in the upper half a twin in the lower half: the one at
            // 200° is matched at 160°.
            var mirrored = new Vector2(dir.X, -dir.Y);
            r.Layer(p => Segment(p, c + mirrored * (rimR - rimHalf * 0.6f), c + mirrored * (rimR + rimHalf * 0.6f), 1.6f), new Color(0, 0, 0, 0.35f));
        }
        // The straight-ahead mark at the top of the rim: shows how far the wheel is turned.
        r.Layer(p => Arc(p, c, rimR, rimHalf * 0.92f, 264f, 276f), Color.Hex("#FFB22E"));

        // Hub with an amber ring and a horn badge.
        r.Layer(p => Circle(p, c, size * 0.15f), p => Vertical(p - new Vector2(0, c.Y - size * 0.15f), size * 0.3f, Color.Hex("#5A6376"), Color.Hex("#262B36")));
        // Its radius of 43.2 lies within the hub's 48, so it must be painted after the hub to be
        // seen.
        r.Layer(p => Ring(p, c, size * 0.135f, 2.2f), Color.Hex("#FFB22E").WithAlpha(0.9f));
        r.Layer(p => Circle(p, c, size * 0.05f), Color.Hex("#F3F6FB").WithAlpha(0.85f));
        r.Layer(p => Circle(p, c, size * 0.03f), Color.Hex("#26C6C9"));
        return r.ToPicture("hud-steering-wheel");
    }

    private static Picture MakePedal(string name, int w, int h, UiAccent accent)
    {
        var r = new Raster(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        // The margin of 8 pixels leaves room for the shadow, which is moved down by 5, and for the
        // outline that straddles the edge.
        var half = new Vector2(w / 2f - 8f, h / 2f - 8f);
        var tint = accent == UiAccent.Go ? Color.Hex("#3DD68C") : Color.Hex("#EE5253");
        r.Layer(p => RoundRect(p, c + new Vector2(0, 5), half, 22f), new Color(0, 0, 0, 0.35f));
        r.Layer(p => RoundRect(p, c, half, 22f), p => Vertical(p, h, Color.Hex("#C9D1DE"), Color.Hex("#6E7889")));
        r.Layer(p => RoundRect(p, c, half - new Vector2(7f), 16f), p => Vertical(p, h, Color.Hex("#8D97A8"), Color.Hex("#4A5364")));
        // Rubber ribs across the pad.
        var ribs = accent == UiAccent.Go ? 7 : 5;
        var top = c.Y - half.Y + 22f;
        // Spreads the ribs evenly between 22 pixels below the pad's top and 22 above its bottom.
        // For the 200-pixel gas pedal they start at y = 30, lie 140 / 6 = 23.3 apart and end at
        // 170.
        var step = (half.Y * 2f - 44f) / (ribs - 1);
        for (var i = 0; i < ribs; i++)
        {
            var y = top + i * step;
            r.Layer(p => RoundRect(p, new Vector2(c.X, y), new Vector2(half.X - 20f, 4.5f), 4.5f), p => Vertical(p - new Vector2(0, y - 5f), 10f, Color.Hex("#2A303B"), Color.Hex("#1A1E26")));
        }
        // The absolute value turns the filled shape into its outline, 2.2 pixels to either side of
        // the edge. It comes last so that nothing covers it.
        r.Layer(p => MathF.Abs(RoundRect(p, c, half, 22f)) - 2.2f, tint.WithAlpha(0.95f));
        return r.ToPicture(name);
    }

    private static Picture MakeHandbrake()
    {
        const int size = 160;
        var r = new Raster(size, size);
        var c = new Vector2(size / 2f);
        var red = Color.Hex("#EE5253");
        r.Layer(p => Circle(p, c, size * 0.46f), p => Vertical(p, size, new Color(0.09f, 0.13f, 0.23f, 0.72f), new Color(0.03f, 0.05f, 0.10f, 0.78f)));
        r.Layer(p => Ring(p, c, size * 0.44f, 2f), new Color(1, 1, 1, 0.28f));
        // The brake symbol: a ring, two arcs either side and a P inside.
        r.Layer(p => Ring(p, c, size * 0.25f, 5f), red);
        // The left arc is centred on 180°. The right one below goes from 305° through 0° to 55°,
        // relying on the wrap in Arc.
        r.Layer(p => Arc(p, c, size * 0.35f, 4.5f, 125f, 235f), red);
        r.Layer(p => Arc(p, c, size * 0.35f, 4.5f, 305f, 55f), red);
        var stemTop = c + new Vector2(-size * 0.07f, -size * 0.12f);
        var stemBottom = c + new Vector2(-size * 0.07f, size * 0.13f);
        r.Layer(p => Segment(p, stemTop, stemBottom, 5f), Color.White);
        // Set so that the bowl's top, one radius of 0.065 above this centre, is level with the top
        // of the stem.
        var bowl = c + new Vector2(-size * 0.02f, -size * 0.055f);
        // The smallest of several distances is the union of the shapes. The right half circle and
        // the two short bars that join it to the stem are thus softened as one outline.
        r.Layer(p => MathF.Min(Arc(p, bowl, size * 0.065f, 4.5f, 270f, 90f), MathF.Min(Segment(p, stemTop, stemTop + new Vector2(size * 0.05f, 0), 4.5f), Segment(p, bowl + new Vector2(-size * 0.05f, size * 0.065f), bowl + new Vector2(0, size * 0.065f), 4.5f))), Color.White);
        return r.ToPicture("hud-handbrake");
    }

    private static Picture MakeArrow(string name, int direction)
    {
        const int size = 160;
        var r = new Raster(size, size);
        var c = new Vector2(size / 2f);
        r.Layer(p => Circle(p, c, size * 0.46f), p => Vertical(p, size, new Color(0.09f, 0.13f, 0.23f, 0.7f), new Color(0.03f, 0.05f, 0.10f, 0.78f)));
        r.Layer(p => Ring(p, c, size * 0.44f, 2f), new Color(1, 1, 1, 0.3f));
        // The direction is -1 for left and 1 for right and mirrors all three points. For the right
        // arrow the tip is at (112, 80) and the upper end at (70.4, 44.8).
        var tip = c + new Vector2(direction * size * 0.2f, 0);
        var upper = c + new Vector2(-direction * size * 0.06f, -size * 0.22f);
        var lower = c + new Vector2(-direction * size * 0.06f, size * 0.22f);
        // Both strokes meet at the tip, and taking the minimum blends that overlap once instead of
        // twice.
        r.Layer(p => MathF.Min(Segment(p, upper, tip, 9f), Segment(p, lower, tip, 9f)), Color.Hex("#F3F6FB"));
        return r.ToPicture(name);
    }

    private static Picture MakeKnob(string name, Color top, Color bottom)
    {
        const int size = 96;
        var r = new Raster(size, size);
        var c = new Vector2(size / 2f);
        // The shadow reaches 42.2 + 3 = 45.2 pixels below the centre, inside the 48 available, so
        // it is not cut off.
        r.Layer(p => Circle(p, c + new Vector2(0, 3), size * 0.44f), new Color(0, 0, 0, 0.4f));
        r.Layer(p => Circle(p, c, size * 0.42f), p => Vertical(p, size, top, bottom));
        // A pale spot up and to the left of the centre, over the coloured disc, makes the knob
        // look domed.
        r.Layer(p => Circle(p, c - new Vector2(size * 0.1f, size * 0.14f), size * 0.14f), new Color(1, 1, 1, 0.35f));
        r.Layer(p => Ring(p, c, size * 0.42f, 1.5f), new Color(1, 1, 1, 0.45f));
        return r.ToPicture(name);
    }
}
