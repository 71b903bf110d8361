using Raylib_cs;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;
using static Raylib_cs.Raylib;
using Color = Velmora.Platform.Core.Color;

namespace Velmora.Platform.Tests.UI;

/// <summary>A test that needs a window: skipped without a display, unless VELMORA_REQUIRE_WINDOW_TESTS=1 demands one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (Environment.GetEnvironmentVariable("VELMORA_REQUIRE_WINDOW_TESTS") == "1")
            throw new InvalidOperationException("Window tests are required here but DISPLAY is not set.");
        Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

// raylib's window and font code keeps global state: one native user at a time.
[Collection(Velmora.Platform.Tests.Audio.NativeConsole.Name)]
public sealed class PainterWindowTests
{
    /// <summary>
    /// The painter draws a shape's inside on the plain path and only its rim through the distance shader. Every kind
    /// of shape must come out as the single shader quad draws it: no seam where the parts meet, the same gradient,
    /// the same part of a picture, the same soft fade, blended or opaque.
    /// </summary>
    [WindowFact]
    public void Sliced_shapes_draw_the_pixels_of_one_shader_quad()
    {
        InWindow(() =>
        {
            using var painter = new RaylibUiPainter();
            Assert.True(painter.ShaderAvailable);
            var opaque = Checker("opaque", 255);
            var seeThrough = Checker("see-through", 140);
            painter.SliceShapes = false;
            var reference = Draw(painter, opaque, seeThrough);
            painter.SliceShapes = true;
            var sliced = Draw(painter, opaque, seeThrough);
            var worst = 0;
            var at = -1;
            for (var i = 0; i < reference.Length; i++)
            {
                var d = Math.Abs(reference[i] - sliced[i]);
                if (d > worst) (worst, at) = (d, i);
            }
            Assert.True(worst <= 3, $"sliced drawing differs by {worst} at pixel ({at / 4 % 480}, {at / 4 / 480})");
        });
    }

    /// <summary>
    /// A composed frame skips what the opaque backdrop hides and copies the calls that did not change from a cached
    /// texture. Frame after frame, while a late call (a label) and then an early one (a translucent panel) change, the
    /// window must hold exactly what drawing every call directly puts there, and the cache must actually be used.
    /// </summary>
    [WindowFact]
    public void Composed_frames_match_direct_drawing_as_calls_change()
    {
        InWindow(() =>
        {
            using var direct = new RaylibUiPainter { CacheStatic = false };
            using var composed = new RaylibUiPainter();
            var backdrop = Checker("backdrop", 255);
            var icon = Checker("icon", 140);
            // (label, panel alpha) per frame: still frames fill and then use the cache, a new label redraws only the
            // calls after it, a new panel colour drops the cache until the frames are still again.
            var frames = new[] { ("READY", 0.7f), ("READY", 0.7f), ("READY", 0.7f), ("GO", 0.7f), ("GO", 0.4f), ("GO", 0.4f), ("GO", 0.4f) };
            var cached = new List<int>();
            for (var f = 0; f < frames.Length; f++)
            {
                var (label, alpha) = frames[f];
                var reference = Shot(direct, p => Menu(p, backdrop, icon, label, alpha));
                var shot = Shot(composed, p => Menu(p, backdrop, icon, label, alpha));
                cached.Add(composed.CachedCalls);
                var (worst, at) = (0, -1);
                for (var i = 0; i < reference.Length; i++)
                    if (Math.Abs(reference[i] - shot[i]) > worst) (worst, at) = (Math.Abs(reference[i] - shot[i]), i);
                // A texture's projection is flipped, so the shader's edge fade may round a level apart; a missing or
                // misplaced call shows as far more.
                Assert.True(worst <= 1, $"frame {f}: composed drawing differs by {worst} at pixel ({at / 4 % 480}, {at / 4 / 480})");
            }
            Assert.Equal([false, true, true, true, false, true, true], cached.Select(c => c > 0));
            Assert.True(cached[3] < cached[2], $"a changed label keeps only the calls before it cached: {cached[3]} of {cached[2]}");
        });
    }

    /// <summary>
    /// The window leaves out the 3D scene and its clear under a UI frame that says it covers the window, so a cover
    /// that lets any pixel through would show stale pixels there. Cases: (calls of the frame, covers).
    /// </summary>
    [WindowFact]
    public void Only_an_opaque_unclipped_full_window_call_covers_the_window()
    {
        InWindow(() =>
        {
            using var painter = new RaylibUiPainter();
            var opaque = Checker("opaque", 255);
            var seeThrough = Checker("see-through", 140);
            var full = new UiBox(0, 0, 480, 320);
            var cases = new (string Name, Action<IUiPainter> Ui, bool Covers)[]
            {
                ("opaque fill", p => p.FillRect(full, 0, new Color(0.1f, 0.2f, 0.3f)), true),
                ("opaque picture, then a panel", p => { p.DrawPicture(opaque, full, 0, Color.White); p.FillRect(new UiBox(10, 10, 50, 50), 8, Color.White); }, true),
                ("translucent fill", p => p.FillRect(full, 0, new Color(0f, 0f, 0f, 0.5f)), false),
                ("see-through picture", p => p.DrawPicture(seeThrough, full, 0, Color.White), false),
                ("rounded corners", p => p.FillRect(full, 12, new Color(0.1f, 0.2f, 0.3f)), false),
                ("one pixel short", p => p.FillRect(new UiBox(0, 0, 480, 319), 0, new Color(0.1f, 0.2f, 0.3f)), false),
                ("clipped", p => { p.SetClip(new UiBox(0, 0, 240, 320)); p.FillRect(full, 0, new Color(0.1f, 0.2f, 0.3f)); p.SetClip(null); }, false),
                ("turned", p => { p.PushRotation(new System.Numerics.Vector2(240, 160), 10); p.FillRect(full, 0, new Color(0.1f, 0.2f, 0.3f)); p.PopRotation(); }, false),
                ("nothing", _ => { }, false),
            };
            foreach (var (name, ui, covers) in cases)
            {
                BeginDrawing();
                painter.BeginFrame();
                painter.Record(() => ui(painter));
                var said = painter.CoversWindow;
                painter.Replay();
                EndDrawing();
                Assert.True(said == covers, $"{name}: covers {said}, expected {covers}");
            }
        });
    }

    /// <summary>
    /// Glyph atlases hold coverage alone: text must blend over what is under it, leaving the background inside a
    /// letter's hole untouched and nothing darker than it (an atlas sampled as opaque stamps solid boxes).
    /// </summary>
    [WindowFact]
    public void Text_blends_its_coverage_over_the_background()
    {
        InWindow(() =>
        {
            using var painter = new RaylibUiPainter();
            var width = (int)painter.MeasureText("O", UiFontFace.Bold, 80).X;
            var shot = Shot(painter, p => p.DrawTextLine("O", new System.Numerics.Vector2(40, 100), UiFontFace.Bold, 80, Color.White));
            var ringRows = 0;
            var darker = 0;
            for (var y = 100; y < 180; y++)
            {
                // A row through the hole reads white stroke, untouched background, white stroke.
                var stage = 0;
                for (var x = 40; x < 40 + width; x++)
                {
                    var i = (y * 480 + x) * 4;
                    var (r, g, b) = (shot[i], shot[i + 1], shot[i + 2]);
                    if (r < 30 || g < 60 || b < 90) darker++;
                    var white = r > 240 && g > 240 && b > 240;
                    if (stage % 2 == 0 ? white : (r, g, b) == (30, 60, 90)) stage++;
                }
                if (stage >= 3) ringRows++;
            }
            Assert.True(ringRows > 10, $"{ringRows} rows cross the letter's hole: glyphs drew as boxes or not at all");
            Assert.Equal(0, darker);
        });
    }

    /// <summary>
    /// A picture that lets its pixels go once uploaded is drawn from its texture alone: the idle sweep must keep that
    /// texture, and the picture must draw the same long after, while its pixels can no longer be read.
    /// </summary>
    [WindowFact]
    public void A_picture_without_pixels_keeps_drawing_after_the_idle_sweep()
    {
        InWindow(() =>
        {
            using var painter = new RaylibUiPainter();
            var picture = Checker("drawn only", 255);
            picture.DropPixelsOnUpload = true;
            void Ui(IUiPainter p) => p.DrawPicture(picture, new UiBox(20, 20, 300, 200), 12, Color.White);
            var first = Shot(painter, Ui);
            Assert.False(picture.HasPixels);
            Assert.Throws<InvalidOperationException>(() => picture.Pixels);
            for (var f = 0; f < 1200; f++) painter.BeginFrame();
            Assert.Equal(first, Shot(painter, Ui));
        });
    }

    /// <summary>A screen as the menus build it: something hidden under a full-window backdrop, panels, clipped and turned parts, text.</summary>
    private static void Menu(IUiPainter p, Picture backdrop, Picture icon, string label, float panelAlpha)
    {
        p.FillRect(new UiBox(10, 10, 200, 100), 0, new Color(1f, 0f, 0f));
        p.DrawPicture(backdrop, new UiBox(0, 0, 480, 320), 0, new Color(0.8f, 0.85f, 1f));
        p.Shadow(new UiBox(40, 40, 220, 200), 16, 12, new Color(0, 0, 0, 0.6f));
        p.FillRect(new UiBox(40, 40, 220, 200), 16, new Color(0.1f, 0.15f, 0.3f, panelAlpha));
        p.StrokeRect(new UiBox(40, 40, 220, 200), 16, 2, new Color(1f, 1f, 1f, 0.5f));
        p.SetClip(new UiBox(50, 50, 120, 60));
        p.DrawPicture(icon, new UiBox(45, 45, 90, 90), 10, Color.White);
        p.DrawTextLine("Clipped text", new System.Numerics.Vector2(60, 70), UiFontFace.Bold, 22, Color.White);
        p.SetClip(null);
        p.PushRotation(new System.Numerics.Vector2(380, 90), 12);
        p.FillRect(new UiBox(330, 60, 100, 60), 12, new Color(1f, 0.6f, 0.1f), new Color(0.9f, 0.3f, 0.05f));
        p.PopRotation();
        p.DrawTextLine(label, new System.Numerics.Vector2(70, 160), UiFontFace.Regular, 28, new Color(1f, 0.9f, 0.6f));
        p.FillRect(new UiBox(300, 220, 140, 60), 20, new Color(0.2f, 0.7f, 0.7f, 0.9f));
        p.DrawTextLine("PLAY", new System.Numerics.Vector2(340, 236), UiFontFace.Bold, 24, Color.White);
    }

    private static byte[] Shot(RaylibUiPainter painter, Action<IUiPainter> ui)
    {
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(30, 60, 90, 255));
        painter.BeginFrame();
        painter.Compose(() => ui(painter));
        return EndAndRead();
    }

    private static Picture Checker(string name, byte alpha)
    {
        var p = new Picture(name, 16, 16);
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
                p.SetPixel(x, y, Color.FromBytes((byte)(x * 16), (byte)(y * 16), (byte)((x + y) % 2 * 200), alpha));
        return p;
    }

    private static byte[] Draw(RaylibUiPainter painter, Picture opaque, Picture seeThrough)
    {
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(30, 60, 90, 255));
        painter.BeginFrame();
        painter.Shadow(new UiBox(30.4f, 26.7f, 110, 100), 18, 14, new Color(0, 0, 0, 0.8f));
        painter.FillRect(new UiBox(180, 16, 130, 130), 18, new Color(1f, 0.6f, 0.1f), new Color(0.9f, 0.3f, 0.05f));
        painter.FillRect(new UiBox(340, 16, 120, 140), 12, new Color(0.2f, 0.3f, 0.5f, 0.7f));
        painter.StrokeRect(new UiBox(340, 16, 120, 140), 12, 3, new Color(1f, 1f, 1f, 0.8f));
        painter.DrawPicture(opaque, new UiBox(20, 170, 200, 130), 16, Color.White);
        painter.DrawPicture(seeThrough, new UiBox(250, 170, 90, 130), 0, new Color(1f, 0.9f, 0.8f), new UiBox(2, 2, 10, 12));
        painter.DrawPicture(opaque, new UiBox(350, 170, 110, 130), 0, Color.White);
        // Round shapes: a disc, a ring, a pill and a round picture, whose insides reach into the corners' curve.
        painter.FillRect(new UiBox(20, 20, 90, 90), 45, new Color(0.9f, 0.8f, 0.2f), new Color(0.2f, 0.6f, 0.9f));
        painter.StrokeRect(new UiBox(120, 160, 100, 100), 50, 6, new Color(1f, 1f, 1f, 0.9f));
        painter.FillRect(new UiBox(230, 270, 230, 44), 22, new Color(0.1f, 0.8f, 0.5f, 0.8f));
        painter.DrawPicture(opaque, new UiBox(20, 230, 80, 80), 40, Color.White);
        return EndAndRead();
    }

    /// <summary>Flushes the frame's draws, reads the window's pixels (RGBA) and ends the frame.</summary>
    private static unsafe byte[] EndAndRead()
    {
        Rlgl.DrawRenderBatchActive();
        var shot = LoadImageFromScreen();
        var bytes = new byte[shot.Width * shot.Height * 4];
        new ReadOnlySpan<byte>(shot.Data, bytes.Length).CopyTo(bytes);
        UnloadImage(shot);
        EndDrawing();
        return bytes;
    }

    /// <summary>Runs <paramref name="body"/> with a hidden 480×320 window open, and closes it whatever happens.</summary>
    private static void InWindow(Action body) => Rendering.HiddenWindow.Run(480, 320, "painter", body);
}
