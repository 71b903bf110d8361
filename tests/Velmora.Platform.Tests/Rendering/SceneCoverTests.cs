using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

/// <summary>The window skips its clear under a scene that paints every pixel; a wrong "covers" leaves last frame's pixels on screen.</summary>
public sealed class SceneCoverTests
{
    [Theory]
    [InlineData("none", true)]           // no screen view: the sky gradient is painted over the window
    [InlineData("mirror only", true)]    // a view into a picture is not on screen
    [InlineData("sky", true)]
    [InlineData("solid", true)]
    [InlineData("overlay", false)]       // clears depth only: keeps what is under it
    [InlineData("half", false)]          // half a window of view
    [InlineData("half + sky off", false)]
    [InlineData("half + overlay", false)]
    public void A_scene_covers_the_window_only_with_a_full_view_that_clears_colour(string views, bool covers)
    {
        using var engine = new Engine();
        foreach (var part in views.Split(" + "))
        {
            if (part == "none") continue;
            var cam = new GameObject(part).AddComponent<Camera>();
            switch (part)
            {
                case "mirror only":
                    cam.TargetTexture = new RenderTarget("mirror", 64, 32);
                    break;
                case "solid":
                    cam.ClearFlags = CameraClear.SolidColor;
                    break;
                case "overlay":
                    cam.ClearFlags = CameraClear.DepthOnly;
                    break;
                case "half":
                    cam.Viewport = new ViewportRect(0, 0, 0.5f, 1f);
                    break;
                case "sky off":
                    cam.Enabled = false;
                    break;
            }
        }
        using var renderer = new SceneRenderer();
        Assert.Equal(covers, renderer.CoversWindow(engine));
    }
}
