using Engine;

namespace Dromlet.Renderer;

/// <summary>
/// Whether a playback completed at once is running. Such a turn is never drawn between its start and its end, so
/// the effects that would only be seen in between (a collected coin's pop) are not started at all: nothing is
/// taken from a pool, placed or simulated for them. Outside such a playback a pop plays out its time. One per runtime.
/// </summary>
public sealed class AtOnceEffects
{
    private int _open;

    public static AtOnceEffects Of(Runtime runtime) => runtime.Service(static _ => new AtOnceEffects());

    /// <summary>True while a playback completed at once runs.</summary>
    public bool IsOpen => _open > 0;

    public void Open() => _open++;

    public void Close()
    {
        if (_open > 0) _open--;
    }
}
