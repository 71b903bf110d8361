/*
 * Keeps one engine's list of calls by method name and runs them against its game clock. Schedule
 * resolves the name to a parameterless method by reflection and stores an entry with its due time;
 * Tick picks the entries that are due and invokes them. Cancelling sets a flag on the entry, so a
 * call can still withdraw another one that is due in the same Tick.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Platform.Core;

/// <summary>
/// Deferred calls by operation name. Due times are game time, so time scale 0 freezes them.
/// A name that no operation of the behaviour bears does nothing (and is logged once per type and name).
/// </summary>
public sealed class Invoker
{
    /// <summary>
    /// Shared by all engines, hence concurrent. A failed lookup is cached too, as null.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly HashSet<(Type, string)> warned = [];
    private readonly Engine engine;
    private readonly List<Pending> pending = [];
    private long sequence;

    internal Invoker(Engine engine) => this.engine = engine;

    public int Count => pending.Count;

    private sealed class Pending
    {
        public required Behaviour Target { get; init; }
        public required string Name { get; init; }
        public required MethodInfo? Method { get; init; }
        public double Due { get; set; }
        public float Repeat { get; init; }
        /// <summary>
        /// Breaks ties between equal due times, so such calls run in the order they were scheduled.
        /// </summary>
        public long Order { get; set; }
        public bool Cancelled { get; set; }
    }

    internal static MethodInfo? Resolve(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                // DeclaredOnly plus the walk up the base types also finds private methods of base
                // classes, which a lookup on the derived type would miss. The most derived match
                // wins.
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null) return m;
            }
            return null;
        });

    internal void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        var method = Resolve(target.GetType(), name);
        if (method is null && warned.Add((target.GetType(), name)))
            engine.Log.Warn($"Deferred call \"{name}\" names no operation of {target.GetType().Name}; it does nothing.");
        // An unresolved name is queued as well, so Count and IsPending include it.
        pending.Add(new Pending
        {
            Target = target,
            Name = name,
            Method = method,
            Due = engine.Clock.GameTime + Math.Max(0f, delay),
            Repeat = repeat,
            Order = sequence++,
        });
    }

    internal void Cancel(Behaviour target, string? name)
    {
        foreach (var p in pending)
            if (p.Target == target && (name is null || p.Name == name)) p.Cancelled = true;
        pending.RemoveAll(static p => p.Cancelled);
    }

    internal bool IsPending(Behaviour target, string name) => pending.Exists(p => !p.Cancelled && p.Target == target && p.Name == name);

    /// <summary>
    /// Only flags the entries; the sweep at the end of Tick removes them.
    /// </summary>
    internal void DropFor(Behaviour target)
    {
        foreach (var p in pending) if (p.Target == target) p.Cancelled = true;
    }

    /// <summary>Runs every call whose due time has come, in due order; calls scheduled while running wait for the next frame.</summary>
    internal void Tick()
    {
        if (pending.Count == 0) return;
        var now = engine.Clock.GameTime;
        // The copied list lets invoked methods schedule or cancel, which changes pending, while
        // the loop runs.
        var due = pending.Where(p => !p.Cancelled && p.Due <= now).OrderBy(p => p.Due).ThenBy(p => p.Order).ToList();
        foreach (var p in due)
        {
            if (p.Cancelled) continue;
            if (p.Target.IsDestroyed)
            {
                p.Cancelled = true;
                continue;
            }
            if (p.Repeat > 0)
            {
                // Counts from the old due time, not from now, and runs once per Tick. Due 1.0,
                // repeat 0.5, now 2.2: due becomes 1.5, so the next Tick runs it again. Done
                // before the invoke, so the method can cancel its own repeat.
                p.Due += p.Repeat;
                p.Order = sequence++;
            }
            else p.Cancelled = true;
            // Deferred calls still run on disabled behaviours, as in the engines the scripts were written for.
            if (p.Method is null) continue;
            try
            {
                p.Method.Invoke(p.Target, null);
            }
            catch (TargetInvocationException e)
            {
                // Invoke wraps what the method throws. The remaining due calls still run, and a
                // repeating call stays scheduled.
                engine.Log.Error($"Deferred call \"{p.Name}\" on {p.Target} failed: {e.InnerException?.Message}");
            }
        }
        pending.RemoveAll(static p => p.Cancelled || p.Target.IsDestroyed);
    }

    internal void Clear() => pending.Clear();
}
