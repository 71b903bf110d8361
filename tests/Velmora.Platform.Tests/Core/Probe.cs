/*
 * Gives tests a record of hook calls as "label.hook" strings; probes that are handed the same list
 * show the order of calls across objects. OnStart and OnUpdate let a test act from inside a hook,
 * while Ping and Hidden are targets for calls made by name.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal, tagged with its name.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "p";
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnStart { get; set; }
    public int Calls { get; private set; }
    /// <summary>
    /// Off by default, because the number of fixed steps varies with frame length and would upset
    /// exact journal comparisons.
    /// </summary>
    public bool LogFixed { get; set; }

    private void Log(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void Awake() => Log("Awake");
    protected internal override void OnEnable() => Log("OnEnable");
    protected internal override void Start()
    {
        Log("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        if (LogFixed) Log("FixedUpdate");
    }

    protected internal override void Update()
    {
        // Logged before the callback, so hooks the callback triggers appear after this entry.
        Log("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Log("LateUpdate");
    protected internal override void OnDisable() => Log("OnDisable");
    protected internal override void OnDestroy() => Log("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Log($"Focus({hasFocus})");

    public void Ping()
    {
        Calls++;
        Log("Ping");
    }

    /// <summary>
    /// Private on purpose of the scheduling tests: a deferred call by name must reach it too.
    /// </summary>
    private void Hidden() => Log("Hidden");
}
