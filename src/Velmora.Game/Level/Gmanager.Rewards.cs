using Velmora.Game.Rewards;

namespace Velmora.Game.Level;

/// <summary>The level's banner rules, carried out by the ad manager: no banner shows while a level runs.</summary>
public sealed partial class Gmanager
{
    partial void HideBanners() => _ads_manager.Instance?.hide_level_banners();

    partial void HidePrimaryBanner() => _ads_manager.Instance?._Hide_ironSrc_banner_Ad();
}
