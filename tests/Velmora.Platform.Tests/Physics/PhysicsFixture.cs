/*
 * Builds the ground, boxes and triggers that the physics tests share, steps the engine and records
 * events. The three factories differ mainly in the Rigidbody: Box adds one, while Ground and
 * Trigger have only a collider and stay where they are put. Run advances the engine in steps of
 * Frame seconds, and a ContactLog added beforehand collects what is raised meanwhile.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Platform.Tests.Physics;

/// <summary>Small scene pieces for the physics tests.</summary>
internal static class PhysicsFixture
{
    public const float Frame = 0.02f;

    public static GameObject Ground(string tag = "ground", float size = 40f)
    {
        var go = new GameObject("Ground") { Tag = tag };
        // The slab is 1 m thick and centred at −0.5, so its top is at y = 0 and a unit box at rest
        // has its centre at 0.5.
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return go;
    }

    public static GameObject Box(string name, Vector3 position, float mass = 1f, bool kinematic = false, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return go;
    }

    public static GameObject Trigger(string name, Vector3 position, Vector3 size, string tag = "zone")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>Runs <paramref name="seconds"/> of frames of one fixed step each.</summary>
    public static void Run(Engine engine, float seconds)
    {
        // Rounding guards against a quotient such as 0.1 / 0.02 landing just under 5, where a
        // plain cast would drop a frame.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) engine.Frame(Frame);
    }
}

/// <summary>Writes down every contact and trigger event it hears, with the other object.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Entries stand in the order heard, so tests may read the first event by index.
    /// </summary>
    public List<(string Kind, GameObject Other, string Tag)> Events { get; } = [];

    /// <summary>
    /// Evaluated anew on each enumeration; use ToList to hold a result still while frames run.
    /// </summary>
    public IEnumerable<string> Kinds => Events.Select(e => e.Kind);

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    protected internal override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision);
    protected internal override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision);
    protected internal override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision);
    protected internal override void OnTriggerEnter(Collision other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collision other) => Add("TriggerStay", other);
    protected internal override void OnTriggerExit(Collision other) => Add("TriggerExit", other);

    private void Add(string kind, Collision c) => Events.Add((kind, c.Other, c.Tag));
}
