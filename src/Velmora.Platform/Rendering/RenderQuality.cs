namespace Velmora.Platform.Rendering;

/// <summary>The player's graphics choice; <see cref="Auto"/> picks by the GL renderer.</summary>
public enum QualityChoice
{
    Auto,
    Low,
    Medium,
    High,
}

/// <summary>
/// What the window renderer may spend on a frame. On a software rasteriser (Mesa's llvmpipe and the like) the cost
/// of a frame is the cost of shading its pixels, so the cheap presets cut pixels (no multisampling, the 3D scene at
/// a fraction of the window, sharp UI on top) and the work per pixel (fewer lamps per pixel, blob shadows).
/// </summary>
public sealed record RenderQuality
{
    /// <summary>Multisampled window (chosen when the window is created; a change takes effect at the next start).</summary>
    public bool Msaa { get; init; }

    /// <summary>The 3D scene's resolution as a fraction of the window, 0.5–1; the UI is always drawn at full resolution.</summary>
    public float SceneScale { get; init; } = 1f;

    /// <summary>When true the scale moves between <see cref="MinScale"/> and <see cref="SceneScale"/> to hold the frame time.</summary>
    public bool DynamicScale { get; init; }

    public float MinScale { get; init; } = 0.5f;

    /// <summary>The richest shadows allowed; a level asking for a map gets blobs on a preset that allows only blobs.</summary>
    public ShadowMode Shadows { get; init; } = ShadowMode.Map;

    public int ShadowMapSize { get; init; } = 2048;

    /// <summary>Lamps a pixel is lit by at most (the nearest ones), 0–8.</summary>
    public int LampsPerPixel { get; init; } = Light.MaxLocalLights;

    /// <summary>
    /// The scaled 3D picture on screen is the one drawn the frame before, so a software rasteriser draws this frame's
    /// scene on its worker threads while the main thread builds the UI, instead of the two taking turns. Costs one
    /// frame of latency on the 3D view; the UI is never behind.
    /// </summary>
    public bool SceneFrameBehind { get; init; }

    /// <summary>Specular highlights on shiny materials.</summary>
    public bool Specular { get; init; } = true;

    public string Name { get; init; } = "High";

    public static RenderQuality Low { get; } = new()
    {
        Name = "Low", Msaa = false, SceneScale = 0.85f, DynamicScale = true, MinScale = 0.5f, Shadows = ShadowMode.Blob,
        ShadowMapSize = 1024, LampsPerPixel = 2, Specular = false, SceneFrameBehind = true,
    };

    public static RenderQuality Medium { get; } = new()
    {
        Name = "Medium", Msaa = false, SceneScale = 1f, DynamicScale = true, MinScale = 0.6f, Shadows = ShadowMode.Map,
        ShadowMapSize = 1024, LampsPerPixel = 4, Specular = true,
    };

    public static RenderQuality High { get; } = new() { Name = "High", Msaa = true };

    /// <summary>The preset for a choice; Auto is Low on a software renderer and High on a GPU (or an unknown one).</summary>
    public static RenderQuality For(QualityChoice choice, string? glRenderer) => choice switch
    {
        QualityChoice.Low => Low,
        QualityChoice.Medium => Medium,
        QualityChoice.High => High,
        _ => IsSoftware(glRenderer) ? Low with { Name = "Auto (Low)" } : High with { Name = "Auto (High)" },
    };

    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "swiftshader", "microsoft basic render driver", "gdi generic", "software rasterizer"];

    /// <summary>True for the GL_RENDERER strings of CPU rasterisers.</summary>
    public static bool IsSoftware(string? glRenderer) =>
        glRenderer is { Length: > 0 } r && SoftwareNames.Any(n => r.Contains(n, StringComparison.OrdinalIgnoreCase));

    public static bool TryParse(string? text, out QualityChoice choice) =>
        Enum.TryParse(text, ignoreCase: true, out choice) && Enum.IsDefined(choice);
}
