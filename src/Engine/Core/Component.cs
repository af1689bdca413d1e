namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle: Awake → OnEnable → Start (before the first
/// Update) → Update → LateUpdate → OnDisable → OnDestroy. Awake runs once, the first time the object is active.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;

    internal bool Awoken;
    internal bool Started;
    /// <summary>True from OnEnable to OnDisable: enabled on an object active in the hierarchy.</summary>
    internal bool EnabledCalled;
    /// <summary>Its place in the order components were added (the order of the frame loops).</summary>
    internal long Registration;
    internal bool Updates, LateUpdates;

    /// <summary>A disabled component gets no Update / LateUpdate; toggling calls OnDisable / OnEnable.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.Scene?.Runtime.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject is { activeInHierarchy: true };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Whether this type overrides Update / LateUpdate (so the runtime skips the rest each frame).</summary>
    internal bool WantsUpdate => UpdateFlags.Of(GetType()).Update;
    internal bool WantsLateUpdate => UpdateFlags.Of(GetType()).LateUpdate;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    public static void Destroy(EngineObject? obj) => GameObject.Destroy(obj);
}

internal readonly record struct UpdateFlags(bool Update, bool LateUpdate)
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, UpdateFlags> Cache = new();

    public static UpdateFlags Of(Type type) => Cache.GetOrAdd(type, static t => new UpdateFlags(
        Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate))));

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
