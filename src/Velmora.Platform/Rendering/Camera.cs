using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>What a camera paints before it draws the world.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,

    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keep the picture below, clear only depth: an overlay view drawn over another camera.</summary>
    DepthOnly,
}

/// <summary>A part of the screen as fractions 0–1 of its size, measured from the top-left corner (x right, y down).</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);

    /// <summary>The rectangle in whole pixels of a <paramref name="screenWidth"/> × <paramref name="screenHeight"/> screen, clipped to it.</summary>
    public (int X, int Y, int Width, int Height) ToPixels(int screenWidth, int screenHeight)
    {
        var x0 = (int)MathF.Round(Math.Clamp(X, 0f, 1f) * screenWidth);
        var y0 = (int)MathF.Round(Math.Clamp(Y, 0f, 1f) * screenHeight);
        var x1 = (int)MathF.Round(Math.Clamp(X + Width, 0f, 1f) * screenWidth);
        var y1 = (int)MathF.Round(Math.Clamp(Y + Height, 0f, 1f) * screenHeight);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>
/// A view of the world from its object's transform, looking along the transform's forward (+Z) with its up (+Y).
/// Cameras draw in ascending <see cref="Priority"/>; each fills its <see cref="Viewport"/> of the screen, or all of
/// <see cref="TargetTexture"/> when it has one. Distances in metres, angles in degrees.
/// </summary>
public sealed class Camera : Behaviour
{
    private float fieldOfView = 60f;
    private float near = 0.1f;
    private float far = 600f;

    /// <summary>Vertical field of view, degrees (clamped 1–170).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 170f);
    }

    /// <summary>Nearest distance drawn, metres (above 0).</summary>
    public float Near
    {
        get => near;
        set
        {
            near = Math.Max(1e-3f, float.IsFinite(value) ? value : 0.1f);
            if (far <= near) far = near + 1e-3f;
        }
    }

    /// <summary>Farthest distance drawn, metres.</summary>
    public float Far
    {
        get => far;
        set => far = Math.Max(near + 1e-3f, value);
    }

    /// <summary>Draws straight down the view without perspective, <see cref="OrthographicSize"/> metres from centre to top (map views).</summary>
    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 20f;

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>Drawing order: lower first, so a higher priority view lands on top.</summary>
    public float Priority { get; set; }

    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>False draws this view without fog even when the world has it (a map seen from high above).</summary>
    public bool AllowFog { get; set; } = true;

    /// <summary>Bit mask of object layers this camera draws (bit n = <see cref="GameObject.Layer"/> n).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draw into this picture instead of the screen; the UI shows it (a rear-view mirror).</summary>
    public RenderTarget? TargetTexture { get; set; }

    internal long Sequence { get; set; }

    /// <summary>The main camera of the current engine; see <see cref="RenderSystem.MainCamera"/>.</summary>
    public static Camera? Main => RenderSystem.Of(Engine.Current).MainCamera;

    protected internal override void Awake() => RenderSystem.Of(GameObject.Engine).Add(this);

    protected internal override void OnDestroy() => RenderSystem.Of(GameObject.Engine).Remove(this);

    public bool Draws(GameObject go) => (CullingMask & (1 << (go.Layer & 31))) != 0;

    /// <summary>World-to-eye matrix (row-vector); see <see cref="RenderMath.View"/>.</summary>
    public Matrix4x4 ViewMatrix => RenderMath.View(Transform.Position, Transform.Rotation);

    /// <summary>Eye-to-clip matrix for a view <paramref name="aspect"/> (width / height) wide.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? RenderMath.Orthographic(OrthographicSize * aspect, OrthographicSize, near, far)
        : RenderMath.Perspective(fieldOfView, aspect, near, far);

    /// <summary>Aspect of what this camera fills: its target picture, or its viewport on a screen of that size.</summary>
    public float AspectOn(int screenWidth, int screenHeight)
    {
        if (TargetTexture is { } t) return (float)t.Width / t.Height;
        var (_, _, w, h) = Viewport.ToPixels(screenWidth, screenHeight);
        return h > 0 ? (float)w / h : 1f;
    }

    public Matrix4x4 ViewProjection(int screenWidth, int screenHeight) => ViewMatrix * ProjectionMatrix(AspectOn(screenWidth, screenHeight));

    /// <summary>Where a world point shows on the screen: pixels from the top-left, and Z = metres in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var (vx, vy, vw, vh) = PixelRect(screenWidth, screenHeight);
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection(screenWidth, screenHeight));
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, depth);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector3(vx + (ndc.X * 0.5f + 0.5f) * vw, vy + (0.5f - ndc.Y * 0.5f) * vh, depth);
    }

    /// <summary>The ray from the camera through a screen pixel (from the top-left), for picking.</summary>
    public Ray ScreenPointToRay(Vector2 pixel, int screenWidth, int screenHeight)
    {
        var (vx, vy, vw, vh) = PixelRect(screenWidth, screenHeight);
        var ndc = new Vector2((pixel.X - vx) / Math.Max(1, vw) * 2f - 1f, 1f - (pixel.Y - vy) / Math.Max(1, vh) * 2f);
        Matrix4x4.Invert(ViewProjection(screenWidth, screenHeight), out var inv);
        var a = RenderMath.Unproject(new Vector3(ndc, -1f), inv);
        var b = RenderMath.Unproject(new Vector3(ndc, 1f), inv);
        return new Ray(a, Vector3.Normalize(b - a));
    }

    private (int X, int Y, int W, int H) PixelRect(int screenWidth, int screenHeight) =>
        TargetTexture is { } t ? (0, 0, t.Width, t.Height) : Viewport.ToPixels(screenWidth, screenHeight);
}
