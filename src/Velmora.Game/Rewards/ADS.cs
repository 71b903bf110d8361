/*
 * Draws promotion pictures for the menu, settings, level and result panels and opens the matching
 * store link on a tap. Each drawing method picks a random index, stores it in a counter, then
 * assigns the picture of that index; the link methods later read the counter, not the image. Most
 * panels share adcounter, so the latest draw decides where their tap leads, while the second level
 * icon keeps its own ad_counter_level. A panel must therefore be drawn before its link method is
 * called. Failures while drawing or opening end as log warnings and do not reach the caller.
 */
using System.Numerics;
using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Rewards;

/// <summary>
/// The cross-promotion of two sibling games: each promoted panel shows a randomly drawn picture, and a tap opens
/// the store page of the game in that picture. Pictures 0 and 2 show game A, 1 and 3 game B, in every array.
/// One per scene; reached through <see cref="ads"/>.
/// </summary>
public sealed class ADS : Behaviour
{
    /// <summary>
    /// Can still refer to a destroyed component, so outside code goes through ads, which turns that
    /// case into null.
    /// </summary>
    private static ref ADS? live => ref LiveSlot.Value;
    private static readonly EngineLocal<ADS?> LiveSlot = new();
    private readonly string[] URL_ADS;

    public Picture?[] ad_sprites_quit = new Picture?[4];
    public Picture?[] ad_sprites_mode = new Picture?[4];
    public Picture?[] ad_sprite_setting = new Picture?[4];
    public Image? main_ad_image_quit;
    public Image? main_ad_image_mode;
    public Image? main_ad_image_settings;
    public Image? main_ad_icon_levels_1;
    public Image? main_ad_icon_levels_2;
    public Image? man_ad_icon_level_3;
    public Image? man_ad_icon_level_4;
    public Image? man_ad_icon_level_5;
    public Image? man_ad_icon_level_6;
    public Image? man_ad_icon_level_7;
    public Image? man_ad_icon_level_8;
    public Image? man_ad_icon_level_9;
    public Image? man_ad_icon_level_10;
    public Image? pause_base_image;
    public Image? complete_base_image;
    public Image? fail_base_image;
    public Image? ad_bg;
    public Image? pause_ad_bg;
    public Image? complete_ad_bg;
    public Image? fail_ad_bg;
    public Color[] ad_bg_color = [Color.Hex("#1E3A5F"), Color.Hex("#3B1F5C")];
    public Image? static_ad_image_base;
    public Button? cross_btn;
    /// <summary>
    /// Index of the last picture drawn for any panel but the second level icon; each new draw
    /// overwrites it, and OpenShared uses it to pick the link.
    /// </summary>
    public int adcounter;
    /// <summary>
    /// Becomes 2 or 3 once the second level icon is drawn; until then it is 0, which
    /// Play_links_levels ignores.
    /// </summary>
    public int ad_counter_level;

    public ADS()
        : this(PromotionLinks.GameA, PromotionLinks.GameB)
    {
    }

    /// <summary>
    /// The order must match the picture arrays, because one index selects both: picture 3 opens
    /// entry 3, which is gameB.
    /// </summary>
    public ADS(string gameA, string gameB) => URL_ADS = [gameA, gameB, gameA, gameB];

    /// <summary>The live promotion component of this scene, or null.</summary>
    public static ADS? ads => live.IsLive() ? live : null;

    public IReadOnlyList<string> Links => URL_ADS;

    protected override void Awake() => live = this;

    protected override void Start() => live = this;

    /// <summary>
    /// Callers pass max as the highest index wanted, so Draw(0, 3) asks Range for 0 and 4.
    /// </summary>
    private int Draw(int min, int max) => RandomSource.Range(min, max + 1);

    private void Show(Image? image, Picture?[] pictures, int index)
    {
        if (image is null || image.IsDestroyed) return;
        // An index past the array or an empty slot leaves the image with the picture it already
        // has.
        if (index < pictures.Length && pictures[index] is { } p) image.Picture = p;
    }

    private void Background(Image? bg, int index)
    {
        if (bg is null || bg.IsDestroyed || ad_bg_color.Length < 2) return;
        bg.Color = index == 2 ? ad_bg_color[0] : ad_bg_color[1];
    }

    /// <summary>
    /// Keeps a failed draw from interrupting its caller, such as the settings panel's Start. Steps
    /// done before the exception stay in effect, including a counter already changed.
    /// </summary>
    private void Guard(string what, Action draw)
    {
        try
        {
            draw();
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Promotion {what} skipped: {e.Message}");
        }
    }

    public void ad_icon() => Guard(nameof(ad_icon), () =>
    {
        adcounter = Draw(0, 3);
        Show(main_ad_image_quit, ad_sprites_quit, adcounter);
    });

    public void ad_icon_modes() => Guard(nameof(ad_icon_modes), () =>
    {
        adcounter = Draw(0, 3);
        Show(main_ad_image_mode, ad_sprites_mode, adcounter);
        Background(ad_bg, adcounter);
    });

    public void ad_icon_settings() => Guard(nameof(ad_icon_settings), () =>
    {
        adcounter = Draw(0, 3);
        Show(main_ad_image_settings, ad_sprite_setting, adcounter);
    });

    public void ad_icon_levels1() => Guard(nameof(ad_icon_levels1), () =>
    {
        var (first, _) = LevelIcons(Menu.MainMenu.current_mode);
        // Leaving here also skips the second icon, which is drawn only through the call below.
        if (first is null) return;
        // The first icon draws from 0 and 1 and the second from 2 and 3, so the two never share an
        // index, though both may promote the same game, as with 0 and 2.
        adcounter = Draw(0, 1);
        Show(first, ad_sprite_setting, adcounter);
        ad_icon_levels2();
    });

    public void ad_icon_levels2() => Guard(nameof(ad_icon_levels2), () =>
    {
        var (_, second) = LevelIcons(Menu.MainMenu.current_mode);
        if (second is null) return;
        ad_counter_level = Draw(2, 3);
        Show(second, ad_sprite_setting, ad_counter_level);
    });

    /// <summary>
    /// Mode m uses icons 2m - 1 and 2m, so mode 3 gets 5 and 6; a mode outside 1 to 5 gets none and
    /// nothing is drawn.
    /// </summary>
    private (Image? First, Image? Second) LevelIcons(int mode) => mode switch
    {
        1 => (main_ad_icon_levels_1, main_ad_icon_levels_2),
        2 => (man_ad_icon_level_3, man_ad_icon_level_4),
        3 => (man_ad_icon_level_5, man_ad_icon_level_6),
        4 => (man_ad_icon_level_7, man_ad_icon_level_8),
        5 => (man_ad_icon_level_9, man_ad_icon_level_10),
        _ => (null, null),
    };

    public void pause_ad_banner() => Banner(pause_base_image, pause_ad_bg);
    public void complete_ad_banner() => Banner(complete_base_image, complete_ad_bg);
    public void fail_ad_banner() => Banner(fail_base_image, fail_ad_bg);

    private void Banner(Image? image, Image? bg) => Guard("banner", () =>
    {
        adcounter = Draw(0, 3);
        Show(image, ad_sprites_mode, adcounter);
        Background(bg, adcounter);
    });

    /// <summary>The full-screen promotion: its close button sits in the corner away from the promoted game's art.</summary>
    public void static_ad_full() => Guard(nameof(static_ad_full), () =>
    {
        adcounter = Draw(0, 3);
        Show(static_ad_image_base, ad_sprites_quit, adcounter);
        if (cross_btn?.GameObject.GetComponent<UiRect>() is { } rect)
        {
            // Pictures 0 and 1 put the button at x 0, pictures 2 and 3 at x 1. Pivot and both
            // anchors take the same corner, so the button's offset is measured from there.
            var corner = adcounter < 2 ? new Vector2(0, 1) : new Vector2(1, 1);
            rect.Pivot = corner;
            rect.AnchorMin = corner;
            rect.AnchorMax = corner;
        }
    });

    public void Play_links_levels()
    {
        if (ad_counter_level is 2 or 3) Open(ad_counter_level);
    }

    public void Play_links_levels_1() => OpenShared();
    public void Play_links_quit() => OpenShared();
    public void Play_links_mode() => OpenShared();
    public void Play_links_setting() => OpenShared();
    public void Play_links_panels() => OpenShared();
    public void Play_links_static_ad() => OpenShared();

    private void OpenShared()
    {
        if (adcounter is >= 0 and <= 3) Open(adcounter);
    }

    /// <summary>
    /// The index must be 0 to 3; both callers check their counter first.
    /// </summary>
    private void Open(int index)
    {
        try
        {
            App.Device.OpenUrl(URL_ADS[index]);
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Promotion link not opened: {e.Message}");
        }
    }
}
