using System.Collections;

namespace Velmora.Platform.Core;

/// <summary>
/// A component with frame work. Lifecycle: Awake → OnEnable → Start (once, before the first Update) →
/// FixedUpdate / Update / LateUpdate each frame while active and enabled → OnDisable → OnDestroy.
/// All hooks run on the main thread.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Started { get; set; }
    internal bool Registered { get; set; }
    internal bool InLists { get; set; }
    internal BehaviourHooks Hooks { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || !Awoken) return;
            if (!GameObject.ActiveInHierarchy) return;
            Engine.OfObject(GameObject).SetBehaviourEnabled(this, value);
        }
    }

    /// <summary>True when the object is active in the hierarchy and this behaviour is enabled.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && enabled && GameObject.ActiveInHierarchy;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collision other) { }
    protected internal virtual void OnTriggerStay(Collision other) { }
    protected internal virtual void OnTriggerExit(Collision other) { }

    /// <summary>Runs the operation called <paramref name="methodName"/> (any visibility, no arguments) after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.OfObject(GameObject).Invoker.Schedule(this, methodName, delay, -1f);

    /// <summary>Runs the named operation after <paramref name="delay"/> game seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Engine.OfObject(GameObject).Invoker.Schedule(this, methodName, delay, Math.Max(repeatRate, 0.0001f));

    /// <summary>Removes every pending call of that name on this behaviour.</summary>
    public void CancelInvoke(string methodName) => Engine.OfObject(GameObject).Invoker.Cancel(this, methodName);

    /// <summary>Removes every pending call on this behaviour.</summary>
    public void CancelInvoke() => Engine.OfObject(GameObject).Invoker.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine.OfObject(GameObject).Invoker.IsPending(this, methodName);

    /// <summary>Starts a timed routine. It runs at once up to its first yield; see <see cref="Routines"/> for what it may yield.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.OfObject(GameObject).Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) routine.Stop();
    }

    public void StopAllCoroutines() => Engine.OfObject(GameObject).Routines.StopAll(this);
}

/// <summary>Which per-frame hooks a behaviour type overrides; found once per type so idle behaviours cost nothing per frame.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Focus = 8,
}
