using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private Dictionary<ContactKey, ContactInfo> touching = [];
    private Dictionary<ContactKey, ContactInfo> touchedBefore = [];
    private readonly List<KeyValuePair<ContactKey, ContactInfo>> ordered = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<Behaviour> receivers = [];
    private readonly List<Began> began = [];
    private readonly Dictionary<ContactKey, (int Steps, ContactInfo Info)> lingering = [];

    /// <summary>Steps two solid objects must stay apart before their contact exits (0.16 s): longer than the hops of a shoved crate.</summary>
    private const int ContactGraceSteps = 8;
    private Action<Arbiter>? onBeginCollide;

    /// <summary>A contact that started during a step; kept because a quick knock can start and end inside one step.</summary>
    private readonly record struct Began(ulong Shape1, ulong Shape2, RigidBody Body1, RigidBody Body2, Vector3 Point, bool HasPoint);

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// One object hearing about another. Events are kept per pair of objects, not per pair of shapes, so a car
    /// made of several boxes enters a zone once and leaves it once.
    /// </summary>
    private readonly record struct ContactKey(GameObject Receiver, GameObject Other, bool Trigger);

    private readonly record struct ContactInfo(Vector3 Point, Vector3 RelativeVelocity);

    /// <summary>Gathers the pairs touching after this step: solid contacts from Jitter's arbiters, trigger overlaps from our own tests.</summary>
    private void CollectContacts()
    {
        (touchedBefore, touching) = (touching, touchedBefore);
        touching.Clear();

        foreach (var b in bindings)
        {
            foreach (var arbiter in b.Body.Contacts)
            {
                if (!ReferenceEquals(arbiter.Body1, b.Body)) continue; // each arbiter sits in both bodies' sets
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & 0b1111) == 0) continue;
                if (!shapeColliders.TryGetValue(cd.Key.Key1, out var c1) || !shapeColliders.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (c1.Binding?.Body != arbiter.Body1) (c1, c2) = (c2, c1);
                var point = FirstContactPoint(ref cd, arbiter.Body1);
                AddPair(c1, c2, point, PointVelocity(arbiter.Body1, point) - PointVelocity(arbiter.Body2, point), trigger: false);
            }
        }

        foreach (var knock in began)
        {
            if (!shapeColliders.TryGetValue(knock.Shape1, out var c1) || !shapeColliders.TryGetValue(knock.Shape2, out var c2)) continue;
            if (c1.Binding?.Body != knock.Body1) (c1, c2) = (c2, c1);
            var point = knock.HasPoint ? knock.Point : OverlapCentre(c1, c2);
            AddPair(c1, c2, point, PointVelocity(knock.Body1, point) - PointVelocity(knock.Body2, point), trigger: false);
        }
        began.Clear();

        if (triggerShapes.Count == 0) return;
        foreach (var b in bindings)
        {
            if (b.IsStatic) continue;
            foreach (var shape in b.Body.Shapes)
            {
                candidates.Clear();
                var box = shape.WorldBoundingBox;
                world.DynamicTree.Query(candidates, box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not RigidBodyShape other || ReferenceEquals(other.RigidBody, b.Body)) continue;
                    if (!shapeColliders.TryGetValue(shape.ShapeId, out var mine) || !shapeColliders.TryGetValue(other.ShapeId, out var theirs)) continue;
                    if (!mine.IsTrigger && !theirs.IsTrigger) continue;
                    // Two moving bodies find each other twice; the older one does the test.
                    if (other.RigidBody.Tag is BodyBinding { IsStatic: false } ob && ob.Sequence < b.Sequence) continue;
                    var bodyA = b.Body;
                    var bodyB = other.RigidBody;
                    if (!NarrowPhase.Overlap(shape, other, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position)) continue;
                    var point = OverlapCentre(shape.WorldBoundingBox, other.WorldBoundingBox);
                    AddPair(mine, theirs, point, PointVelocity(bodyA, point) - PointVelocity(bodyB, point), trigger: true);
                }
            }
        }
    }

    /// <summary>Subscribes a new body so contacts that begin inside a step are seen even if they are over by its end.</summary>
    private void WatchContacts(RigidBody body)
    {
        onBeginCollide ??= arbiter =>
        {
            ref var cd = ref arbiter.Handle.Data;
            var hasPoint = (cd.UsageMask & 0b1111) != 0;
            began.Add(new Began(cd.Key.Key1, cd.Key.Key2, arbiter.Body1, arbiter.Body2, hasPoint ? FirstContactPoint(ref cd, arbiter.Body1) : default, hasPoint));
        };
        body.BeginCollide += onBeginCollide;
    }

    private static Vector3 OverlapCentre(Collider a, Collider b)
    {
        if (a.Shapes.Count == 0 || b.Shapes.Count == 0) return (a.Transform.Position + b.Transform.Position) * 0.5f;
        return OverlapCentre(a.Shapes[0].WorldBoundingBox, b.Shapes[0].WorldBoundingBox);
    }

    private static Vector3 FirstContactPoint(ref ContactData cd, RigidBody body1)
    {
        Vector3 origin = body1.Position;
        if ((cd.UsageMask & 1) != 0) return origin + (Vector3)cd.Contact0.RelativePosition1;
        if ((cd.UsageMask & 2) != 0) return origin + (Vector3)cd.Contact1.RelativePosition1;
        if ((cd.UsageMask & 4) != 0) return origin + (Vector3)cd.Contact2.RelativePosition1;
        return origin + (Vector3)cd.Contact3.RelativePosition1;
    }

    private static Vector3 OverlapCentre(JBoundingBox a, JBoundingBox b)
    {
        var min = Vector3.Max(a.Min, b.Min);
        var max = Vector3.Min(a.Max, b.Max);
        return (min + max) * 0.5f;
    }

    private static Vector3 PointVelocity(RigidBody body, Vector3 point)
    {
        if (body.Tag is not BodyBinding { IsStatic: false } b) return Vector3.Zero;
        return b.VelocityBefore + Vector3.Cross(b.AngularVelocityBefore, point - (Vector3)body.Position);
    }

    /// <summary>The object that stands for a collider in events: its body's object, or its own when static.</summary>
    private static GameObject EventObject(Collider c) => c.Binding?.Rigidbody?.GameObject ?? c.GameObject;

    /// <summary>Both sides hear: the collider's own object and its body's object, each told the other side's event object.</summary>
    private void AddPair(Collider a, Collider b, Vector3 point, Vector3 velocityAMinusB, bool trigger)
    {
        AddSide(a, b, new ContactInfo(point, velocityAMinusB), trigger);
        AddSide(b, a, new ContactInfo(point, -velocityAMinusB), trigger);
    }

    private void AddSide(Collider self, Collider other, ContactInfo info, bool trigger)
    {
        var otherObject = EventObject(other);
        var bodyObject = EventObject(self);
        if (!ReferenceEquals(self.GameObject, otherObject)) touching.TryAdd(new ContactKey(self.GameObject, otherObject, trigger), info);
        if (!ReferenceEquals(bodyObject, self.GameObject) && !ReferenceEquals(bodyObject, otherObject))
            touching.TryAdd(new ContactKey(bodyObject, otherObject, trigger), info);
    }

    /// <summary>
    /// Enter or stay for every pair touching now, exit for those that stopped; in object-id order so runs repeat.
    /// Solid contacts exit only after <see cref="ContactGraceSteps"/> steps apart, so one shove of a loose box that
    /// makes it hop off and back against the bumper counts as one touch.
    /// </summary>
    private void DispatchContacts()
    {
        if (touching.Count == 0 && touchedBefore.Count == 0 && lingering.Count == 0) return;
        ordered.Clear();
        ordered.AddRange(touching);
        ordered.Sort(static (x, y) => Compare(x.Key, y.Key));
        foreach (var (key, info) in ordered)
        {
            var continuing = touchedBefore.ContainsKey(key) | lingering.Remove(key);
            Deliver(key, info, continuing ? Phase.Stay : Phase.Enter);
        }

        ordered.Clear();
        foreach (var pair in touchedBefore)
        {
            if (touching.ContainsKey(pair.Key)) continue;
            if (pair.Key.Trigger) ordered.Add(pair);
            else lingering[pair.Key] = (ContactGraceSteps, pair.Value);
        }
        if (lingering.Count > 0)
        {
            foreach (var (key, (steps, info)) in lingering.ToArray())
            {
                if (steps <= 1)
                {
                    lingering.Remove(key);
                    ordered.Add(new(key, info));
                }
                else
                {
                    lingering[key] = (steps - 1, info);
                }
            }
        }
        if (ordered.Count == 0) return;
        ordered.Sort(static (x, y) => Compare(x.Key, y.Key));
        foreach (var (key, info) in ordered)
            if (!key.Other.IsDestroyed) Deliver(key, info, Phase.Exit);
    }

    private static int Compare(ContactKey x, ContactKey y)
    {
        var c = x.Receiver.Id.CompareTo(y.Receiver.Id);
        if (c != 0) return c;
        c = x.Other.Id.CompareTo(y.Other.Id);
        return c != 0 ? c : x.Trigger.CompareTo(y.Trigger);
    }

    private void Deliver(ContactKey key, ContactInfo info, Phase phase)
    {
        var receiver = key.Receiver;
        if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        receivers.Clear();
        foreach (var c in receiver.Components)
            if (c is Behaviour b and not Collider and not Rigidbody) receivers.Add(b);
        if (receivers.Count == 0) return;
        var collision = new Collision(key.Other, info.Point, info.RelativeVelocity);
        foreach (var b in receivers.ToArray())
        {
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                switch (phase, key.Trigger)
                {
                    case (Phase.Enter, false): b.OnCollisionEnter(collision); break;
                    case (Phase.Stay, false): b.OnCollisionStay(collision); break;
                    case (Phase.Exit, false): b.OnCollisionExit(collision); break;
                    case (Phase.Enter, true): b.OnTriggerEnter(collision); break;
                    case (Phase.Stay, true): b.OnTriggerStay(collision); break;
                    default: b.OnTriggerExit(collision); break;
                }
            }
            catch (Exception e)
            {
                engine.Log.Error($"{(key.Trigger ? "OnTrigger" : "OnCollision")}{phase} of {b} failed: {e}");
            }
        }
    }

    private void ForgetDestroyedContacts()
    {
        foreach (var map in new[] { touching, touchedBefore })
        {
            foreach (var key in map.Keys.ToArray())
                if (key.Receiver.IsDestroyed || key.Other.IsDestroyed) map.Remove(key);
        }
        foreach (var key in lingering.Keys.ToArray())
            if (key.Receiver.IsDestroyed || key.Other.IsDestroyed) lingering.Remove(key);
    }
}
