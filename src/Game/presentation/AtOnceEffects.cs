using Engine;
using ZPool;

namespace Dromlet.Renderer;

/// <summary>
/// The coin pops a playback completed at once starts: nobody waits for them to play, so they go back to their
/// pools when the playback ends, as its tweens end with it, instead of a second later. Outside such a playback
/// a pop plays out its time. One per runtime.
/// </summary>
public sealed class AtOnceEffects
{
    private readonly List<(PoolManager pools, GameObject effect)> _started = new();
    private int _open;

    public static AtOnceEffects Of(Runtime runtime) => runtime.Service(static _ => new AtOnceEffects());

    /// <summary>True while a playback completed at once runs.</summary>
    public bool IsOpen => _open > 0;

    public void Open() => _open++;

    /// <summary>Keeps an effect to give back when the playback ends.</summary>
    public void Add(PoolManager pools, GameObject effect) => _started.Add((pools, effect));

    /// <summary>The playback has ended: its effects go back to their pools, in the order they started.</summary>
    public void Close()
    {
        if (--_open > 0) return;
        _open = 0;
        foreach (var (pools, effect) in _started)
        {
            if (effect.IsDestroyed) continue;
            effect.SetActive(false);
            pools.ReturnObjectToPool(effect);
        }
        _started.Clear();
    }
}
