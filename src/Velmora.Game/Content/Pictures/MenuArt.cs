using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using static Velmora.Game.Content.Pictures.ArtKit;

namespace Velmora.Game.Content.Pictures;

/// <summary>
/// Pictures for the menu scenes. Each is generated on first use and cached for the process; callers share them
/// and must not change them.
/// </summary>
public static class MenuArt
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;
    public const int CardWidth = 360;
    public const int CardHeight = 220;

    // The screen-sized pictures, the logo and the cards are only ever drawn: once on the GPU their pixels go.
    private static readonly Lazy<Picture> Background = new(() => DrawnOnly(RenderMenuBackground()));
    private static readonly Lazy<Picture> Splash = new(() => DrawnOnly(RenderSplashBackground()));
    private static readonly Lazy<Picture> LogoPicture = new(() => DrawnOnly(RenderLogo()));
    private static readonly Lazy<Picture> Lock = new(RenderLockIcon);
    private static readonly Lazy<Picture> Coin = new(RenderCoinIcon);
    // The mode screen shows all five cards at once, so they are drawn together, side by side on the thread pool.
    private static readonly Lazy<Picture[]> Cards = new(() =>
    {
        var cards = new Picture[5];
        Parallel.For(0, 5, i => cards[i] = DrawnOnly(RenderModeCard(i + 1)));
        return cards;
    });

    private static Picture DrawnOnly(Picture p)
    {
        p.DropPixelsOnUpload = true;
        return p;
    }

    /// <summary>A dusk parking lot from above (1280x720), muted enough to sit behind dark translucent panels.</summary>
    public static Picture MenuBackground() => Background.Value;

    /// <summary>Deep navy-to-indigo backdrop (1280x720) with speed lines and a glow where the logo sits.</summary>
    public static Picture SplashBackground() => Splash.Value;

    /// <summary>The game's emblem (512x256, transparent): a parking sign with a car sweeping past.</summary>
    public static Picture Logo() => LogoPicture.Value;

    /// <summary>A white padlock on transparent (64x64).</summary>
    public static Picture LockIcon() => Lock.Value;

    /// <summary>A gold coin with a star (64x64, transparent).</summary>
    public static Picture CoinIcon() => Coin.Value;

    /// <summary>Card illustration (360x220) of game mode 1 to 5: Classic, Modern, Mission, Time Attack, Snow.</summary>
    public static Picture ModeCard(int mode)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(mode, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(mode, 5);
        return Cards.Value[mode - 1];
    }

    internal static Picture RenderMenuBackground()
    {
        using var c = PictureCanvas.Create("menu_background", ScreenWidth, ScreenHeight);
        LotArt.Scene(c, LotPalette.Dusk, ScreenWidth, ScreenHeight, 150, 5, rows: 5, emptyChance: 0.5f);
        c.Transform = Matrix3x2.Identity;
        // Dusk haze over the far lot, then darker corners so panels and text stand out.
        c.FillRect(0, 150, ScreenWidth, 160, Paint.Vertical(150, 310, new Color(0.88f, 0.48f, 0.37f, 0.22f), new Color(0.88f, 0.48f, 0.37f, 0)));
        Vignette(c, 0.6f, 0.4f);
        c.Grain(0.012f, 5);
        return c.Flush();
    }

    internal static Picture RenderSplashBackground()
    {
        const float w = ScreenWidth;
        const float h = ScreenHeight;
        using var c = PictureCanvas.Create("splash_background", ScreenWidth, ScreenHeight);
        c.FillAll(Paint.Linear(new(0, 0), new(w * 0.4f, h), S(0, "#070B26"), S(0.55f, "#13155A"), S(1, "#2A1670")));
        var centre = new Vector2(w / 2, h * 0.46f);
        // A road running from the viewer to the logo.
        var vp = centre + new Vector2(0, 10);
        var road = Shape.Polygon(vp + new Vector2(-8, 0), vp + new Vector2(8, 0), new Vector2(w * 0.78f, h), new Vector2(w * 0.22f, h));
        c.Fill(road, Paint.Vertical(vp.Y, h, new Color(0.35f, 0.4f, 1f, 0.02f), new Color(0.35f, 0.4f, 1f, 0.16f)));
        foreach (var side in new[] { -1f, 1f })
        {
            var edge = Shape.Line(vp + new Vector2(side * 8, 0), new Vector2(w / 2 + side * w * 0.28f, h + 4), 3, false);
            c.Fill(edge, Paint.Vertical(vp.Y, h, new Color(0.5f, 0.7f, 1, 0), new Color(0.5f, 0.7f, 1, 0.45f)), mode: BlendMode.Add);
        }
        for (var i = 0; i < 9; i++)
        {
            // Centre dashes grow as they come nearer.
            var t0 = MathF.Pow((i + 0.15f) / 9, 1.8f);
            var t1 = MathF.Pow((i + 0.6f) / 9, 1.8f);
            var y0 = vp.Y + (h - vp.Y) * t0;
            var y1 = vp.Y + (h - vp.Y) * t1;
            var dw0 = 1 + 7 * t0;
            var dw1 = 1 + 7 * t1;
            c.Fill(Shape.Polygon(new(w / 2 - dw0, y0), new(w / 2 + dw0, y0), new(w / 2 + dw1, y1), new(w / 2 - dw1, y1)), new Color(1, 0.85f, 0.45f, 0.35f));
        }
        // Speed lines streaking out from the centre.
        var rnd = new ArtRandom(77);
        for (var i = 0; i < 46; i++)
        {
            var y = rnd.Range(h * 0.08f, h * 0.92f);
            var left = rnd.Next() < 0.5f;
            var len = rnd.Range(120, 420);
            var x0 = left ? rnd.Range(-100, w * 0.3f) : rnd.Range(w * 0.62f, w);
            var thick = rnd.Range(1, 3.2f);
            var col = rnd.Next() < 0.3f ? new Color(1, 0.55f, 0.9f) : new Color(0.5f, 0.75f, 1);
            var from = left ? new Vector2(x0 + len, y) : new Vector2(x0, y);
            var to = left ? new Vector2(x0, y) : new Vector2(x0 + len, y);
            c.Fill(Shape.RoundedRect(x0, y - thick / 2, len, thick, thick / 2), Paint.Linear(from, to, col.WithAlpha(0.5f), col.WithAlpha(0)),
                mode: BlendMode.Add, opacity: rnd.Range(0.3f, 0.8f));
        }
        // The glow the logo sits in.
        c.FillAll(Paint.Radial(centre, new Vector2(520, 300), S(0, new Color(0.45f, 0.5f, 1f, 0.55f)), S(0.3f, new Color(0.4f, 0.3f, 0.95f, 0.22f)),
            S(1, new Color(0.3f, 0.2f, 0.8f, 0))), BlendMode.Add);
        c.FillRect(centre.X - 200, centre.Y - 120, 400, 240, Paint.Radial(centre, new Vector2(200, 120), new GradientStop(0, new Color(1, 1, 1, 0.18f)),
            new GradientStop(1, new Color(1, 1, 1, 0))), opacity: 1);
        Vignette(c, 0.55f, 0.5f);
        return c.Flush();
    }

    internal static Picture RenderLogo()
    {
        using var c = PictureCanvas.Create("logo", 512, 256);
        // Parking sign badge.
        var badge = Shape.RoundedRect(170, 14, 172, 172, 38);
        c.Shadow(badge, new Color(0.1f, 0.3f, 1f, 0.6f), 22, mode: BlendMode.SourceOver);
        c.Fill(badge, Paint.Linear(new(170, 14), new(342, 186), S(0, "#4D9BFF"), S(0.55f, "#1F5FE0"), S(1, "#163C9E")));
        c.Fill(Frame(178, 22, 156, 156, 31, 6), Color.White, FillRule.EvenOdd);
        c.Fill(Shape.RoundedRect(178, 22, 156, 70, 31, 31, 0, 0), Paint.Vertical(22, 92, new Color(1, 1, 1, 0.25f), new Color(1, 1, 1, 0)));
        // The P: a stem and a bowl with a counter.
        var p = Shape.RoundedRect(222, 46, 30, 118, 6, 0, 0, 6)
            .Add(Shape.RoundedRect(240, 46, 60, 76, 0, 38, 38, 0));
        var counter = Shape.RoundedRect(252, 68, 26, 32, 0, 16, 16, 0);
        c.Fill(p, Color.White);
        c.Fill(counter, Paint.Linear(new(250, 68), new(280, 100), Hex("#2A6FEA"), Hex("#1F5FE0")));
        // A swoosh of road under a sports car sweeping across the foot of the badge, with speed streaks.
        c.Fill(Shape.Arc(256, -640, 884, 7, MathF.PI / 2 - 0.26f, MathF.PI / 2 + 0.26f, true), Paint.Linear(new(30, 0), new(482, 0),
            S(0, "#4D9BFF00"), S(0.5f, "#4D9BFF"), S(1, "#4D9BFF00")));
        c.Fill(Shape.Arc(256, -640, 872, 3, MathF.PI / 2 - 0.22f, MathF.PI / 2 + 0.22f, true), Paint.Linear(new(60, 0), new(452, 0),
            S(0, "#FFFFFF00"), S(0.5f, "#FFFFFF"), S(1, "#FFFFFF00")));
        c.Transform = Place(92, 236, 0.82f);
        for (var i = 0; i < 4; i++)
        {
            var y = -26 - i * 14;
            c.Fill(Shape.RoundedRect(-48 + i * 14, y, 120 - i * 18, 5, 2.5f), Paint.Linear(new(-48, 0), new(70, 0), Hex("#FF9F43").WithAlpha(0), Hex("#FF9F43")),
                opacity: 0.9f);
        }
        SideCar(c, Hex("#FF5A2E"), Hex("#FFC14D"));
        c.Transform = Matrix3x2.Identity;
        return c.Flush();
    }

    /// <summary>A low sports car in side view, facing right, wheels on y = 0, about 400 by 100 units.</summary>
    internal static void SideCar(PictureCanvas c, Color body, Color light)
    {
        var hull = new Shape().MoveTo(8, -26).LineTo(6, -50).QuadTo(8, -62, 36, -66).CubicTo(96, -72, 130, -104, 190, -106)
            .CubicTo(240, -106, 268, -84, 312, -74).QuadTo(376, -66, 392, -48).LineTo(396, -26).Close();
        c.Shadow(Shape.RoundedRect(10, -8, 384, 10, 5), new Color(0, 0, 0, 0.5f), 8);
        c.Fill(hull, Paint.Vertical(-106, -24, S(0, light), S(0.45f, body), S(1, Shade(body, 0.55f))));
        var glass = new Shape().MoveTo(116, -72).CubicTo(140, -92, 160, -98, 190, -98).CubicTo(222, -98, 244, -86, 262, -74).Close();
        c.Fill(glass, Paint.Linear(new(120, -98), new(250, -72), Hex("#1A2233"), Hex("#4C6384")));
        c.Fill(Shape.Polygon(new(168, -97), new(184, -98), new(170, -73), new(154, -73)), new Color(1, 1, 1, 0.25f));
        c.Fill(Shape.Rect(190, -98, 4, 26), body);
        c.Fill(Shape.RoundedRect(36, -58, 330, 4, 2), new Color(1, 1, 1, 0.35f));
        c.Fill(Shape.RoundedRect(372, -52, 18, 8, 3), Hex("#FFF6D0"));
        c.Fill(Shape.RoundedRect(8, -52, 10, 8, 3), Hex("#FF3040"));
        foreach (var x in new[] { 86f, 318f })
        {
            c.Fill(Shape.Circle(x, -24, 30), Hex("#15161A"));
            HarborArt.Wheel(c, x, -24, 25);
        }
    }

    internal static Picture RenderLockIcon()
    {
        using var c = PictureCanvas.Create("lock_icon", 64, 64);
        c.Fill(Shape.Arc(32, 26, 13, 7, MathF.PI, MathF.Tau), Color.White);
        c.Fill(Shape.Rect(12.5f, 25, 7, 6).Add(Shape.Rect(44.5f, 25, 7, 6)), Color.White);
        c.FillRoundedRect(10, 29, 44, 30, 6, Color.White);
        // Key slot cut right through.
        var slot = Shape.Circle(32, 40, 5).Add(Shape.Polygon(new(29.5f, 42), new(34.5f, 42), new(35.5f, 52), new(28.5f, 52)));
        c.Fill(slot, Color.White, mode: BlendMode.Erase);
        return c.Flush();
    }

    internal static Picture RenderCoinIcon()
    {
        using var c = PictureCanvas.Create("coin_icon", 64, 64);
        c.Shadow(Shape.Circle(32, 33, 28), new Color(0, 0, 0, 0.35f), 3, new Vector2(0, 1.5f));
        c.FillCircle(32, 32, 29, Paint.Linear(new(10, 6), new(54, 58), Hex("#FFE7A0"), Hex("#B87A0E")));
        c.FillCircle(32, 32, 24.5f, Paint.Linear(new(12, 8), new(52, 56), Hex("#FFC83D"), Hex("#E59A12")));
        c.Fill(Frame(11, 11, 42, 42, 21, 1.6f), Hex("#FFEAA6"), FillRule.EvenOdd, opacity: 0.8f);
        var star = Shape.Star(32, 33, 14, 6, 5);
        c.Fill(star.Translated(0.8f, 1.4f), Hex("#A86A06"), opacity: 0.8f);
        c.Fill(star, Paint.Linear(new(20, 20), new(44, 46), Hex("#FFF6C8"), Hex("#FFC12E")));
        // Glint on the upper left.
        c.Fill(Shape.Arc(32, 32, 26.5f, 2.2f, MathF.PI * 1.05f, MathF.PI * 1.45f, true), new Color(1, 1, 1, 0.75f));
        return c.Flush();
    }

    internal static Picture RenderModeCard(int mode)
    {
        using var c = PictureCanvas.Create($"mode_card_{mode}", CardWidth, CardHeight);
        switch (mode)
        {
            case 1: ModeCards.Classic(c); break;
            case 2: ModeCards.Modern(c); break;
            case 3: ModeCards.Mission(c); break;
            case 4: ModeCards.TimeAttack(c); break;
            default: ModeCards.Snow(c); break;
        }
        return c.Flush();
    }
}
