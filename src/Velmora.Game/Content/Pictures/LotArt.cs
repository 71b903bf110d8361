/*
 * Paints a parking lot in perspective from a palette and a seed, for the menu background and two
 * of the mode cards. LotArt.Scene builds a LotView, which turns ground metres into picture pixels,
 * then works from back to front because later paint covers earlier paint: sky, skyline, asphalt,
 * bay lines, snow, lamp light, and last the cars and posts from the farthest row to the nearest.
 * One random generator runs through the scene in that order, so adding or removing a draw changes
 * what is picked after it. Callers place props of their own through the view, in the callback or
 * after the return.
 */
using System.Numerics;
using Velmora.Platform.Core;
using static Velmora.Game.Content.Pictures.ArtKit;

namespace Velmora.Game.Content.Pictures;

/// <summary>Colours and weather of a parking lot seen from above at an angle.</summary>
internal sealed record LotPalette(
    Color SkyTop, Color SkyHorizon, Color City, Color CityLights, Color AsphaltFar, Color AsphaltNear, Color Paint,
    Color[] Cars, Color LampGlow, float LampStrength, bool Snow)
{
    public static readonly LotPalette Dusk = new(
        Hex("#141B3C"), Hex("#E07A5F"), Hex("#1E2140"), Hex("#FFC870"), Hex("#4A4A63"), Hex("#1E2233"), Hex("#E8E4D8"),
        [Hex("#4A6288"), Hex("#8A4550"), Hex("#70757F"), Hex("#355856"), Hex("#9C8450"), Hex("#564C74")], Hex("#FFB35C"), 0.75f, false);

    /// <summary>
    /// A LampStrength of 0 drops the light pools and halos; the posts themselves are still painted.
    /// </summary>
    public static readonly LotPalette Day = new(
        Hex("#4EA8E8"), Hex("#CFEFFF"), Hex("#8FB6CF"), Hex("#FFFFFF"), Hex("#9AA2AC"), Hex("#5B626C"), Hex("#FFFFFF"),
        [Hex("#E53935"), Hex("#1E88E5"), Hex("#FDD835"), Hex("#ECEFF1"), Hex("#43A047"), Hex("#37474F")], Hex("#FFF3C4"), 0, false);

    /// <summary>
    /// Scene picks a car colour by the array's length, so five entries work as well as six, but
    /// there must be at least one.
    /// </summary>
    public static readonly LotPalette Winter = new(
        Hex("#5E7FA8"), Hex("#DDE8F2"), Hex("#9FB3C8"), Hex("#FFE9B8"), Hex("#DCE5EE"), Hex("#B3C2D1"), Hex("#F4F8FC"),
        [Hex("#C62828"), Hex("#1565C0"), Hex("#455A64"), Hex("#EF6C00"), Hex("#6D4C41")], Hex("#FFE0A0"), 0.25f, true);
}

/// <summary>
/// A parking lot in simple perspective: ground coordinates X (metres to the right of the view's centre line) and
/// Z (metres ahead) project onto the picture; cars are boxes lit from above.
/// </summary>
internal sealed class LotView(float width, float height, float horizon, float focal, float eye)
{
    public float Horizon => horizon;

    /// <summary>
    /// Dividing by z shrinks things with distance, so z must be above 0. Raising a point moves it
    /// up the picture, and at up = eye it lands exactly on the horizon; anything lower stays
    /// beneath it at every depth.
    /// </summary>
    public Vector2 Project(float x, float z, float up = 0) =>
        new(width / 2 + focal * x / z, horizon + focal * (eye - up) / z);

    /// <summary>
    /// Inverse of Project for a point on the ground. It holds only for rows below the horizon: at
    /// the horizon the divisor is 0, and above it the depth turns negative.
    /// </summary>
    public float DepthAt(float screenY) => focal * eye / (screenY - horizon);

    /// <summary>
    /// A level rectangle at one height, with its corners listed around the edge so that the outline
    /// does not cross itself.
    /// </summary>
    public Shape Quad(float x0, float z0, float x1, float z1, float up = 0) =>
        Shape.Polygon(Project(x0, z0, up), Project(x1, z0, up), Project(x1, z1, up), Project(x0, z1, up));

    public float Height => height;
    public float Width => width;
}

internal static class LotArt
{
    /// <summary>Sky strip, city, asphalt, bays, parked cars and lamps. Returns the view for extra props.</summary>
    public static LotView Scene(PictureCanvas c, LotPalette pal, float w, float h, float horizon, uint seed, int rows = 4,
        float bayWidth = 2.7f, float emptyChance = 0.3f, Action<PictureCanvas, LotView>? afterCars = null)
    {
        c.Transform = Matrix3x2.Identity;
        // The focal length follows the picture height, so a small card and a full screen show
        // about the same stretch of ground. With h = 720 and horizon = 150 the bottom edge lies
        // 792 * 9 / 570 = 12.5 m ahead; with 220 and 48 it is 12.7 m.
        var view = new LotView(w, h, horizon, h * 1.1f, 9);
        var u = h / 720f;
        // The sky runs one pixel past the horizon, and so do the buildings; the asphalt painted
        // later covers the overlap and no gap can show.
        c.FillRect(0, 0, w, horizon + 1, Paint.Vertical(0, horizon, S(0, pal.SkyTop), S(0.7f, Mix(pal.SkyTop, pal.SkyHorizon, 0.5f)), S(1, pal.SkyHorizon)));
        var rnd = new ArtRandom(seed);
        // Distant skyline along the horizon.
        for (float x = -5; x < w; )
        {
            var bw = rnd.Range(20, 60) * u * 1.4f;
            var bh = rnd.Range(0.2f, 0.75f) * horizon * 0.6f;
            c.FillRect(x, horizon - bh, bw, bh + 1, pal.City);
            for (var k = 0; k < (int)(bh / (9 * u)); k++)
                if (rnd.Next() < 0.5f) c.FillRect(x + rnd.Range(2, bw - 5), horizon - bh + (k + 0.5f) * 9 * u, 3 * u, 3 * u, pal.CityLights, 0.55f);
            x += bw + rnd.Range(0, 8) * u;
        }
        // Asphalt, lighter with distance (haze).
        c.FillRect(0, horizon, w, h - horizon, Paint.Vertical(horizon, h, S(0, pal.AsphaltFar), S(0.35f, Mix(pal.AsphaltFar, pal.AsphaltNear, 0.6f)), S(1, pal.AsphaltNear)));
        // Keeps everything on the ground below the horizon until PopClip, the caller's props
        // included.
        c.PushClip(0, horizon, w, h - horizon);
        var zNear = view.DepthAt(h);
        // Rows of bays facing each other across aisles.
        var rowStarts = new List<float>();
        var z = zNear + 1.5f;
        for (var r = 0; r < rows; r++)
        {
            rowStarts.Add(z);
            // Rows come in pairs 5.2 m apart with 7 m more after each pair, so they start at 0,
            // 5.2, 17.4, 22.6 and 34.8 m past the first.
            z += r % 2 == 0 ? 5.2f : 5.2f + 7;
        }
        var halfSpan = 40f;
        foreach (var z0 in rowStarts)
        {
            // bayWidth must be positive or this loop and the car loop never end. The car loop
            // takes the same steps, which puts each car between two lines.
            for (var x = -halfSpan; x <= halfSpan; x += bayWidth)
                c.Fill(view.Quad(x - 0.07f, z0, x + 0.07f, z0 + 5), pal.Paint, opacity: 0.85f);
            c.Fill(view.Quad(-halfSpan, z0 - 0.07f, halfSpan, z0 + 0.07f), pal.Paint, opacity: 0.6f);
        }
        // Aisle arrows.
        for (var r = 0; r + 1 < rowStarts.Count; r += 2)
        {
            var za = rowStarts[r] + 5.2f + 3.5f;
            foreach (var xa in new[] { -8f, 8f })
                c.Fill(Shape.Polygon(view.Project(xa - 0.5f, za + 1.5f), view.Project(xa + 0.5f, za + 1.5f), view.Project(xa + 0.5f, za - 0.5f),
                    view.Project(xa + 1.1f, za - 0.5f), view.Project(xa, za - 2f), view.Project(xa - 1.1f, za - 0.5f), view.Project(xa - 0.5f, za - 0.5f)),
                    pal.Paint, opacity: 0.5f);
        }
        // Painted after the markings, so that it dims them, and before the light and cars, so that
        // those stay on top. The generator goes by ref to keep a single running sequence.
        if (pal.Snow) SnowCover(c, view, ref rnd);
        // Lamp glows on the ground go under the cars.
        var lamps = new List<(float X, float Z)>();
        // One set of three lamps per pair of rows; an unpaired last row gets none, so 3 rows give
        // 3 lamps and 5 rows give 6. Every second set shifts by half the 13.5 m spacing.
        for (var r = 0; r + 1 < rowStarts.Count; r += 2)
            foreach (var lx in new[] { -13.5f, 0f, 13.5f })
                lamps.Add((lx + (r % 4 == 0 ? 0 : 6.75f), rowStarts[r] + 5.2f + 3.5f));
        if (pal.LampStrength > 0)
            foreach (var (lx, lz) in lamps)
            {
                var g = view.Project(lx, lz);
                var rx = view.Focal(7, lz);
                // The ellipse is squashed to look flat on the ground. Its half-height of 0.42 rx
                // fits inside the rectangle's 0.5 rx, so the glow is not cut off.
                c.FillRect(g.X - rx, g.Y - rx * 0.5f, rx * 2, rx, Paint.Glow(g, new Vector2(rx, rx * 0.42f), pal.LampGlow.WithAlpha(pal.LampStrength)), opacity: 1);
            }
        // Parked cars, far rows first; each lamp post goes in once the rows behind it are drawn.
        lamps.Sort((a, b) => b.Z.CompareTo(a.Z));
        // Index of the next post to paint in the list sorted far to near. The posts of rows 0 and
        // 1 stand 8.7 m past the start of row 0: at row 1 the limit is 10.4 m, so they wait, and
        // at row 0 it is 5.2 m, so they go in between the two.
        var nextLamp = 0;
        for (var r = rowStarts.Count - 1; r >= 0; r--)
        {
            var z0 = rowStarts[r];
            while (nextLamp < lamps.Count && lamps[nextLamp].Z > z0 + 5.2f) LampPost(c, view, pal, lamps[nextLamp++]);
            for (var x = -halfSpan; x < halfSpan; x += bayWidth)
            {
                if (rnd.Next() < emptyChance) continue;
                var col = pal.Cars[rnd.Int(0, pal.Cars.Length)];
                var cx = x + bayWidth / 2 + rnd.Range(-0.15f, 0.15f);
                // Depth of the car's near face. At most 0.5 + 0.3 + 4.3 = 5.1 m is used, so a car
                // ends before the next row begins at 5.2 m.
                var near = r % 2 == 0 ? z0 + 0.5f : z0 + 0.3f;
                Car(c, view, cx, near + rnd.Range(0, 0.3f), col, pal.Snow);
            }
        }
        while (nextLamp < lamps.Count) LampPost(c, view, pal, lamps[nextLamp++]);
        // Runs after all the cars, so props cover them, and while the clip is still set.
        afterCars?.Invoke(c, view);
        c.PopClip();
        return view;
    }

    private static void LampPost(PictureCanvas c, LotView view, LotPalette pal, (float X, float Z) at)
    {
        var foot = view.Project(at.X, at.Z);
        var head = view.Project(at.X, at.Z, 6.5f);
        // Far posts would get thinner than a pixel: 0.15 m at 40 m with a focal length of 242 is
        // 0.9, which is raised to 1.
        var pw = MathF.Max(1, view.Focal(0.15f, at.Z));
        c.Fill(Shape.Line(foot, head, pw, false), Hex("#2B2E3A"));
        var lamp = Shape.Ellipse(head.X, head.Y, pw * 3, pw * 1.4f);
        c.Fill(lamp, Tint(pal.LampGlow, 0.5f));
        if (pal.LampStrength > 0) c.Shadow(lamp, pal.LampGlow.WithAlpha(0.9f), pw * 10, mode: BlendMode.Add);
    }

    private static void SnowCover(PictureCanvas c, LotView view, ref ArtRandom rnd)
    {
        // Drifts and ploughed heaps soften the painted lines.
        for (var i = 0; i < 26; i++)
        {
            var x = rnd.Range(-30, 30);
            // Starts at the depth of the picture's bottom edge, so no drift is centred nearer than
            // the view reaches.
            var z = rnd.Range(view.DepthAt(view.Height), 60);
            var p = view.Project(x, z);
            var r = view.Focal(rnd.Range(1.5f, 4), z);
            c.FillEllipse(p.X, p.Y, r, r * 0.3f, Color.White, 0.45f);
        }
    }

    /// <summary>A parked car: a lower body box and a cabin box on top, nose away from the viewer.</summary>
    public static void Car(PictureCanvas c, LotView v, float x, float z, Color col, bool snow)
    {
        // Sizes are in metres, and z is the near end of the car. The parts are painted in covering
        // order: shadow, near face, side, top, lights, cabin.
        const float w = 1.8f;
        const float len = 4.3f;
        var x0 = x - w / 2;
        var x1 = x + w / 2;
        var z1 = z + len;
        var shadow = v.Quad(x0 - 0.15f, z - 0.1f, x1 + 0.25f, z1 + 0.1f);
        c.Fill(shadow, new Color(0, 0, 0, 0.45f));
        var top = 1.0f;
        var dark = Shade(col, 0.55f);
        // The face toward the viewer and the side toward the centre line show.
        c.Fill(Shape.Polygon(v.Project(x0, z, 0.25f), v.Project(x1, z, 0.25f), v.Project(x1, z, top), v.Project(x0, z, top)), Shade(col, 0.7f));
        if (x > 0)
            c.Fill(Shape.Polygon(v.Project(x0, z, 0.25f), v.Project(x0, z1, 0.25f), v.Project(x0, z1, top), v.Project(x0, z, top)), dark);
        else
            c.Fill(Shape.Polygon(v.Project(x1, z, 0.25f), v.Project(x1, z1, 0.25f), v.Project(x1, z1, top), v.Project(x1, z, top)), dark);
        // Screen height depends only on depth and elevation, so x = 0 serves to find where the
        // gradient starts and ends.
        c.Fill(v.Quad(x0, z, x1, z1, top), Paint.Vertical(v.Project(0, z1, top).Y, v.Project(0, z, top).Y, Tint(col, 0.1f), col));
        // Tail lights on the near face.
        var tl = v.Project(x0 + 0.15f, z, 0.85f);
        // The rectangle grows to the right, so 0.45 is the 0.3 m light plus the same 0.15 m inset
        // as on the left.
        var tr = v.Project(x1 - 0.45f, z, 0.85f);
        var lw = v.Focal(0.3f, z);
        c.FillRect(tl.X, tl.Y, lw, lw * 0.45f, Hex("#FF3B3B"), 0.9f);
        c.FillRect(tr.X, tr.Y, lw, lw * 0.45f, Hex("#FF3B3B"), 0.9f);
        // Cabin: glass all round, a roof panel.
        const float cab = 1.45f;
        var cx0 = x0 + 0.18f;
        var cx1 = x1 - 0.18f;
        var cz0 = z + 1.2f;
        var cz1 = z + 3.2f;
        // The pane facing the viewer leans: its foot is 0.35 m nearer than the roof edge and
        // slightly wider.
        c.Fill(Shape.Polygon(v.Project(cx0 - 0.05f, cz0 - 0.35f, top), v.Project(cx1 + 0.05f, cz0 - 0.35f, top), v.Project(cx1, cz0, cab), v.Project(cx0, cz0, cab)),
            Hex("#222A3A"));
        var roof = v.Quad(cx0, cz0, cx1, cz1, cab);
        c.Fill(roof, snow ? Hex("#F7FAFF") : Tint(col, 0.18f));
        if (snow) c.Fill(v.Quad(x0 + 0.1f, z1 - 1.0f, x1 - 0.1f, z1 - 0.1f, top + 0.01f), Hex("#F2F6FB"));
    }

    /// <summary>Pixels that <paramref name="metres"/> at depth <paramref name="z"/> cover on screen.</summary>
    public static float Focal(this LotView v, float metres, float z) => (v.Project(metres, z).X - v.Project(0, z).X);
}
