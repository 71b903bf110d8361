/*
 * Paints the five mode cards, each by one public method that covers the whole canvas from back to
 * front. MenuArt.RenderModeCard creates the canvas, picks the method and flushes the result.
 * Classic and Snow let LotArt.Scene paint the lot and then add to it in plain picture pixels;
 * Modern, Mission and TimeAttack build their scenes directly, the first two with a car from
 * RooftopArt set in place through the canvas transform. The class holds only constants, and each
 * method seeds its own generator, which matters because MenuArt runs the five in parallel.
 */
using System.Numerics;
using Velmora.Platform.Core;
using static Velmora.Game.Content.Pictures.ArtKit;

namespace Velmora.Game.Content.Pictures;

/// <summary>The five mode-card illustrations, 360x220 each.</summary>
internal static class ModeCards
{
    /// <summary>
    /// Many positions below are plain pixel numbers chosen for 360x220, so changing the card size
    /// alone would not move them along.
    /// </summary>
    private const float W = MenuArt.CardWidth;
    private const float H = MenuArt.CardHeight;

    public static void Classic(PictureCanvas c)
    {
        LotArt.Scene(c, LotPalette.Day, W, H, 48, 101, rows: 3, emptyChance: 0.45f, afterCars: (cv, v) =>
        {
            // A gate of cones in the foreground, in front of the first row.
            var z = v.DepthAt(H) + 0.9f;
            // The cones stand 0.9 m past the bottom edge, short of the first row at 1.5 m. The
            // inner pair leaves 9.6 m open, about 171 pixels on the card.
            foreach (var x in new[] { -7.5f, -4.8f, 4.8f, 7.5f })
                Cone(cv, v, x, z, 1.5f);
        });
        c.Transform = Matrix3x2.Identity;
        // Trees along the far edge of the lot.
        var rnd = new ArtRandom(101);
        // The step is drawn anew each time, so the spacing is uneven. Starting and ending 10
        // pixels outside lets crowns be cut by both edges instead of leaving gaps there.
        for (var x = -10f; x < W + 10; x += rnd.Range(14, 24))
        {
            var r = rnd.Range(7, 12);
            c.FillRect(x - 1, 40, 2, 8, Hex("#5D4037"));
            // The crown's centre sits 0.6 r above the trunk top, so its lower part overlaps the
            // trunk: r = 10 gives a centre at 34 and a lower edge at 44, with the trunk starting
            // at 40.
            c.FillCircle(x, 40 - r * 0.6f, r, Paint.Radial(new Vector2(x - r * 0.3f, 40 - r), r * 1.4f, Hex("#7CCB5A"), Hex("#2E7D32")));
        }
        c.FillRect(0, 0, W, 40, Paint.Glow(new Vector2(300, 10), new Vector2(90), new Color(1, 0.98f, 0.8f, 0.7f)));
        c.Grain(0.01f, 1);
    }

    /// <summary>
    /// Only the foot is projected; the rest is a flat upright drawing in fractions of s, the pixels
    /// that size covers at that depth. The cone is 0.75 of size tall.
    /// </summary>
    private static void Cone(PictureCanvas c, LotView v, float x, float z, float size)
    {
        var foot = v.Project(x, z);
        var s = v.Focal(size, z);
        c.FillEllipse(foot.X + s * 0.1f, foot.Y, s * 0.42f, s * 0.16f, new Color(0, 0, 0, 0.35f));
        c.Fill(Shape.Rect(foot.X - s * 0.34f, foot.Y - s * 0.08f, s * 0.68f, s * 0.1f), Hex("#E65100"));
        var cone = Shape.Polygon(new(foot.X - s * 0.26f, foot.Y - s * 0.06f), new(foot.X - s * 0.05f, foot.Y - s * 0.75f),
            new(foot.X + s * 0.05f, foot.Y - s * 0.75f), new(foot.X + s * 0.26f, foot.Y - s * 0.06f));
        c.Fill(cone, Paint.Linear(new(foot.X - s * 0.26f, 0), new(foot.X + s * 0.26f, 0), Hex("#FF9A3C"), Hex("#E0480B")));
        // The band's half-widths of 0.17 and 0.12 stay just inside the cone, which is about 0.19
        // and 0.14 at those heights, so the white does not stick out.
        c.Fill(Shape.Polygon(new(foot.X - s * 0.17f, foot.Y - s * 0.3f), new(foot.X - s * 0.12f, foot.Y - s * 0.46f),
            new(foot.X + s * 0.12f, foot.Y - s * 0.46f), new(foot.X + s * 0.17f, foot.Y - s * 0.3f)), Color.White, opacity: 0.95f);
    }

    public static void Modern(PictureCanvas c)
    {
        // Inside a glass-walled garage: a lit ceiling, pillars, the city beyond the glass, a glossy floor.
        var horizon = 118f;
        c.FillRect(0, 0, W, horizon, Paint.Vertical(0, horizon, S(0, "#0B1A33"), S(1, "#1E4E7A")));
        var rnd = new ArtRandom(202);
        // Each building moves x on by its width plus 2, so the last may run past the right edge
        // but no gap is left there.
        for (float x = 0; x < W; )
        {
            var bw = rnd.Range(16, 40);
            var bh = rnd.Range(20, 80);
            c.FillRect(x, horizon - bh, bw, bh, Hex("#14304F"));
            for (var k = 0; k < 10; k++)
                if (rnd.Next() < 0.5f) c.FillRect(x + rnd.Range(2, bw - 4), horizon - bh + rnd.Range(3, bh - 4), 2.5f, 2.5f, Hex("#9FE3FF"), 0.7f);
            x += bw + 2;
        }
        // Glass panes with diagonal reflections.
        for (var i = 0; i < 7; i++)
        {
            var x = i * 56f - 10;
            c.Fill(Shape.Polygon(new(x + 10, 20), new(x + 26, 20), new(x + 6, horizon), new(x - 10, horizon)), new Color(1, 1, 1, 0.08f));
            c.FillRect(x + 44, 20, 4, horizon - 20, Hex("#8FA9C4"), 0.5f);
        }
        // Painted after the glass because the panes start at y = 20 and the ceiling has to cover
        // their tops down to 24.
        c.FillRect(0, 0, W, 24, Paint.Vertical(0, 24, Hex("#2A3442"), Hex("#1A212B")));
        for (var i = 0; i < 5; i++)
        {
            var lamp = Shape.RoundedRect(20 + i * 72, 8, 48, 5, 2.5f);
            c.Fill(lamp, Hex("#E8F6FF"));
            c.Shadow(lamp, new Color(0.7f, 0.9f, 1, 0.8f), 10, mode: BlendMode.Add);
        }
        // Polished floor with painted bays.
        c.FillRect(0, horizon, W, H - horizon, Paint.Vertical(horizon, H, Hex("#4A5868"), Hex("#1D242D")));
        // The bay lines aim at a point 30 pixels above the floor's far edge, so they are still
        // apart where the floor ends.
        var vp = new Vector2(W / 2, horizon - 30);
        for (var i = -6; i <= 6; i++)
        {
            var bx = W / 2 + i * 70;
            // Cuts each line off 4 pixels below the horizon by walking the right share of the way
            // from vp to its foot: (122 - 88) / (220 - 88) = 0.26. The outermost foot, at x = 600,
            // is far off the card, yet its upper end at x = 288 is in view.
            var top = vp + (new Vector2(bx, H) - vp) * ((horizon + 4 - vp.Y) / (H - vp.Y));
            c.Fill(Shape.Line(top, new Vector2(bx, H), 2.2f, false), Hex("#D9E7F2"), opacity: 0.55f);
        }
        // Pillars.
        foreach (var x in new[] { 40f, 320f })
        {
            // Pillars follow the floor and its lines so that they stand in front of both; the car
            // comes later still and may overlap them.
            c.FillRect(x - 12, 24, 24, H - 24, Paint.Linear(new(x - 12, 0), new(x + 12, 0), Hex("#C9D3DD"), Hex("#7D8A97")));
            c.FillRect(x - 12, H - 40, 24, 14, Hex("#F2C230"));
            c.FillRect(x - 12, H - 36, 24, 5, Hex("#1F1F1F"));
        }
        // Reflection of the light strip on the floor, then a car.
        c.FillRect(0, horizon, W, 40, Paint.Vertical(horizon, horizon + 40, new Color(0.8f, 0.9f, 1, 0.18f), new Color(0.8f, 0.9f, 1, 0)));
        c.Transform = Place(188, 196, 0.56f, rotation: -0.12f);
        // The with expression makes a changed copy, so the shared Neon palette keeps its own
        // colours.
        RooftopArt.Car(c, RooftopPalette.Neon with { Body = Hex("#E9EEF4"), BodyDark = Hex("#9AA6B3"), Stripe = Hex("#1E88E5"), Underglow = Hex("#4FC3F7") }, 0.1f);
        c.Transform = Matrix3x2.Identity;
        c.Grain(0.01f, 2);
    }

    public static void Mission(PictureCanvas c)
    {
        var horizon = 92f;
        c.FillRect(0, 0, W, horizon, Paint.Vertical(0, horizon, S(0, "#F7B54A"), S(1, "#FFE3A3")));
        // A tower crane and a half-built frame on the skyline.
        c.Fill(Shape.Rect(60, 14, 6, horizon - 14), Hex("#5D4037"));
        c.Fill(Shape.Rect(20, 14, 190, 5), Hex("#5D4037"));
        c.Fill(Shape.Line(new(63, 2), new(200, 16), 1.5f), Hex("#5D4037"));
        c.Fill(Shape.Line(new(63, 2), new(24, 15), 1.5f), Hex("#5D4037"));
        c.Fill(Shape.Rect(168, 19, 1.5f, 28), Hex("#5D4037"));
        c.Fill(Shape.Rect(158, 47, 22, 8), Hex("#E53935"));
        // Three storeys of 21 pixels from y = 30 end at 93, one past the horizon at 92; the earth
        // painted next covers the overhang. Even-odd filling leaves the cells open to the sky.
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 3; j++)
                c.Fill(Frame(232 + i * 28, 30 + j * 21, 28, 21, 0, 3), Hex("#6D4C41"), FillRule.EvenOdd, opacity: 0.85f);
        // Packed earth with tread marks.
        c.FillRect(0, horizon, W, H - horizon, Paint.Vertical(horizon, H, Hex("#C9A06A"), Hex("#8A6238")));
        var rnd = new ArtRandom(303);
        // Starting 4 pixels below the horizon keeps the marks, at most 3 high, out of the sky.
        for (var i = 0; i < 40; i++)
            c.FillEllipse(rnd.Range(0, W), rnd.Range(horizon + 4, H), rnd.Range(6, 18), rnd.Range(1.5f, 3), Hex("#6B4A2A"), 0.25f);
        // Concrete blocks and striped barriers lining a route.
        foreach (var (x, y, s) in new[] { (40f, 126f, 0.8f), (300f, 132f, 0.85f), (20f, 196f, 1.2f), (318f, 200f, 1.25f) })
            Barrier(c, x, y, s);
        c.Fill(Shape.RoundedRect(150, 108, 50, 22, 3), Paint.Vertical(108, 130, Hex("#CFD2D4"), Hex("#8D9296")));
        c.Fill(Shape.RoundedRect(214, 112, 40, 18, 3), Paint.Vertical(112, 130, Hex("#CFD2D4"), Hex("#8D9296")));
        c.Transform = Place(180, 178, 0.48f, rotation: -0.18f);
        // An alpha of 0 makes the underglow colour fully transparent, unlike on the Modern card.
        RooftopArt.Car(c, RooftopPalette.Neon with { Body = Hex("#FF8F00"), BodyDark = Hex("#A65C00"), Stripe = Hex("#212121"), Underglow = Hex("#000000").WithAlpha(0) }, 0.2f);
        c.Transform = Matrix3x2.Identity;
        c.Grain(0.015f, 3);
    }

    /// <summary>
    /// x and y give the board's top left corner, and s scales every part from a board of 64 by 16.
    /// Legs and shadow hang below y + h, so the whole is taller than h.
    /// </summary>
    private static void Barrier(PictureCanvas c, float x, float y, float s)
    {
        var w = 64 * s;
        var h = 16 * s;
        c.FillEllipse(x + w / 2, y + h + 4 * s, w * 0.55f, 4 * s, new Color(0, 0, 0, 0.3f));
        c.Fill(Shape.Rect(x + 6 * s, y + h, 4 * s, 6 * s).Add(Shape.Rect(x + w - 10 * s, y + h, 4 * s, 6 * s)), Hex("#37474F"));
        // The slanted stripes overrun the board: at s = 1 the one for k = 5 runs from 60 at the
        // foot to 72 at the top, while the board ends at 64.
        c.PushClip(x, y, w, h);
        c.FillRect(x, y, w, h, Color.White);
        for (var k = -1; k < 8; k++)
            c.Fill(Shape.Polygon(new(x + k * 12 * s, y + h), new(x + (k * 12 + 6) * s, y + h), new(x + (k * 12 + 12) * s, y), new(x + (k * 12 + 6) * s, y)), Hex("#E53935"));
        c.PopClip();
        c.Fill(Frame(x, y, w, h, 2 * s, 1.2f * s), Hex("#5A1010"), FillRule.EvenOdd, opacity: 0.6f);
        var lamp = Shape.Circle(x + w / 2, y - 3 * s, 3 * s);
        c.Fill(lamp, Hex("#FFB300"));
        c.Shadow(lamp, Hex("#FFB300").WithAlpha(0.8f), 8 * s, mode: BlendMode.Add);
    }

    public static void TimeAttack(PictureCanvas c)
    {
        c.FillAll(Paint.Linear(new(0, 0), new(W, H), S(0, "#B71C1C"), S(0.6f, "#E64A19"), S(1, "#FF8F00")));
        // Racing stripes and a chequered band running across.
        var m = Matrix3x2.CreateRotation(-0.35f, new Vector2(W / 2, H / 2));
        c.Transform = m;
        c.FillRect(-100, 70, W + 200, 26, Color.White, 0.92f);
        c.FillRect(-100, 104, W + 200, 10, Color.White, 0.92f);
        for (var i = 0; i < 40; i++)
            for (var j = 0; j < 2; j++)
                if ((i + j) % 2 == 0) c.FillRect(-100 + i * 13, 138 + j * 13, 13, 13, Hex("#1A1A1A"), 0.85f);
                else c.FillRect(-100 + i * 13, 138 + j * 13, 13, 13, Color.White, 0.85f);
        c.Transform = Matrix3x2.Identity;
        // Speed streaks.
        var rnd = new ArtRandom(404);
        for (var i = 0; i < 18; i++)
        {
            var y = rnd.Range(10, H - 10);
            var x = rnd.Range(-40, 120);
            var len = rnd.Range(60, 160);
            // Clear at the left and brightest at the right end, which makes the streak seem to
            // move right.
            c.Fill(Shape.RoundedRect(x, y, len, 2.5f, 1.2f), Paint.Linear(new(x, 0), new(x + len, 0), new Color(1, 1, 1, 0), new Color(1, 1, 1, 0.55f)));
        }
        // The stopwatch.
        var ctr = new Vector2(236, 116);
        // Radius of the dial. The case is 8 wider, and everything on the watch is measured from
        // ctr and r, so these two move or resize most of it; the small offsets are fixed pixels.
        var r = 74f;
        c.Shadow(Shape.Circle(ctr.X, ctr.Y, r + 8), new Color(0, 0, 0, 0.45f), 14, new Vector2(4, 8));
        c.Fill(Shape.RoundedRect(ctr.X - 12, ctr.Y - r - 26, 24, 18, 4), Paint.Vertical(ctr.Y - r - 26, ctr.Y - r - 8, Hex("#E0E0E0"), Hex("#8E8E8E")));
        c.Fill(Shape.RoundedRect(ctr.X - 20, ctr.Y - r - 32, 40, 10, 5), Hex("#424242"));
        // Turned about its own centre, 59 right of ctr and 8 below the dial's top, by 0.75
        // radians, so that the button points away from the dial.
        c.Fill(Shape.RoundedRect(ctr.X + 50, ctr.Y - r + 2, 18, 12, 4).Transformed(Matrix3x2.CreateRotation(0.75f, new Vector2(ctr.X + 59, ctr.Y - r + 8))), Hex("#616161"));
        c.FillCircle(ctr.X, ctr.Y, r + 8, Paint.Linear(ctr - new Vector2(r, r), ctr + new Vector2(r, r), Hex("#F5F5F5"), Hex("#7A7A7A")));
        c.FillCircle(ctr.X, ctr.Y, r, Paint.Radial(ctr - new Vector2(20, 25), r * 1.4f, Hex("#FFFFFF"), Hex("#D5D9DE")));
        for (var i = 0; i < 60; i++)
        {
            // Angles start at three o'clock and run clockwise because y grows downwards; i = 45 is
            // the top. Every fifth tick is 11 long, the others 4.
            var a = i * MathF.Tau / 60;
            var major = i % 5 == 0;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Fill(Shape.Line(ctr + d * (r - (major ? 14 : 7)), ctr + d * (r - 3), major ? 3.2f : 1.4f, false), Hex("#263238"));
        }
        // Elapsed sector and the hand.
        c.Fill(new Shape().MoveTo(ctr.X, ctr.Y).Add(Shape.Polygon(PieSector(ctr, r - 16, -MathF.PI / 2, 0.55f))), new Color(0.9f, 0.22f, 0.2f, 0.35f));
        // Minus a quarter turn puts zero at the top. 0.55 of a turn is 198 degrees, so the hand
        // points to second 33, just left of straight down.
        var hand = -MathF.PI / 2 + 0.55f * MathF.Tau;
        c.Fill(Shape.Line(ctr - new Vector2(MathF.Cos(hand), MathF.Sin(hand)) * 12, ctr + new Vector2(MathF.Cos(hand), MathF.Sin(hand)) * (r - 12), 4),
            Hex("#D32F2F"));
        c.FillCircle(ctr.X, ctr.Y, 7, Hex("#263238"));
        c.FillCircle(ctr.X, ctr.Y, 3, Hex("#D32F2F"));
        c.Fill(Shape.Arc(ctr.X, ctr.Y, r + 4, 3, MathF.PI * 1.1f, MathF.PI * 1.45f, true), new Color(1, 1, 1, 0.8f));
        c.Grain(0.01f, 4);
    }

    /// <summary>
    /// Returns a polygon approximating a slice: the centre first, then 49 points along the arc,
    /// both ends included. start is in radians and fraction is a share of a full turn. At 0.55 each
    /// straight piece spans about 4 degrees, fine enough to look round.
    /// </summary>
    private static Vector2[] PieSector(Vector2 ctr, float r, float start, float fraction)
    {
        var n = 48;
        var pts = new Vector2[n + 2];
        pts[0] = ctr;
        for (var i = 0; i <= n; i++)
        {
            var a = start + fraction * MathF.Tau * i / n;
            pts[i + 1] = ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    public static void Snow(PictureCanvas c)
    {
        LotArt.Scene(c, LotPalette.Winter, W, H, 50, 505, rows: 3, emptyChance: 0.35f);
        c.Transform = Matrix3x2.Identity;
        // Pines on the skyline and heaps of ploughed snow at the edges.
        var rnd = new ArtRandom(505);
        for (var i = 0; i < 12; i++)
        {
            var x = i * 32 + rnd.Range(-6, 6);
            var h = rnd.Range(22, 38);
            // The ground is at 52, 2 pixels below the lot's horizon, so the trunks overlap the lot
            // and do not float above it.
            Pine(c, x, 52, h);
        }
        // Both heaps are centred below the bottom edge, so only their upper parts show.
        c.Fill(Shape.Ellipse(-10, H + 8, 90, 40).Add(Shape.Ellipse(W + 6, H + 14, 100, 46)), Paint.Vertical(H - 40, H, Hex("#FFFFFF"), Hex("#D5E2EE")));
        // Falling flakes, big ones soft and near, small ones sharp and far.
        for (var i = 0; i < 140; i++)
        {
            var x = rnd.Range(0, W);
            var y = rnd.Range(0, H);
            var r = rnd.Range(0.6f, 2.6f);
            // Radii run from 0.6 to 2.6, so about one flake in five passes 2.2 and gets the soft
            // look, fading out over twice its radius. Only the small ones draw a random opacity,
            // so moving the limit also shifts the flakes that follow.
            if (r > 2.2f) c.FillRect(x - r * 2, y - r * 2, r * 4, r * 4, Paint.Radial(new Vector2(x, y), r * 2, new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0)));
            else c.FillCircle(x, y, r, Color.White, rnd.Range(0.6f, 0.95f));
        }
        // A pale veil over everything, flakes included, strongest at the top where the distance
        // lies and gone at the bottom.
        c.FillAll(Paint.Vertical(0, H, new Color(0.85f, 0.92f, 1, 0.12f), new Color(0.85f, 0.92f, 1, 0)));
    }

    /// <summary>
    /// h is a measure, not the full height: the top tier starts at 0.71 h and rises 0.45 h, so the
    /// tip is at 1.16 h. A pine of 38 on ground 52 reaches up to about y = 8.
    /// </summary>
    private static void Pine(PictureCanvas c, float x, float ground, float h)
    {
        c.FillRect(x - 1.5f, ground - h * 0.2f, 3, h * 0.2f, Hex("#4E342E"));
        for (var k = 0; k < 3; k++)
        {
            // Tiers go from the bottom up, each narrower and starting below the tip of the last
            // (0.43 h against 0.60 h), so each covers the point beneath it. The lowest starts at
            // 0.15 h and hides the trunk's end at 0.2 h.
            var y0 = ground - h * (0.15f + k * 0.28f);
            var half = h * (0.36f - k * 0.08f);
            c.Fill(Shape.Polygon(new(x - half, y0), new(x, y0 - h * 0.45f), new(x + half, y0)), Hex("#2E5E4E"));
            c.Fill(Shape.Polygon(new(x - half * 0.6f, y0 - h * 0.12f), new(x, y0 - h * 0.45f), new(x + half * 0.5f, y0 - h * 0.15f)), Hex("#F4F8FC"), opacity: 0.9f);
        }
    }
}
