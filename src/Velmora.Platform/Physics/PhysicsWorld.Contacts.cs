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
    private readonly Dictionary<(ulong, ulong), Touch> stepTouches = [];
    private readonly Dictionary<ContactKey, (int Steps, ContactInfo Info)> lingering = [];

    /// <summary>Steps two solid objects must stay apart before their contact exits (0.16 s): longer than the hops of a shoved crate.</summary>
    private const int ContactGraceSteps = 8;

    /// <summary>Contact points further apart than this (metres) are Jitter looking ahead for a fast body, not a touch.</summary>
    private const float TouchTolerance = 0.01f;

    /// <summary>A shape pair that touched during a step, with the first touching point.</summary>
    private readonly record struct Touch(ulong Shape1, ulong Shape2, RigidBody Body1, RigidBody Body2, Vector3 Point);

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

    /// <summary>Gathers the pairs touching in this step: solid contacts seen at any sub-step, trigger overlaps from our own tests after it.</summary>
    private void CollectContacts()
    {
        (touchedBefore, touching) = (touching, touchedBefore);
        touching.Clear();

        foreach (var touch in stepTouches.Values)
        {
            if (!shapeColliders.TryGetValue(touch.Shape1, out var c1) || !shapeColliders.TryGetValue(touch.Shape2, out var c2)) continue;
            if (c1.Binding?.Body != touch.Body1) (c1, c2) = (c2, c1);
            AddPair(c1, c2, touch.Point, PointVelocity(touch.Body1, touch.Point) - PointVelocity(touch.Body2, touch.Point), trigger: false);
        }
        stepTouches.Clear();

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

    /// <summary>
    /// Runs after every sub-step: notes each shape pair whose contact points meet. Sampling sub-steps catches a
    /// knock that starts and ends inside one step; the distance check skips the contacts Jitter keeps ahead of fast
    /// bodies (it may already be braking them), which have not touched yet. Sleeping bodies keep their contacts.
    /// </summary>
    private void ScanTouches()
    {
        foreach (var b in bindings)
        {
            if (b.IsStatic) continue;
            foreach (var arbiter in b.Body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                var key = (cd.Key.Key1, cd.Key.Key2);
                if ((cd.UsageMask & 0b1111) == 0 || stepTouches.ContainsKey(key)) continue;
                if (TouchPoint(ref cd, arbiter.Body1, arbiter.Body2) is { } point)
                    stepTouches[key] = new Touch(cd.Key.Key1, cd.Key.Key2, arbiter.Body1, arbiter.Body2, point);
            }
        }
    }

    /// <summary>
    /// The middle of the manifold's touching points: a face pressed against a wall reports the middle of the face, a
    /// corner against a post reports the corner (the first point alone would put a flat touch at a corner).
    /// </summary>
    private static Vector3? TouchPoint(ref ContactData cd, RigidBody body1, RigidBody body2)
    {
        var sum = Vector3.Zero;
        var n = 0;
        for (var k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0) continue;
            var c = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            Vector3 p1 = body1.Position + c.RelativePosition1;
            Vector3 p2 = body2.Position + c.RelativePosition2;
            // Positive when the points have crossed: with body 1 below, the normal points up, into body 2.
            var depth = Vector3.Dot(p1 - p2, c.Normal);
            if (depth <= -TouchTolerance) continue;
            sum += p1;
            n++;
        }
        return n > 0 ? sum / n : null;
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
