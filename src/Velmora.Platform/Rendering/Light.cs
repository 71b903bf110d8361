using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel light from far away along the transform's forward (the sun, the moon).</summary>
    Directional,

    /// <summary>Light from the object's position in every direction, fading to nothing at <see cref="Light.Range"/> (a lamp).</summary>
    Point,

    /// <summary>A point light limited to a cone around the transform's forward (a headlight).</summary>
    Spot,
}

/// <summary>
/// A light. One directional light acts as the sun (see <see cref="RenderSettings.Sun"/>); up to
/// <see cref="MaxLocalLights"/> point and spot lights nearest each camera are added on top.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Point and spot lights the lit shader sums per pixel.</summary>
    public const int MaxLocalLights = 8;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; 1 is a clear midday sun.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light, metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening of a spot light's cone, degrees.</summary>
    public float SpotAngle { get; set; } = 50f;

    /// <summary>Whether the sun casts shadows (only the sun does).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Direction the light travels, world space (the transform's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void Awake() => RenderSystem.Of(GameObject.Engine).Add(this);

    protected internal override void OnDestroy() => RenderSystem.Of(GameObject.Engine).Remove(this);
}
