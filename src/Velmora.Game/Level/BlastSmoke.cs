using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Level;

/// <summary>
/// What a mine leaves in the air. The template's own object is the flash of light that the mine rule clears a
/// moment later; on its first frame it sets loose the fireball, smoke, dust, embers and grit at the same spot,
/// which outlive the flash and remove themselves once the last particle has gone.
/// </summary>
internal static class BlastSmoke
{
    /// <summary>Seconds the plume stays in the scene: longer than its longest-lived particle.</summary>
    public const float PlumeSeconds = 4.5f;

    public static readonly Template Template = new("blast_smoke", parent =>
    {
        var flash = new GameObject("blast_smoke", parent);
        var glow = new GameObject("Light", flash.Transform);
        glow.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.6f, 0.25f);
        light.Range = 14f;
        light.Intensity = 6f;
        light.CastShadows = false;

        flash.AddComponent<BlastPlume>();
        return flash;
    });

    /// <summary>The lingering part, made where the flash went off.</summary>
    internal static GameObject Plume(Vector3 at)
    {
        var plume = new GameObject("blast_plume");
        plume.Transform.Position = at;

        var fireball = new GameObject("Fire", plume.Transform);
        // From the car's sill up, so the fireball shows round the car and over its roof, not only under it.
        fireball.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var fire = fireball.AddComponent(Burst(56, new FloatRange(0.35f, 0.7f), new FloatRange(4f, 9f), new FloatRange(1.1f, 2.1f), 65f));
        fire.Additive = true;
        fire.Lit = false;
        fire.StartColors.AddRange([new Color(1f, 0.85f, 0.4f), new Color(1f, 0.55f, 0.15f), new Color(1f, 0.35f, 0.08f)]);
        fire.SizeOverLife = new LifeCurve((0f, 0.6f), (0.3f, 1.3f), (1f, 1.8f));
        fire.ColorOverLife = new LifeGradient((0f, Color.White), (0.5f, new Color(1f, 0.6f, 0.3f, 0.8f)), (1f, new Color(0.5f, 0.1f, 0.05f, 0f)));
        fire.Drag = 2.5f;

        var column = new GameObject("Smoke", plume.Transform);
        column.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var smoke = column.AddComponent(Burst(56, new FloatRange(2.4f, 4f), new FloatRange(2f, 5f), new FloatRange(1.6f, 2.6f), 40f));
        smoke.StartColors.AddRange([new Color(0.3f, 0.29f, 0.28f, 0.9f), new Color(0.45f, 0.43f, 0.41f, 0.85f), new Color(0.18f, 0.17f, 0.16f, 0.95f)]);
        smoke.SizeOverLife = new LifeCurve((0f, 0.5f), (0.3f, 1.5f), (1f, 2.8f));
        smoke.ColorOverLife = new LifeGradient((0f, Color.White), (0.55f, Color.White.WithAlpha(0.7f)), (1f, Color.White.WithAlpha(0f)));
        smoke.Gravity = new Vector3(0.3f, 1.6f, 0f);
        smoke.Drag = 0.9f;
        smoke.Radius = 1f;
        smoke.AngularVelocity = new FloatRange(-40f, 40f);

        // The dust the blast throws out along the ground, round the car.
        var dust = new GameObject("Dust", plume.Transform).AddComponent(Burst(40, new FloatRange(1.2f, 2f), new FloatRange(4f, 8f), new FloatRange(0.9f, 1.5f), 86f));
        dust.StartColors.AddRange([new Color(0.5f, 0.46f, 0.4f, 0.7f), new Color(0.4f, 0.37f, 0.33f, 0.7f)]);
        dust.SizeOverLife = new LifeCurve((0f, 0.6f), (1f, 2.2f));
        dust.ColorOverLife = LifeGradient.FadeOut(0.3f);
        dust.Drag = 2.6f;
        dust.Radius = 0.8f;

        var embers = new GameObject("Embers", plume.Transform).AddComponent(Burst(60, new FloatRange(0.6f, 1.4f), new FloatRange(5f, 11f), new FloatRange(0.05f, 0.12f), 50f));
        embers.Additive = true;
        embers.Lit = false;
        embers.StartColors.AddRange([new Color(1f, 0.8f, 0.3f), new Color(1f, 0.5f, 0.1f)]);
        embers.ColorOverLife = LifeGradient.FadeOut(0.5f);
        embers.Gravity = new Vector3(0, -9.8f, 0);
        embers.Drag = 0.4f;

        var grit = new GameObject("Grit", plume.Transform).AddComponent(Burst(24, new FloatRange(0.8f, 1.5f), new FloatRange(3f, 7f), new FloatRange(0.06f, 0.14f), 40f));
        grit.Look = ParticleLook.Square;
        grit.StartColors.AddRange([new Color(0.18f, 0.16f, 0.14f), new Color(0.3f, 0.28f, 0.25f)]);
        grit.Gravity = new Vector3(0, -9.8f, 0);
        grit.AngularVelocity = new FloatRange(-360f, 360f);

        plume.AddComponent<PlumeLife>();
        return plume;
    }

    /// <summary>A one-shot emitter: all its particles in one burst at the start, nothing after.</summary>
    private static ParticleSystem Burst(int count, FloatRange life, FloatRange speed, FloatRange size, float cone)
    {
        var p = new ParticleSystem
        {
            EmissionRate = 0f,
            Looping = false,
            Duration = 0.2f,
            MaxParticles = count,
            StartLifetime = life,
            StartSpeed = speed,
            StartSize = size,
            ConeAngle = cone,
        };
        p.Bursts.Add(new ParticleBurst(0f, count));
        return p;
    }
}

/// <summary>Sets the lingering plume loose from a blast flash, on the flash's first frame (its pose is set by then).</summary>
internal sealed class BlastPlume : Behaviour
{
    protected override void Start() => BlastSmoke.Plume(Transform.Position);
}

/// <summary>Removes a blast plume once its particles are gone, game time.</summary>
internal sealed class PlumeLife : Behaviour
{
    protected override void Start() => Invoke(nameof(Vanish), BlastSmoke.PlumeSeconds);

    public void Vanish() => GameObject.Destroy(GameObject);
}
