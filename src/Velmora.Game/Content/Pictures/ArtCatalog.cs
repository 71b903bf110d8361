using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Pictures;

/// <summary>Every generated picture by name, rendered afresh (no cache): for benchmarks and looking at the art.</summary>
internal static class ArtCatalog
{
    public static IEnumerable<(string Name, Func<Picture> Render)> Entries()
    {
        for (var i = 0; i < 4; i++)
        {
            var k = i;
            yield return ($"quit_{k}", () => PromotionArt.RenderQuitIcon(k));
            yield return ($"mode_{k}", () => PromotionArt.RenderModeBanner(k));
            yield return ($"setting_{k}", () => PromotionArt.RenderSettingIcon(k));
            yield return ($"full_{k}", () => PromotionArt.RenderFullScreen(k));
        }
    }

    public static List<Picture> RenderAll() => Entries().Select(e => e.Render()).ToList();
}
