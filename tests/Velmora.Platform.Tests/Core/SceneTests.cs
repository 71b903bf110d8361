/*
 * Checks how scenes are swapped: when a load takes effect, which objects survive it, and how bad
 * loads are reported. The constructor registers builders for indexes 0 to 2, each making one root
 * object with a Probe labelled after its index. Tests bring in a scene with Replace or request one
 * through SceneManager, then step frames and read the shared journal, the active index or the
 * engine's log.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly List<string> journal = [];

    public SceneTests()
    {
        for (var i = 0; i < 3; i++)
        {
            // The builder runs later, when its scene loads. A for loop has one shared variable, so
            // capturing i itself would name the objects "root3" in all three scenes.
            var index = i;
            engine.Scenes.Register(i, new SceneBuilder($"scene{i}", _ =>
            {
                var go = new GameObject($"root{index}");
                go.AddComponent(new Probe { Journal = journal, Label = $"s{index}" });
            }));
        }
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Load_replaces_the_scene_at_the_start_of_the_next_frame_and_keeps_kept_objects()
    {
        engine.Scenes.Replace(0);
        var kept = new GameObject("kept");
        var keptProbe = kept.AddComponent(new Probe { Journal = journal, Label = "k" });
        GameObject.DontDestroyOnLoad(kept);
        // Only the parent is marked as kept; the child must survive through it.
        var child = new GameObject("child", kept.Transform);
        engine.Frame(1 / 60f);
        // Taken before the load, so that the old probe can still be checked after its scene is
        // gone.
        var old = engine.Objects.Single(o => o.Name == "root0").GetComponent<Probe>()!;

        SceneManager.LoadScene(1);
        Assert.Equal(0, SceneManager.ActiveSceneIndex); // nothing happens until the next frame
        journal.Clear();
        engine.Frame(1 / 60f);

        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.True(old.IsDestroyed);
        Assert.False(keptProbe.IsDestroyed);
        Assert.False(child.IsDestroyed);
        // The old scene is torn down before the new one is built, and the new probe starts and
        // updates in that same frame. "k" has no Start here because it started a frame earlier.
        Assert.Equal(["s0.OnDisable", "s0.OnDestroy", "s1.Awake", "s1.OnEnable", "s1.Start", "k.Update", "s1.Update", "k.LateUpdate", "s1.LateUpdate"], journal);
    }

    [Fact]
    public void Async_load_reports_progress_over_a_few_frames_then_replaces()
    {
        engine.Scenes.Replace(0);
        engine.Frame(1 / 60f);
        var op = SceneManager.LoadSceneAsync(2)!;
        var seen = new List<float>();
        // The cap of 10 frames makes a load that never finishes fail the test instead of hanging
        // it.
        for (var i = 0; i < 10 && !op.IsDone; i++)
        {
            engine.Frame(1 / 60f);
            seen.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(seen.Count >= 3);
        // Equal to its own sorted copy means that progress never went backwards.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(2, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void Unknown_build_index_loads_nothing_and_says_so()
    {
        engine.Scenes.Replace(0);
        // Index 9 has no registered builder, so scene 0 must stay active.
        SceneManager.LoadScene(9);
        engine.Frame(1 / 60f);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Scene 9", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_whose_builder_throws_is_logged_and_the_engine_keeps_running()
    {
        // Index 5 is not used by the constructor. The exception must end up in the log and escape
        // neither Replace nor Frame, or the test fails.
        engine.Scenes.Register(5, new SceneBuilder("broken", _ => throw new InvalidOperationException("bad scene")));
        engine.Scenes.Replace(5);
        engine.Frame(1 / 60f);
        Assert.Contains(engine.Log.Lines, l => l.Text.Contains("bad scene", StringComparison.Ordinal));
    }
}
