namespace Velmora.Platform.Core;

/// <summary>
/// A scene object: a name, a tag, a transform and components. Created in the current engine's active scene
/// (or the scene being built). Active by default; its components wake when it is first active.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(Engine.Current, name, parent)
    {
    }

    public GameObject(Engine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        SceneIndex = engine.Scenes.BuildingIndex ?? engine.Scenes.ActiveIndex;
        Id = engine.NextObjectId();
        if (parent is not null)
        {
            Transform.SetParent(parent);
        }
        ActiveInHierarchy = activeSelf && (parent?.GameObject.ActiveInHierarchy ?? true);
        engine.Track(this);
    }

    public Engine Engine { get; }
    public long Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public int SceneIndex { get; internal set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool PendingDestroy { get; set; }
    internal bool KeptAcrossLoads { get; set; }
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component; it wakes (and enables) at once when the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this);
        components.Add(component);
        if (ActiveInHierarchy) Engine.Wake(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children)
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        Engine.RefreshActivation(this);
    }

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal void OnParentChanged()
    {
        if (IsDestroyed) return;
        Engine.RefreshActivation(this);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal List<Component> ComponentList => components;

    /// <summary>Removes the object and its children at the end of this frame.</summary>
    public static void Destroy(GameObject? go) => go?.Engine.RequestDestroy(go);

    /// <summary>Removes a component at the end of this frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        c.GameObject.Engine.RequestDestroy(c);
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.KeptAcrossLoads = true;

    /// <summary>The first active object with that name, or null.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindByName(name);

    /// <summary>The first active object with that tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);

    /// <summary>The first live component of that type on an active object, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component => Engine.Current.FindObjectOfType<T>(includeInactive);

    public override string ToString() => Name;
}

/// <summary>A reusable recipe for an object tree, the code form of an editor template: copies are built fresh by the same code.</summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> build;

    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => build(parent);

    public GameObject Instantiate(Transform? parent, System.Numerics.Vector3 localPosition, System.Numerics.Quaternion localRotation)
    {
        var go = build(parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        return go;
    }
}
