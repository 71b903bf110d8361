/*
 * Runs iterator bodies in pieces, each piece ending at a yield. Routines.Start runs a body to its
 * first yield at once and, if it is unfinished, puts it in added; Tick moves added into running
 * and steps the routines whose wake conditions hold. Routine.Step turns the yielded value into
 * such a condition, IsDue tests it, and ClearWake resets it before the next Step. Stopping only
 * sets IsDone, and Tick drops finished routines at its end.
 */
using System.Collections;

namespace Velmora.Platform.Core;

/// <summary>Yield this to wait <see cref="Seconds"/> of game time (scaled, frozen at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait <see cref="Seconds"/> of real time, regardless of the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait until the predicate holds; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>A running timed routine. Yield <c>null</c> for the next frame, a wait object, or another routine to run it to its end.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top. Only the top one advances; the one below resumes when it
    /// has ended.
    /// </summary>
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>
    /// The lowest values here and in WakeFrame, and a null WakeWhen, mean no condition, so IsDue
    /// lets them pass.
    /// </summary>
    internal double WakeGame { get; set; } = double.NegativeInfinity;
    internal double WakeReal { get; set; } = double.NegativeInfinity;
    internal Func<bool>? WakeWhen { get; set; }
    internal long WakeFrame { get; set; } = long.MinValue;

    public void Stop() => IsDone = true;

    /// <summary>Advances to the next yield. Returns false when finished.</summary>
    internal bool Step(Engine engine)
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.Log.Error($"Routine of {Owner} failed: {e.Message}");
                // Ends the whole routine, outer iterators included, not just the one that threw.
                IsDone = true;
                return false;
            }
            if (!more)
            {
                // A finished nested iterator costs no frame: the loop goes straight on with the
                // one below.
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    WakeFrame = engine.Clock.FrameCount + 1;
                    return true;
                case WaitForSeconds w:
                    // At game time 10 a wait of 1.5 gives 11.5; the first Tick at or past that
                    // resumes the routine.
                    WakeGame = engine.Clock.GameTime + w.Seconds;
                    return true;
                case WaitForSecondsRealtime r:
                    WakeReal = engine.Clock.RealTime + r.Seconds;
                    return true;
                case WaitUntil u:
                    WakeWhen = u.Predicate;
                    return true;
                case IEnumerator nested:
                    // The nested body starts within this same Step.
                    stack.Push(nested);
                    continue;
                case Routine other:
                    // The other routine is only polled, not advanced from here. Being stopped or
                    // failing counts as done too.
                    WakeWhen = () => other.IsDone;
                    return true;
                // Any other yielded value waits one frame, like null.
                default:
                    WakeFrame = engine.Clock.FrameCount + 1;
                    return true;
            }
        }
        IsDone = true;
        return false;
    }

    internal bool IsDue(Engine engine)
    {
        var c = engine.Clock;
        if (c.FrameCount < WakeFrame) return false;
        if (c.GameTime < WakeGame) return false;
        if (c.RealTime < WakeReal) return false;
        if (WakeWhen is { } when)
        {
            if (!when()) return false;
            // Dropped here because ClearWake leaves it alone.
            WakeWhen = null;
        }
        return true;
    }

    internal void ClearWake()
    {
        WakeFrame = long.MinValue;
        WakeGame = double.NegativeInfinity;
        WakeReal = double.NegativeInfinity;
    }
}

/// <summary>All timed routines of one engine. Resumed at step 6 of the frame, after deferred calls.</summary>
public sealed class Routines
{
    private readonly Engine engine;
    private readonly List<Routine> running = [];
    private readonly List<Routine> added = [];

    internal Routines(Engine engine) => this.engine = engine;

    public int Count => running.Count + added.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            // Like the engines we model: a routine cannot start on an inactive object.
            engine.Log.Warn($"Routine not started: {owner} is inactive.");
            r.Stop();
            return r;
        }
        // A body that ends before its first yield is never listed.
        if (r.Step(engine)) added.Add(r);
        return r;
    }

    /// <summary>
    /// Flags without touching the lists, so a routine body can call this while Tick walks running.
    /// </summary>
    internal void StopAll(Behaviour owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Stop();
        foreach (var r in added) if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in running) if (r.Owner.GameObject == go || r.Owner.GameObject.Transform.IsChildOf(go.Transform)) r.Stop();
        foreach (var r in added) if (r.Owner.GameObject == go || r.Owner.GameObject.Transform.IsChildOf(go.Transform)) r.Stop();
    }

    internal void Tick()
    {
        // Routines started by a body during the loop below land in added and wait for the next
        // Tick.
        running.AddRange(added);
        added.Clear();
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            // A routine whose object is inactive at this point ends for good; activating the
            // object later does not resume it. Start asks for IsActiveAndEnabled, but here only
            // the object's state counts.
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (!r.IsDue(engine)) continue;
            // Must come before Step, which sets the next wake condition; clearing afterwards would
            // wipe it.
            r.ClearWake();
            r.Step(engine);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    /// <summary>
    /// Stops each routine before emptying the lists, so a Routine still held elsewhere reports
    /// IsDone.
    /// </summary>
    internal void Clear()
    {
        foreach (var r in running) r.Stop();
        foreach (var r in added) r.Stop();
        running.Clear();
        added.Clear();
    }
}
