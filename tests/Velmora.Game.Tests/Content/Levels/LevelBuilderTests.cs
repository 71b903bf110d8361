/*
 * Builds parking lots with LevelBuilder and compares the objects, tags, colliders and lights with
 * the level data they came from. The sample theories load shipped lots by mode and number, and
 * another test parses a fixture with extra parts added. Each test creates its Engine before
 * building and, where contacts or moving parts matter, steps the frames by hand, since the
 * simulation only advances then. A probe car with a TouchProbe stands in for the player and
 * gathers the tags of whatever it touches.
 */
using System.Numerics;
using Velmora.Game.Content.Levels;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Tests.Content.Levels;

/// <summary>Each shipped lot builds headless into the objects and tags the level manager and the car's rules look for.</summary>
public sealed class LevelBuilderTests
{
    [Theory]
    [MemberData(nameof(SampleLevelTests.Samples), MemberType = typeof(SampleLevelTests))]
    public void Sample_builds_the_level_object_with_its_tagged_parts(int mode, int number)
    {
        var level = LevelLibrary.Load(mode, number);
        using var engine = new Engine();
        var lot = LevelBuilder.Build(level);
        engine.Frame(1 / 60f);

        var root = lot.Root.Transform;
        // The start is looked up by child index as well as through the lot, so it must stay the
        // root's first child.
        Assert.Equal("Start", root.GetChild(0).GameObject.Name);
        Assert.Same(lot.Start, root.GetChild(0));
        Assert.Equal(level.Start.Position, lot.Start.Position);
        // A heading is a 2D vector whose Y is the world's Z: (0, 1) in the file means facing (0,
        // 0, 1).
        Assert.True(Vector3.Distance(new Vector3(level.Start.Heading.X, 0, level.Start.Heading.Y), lot.Start.Forward) < 1e-4f);
        var camera = root.Find("Camera");
        Assert.NotNull(camera);
        Assert.Same(lot.OverviewCamera, camera.GameObject.GetComponent<Camera>());
        // The overview camera is built but left inactive, so whoever wants that view has to switch
        // it on.
        Assert.False(camera.GameObject.ActiveSelf);

        Assert.Equal(level.Finishes.Count, lot.Finishes.Count);
        Assert.All(lot.Finishes, f => Assert.True(f.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.All(lot.Finishes, f => Assert.Contains(f.Tag, LevelTags.Finishes));
        Assert.Equal(Count(level, PropKind.ParkedCar), lot.ParkedCars.Count);
        Assert.All(lot.ParkedCars, c => Assert.Equal(LevelTags.Car, c.Tag));
        // Three kinds of prop end up in one list: two cones, a barrel and three barriers must give
        // six obstacles.
        Assert.Equal(Count(level, PropKind.Cone) + Count(level, PropKind.Barrel) + Count(level, PropKind.Barrier), lot.Obstacles.Count);
        // The pattern reads as either tag, together with a dynamic body in both cases. A kinematic
        // obstacle would not give way when hit.
        Assert.All(lot.Obstacles, o => Assert.True(o.Tag is LevelTags.Obstacle or LevelTags.Crash && o.GetComponent<Rigidbody>() is { IsKinematic: false }));
        Assert.Equal(Count(level, PropKind.Coin), lot.Coins.Count);
        Assert.All(lot.Coins, c => Assert.Equal(LevelTags.Coin, c.Tag));
        Assert.Equal(level.Stages.Count, lot.Stages.Count);
        Assert.All(lot.Stages, s => Assert.Equal(LevelTags.Stage, s.Tag));
        Assert.Equal(level.Checkpoints.Count, lot.Checkpoints.Count);
        Assert.Equal(Count(level, PropKind.Lamp), lot.Lamps.Count);
        Assert.Contains(lot.Walls, w => w.Tag == LevelTags.Wall && w.GetComponent<BoxCollider>() is { IsTrigger: false });
        // The equality works both ways: a night look needs every lamp lit and the night light
        // active, and any other look needs that not to hold. With no lamps All is true, so the
        // night light alone decides.
        Assert.Equal(level.Look is LevelLook.Night or LevelLook.SnowNight, lot.Lamps.All(l => l.Intensity > 0) && lot.NightLight!.GameObject.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(SampleLevelTests.Samples), MemberType = typeof(SampleLevelTests))]
    public void Car_parked_where_the_solver_ends_touches_the_finish_and_nothing_at_the_start(int mode, int number)
    {
        var level = LevelLibrary.Load(mode, number);
        var drive = LevelSolver.Solve(level);
        // Stops here with the solver's reason when there is no route, since the end of the path is
        // needed further down.
        Assert.True(drive.Ok, drive.Reason);
        using var engine = new Engine();
        var lot = LevelBuilder.Build(level);

        // The driven car's body: a box of its chassis size clear of the ground, floating (a dynamic body, so solid
        // contacts are reported as well as triggers).
        var car = new GameObject("probe car") { Tag = "Player" };
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.2f, 4.3f);
        // A height of 1.2 around a centre at 0.75 spans 0.15 to 1.35, which leaves the underside
        // 15 cm above the ground.
        box.Center = new Vector3(0, 0.75f, 0);
        var body = car.AddComponent<Rigidbody>();
        // Without gravity the body stays at the height it was placed at and does not drop onto the
        // ground.
        body.UseGravity = false;
        body.Mass = 1200f;
        var probe = car.AddComponent<TouchProbe>();
        // Untagged is taken out, so touching an object without a tag of its own does not count as
        // hitting something solid.
        var solid = LevelTags.Solid.Where(t => t != LevelTags.Untagged).ToArray();

        // The start has to be checked before the car moves on: Touched is never cleared, so finish
        // tags gathered at the end would spoil this check.
        Place(car, lot, level.Start);
        for (var i = 0; i < 3; i++) engine.Frame(0.02f);
        Assert.DoesNotContain(probe.Touched, t => solid.Contains(t) || LevelTags.Finishes.Contains(t));

        Place(car, lot, drive.Path[^1]);
        for (var i = 0; i < 3; i++) engine.Frame(0.02f);
        // Into one of its bays: a lot with a second finish has two.
        Assert.Contains(probe.Touched, t => lot.Finishes.Any(f => f.Tag == t));
        // Because the list still holds the contacts from the start, this covers both places.
        Assert.DoesNotContain(probe.Touched, solid.Contains);
    }

    [Fact]
    public void In_a_scene_the_lot_leaves_lights_ground_and_look_to_the_scene_but_lights_its_lamps_at_night()
    {
        using var engine = new Engine();
        // Read before the lot is built, to show afterwards that building in a scene left the fog
        // alone.
        var before = RenderSettings.Of(engine).FogDensity;
        var lot = LevelBuilder.Build(LevelLibrary.Load(5, 1), null, LevelBuildOptions.InScene);
        Assert.Equal("Start", lot.Root.Transform.GetChild(0).GameObject.Name);
        Assert.Null(lot.Sun);
        Assert.Null(lot.Outside);
        Assert.Null(lot.Snowfall);
        Assert.Null(RenderSettings.Of(engine).Sun);
        Assert.Equal(before, RenderSettings.Of(engine).FogDensity);
        Assert.All(lot.Lamps, l => Assert.True(l.Intensity > 0));
    }

    [Fact]
    public void Spinners_glass_gates_decks_and_raised_platforms_build_as_the_rules_and_the_car_need_them()
    {
        var level = LevelReader.Parse(LevelFixture.With(extra:
        [
            "spinner 8.5 1.2 kind=windmill",
            "glass 1.5 9 0.1 3 0",
            "gate 4.5 7 3 0 period=4",
            "deck 7.5 6.5 2 2 1.2 0 ramp=4",
            "platform 7.5 11 2 4 0 tag=downwards travel=0,-1,0 y=1.5",
        ]), "extras.lvl");
        using var engine = new Engine();
        var lot = LevelBuilder.Build(level);
        engine.Frame(1 / 60f);

        var head = Assert.Single(lot.Spinners);
        // The wall tag sits on the spinner's parent, not on the turning head itself.
        Assert.Equal(LevelTags.Wall, head.Transform.Parent!.GameObject.Tag);
        Assert.True(head.Transform.Position.Y > 5f, "the turbine's head sits on top of its mast");

        var glass = Assert.Single(lot.Walls, w => w.Name == "Glass");
        Assert.Equal(LevelTags.Wall, glass.Tag);
        Assert.True(glass.GetComponent<MeshRenderer>()!.Material!.IsTransparent);
        Assert.False(glass.GetComponent<BoxCollider>()!.IsTrigger);

        // The ramp's top face runs from the ground at its foot up to the deck's top at the deck's edge.
        var ramp = lot.Decks.Single().Transform.Find("Ramp")!;
        var slab = ramp.GameObject.GetComponent<BoxCollider>()!.Size;
        // Both points lie on the slab's top face, half its thickness up and half its length
        // towards either end. In the fixture the deck is at z 6.5 with a size of 2, a height of
        // 1.2 and a ramp of 4, so the top ends at 6.5 - 1 = 5.5 and the foot at 5.5 - 4 = 1.5.
        var foot = ramp.TransformPoint(new Vector3(0, slab.Y * 0.5f, -slab.Z * 0.5f));
        var top = ramp.TransformPoint(new Vector3(0, slab.Y * 0.5f, slab.Z * 0.5f));
        Assert.Equal((0f, 1.5f, 1.2f, 5.5f), (MathF.Round(foot.Y, 2), MathF.Round(foot.Z, 2), MathF.Round(top.Y, 2), MathF.Round(top.Z, 2)));

        // A lift waits with its deck's top at the height the file gives.
        var lift = lot.Platforms.Single().Transform.Find("Deck")!;
        // The transform gives the slab's centre, so half its thickness is added to get the top
        // face.
        Assert.Equal(1.5f, lift.Position.Y + lift.GameObject.GetComponent<BoxCollider>()!.Size.Y * 0.5f, 3);

        // The boom starts up, lies across the way half a cycle later and is up again after a whole one.
        var gate = Assert.Single(lot.Gates);
        var boom = gate.Hinge!.Find("Boom")!.GameObject;
        Assert.Equal(LevelTags.Obstacle, boom.Tag);
        Assert.True(boom.GetComponent<Rigidbody>()!.IsKinematic);
        // Follows a point 3 m along the boom, at the end away from the hinge, so its height tells
        // whether the boom is up or down.
        float FreeEndHeight() => boom.Transform.TransformPoint(new Vector3(-3f, 0, 0)).Y;
        Assert.True(FreeEndHeight() > 3f, $"open boom end at {FreeEndHeight()} m");
        // 120 frames of 1/60 s are two seconds, half of the gate's period of 4. With the frame
        // already run after building, the check falls just past the half cycle.
        for (var i = 0; i < 120; i++) engine.Frame(1 / 60f);
        Assert.Equal(0f, gate.Openness);
        Assert.Equal(1f, FreeEndHeight(), 1);
        for (var i = 0; i < 120; i++) engine.Frame(1 / 60f);
        Assert.True(FreeEndHeight() > 3f, $"boom end at {FreeEndHeight()} m after a whole cycle");
    }

    /// <summary>
    /// Sets the pose directly, with no frame in between, so the car touches nothing on the way from
    /// one place to the other.
    /// </summary>
    private static void Place(GameObject car, BuiltLevel lot, LevelPose pose)
    {
        car.Transform.Position = lot.WorldPoint(pose.X, pose.Z);
        car.Transform.EulerAngles = new Vector3(0, pose.Yaw, 0);
    }

    private static int Count(LevelData level, PropKind kind) => level.Props.Count(p => p.Kind == kind);

    /// <summary>
    /// Gathers the tags of triggers and solid contacts in one list, because the probe's body is
    /// dynamic and gets both. A tag appears again for every new contact.
    /// </summary>
    private sealed class TouchProbe : Behaviour
    {
        public List<string> Touched { get; } = [];

        protected override void OnTriggerEnter(Collision other) => Touched.Add(other.Tag);

        protected override void OnCollisionEnter(Collision collision) => Touched.Add(collision.Tag);
    }
}
