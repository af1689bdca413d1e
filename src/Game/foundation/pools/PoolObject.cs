using Engine;

namespace ZPool;

/// <summary>Carried by every pooled instance: which pool it belongs to and whether it is waiting in it.</summary>
public sealed class PoolObject : Component
{
    public string PoolName { get; set; } = "";
    public bool IsPooled { get; set; }
}
