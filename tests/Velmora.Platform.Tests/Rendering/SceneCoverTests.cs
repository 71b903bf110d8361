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
            if (part != "none") View(part);
        using var renderer = new SceneRenderer();
        Assert.Equal(covers, renderer.CoversWindow(engine));
    }

    [Theory]
    [InlineData("chase", 0)]
    [InlineData("chase intro", 1)]              // the intro flight covers the chase view: only it is drawn
    [InlineData("chase intro rear", 1)]         // a small view over both is still drawn
    [InlineData("chase overlay", 0)]            // clears depth only: the view under it shows
    [InlineData("chase half", 0)]
    [InlineData("chase intro mirror", 1)]       // a view into a picture hides nothing on screen
    [InlineData("chase mirror", 0)]
    public void Views_under_a_full_window_view_that_clears_colour_are_not_drawn(string views, int first)
    {
        using var engine = new Engine();
        var inOrder = new List<Camera>();
        foreach (var part in views.Split(' ')) inOrder.Add(View(part));
        Assert.Equal(first, SceneRenderer.FirstShownView(inOrder));
    }

    /// <summary>A camera of the named kind; any other name is a full-window view that clears to the sky.</summary>
    private static Camera View(string kind)
    {
        var cam = new GameObject(kind).AddComponent<Camera>();
        switch (kind)
        {
            case "mirror" or "mirror only":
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
            case "rear":
                cam.Viewport = new ViewportRect(0.35f, 0.8f, 0.3f, 0.15f);
                break;
            case "sky off":
                cam.Enabled = false;
                break;
        }
        return cam;
    }
}
