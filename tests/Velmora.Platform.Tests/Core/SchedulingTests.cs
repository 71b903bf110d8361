/*
 * Checks deferred calls by name and coroutines against game time, real time, cancelling,
 * deactivation and destruction. Make returns a probe that has already started, with an empty
 * journal, and Run advances the engine in fixed frames of 0.05 s. Time comes from the lengths
 * passed to Frame, not from the wall clock, so the due frame of a call can be worked out by
 * counting.
 */
using System.Collections;
using Velmora.Platform.Core;

namespace Velmora.Platform.Tests.Core;

public sealed class SchedulingTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly Engine engine = new();
    private readonly List<string> journal = [];

    public void Dispose() => engine.Dispose();

    private Probe Make(string label = "p")
    {
        var p = new Probe { Journal = journal, Label = label };
        new GameObject(label).AddComponent(p);
        // A frame of zero length starts the probe without moving time on, so delays in the tests
        // count from zero.
        engine.Frame(0);
        journal.Clear();
        return p;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) engine.Frame(Frame);
    }

    [Fact]
    public void Deferred_call_runs_once_after_its_delay_in_game_time_even_when_private()
    {
        var p = Make();
        p.Invoke("Ping", 0.5f);
        p.Invoke("Hidden", 0.5f);
        // Nine frames make 0.45 s, just short of the delay; the tenth reaches 0.5 s.
        Run(9);
        Assert.Equal(0, p.Calls);
        Run(1);
        Assert.Equal(1, p.Calls);
        Assert.Contains("p.Hidden", journal);
        Run(20);
        Assert.Equal(1, p.Calls);
    }

    [Fact]
    public void Unknown_name_does_nothing_and_is_logged_once()
    {
        var p = Make();
        p.Invoke("NoSuchOperation", 0);
        p.Invoke("NoSuchOperation", 0);
        Run(2);
        // Two calls with the same unknown name must leave exactly one log line.
        Assert.Single(engine.Log.Lines, l => l.Text.Contains("NoSuchOperation", StringComparison.Ordinal));
    }

    [Fact]
    public void Time_scale_zero_freezes_deferred_calls_and_game_time_routines()
    {
        var p = Make();
        var ticks = 0;
        p.Invoke("Ping", 0.1f);
        p.StartCoroutine(Count());
        engine.Clock.TimeScale = 0;
        // 100 frames are 5 s of unscaled time, far beyond both 0.1 s waits, so only the time scale
        // can be holding them back.
        Run(100);
        Assert.Equal(0, p.Calls);
        Assert.Equal(0, ticks);
        engine.Clock.TimeScale = 1;
        Run(3);
        Assert.Equal(1, p.Calls);
        Assert.Equal(1, ticks);

        IEnumerator Count()
        {
            yield return new WaitForSeconds(0.1f);
            ticks++;
        }
    }

    [Fact]
    public void Real_time_waits_run_while_time_is_stopped()
    {
        var p = Make();
        var done = false;
        engine.Clock.TimeScale = 0;
        p.StartCoroutine(Wait());
        // Eleven frames give 0.55 s, one frame more than the wait needs.
        Run(11);
        Assert.True(done);

        IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            done = true;
        }
    }

    [Fact]
    public void Cancel_by_name_removes_every_pending_call_of_that_name_only()
    {
        var p = Make();
        p.Invoke("Ping", 0.1f);
        p.Invoke("Ping", 0.2f);
        p.Invoke("Hidden", 0.2f);
        Assert.True(p.IsInvoking("Ping"));
        p.CancelInvoke("Ping");
        Assert.False(p.IsInvoking("Ping"));
        Run(10);
        Assert.Equal(0, p.Calls);
        // The call under the other name was still pending and ran at 0.2 s.
        Assert.Contains("p.Hidden", journal);
    }

    [Fact]
    public void Destroyed_component_drops_its_pending_calls()
    {
        var p = Make();
        p.Invoke("Ping", 0.2f);
        // The object goes at the end of the first frame, at 0.05 s, well before the call is due at
        // 0.2 s.
        GameObject.Destroy(p.GameObject);
        Run(10);
        Assert.Equal(0, p.Calls);
        // The queue itself must be empty: a dead component's call is removed, not just skipped.
        Assert.Equal(0, engine.Invoker.Count);
    }

    [Fact]
    public void Repeating_call_runs_at_its_rate_until_cancelled()
    {
        var p = Make();
        p.InvokeRepeating("Ping", 0.1f, 0.2f);
        Run(10); // 0.5 s: at 0.1, 0.3, 0.5
        Assert.Equal(3, p.Calls);
        p.CancelInvoke();
        Run(10);
        Assert.Equal(3, p.Calls);
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_then_once_per_frame_and_stops_on_deactivation()
    {
        var p = Make();
        var steps = 0;
        p.StartCoroutine(Forever());
        // No frame has run yet, so this step was made inside StartCoroutine.
        Assert.Equal(1, steps);
        Run(3);
        // One step from the start plus one for each of the three frames.
        Assert.Equal(4, steps);
        p.GameObject.SetActive(false);
        Run(3);
        p.GameObject.SetActive(true);
        Run(3);
        Assert.Equal(4, steps); // the routine died with the deactivation

        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_continues()
    {
        var p = Make();
        var order = new List<int>();
        p.StartCoroutine(Outer());
        Run(5);
        Assert.Equal([1, 2, 3, 4], order);

        IEnumerator Outer()
        {
            order.Add(1);
            // Yielding another enumerator hands over to it: 2 is added, a frame passes at its
            // yield, 3 follows, and only then does the outer routine add 4.
            yield return Inner();
            order.Add(4);
        }

        IEnumerator Inner()
        {
            order.Add(2);
            yield return null;
            order.Add(3);
        }
    }
}
