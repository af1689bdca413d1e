using System.Globalization;
using System.Numerics;
using Engine;
using GameplayECS.Config;

namespace ZPool;

/// <summary>The one pool manager: pools by name, created from the configuration at start-up. Its object survives
/// scene loads, and pooled instances wait as its inactive children.</summary>
public sealed class PoolManager : Component
{
    /// <summary>The manager of the running game (the last one created); a worker thread's own runtime has its own.</summary>
    public static PoolManager? sharedInstance
    {
        get
        {
            var runtime = Runtime.Current;
            if (!runtime.IsThreadOnly) return _shared;
            return runtime.TryGetService<PoolManager>(out var own) ? own : null;
        }
    }

    private static PoolManager? _shared;

    private readonly Dictionary<string, Pool> poolMap = new();
    private ScriptablePoolConfig poolInfos = new();

    public IReadOnlyDictionary<string, Pool> PoolMap => poolMap;

    public ScriptablePoolConfig PoolInfos
    {
        get => poolInfos;
        set => poolInfos = value ?? new ScriptablePoolConfig();
    }

    protected override void Awake()
    {
        var runtime = gameObject.Scene.Runtime;
        if (runtime.IsThreadOnly) runtime.SetService(this);
        else _shared = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (_shared == this) _shared = null;
    }

    /// <summary>Creates an active manager object with the given configuration and initialises its pools.</summary>
    public static PoolManager Create(ScriptablePoolConfig config)
    {
        var go = new GameObject("PoolManager");
        var manager = go.AddComponent<PoolManager>();
        manager.PoolInfos = config;
        manager.Init();
        return manager;
    }

    public void Init()
    {
        CheckForDuplicatePoolNames();
        CreatePools();
    }

    private void CheckForDuplicatePoolNames()
    {
        var items = poolInfos.ItemsToPool;
        for (int i = 0; i < items.Length; i++)
        {
            if (string.IsNullOrEmpty(items[i].name))
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Pool {0} does not have a name!", i));
            for (int j = i + 1; j < items.Length; j++)
                if (items[j].name == items[i].name)
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Pool {0} & {1} have the same name. Assign different names.", i, j));
        }
    }

    private void CreatePools()
    {
        foreach (var item in poolInfos.ItemsToPool)
            poolMap[item.name] = new Pool(item.name, item.objectToPool, item.amountToPool, !item.shouldExpand, this);
    }

    public PoolObject? GetObjectFromPool(string poolName, Vector3 position, Quaternion rotation)
    {
        if (!poolMap.TryGetValue(poolName, out var pool))
        {
            Debug.LogError("Invalid pool name specified: " + poolName);
            return null;
        }
        var po = pool.NextAvailableObject(position, rotation);
        if (po == null)
            Debug.LogWarning("No object available in pool. Consider setting fixedSize to false.: " + poolName);
        return po;
    }

    /// <summary>Gives an object back to the pool it came from (an object without a pool marker is refused).</summary>
    public void ReturnObjectToPool(GameObject go)
    {
        var po = go.GetComponent<PoolObject>();
        if (po == null)
        {
            Debug.LogWarning("Specified object is not a pooled instance: " + go.name);
            return;
        }
        ReturnObjectToPool(po);
    }

    public void ReturnObjectToPool(PoolObject po)
    {
        if (poolMap.TryGetValue(po.PoolName, out var pool))
            pool.ReturnObjectToPool(po);
        else
            Debug.LogWarning("No pool available with name: " + po.PoolName);
    }
}
