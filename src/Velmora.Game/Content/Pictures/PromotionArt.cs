using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Pictures;

/// <summary>
/// Promotion pictures of the developer's two sibling games, in the order the promotion component expects:
/// index 0 and 2 show the truck-docking game, 1 and 3 the rooftop drift game (0 and 1 in one look, 2 and 3 in
/// another). Generated once per process on first use and never changed afterwards; callers share them.
/// </summary>
public static class PromotionArt
{
    public const int IconSize = 256;
    public const int BannerWidth = 512;
    public const int BannerHeight = 200;
    public const int SettingSize = 192;
    public const int FullWidth = 1280;
    public const int FullHeight = 720;

    private static readonly Lazy<Picture[]> Quit = new(() => Build(RenderQuitIcon));
    private static readonly Lazy<Picture[]> Modes = new(() => Build(RenderModeBanner));
    private static readonly Lazy<Picture[]> Settings = new(() => Build(RenderSettingIcon));
    private static readonly Lazy<Picture>[] Full = [.. Enumerable.Range(0, 4).Select(i => new Lazy<Picture>(() => RenderFullScreen(i)))];

    /// <summary>Square app-icon pictures for the quit panel (and, with the same index, the full-screen promotion).</summary>
    public static Picture[] QuitIcons() => [.. Quit.Value];

    /// <summary>Wide banners with a calm left part where the UI sets the game's title.</summary>
    public static Picture[] ModeBanners() => [.. Modes.Value];

    /// <summary>Square pictures for the settings and level panels, composed differently from the quit icons.</summary>
    public static Picture[] SettingIcons() => [.. Settings.Value];

    /// <summary>
    /// Full-screen promotion of game <c>index % 2</c>; for index 0 and 1 the top-left corner stays calm (the close
    /// button sits there), for 2 and 3 the top-right.
    /// </summary>
    public static Picture FullScreen(int index) => Full[((index % 4) + 4) % 4].Value;

    // The four pictures of a set do not share anything, so they are drawn side by side on the thread pool.
    private static Picture[] Build(Func<int, Picture> render)
    {
        var pictures = new Picture[4];
        Parallel.For(0, 4, i => pictures[i] = render(i));
        return pictures;
    }

    private static HarborPalette Harbor(int index) => index < 2 ? HarborPalette.Day : HarborPalette.Dusk;

    private static RooftopPalette Rooftop(int index) => index < 2 ? RooftopPalette.Neon : RooftopPalette.Amber;

    internal static Picture RenderQuitIcon(int index)
    {
        using var c = PictureCanvas.Create($"promo_quit_{index}", IconSize, IconSize);
        if (index % 2 == 0)
        {
            HarborArt.Scene(c, Harbor(index), new HarborLayout(IconSize, IconSize, 122, 168, new Vector2(186, 72), 18, 14, 0.68f,
                [84, 214], 0.42f, false, false, 11));
        }
        else
        {
            RooftopArt.Scene(c, Rooftop(index), new RooftopLayout(IconSize, IconSize, 118, new Vector2(200, 46), 14,
                new Vector2(136, 204), 0.5f, 0.5f, 12), mirror: index == 3);
        }
        ArtKit.IconFinish(c);
        return c.Flush();
    }

    internal static Picture RenderModeBanner(int index)
    {
        using var c = PictureCanvas.Create($"promo_mode_{index}", BannerWidth, BannerHeight);
        if (index % 2 == 0)
        {
            HarborArt.Scene(c, Harbor(index), new HarborLayout(BannerWidth, BannerHeight, 98, 134, new Vector2(150, 58), 16, 250, 0.5f,
                [300, 470], 0.34f, true, true, 21));
        }
        else
        {
            RooftopArt.Scene(c, Rooftop(index), new RooftopLayout(BannerWidth, BannerHeight, 88, new Vector2(190, 34), 12,
                new Vector2(380, 150), 0.42f, 0.45f, 22, CalmTopLeft: true));
        }
        // A soft shade on the left keeps the title the UI sets there readable.
        c.Transform = Matrix3x2.Identity;
        c.FillAll(Paint.Linear(new(0, 0), new(BannerWidth * 0.5f, 0), new Color(0, 0, 0, 0.28f), new Color(0, 0, 0, 0)));
        return c.Flush();
    }

    internal static Picture RenderSettingIcon(int index)
    {
        using var c = PictureCanvas.Create($"promo_setting_{index}", SettingSize, SettingSize);
        if (index % 2 == 0) HarborArt.TopDown(c, Harbor(index), SettingSize, 41 + (uint)index);
        else RooftopArt.Donut(c, Rooftop(index), SettingSize, 42 + (uint)index);
        ArtKit.IconFinish(c);
        return c.Flush();
    }

    internal static Picture RenderFullScreen(int index)
    {
        using var c = PictureCanvas.Create($"promo_full_{index}", FullWidth, FullHeight);
        if (index % 2 == 0)
        {
            HarborArt.Scene(c, Harbor(index), new HarborLayout(FullWidth, FullHeight, 350, 468, new Vector2(540, 210), 46, 560, 1.9f,
                [760, 1140], 1.05f, true, true, 31, CalmTopLeft: true), mirror: index >= 2);
        }
        else
        {
            RooftopArt.Scene(c, Rooftop(index), new RooftopLayout(FullWidth, FullHeight, 330, new Vector2(640, 120), 34,
                new Vector2(900, 600), 1.05f, 0.5f, 32, CalmTopLeft: true), mirror: index >= 2);
        }
        return c.Flush();
    }
}
