namespace GameplayECS.Config;

/// <summary>One pool of the configuration: its name, the template it makes instances of, how many are made up
/// front, and whether it may make more when it runs dry.</summary>
public sealed class ObjectPoolItem
{
    public string name = "";
    /// <summary>Name of the object template (see the runtime's template registry).</summary>
    public string objectToPool = "";
    public int amountToPool;
    public bool shouldExpand;

    public ObjectPoolItem() { }

    public ObjectPoolItem(string name, string objectToPool, int amountToPool, bool shouldExpand)
    {
        this.name = name;
        this.objectToPool = objectToPool;
        this.amountToPool = amountToPool;
        this.shouldExpand = shouldExpand;
    }
}

/// <summary>The pools the game declares, created once at start-up.</summary>
public sealed class ScriptablePoolConfig
{
    public ObjectPoolItem[] ItemsToPool = System.Array.Empty<ObjectPoolItem>();
}
