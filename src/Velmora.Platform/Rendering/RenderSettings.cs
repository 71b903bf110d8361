using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>How shadows are drawn.</summary>
public enum ShadowMode
{
    None,

    /// <summary>A soft dark disc under each caster: cheap, and fine on a flat lot.</summary>
    Blob,

    /// <summary>A depth map rendered from the sun; falls back to <see cref="Blob"/> where the GPU cannot make one.</summary>
    Map,
}

/// <summary>
/// The look of one engine's world: ambient light, sky, fog, sun and shadows. Plain data read by the renderer every
/// frame, so a level sets a night or snow look just by assigning these. Colours are linear 0–1. Main thread only.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The settings of <paramref name="engine"/>.</summary>
    public static RenderSettings Of(Engine engine) => RenderSystem.Of(engine).Settings;

    /// <summary>The settings of the current engine, read the way game scripts read an engine's render settings.</summary>
    public static RenderSettings Current => Of(Engine.Current);

    /// <summary>Ambient light from above (hemisphere ambient: normals facing up get this).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.45f, 0.50f, 0.60f);

    /// <summary>Ambient light from below (normals facing down get this); blends with the sky colour by the normal's tilt.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.28f, 0.26f, 0.23f);

    /// <summary>Scales both ambient colours.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>One flat ambient colour: reads the sky colour, writes it to sky and ground alike.</summary>
    public Color AmbientLight
    {
        get => AmbientSkyColor;
        set
        {
            AmbientSkyColor = value;
            AmbientGroundColor = value;
        }
    }

    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.80f, 0.86f);

    /// <summary>Exponential-squared fog per metre: 0.01 hides things beyond ~200 m, 0.04 beyond ~50 m.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Sky straight up, at the horizon and below it; cameras that clear to the sky draw this vertical gradient.</summary>
    public Color SkyTopColor { get; set; } = new(0.30f, 0.52f, 0.85f);
    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.86f, 0.94f);
    public Color SkyBottomColor { get; set; } = new(0.45f, 0.47f, 0.50f);

    /// <summary>Brightness of the sun's glow in the sky, 0 hides it (night, overcast snow).</summary>
    public float SunGlow { get; set; } = 1f;

    /// <summary>The sun: the directional light that lights and casts shadows. When null or inactive the first active directional light serves.</summary>
    public Light? Sun { get; set; }

    public ShadowMode Shadows { get; set; } = ShadowMode.Map;

    /// <summary>How dark a shadow is, 0 (none) to 1 (no sun at all).</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    /// <summary>Metres around the view that the sun's shadow map covers; smaller is sharper.</summary>
    public float ShadowDistance { get; set; } = 70f;

    /// <summary>Shadow map size in pixels (square).</summary>
    public int ShadowMapSize { get; set; } = 2048;
}
