using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>
/// What one engine has to draw: its cameras, lights, mesh renderers and particle systems, and its
/// <see cref="RenderSettings"/>. Components register themselves when they wake and leave when destroyed.
/// Headless: nothing here touches the GPU; the window's <c>SceneRenderer</c> reads it. Main thread only.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<Camera> ordered = [];
    private long nextSequence;

    public static RenderSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddSystem(static () => new RenderSystem());
    }

    public RenderSettings Settings { get; } = new();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Enabled cameras on active objects in drawing order: ascending priority, then the order they were made. A fresh array each call.</summary>
    public Camera[] CamerasInOrder()
    {
        ordered.Clear();
        foreach (var c in cameras) if (c.IsActiveAndEnabled) ordered.Add(c);
        ordered.Sort(static (a, b) => a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.Sequence.CompareTo(b.Sequence));
        return [.. ordered];
    }

    /// <summary>The camera tagged "MainCamera", or else the first screen camera in drawing order; null when none is on.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in CamerasInOrder())
            {
                if (c.TargetTexture is not null) continue;
                if (c.GameObject.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The light that acts as the sun now: <see cref="RenderSettings.Sun"/> when it is on, else the first directional light that is on.</summary>
    public Light? ActiveSun
    {
        get
        {
            if (Settings.Sun is { } s && s.IsActiveAndEnabled && s.Type == LightType.Directional) return s;
            foreach (var l in lights) if (l.Type == LightType.Directional && l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    internal void Add(Camera c)
    {
        c.Sequence = nextSequence++;
        cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(ParticleSystem p) => particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
}
