using System.Reflection;

namespace Velmora.Platform.Core;

/// <summary>A frame-time hook for engine subsystems (physics, UI event routing, audio streaming).</summary>
public interface IEngineSystem
{
    /// <summary>Order among systems; lower runs first.</summary>
    int Order => 0;

    /// <summary>Right after input is read (step 1).</summary>
    void BeforeFrame() { }

    /// <summary>One fixed step of <paramref name="dt"/> seconds, after the behaviours' fixed-step work (step 3).</summary>
    void FixedStep(float dt) { }

    /// <summary>Before the behaviours' per-frame work (start of step 5): pointer routing lives here.</summary>
    void BeforeUpdate() { }

    /// <summary>After the camera step (end of step 7).</summary>
    void AfterLateUpdate() { }

    /// <summary>A scene has been unloaded; drop anything that belonged to it.</summary>
    void SceneUnloaded() { }
}

/// <summary>Draws a frame (step 8). The window host passes one; the headless host draws nothing.</summary>
public interface IFrameDrawer
{
    void Draw(Engine engine);
}

/// <summary>
/// One world of objects with its clock, scenes, deferred calls and routines, run by <see cref="Frame"/>.
/// Main thread only. The engine a thread works with is <see cref="Current"/>; tests make their own.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;

    private static readonly Dictionary<Type, BehaviourHooks> HookCache = [];
    private readonly List<GameObject> objects = [];
    private readonly List<Behaviour> updates = [];
    private readonly List<Behaviour> fixedUpdates = [];
    private readonly List<Behaviour> lateUpdates = [];
    private readonly List<Behaviour> focusListeners = [];
    private readonly List<Behaviour> toStart = [];
    private readonly List<object> toDestroy = [];
    private readonly List<IEngineSystem> systems = [];
    private readonly Dictionary<Type, object> services = [];
    private static int localSlots;
    private object?[] locals = [];
    private Behaviour[] snapshot = [];
    private bool? pendingFocus;
    private long nextId;
    private bool compactNeeded;

    public Engine(DeviceLog? log = null, int seed = 12345)
    {
        Log = log ?? new DeviceLog(console: false);
        Clock = new EngineClock();
        Scenes = new SceneTable(this);
        Invoker = new Invoker(this);
        Routines = new Routines(this);
        Random = new GameRandom(seed);
        MakeCurrent();
    }

    /// <summary>The engine of this thread; set by the constructor and by <see cref="MakeCurrent"/>.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static bool HasCurrent => current is not null;

    public DeviceLog Log { get; }
    public EngineClock Clock { get; }
    public SceneTable Scenes { get; }
    public Invoker Invoker { get; }
    public Routines Routines { get; }
    public GameRandom Random { get; }
    public bool HasFocus { get; private set; } = true;
    public IReadOnlyList<GameObject> Objects => objects;
    public int BehaviourCount => updates.Count + fixedUpdates.Count + lateUpdates.Count;

    public void MakeCurrent() => current = this;

    // ---- the storage of scripts' statics (see EngineLocal) ----

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    internal LocalBox<T> Local<T>(int slot, Func<T> initial)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, Volatile.Read(ref localSlots)));
        return (LocalBox<T>)(locals[slot] ??= new LocalBox<T>(initial()));
    }

    internal static Engine OfObject(GameObject go) => go.Engine;

    internal long NextObjectId() => nextId++;

    // ---- services and systems ----

    /// <summary>Registers a service object by its type (stores, devices, audio backends...).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        if (GetService<T>() is { } s) return s;
        var made = create();
        SetService(made);
        return made;
    }

    public void AddSystem(IEngineSystem system)
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem
    {
        if (GetSystem<T>() is { } s) return s;
        var made = create();
        AddSystem(made);
        return made;
    }

    /// <summary>The host reports a focus change; it is delivered at step 1 of the next frame.</summary>
    public void PostFocus(bool hasFocus) => pendingFocus = hasFocus;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> (real seconds since the last frame).</summary>
    public void Frame(float frameSeconds, IFrameDrawer? drawer = null)
    {
        MakeCurrent();
        var real = Math.Max(0f, frameSeconds);
        var dt = Math.Min(real, EngineClock.MaxFrameTime);
        Clock.FrameCount++;
        Clock.RealTime += real;
        Clock.UnscaledDeltaTime = dt;
        Clock.UnscaledTime += dt;

        // 1. input (the host has filled it) and focus
        foreach (var s in systems) GuardSystem(s, "BeforeFrame", s.BeforeFrame);
        if (pendingFocus is { } focus)
        {
            pendingFocus = null;
            HasFocus = focus;
            foreach (var b in Snapshot(focusListeners))
                if (b.IsActiveAndEnabled) Guard(b, "OnApplicationFocus", () => b.OnApplicationFocus(focus));
        }

        // 2. scene load
        Scenes.Process();

        // 3. fixed steps
        var scaled = dt * Clock.TimeScale;
        Clock.FixedAccumulator += scaled;
        Clock.InFixedStep = true;
        Clock.DeltaTime = EngineClock.FixedStep;
        while (Clock.FixedAccumulator >= EngineClock.FixedStep - 1e-7)
        {
            Clock.FixedAccumulator -= EngineClock.FixedStep;
            foreach (var b in Snapshot(fixedUpdates))
                if (b.Started && b.IsActiveAndEnabled) Guard(b, "FixedUpdate", b.FixedUpdate);
            foreach (var s in systems) GuardSystem(s, "FixedStep", () => s.FixedStep(EngineClock.FixedStep));
        }
        Clock.InFixedStep = false;
        Clock.GameTime += scaled;
        Clock.DeltaTime = scaled;

        // 4. start
        RunStarts();

        // 5. per-frame work
        foreach (var s in systems) GuardSystem(s, "BeforeUpdate", s.BeforeUpdate);
        foreach (var b in Snapshot(updates))
            if (b.Started && b.IsActiveAndEnabled) Guard(b, "Update", b.Update);

        // 6. deferred calls, then timed routines
        Invoker.Tick();
        Routines.Tick();

        // 7. after the camera step
        foreach (var b in Snapshot(lateUpdates))
            if (b.Started && b.IsActiveAndEnabled) Guard(b, "LateUpdate", b.LateUpdate);
        foreach (var s in systems) GuardSystem(s, "AfterLateUpdate", s.AfterLateUpdate);

        // 8. draw
        drawer?.Draw(this);

        // 9. end of frame
        FlushDestroyed();
        if (compactNeeded) Compact();
    }

    private Behaviour[] Snapshot(List<Behaviour> list)
    {
        // The journal: lists change only through Register/Unregister; iteration works on a copy,
        // so objects created, activated or destroyed mid-frame never disturb the loop.
        if (snapshot.Length < list.Count) snapshot = new Behaviour[Math.Max(list.Count, snapshot.Length * 2)];
        list.CopyTo(snapshot);
        return snapshot.AsSpan(0, list.Count).ToArray();
    }

    private void RunStarts()
    {
        if (toStart.Count == 0) return;
        var batch = toStart.ToArray();
        toStart.Clear();
        foreach (var b in batch)
        {
            if (b.Started || b.IsDestroyed || b.GameObject.PendingDestroy) continue;
            if (!b.IsActiveAndEnabled)
            {
                continue; // it re-queues when enabled again
            }
            b.Started = true;
            Guard(b, "Start", b.Start);
        }
    }

    // A failing subsystem (a NaN in the physics, a bad picture) is logged once a frame and the loop goes on.
    private void GuardSystem(IEngineSystem system, string hook, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{hook} of {system.GetType().Name} failed: {e}");
        }
    }

    private void Guard(Component c, string hook, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{hook} of {c} failed: {e}");
        }
    }

    // ---- lifecycle ----

    internal void Track(GameObject go) => objects.Add(go);

    internal void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", c.Awake);
        }
        if (c is Behaviour b && b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Register(b);
    }

    internal void SetBehaviourEnabled(Behaviour b, bool enabled)
    {
        if (enabled) Register(b);
        else Unregister(b);
    }

    private void Register(Behaviour b)
    {
        if (b.Registered) return;
        b.Registered = true;
        if (b.Hooks == BehaviourHooks.None) b.Hooks = HooksOf(b.GetType());
        if (!b.InLists)
        {
            b.InLists = true;
            if (b.Hooks.HasFlag(BehaviourHooks.Update)) updates.Add(b);
            if (b.Hooks.HasFlag(BehaviourHooks.FixedUpdate)) fixedUpdates.Add(b);
            if (b.Hooks.HasFlag(BehaviourHooks.LateUpdate)) lateUpdates.Add(b);
            if (b.Hooks.HasFlag(BehaviourHooks.Focus)) focusListeners.Add(b);
        }
        if (!b.Started) toStart.Add(b);
        Guard(b, "OnEnable", b.OnEnable);
    }

    private void Unregister(Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        compactNeeded = true;
        Guard(b, "OnDisable", b.OnDisable);
    }

    private void Compact()
    {
        compactNeeded = false;
        static bool Gone(Behaviour b) => !b.Registered;
        foreach (var list in new[] { updates, fixedUpdates, lateUpdates, focusListeners })
        {
            for (var i = 0; i < list.Count; i++) if (Gone(list[i])) list[i].InLists = false;
            list.RemoveAll(Gone);
        }
        // InLists may have been cleared for a behaviour still present in another list; restore.
        foreach (var list in new[] { updates, fixedUpdates, lateUpdates, focusListeners })
            foreach (var b in list) b.InLists = true;
    }

    private static BehaviourHooks HooksOf(Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            h = BehaviourHooks.None;
            if (Overrides(t, nameof(Behaviour.Update))) h |= BehaviourHooks.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) h |= BehaviourHooks.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) h |= BehaviourHooks.LateUpdate;
            if (Overrides(t, nameof(Behaviour.OnApplicationFocus), typeof(bool))) h |= BehaviourHooks.Focus;
            // A non-None value marks the type as inspected.
            h |= (BehaviourHooks)(1 << 16);
            HookCache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Recomputes active-in-hierarchy for an object's subtree and runs wake, enable and disable hooks for what changed.</summary>
    internal void RefreshActivation(GameObject go)
    {
        var parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        var now = parentActive && go.ActiveSelf;
        var was = go.ActiveInHierarchy;
        if (now != was)
        {
            go.SetActiveInHierarchy(now);
            var comps = go.ComponentList.ToArray();
            if (now)
            {
                foreach (var c in comps) if (!c.IsDestroyed) Wake(c);
            }
            else
            {
                foreach (var c in comps) if (c is Behaviour b) Unregister(b);
                Routines.StopAllOn(go);
            }
        }
        foreach (var child in go.Transform.Children.ToArray()) Propagate(child.GameObject, now);
    }

    internal void RequestDestroy(object target)
    {
        switch (target)
        {
            case GameObject go when !go.PendingDestroy:
                go.PendingDestroy = true;
                toDestroy.Add(go);
                break;
            case Component c:
                toDestroy.Add(c);
                break;
        }
    }

    private void FlushDestroyed()
    {
        if (toDestroy.Count == 0) return;
        var batch = toDestroy.ToArray();
        toDestroy.Clear();
        foreach (var t in batch)
        {
            if (t is GameObject go) DestroyNow(go);
            else if (t is Component c) DestroyComponentNow(c);
        }
    }

    /// <summary>Destroys an object and its subtree immediately: disable, destroy hooks, then removal.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go.ComponentList.ToArray()) DestroyComponentNow(c);
        go.MarkDestroyed();
        go.Transform.SetParentOnDestroy();
        objects.Remove(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Unregister(b);
            Invoker.DropFor(b);
            Routines.StopAll(b);
        }
        if (c.Awoken) Guard(c, "OnDestroy", c.OnDestroy);
        c.MarkDestroyed();
        c.GameObject.ComponentList.Remove(c);
    }

    /// <summary>Destroys every object not kept across loads (the start of a scene load).</summary>
    internal void UnloadSceneObjects()
    {
        var roots = objects.Where(o => o.Transform.Parent is null && !o.KeptAcrossLoads).ToArray();
        foreach (var r in roots) DestroyNow(r);
        toDestroy.RemoveAll(static t => t is GameObject { IsDestroyed: true } || t is Component { IsDestroyed: true });
        foreach (var s in systems) s.SceneUnloaded();
        Compact();
    }

    // ---- finding ----

    internal GameObject? FindByName(string name)
    {
        foreach (var o in objects) if (o.ActiveInHierarchy && !o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects) if (o.ActiveInHierarchy && !o.IsDestroyed && o.CompareTag(tag)) return o;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag) => objects.Where(o => o.ActiveInHierarchy && !o.IsDestroyed && o.CompareTag(tag)).ToArray();

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var r in objects.Where(o => o.Transform.Parent is null).ToArray()) DestroyNow(r);
        foreach (var s in services.Values) if (s is IDisposable d && !ReferenceEquals(d, Log)) d.Dispose();
        if (current == this) current = null;
    }
}
