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
        Assert.Equal("Start", root.GetChild(0).GameObject.Name);
        Assert.Same(lot.Start, root.GetChild(0));
        Assert.Equal(level.Start.Position, lot.Start.Position);
        Assert.True(Vector3.Distance(new Vector3(level.Start.Heading.X, 0, level.Start.Heading.Y), lot.Start.Forward) < 1e-4f);
        var camera = root.Find("Camera");
        Assert.NotNull(camera);
        Assert.Same(lot.OverviewCamera, camera.GameObject.GetComponent<Camera>());
        Assert.False(camera.GameObject.ActiveSelf);

        Assert.Equal(level.Finishes.Count, lot.Finishes.Count);
        Assert.All(lot.Finishes, f => Assert.True(f.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.All(lot.Finishes, f => Assert.Contains(f.Tag, LevelTags.Finishes));
        Assert.Equal(Count(level, PropKind.ParkedCar), lot.ParkedCars.Count);
        Assert.All(lot.ParkedCars, c => Assert.Equal(LevelTags.Car, c.Tag));
        Assert.Equal(Count(level, PropKind.Cone) + Count(level, PropKind.Barrel) + Count(level, PropKind.Barrier), lot.Obstacles.Count);
        Assert.All(lot.Obstacles, o => Assert.True(o.Tag is LevelTags.Obstacle or LevelTags.Crash && o.GetComponent<Rigidbody>() is { IsKinematic: false }));
        Assert.Equal(Count(level, PropKind.Coin), lot.Coins.Count);
        Assert.All(lot.Coins, c => Assert.Equal(LevelTags.Coin, c.Tag));
        Assert.Equal(level.Stages.Count, lot.Stages.Count);
        Assert.All(lot.Stages, s => Assert.Equal(LevelTags.Stage, s.Tag));
        Assert.Equal(level.Checkpoints.Count, lot.Checkpoints.Count);
        Assert.Equal(Count(level, PropKind.Lamp), lot.Lamps.Count);
        Assert.Contains(lot.Walls, w => w.Tag == LevelTags.Wall && w.GetComponent<BoxCollider>() is { IsTrigger: false });
        Assert.Equal(level.Look is LevelLook.Night or LevelLook.SnowNight, lot.Lamps.All(l => l.Intensity > 0) && lot.NightLight!.GameObject.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(SampleLevelTests.Samples), MemberType = typeof(SampleLevelTests))]
    public void Car_parked_where_the_solver_ends_touches_the_finish_and_nothing_at_the_start(int mode, int number)
    {
        var level = LevelLibrary.Load(mode, number);
        var drive = LevelSolver.Solve(level);
        Assert.True(drive.Ok, drive.Reason);
        using var engine = new Engine();
        var lot = LevelBuilder.Build(level);

        // The driven car's body: a box of its chassis size clear of the ground, floating (a dynamic body, so solid
        // contacts are reported as well as triggers).
        var car = new GameObject("probe car") { Tag = "Player" };
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.2f, 4.3f);
        box.Center = new Vector3(0, 0.75f, 0);
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1200f;
        var probe = car.AddComponent<TouchProbe>();
        var solid = LevelTags.Solid.Where(t => t != LevelTags.Untagged).ToArray();

        Place(car, lot, level.Start);
        for (var i = 0; i < 3; i++) engine.Frame(0.02f);
        Assert.DoesNotContain(probe.Touched, t => solid.Contains(t) || LevelTags.Finishes.Contains(t));

        Place(car, lot, drive.Path[^1]);
        for (var i = 0; i < 3; i++) engine.Frame(0.02f);
        Assert.Contains(lot.Finishes[0].Tag, probe.Touched);
        Assert.DoesNotContain(probe.Touched, solid.Contains);
    }

    [Fact]
    public void In_a_scene_the_lot_leaves_lights_ground_and_look_to_the_scene_but_lights_its_lamps_at_night()
    {
        using var engine = new Engine();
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

    private static void Place(GameObject car, BuiltLevel lot, LevelPose pose)
    {
        car.Transform.Position = lot.WorldPoint(pose.X, pose.Z);
        car.Transform.EulerAngles = new Vector3(0, pose.Yaw, 0);
    }

    private static int Count(LevelData level, PropKind kind) => level.Props.Count(p => p.Kind == kind);

    private sealed class TouchProbe : Behaviour
    {
        public List<string> Touched { get; } = [];

        protected override void OnTriggerEnter(Collision other) => Touched.Add(other.Tag);

        protected override void OnCollisionEnter(Collision collision) => Touched.Add(collision.Tag);
    }
}
