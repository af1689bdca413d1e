/*
 * Keeps instances of one template on a stack so that they can be reused instead of created anew.
 * The constructor fills the stack, NextAvailableObject pops from it, or creates an instance if the
 * pool may grow, and ReturnObjectToPool pushes the instance back after checking it. Each
 * instance's IsPooled flag has to agree with whether it is on the stack.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace ZPool;

/// <summary>Ready-made instances of one template, handed out last-returned first.</summary>
public sealed class Pool
{
    private readonly Stack<PoolObject> availableObjStack = new();
    private readonly bool fixedSize;
    private readonly string poolObjectTemplate;
    /// <summary>
    /// Handing out or returning leaves this unchanged: with 5 created and 2 in use, it stays 5
    /// while AvailableCount is 3.
    /// </summary>
    private int poolSize;
    private readonly string poolName;
    private readonly PoolManager _manager;

    public Pool(string poolName, string poolObjectTemplate, int initialCount, bool fixedSize, PoolManager manager)
    {
        this.poolName = poolName;
        this.poolObjectTemplate = poolObjectTemplate;
        this.fixedSize = fixedSize;
        _manager = manager;
        poolSize = initialCount;
        // Runs last because creating and storing instances uses the name, template and manager set
        // above.
        for (int i = 0; i < initialCount; i++) AddObjectToPool(NewObjectInstance());
    }

    public string PoolName => poolName;
    /// <summary>Instances created so far.</summary>
    public int PoolSize => poolSize;
    public int AvailableCount => availableObjStack.Count;
    public bool FixedSize => fixedSize;

    public PoolObject? NextAvailableObject(Vector3 position, Quaternion rotation)
    {
        PoolObject po;
        if (availableObjStack.Count > 0)
            po = availableObjStack.Pop();
        else if (fixedSize)
        {
            Debug.LogWarning("No object available & cannot grow pool: " + poolName);
            return null;
        }
        else
        {
            poolSize += 1;
            po = NewObjectInstance();
        }
        // Without this, the later return would be refused as a repeat.
        po.IsPooled = false;
        po.gameObject.SetActive(true);
        po.transform.SetPositionAndRotation(position, rotation);
        return po;
    }

    public void ReturnObjectToPool(PoolObject po)
    {
        if (po.PoolName != poolName)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Trying to add object to incorrect pool {0} {1}", po.PoolName, poolName));
            return;
        }
        // Pushing an instance twice would let two callers receive the same object.
        if (po.IsPooled)
        {
            Debug.LogWarning(po.gameObject.name + " is already in pool. Why are you trying to return it again? Check usage.");
            return;
        }
        AddObjectToPool(po);
    }

    /// <summary>
    /// Leaves poolSize alone, so the caller does the counting.
    /// </summary>
    internal PoolObject NewObjectInstance()
    {
        var go = GameObject.Instantiate(poolObjectTemplate, _manager.transform);
        var po = go.GetComponent<PoolObject>() ?? go.AddComponent<PoolObject>();
        po.PoolName = poolName;
        return po;
    }

    internal void AddObjectToPool(PoolObject po)
    {
        po.gameObject.SetActive(false);
        po.transform.SetParent(_manager.transform, false);
        availableObjStack.Push(po);
        po.IsPooled = true;
    }
}
