using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, after every camera.</summary>
    Overlay,

    /// <summary>Drawn right after the camera of <see cref="Canvas.CameraPriority"/>, still flat on the screen: later cameras and overlays cover it.</summary>
    Camera,
}

public enum CanvasScaleMode
{
    /// <summary>Reference units scale with the window, by <see cref="Canvas.Match"/>.</summary>
    ScaleWithScreenSize,

    /// <summary>One reference unit is one pixel.</summary>
    ConstantPixelSize,
}

/// <summary>How a <see cref="CanvasScaleMode.ScaleWithScreenSize"/> canvas picks its scale.</summary>
public enum ScreenMatch
{
    /// <summary>
    /// Scale by the limiting side: the canvas is never smaller than the reference on either axis, so a layout
    /// that fits the reference fits every window, and the spare room on the other axis goes to the anchors.
    /// </summary>
    Expand,

    /// <summary>A blend of width and height matching taken in log space, by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    WidthOrHeight,
}

/// <summary>
/// The root of a UI tree. Its rectangle is the whole screen, measured in reference units: a 1280×720 design
/// scaled to the window without stretching the art. By default the limiting side sets the scale, so a 4:3 window
/// grows the canvas in height and a 21:9 one in width, and nothing laid out for the reference falls off screen.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1280, 720);

    public RenderMode RenderMode { get; set; } = RenderMode.Overlay;

    /// <summary>Order among canvases of the same mode; higher draws later (on top) and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>For <see cref="RenderMode.Camera"/>: the priority of the camera this canvas is drawn after.</summary>
    public int CameraPriority { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    public ScreenMatch Match { get; set; } = ScreenMatch.Expand;

    /// <summary>For <see cref="ScreenMatch.WidthOrHeight"/>: 0 matches width, 1 matches height, 0.5 takes the geometric middle.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    internal long Registration { get; set; }

    /// <summary>Pixels per reference unit for a screen of <paramref name="screenPx"/> pixels, matching the limiting side.</summary>
    public static float ScaleFor(Vector2 screenPx, Vector2 reference)
    {
        if (screenPx.X <= 0 || screenPx.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        return MathF.Min(screenPx.X / reference.X, screenPx.Y / reference.Y);
    }

    /// <summary>Pixels per reference unit for a screen of <paramref name="screenPx"/> pixels, blending width and height by <paramref name="match"/>.</summary>
    public static float ScaleFor(Vector2 screenPx, Vector2 reference, float match)
    {
        if (screenPx.X <= 0 || screenPx.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var logW = MathF.Log2(screenPx.X / reference.X);
        var logH = MathF.Log2(screenPx.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    public CanvasFrame FrameFor(Vector2 screenPx)
    {
        var scale = (ScaleMode, Match) switch
        {
            (CanvasScaleMode.ConstantPixelSize, _) => 1f,
            (_, ScreenMatch.WidthOrHeight) => ScaleFor(screenPx, ReferenceResolution, MatchWidthOrHeight),
            _ => ScaleFor(screenPx, ReferenceResolution),
        };
        return new CanvasFrame(scale, screenPx);
    }

    /// <summary>The frame for the current screen size.</summary>
    public CanvasFrame Frame => FrameFor(UiSystem.Of(GameObject.Engine).ScreenSize);

    /// <summary>Pixels per reference unit now.</summary>
    public float ScaleFactor => Frame.Scale;

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<UiRect>() is null) GameObject.AddComponent<UiRect>().Stretch();
    }

    protected internal override void OnEnable() => UiSystem.Of(GameObject.Engine).Register(this);

    protected internal override void OnDisable() => UiSystem.Of(GameObject.Engine).Unregister(this);
}

/// <summary>
/// Opacity and input for a subtree: <see cref="Alpha"/> multiplies every graphic below; with
/// <see cref="Interactable"/> off the controls below ignore input (and still block it); with
/// <see cref="BlocksRaycasts"/> off the graphics below let the pointer pass through.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing (and hits) of its children to its own rectangle.</summary>
public sealed class RectMask : Behaviour
{
}
