/*
 * Puts recordings through the calls a level makes of them: exact replay, best-run storage and the
 * ghost car. The replay test drives a level twice, first with the bot and then from the bot's
 * recording taken through bytes, and compares paths and end poses. The best-run test needs only an
 * engine and a memory store, while the ghost test seeds a stored run before the level loads.
 * Level, mode and car are chosen through static menu fields, so they must be set before the scene
 * is replaced.
 */
using System.Numerics;
using Velmora.Game.Autopilot;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Scenes;

namespace Velmora.Game.Tests.Level;

/// <summary>An attempt recorded on the real level drives again, step for step, from its recording alone.</summary>
[LongRunning]
public sealed class ReplayTests
{
    private sealed record Run(Recording Recording, Vector3 Position, Quaternion Rotation, int Frames, string Outcome);

    /// <summary>
    /// Runs one attempt and returns its recording and end pose. With no replay the bot drives until
    /// it ends. With a replay, the caller passes the first run's frame count, because nothing
    /// reports an end to wait for.
    /// </summary>
    private static Run Drive(int level, Recording? replay, int? frames)
    {
        using var f = new GameFixture();
        MainMenu.current_mode = 1;
        MainMenu.currentlevel = level;
        MainMenu.currnt_car = 0;
        Bot? bot = null;
        var ended = false;
        // Subscribed before the scene is replaced, so the replay driver joins the car as soon as
        // the level loads and misses no early step.
        f.Engine.Scenes.SceneLoaded += index =>
        {
            if (index != SceneIndex.LevelOf(1) || col.cl is not { } referee) return;
            if (replay is not null) referee.GameObject.AddComponent(new ReplayDriver { recording = replay });
        };
        if (replay is null) BotDriver.Install(f.Engine, b => (bot, ended) = (b, true), planOnPool: false);
        f.Engine.Scenes.CancelPendingLoad();
        f.Engine.Scenes.Replace(SceneIndex.LevelOf(1));
        var n = 0;
        if (frames is { } count)
        {
            for (; n < count; n++) f.Host.RunFrame();
        }
        else
        {
            // The cap of 24,000 frames turns a stuck bot into a failed assertion instead of an
            // endless loop. The frames run after the finish also add to n, so the replay covers
            // them too.
            for (; n < 60 * 400 && !ended; n++) f.Host.RunFrame();
            Assert.True(ended, $"the bot did not end level 1:{level}");
            Assert.Equal(BotState.Finished, bot!.State);
            // A little after the finish, so the last steps are in the recording too.
            for (var i = 0; i < 30; i++, n++) f.Host.RunFrame();
        }
        var car = col.cl!.Transform;
        return new Run(AttemptRecorder.Current!.Recording, car.Position, car.Rotation, n, AttemptRecorder.Current.Recording.Outcome);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(12)]
    public void A_recorded_bot_run_replays_to_the_same_pose_and_outcome(int level)
    {
        var first = Drive(level, null, null);
        Assert.Equal("finished", first.Outcome);
        // Through its bytes, as a stored best run or a bug report would keep it.
        var stored = Recording.FromBytes(first.Recording.ToBytes());
        var again = Drive(level, stored, first.Frames);
        Assert.Equal(first.Outcome, again.Outcome);
        // Not only the end: the car is on the same path all the way (a stopped car would hide a late step).
        Assert.Equal(first.Recording.Keys.Count, again.Recording.Keys.Count);
        // Zip stops at the shorter list, so the equal key counts checked above are what make this
        // cover the whole path. The limit of 0.001 is one millimetre.
        var worst = first.Recording.Keys.Zip(again.Recording.Keys).Max(p => Vector3.Distance(p.First.Position, p.Second.Position));
        Assert.True(worst < 0.001f, $"the replay left the recorded path by {worst * 1000:F1} mm");
        Assert.True(Vector3.Distance(first.Position, again.Position) < 0.001f, $"ended {Vector3.Distance(first.Position, again.Position) * 1000:F1} mm apart");
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.99999 allows about half a degree between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(first.Rotation, again.Rotation)) > 0.99999f);
        // Inputs times step gives seconds: 3,000 inputs at a step of 0.02 would be 60 s, or one
        // minute.
        var minutes = first.Recording.Inputs.Count * first.Recording.Step / 60f;
        Assert.True(first.Recording.ToBytes().Length / minutes < 100_000, "a recording takes over 100 KB a minute");
    }

    [Fact]
    public void A_damaged_recording_is_refused_as_invalid_data()
    {
        var rec = new Recording { Mode = 1, Level = 3, Car = 2 };
        rec.Inputs.Add(new DriveFrame(1, 0, 0.5f, false, Platform.Vehicle.VehicleGear.Drive));
        rec.Keys.Add(new PoseKey(0, Vector3.One, Quaternion.Identity));
        var bytes = rec.ToBytes();
        // The intact bytes must load first, otherwise the refusals below could come from a bad
        // recording and not from the damage: cut in half, empty, every bit flipped, and three
        // stray bytes.
        Assert.Equal(0.5f, Recording.FromBytes(bytes).Inputs[0].Steer);
        foreach (var damaged in new[] { bytes[..(bytes.Length / 2)], [], bytes.Select(b => (byte)~b).ToArray(), [1, 2, 3] })
            Assert.Throws<InvalidDataException>(() => Recording.FromBytes(damaged));
    }
}

public sealed class BestRunTests
{
    private static Recording Run(float seconds, string outcome = "finished")
    {
        var r = new Recording { Mode = 2, Level = 7, Car = 1 };
        r.Keys.Add(new PoseKey(0, Vector3.Zero, Quaternion.Identity));
        r.Outcome = outcome;
        r.FinishSeconds = seconds;
        return r;
    }

    [Fact]
    public void A_best_run_is_replaced_only_by_a_faster_finish_and_a_damaged_one_is_ignored_once()
    {
        using var engine = new Platform.Core.Engine();
        engine.MakeCurrent();
        var store = new Platform.Storage.MemoryStore();
        engine.SetService<Platform.Storage.ISavedStateStore>(store);

        // In turn: 40 s is stored as the first run, 45 s is slower, 10 s is faster but failed, and
        // 38.5 s beats the stored 40.
        Assert.True(BestRuns.Offer(Run(40)));
        Assert.False(BestRuns.Offer(Run(45)));
        Assert.False(BestRuns.Offer(Run(10, "failed: cone")));
        Assert.True(BestRuns.Offer(Run(38.5f)));
        Assert.Equal(38.5f, BestRuns.Load(2, 7)!.FinishSeconds);

        // Overwrites the stored run with four bytes that are no recording. It then counts as no
        // best run, so 50 s is accepted although 38.5 s had been stored before.
        store.SetRecording(BestRuns.Key(2, 7), [1, 2, 3, 4]);
        Assert.Null(BestRuns.Load(2, 7));
        Assert.Single(engine.Log.Lines, l => l.Text.StartsWith("Best run of level 2:7 ignored", StringComparison.Ordinal));
        Assert.True(BestRuns.Offer(Run(50)));
        Assert.Equal(50f, BestRuns.Load(2, 7)!.FinishSeconds);
    }
}

public sealed class GhostTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_stored_best_run_drives_a_see_through_ghost_without_a_collider_unless_ghosts_are_off(int setting, bool shown)
    {
        using var f = new GameFixture();
        f.Store.SetInt(GhostCar.SettingKey, setting);
        var run = new Recording { Mode = 1, Level = 2, Car = 3, Outcome = "finished", FinishSeconds = 9f };
        // The two keys move the ghost from Z 5 to Z 9 in 2 s, which is 2 m/s. After about one
        // second it should be near Z 7, and the range checked below leaves room for when its clock
        // starts.
        run.Keys.Add(new PoseKey(0f, new Vector3(5, 0, 5), Quaternion.Identity));
        run.Keys.Add(new PoseKey(2f, new Vector3(5, 0, 9), Quaternion.Identity));
        f.Store.SetRecording(BestRuns.Key(1, 2), run.ToBytes());
        MainMenu.current_mode = 1;
        MainMenu.currentlevel = 2;
        f.Engine.Scenes.CancelPendingLoad();
        f.Engine.Scenes.Replace(SceneIndex.LevelOf(1));
        f.Host.RunSeconds(1.0);
        var ghost = f.Engine.Objects.FirstOrDefault(o => o.Name == "ghost" && !o.IsDestroyed);
        Assert.Equal(shown, ghost is not null);
        if (ghost is null) return;
        Assert.InRange(ghost.Transform.Position.Z, 6.5f, 8f);
        // Inactive colliders count too, so one that is merely switched off on the ghost would fail
        // here.
        Assert.Empty(ghost.GetComponentsInChildren<Platform.Physics.Collider>(includeInactive: true));
        var renderers = ghost.GetComponentsInChildren<Platform.Rendering.MeshRenderer>().ToList();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.Material!.IsTransparent && !r.CastShadows));
    }
}
