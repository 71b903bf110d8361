using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Level;

/// <summary>
/// The sky, fog and shadow look that goes with a light: put on the sun and on the night light, it dresses the
/// world for whichever of them is switched on. The ambient sky colour stays the level manager's.
/// </summary>
public sealed class SkyLook : Behaviour
{
    public Color sky_top = new(0.30f, 0.52f, 0.85f);
    public Color sky_horizon = new(0.78f, 0.86f, 0.94f);
    public Color sky_bottom = new(0.45f, 0.47f, 0.50f);
    public Color ambient_ground = new(0.28f, 0.26f, 0.23f);
    public float ambient_intensity = 1f;
    public float sun_glow = 1f;
    public float shadow_strength = 0.75f;
    public bool fog;
    public Color fog_color = new(0.75f, 0.80f, 0.86f);
    public float fog_density = 0.01f;

    /// <summary>How much the sky and fog take the colour of this light (a dusk sun turns the sky with it), 0–1.</summary>
    public float sun_tint;

    private Color appliedFor = new(-1, -1, -1);

    protected override void OnEnable()
    {
        var s = RenderSettings.Of(GameObject.Engine);
        ApplySky(s);
        s.AmbientGroundColor = ambient_ground;
        s.AmbientIntensity = ambient_intensity;
        s.SunGlow = sun_glow;
        s.ShadowStrength = shadow_strength;
        s.FogEnabled = fog;
        s.FogDensity = fog_density;
        if (GetComponent<Light>() is { Type: LightType.Directional } sun) s.Sun = sun;
    }

    protected override void Update()
    {
        if (sun_tint > 0f && LightColor != appliedFor) ApplySky(RenderSettings.Of(GameObject.Engine));
    }

    private Color LightColor => GetComponent<Light>()?.Color ?? Color.White;

    private void ApplySky(RenderSettings s)
    {
        var light = LightColor;
        appliedFor = light;
        var peak = MathF.Max(light.R, MathF.Max(light.G, MathF.Max(light.B, 1e-3f)));
        var tint = Color.Lerp(Color.White, new Color(light.R / peak, light.G / peak, light.B / peak), sun_tint);
        s.SkyTopColor = sky_top * tint;
        s.SkyHorizonColor = sky_horizon * tint;
        s.SkyBottomColor = sky_bottom * tint;
        s.FogColor = fog_color * tint;
    }
}
