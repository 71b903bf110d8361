/*
 * Exercises the running level's collision handler, reached through the static col.cl, and checks
 * what a contact or a trigger entry does to the free hit, the car body, the coins and the popups.
 * The tests up to the last one hand a tagged object straight to Contact or Entered, then advance
 * simulated time, because freezing, flashing and popups follow some time after the call. The last
 * test moves the car instead and lets the physics raise the entry. LevelFixture.Start has to run
 * before a touch, since the handler is read from static state.
 */
using System.Numerics;
using Velmora.Game.Level;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Tests.Level;

public sealed class CollisionTests
{
    /// <summary>
    /// The obstacle gets its own Material instance so that a test can tell by reference whether the
    /// handler swapped it for the red one or left it alone.
    /// </summary>
    private static GameObject Obstacle(string tag, Material own, Vector3 at)
    {
        var go = new GameObject("obstacle") { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent(new MeshRenderer { Material = own });
        return go;
    }

    private static void Touch(GameObject other) => col.cl!.Contact(other);

    /// <summary>
    /// Destroyed signs are filtered out, so the count covers only the warnings still alive in the
    /// scene.
    /// </summary>
    private static GameObject[] Signs(LevelFixture f) => [.. f.Engine.Objects.Where(o => o.Name == "alert" && !o.IsDestroyed)];

    /// <summary>
    /// Each row gives a tag, how far above the obstacle its sign appears and whether the second hit
    /// turns it red. The obstacle stands at y 0.5, so the sign for "cars" is expected at 0.5 + 3.06
    /// = 3.56 and the others at 1.5. "ray" fails the level like the rest but keeps its own
    /// material.
    /// </summary>
    [Theory]
    [InlineData("hurdl", 1f, true)]
    [InlineData("cars", 3.06f, true)]
    [InlineData("round", 1f, true)]
    [InlineData("crash", 1f, true)]
    [InlineData("stoper", 1f, true)]
    [InlineData("ray", 1f, false)]
    public void A_penalised_contact_is_forgiven_once_then_fails_the_level(string tag, float signHeight, bool flashes)
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        var vibrations = 0;
        f.Game.Device.Vibrated += () => vibrations++;
        var own = new Material("own");
        var obstacle = Obstacle(tag, own, new Vector3(4, 0.5f, 2));

        Touch(obstacle);
        var sign = Assert.Single(Signs(f));
        Assert.Equal(obstacle.Transform.Position + new Vector3(0, signHeight, 0), sign.Transform.Position);
        Assert.Equal(0, col.cl!.hit_counter);
        Assert.Equal("0", col.cl.hit_counter_text!.Value);
        Assert.Equal(0, gm.fail_requests);
        Assert.Equal(0, vibrations);
        // This wait is longer than the delay after which a failing contact freezes the car, so a
        // body that is still free proves that the forgiven hit scheduled no freeze.
        f.Seconds(0.2);
        Assert.False(f.Body.IsKinematic);

        Touch(obstacle);
        Assert.Equal(2, Signs(f).Length);
        Assert.Equal(1, gm.fail_requests);
        Assert.Equal(2, Gmanager.failcounter);
        Assert.Equal(1, vibrations);
        var renderer = obstacle.GetComponent<MeshRenderer>()!;
        if (flashes) Assert.Same(col.cl.redmat, renderer.Material);
        else Assert.Same(own, renderer.Material);
        // The freeze is delayed: the body is still free right after the failing contact and
        // kinematic 0.1 s later. Freezing inside the contact call would break this check.
        Assert.False(f.Body.IsKinematic);
        f.Seconds(0.1);
        Assert.True(f.Body.IsKinematic);
    }

    /// <summary>
    /// Phases last 0.15 s and start with red, so the sample at 0.22 s falls in the second phase and
    /// sees "own", while 0.67 s falls in the fifth and sees "red". The last sample, at 1.27 s,
    /// shows that the obstacle's own material does not come back.
    /// </summary>
    [Fact]
    public void The_red_flash_alternates_every_015_s_and_leaves_the_obstacle_red()
    {
        using var f = new LevelFixture();
        f.Start(1, 3);
        var red = new Material("red");
        var own = new Material("own");
        col.cl!.redmat = red;
        // Spends the free hit in advance, so the single touch below is already the penalised one
        // that flashes.
        col.cl.hit_counter = 0;
        var renderer = Obstacle("hurdl", own, Vector3.Zero).GetComponent<MeshRenderer>()!;

        Touch(renderer.GameObject);
        var seen = new List<string>();
        // Mid-phase samples: 0.07, 0.22, 0.37, 0.52, 0.67, then well after the end.
        foreach (var step in new[] { 0.07, 0.15, 0.15, 0.15, 0.15, 0.6 })
        {
            f.Seconds(step);
            seen.Add(renderer.Material!.Name);
        }
        Assert.Equal(["red", "own", "red", "own", "red", "red"], seen);
    }

    [Fact]
    public void A_wall_fails_at_once_with_the_free_hit_left_and_no_sign_flash_or_vibration()
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        var vibrations = 0;
        f.Game.Device.Vibrated += () => vibrations++;
        var own = new Material("own");
        var wall = Obstacle("walls", own, Vector3.Zero);

        Touch(wall);
        Assert.Equal(1, gm.fail_requests);
        // The counter still holds its one free hit, which shows that a wall bypasses the
        // forgiveness instead of using it up.
        Assert.Equal(1, col.cl!.hit_counter);
        Assert.Empty(Signs(f));
        Assert.Equal(0, vibrations);
        Assert.Equal(0, Gmanager.failcounter);
        Assert.Same(own, wall.GetComponent<MeshRenderer>()!.Material);
        f.Seconds(0.1);
        Assert.True(f.Body.IsKinematic);
    }

    /// <summary>
    /// Coins are paid on entry and not at the end of the level: 100 + 2 × 5 = 110 stays in the
    /// store although the wall fails the attempt afterwards.
    /// </summary>
    [Fact]
    public void Coins_pay_five_each_even_when_the_level_then_fails()
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        f.Store.SetInt("coins", 100);
        for (var i = 0; i < 2; i++)
        {
            var coin = new GameObject("coin") { Tag = "coins" };
            col.cl!.Entered(coin);
            Assert.False(coin.ActiveSelf);
        }
        Touch(new GameObject("wall") { Tag = "walls" });
        f.Seconds(1);
        Assert.True(LevelFixture.Shown(gm.level_fail));
        Assert.Equal(110, f.Store.GetInt("coins"));
    }

    [Fact]
    public void The_three_stage_level_moves_its_arrow_one_stage_at_a_time()
    {
        using var f = new LevelFixture();
        var gm = f.Start(3, 6);
        // Arrow 11 is the starting one, so two stage entries must leave exactly arrow 13 active. A
        // skipped stage or an arrow left on would change the resulting list.
        var arrows = Enumerable.Range(0, 23).Select(i => new GameObject($"arrow{i}")).ToArray();
        foreach (var a in arrows) a.SetActive(false);
        arrows[11].SetActive(true);
        gm.mode2_arrows = arrows;

        for (var stage = 0; stage < 2; stage++)
        {
            var zone = new GameObject("stage") { Tag = "next" };
            col.cl!.Entered(zone);
            Assert.False(zone.ActiveSelf);
            Assert.True(f.Body.IsKinematic);
            // Each stage holds the car frozen for a while. The second entry is made only after 1.8
            // s, once the body has been released.
            f.Seconds(1.8);
            Assert.False(f.Body.IsKinematic);
        }
        Assert.Equal([13], arrows.Select((a, i) => (a, i)).Where(x => x.a.ActiveSelf).Select(x => x.i));
    }

    [Fact]
    public void Parking_the_car_in_the_finish_volume_completes_the_level_through_the_physics()
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        var finish = f.Engine.Objects.First(o => o.Name == "Finish" && o.Tag is "Finish" or "Finish2" && !o.IsDestroyed);
        // The bay ends at the lot's wall: the car stops short of it, inside the volume, as a driver parks.
        var centre = finish.Transform.TransformPoint(finish.GetComponent<Velmora.Platform.Physics.BoxCollider>()!.Center);
        // Places the car 1.5 units behind the volume's centre along its own heading and keeps its
        // height, so it stays at the level it was resting on.
        f.Car.Transform.Position = (centre - f.Car.Transform.Forward * 1.5f) with { Y = f.Car.Transform.Position.Y };
        f.Seconds(0.5);
        Assert.True(col.cl!.oneee);
        Assert.Equal(AttemptOutcome.Finished, gm.outcome);
        f.Seconds(1);
        Assert.True(LevelFixture.Shown(gm.level_complete));
        Assert.Equal(50, f.Store.GetInt("coins"));
    }
}
