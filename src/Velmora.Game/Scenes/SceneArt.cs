using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Scenes;

/// <summary>The pictures the scene builders put on screen, in one place.</summary>
internal static class SceneArt
{
    private static Picture Plain(string name, int w, int h, Color top, Color bottom)
    {
        var p = new Picture(name, w, h);
        for (var y = 0; y < h; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(h - 1));
            for (var x = 0; x < w; x++) p.SetPixel(x, y, c);
        }
        p.MarkChanged();
        return p;
    }

    private static readonly Lazy<Picture> Background = new(() => Plain("menu-bg", 64, 36, Color.Hex("#1B2A4A"), Color.Hex("#070D1A")));

    private static readonly Lazy<Picture> Option = new(() => Plain("option", 8, 32, Color.Hex("#2A8FA0"), Color.Hex("#176574")));

    /// <summary>The face of a settings option card (a teal gradient); its image colour only fades it.</summary>
    public static Picture OptionCard() => Option.Value;

    public static Picture MenuBackground() => Background.Value;
    public static Picture SplashBackground() => Background.Value;
    public static Picture Logo() => Plain("logo", 8, 4, Color.Hex("#FFB22E"), Color.Hex("#F4801F"));
    public static Picture LockIcon() => Plain("lock", 4, 4, Color.White, Color.White);
    public static Picture ModeCard(int mode) => Plain($"mode{mode}", 36, 22, Color.Hex("#26C6C9"), Color.Hex("#14213A"));
    public static Picture[] QuitIcons() => [Plain("qa", 8, 8, Color.Hex("#FF8A3D"), Color.Hex("#7A2E0E")), Plain("qb", 8, 8, Color.Hex("#8E5CFF"), Color.Hex("#2A1466")), Plain("qa2", 8, 8, Color.Hex("#3DD6FF"), Color.Hex("#0E3A7A")), Plain("qb2", 8, 8, Color.Hex("#FF4FA3"), Color.Hex("#4A0E30"))];
    public static Picture[] ModeBanners() => QuitIcons();
    public static Picture[] SettingIcons() => QuitIcons();
}
