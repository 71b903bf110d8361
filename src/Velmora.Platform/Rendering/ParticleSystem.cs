using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>A value picked at random between two bounds each time a particle is born.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(Random random) => Min + (float)random.NextDouble() * (Max - Min);
}

/// <summary>A piecewise-linear curve over a particle's life (t from 0 at birth to 1 at death).</summary>
public sealed class LifeCurve
{
    private readonly (float T, float Value)[] keys;

    public LifeCurve(params (float T, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.keys = [.. keys.OrderBy(k => k.T)];
    }

    public static LifeCurve Constant(float value) => new((0f, value));

    public static LifeCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        if (t <= keys[0].T) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
            if (t <= keys[i].T)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
            }
        return keys[^1].Value;
    }
}

/// <summary>A colour ramp over a particle's life (t from 0 at birth to 1 at death), multiplied with its start colour.</summary>
public sealed class LifeGradient
{
    private readonly (float T, Color Color)[] keys;

    public LifeGradient(params (float T, Color Color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        this.keys = [.. keys.OrderBy(k => k.T)];
    }

    /// <summary>Full colour that fades out over the last part of life.</summary>
    public static LifeGradient FadeOut(float from = 0.6f) => new((0f, Color.White), (from, Color.White), (1f, Color.White.WithAlpha(0)));

    public Color Evaluate(float t)
    {
        if (t <= keys[0].T) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
            if (t <= keys[i].T)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return t1 > t0 ? Color.Lerp(c0, c1, (t - t0) / (t1 - t0)) : c1;
            }
        return keys[^1].Color;
    }
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds after the system starts (each loop).</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>How a particle quad is painted.</summary>
public enum ParticleLook
{
    /// <summary>A round puff that fades to its edge (smoke, dust, snow).</summary>
    SoftDisc,

    /// <summary>A hard-edged square (confetti).</summary>
    Square,
}

/// <summary>One live particle. Position and velocity are in world space, or in the emitter's space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Spin of the quad on screen, radians, and its rate, radians a second.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>Size and colour now, after the over-life curves.</summary>
    public float Size;
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits and moves particles drawn as camera-facing quads: exhaust smoke, tyre dust, celebration confetti.
/// Runs on game time (it pauses at time scale 0). Speeds in m/s, gravity in m/s², sizes in metres, angles in degrees.
/// Particles leave along the emitter's local +Y axis, spread over a cone of <see cref="ConeAngle"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] particles = new Particle[64];
    private Random random = new(1);
    private float playTime;
    private float emitCarry;
    private bool[] burstFired = [];
    private bool toldWhatToDo;
    private int? seed;

    /// <summary>Particles born per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    /// <summary>Seconds of one emission cycle; bursts repeat every cycle when <see cref="Looping"/>.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Births beyond this many live particles are dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    public FloatRange StartLifetime { get; set; } = new(1f, 2f);
    public FloatRange StartSpeed { get; set; } = new(1f, 2f);
    public FloatRange StartSize { get; set; } = new(0.2f, 0.4f);

    /// <summary>Spin rate range, degrees a second (confetti flutter).</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    /// <summary>Start colour; when <see cref="StartColors"/> has entries one of them is picked instead.</summary>
    public Color StartColor { get; set; } = Color.White;

    public List<Color> StartColors { get; } = [];

    /// <summary>Multiplies the start size over life.</summary>
    public LifeCurve SizeOverLife { get; set; } = LifeCurve.Constant(1f);

    /// <summary>Multiplies the start colour over life.</summary>
    public LifeGradient ColorOverLife { get; set; } = new((0f, Color.White));

    /// <summary>Constant acceleration, m/s² (smoke drifts up, confetti falls).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Velocity lost per second as a fraction (air drag; 0 none).</summary>
    public float Drag { get; set; }

    /// <summary>Half-angle of the emission cone, degrees; 0 is a straight jet, 180 every direction.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles are born anywhere on a disc of this radius around the emitter, metres.</summary>
    public float Radius { get; set; }

    /// <summary>True (default) leaves particles behind when the emitter moves: smoke from a driving car.</summary>
    public bool WorldSpace { get; set; } = true;

    public ParticleLook Look { get; set; } = ParticleLook.SoftDisc;

    /// <summary>Optional picture for the quads, replacing <see cref="Look"/>.</summary>
    public Picture? Texture { get; set; }

    /// <summary>Adds light instead of covering (sparks, glows); additive particles are never shaded.</summary>
    public bool Additive { get; set; }

    /// <summary>Shades the particles by the ambient light and the sun, so smoke goes dark at night. Off shows the colours as they are.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Fixes the random stream (tests, replays); setting it restarts the stream. Null seeds from the engine's random source on wake.</summary>
    public int? Seed
    {
        get => seed;
        set
        {
            seed = value;
            if (value is { } s) random = new Random(s);
        }
    }

    public bool IsPlaying { get; private set; }
    public int AliveCount { get; private set; }

    /// <summary>Particles born since the system woke.</summary>
    public long TotalEmitted { get; private set; }

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, AliveCount);

    protected internal override void Awake()
    {
        random = new Random(Seed ?? GameObject.Engine.Random.Range(0, int.MaxValue));
        RenderSystem.Of(GameObject.Engine).Add(this);
    }

    // Playing starts here rather than in Awake so the fields set right after AddComponent take part.
    protected internal override void Start()
    {
        if (PlayOnAwake && !toldWhatToDo) Play();
    }

    protected internal override void OnDestroy() => RenderSystem.Of(GameObject.Engine).Remove(this);

    protected internal override void Update() => Simulate(GameObject.Engine.Clock.DeltaTime);

    /// <summary>Starts (or restarts) a cycle: emission and bursts run again from the start.</summary>
    public void Play()
    {
        toldWhatToDo = true;
        IsPlaying = true;
        playTime = 0;
        emitCarry = 0;
        Array.Clear(burstFired);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        toldWhatToDo = true;
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => AliveCount = 0;

    /// <summary>Births <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances <paramref name="dt"/> seconds: ages and moves live particles, then emits. Normally driven by the frame.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0 || !float.IsFinite(dt)) return;
        Age(dt);
        if (!IsPlaying) return;
        playTime += dt;
        FireBursts();
        emitCarry += EmissionRate * dt;
        var n = (int)emitCarry;
        emitCarry -= n;
        for (var i = 0; i < n; i++) Spawn();
        if (Duration > 0 && playTime >= Duration)
        {
            if (Looping)
            {
                playTime -= Duration;
                Array.Clear(burstFired);
                FireBursts();
            }
            else IsPlaying = false;
        }
    }

    private void FireBursts()
    {
        if (burstFired.Length != Bursts.Count) Array.Resize(ref burstFired, Bursts.Count);
        for (var i = 0; i < Bursts.Count; i++)
        {
            if (burstFired[i] || Bursts[i].Time > playTime) continue;
            burstFired[i] = true;
            Emit(Bursts[i].Count);
        }
    }

    private void Age(float dt)
    {
        var damping = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var gravity = Gravity;
        if (!WorldSpace && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        var i = 0;
        while (i < AliveCount)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--AliveCount];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var t = p.NormalizedAge;
            p.Size = p.StartSize * SizeOverLife.Evaluate(t);
            p.Color = p.StartColor * ColorOverLife.Evaluate(t);
            i++;
        }
    }

    private void Spawn()
    {
        if (AliveCount >= MaxParticles) return;
        if (AliveCount == particles.Length) Array.Resize(ref particles, Math.Min(particles.Length * 2, Math.Max(MaxParticles, 1)));
        // A direction inside the cone around +Y, uniform over the cap's area.
        var half = Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad;
        var cosT = 1f - (float)random.NextDouble() * (1f - MathF.Cos(half));
        var sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        var phi = (float)random.NextDouble() * MathF.Tau;
        var dir = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
        var r = Radius * MathF.Sqrt((float)random.NextDouble());
        var ang = (float)random.NextDouble() * MathF.Tau;
        var offset = new Vector3(r * MathF.Cos(ang), 0, r * MathF.Sin(ang));
        var speed = StartSpeed.Pick(random);
        var pos = offset;
        var vel = dir * speed;
        if (WorldSpace)
        {
            var t = Transform;
            pos = t.TransformPoint(offset);
            vel = t.TransformDirection(vel);
        }
        var color = StartColors.Count > 0 ? StartColors[random.Next(StartColors.Count)] : StartColor;
        var size = StartSize.Pick(random);
        particles[AliveCount++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random)),
            StartSize = size,
            Size = size * SizeOverLife.Evaluate(0),
            StartColor = color,
            Color = color * ColorOverLife.Evaluate(0),
            Rotation = (float)random.NextDouble() * MathF.Tau,
            AngularVelocity = AngularVelocity.Pick(random) * MathUtil.Deg2Rad,
        };
        TotalEmitted++;
    }
}
