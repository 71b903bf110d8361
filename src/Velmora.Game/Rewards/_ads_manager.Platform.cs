using Velmora.Game.Content.Pictures;
using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Game.Rewards;

public sealed partial class _ads_manager
{
    /// <summary>What the desktop house ads promote: the two sibling games, with the promotion pictures.</summary>
    public static AdCreative HouseAds { get; } = new(PromotionLinks.GameAName, PromotionLinks.GameBName)
    {
        FullScreen = PromotionArt.FullScreen,
        Icon = i => PromotionArt.QuitIcons()[i],
        Wide = i => PromotionArt.ModeBanners()[i],
        TaglineA = "Back big rigs into tight harbour docks",
        TaglineB = "Drift the neon rooftops after dark",
        LinkA = PromotionLinks.GameA,
        LinkB = PromotionLinks.GameB,
    };

    /// <summary>
    /// Registers the desktop ad platform with the settings of the build, unless the engine already has one (a
    /// test's own). With <paramref name="prefetch"/> the house ads' pictures are drawn in the background now, so the
    /// first full-screen ad does not wait for them.
    /// </summary>
    public static IAdPlatform InstallPlatform(Engine engine, AdSettings settings, bool prefetch = false)
    {
        if (engine.GetService<IAdPlatform>() is { } existing) return existing;
        var platform = DesktopAdPlatform.Install(engine, settings, HouseAds);
        if (prefetch && settings.Fill)
        {
            // The promotion pictures are made once per process behind thread-safe lazies; only their first use waits.
            _ = Task.Run(() =>
            {
                for (var i = 0; i < 4; i++) _ = PromotionArt.FullScreen(i);
                _ = PromotionArt.QuitIcons();
                _ = PromotionArt.ModeBanners();
            });
        }
        return platform;
    }
}
