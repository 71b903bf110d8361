/*
 * Steps the engine and draws it for a given number of frames, then exports the last one as an
 * image and asserts that the file exists.
 */
using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Tests;

/// <summary>The opt-in render demos' camera: runs a few frames so shadows and uploads settle, then saves the last one.</summary>
internal static class DemoShots
{
    public static void Shoot(Engine engine, SceneRenderer renderer, string path, int width, int height, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            engine.Frame(1 / 60f);
            renderer.RenderOffscreen(engine);
            Raylib.BeginDrawing();
            renderer.DrawCameras(engine, width, height);
            if (frame == frames - 1)
            {
                // Raylib collects draw calls in a batch; without this flush the last of them would
                // be missing from the pixels read back. The read also has to come before
                // EndDrawing, which swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                // Drops the alpha channel, so that blended pixels do not come out see-through in
                // the saved image.
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
                Raylib.ExportImage(img, path);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
        Assert.True(File.Exists(path), path);
    }
}
