/*
 * Draws the ads over the menu in a real raylib window and saves pictures for a person to look at.
 * AdsDemoFact skips the test unless it is switched on and a display is present. The test shows
 * banners, an interstitial and a rewarded ad in turn, and Shot advances the game by frames and
 * exports the last one. The window must open before the painter is made and close after it is
 * disposed.
 */
using Raylib_cs;
using Velmora.Platform.Services;
using Velmora.Platform.UI;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Velmora.Game.Tests.Rewards;

/// <summary>Runs only when VELMORA_ADS_DEMO=1 under a display: the house ads are checked by eye.</summary>
public sealed class AdsDemoFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip text is set, so leaving it null is what lets the demo run. The
    /// switch must be exactly "1", and either an X11 or a Wayland display will do.
    /// </summary>
    public AdsDemoFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("VELMORA_ADS_DEMO") != "1")
            Skip = "Set VELMORA_ADS_DEMO=1 (and VELMORA_ADS_DEMO_DIR=folder) and run under a display to draw the ads.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>
/// The menu scene with the ads over it, drawn in a real window and saved as PNGs:
/// VELMORA_ADS_DEMO=1 VELMORA_ADS_DEMO_DIR=/tmp/ads xvfb-run -a -s "-screen 0 1280x720x24" dotnet test --filter AdsWindowDemo
/// writes banners.png, interstitial.png, interstitial-close.png, rewarded.png and rewarded-earned.png.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AdsWindowDemo(ITestOutputHelper output)
{
    [AdsDemoFact]
    public void House_ads_are_drawn_to_png()
    {
        var dir = Environment.GetEnvironmentVariable("VELMORA_ADS_DEMO_DIR") ?? Path.Combine(Path.GetTempPath(), "velmora-ads-demo");
        Directory.CreateDirectory(dir);
        SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads this flag while creating the window, so it has to come before InitWindow.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(1280, 720, "Velmora ads sample");
        try
        {
            // Both usings sit inside the try, so painter and game are disposed before the finally
            // block closes the window whose graphics context they draw with.
            using var painter = new RaylibUiPainter();
            using var game = new GameFixture();
            game.MenuOnly();
            var ads = (DesktopAdPlatform)game.Engine.GetService<IAdPlatform>()!;
            ads.Initialize(AdNetwork.Primary);
            ads.Initialize(AdNetwork.Secondary);
            var ui = game.Ui;

            ads.ShowBanner(AdNetwork.Primary, AdPosition.Top, AdSize.Banner);
            ads.ShowBanner(AdNetwork.Secondary, AdPosition.BottomLeft, AdSize.MediumRectangle);
            Shot(game, ui, painter, 3.2, Path.Combine(dir, "banners.png"));

            ads.ShowInterstitial(AdNetwork.Primary);
            Shot(game, ui, painter, 1.0, Path.Combine(dir, "interstitial.png"));
            // Time adds up across shots: 1.0 s and then 2.2 s puts this picture 3.2 s into the
            // interstitial.
            Shot(game, ui, painter, 2.2, Path.Combine(dir, "interstitial-close.png"));
            ads.Close();
            // No file is named, so this just lets 3.2 s pass between closing the interstitial and
            // asking for the rewarded ad.
            Shot(game, ui, painter, 3.2, null);

            ads.ShowRewarded(AdNetwork.Primary);
            Shot(game, ui, painter, 2.0, Path.Combine(dir, "rewarded.png"));
            // This picture is taken 2.0 + 3.5 = 5.5 s after the rewarded ad was requested.
            Shot(game, ui, painter, 3.5, Path.Combine(dir, "rewarded-earned.png"));
            output.WriteLine($"ads drawn to {dir}");
            // Just the last file is asserted, as proof that the run reached its end; the look of
            // the pictures is left to the viewer.
            Assert.True(File.Exists(Path.Combine(dir, "rewarded-earned.png")));
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>Runs frames for that many seconds, drawing each; saves the last one when a file is named.</summary>
    private static void Shot(GameFixture game, UiSystem ui, RaylibUiPainter painter, double seconds, string? png)
    {
        // At 1/60 s a frame, 3.2 s gives 192 frames; Max keeps at least one, so there is a last
        // frame to save.
        var frames = Math.Max(1, (int)Math.Round(seconds / game.Host.FrameSeconds));
        for (var i = 0; i < frames; i++)
        {
            game.Host.RunFrame();
            // Without a file, drawing is skipped for all but the last frame; the game itself still
            // advances.
            if (i < frames - 1 && png is null) continue;
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(12, 22, 40, 255));
            painter.BeginFrame();
            ui.Draw(painter);
            if (i == frames - 1 && png is not null)
            {
                // raylib collects draw calls in a batch, so they are flushed before the screen is
                // read; otherwise the picture could lack the latest ones.
                Rlgl.DrawRenderBatchActive();
                var shot = LoadImageFromScreen();
                // Converting to 24-bit RGB drops the alpha channel, so the PNG has no see-through
                // areas.
                ImageFormat(ref shot, PixelFormat.UncompressedR8G8B8);
                ExportImage(shot, png);
                // The image lives in unmanaged memory that the garbage collector does not free.
                UnloadImage(shot);
            }
            EndDrawing();
        }
    }
}
