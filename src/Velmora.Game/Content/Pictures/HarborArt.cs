/*
 * Draws two views of a truck reversing on a harbour dock: Scene from the side and TopDown from
 * above. Both paint back to front, so later fills cover earlier ones and the order of calls is
 * part of the picture. A HarborPalette supplies the colours and a HarborLayout the pixel positions
 * for Scene, while TopDown derives its positions from the canvas size. The truck, crane and wheel
 * are drawn in local units with y growing downward, so heights are negative, and the canvas's
 * current Transform maps them to pixels. That Transform is shared state: helpers either set it or
 * draw in whatever the caller left.
 */
using System.Numerics;
using Velmora.Platform.Core;
using static Velmora.Game.Content.Pictures.ArtKit;

namespace Velmora.Game.Content.Pictures;

/// <summary>Colours of one look of the truck-docking game's art.</summary>
internal sealed record HarborPalette(
    Color SkyTop, Color SkyMid, Color SkyHorizon, Color Sun, Color SunGlow, Color SeaFar, Color SeaNear, Color SeaGlint,
    Color Crane, Color CraneShade, Color DockTop, Color DockBottom, Color Cab, Color CabStripe, Color Container,
    Color Cloud, Color Haze, bool Sunset)
{
    /// <summary>
    /// The arguments are matched by position to seventeen Color parameters and one flag, so
    /// swapping two colours still compiles and only shows in the picture.
    /// </summary>
    public static readonly HarborPalette Day = new(
        Hex("#2F9BEA"), Hex("#6FC6F5"), Hex("#D8F3FF"), Hex("#FFFBE6"), Hex("#FFF3B0"), Hex("#0E6FB8"), Hex("#1FA9D6"),
        Hex("#E6FBFF"), Hex("#FFB300"), Hex("#E08600"), Hex("#C9D3DA"), Hex("#8C9BA6"), Hex("#E53935"), Hex("#FFFFFF"),
        Hex("#1565D8"), Hex("#FFFFFF"), Hex("#BFE9FF"), false);

    /// <summary>
    /// Sunset = true changes more than these colours: it selects streak clouds instead of puffs and
    /// other fixed colours for the ship, the crane's load, the hazard strip, the chevrons and the
    /// ground in TopDown.
    /// </summary>
    public static readonly HarborPalette Dusk = new(
        Hex("#2A1B5C"), Hex("#B8407A"), Hex("#FFB15C"), Hex("#FFE9A8"), Hex("#FF9A4A"), Hex("#3A2767"), Hex("#8D3D6E"),
        Hex("#FFC27A"), Hex("#33204A"), Hex("#22142F"), Hex("#6B5576"), Hex("#3A2B46"), Hex("#10B3A3"), Hex("#FFD54A"),
        Hex("#F2A81D"), Hex("#FFC9A0"), Hex("#FF9E7A"), true);
}

/// <summary>Where things go in one harbour picture (pixels).</summary>
internal sealed record HarborLayout(
    float Width, float Height, float HorizonY, float DockY, Vector2 Sun, float SunRadius, float TruckX, float TruckScale,
    float[] Cranes, float CraneScale, bool Ship, bool Chevrons, uint Seed, bool CalmTopLeft = false);

/// <summary>The truck-docking game: a cab-over truck with a container trailer backing up on a harbour dock.</summary>
internal static class HarborArt
{
    /// <summary>
    /// Paints sky, sun, clouds, sea, ship, cranes, dock, arrows and truck in that order, then grain
    /// over everything. Layout positions are given unmirrored; the mirror is applied only through
    /// the transform.
    /// </summary>
    public static void Scene(PictureCanvas c, HarborPalette pal, HarborLayout l, bool mirror = false)
    {
        // Flips x and then shifts by the width, so x becomes Width - x: in a 1000-wide picture,
        // 200 lands at 800. Local transforms are multiplied on the left of baseM so that the
        // mirror is applied last.
        var baseM = mirror ? Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(l.Width, 0) : Matrix3x2.Identity;
        c.Transform = baseM;
        var w = l.Width;
        var h = l.Height;
        c.FillRect(0, 0, w, l.DockY + 1, Paint.Vertical(0, l.HorizonY,
            S(0, pal.SkyTop), S(0.55f, pal.SkyMid), S(1, pal.SkyHorizon)));
        // Sun and its halo.
        var halo = l.SunRadius * 5f;
        // The height is cut so the glow ends at the horizon. With the sun at y 100, a halo of 100
        // and the horizon at 150, the box starts at 0 and is 150 high instead of 200.
        c.FillRect(l.Sun.X - halo, l.Sun.Y - halo, halo * 2, MathF.Min(halo * 2, l.HorizonY - l.Sun.Y + halo),
            Paint.Glow(l.Sun, new Vector2(halo), pal.SunGlow.WithAlpha(0.55f)));
        c.FillCircle(l.Sun.X, l.Sun.Y, l.SunRadius, Paint.Radial(l.Sun, l.SunRadius, pal.Sun, Tint(pal.SunGlow, 0.4f)));
        // ArtRandom is a struct, so it goes to both helpers by ref; passed by value, Glints would
        // start again from the numbers Clouds had already used. A changed number of draws in
        // Clouds therefore also moves the glints.
        var rnd = new ArtRandom(l.Seed);
        Clouds(c, pal, l, ref rnd);
        // Sea.
        c.FillRect(0, l.HorizonY, w, l.DockY - l.HorizonY + 1, Paint.Vertical(l.HorizonY, l.DockY, pal.SeaFar, pal.SeaNear));
        // A thin translucent band across the join softens the hard edge between sky and sea.
        c.FillRect(0, l.HorizonY - 1, w, 2.5f, pal.Haze, opacity: 0.6f);
        Glints(c, pal, l, ref rnd);
        if (l.Ship) Ship(c, pal, l.Width * 0.2f, l.HorizonY, l.Height / 720f * 1.4f);
        foreach (var x in l.Cranes) Crane(c, pal, baseM, x, l.DockY, l.CraneScale);
        // Crane leaves its own local transform on the canvas, so the scene's must be restored
        // before the dock is drawn in picture coordinates.
        c.Transform = baseM;
        Dock(c, pal, l);
        if (l.Chevrons) Chevrons(c, pal, baseM, l);
        // The truck's y = 0 is its wheel line, placed 62% of the way down the dock: with DockY 520
        // and a height of 720 that is y 644. Chevrons repeats this formula, so change both
        // together.
        c.Transform = Place(l.TruckX, l.DockY + (h - l.DockY) * 0.62f, l.TruckScale) * baseM;
        Truck(c, pal);
        // The grain comes last, with the mirror and the truck's scaling removed, so it is laid
        // over the finished picture in plain canvas coordinates.
        c.Transform = Matrix3x2.Identity;
        c.Grain(0.012f, (int)l.Seed);
    }

    private static void Clouds(PictureCanvas c, HarborPalette pal, HarborLayout l, ref ArtRandom rnd)
    {
        // The count grows with the width, with at least two clouds for narrow pictures: 1280
        // pixels give 4 + 2 = 6.
        var count = (int)(l.Width / 260) + 2;
        for (var i = 0; i < count; i++)
        {
            // Each cloud's centre stays within its own equal slice of the width, between 10% and
            // 70% of it, so the centres cannot bunch together. Every cloud takes three random
            // draws whichever style is used, so both palettes leave the same sequence for Glints.
            var cx = l.Width * (i + rnd.Range(0.1f, 0.7f)) / count;
            var cy = l.HorizonY * rnd.Range(0.2f, 0.6f);
            // Keep the close button's corner plain sky.
            if (l.CalmTopLeft && cx < l.Width * 0.55f) cy = MathF.Max(cy, l.HorizonY * 0.72f);
            // The cloud's unit length scales with picture height: 9.8 to 16.8 pixels at a height
            // of 256.
            var s = l.Height / 256f * rnd.Range(0.7f, 1.2f) * 14;
            var shape = new Shape();
            if (pal.Sunset)
            {
                // Long thin streaks lit from below.
                shape.Add(Shape.RoundedRect(cx - s * 5, cy, s * 10, s * 0.9f, s * 0.45f));
                shape.Add(Shape.RoundedRect(cx - s * 2.5f, cy - s * 0.6f, s * 6, s * 0.8f, s * 0.4f));
                c.Fill(shape, Paint.Vertical(cy - s, cy + s, Shade(pal.Cloud, 0.75f), pal.Cloud), opacity: 0.55f);
                continue;
            }
            // The bar and the two outer puffs share a base at cy + 1.4s, while the middle puff
            // rises to cy - 1.7s. The gradient runs from cy - 1.8s to cy + 1.4s, so one
            // light-to-shaded sweep covers the whole cloud.
            shape.Add(Shape.RoundedRect(cx - s * 3, cy, s * 6, s * 1.4f, s * 0.7f));
            shape.Add(Shape.Circle(cx - s * 1.2f, cy + s * 0.2f, s * 1.2f));
            shape.Add(Shape.Circle(cx + s * 0.5f, cy - s * 0.1f, s * 1.6f));
            shape.Add(Shape.Circle(cx + s * 2f, cy + s * 0.5f, s * 0.9f));
            c.Fill(shape, Paint.Vertical(cy - s * 1.8f, cy + s * 1.4f, pal.Cloud, Mix(pal.Cloud, pal.SkyMid, 0.35f)), opacity: 0.9f);
        }
    }

    private static void Glints(PictureCanvas c, HarborPalette pal, HarborLayout l, ref ArtRandom rnd)
    {
        var depth = l.DockY - l.HorizonY;
        // One row for each five pixels of water; with less than five pixels between horizon and
        // dock there are none, and the division below is never reached.
        var rows = (int)(depth / 5);
        for (var i = 0; i < rows; i++)
        {
            var t = (i + 0.5f) / rows;
            // Squaring t packs the rows together near the horizon and spreads them toward the
            // dock, which gives depth. Over 100 pixels of water the first of 20 rows lies 0.06
            // pixels below the horizon and the last about 95.
            var y = l.HorizonY + depth * t * t;
            var near = MathF.Max(1, l.Height / 256f * (0.6f + 2.4f * t));
            // Under the sun the glints gather into a column of light.
            var sunCol = l.Sun.X + rnd.Range(-1, 1) * l.SunRadius * (1.2f + t * 2.5f);
            // Length and thickness both follow near, so glints grow toward the viewer; near is at
            // least one pixel, which keeps them from vanishing in small pictures.
            var len = near * rnd.Range(6, 16);
            c.FillRect(sunCol - len / 2, y, len, near * 0.6f, pal.SeaGlint, opacity: 0.75f * (1 - t * 0.4f));
            for (var k = 0; k < 2; k++)
            {
                var x = rnd.Range(0, l.Width);
                var len2 = near * rnd.Range(4, 10);
                c.FillRect(x, y, len2, near * 0.45f, pal.SeaGlint, opacity: 0.25f);
            }
        }
    }

    private static void Ship(PictureCanvas c, HarborPalette pal, float x, float horizon, float s)
    {
        var hull = pal.Sunset ? Shade(pal.SeaFar, 0.55f) : Hex("#264A6E");
        // The deck is six units above the horizon and the hull ends one pixel below it, so no gap
        // shows at the waterline.
        c.Fill(Shape.Polygon(new(x, horizon - 6 * s), new(x + 90 * s, horizon - 6 * s), new(x + 84 * s, horizon + 1), new(x + 5 * s, horizon + 1)), hull);
        Color[] boxes = pal.Sunset ? [Hex("#7A3D6A"), Hex("#9A4E62"), Hex("#5C356C")] : [Hex("#E8504A"), Hex("#F0A531"), Hex("#3C8DDB"), Hex("#5BBF6A")];
        // The inner limit makes stacks of 1, 2, 3, 1, 2, 3 and so on, because i * 7 % 3 equals i %
        // 3. Adding i and j for the colour keeps boxes that are side by side or on top of each
        // other different.
        for (var i = 0; i < 9; i++)
            for (var j = 0; j < 1 + (i * 7 % 3); j++)
                c.FillRect(x + (8 + i * 8) * s, horizon - (10 + j * 4) * s, 7.2f * s, 3.6f * s, boxes[(i + j) % boxes.Length]);
        // The bridge is drawn after the boxes because the last column ends at 79.2 units and would
        // otherwise overlap its left edge at 78.
        c.FillRect(x + 78 * s, horizon - 18 * s, 7 * s, 12 * s, hull);
    }

    /// <summary>A ship-to-shore crane standing on the dock, its boom reaching out over the water (to the left).</summary>
    private static void Crane(PictureCanvas c, HarborPalette pal, Matrix3x2 baseM, float x, float ground, float s)
    {
        // The origin is the crane's foot on the dock: the legs rise to -170, the boom spans x -190
        // to 100 and the lamp tops out near -255.
        c.Transform = Place(x, ground, s) * baseM;
        var body = pal.Crane;
        var shade = pal.CraneShade;
        // Legs and portal.
        c.Fill(Shape.Rect(-40, -170, 9, 170), shade);
        c.Fill(Shape.Rect(34, -170, 9, 170), body);
        c.Fill(Shape.Rect(-44, -176, 90, 12), body);
        c.Fill(Shape.Rect(-40, -96, 82, 7), shade);
        c.Fill(Shape.Line(new(-36, -166), new(38, -96), 4), shade);
        c.Fill(Shape.Line(new(38, -166), new(-36, -96), 4), shade);
        // Boom over the water and back stay.
        c.Fill(Shape.Rect(-190, -196, 290, 10), body);
        c.Fill(Shape.Rect(-190, -188, 290, 3), shade);
        c.Fill(Shape.Polygon(new(-14, -196), new(6, -196), new(0, -250), new(-8, -250)), body);
        c.Fill(Shape.Line(new(-4, -248), new(-170, -194), 3), shade);
        c.Fill(Shape.Line(new(-4, -248), new(90, -194), 3), shade);
        c.Fill(Shape.Line(new(-4, -248), new(-80, -194), 2.5f), shade);
        // Machinery house and trolley with a box on the hoist.
        c.Fill(Shape.RoundedRect(8, -216, 40, 20, 3), Tint(body, 0.25f));
        c.Fill(Shape.Rect(-110, -186, 22, 10), shade);
        // The two ropes start under the trolley and end at -136, exactly the top of the hanging
        // box; move these together.
        c.Fill(Shape.Rect(-101, -176, 1.5f, 40), shade);
        c.Fill(Shape.Rect(-97, -176, 1.5f, 40), shade);
        var box = pal.Sunset ? Hex("#4A2D58") : Hex("#2BAE66");
        c.Fill(Shape.Rect(-124, -136, 50, 20), box);
        for (var i = 0; i < 6; i++) c.Fill(Shape.Rect(-120 + i * 8, -134, 3, 16), Shade(box, 0.8f));
        // Warning lamp.
        c.Fill(Shape.Circle(0, -252, 3), Hex("#FF4040"));
        // Blurred and blended with Add, the shadow call brightens what lies around the lamp, so it
        // works as a red glow.
        c.Shadow(Shape.Circle(0, -252, 3), Hex("#FF4040").WithAlpha(0.8f), 8 * s, mode: BlendMode.Add);
    }

    private static void Dock(PictureCanvas c, HarborPalette pal, HarborLayout l)
    {
        var w = l.Width;
        var h = l.Height;
        // Dock details are sized in 256ths of the picture's height, so they keep their proportions
        // at other resolutions.
        var u = h / 256f;
        c.FillRect(0, l.DockY, w, h - l.DockY, Paint.Vertical(l.DockY, h, pal.DockTop, pal.DockBottom));
        // Quay edge with a hazard strip.
        c.FillRect(0, l.DockY, w, 3 * u, Shade(pal.DockTop, 0.72f));
        var stripeY = l.DockY + 3 * u;
        c.FillRect(0, stripeY, w, 3 * u, pal.Sunset ? Hex("#C99A2E") : Hex("#F9C623"));
        // Each dark bar is 5u wide and leans 4u to the right; a step of 12u leaves 7u of yellow
        // between bars.
        for (float x = -10 * u; x < w; x += 12 * u)
            c.Fill(Shape.Polygon(new(x, stripeY + 3 * u), new(x + 4 * u, stripeY), new(x + 9 * u, stripeY), new(x + 5 * u, stripeY + 3 * u)),
                Hex("#2A2A2A"), opacity: 0.85f);
        // Concrete slabs.
        for (float x = 0; x < w; x += 64 * u)
            c.FillRect(x, l.DockY + 6 * u, 1.2f * u, h - l.DockY, Shade(pal.DockBottom, 0.85f), opacity: 0.5f);
        // Bollards.
        for (float x = 30 * u; x < w; x += 120 * u)
        {
            // The post reaches from 5u above the quay edge to 3u below it, so it appears to stand
            // on the edge strip; the cap overhangs it by 1.5u on each side.
            c.FillRoundedRect(x, l.DockY - 5 * u, 7 * u, 8 * u, 2 * u, Hex("#2C2F36"));
            c.FillRoundedRect(x - 1.5f * u, l.DockY - 6 * u, 10 * u, 3 * u, 1.5f * u, Hex("#3F444D"));
        }
    }

    /// <summary>Glowing reverse arrows on the ground behind the trailer: the truck is backing up.</summary>
    private static void Chevrons(PictureCanvas c, HarborPalette pal, Matrix3x2 baseM, HarborLayout l)
    {
        var y = l.DockY + (l.Height - l.DockY) * 0.62f + 10 * l.TruckScale;
        var s = l.TruckScale;
        var col = pal.Sunset ? Hex("#FFD54A") : Hex("#F5A800");
        for (var i = 0; i < 3; i++)
        {
            // TruckX is the trailer's rear, so the tips lie 28, 54 and 80 truck units behind it.
            // With TruckX 400 and scale 2 they fall at x 344, 292 and 240, and the opacity drops
            // from 0.9 to 0.65 to 0.4.
            var x = l.TruckX - (28 + i * 26) * s;
            c.Transform = baseM;
            var chevron = Shape.Polygon(new(x, y), new(x + 12 * s, y - 9 * s), new(x + 20 * s, y - 9 * s),
                new(x + 8 * s, y), new(x + 20 * s, y + 9 * s), new(x + 12 * s, y + 9 * s));
            c.Fill(chevron, col, opacity: 0.9f - i * 0.25f);
        }
    }

    /// <summary>The truck in side view, facing right, wheels on y = 0, about 330 by 175 units.</summary>
    public static void Truck(PictureCanvas c, HarborPalette pal)
    {
        var cab = pal.Cab;
        var box = pal.Container;
        var dark = Hex("#23252B");
        // The truck is drawn in the transform the caller has set, and x = 0 is the trailer's rear.
        // The ground shadow comes first so that all the bodywork covers it.
        c.Shadow(Shape.RoundedRect(-6, -8, 340, 14, 7), new Color(0, 0, 0, 0.55f), 10);
        // Chassis rails.
        c.Fill(Shape.Rect(8, -48, 300, 14), dark);
        // Container trailer.
        c.Fill(Shape.Rect(0, -160, 230, 108), Paint.Vertical(-160, -52, S(0, Tint(box, 0.18f)), S(0.6f, box), S(1, Shade(box, 0.72f))));
        // A light strip with a narrow dark one right beside it reads as a raised rib. The loop
        // makes 20 pairs, the last starting at 219 and ending at 225.1, inside the 230-unit box.
        for (var x = 10f; x < 222; x += 11)
        {
            c.Fill(Shape.Rect(x, -150, 4.5f, 88), Tint(box, 0.3f), opacity: 0.35f);
            c.Fill(Shape.Rect(x + 4.5f, -150, 1.6f, 88), Shade(box, 0.6f), opacity: 0.45f);
        }
        c.Fill(Shape.Rect(0, -160, 230, 9), Shade(box, 0.75f));
        c.Fill(Shape.Rect(0, -61, 230, 9), Shade(box, 0.68f));
        c.Fill(Shape.Rect(0, -160, 230, 3), Tint(box, 0.45f));
        // Rear doors with locking bars.
        c.Fill(Shape.Rect(0, -151, 12, 90), Shade(box, 0.85f));
        c.Fill(Shape.Rect(3, -151, 2, 90), Shade(box, 0.55f));
        c.Fill(Shape.Rect(8, -151, 2, 90), Shade(box, 0.55f));
        // The offsets 224 and -58 put the 6-unit corner blocks flush with the box's right and
        // bottom edges, at 230 and -52.
        foreach (var (cx, cy) in new[] { (0f, -160f), (224f, -160f), (0f, -58f), (224f, -58f) })
            c.Fill(Shape.Rect(cx, cy, 6, 6), Shade(box, 0.45f));
        // Company mark: a white disc with a wave.
        c.Fill(Shape.Circle(118, -106, 27), new Color(1, 1, 1, 0.92f));
        var wave = new Shape().MoveTo(96, -100).QuadTo(107, -114, 118, -102).QuadTo(129, -90, 140, -104).LineTo(140, -92)
            .QuadTo(129, -78, 118, -90).QuadTo(107, -102, 96, -88).Close();
        // The wave and the peak use the container's own colour, so they look cut out of the white
        // disc.
        c.Fill(wave, box);
        c.Fill(Shape.Polygon(new(104, -116), new(118, -128), new(132, -116)), box);
        // Rear guard, landing legs, mud flaps.
        c.Fill(Shape.Rect(-3, -46, 16, 9), Hex("#D32F2F"));
        c.Fill(Shape.Rect(3, -46, 4, 9), Color.White);
        c.Fill(Shape.Rect(178, -52, 6, 30), Shade(dark, 1.6f));
        c.Fill(Shape.Rect(172, -24, 18, 4), Shade(dark, 1.6f));
        c.Fill(Shape.Rect(104, -40, 5, 26), dark);
        // Exhaust stack behind the cab.
        c.Fill(Shape.RoundedRect(234, -168, 6, 128, 2), Paint.Linear(new(234, 0), new(240, 0), Hex("#F5F7FA"), Hex("#8A96A3")));
        // Cab: body with roof fairing.
        var cabShape = new Shape().MoveTo(242, -40).LineTo(242, -132).QuadTo(242, -160, 262, -162).LineTo(270, -162)
            .QuadTo(300, -160, 308, -140).LineTo(316, -132).QuadTo(324, -130, 324, -120).LineTo(324, -40).Close();
        // The shadow is shifted left and drawn before the cab, so only its fringe shows, on the
        // exhaust and the gap behind the cab.
        c.Shadow(cabShape, new Color(0, 0, 0, 0.3f), 6, new Vector2(-3, 0));
        c.Fill(cabShape, Paint.Vertical(-162, -40, S(0, Tint(cab, 0.22f)), S(0.45f, cab), S(1, Shade(cab, 0.7f))));
        // Front face strip gives the box some depth.
        c.Fill(Shape.Rect(318, -124, 6, 84), Shade(cab, 0.72f));
        // Window.
        var window = Shape.Polygon(new(262, -126), new(304, -126), new(316, -114), new(316, -94), new(262, -94));
        c.Fill(window, Paint.Linear(new(262, -126), new(300, -90), Hex("#1D2B3A"), Hex("#51718F")));
        c.Fill(Shape.Polygon(new(278, -126), new(292, -126), new(276, -94), new(262, -94)), new Color(1, 1, 1, 0.22f));
        c.Fill(Shape.Polygon(new(298, -126), new(303, -126), new(288, -94), new(283, -94)), new Color(1, 1, 1, 0.14f));
        // Stripe, door seam, handle, step.
        c.Fill(Shape.Rect(242, -80, 82, 8), pal.CabStripe);
        c.Fill(Shape.Rect(242, -70, 82, 3), pal.CabStripe, opacity: 0.6f);
        // EvenOdd keeps just the 1.5-unit ring between the frame's two rectangles, so the window
        // painted before it stays visible inside the door.
        c.Fill(Frame(257, -130, 60, 82, 5, 1.5f), Shade(cab, 0.6f), FillRule.EvenOdd);
        c.Fill(Shape.RoundedRect(264, -88, 12, 3.5f, 1.5f), Shade(cab, 0.55f));
        c.Fill(Shape.RoundedRect(262, -48, 26, 5, 2), dark);
        // Grille, lamp, bumper, mirror.
        for (var y = -66f; y < -48; y += 5) c.Fill(Shape.Rect(319, y, 5, 2.4f), dark, opacity: 0.7f);
        c.Fill(Shape.RoundedRect(314, -60, 12, 9, 3), Hex("#FFF6CF"));
        c.Shadow(Shape.Circle(322, -55, 5), Hex("#FFE9A0").WithAlpha(0.9f), 12, mode: BlendMode.Add);
        c.Fill(Shape.RoundedRect(298, -46, 32, 12, 4), Paint.Vertical(-46, -34, Hex("#5A606B"), Hex("#2A2D33")));
        c.Fill(Shape.Line(new(322, -120), new(334, -126), 2.5f), dark);
        c.Fill(Shape.RoundedRect(331, -138, 6, 24, 2.5f), dark);
        // Fuel tank.
        c.Fill(Shape.RoundedRect(242, -46, 22, 14, 5), Paint.Vertical(-46, -32, Hex("#F0F3F6"), Hex("#8C98A4")));
        // Wheel arches and wheels.
        c.Fill(Shape.Circle(290, -20, 24), dark);
        foreach (var x in new[] { 38f, 82f, 212f, 290f }) Wheel(c, x, -20, 20);
    }

    /// <summary>The dock seen from straight above: the truck reversing into a marked bay beside container stacks.</summary>
    public static void TopDown(PictureCanvas c, HarborPalette pal, float size, uint seed)
    {
        // All positions are laid out on a 192-unit square and multiplied by u, so a 384-pixel
        // picture uses u = 2.
        var u = size / 192f;
        c.Transform = Matrix3x2.Identity;
        var ground = pal.Sunset ? Hex("#5B4A6B") : Hex("#C3CCD3");
        c.FillAll(Paint.Linear(new(0, 0), new(size, size), Tint(ground, 0.1f), Shade(ground, 0.85f)));
        // Water along the top edge, the quay with its hazard strip.
        var quay = 46 * u;
        c.FillRect(0, 0, size, quay, Paint.Vertical(0, quay, pal.SeaFar, pal.SeaNear));
        var rnd = new ArtRandom(seed);
        for (var i = 0; i < 18; i++)
        {
            var x = rnd.Range(-10, size);
            var y = rnd.Range(4, quay - 8 * u);
            c.Fill(Shape.Line(new(x, y), new(x + rnd.Range(8, 18) * u, y), 1.4f * u), pal.SeaGlint, opacity: 0.45f);
        }
        c.FillRect(0, quay, size, 4 * u, Shade(ground, 0.7f));
        c.FillRect(0, quay + 4 * u, size, 4 * u, pal.Sunset ? Hex("#C99A2E") : Hex("#F9C623"));
        for (float x = -8 * u; x < size; x += 10 * u)
            c.Fill(Shape.Polygon(new(x, quay + 8 * u), new(x + 4 * u, quay + 4 * u), new(x + 8 * u, quay + 4 * u), new(x + 4 * u, quay + 8 * u)),
                Hex("#2A2A2A"), opacity: 0.85f);
        // Container stacks along the bottom, seen from above with their roof ribs.
        Color[] boxes = pal.Sunset
            ? [Hex("#F2A81D"), Hex("#10B3A3"), Hex("#C2457A"), Hex("#7E57C2")]
            : [Hex("#E53935"), Hex("#1565D8"), Hex("#2BAE66"), Hex("#FFB300")];
        for (var j = 0; j < 2; j++)
            for (var i = 0; i < 3; i++)
            {
                // The second row is shifted left by 25u, half the 50u pitch, like brickwork. Boxes
                // at the right run past the picture's edge, so the stacks seem to continue.
                var bx = 84 * u + i * 50 * u - j * 25 * u;
                var by = 150 * u + j * 22 * u;
                // Offsetting the second row by two colours gives 0, 1, 2 above 2, 3, 0, so no box
                // shares a colour with one it borders.
                var col = boxes[(i + j * 2) % boxes.Length];
                var box = Shape.Rect(bx, by, 46 * u, 19 * u);
                c.Shadow(box, new Color(0, 0, 0, 0.35f), 4 * u, new Vector2(3 * u, 3 * u));
                c.Fill(box, Paint.Linear(new(bx, by), new(bx + 46 * u, by + 19 * u), Tint(col, 0.15f), Shade(col, 0.8f)));
                for (var k = 1; k < 9; k++) c.FillRect(bx + k * 5 * u, by + 1.5f * u, 1.1f * u, 16 * u, Shade(col, 0.7f), 0.7f);
            }
        // The target bay behind the trailer, drawn in the truck's frame; the truck is a little off its line.
        var truckM = Matrix3x2.CreateRotation(-0.3f) * Matrix3x2.CreateTranslation(112, 104) * Matrix3x2.CreateScale(u);
        c.Transform = Matrix3x2.CreateScale(0.5f) * truckM;
        var lineCol = pal.Sunset ? Hex("#FFD54A") : Hex("#FFFFFF");
        // Two side lines and one at the far left form a bay that is open on the right, toward the
        // truck.
        c.Fill(Shape.Rect(-250, -56, 136, 7).Add(Shape.Rect(-250, 49, 136, 7)).Add(Shape.Rect(-257, -56, 7, 112)), lineCol);
        var target = Frame(-244, -44, 126, 88, 8, 5);
        // The glow needs the same EvenOdd rule as the fill below, so that it follows the ring and
        // not a solid rectangle.
        c.Shadow(target, Hex("#4CFF7A").WithAlpha(0.9f), 14, mode: BlendMode.Add, rule: FillRule.EvenOdd);
        c.Fill(target, Hex("#8CFFA8"), FillRule.EvenOdd);
        // The extra turn of about 4 degrees and the shift happen inside the bay's frame, so the
        // truck sits askew to the bay. Its tail reaches just past the target's right edge, which
        // is why it is drawn after the markings.
        c.Transform = Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateRotation(0.07f) * Matrix3x2.CreateTranslation(6, -4) * truckM;
        TruckFromAbove(c, pal);
        c.Transform = Matrix3x2.Identity;
        c.Grain(0.015f, (int)seed);
    }

    /// <summary>The truck from above, facing +x: trailer from x = -150 to 70, cab to 132, 72 units wide.</summary>
    public static void TruckFromAbove(PictureCanvas c, HarborPalette pal)
    {
        var box = pal.Container;
        c.Shadow(Shape.RoundedRect(-150, -36, 284, 72, 8), new Color(0, 0, 0, 0.45f), 10, new Vector2(8, 8));
        c.Fill(Shape.Rect(-150, -36, 220, 72), Paint.Linear(new(0, -36), new(0, 36), Tint(box, 0.2f), Shade(box, 0.75f)));
        for (var x = -144f; x < 66; x += 9)
            c.Fill(Shape.Rect(x, -32, 3, 64), Shade(box, 0.7f), opacity: 0.6f);
        c.Fill(Frame(-150, -36, 220, 72, 2, 3), Shade(box, 0.6f), FillRule.EvenOdd);
        // This dark coupling spans x 68 to 80, bridging the gap between the trailer's end at 70
        // and the cab's start at 78.
        c.Fill(Shape.Rect(68, -10, 12, 20), Hex("#23252B"));
        var cab = pal.Cab;
        var cabShape = Shape.RoundedRect(78, -37, 54, 74, 6, 14, 14, 6);
        c.Fill(cabShape, Paint.Linear(new(0, -37), new(0, 37), Tint(cab, 0.25f), Shade(cab, 0.75f)));
        c.Fill(Shape.RoundedRect(84, -30, 30, 60, 8), Tint(cab, 0.15f));
        c.Fill(Shape.Rect(84, -3, 30, 6), pal.CabStripe, opacity: 0.9f);
        c.Fill(Shape.RoundedRect(122, -32, 8, 64, 3), Hex("#1D2B3A"));
        // The mirrors start one unit outside the cab's sides: they cover 38 to 46 on either side,
        // while the cab ends at 37.
        foreach (var side in new[] { -1f, 1f })
            c.Fill(Shape.RoundedRect(118, side * 42 - 4, 8, 8, 2), Hex("#23252B"));
    }

    public static void Wheel(PictureCanvas c, float x, float y, float r)
    {
        c.Fill(Shape.Circle(x, y, r), Hex("#17181C"));
        // A corner radius of half the side turns the rounded square into a circle, so the frame
        // becomes a thin ring on the tyre. With r = 20 its outer radius is 16.4 and its thickness
        // 1.6.
        c.Fill(Frame(x - r * 0.82f, y - r * 0.82f, r * 1.64f, r * 1.64f, r * 0.82f, r * 0.08f), Hex("#34363D"), FillRule.EvenOdd);
        c.Fill(Shape.Circle(x, y, r * 0.55f), Paint.Linear(new(x, y - r * 0.55f), new(x, y + r * 0.55f), Hex("#E3E8EC"), Hex("#6C7883")));
        c.Fill(Shape.Circle(x, y, r * 0.22f), Hex("#3B4048"));
        for (var i = 0; i < 5; i++)
        {
            // Five bolts sit 72 degrees apart, and subtracting a quarter turn puts the first at
            // the top. At 0.36r they lie between the hub cap's edge at 0.22r and the rim's at
            // 0.55r.
            var a = i * MathF.Tau / 5 - MathF.PI / 2;
            c.Fill(Shape.Circle(x + MathF.Cos(a) * r * 0.36f, y + MathF.Sin(a) * r * 0.36f, r * 0.06f), Hex("#4A505A"));
        }
    }
}
