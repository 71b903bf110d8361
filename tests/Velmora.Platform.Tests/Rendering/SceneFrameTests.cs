using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Tests.UI;
using static Raylib_cs.Raylib;

namespace Velmora.Platform.Tests.Rendering;

// raylib's window keeps global state: one native user at a time.
[Collection(Velmora.Platform.Tests.Audio.NativeConsole.Name)]
public sealed class SceneFrameTests
{
    /// <summary>
    /// The cheap preset shows the 3D picture drawn the frame before. When the window skipped the scene for a while
    /// (an opaque screen covered it), the first frame back must show the scene as it is now, not the picture from
    /// before the gap (a level's first frame showing the last level).
    /// </summary>
    [WindowFact]
    public void After_frames_without_the_scene_the_first_one_shows_the_scene_as_it_is_now()
    {
        HiddenWindow.Run(320, 180, "scene frames", () =>
        {
            using var engine = new Engine();
            using var renderer = new SceneRenderer { Quality = RenderQuality.Low };
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.ClearFlags = CameraClear.SolidColor;
            cam.BackgroundColor = new Velmora.Platform.Core.Color(1f, 0f, 0f);
            for (var i = 0; i < 5; i++) Assert.Equal((255, 0, 0), Frame(engine, renderer, draw: true));
            for (var i = 0; i < 3; i++) Frame(engine, renderer, draw: false);
            cam.BackgroundColor = new Velmora.Platform.Core.Color(0f, 1f, 0f);
            Assert.Equal((0, 255, 0), Frame(engine, renderer, draw: true));
        });
    }

    /// <summary>One window frame, with or without the scene; returns the centre pixel.</summary>
    private static unsafe (int R, int G, int B) Frame(Engine engine, SceneRenderer renderer, bool draw)
    {
        engine.Frame(1 / 60f);
        if (draw) renderer.RenderOffscreen(engine);
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(0, 0, 255, 255));
        if (draw) renderer.DrawCameras(engine, GetScreenWidth(), GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        var shot = LoadImageFromScreen();
        var p = GetImageColor(shot, shot.Width / 2, shot.Height / 2);
        UnloadImage(shot);
        EndDrawing();
        return (p.R, p.G, p.B);
    }
}
