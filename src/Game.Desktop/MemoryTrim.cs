using Engine;
using Engine.RaylibBackend.Hosting;

namespace Dromlet.Desktop;

/// <summary>
/// After each scene load (a level's board is built behind the curtain) the memory the previous level let go is handed
/// back to the system: a full compacting collection that also returns the collector's free regions, then the C heap's
/// free pages. Without it the collector keeps its larger budgets and the C heap keeps the pages the driver freed.
/// </summary>
public static class MemoryTrim
{
    public static void Install(Runtime runtime) => runtime.Scenes.SceneLoaded += _ => Trim();

    public static void Trim()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        ProcessMemory.TrimNativeHeap();
    }
}
