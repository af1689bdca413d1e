using Engine;

namespace Orvane.Common;

/// <summary>
/// Base of components that exist once: the first becomes <see cref="Instance"/> and survives scene loads; a second is
/// destroyed with an error naming both objects. <see cref="OnAwake"/> runs afterwards in both cases.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    public static T? Instance { get; private set; }

    protected sealed override void Awake()
    {
        if (Instance is { IsDestroyed: false } existing && existing != this && existing.gameObject.Scene.Runtime == gameObject.Scene.Runtime)
        {
            Debug.LogError($"[{typeof(T).Name}] there is already an instance on '{existing.gameObject.name}'; '{gameObject.name}' is destroyed.");
            GameObject.Destroy(gameObject);
        }
        else
        {
            Instance = (T)this;
            GameObject.DontDestroyOnLoad(gameObject);
        }
        OnAwake();
    }

    protected virtual void OnAwake() { }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }
}
