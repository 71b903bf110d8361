using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>
/// The 3D physics of one engine, on Jitter2. Each fixed step (after the behaviours' fixed-step work) it brings
/// new, changed and moved colliders and bodies into the simulation, applies the forces added since the last
/// step, steps the world once (0.02 s in four sub-steps, single threaded so runs repeat exactly), writes dynamic
/// poses back into their Transforms, and then sends the contact and trigger events. Main thread only.
/// </summary>
/// <remarks>
/// Events go to the behaviours on a collider's own object and on its body's object; the <see cref="Collision"/>
/// names the other side's body object (or the static collider's object), the first contact point, and the
/// receiver's velocity minus the other's at that point just before the step (m/s). They are kept per pair of
/// objects: a compound body enters a zone once. Pairs with no dynamic or kinematic body are never reported.
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly Engine engine;
    private readonly World world;
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> rigidbodies = [];
    private readonly List<BodyBinding> bindings = [];
    private readonly Dictionary<GameObject, BodyBinding> staticBindings = [];
    private readonly Dictionary<ulong, Collider> shapeColliders = [];
    private readonly HashSet<ulong> triggerShapes = [];
    private readonly List<RigidBodyShape> massShapes = [];
    private readonly List<RigidBodyShape> otherShapes = [];
    private bool structureDirty;
    private long nextOrder = 1;

    private PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            // 0.02 s is above the step Jitter is tuned for; four sub-steps of 5 ms keep stacks and wheels steady.
            SubstepCount = 4,
        };
        world.BroadPhaseFilter = new TriggerFilter(triggerShapes);
        world.PostSubStep += _ => ScanTouches();
    }

    /// <summary>The physics of <paramref name="engine"/>, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        if (engine.GetSystem<PhysicsWorld>() is { } existing) return existing;
        var made = new PhysicsWorld(engine);
        engine.AddSystem(made);
        engine.SetService(made); // so the engine disposes the native buffers with itself
        return made;
    }

    /// <summary>m/s², world space.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Bodies in the simulation (rigid bodies and static objects) once pending changes are taken in; for diagnostics and benchmarks.</summary>
    public int BodyCount
    {
        get
        {
            SyncStructure();
            return bindings.Count;
        }
    }

    /// <summary>Steps counted since the world was made.</summary>
    public long StepCount { get; private set; }

    int IEngineSystem.Order => 100;

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    void IEngineSystem.SceneUnloaded()
    {
        colliders.RemoveAll(static c => c.IsDestroyed);
        rigidbodies.RemoveAll(static r => r.IsDestroyed);
        structureDirty = true;
        SyncStructure();
        ForgetDestroyedContacts();
    }

    public void Dispose()
    {
        if (!world.IsDisposed) world.Dispose();
    }

    internal void MarkDirty() => structureDirty = true;

    internal void Register(Collider c)
    {
        if (c.Order == 0)
        {
            c.Order = nextOrder++;
            colliders.Add(c);
        }
        c.GeometryDirty = true;
        structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (colliders.Remove(c)) structureDirty = true;
        if (c.Binding is { } b)
        {
            b.Colliders.Remove(c);
            b.ShapesDirty = true;
            c.Binding = null;
        }
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Order == 0)
        {
            rb.Order = nextOrder++;
            rigidbodies.Add(rb);
        }
        structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rigidbodies.Remove(rb)) structureDirty = true;
    }

    /// <summary>Brings the simulation in line with the components: new and removed bodies, moved colliders, changed shapes and masses.</summary>
    internal void SyncStructure()
    {
        if (!structureDirty || world.IsDisposed) return;
        structureDirty = false;

        foreach (var rb in rigidbodies)
        {
            var wanted = rb.IsActiveAndEnabled;
            if (wanted && rb.Binding is null) CreateBinding(rb.GameObject, rb);
            else if (!wanted && rb.Binding is { } gone) DestroyBinding(gone);
        }
        foreach (var b in bindings.ToArray())
            if (b.Rigidbody is { } r && (r.IsDestroyed || !rigidbodies.Contains(r))) DestroyBinding(b);

        foreach (var c in colliders)
        {
            BodyBinding? target = null;
            if (c.IsActiveAndEnabled) target = OwnerBodyOf(c) ?? StaticBindingFor(c.GameObject);
            if (!ReferenceEquals(target, c.Binding))
            {
                if (c.Binding is { } old)
                {
                    old.Colliders.Remove(c);
                    old.ShapesDirty = true;
                }
                c.Binding = target;
                if (target is not null)
                {
                    target.Colliders.Add(c);
                    target.ShapesDirty = true;
                }
            }
            else if (c.GeometryDirty && target is not null)
            {
                target.ShapesDirty = true;
            }
            c.GeometryDirty = false;
        }

        foreach (var b in bindings.ToArray())
        {
            if (b.IsStatic && b.Colliders.Count == 0) DestroyBinding(b);
            else if (b.ShapesDirty) Rebuild(b);
        }
    }

    private static BodyBinding? OwnerBodyOf(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb.Binding;
        }
        return null;
    }

    private BodyBinding StaticBindingFor(GameObject owner) =>
        staticBindings.TryGetValue(owner, out var b) ? b : CreateBinding(owner, null);

    private BodyBinding CreateBinding(GameObject owner, Rigidbody? rb)
    {
        var body = world.CreateRigidBody();
        var b = new BodyBinding(body, owner, rb, nextOrder++);
        bindings.Add(b);
        if (rb is null) staticBindings[owner] = b;
        else rb.Binding = b;
        var (p, r) = b.FrameFromTransform();
        body.Position = p;
        body.Orientation = r;
        b.ApplyAll();
        if (rb is not null)
        {
            var (v, w) = rb.TakePendingVelocity();
            if (!rb.IsKinematic)
            {
                body.Velocity = rb.MaskLinear(v);
                body.AngularVelocity = rb.MaskAngular(w);
            }
        }
        return b;
    }

    private void DestroyBinding(BodyBinding b)
    {
        foreach (var s in b.Body.Shapes)
        {
            shapeColliders.Remove(s.ShapeId);
            triggerShapes.Remove(s.ShapeId);
        }
        world.Remove(b.Body);
        foreach (var c in b.Colliders)
        {
            c.Binding = null;
            c.Shapes.Clear();
            c.GeometryDirty = true;
        }
        b.Colliders.Clear();
        bindings.Remove(b);
        if (b.Rigidbody is { } rb) rb.Binding = null;
        else staticBindings.Remove(b.Owner);
        structureDirty = true;
    }

    private void Rebuild(BodyBinding b)
    {
        var body = b.Body;
        foreach (var s in body.Shapes)
        {
            shapeColliders.Remove(s.ShapeId);
            triggerShapes.Remove(s.ShapeId);
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        b.Colliders.Sort(static (x, y) => x.Order.CompareTo(y.Order));

        b.CenterOfMassLocal = b.Rigidbody switch
        {
            null => Vector3.Zero,
            { AutomaticCenterOfMass: true } => Centroid(b),
            var rb => rb.ExplicitCenterOfMass,
        };
        var (pos, rot) = b.FrameFromTransform();
        body.Position = pos; // before the shapes, so their proxies go in at the right place
        body.Orientation = rot;
        var frame = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        Matrix4x4.Invert(frame, out var toBody);

        massShapes.Clear();
        otherShapes.Clear();
        var friction = 0f;
        var restitution = 0f;
        var solid = false;
        foreach (var c in b.Colliders)
        {
            c.Shapes.Clear();
            c.BuildShapes(c.Transform.WorldMatrix * toBody, c.Shapes);
            foreach (var s in c.Shapes)
            {
                shapeColliders[s.ShapeId] = c;
                if (c.IsTrigger) triggerShapes.Add(s.ShapeId);
                (b.Rigidbody is not null && c.HasVolume ? massShapes : otherShapes).Add(s);
            }
            if (!c.IsTrigger)
            {
                friction = solid ? MathF.Max(friction, c.Friction) : c.Friction;
                restitution = solid ? MathF.Max(restitution, c.Bounciness) : c.Bounciness;
                solid = true;
            }
        }
        if (b.Rigidbody is { } owner)
        {
            if (massShapes.Count > 0) body.AddShapes(massShapes, MassInertiaUpdateMode.Update);
            body.SetMassInertia(owner.Mass);
        }
        if (otherShapes.Count > 0) body.AddShapes(otherShapes, MassInertiaUpdateMode.Preserve);
        body.Friction = solid ? friction : 0.4f;
        body.Restitution = restitution;
        b.LastVersion = b.Owner.Transform.Version;
        b.ShapesDirty = false;
    }

    /// <summary>Volume centroid of a body's colliders in the owner's rotated frame; the owner's origin when they have no volume.</summary>
    private static Vector3 Centroid(BodyBinding b)
    {
        var t = b.Owner.Transform;
        var frame = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(frame, out var toOwner);
        var sum = Vector3.Zero;
        var volume = 0f;
        foreach (var c in b.Colliders)
        {
            var (centroid, v) = c.VolumeInFrame(c.Transform.WorldMatrix * toOwner);
            sum += centroid * v;
            volume += v;
        }
        return volume > 1e-9f ? sum / volume : Vector3.Zero;
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && shapeColliders.TryGetValue(s.ShapeId, out var c) ? c : null;

    /// <summary>Keeps trigger shapes out of contact generation: they only report overlaps, which we test ourselves.</summary>
    private sealed class TriggerFilter(HashSet<ulong> triggers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (triggers.Count == 0) return true;
            return !(proxyA is Shape a && triggers.Contains(a.ShapeId)) && !(proxyB is Shape b && triggers.Contains(b.ShapeId));
        }
    }
}
