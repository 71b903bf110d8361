/*
 * Checks when an engine calls a behaviour's hooks: on creation, on activation, within a frame and
 * on destruction. Make puts a Probe on a new GameObject, the test steps the engine by hand with
 * Frame, and the journal the probes share is compared with the expected sequence. Clearing the
 * journal between steps cuts set-up hooks out of the next comparison. The engine and the journal
 * are instance fields and xUnit builds a new instance per test, so nothing carries over from one
 * test to another.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly List<string> journal = [];

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Returns the probe already attached. With active true, its Awake and OnEnable are in the
    /// journal by then, so callers clear it before checking later hooks.
    /// </summary>
    private Probe Make(string label, bool active = true, Transform? parent = null)
    {
        var go = new GameObject(label, parent);
        // Must come before AddComponent: adding to an active object wakes the component at once,
        // and the test of late activation expects an empty journal.
        if (!active) go.SetActive(false);
        // Journal and Label are set before the component is added, because Awake logs from inside
        // AddComponent and would otherwise write to the probe's own default list.
        var p = new Probe { Journal = journal, Label = label };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void One_frame_runs_the_hooks_in_the_documented_order()
    {
        Make("a").LogFixed = true;
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        journal.Clear();

        // Fixed steps (3) come before starts (4): a new behaviour's first fixed step is in the next frame.
        engine.Frame(0.02f);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], journal);
        journal.Clear();
        engine.Frame(0.02f);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        var p = Make("a");
        p.LogFixed = true;
        // 0.016 s is too short for a fixed step, so this frame only starts the probe and leaves
        // its time to be carried over.
        engine.Frame(0.016f);
        journal.Clear();
        engine.Frame(0.05f); // 0.016 + 0.05 = 0.066 → 3 fixed steps in total
        // With steps of 0.02 s, three use up 0.06 of the 0.066 s; without the carried 0.016 s
        // there would be only two.
        Assert.Equal(3, journal.Count(j => j == "a.FixedUpdate"));

        journal.Clear();
        engine.Clock.TimeScale = 0;
        for (var i = 0; i < 10; i++) engine.Frame(0.05f);
        Assert.DoesNotContain("a.FixedUpdate", journal);
        Assert.Equal(10, journal.Count(j => j == "a.Update")); // per-frame work still runs
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame_and_is_not_updated_this_frame()
    {
        var parentProbe = Make("a");
        engine.Frame(1 / 60f);
        parentProbe.OnUpdate = _ =>
        {
            // The callback runs in each later Update too, so without this guard the second frame
            // would create another "b" and spoil the last comparison.
            if (engine.Objects.Any(o => o.Name == "b")) return;
            Make("b");
        };
        journal.Clear();
        engine.Frame(1 / 60f);
        // "b" wakes inside the Update of "a", yet gets neither Update nor LateUpdate in this
        // frame, since it has not started.
        Assert.Equal(["a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate"], journal);
        journal.Clear();
        engine.Frame(1 / 60f);
        // Starts run ahead of the updates, so "b.Start" precedes even the Update of the older "a".
        Assert.Equal(["b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], journal);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_starts_before_its_first_frame()
    {
        var p = Make("a", active: false);
        // A frame alone must not wake an inactive object.
        engine.Frame(1 / 60f);
        Assert.Empty(journal);

        p.GameObject.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        journal.Clear();
        engine.Frame(1 / 60f);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], journal);

        journal.Clear();
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        engine.Frame(1 / 60f);
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], journal); // no second Awake or Start
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_find_skips_them()
    {
        var parent = Make("parent");
        var child = Make("child", parent: parent.Transform);
        child.GameObject.Tag = "Finish";
        engine.Frame(1 / 60f);
        // Shows that the lookup works while the child is active, so the null further down can only
        // come from the deactivation.
        Assert.Same(child.GameObject, GameObject.FindWithTag("Finish"));

        journal.Clear();
        parent.GameObject.SetActive(false);
        // The hooks run inside SetActive, parent first, without waiting for a frame.
        Assert.Equal(["parent.OnDisable", "child.OnDisable"], journal);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and stays true; ActiveInHierarchy also depends on the
        // parents.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.Null(GameObject.FindWithTag("Finish"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_component_reads_as_empty()
    {
        var a = Make("a");
        engine.Frame(1 / 60f);
        a.OnUpdate = self => GameObject.Destroy(self.GameObject);
        journal.Clear();
        engine.Frame(1 / 60f);
        // Destroy was called during Update, yet LateUpdate still runs; only then is the object
        // disabled and destroyed, in that order.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal);
        Assert.True(a.IsDestroyed);
        Assert.False(a.IsLive());
        journal.Clear();
        engine.Frame(1 / 60f);
        Assert.Empty(journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frame_work_and_starts_when_enabled()
    {
        var go = new GameObject("x");
        var p = new Probe { Journal = journal, Label = "x", Enabled = false };
        go.AddComponent(p);
        // Awake depends on the object being active, not on Enabled; OnEnable and Start wait until
        // the behaviour is enabled.
        Assert.Equal(["x.Awake"], journal);
        engine.Frame(1 / 60f);
        Assert.Equal(["x.Awake"], journal);
        p.Enabled = true;
        engine.Frame(1 / 60f);
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate"], journal);
    }

    [Fact]
    public void Focus_changes_reach_live_behaviours_at_the_start_of_the_next_frame()
    {
        Make("a");
        Make("b", active: false);
        engine.Frame(1 / 60f);
        journal.Clear();
        engine.PostFocus(false);
        engine.Frame(1 / 60f);
        // Index 0 matters here: the focus hook must come before the frame's own Update.
        Assert.Equal("a.Focus(False)", journal[0]);
        Assert.DoesNotContain("b.Focus(False)", journal);
    }

    /// <summary>
    /// Fails in the fixed step, so a frame must be long enough to hold one for the exception to
    /// occur.
    /// </summary>
    private sealed class ThrowingSystem : IEngineSystem
    {
        public void FixedStep(float dt) => throw new InvalidOperationException("NaN in the solver");
    }

    [Fact]
    public void A_failing_subsystem_is_logged_and_the_frame_goes_on()
    {
        Make("a");
        engine.AddSystem(new ThrowingSystem());
        journal.Clear();
        // 0.05 s covers at least two fixed steps of 0.02 s, so the system throws in both frames.
        engine.Frame(0.05f);
        engine.Frame(0.05f);
        // Two updates prove that the exception neither cut its own frame short nor stopped the
        // next one.
        Assert.Equal(2, journal.Count(j => j == "a.Update"));
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NaN in the solver", StringComparison.Ordinal));
    }

    [Fact]
    public void Children_by_index_and_name_and_template_copies()
    {
        var root = new GameObject("root");
        // The factory runs for the copies, so each gets its own "label" at index 0 and "lock" at
        // index 1.
        var item = new Template("item", parent =>
        {
            var go = new GameObject("item", parent);
            _ = new GameObject("label", go.Transform);
            _ = new GameObject("lock", go.Transform);
            return go;
        });
        for (var i = 0; i < 3; i++) item.Instantiate(root.Transform, new System.Numerics.Vector3(i, 0, 0), System.Numerics.Quaternion.Identity);
        Assert.Equal(3, root.Transform.ChildCount);
        // Copy i was placed at x = i, so finding 2 at index 2 shows that children keep their
        // creation order and that the position is local to the parent.
        Assert.Equal(2f, root.Transform.GetChild(2).LocalPosition.X);
        Assert.Equal("lock", root.Transform.GetChild(1).GetChild(1).GameObject.Name);
        // A slash in the path steps down one level, and a missing last part gives null rather than
        // the parent.
        Assert.NotNull(root.Transform.Find("item/label"));
        Assert.Null(root.Transform.Find("item/missing"));
    }
}
