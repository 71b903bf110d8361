using Velmora.Game.Content.Pictures;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Scenes;

/// <summary>The pictures the scene builders put on screen, in one place.</summary>
internal static class SceneArt
{
    private static readonly Lazy<Picture> Option = new(() =>
    {
        var p = new Picture("option", 8, 32);
        for (var y = 0; y < p.Height; y++)
        {
            var c = Color.Lerp(Color.Hex("#2A8FA0"), Color.Hex("#176574"), y / (float)(p.Height - 1));
            for (var x = 0; x < p.Width; x++) p.SetPixel(x, y, c);
        }
        p.MarkChanged();
        return p;
    });

    /// <summary>The face of a settings option card (a teal gradient); its image colour only fades it.</summary>
    public static Picture OptionCard() => Option.Value;

    public static Picture MenuBackground() => MenuArt.MenuBackground();
    public static Picture SplashBackground() => MenuArt.SplashBackground();

    private static readonly Lazy<Task> SplashArt = new(() => Task.Run(() =>
    {
        _ = MenuArt.SplashBackground();
        _ = MenuArt.Logo();
    }));

    /// <summary>Starts drawing the splash's pictures on the pool (once, from any thread) and returns at once.</summary>
    public static void WarmSplash() => _ = SplashArt.Value;

    /// <summary>Whether the splash's pictures are being drawn on the pool and are not done yet.</summary>
    public static bool SplashArtPending => SplashArt.IsValueCreated && !SplashArt.Value.IsCompleted;

    public static Picture Logo() => MenuArt.Logo();
    public static Picture LockIcon() => MenuArt.LockIcon();
    public static Picture ModeCard(int mode) => MenuArt.ModeCard(mode);
    public static Picture[] QuitIcons() => PromotionArt.QuitIcons();
    public static Picture[] ModeBanners() => PromotionArt.ModeBanners();
    public static Picture[] SettingIcons() => PromotionArt.SettingIcons();
}
