/*
 * Paints the rooftop drift pictures entirely in code, either as a side view with skyline and
 * sliding car or as a top-down view of a car circling on a roof. Scene and Donut are the entry
 * points; both paint back to front on the canvas they are given, finish with grain, and share Car,
 * which draws in its own units under the transform set beforehand. In Scene, one layout and one
 * ellipse derived from it place the floor, tyre marks and smoke, so moving the car moves them with
 * it. Random values come from seeded generators whose draws are consumed in sequence, so adding or
 * reordering a draw changes what comes after it in that sequence.
 */
using System.Numerics;
using Velmora.Platform.Core;
using static Velmora.Game.Content.Pictures.ArtKit;

namespace Velmora.Game.Content.Pictures;

/// <summary>Colours of one look of the rooftop drift game's art.</summary>
internal sealed record RooftopPalette(
    Color SkyTop, Color SkyMid, Color SkyHorizon, Color Moon, Color FarCity, Color NearCity, Color WindowA, Color WindowB,
    Color NeonA, Color NeonB, Color FloorFar, Color FloorNear, Color Body, Color BodyDark, Color Stripe, Color Underglow,
    Color Smoke, Color KerbA, Color KerbB)
{
    /// <summary>
    /// The arguments are matched by position and share one type, so a swapped pair still compiles
    /// and only shows up in the picture.
    /// </summary>
    public static readonly RooftopPalette Neon = new(
        Hex("#05051A"), Hex("#1A0B46"), Hex("#7A2A9E"), Hex("#F4EAFF"), Hex("#2C1A5E"), Hex("#120B2E"), Hex("#48F0FF"),
        Hex("#FF5AD9"), Hex("#FF2E97"), Hex("#27E6FF"), Hex("#231A45"), Hex("#0F0B22"), Hex("#FF2D55"), Hex("#A30F33"),
        Hex("#FFFFFF"), Hex("#27E6FF"), Hex("#E4DDFF"), Hex("#FF2E6A"), Hex("#F4F4FF"));

    /// <summary>
    /// Stripe and the second kerb colour are dark here and light in Neon, so drawing code must not
    /// count on either being the brighter one.
    /// </summary>
    public static readonly RooftopPalette Amber = new(
        Hex("#020F14"), Hex("#07303C"), Hex("#1C8C86"), Hex("#FFF4D6"), Hex("#0C4148"), Hex("#061D22"), Hex("#FFC247"),
        Hex("#B8FF3C"), Hex("#FF8A1F"), Hex("#B8FF3C"), Hex("#123238"), Hex("#071417"), Hex("#FFD000"), Hex("#B07A00"),
        Hex("#16181D"), Hex("#FF8A1F"), Hex("#FFF1DC"), Hex("#FF8A1F"), Hex("#1B1E24"));
}

/// <summary>Where things go in one rooftop picture (pixels). The car's heading is in radians, 0 = facing right.</summary>
internal sealed record RooftopLayout(
    float Width, float Height, float HorizonY, Vector2 Moon, float MoonRadius, Vector2 Car, float CarScale, float Slip, uint Seed,
    bool CalmTopLeft = false)
{
    /// <summary>The car slides rightward with its nose turned up into the bend by the slip angle.</summary>
    public float Heading => -Slip;
}

/// <summary>The rooftop drift game: a sports car sliding round a rooftop track under a neon skyline.</summary>
internal static class RooftopArt
{
    /// <summary>
    /// Paints back to front: sky, far towers, near towers, floor, marks with rear smoke, car, front
    /// smoke. Each layer covers part of the one before, so the order of calls is the depth order.
    /// </summary>
    public static void Scene(PictureCanvas c, RooftopPalette pal, RooftopLayout l, bool mirror = false)
    {
        // Flips x to Width - x: the scale acts first and the shift brings the result back into
        // view. In a 1280 wide picture a car at x = 900 lands at 380. Helpers work in unmirrored
        // coordinates and leave the flip to this matrix.
        var baseM = mirror ? Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(l.Width, 0) : Matrix3x2.Identity;
        c.Transform = baseM;
        // Passed by ref through the sky and both skylines, so each continues where the last one
        // stopped.
        var rnd = new ArtRandom(l.Seed);
        Sky(c, pal, l, ref rnd);
        Skyline(c, pal, l, baseM, ref rnd, far: true);
        Skyline(c, pal, l, baseM, ref rnd, far: false);
        c.Transform = baseM;
        Floor(c, pal, l);
        Trail(c, pal, l, baseM);
        // Car units go to picture pixels first and are mirrored last; with the factors swapped, a
        // mirrored car would end up off its marks.
        c.Transform = Place(l.Car.X, l.Car.Y, l.CarScale, rotation: l.Heading) * baseM;
        Car(c, pal, steer: 0.35f);
        c.Transform = baseM;
        // The few puffs drawn after the car overlap its rear, while the bulk of the smoke was laid
        // under it by Trail.
        Smoke(c, pal, l, front: true);
        c.Transform = Matrix3x2.Identity;
        c.Grain(0.014f, (int)l.Seed);
    }

    /// <summary>
    /// The stars keep to the upper 60% of the sky, and the moon comes after them so that it covers
    /// those behind it.
    /// </summary>
    private static void Sky(PictureCanvas c, RooftopPalette pal, RooftopLayout l, ref ArtRandom rnd)
    {
        c.FillRect(0, 0, l.Width, l.HorizonY + 2, Paint.Vertical(0, l.HorizonY, S(0, pal.SkyTop), S(0.6f, pal.SkyMid), S(1, pal.SkyHorizon)));
        // One unit is a pixel at a height of 256, so details scale with the picture: 720 high
        // gives 2.8125.
        var u = l.Height / 256f;
        // The count follows the sky's area in units, plus eight. For 256 by 256 with the horizon
        // at 118 it is 33 + 8 = 41. These are attempts, as stars in a calm corner are dropped.
        var stars = (int)(l.Width * l.HorizonY / (900 * u * u)) + 8;
        for (var i = 0; i < stars; i++)
        {
            var x = rnd.Range(0, l.Width);
            var y = rnd.Range(0, l.HorizonY * 0.6f);
            // Leaves before the radius and opacity are drawn, so a dropped star uses two random
            // values fewer and shifts everything drawn later.
            if (l.CalmTopLeft && x < l.Width * 0.3f && y < l.HorizonY * 0.4f) continue;
            var r = rnd.Range(0.4f, 1.1f) * u;
            c.FillCircle(x, y, r, pal.Moon, opacity: rnd.Range(0.3f, 0.9f));
        }
        var halo = l.MoonRadius * 4;
        c.FillRect(l.Moon.X - halo, l.Moon.Y - halo, halo * 2, halo * 2, Paint.Glow(l.Moon, new Vector2(halo), pal.Moon.WithAlpha(0.35f)));
        // The gradient's centre lies up and left of the disc's, which shades the lower right edge
        // and makes the moon look round.
        c.FillCircle(l.Moon.X, l.Moon.Y, l.MoonRadius, Paint.Radial(l.Moon - new Vector2(l.MoonRadius * 0.3f), l.MoonRadius * 1.3f,
            pal.Moon, Mix(pal.Moon, pal.SkyMid, 0.35f)));
    }

    /// <summary>
    /// Sets towers side by side from just left of the picture until x passes the right edge. The
    /// far pass is paler, generally taller and without gaps; the near pass leaves gaps through
    /// which it shows.
    /// </summary>
    private static void Skyline(PictureCanvas c, RooftopPalette pal, RooftopLayout l, Matrix3x2 baseM, ref ArtRandom rnd, bool far)
    {
        c.Transform = baseM;
        var u = l.Height / 256f;
        var baseY = l.HorizonY;
        var x = -rnd.Range(0, 20) * u;
        var body = far ? pal.FarCity : pal.NearCity;
        var maxH = (far ? 0.62f : 0.5f) * l.HorizonY;
        var minH = (far ? 0.3f : 0.12f) * l.HorizonY;
        var index = 0;
        while (x < l.Width)
        {
            var w = rnd.Range(18, 44) * u * (far ? 0.8f : 1);
            var h = rnd.Range(minH, maxH);
            // Taller towers toward the sides frame the hero in the middle.
            var side = MathF.Abs(x + w / 2 - l.Width / 2) / (l.Width / 2);
            // The factor runs from 0.75 in the middle to about 1.2 at the edges: a tower drawn as
            // 100 high becomes 75 or 120.
            h *= 0.75f + 0.45f * side;
            if (l.CalmTopLeft && x < l.Width * 0.3f) h *= 0.55f;
            var top = baseY - h;
            // The extra pixel of height reaches below the horizon, where the floor and parapet
            // cover it, so no seam of sky is left.
            c.Fill(Shape.Rect(x, top, w, h + 1), Paint.Vertical(top, baseY, Tint(body, far ? 0.05f : 0.08f), body));
            if (!far) c.FillRect(x, top, 1.2f * u, h, Tint(body, 0.25f), 0.6f);
            var kind = rnd.Int(0, 5);
            if (kind == 0)
            {
                // Spire with a warning light.
                c.FillRect(x + w / 2 - 0.8f * u, top - 14 * u, 1.6f * u, 14 * u, body);
                c.FillCircle(x + w / 2, top - 14 * u, 1.6f * u, Hex("#FF4A5A"));
                c.Shadow(Shape.Circle(x + w / 2, top - 14 * u, 1.5f * u), Hex("#FF4A5A").WithAlpha(0.9f), 6 * u, mode: BlendMode.Add);
            }
            else if (kind == 1)
            {
                c.Fill(Shape.Polygon(new(x, top), new(x + w, top), new(x + w * 0.5f, top - w * 0.35f)), body);
            }
            // Uses a number of random values that depends on the tower's size, so a change of cell
            // size also changes the towers to the right.
            Windows(c, pal, x, top, w, h, u, far, ref rnd);
            // Picks near towers 1, 4, 7 and so on. As those indices alternate between odd and
            // even, the signs alternate between NeonB and NeonA.
            if (!far && index % 3 == 1)
            {
                // A neon sign running down the front.
                var neon = index % 2 == 0 ? pal.NeonA : pal.NeonB;
                var sx = x + w * 0.15f;
                var sy = top + h * 0.12f;
                var sign = Shape.RoundedRect(sx, sy, 3.2f * u, h * 0.35f, 1.5f * u);
                c.Shadow(sign, neon.WithAlpha(0.9f), 9 * u, mode: BlendMode.Add);
                c.Fill(sign, Tint(neon, 0.5f));
            }
            x += w + (far ? 0 : rnd.Range(0, 6) * u);
            index++;
        }
    }

    private static void Windows(PictureCanvas c, RooftopPalette pal, float x, float top, float w, float h, float u, bool far, ref ArtRandom rnd)
    {
        var cell = (far ? 4.5f : 6f) * u;
        // One cell is held back as margin and the grid is then centred: a near tower 30 wide with
        // 6 wide cells gets 4 columns starting 3 in. A tower lower than two cells gets no rows and
        // stays dark.
        var cols = (int)((w - cell) / cell);
        var rows = (int)((h - cell) / cell);
        // Drawn once per tower so that its windows share a colour, apart from the warm ones mixed
        // in below.
        var pick = rnd.Next();
        var lit = pick < 0.5f ? pal.WindowA : pal.WindowB;
        var x0 = x + (w - cols * cell) / 2;
        for (var j = 0; j < rows; j++)
            for (var i = 0; i < cols; i++)
            {
                if (rnd.Next() > (far ? 0.28f : 0.42f)) continue;
                var col = rnd.Next() < 0.25f ? Hex("#FFE7B0") : lit;
                c.FillRect(x0 + i * cell + cell * 0.25f, top + cell + j * cell, cell * 0.5f, cell * 0.55f, col,
                    far ? 0.35f : rnd.Range(0.55f, 0.95f));
            }
    }

    /// <summary>The bend the car slides round: it sits at the bottom of this ellipse, travelling right.</summary>
    private static (Vector2 Centre, float Rx, float Ry) Bend(RooftopLayout l)
    {
        // The centre lies ry above the car, so angle pi/2 falls exactly on the car. With the car
        // at 204 and the horizon at 118, ry is 47.3 and the ellipse's top is at 109.4, above the
        // horizon, which is why the floor is clipped.
        var ry = (l.Car.Y - l.HorizonY) * 0.55f;
        return (new Vector2(l.Car.X, l.Car.Y - ry), ry / 0.4f, ry);
    }

    /// <summary>
    /// With y pointing down, angles from 0 to pi are the near half, and going up from pi/2 leads
    /// left, back along the car's path. A scale above 1 lies outside the bend.
    /// </summary>
    private static Vector2 OnBend((Vector2 Centre, float Rx, float Ry) b, float angle, float scale) =>
        b.Centre + new Vector2(MathF.Cos(angle) * b.Rx * scale, MathF.Sin(angle) * b.Ry * scale);

    private static void Floor(PictureCanvas c, RooftopPalette pal, RooftopLayout l)
    {
        var u = l.Height / 256f;
        var w = l.Width;
        c.FillRect(0, l.HorizonY, w, l.Height - l.HorizonY, Paint.Vertical(l.HorizonY, l.Height, pal.FloorFar, pal.FloorNear));
        // The far part of the racing line would otherwise run up over the skyline.
        c.PushClip(0, l.HorizonY, l.Width, l.Height - l.HorizonY);
        // Perspective seams toward a vanishing point above the horizon.
        var vp = new Vector2(w / 2, l.HorizonY - 40 * u);
        for (var i = -16; i <= 16; i++)
        {
            var bx = w / 2 + i * 40 * u;
            // The fraction of the way from vanishing point to bottom edge at which a seam starts,
            // 6 units below the horizon. At height 256 and horizon 118 it is 46 / 178, about 0.26.
            var t = (l.HorizonY + 6 * u - vp.Y) / (l.Height - vp.Y);
            var top = vp + (new Vector2(bx, l.Height) - vp) * t;
            c.Fill(Shape.Line(top, new Vector2(bx, l.Height), 0.8f * u, false), Tint(pal.FloorFar, 0.2f), opacity: 0.35f);
        }
        var bend = Bend(l);
        // Infield with a kerb, the outer edge as a neon barrier.
        c.Fill(Shape.Ellipse(bend.Centre.X, bend.Centre.Y, bend.Rx * 0.58f, bend.Ry * 0.58f),
            Paint.Radial(bend.Centre, new Vector2(bend.Rx * 0.58f, bend.Ry * 0.58f), S(0, Tint(pal.FloorFar, 0.1f)), S(1, Tint(pal.FloorFar, 0.04f))));
        Kerb(c, pal, bend, 0.58f, 0.07f, 0, MathF.Tau, u);
        var barrier = new Vector2[64];
        // Dividing by one less than the count puts the last point exactly on the end angle, 0.95
        // pi. At scale 1.8 the curve passes in front of the car.
        for (var i = 0; i < barrier.Length; i++) barrier[i] = OnBend(bend, MathF.PI * 0.05f + MathF.PI * 0.9f * i / (barrier.Length - 1), 1.8f);
        // Layered strokes make the glow: a blur over the whole curve's box would cost far more for the same look.
        c.Fill(Shape.Polyline(barrier, 14 * u), pal.NeonB, mode: BlendMode.Add, opacity: 0.1f);
        c.Fill(Shape.Polyline(barrier, 7.5f * u), pal.NeonB, mode: BlendMode.Add, opacity: 0.22f);
        c.Fill(Shape.Polyline(barrier, 4 * u), pal.NeonB, mode: BlendMode.Add, opacity: 0.4f);
        c.Fill(Shape.Polyline(barrier, 2.4f * u), Tint(pal.NeonB, 0.5f));
        // Dashed racing line around the bend.
        for (var a = MathF.PI * 1.05f; a < MathF.PI * 1.95f; a += 0.09f)
            c.Fill(Shape.Line(OnBend(bend, a, 1.12f), OnBend(bend, a + 0.045f, 1.12f), 1.5f * u), Color.White, opacity: 0.35f);
        // Must come before the parapet, whose glow rises 9 units above the horizon and would be
        // cut off.
        c.PopClip();
        // Parapet with a neon strip along its top.
        var py = l.HorizonY;
        c.FillRect(0, py - 1 * u, w, 7 * u, Paint.Vertical(py, py + 7 * u, Tint(pal.NearCity, 0.12f), pal.NearCity));
        var glow = 9 * u;
        // The two strips mirror each other and meet at the horizon with the same alpha, so they
        // read as one band of light.
        c.FillRect(0, py - glow, w, glow, Paint.Vertical(py - glow, py, pal.NeonA.WithAlpha(0), pal.NeonA.WithAlpha(0.6f)), mode: BlendMode.Add);
        c.FillRect(0, py, w, glow, Paint.Vertical(py, py + glow, pal.NeonA.WithAlpha(0.6f), pal.NeonA.WithAlpha(0)), mode: BlendMode.Add);
        c.FillRect(0, py - 1.2f * u, w, 1.8f * u, Tint(pal.NeonA, 0.55f));
    }

    private static void Kerb(PictureCanvas c, RooftopPalette pal, (Vector2 Centre, float Rx, float Ry) bend, float scale, float width,
        float from, float to, float u)
    {
        // Aims at blocks about 10 units long. Clearing the lowest bit makes the count even, so the
        // two colours still alternate where a full ring closes: 43 becomes 42.
        var n = Math.Max(8, (int)((to - from) * bend.Rx * scale / (10 * u)) & ~1);
        for (var i = 0; i < n; i++)
        {
            var a0 = from + (to - from) * i / n;
            var a1 = from + (to - from) * (i + 1) / n;
            // The corners go along the inner edge and back along the outer one, so the outline
            // does not cross itself; neighbours share an edge.
            var q = Shape.Polygon(OnBend(bend, a0, scale), OnBend(bend, a1, scale), OnBend(bend, a1, scale + width), OnBend(bend, a0, scale + width));
            c.Fill(q, i % 2 == 0 ? pal.KerbA : pal.KerbB);
        }
    }

    /// <summary>Points along the path the rear wheels took, newest first (the car came round the bend from the left).</summary>
    private static Vector2[] RearPath(RooftopLayout l, int side, int count, float reach)
    {
        var bend = Bend(l);
        var rot = Matrix3x2.CreateRotation(l.Heading);
        // The point (-62, ±44) is the centre of the rear tyre that Car draws, so both places must
        // change together.
        var wheel = Vector2.Transform(new Vector2(-62, 44 * side), rot) * l.CarScale + l.Car;
        // Shifts the whole curve so that its first point, at pi/2 and scale 1, lies exactly under
        // the wheel.
        var offset = wheel - OnBend(bend, MathF.PI / 2, 1);
        var pts = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            // Needs a count of at least 2, since the divisor is count - 1.
            var a = MathF.PI / 2 + reach * i / (count - 1);
            // The tail swings wide: the marks drift outward as they age.
            pts[i] = OnBend(bend, a, 1 + 0.05f * i / count) + offset;
        }
        return pts;
    }

    /// <summary>Tyre marks and the smoke left behind the sliding car.</summary>
    private static void Trail(PictureCanvas c, RooftopPalette pal, RooftopLayout l, Matrix3x2 baseM)
    {
        c.Transform = baseM;
        // Keeps the rubber on the roof. The smoke is drawn after the clip is lifted and may drift
        // up over the skyline.
        c.PushClip(0, l.HorizonY, l.Width, l.Height - l.HorizonY);
        // The marks are 15 car units wide, slightly narrower than the 18 unit tyres that leave
        // them.
        foreach (var side in new[] { -1, 1 })
            c.Fill(Shape.Polyline(RearPath(l, side, 24, 1.1f), 15 * l.CarScale), Hex("#000000"), opacity: 0.5f);
        c.PopClip();
        Smoke(c, pal, l, front: false);
    }

    private static void Smoke(PictureCanvas c, RooftopPalette pal, RooftopLayout l, bool front)
    {
        var s = l.CarScale;
        // A generator of its own, seeded differently for front and rear, keeps the smoke
        // independent of the skyline's draws: seed 12 gives 87 and 85.
        var rnd = new ArtRandom(l.Seed * 7 + (front ? 3u : 1u));
        var count = front ? 5 : 24;
        var paths = new[] { RearPath(l, -1, 32, 1.3f), RearPath(l, 1, 32, 1.3f) };
        for (var i = 0; i < count; i++)
        {
            // t is the puff's age along the path. The front ones stay within the first 12%, close
            // to the wheels; the power pulls the rear ones toward the car, with 0.5 becoming about
            // 0.41.
            var t = front ? rnd.Range(0, 0.12f) : MathF.Pow(rnd.Next(), 1.3f);
            var path = paths[i % 2];
            // Scatter grows with age and leans upward, so older smoke spreads and rises.
            var p = path[(int)(t * (path.Length - 1))] + new Vector2(rnd.Range(-1, 1), rnd.Range(-1.2f, 0.3f)) * (10 + 50 * t) * s;
            var r = (26 + 100 * t) * s * rnd.Range(0.75f, 1.2f);
            // Puffs thin out as they widen: a rear one goes from 0.42 at the wheel to about 0.13
            // at the far end.
            var alpha = (front ? 0.25f : 0.42f) * (1 - t * 0.7f);
            var tint = Mix(pal.Smoke, pal.Underglow, rnd.Range(0, 0.3f));
            // The gradient reaches zero alpha at r, so the square it is painted in leaves no
            // visible edge.
            c.FillRect(p.X - r, p.Y - r, r * 2, r * 2, Paint.Radial(p, r,
                S(0, tint.WithAlpha(alpha)), S(0.45f, tint.WithAlpha(alpha * 0.65f)), S(1, tint.WithAlpha(0))));
        }
    }

    /// <summary>Straight down onto a rooftop pad: the car spinning donuts, the city's lights far below.</summary>
    public static void Donut(PictureCanvas c, RooftopPalette pal, float size, uint seed)
    {
        // Here a unit is a pixel at size 192, unlike the 256 used by Scene.
        var u = size / 192f;
        c.Transform = Matrix3x2.Identity;
        c.FillAll(Shade(pal.SkyTop, 0.9f));
        var rnd = new ArtRandom(seed);
        // Streets below: a glowing grid with specks of light.
        for (var i = 0; i < 7; i++)
        {
            var x = (i * 31 + 7) * u;
            var y = (i * 29 + 12) * u;
            c.FillRect(x, 0, 2 * u, size, i % 2 == 0 ? pal.NeonB : pal.WindowA, 0.35f);
            c.FillRect(0, y, size, 2 * u, i % 3 == 0 ? pal.NeonA : pal.WindowA, 0.3f);
        }
        for (var i = 0; i < 90; i++)
            c.FillCircle(rnd.Range(0, size), rnd.Range(0, size), rnd.Range(0.4f, 1.2f) * u, rnd.Next() < 0.5f ? pal.WindowA : pal.WindowB, 0.8f);
        // The roof: a slab with a neon rim and a drop onto the street.
        var m = 18 * u;
        // Covers all but an 18 unit margin, so the streets and specks drawn so far remain visible
        // only around the roof.
        var roof = Shape.RoundedRect(m, m, size - 2 * m, size - 2 * m, 10 * u);
        c.Shadow(roof, new Color(0, 0, 0, 0.8f), 14 * u, new Vector2(5 * u, 7 * u));
        c.Fill(roof, Paint.Radial(new Vector2(size * 0.45f, size * 0.4f), size * 0.75f, Tint(pal.FloorFar, 0.12f), pal.FloorNear));
        var rim = Frame(m, m, size - 2 * m, size - 2 * m, 10 * u, 2.5f * u);
        c.Shadow(rim, pal.NeonA.WithAlpha(0.9f), 10 * u, mode: BlendMode.Add, rule: FillRule.EvenOdd);
        // The even-odd rule leaves the inside of the frame empty, so the roof stays visible within
        // it.
        c.Fill(rim, Tint(pal.NeonA, 0.5f), FillRule.EvenOdd);
        // Pad ring and an H-like mark.
        var ctr = new Vector2(size / 2, size / 2);
        // The corner radius is half the side, which turns the rounded frame into a circle.
        var ring = Frame(ctr.X - 62 * u, ctr.Y - 62 * u, 124 * u, 124 * u, 62 * u, 4 * u);
        c.Fill(ring, pal.KerbB, FillRule.EvenOdd, opacity: 0.55f);
        var mark = Shape.Rect(ctr.X - 18 * u, ctr.Y - 20 * u, 7 * u, 40 * u).Add(Shape.Rect(ctr.X + 11 * u, ctr.Y - 20 * u, 7 * u, 40 * u))
            .Add(Shape.Rect(ctr.X - 11 * u, ctr.Y - 3.5f * u, 22 * u, 7 * u));
        // The three bars form one shape, so the opacity applies once and the joints do not look
        // denser.
        c.Fill(mark, pal.KerbA, opacity: 0.5f);
        // Donut marks: loops of rubber round the pad.
        for (var k = 0; k < 4; k++)
        {
            var off = new Vector2(rnd.Range(-6, 6), rnd.Range(-6, 6)) * u;
            // Radii of 40 to 52 units, each loop slightly off centre, surround the 42 unit circle
            // on which the car is placed.
            var r = (40 + k * 4) * u;
            c.Fill(Frame(ctr.X + off.X - r, ctr.Y + off.Y - r, r * 2, r * 2, r, 2.5f * u), Hex("#000000"), FillRule.EvenOdd, opacity: 0.4f);
        }
        // The car sliding round the loop, nose turned in, smoke in its wake.
        var angle = 0.55f;
        var carPos = ctr + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 42 * u;
        // The direction of travel for a growing angle. The smoke therefore runs toward smaller
        // angles, behind the car.
        var tangent = angle + MathF.PI / 2;
        for (var i = 0; i < 16; i++)
        {
            var a = angle - 0.25f - i * 0.16f;
            var p = ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (48 + i * 1.2f) * u + new Vector2(rnd.Range(-4, 4), rnd.Range(-4, 4)) * u;
            var r = (12 + i * 1.6f) * u;
            // Dividing by 17 keeps the last of the 16 puffs just visible, at about 0.05.
            var alpha = 0.42f * (1 - i / 17f);
            c.FillRect(p.X - r, p.Y - r, r * 2, r * 2, Paint.Radial(p, r, S(0, pal.Smoke.WithAlpha(alpha)), S(0.5f, pal.Smoke.WithAlpha(alpha * 0.6f)),
                S(1, pal.Smoke.WithAlpha(0))));
        }
        // Adding to the tangent turns the nose toward the pad's centre, giving the slide its
        // angle.
        c.Transform = Place(carPos.X, carPos.Y, 0.42f * u, rotation: tangent + 0.7f);
        Car(c, pal, steer: 0.45f);
        c.Transform = Matrix3x2.Identity;
        c.Grain(0.014f, (int)seed);
    }

    /// <summary>A sports car seen from above, nose toward +x, about 210 by 100 units centred on the origin.</summary>
    public static void Car(PictureCanvas c, RooftopPalette pal, float steer)
    {
        var body = pal.Body;
        var glass = Hex("#141A26");
        // Underglow and ground shadow.
        c.Shadow(Shape.RoundedRect(-100, -48, 200, 96, 30), pal.Underglow.WithAlpha(0.75f), 34, mode: BlendMode.Add);
        c.Shadow(Shape.RoundedRect(-100, -44, 204, 88, 26), new Color(0, 0, 0, 0.6f), 10, new Vector2(6, 8));
        // Tyres (the front pair counter-steers).
        var tyre = Hex("#101114");
        foreach (var side in new[] { -1f, 1f })
        {
            c.Fill(Shape.RoundedRect(-80, side * 44 - 9, 36, 18, 5), tyre);
            // Turned about its own centre and only then moved to the axle; the other order would
            // swing the wheel around the car's middle. In Scene a heading of -0.5 and a steer of
            // 0.35 leave the wheels at -0.15, closer to the direction of travel than the body.
            var front = Shape.RoundedRect(-18, -9, 36, 18, 5).Transformed(Matrix3x2.CreateRotation(steer) * Matrix3x2.CreateTranslation(58, side * 44));
            c.Fill(front, tyre);
        }
        // Body: a long rounded hull with flared arches.
        var hull = Shape.RoundedRect(-102, -40, 206, 80, 30, 34, 34, 30)
            .Add(Shape.Ellipse(58, 0, 30, 46)).Add(Shape.Ellipse(-62, 0, 32, 47));
        // The arches share the tyres' x positions and hide their inner parts, leaving a strip of
        // rubber outside. The brightest stop lies at about y = -7.5, slightly off the centre line,
        // so the hull looks curved.
        c.Fill(hull, Paint.Linear(new(0, -47), new(0, 47), S(0, Shade(body, 0.55f)), S(0.18f, body), S(0.42f, Tint(body, 0.28f)),
            S(0.6f, body), S(1, Shade(body, 0.5f))));
        // Cabin roof, stripes and glass.
        c.Fill(Shape.RoundedRect(-40, -31, 58, 62, 14), Tint(body, 0.12f));
        // Each y is a stripe's upper edge, so the pair covers -11 to -4 and 4 to 11, symmetrical
        // about the middle. The glass is painted later and interrupts them.
        foreach (var y in new[] { -11f, 4f })
            c.Fill(Shape.Rect(-104, y, 208, 7), pal.Stripe, opacity: 0.92f);
        c.Fill(Shape.Polygon(new(16, -33), new(44, -28), new(44, 28), new(16, 33)), Paint.Linear(new(16, 0), new(44, 0), glass, Hex("#3C5270")));
        c.Fill(Shape.Polygon(new(24, -30), new(32, -29), new(22, 30), new(16, 31)), new Color(1, 1, 1, 0.16f));
        c.Fill(Shape.Polygon(new(-40, -30), new(-62, -26), new(-62, 26), new(-40, 30)), Paint.Linear(new(-62, 0), new(-40, 0), Hex("#3C5270"), glass));
        foreach (var side in new[] { -1f, 1f })
            c.Fill(Shape.Polygon(new(12, side * 34), new(-36, side * 32), new(-36, side * 36), new(10, side * 38)), glass);
        // Hood vents, spoiler, lights.
        foreach (var side in new[] { -1f, 1f })
            c.Fill(Shape.RoundedRect(58, side * 18 - 3, 20, 6, 3), Shade(body, 0.45f));
        c.Fill(Shape.RoundedRect(-108, -42, 12, 84, 4), Shade(pal.BodyDark, 0.8f));
        c.Fill(Shape.RoundedRect(-106, -40, 5, 80, 2), body);
        var head = Hex("#FFF8DD");
        foreach (var side in new[] { -1f, 1f })
        {
            var lamp = Shape.RoundedRect(92, side * 24 - 6, 10, 12, 4);
            // Each beam widens from 16 to 68 units and leans outward, so the two do not overlap
            // and add up in the middle.
            c.Fill(Shape.Polygon(new(100, side * 24 - 8), new(250, side * 40 - 34), new(250, side * 40 + 34), new(100, side * 24 + 8)),
                Paint.Linear(new(100, 0), new(250, 0), head.WithAlpha(0.35f), head.WithAlpha(0)), mode: BlendMode.Add);
            c.Fill(lamp, head);
            c.Shadow(lamp, head.WithAlpha(0.9f), 10, mode: BlendMode.Add);
            // Painted after the spoiler, which overlaps this area and would otherwise hide most of
            // the lamp.
            var tail = Shape.RoundedRect(-101, side * 26 - 7, 6, 14, 2.5f);
            c.Fill(tail, Hex("#FF2A3A"));
            c.Shadow(tail, Hex("#FF2A3A").WithAlpha(0.9f), 12, mode: BlendMode.Add);
        }
        // Mirrors.
        foreach (var side in new[] { -1f, 1f })
            c.Fill(Shape.RoundedRect(10, side * 44 - 4, 10, 8, 3), Shade(body, 0.7f));
    }
}
