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
    /// test's own). The house ads' pictures are drawn when the first level opens, not here.
    /// </summary>
    public static IAdPlatform InstallPlatform(Engine engine, AdSettings settings) =>
        engine.GetService<IAdPlatform>() ?? DesktopAdPlatform.Install(engine, settings, HouseAds);
}
