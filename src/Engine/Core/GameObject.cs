namespace Engine;

/// <summary>An object in a scene: a name, an active flag, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;

    public Transform transform { get; }
    public Scene Scene { get; internal set; }
    public string tag { get; set; } = "";
    public int layer { get; set; }
    /// <summary>Its opaque meshes stand still for long stretches (a board's slab, tiles, rims): a backend may keep
    /// them in a cached picture with its depth, drawn again only when one of them moves, changes or comes and goes.
    /// Whether they are drawn and how they look does not depend on it.</summary>
    public bool isStatic { get; set; }

    public GameObject(string name = "GameObject") : this(name, new Transform(), null) { }

    public GameObject(string name, Transform? parent) : this(name, new Transform(), parent) { }

    /// <summary>Creates an object whose transform is of a special kind (a rect transform for the interface).</summary>
    public GameObject(string name, Transform transform, Transform? parent = null)
    {
        this.name = name;
        this.transform = transform;
        transform.gameObject = this;
        transform.name = name;
        _components.Add(transform);
        Scene = parent?.gameObject.Scene ?? Runtime.Current.Scenes.ActiveScene;
        if (parent != null) transform.SetParent(parent, false);
        else Scene.AddRoot(this);
    }

    public static GameObject CreateWith<T>(string name, Transform? parent = null) where T : Transform, new()
        => new(name, new T(), parent);

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor is active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        if (wasActive != activeInHierarchy) Scene.Runtime.Lifecycle.HierarchyActivationChanged(this, !wasActive);
    }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component built by the caller (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{name}'.");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.gameObject = this;
        component.name = name;
        _components.Add(component);
        Scene.Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.activeInHierarchy) return;
            foreach (var c in go._components) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in go.transform.Children) Collect(child.gameObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>Destroys an object (with its children) or a single component, at once.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case { IsDestroyed: true }: return;
            case GameObject go: go.Scene.Runtime.Lifecycle.DestroyObject(go); break;
            case Transform t: Destroy(t.gameObject); break;
            case Component c: c.gameObject.Scene.Runtime.Lifecycle.DestroyComponent(c); break;
        }
    }

    /// <summary>Keeps an object (a root) alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.Scene.Runtime.Scenes.KeepAcrossLoads(go);

    /// <summary>Instantiates a registered template by name.</summary>
    public static GameObject Instantiate(string templateName, Transform? parent = null) =>
        Runtime.Current.Templates.Instantiate(templateName, parent);

    /// <summary>Finds an active root-level or nested object by name in the active scene.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.Find(name);
}
