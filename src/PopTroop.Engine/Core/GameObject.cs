namespace PopTroop.Engine;

/// <summary>
/// A scene object: a transform, a list of components, an active flag and a layer. Objects made while no scene
/// accepts them, or made with <see cref="CreateTemplate"/>, are templates: they never wake and only serve as
/// sources for <see cref="EngineObject.Instantiate(GameObject, Transform?)"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object at the root of the scene being built, or else of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, SceneManager.SceneForNewObjects)
    {
    }

    private GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.AttachTo(this);
        ComponentList.Add(Transform);
        if (scene is null)
            IsTemplate = true;
        else
            scene.AddRoot(this);
    }

    internal GameObject(string name, Transform transform)
    {
        Name = name;
        Transform = transform;
        transform.AttachTo(this);
        ComponentList.Add(transform);
    }

    /// <summary>Creates the root of a template tree; it belongs to no scene and never runs.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    /// <summary>Creates a part of a template tree under <paramref name="parent"/> at a local position.</summary>
    public static GameObject CreateTemplateChild(string name, GameObject parent, System.Numerics.Vector3 localPosition = default)
    {
        var child = CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Creates an object with another transform kind (a <c>RectTransform</c>, say), under a parent or at the root.</summary>
    public static GameObject CreateWith<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
    {
        var go = new GameObject(name, new TTransform());
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
            return go;
        }
        var scene = SceneManager.SceneForNewObjects;
        if (scene is null) go.IsTemplate = true;
        else scene.AddRoot(go);
        return go;
    }

    public Transform Transform { get; internal set; }

    /// <summary>The scene holding the object; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for objects that belong to a template tree.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Physics layer index, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // a collider here is filtered by its layer: its body is checked at the next sync
            Transform?.NotifyPhysics();
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>True when the object runs hooks: active in hierarchy, in a scene, not a template.</summary>
    internal bool IsLive => !IsTemplate && Scene is not null && ActiveInHierarchy;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Activates or deactivates the object; enable and disable hooks run down the tree at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasLive = IsLive;
        _activeSelf = value;
        var isLive = IsLive;
        if (wasLive == isLive) return;
        if (isLive) Lifecycle.WakeTree(this);
        else Lifecycle.SleepTree(this);
    }

    /// <summary>Marks a copy inactive while it is built, before it is live, so no hook can be owed.</summary>
    internal void DeactivateWithoutHooks() => _activeSelf = false;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component instance; it wakes at once when the object is live.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.AttachTo(this);
        ComponentList.Add(component);
        if (IsLive && !Lifecycle.IsSuspended) Lifecycle.Wake(component);
        return component;
    }

    /// <summary>The first component of type T on this object that is not destroyed; null when there is none.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type T on this object that is not destroyed, in the order they were added; read lazily.</summary>
    public ComponentsOf<T> GetComponents<T>() where T : class => new(ComponentList);

    /// <summary>The first component of type T on this object or below it, depth first; inactive objects too when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Find<T>(Transform, includeInactive);

    /// <summary>Every component of type T on this object and below it, depth first, a parent before its children; inactive branches only when asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Collect(Transform, found, includeInactive);
        return found;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, added to a list of the caller's, for code that runs every frame.</summary>
    public void CollectComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class =>
        Collect(Transform, into, includeInactive);

    /// <summary>The first component of type T on this object or its nearest ancestor that has one, active or not.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private static T? Find<T>(Transform t, bool includeInactive) where T : class
    {
        if (!includeInactive && !t.GameObject._activeSelf) return null;
        foreach (var c in t.GameObject.ComponentList)
            if (c is T typed && !c.IsDestroyed) return typed;
        foreach (var child in t.Children)
            if (Find<T>(child, includeInactive) is { } found) return found;
        return null;
    }

    private static void Collect<T>(Transform t, List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !t.GameObject._activeSelf) return;
        foreach (var c in t.GameObject.ComponentList)
            if (c is T typed && !c.IsDestroyed) found.Add(typed);
        foreach (var child in t.Children) Collect(child, found, includeInactive);
    }
}
