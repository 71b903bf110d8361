namespace Velmora.Platform.Core;

/// <summary>Anything attached to a <see cref="GameObject"/>. Plain components have no frame work; see <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to a game object.");
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;

    /// <summary>True once the component or its object has been destroyed; such a component reads as empty.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void MarkDestroyed() => IsDestroyed = true;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called once, when the object is first active (at creation when it starts active).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called when the component is removed with its object.</summary>
    protected internal virtual void OnDestroy() { }

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "(detached)"}";
}

public static class ComponentExtensions
{
    /// <summary>True when <paramref name="c"/> names a component that still exists: the null-like check for statics that outlive their scene.</summary>
    public static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed;
}
