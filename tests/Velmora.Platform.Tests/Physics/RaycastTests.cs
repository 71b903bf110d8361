/*
 * Checks what a ray reports against boxes, triggers, meshes and scaled or turned colliders. Each
 * test builds a scene under a fresh Engine and casts at once, without running a frame first, so
 * new colliders must already be visible to queries. Expected distances follow from the face
 * positions.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using static Velmora.Platform.Tests.Physics.PhysicsFixture;
using PhysicsApi = Velmora.Platform.Physics.Physics;

namespace Velmora.Platform.Tests.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void Ray_HitsTheNearestCollider_WithPointNormalAndDistance()
    {
        using var engine = new Engine();
        Ground();
        var near = Box("near", new Vector3(0, 0.5f, 3));
        Box("far", new Vector3(0, 0.5f, 8));

        // The direction has length 2, yet the distance must be 2.5 m, to the face at z = 3 − 0.5,
        // and not 1.25 lengths of the vector.
        var hit = PhysicsApi.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ * 2f, 20f, out var h);

        Assert.True(hit);
        Assert.Same(near, h.GameObject);
        Assert.Equal(2.5f, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0.5f, 2.5f), h.Point);
        Assert.Equal(-1f, h.Normal.Z, 3);
        Assert.Same(near.GetComponent<Rigidbody>(), h.Rigidbody);
    }

    [Theory]
    [InlineData(true, "wall", 6f)]
    [InlineData(false, "zone", 2f)]
    public void Triggers_AreSkippedUnlessAskedFor(bool ignoreTriggers, string expected, float distance)
    {
        using var engine = new Engine();
        // The zone's near face is at z = 3 − 1 = 2 and the wall's at 6.5 − 0.5 = 6, so the
        // distance shows which one was hit.
        Trigger("zone", new Vector3(0, 1, 3), new Vector3(2, 2, 2));
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 1, 6.5f);
        wall.AddComponent<BoxCollider>();

        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50f, out var h, ignoreTriggers));
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Equal(distance, h.Distance, 3);
    }

    [Fact]
    public void Ray_StopsAtMaxDistance_AndMissesHiddenColliders()
    {
        using var engine = new Engine();
        var box = Box("box", new Vector3(0, 0.5f, 5), kinematic: true);

        // The near face is 4.5 m away, between the two limits tried.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 4f));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 5f));

        box.SetActive(false);
        // No frame runs after SetActive, so hiding must take effect on the very next query.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 50f));
    }

    [Fact]
    public void MeshGround_CarriesABox_AndIsHitByRays()
    {
        using var engine = new Engine();
        var ramp = new GameObject("ramp") { Tag = "ground" };
        // A 20 m square, raised 1 m along +Z: a gentle slope.
        ramp.AddComponent<MeshCollider>().SetMesh(
            [new(-10, 0, -10), new(10, 0, -10), new(10, 1, 10), new(-10, 1, 10)],
            [0, 2, 1, 0, 3, 2]);
        var box = Box("box", new Vector3(0, 3, 0));

        // The slope's height is (z + 10) / 20, which is 0.75 at z = 5, and 5 − 0.75 = 4.25. The
        // box at z = 0 is out of the ray's way.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 5), -Vector3.UnitY, 10f, out var h));
        Assert.Equal(4.25f, h.Distance, 2);
        Assert.Same(ramp, h.GameObject);

        Run(engine, 2f);
        Assert.InRange(box.Transform.Position.Y, 0.9f, 1.3f); // the slope is 0.5 m high at z = 0
    }

    [Fact]
    public void ScaledAndRotatedStaticBox_IsWhereItLooks()
    {
        using var engine = new Engine();
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 1, 0);
        wall.Transform.LocalScale = new Vector3(10, 2, 0.5f);
        wall.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // 10 m long along world Z, 0.5 m thick along X
        wall.AddComponent<BoxCollider>();

        // The wall covers x −0.25 to 0.25 and z −5 to 5. At z = 4 the ray hits only if both scale
        // and turn are applied; at 5.5 it passes the end.
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 1, 4), Vector3.UnitX, 10f, out var h));
        Assert.Equal(4.75f, h.Distance, 2);
        Assert.False(PhysicsApi.Raycast(new Vector3(-5, 1, 5.5f), Vector3.UnitX, 10f));
    }
}
