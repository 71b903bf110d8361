/*
 * Drives a particle system through an engine stepped in fixed frames and checks counts, ages,
 * positions and looks against values worked out by hand. Make creates the engine before the
 * emitter and configures it before the first frame, then Run advances the clock by whole frames.
 * Tests that need an exact birth turn PlayOnAwake off and call Emit themselves, so timed emission
 * adds nothing. Each test disposes its engine when it ends.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    // 1/16 s frames are exact in binary, so emission counts come out whole.
    private const float Dt = 1f / 16f;

    /// <summary>
    /// The caller owns the returned engine and must dispose it. setUp runs after the component
    /// exists but before any frame, which is early enough for PlayOnAwake = false to hold back all
    /// emission.
    /// </summary>
    private static (Engine Engine, ParticleSystem Ps) Make(Action<ParticleSystem> setUp)
    {
        var engine = new Engine();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Seed = 7;
        setUp(ps);
        return (engine, ps);
    }

    private static void Run(Engine engine, float seconds)
    {
        // The small margin stops a rounding error in t from adding a frame. Run(engine, 0.5f)
        // steps t from 0 to 0.4375, which is 8 frames; a span that is not a multiple of Dt rounds
        // up to a whole frame.
        for (var t = 0f; t < seconds - 1e-4f; t += Dt) engine.Frame(Dt);
    }

    [Fact]
    public void Steady_emission_holds_rate_times_lifetime_particles()
    {
        var (engine, ps) = Make(p =>
        {
            p.EmissionRate = 32;
            p.StartLifetime = 1f;
        });
        using var _ = engine;
        Run(engine, 0.5f);
        // 32 per second over 1/16 s is 2 births a frame: 8 frames give 16, and the next 40 frames
        // add 80 to reach 96.
        Assert.Equal(16, ps.TotalEmitted);
        Run(engine, 2.5f);
        Assert.Equal(96, ps.TotalEmitted);
        // Each particle lives exactly one second: the live count settles at 32 (give or take the birth frame).
        Assert.InRange(ps.AliveCount, 30, 32);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_system_stops()
    {
        var (engine, ps) = Make(p =>
        {
            p.EmissionRate = 0;
            p.Looping = false;
            p.Duration = 1;
            // The last burst comes at 0.5 s and lives at most 1.5 s, so all particles are gone by
            // about 2 s, well inside the 3.75 s run before the count is checked.
            p.StartLifetime = new FloatRange(0.5f, 1.5f);
            p.Bursts.Add(new ParticleBurst(0, 30));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        using var _ = engine;
        Run(engine, 0.25f);
        Assert.Equal(30, ps.TotalEmitted);
        Run(engine, 0.5f);
        Assert.Equal(35, ps.TotalEmitted);
        Run(engine, 3f);
        Assert.Equal(35, ps.TotalEmitted);
        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsPlaying);

        ps.Looping = true;
        ps.Play();
        // The third cycle is only 0.25 s old at the end, so it has fired its burst of 30 but not
        // the 5 due at 0.5 s. The total also needs Play to start again from the beginning of a
        // cycle.
        Run(engine, 2.25f);
        Assert.Equal(35 + (35 + 35 + 30), ps.TotalEmitted); // cycles from 0, 1 and 2 s
    }

    [Fact]
    public void Emit_works_while_stopped_and_max_particles_caps_births()
    {
        var (engine, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.MaxParticles = 50;
            p.StartLifetime = 10f;
        });
        using var _ = engine;
        Run(engine, 1f);
        Assert.Equal(0, ps.TotalEmitted);
        // No frame runs before the asserts, so births must happen inside the call. The 30 over the
        // cap are dropped and do not count in TotalEmitted.
        ps.Emit(80);
        Assert.Equal(50, ps.AliveCount);
        Assert.Equal(50, ps.TotalEmitted);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.AliveCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        static Vector3[] Positions(int seed)
        {
            using var engine = new Engine();
            var ps = new GameObject("fx").AddComponent<ParticleSystem>();
            ps.Seed = seed;
            // The cone and radius spread the births, so a different seed shows up in the
            // positions.
            ps.ConeAngle = 60;
            ps.Radius = 0.3f;
            ps.EmissionRate = 20;
            for (var i = 0; i < 20; i++) engine.Frame(Dt);
            // The positions are copied into an array before the engine is disposed on return.
            return [.. ps.Particles.ToArray().Select(p => p.Position)];
        }
        Assert.Equal(Positions(3), Positions(3));
        Assert.NotEqual(Positions(3), Positions(4));
    }

    [Fact]
    public void Particles_freeze_at_time_scale_zero()
    {
        var (engine, ps) = Make(p => p.EmissionRate = 16);
        using var _ = engine;
        Run(engine, 0.5f);
        var before = ps.Particles.ToArray().Select(p => p.Position).ToArray();
        engine.Clock.TimeScale = 0;
        Run(engine, 1f);
        // The comparison covers length as well as values, so 16 frames at zero scale must neither
        // move a particle nor add one.
        Assert.Equal(before, ps.Particles.ToArray().Select(p => p.Position));
    }

    [Fact]
    public void Particles_leave_along_the_emitter_up_axis_and_fall_under_gravity()
    {
        var (engine, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.ConeAngle = 0;
            p.StartSpeed = 4f;
            p.StartLifetime = 5f;
            p.Gravity = new Vector3(0, -2, 0);
        });
        using var _ = engine;
        // The emitter is placed and turned before Emit because the particle takes its start
        // position and direction at birth. Gravity still pulls along world Y, not the turned axis.
        ps.Transform.Position = new Vector3(1, 2, 3);
        ps.Transform.EulerAngles = new Vector3(90, 0, 0); // up axis now points along +Z
        ps.Emit(1);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), ps.Particles[0].Velocity) < 1e-4f);
        Run(engine, 1f);
        var p = ps.Particles[0];
        Assert.True(Vector3.Distance(new Vector3(0, -2, 4), p.Velocity) < 1e-3f);
        // Semi-implicit steps land within a step's worth of the exact 1 + 4t, 2 − t² path.
        Assert.Equal(7f, p.Position.Z, 2);
        // Updating velocity first makes the drop 2 · Dt² · (1 + … + 16) = 1.0625, so Y ends at
        // 0.9375, inside the range 0.875 to 1.001.
        Assert.InRange(p.Position.Y, 2 - 1 - 2 * Dt, 2 - 1 + 1e-3f);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        var (engine, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 2f;
            p.StartSize = 0.5f;
            p.StartColor = new Color(1, 0.5f, 0);
            p.SizeOverLife = LifeCurve.Linear(1, 3);
            p.ColorOverLife = LifeGradient.FadeOut(0.5f);
        });
        using var _ = engine;
        ps.Emit(1);
        Run(engine, 1f);
        // At half of the 2 s life the size factor is 2, so 0.5 becomes 1, and the fade is only
        // about to begin. At 1.5 s the factor is 2.5, giving 1.25, and alpha is halfway through
        // its fade.
        Assert.Equal(1f, ps.Particles[0].Size, 4);
        Assert.Equal(new Color(1, 0.5f, 0), ps.Particles[0].Color);
        Run(engine, 0.5f);
        Assert.Equal(1.25f, ps.Particles[0].Size, 4);
        Assert.Equal(0.5f, ps.Particles[0].Color.A, 4);
    }

    [Fact]
    public void Local_particles_ride_with_the_emitter()
    {
        var (engine, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.WorldSpace = false;
            p.StartSpeed = 0f;
            p.StartLifetime = 5f;
        });
        using var _ = engine;
        ps.Emit(3);
        ps.Transform.Position = new Vector3(10, 0, 0);
        Run(engine, 0.5f);
        // With WorldSpace off, Position is relative to the emitter, so moving the emitter by 10
        // leaves it at zero.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(Vector3.Zero, p.Position));
    }
}
