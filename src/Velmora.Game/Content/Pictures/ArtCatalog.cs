/*
 * Pairs each picture's name with a delegate that draws it only when invoked; Entries lists
 * promotion art for indices 0 to 3, then the menu pictures, and RenderAll runs every delegate in
 * that order and holds all 26 results.
 */
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Pictures;

/// <summary>Every generated picture by name, rendered afresh (no cache): for benchmarks and looking at the art.</summary>
internal static class ArtCatalog
{
    public static IEnumerable<(string Name, Func<Picture> Render)> Entries()
    {
        for (var i = 0; i < 4; i++)
        {
            // Each lambda needs its own copy: a for loop has a single i, so delegates invoked
            // after it ended would all see 4.
            var k = i;
            yield return ($"quit_{k}", () => PromotionArt.RenderQuitIcon(k));
            yield return ($"mode_{k}", () => PromotionArt.RenderModeBanner(k));
            yield return ($"setting_{k}", () => PromotionArt.RenderSettingIcon(k));
            yield return ($"full_{k}", () => PromotionArt.RenderFullScreen(k));
        }
        yield return ("menu_background", MenuArt.RenderMenuBackground);
        yield return ("splash_background", MenuArt.RenderSplashBackground);
        yield return ("logo", MenuArt.RenderLogo);
        yield return ("lock_icon", MenuArt.RenderLockIcon);
        yield return ("coin_icon", MenuArt.RenderCoinIcon);
        for (var m = 1; m <= 5; m++)
        {
            var k = m;
            yield return ($"mode_card_{k}", () => MenuArt.RenderModeCard(k));
        }
    }

    public static List<Picture> RenderAll() => Entries().Select(e => e.Render()).ToList();
}
