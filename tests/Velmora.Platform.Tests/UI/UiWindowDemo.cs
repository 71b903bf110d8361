/*
 * Draws a sample menu through the real UI and painter and saves two screenshots for a person to
 * look at. A fact attribute decides from environment variables whether the test runs at all. When
 * it does, the test opens a hidden window, warms up fonts, creates the engine and has the demo
 * screen built from the factory, getting back the popup. A shared frame loop then steps the
 * engine, draws, and exports its last frame, once before the popup is shown and once after. The
 * window must exist before the painter is created and outlive it.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;
using Color = Velmora.Platform.Core.Color;

namespace Velmora.Platform.Tests.UI;

/// <summary>Runs only when VELMORA_UI_DEMO=1 (it needs a display): the window check is done by eye.</summary>
public sealed class UiDemoFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reads Skip from the attribute: left null the test runs, set to text it is reported as
    /// skipped with that text as the reason.
    /// </summary>
    public UiDemoFactAttribute()
    {
        // The opt-in is checked first and must be exactly "1", so "true" still skips. Once opted
        // in, either DISPLAY or WAYLAND_DISPLAY being filled is enough.
        if (Environment.GetEnvironmentVariable("VELMORA_UI_DEMO") != "1")
            Skip = "Set VELMORA_UI_DEMO=1 (and VELMORA_UI_DEMO_PNG=file.png) and run under a display to draw the UI sample.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>
/// Opens a real window, builds a sample screen from the factory and saves what it draws:
/// VELMORA_UI_DEMO=1 VELMORA_UI_DEMO_PNG=/tmp/ui.png xvfb-run -a -s "-screen 0 1280x720x24" dotnet test --filter UiWindowDemo
/// writes ui.png (the screen) and ui-popup.png (the same with a popup open). VELMORA_UI_DEMO_SIZE=WxH picks the window size.
/// </summary>
public sealed class UiWindowDemo(ITestOutputHelper output)
{
    [UiDemoFact]
    public void Sample_screen_is_drawn_to_png()
    {
        // With no path given, the image goes to the system's temporary folder, so the demo needs
        // only the opt-in variable.
        var png = Environment.GetEnvironmentVariable("VELMORA_UI_DEMO_PNG") ?? Path.Combine(Path.GetTempPath(), "velmora-ui-demo.png");
        // A missing or malformed size gives null and falls back to 1280 by 720.
        var size = ParseSize(Environment.GetEnvironmentVariable("VELMORA_UI_DEMO_SIZE")) ?? new Vector2(1280, 720);
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads window flags when the window is created, so this has to come before
        // InitWindow.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow((int)size.X, (int)size.Y, "Velmora UI sample");
        // The painter and engine are declared inside the try, so on leaving it the engine is
        // disposed first, then the painter, and only then does the finally close the window and
        // its graphics context. A failed assertion takes the same way out.
        try
        {
            using var painter = new RaylibUiPainter();
            // Each face and size pair is loaded ahead of the first frame and timed on its own, so
            // the test output shows what each font atlas costs.
            foreach (var (face, px) in new[] { (UiFontFace.Regular, 22f), (UiFontFace.Bold, 48f), (UiFontFace.Regular, 160f), (UiFontFace.Icons, 64f) })
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                painter.Preload(face, px);
                output.WriteLine($"font atlas {face} {px} px: {sw.Elapsed.TotalMilliseconds:0.0} ms");
            }
            using var engine = new Engine();
            // The scripted pointer starts outside the window at (-100, -100), so no control is
            // under it in the screenshots.
            var pointer = new ScriptedPointer { ScreenSize = size, Position = new Vector2(-100, -100) };
            engine.AddSystem(new InputState(pointer));
            // The screen is built without being handed the engine, after the engine and its UI
            // system exist; keep that order.
            var ui = UiSystem.Of(engine);
            var popup = DemoScreen.Build();

            // Three frames of 0.1 s let the screen advance 0.3 s before the last one is saved.
            RunFrames(engine, ui, painter, 3, png);
            popup.Show();
            // Dropping the extension first puts the suffix before it: /tmp/ui.png becomes
            // /tmp/ui-popup.png. The extra frame gives the popup 0.4 s of simulated time after
            // Show.
            RunFrames(engine, ui, painter, 4, Path.ChangeExtension(png, null) + "-popup.png");
            Assert.True(File.Exists(png));
            Assert.True(painter.ShaderAvailable);
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// Steps and draws the given number of frames and writes only the last to the file. With zero
    /// frames nothing is drawn or saved.
    /// </summary>
    private static void RunFrames(Engine engine, UiSystem ui, RaylibUiPainter painter, int frames, string png)
    {
        for (var i = 0; i < frames; i++)
        {
            // A fixed step instead of the wall clock keeps the simulated time of a shot the same
            // on slow and fast machines.
            engine.Frame(0.1f);
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(12, 22, 40, 255));
            painter.BeginFrame();
            ui.Draw(painter);
            if (i == frames - 1)
            {
                // The batch is still pending until flushed; read the back buffer only after it.
                Rlgl.DrawRenderBatchActive();
                // The capture has to happen before EndDrawing, which swaps the buffers.
                var shot = LoadImageFromScreen();
                // Blending leaves the framebuffer's alpha below 1 under translucent layers; the window ignores it, a PNG would not.
                ImageFormat(ref shot, PixelFormat.UncompressedR8G8B8);
                // The format conversion above changed the image in place, so the file has three
                // colour channels and no alpha.
                ExportImage(shot, png);
                // The pixels live in native memory that the garbage collector does not free.
                UnloadImage(shot);
            }
            EndDrawing();
        }
    }

    /// <summary>
    /// Reads "WxH" with a lower-case x: "1920x1080" gives (1920, 1080), while null, "1920", "1x2x3"
    /// and "axb" give null.
    /// </summary>
    private static Vector2? ParseSize(string? s)
    {
        var parts = s?.Split('x');
        return parts is { Length: 2 } && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) ? new Vector2(w, h) : null;
    }
}

/// <summary>A menu-like screen using every piece of the factory.</summary>
internal static class DemoScreen
{
    /// <summary>
    /// Builds the whole tree under one canvas and returns only the popup, the one piece the caller
    /// has to operate. Offsets have y growing upwards, so items hung from the top edge use negative
    /// values.
    /// </summary>
    public static UiPopup Build()
    {
        var canvas = UiFactory.Canvas("Menu Canvas");
        var root = canvas.Transform;
        var bg = UiFactory.Backdrop(root, "Backdrop");
        bg.GradientBottom = UiTheme.BackgroundDeep;
        bg.Color = Color.Hex("#13213B");

        // Top bar.
        UiFactory.Label(root, "Title", "VELMORA", new Vector2(40, -34), new Vector2(420, 64), UiTheme.FontTitle, TextAlign.Left, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.TopLeft).Rect!.Pivot = new Vector2(0, 1);
        // With the pivot at (0, 1) the offset places the label's top-left corner, here 44 right of
        // and 92 below the screen's corner, whatever the label's size.
        UiFactory.Label(root, "Subtitle", "PARKING  MASTER", new Vector2(44, -92), new Vector2(420, 26), UiTheme.FontCaption, TextAlign.Left, UiTheme.Accent, bold: true, anchor: UiAnchor.TopLeft).Rect!.Pivot = new Vector2(0, 1);
        // The two chips are 208 apart and 190 wide, which leaves a gap of 18; a wider chip needs
        // new offsets.
        UiFactory.Chip(root, "Coins", Icons.MonetizationOn, "12 450", new Vector2(-420, -60), 190, anchor: UiAnchor.TopRight);
        UiFactory.Chip(root, "Stars", Icons.Star, "87 / 120", new Vector2(-212, -60), 190, anchor: UiAnchor.TopRight);
        UiFactory.IconButton(root, "Settings", Icons.Settings, new Vector2(-64, -60), 60, anchor: UiAnchor.TopRight);

        // Centre card with the main actions.
        var card = UiFactory.Panel(root, "Mode Card", new Vector2(50, -24), new Vector2(460, 480));
        var ct = card.Transform;
        UiFactory.Label(ct, "Heading", "Career", new Vector2(0, -44), new Vector2(400, 44), UiTheme.FontHeading, TextAlign.Left, bold: true, anchor: UiAnchor.Top);
        var body = UiFactory.Label(ct, "Body", "Park forty cars across the harbour, the mall and the old town. Every level gives stars and coins.", new Vector2(0, -112), new Vector2(400, 80), UiTheme.FontBody, TextAlign.Left, UiTheme.TextMuted, anchor: UiAnchor.Top);
        // The sentence is longer than one line of the 400 wide box, so it wraps, and top alignment
        // makes it start just under the heading.
        body.Wrap = true;
        body.VAlign = TextVAlign.Top;
        UiFactory.Label(ct, "Chapter", "Chapter 3  ·  12 / 40 levels", new Vector2(0, 62), new Vector2(400, 26), UiTheme.FontCaption, TextAlign.Left, UiTheme.TextMuted);
        // 0.3 is the 12 of 40 levels named in the label above; change both together.
        UiFactory.ProgressBar(ct, "Chapter Progress", new Vector2(0, 34), new Vector2(400, 14)).Value = 0.3f;
        UiFactory.PrimaryButton(ct, "Play", "PLAY", new Vector2(0, -30), new Vector2(400, 76), Icons.PlayArrow);
        // Half-width buttons sit at x -103 and 103 with width 194, so they fill -200 to 200 like
        // the Play button, with 12 between them.
        UiFactory.Button(ct, "Garage", "Garage", new Vector2(-103, -118), new Vector2(194, 64), UiButtonStyle.Secondary, Icons.DirectionsCar);
        // The badge straddles the Garage button's top-right corner, near (-6, -86), and exercises
        // a shadow and a rotation on one image.
        var badge = UiFactory.Image(ct, "New Badge", new Vector2(-30, -84), new Vector2(64, 26), UiTheme.Danger, 13);
        badge.Shadow = true;
        badge.Rect!.Rotation = 12;
        // The text is a child of the badge, not of the card, so it is placed relative to the
        // badge.
        UiFactory.Label(badge.Transform, "Text", "NEW", 16, bold: true);
        UiFactory.Button(ct, "Shop", "Shop", new Vector2(103, -118), new Vector2(194, 64), UiButtonStyle.Neutral, Icons.ShoppingCart);
        UiFactory.Button(ct, "Night", "Night mode", new Vector2(-103, -194), new Vector2(194, 64), UiButtonStyle.Locked, Icons.Lock);
        UiFactory.Button(ct, "Quit", "Quit", new Vector2(103, -194), new Vector2(194, 64), UiButtonStyle.Danger, Icons.ExitToApp);

        // Left: settings.
        var settings = UiFactory.Panel(root, "Settings Panel", new Vector2(-400, -24), new Vector2(400, 480));
        var st = settings.Transform;
        UiFactory.Label(st, "Heading", "Settings", new Vector2(0, -44), new Vector2(350, 44), UiTheme.FontHeading, TextAlign.Left, bold: true, anchor: UiAnchor.Top);
        UiFactory.Icon(st, "Music Icon", Icons.MusicNote, new Vector2(-158, 124), 30, UiTheme.TextMuted);
        UiFactory.Label(st, "Music Label", "Music", new Vector2(-28, 124), new Vector2(200, 32), UiTheme.FontBody, TextAlign.Left);
        // This number is plain text with no link to the slider; it repeats the slider's starting
        // value of 70.
        UiFactory.Label(st, "Music Value", "70", new Vector2(145, 124), new Vector2(60, 32), UiTheme.FontBody, TextAlign.Right, UiTheme.TextMuted);
        UiFactory.Slider(st, "Music", new Vector2(0, 82), 350, 0, 100, 70, wholeNumbers: true);
        UiFactory.Toggle(st, "Vibration", "Vibration", new Vector2(0, 10), 350, true);
        UiFactory.Toggle(st, "Sounds", "Sound effects", new Vector2(0, -50), 350, false);
        UiFactory.Label(st, "Loading Label", "Downloading level pack", new Vector2(0, -100), new Vector2(350, 28), UiTheme.FontCaption, TextAlign.Left, UiTheme.TextMuted);
        UiFactory.ProgressBar(st, "Loading", new Vector2(0, -136), new Vector2(350, 30), showPercent: true).Value = 0.64f;
        UiFactory.Button(st, "Back", "Back", new Vector2(0, -198), new Vector2(350, 56), UiButtonStyle.Ghost, Icons.ArrowBack);

        // Right: type sizes, icons, a picture and a scrolled list.
        var side = UiFactory.Panel(root, "Type Panel", new Vector2(450, -24), new Vector2(300, 480));
        var sd = side.Transform;
        // Running height of the next sample. Each step moves down by the font size plus 12, so the
        // rows land at 200, 176, 148, 116 and 76 without overlapping.
        var y = 200f;
        foreach (var s in new[] { 12f, 16f, 20f, 28f, 40f })
        {
            UiFactory.Label(sd, $"Size {s}", $"Parking {s:0}", new Vector2(-10, y), new Vector2(240, s + 4), s, TextAlign.Left);
            y -= s + 12;
        }
        var iconsRow = new[] { Icons.Home, Icons.Star, Icons.Timer, Icons.Speed, Icons.LocalParking, Icons.EmojiEvents };
        // Six icons 44 apart run from x -110 to 110, centred in the panel, with the colours
        // alternating.
        for (var i = 0; i < iconsRow.Length; i++)
            UiFactory.Icon(sd, $"Icon {i}", iconsRow[i], new Vector2(-110 + i * 44, -10), 32, i % 2 == 0 ? UiTheme.Secondary : UiTheme.Accent);
        var pic = new Picture("stripes", 64, 64);
        // Bands follow the sum of the coordinates: sums 0 to 7 take the first colour, 8 to 15 the
        // second, and so on, giving diagonal stripes.
        for (var py = 0; py < 64; py++)
            for (var px = 0; px < 64; px++)
                pic.SetPixel(px, py, ((px + py) / 8) % 2 == 0 ? Color.Hex("#FFB22E") : Color.Hex("#26C6C9"));
        pic.MarkChanged();
        var picImg = UiFactory.Image(sd, "Picture", new Vector2(-60, -110), new Vector2(120, 120), Color.White, 18);
        picImg.Picture = pic;
        var list = UiFactory.Image(sd, "List", new Vector2(60, -110), new Vector2(100, 120), UiTheme.BackgroundDeep, 12);
        // The mask has something to cut: the list reaches 60 above and below its centre, while the
        // row centres run from 60 down to -80. The first row crosses the top edge and the last
        // lies wholly outside.
        list.GameObject.AddComponent<RectMask>();
        for (var i = 0; i < 6; i++)
            UiFactory.Label(list.Transform, $"Row {i}", $"Level {i + 1}", new Vector2(-6, 70 - i * 28 - 10), new Vector2(80, 26), UiTheme.FontCaption, TextAlign.Left);
        // The bar gets no reference to the list; it lines up by using the same y and the same
        // length of 120.
        UiFactory.Scrollbar(sd, "List Scroll", new Vector2(120, -110), 120, 10);
        var fps = UiFactory.Label(root, "Hint", "Tap a mode to start", new Vector2(0, 30), new Vector2(600, 30), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted, anchor: UiAnchor.Bottom);
        fps.Shadow = true;

        // The popup, shown for the second shot.
        var popup = UiFactory.Popup(root, "Level Complete", "Level complete!", new Vector2(560, 420));
        // Content hangs from the popup's body, so its offsets are relative to that and not to the
        // screen.
        var pb = popup.Body.Transform;
        // The middle star is larger and 10 higher: centres (-92, 92), (0, 102) and (92, 92).
        for (var i = 0; i < 3; i++)
            UiFactory.Icon(pb, $"Star {i}", Icons.Star, new Vector2(-92 + i * 92, 92 + (i == 1 ? 10 : 0)), i == 1 ? 84 : 68, UiTheme.Gold);
        UiFactory.Label(pb, "Reward", "+250 coins", new Vector2(0, 14), new Vector2(400, 40), UiTheme.FontHeading, TextAlign.Center, UiTheme.Accent, bold: true);
        UiFactory.Label(pb, "Time", "Parked in 00:42 with no scratches", new Vector2(0, -22), new Vector2(460, 28), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        UiFactory.Button(pb, "Retry", "Retry", new Vector2(-122, -100), new Vector2(220, 68), UiButtonStyle.Neutral, Icons.Replay);
        UiFactory.PrimaryButton(pb, "Next", "Next", new Vector2(122, -100), new Vector2(220, 68), Icons.SkipNext);
        return popup;
    }
}
