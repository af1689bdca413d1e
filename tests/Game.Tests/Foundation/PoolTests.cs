/*
 * Exercises PoolManager and its pools: building them from a configuration, handing objects out,
 * taking them back and logging misuse. The constructor registers the Coin and Slot templates and a
 * log sink; Manager then builds a PoolManager from the given items. Tests compare levels and exact
 * message texts in _log, so rewording a message breaks them. Dispose takes the sink off the static
 * Debug class again.
 */
using System.Numerics;
using Engine;
using GameplayECS.Config;
using ZPool;

namespace Game.Tests.Foundation;

public class PoolTests : IDisposable
{
    private readonly Runtime _rt = new();
    private readonly List<(LogLevel level, string text)> _log = new();
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that was added; a second lambda
    /// with the same body would not be equal to it.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public PoolTests()
    {
        _sink = (l, s) => _log.Add((l, s));
        Debug.AddSink(_sink);
        // Templates are registered before any manager is built, since pools make their instances
        // from them by name.
        _rt.Templates.Register("Coin", p => new GameObject("Coin", p));
        _rt.Templates.Register("Slot", p => new GameObject("Slot", p));
    }

    public void Dispose() => Debug.RemoveSink(_sink);

    /// <summary>
    /// An item gives the pool name, the template name, the starting size and whether the pool may
    /// grow. The first two can differ, as in the configuration test.
    /// </summary>
    private static PoolManager Manager(params ObjectPoolItem[] items) =>
        PoolManager.Create(new ScriptablePoolConfig { ItemsToPool = items });

    [Fact]
    public void A_fixed_pool_runs_dry_then_hands_out_the_object_returned_last()
    {
        var m = Manager(new ObjectPoolItem("Coin", "Coin", 3, shouldExpand: false));
        var got = Enumerable.Range(0, 3).Select(_ => m.GetObjectFromPool("Coin", Vector3.Zero, Quaternion.Identity)).ToList();
        // The property pattern also fails on null, so this covers a request that came back empty.
        Assert.All(got, po => Assert.True(po is { IsPooled: false } && po.gameObject.activeSelf));
        Assert.Equal(3, got.Distinct().Count());

        // The fourth request on a pool of three gives null and two warnings with different texts.
        Assert.Null(m.GetObjectFromPool("Coin", Vector3.Zero, Quaternion.Identity));
        Assert.Contains((LogLevel.Warning, "No object available & cannot grow pool: Coin"), _log);
        Assert.Contains((LogLevel.Warning, "No object available in pool. Consider setting fixedSize to false.: Coin"), _log);

        m.ReturnObjectToPool(got[1]!);
        // got[1] is the only free object, so it must come back, and at the newly requested
        // position rather than its old one.
        var again = m.GetObjectFromPool("Coin", new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Same(got[1], again);
        Assert.Equal(new Vector3(1, 2, 3), again!.transform.position);
    }

    [Fact]
    public void An_expandable_pool_grows_and_counts_the_new_instance()
    {
        var m = Manager(new ObjectPoolItem("Slot", "Slot", 1, shouldExpand: true));
        var a = m.GetObjectFromPool("Slot", Vector3.Zero, Quaternion.Identity);
        var b = m.GetObjectFromPool("Slot", Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        // The second request finds the single instance taken, so the pool makes another and its
        // size goes from 1 to 2. The new one carries the pool name, which the manager needs to
        // take it back.
        Assert.Equal(2, m.PoolMap["Slot"].PoolSize);
        Assert.Equal("Slot", b!.PoolName);
    }

    [Fact]
    public void Returned_objects_wait_inactive_under_the_manager()
    {
        var m = Manager(new ObjectPoolItem("Coin", "Coin", 1, false));
        var parent = new GameObject("board");
        var po = m.GetObjectFromPool("Coin", Vector3.Zero, Quaternion.Identity)!;
        // Moved under another parent first, so the return has to bring it back under the manager.
        po.transform.SetParent(parent.transform);
        m.ReturnObjectToPool(po);
        Assert.True(po.IsPooled);
        Assert.False(po.gameObject.activeSelf);
        Assert.Same(m.transform, po.transform.parent);
    }

    [Fact]
    public void Returning_twice_warns_and_changes_nothing()
    {
        var m = Manager(new ObjectPoolItem("Coin", "Coin", 2, false));
        var po = m.GetObjectFromPool("Coin", Vector3.Zero, Quaternion.Identity)!;
        m.ReturnObjectToPool(po);
        m.ReturnObjectToPool(po);
        Assert.Contains((LogLevel.Warning, "Coin is already in pool. Why are you trying to return it again? Check usage."), _log);
        // The count stays at 2; a second entry for the same object would make it 3 and let two
        // callers share one coin.
        Assert.Equal(2, m.PoolMap["Coin"].AvailableCount);
    }

    [Fact]
    public void Misdirected_requests_and_returns_are_logged()
    {
        var m = Manager(new ObjectPoolItem("Coin", "Coin", 1, false), new ObjectPoolItem("Slot", "Slot", 1, false));
        Assert.Null(m.GetObjectFromPool("Lock", Vector3.Zero, Quaternion.Identity));
        Assert.Contains((LogLevel.Error, "Invalid pool name specified: Lock"), _log);

        // A plain object was never made by a pool, so the return ends in a warning.
        m.ReturnObjectToPool(new GameObject("stray"));
        Assert.Contains((LogLevel.Warning, "Specified object is not a pooled instance: stray"), _log);

        var coin = m.GetObjectFromPool("Coin", Vector3.Zero, Quaternion.Identity)!;
        // Goes past the manager straight to the wrong pool, which compares names and refuses; the
        // coin still counts as handed out.
        m.PoolMap["Slot"].ReturnObjectToPool(coin);
        Assert.Contains((LogLevel.Error, "Trying to add object to incorrect pool Coin Slot"), _log);
        Assert.False(coin.IsPooled);

        // The manager finds the pool by the object's PoolName, so an unknown name leaves it
        // nowhere to go.
        coin.PoolName = "Gone";
        m.ReturnObjectToPool(coin);
        Assert.Contains((LogLevel.Warning, "No pool available with name: Gone"), _log);
    }

    [Fact]
    public void Configuration_problems_are_logged_and_the_later_pool_wins()
    {
        // The numbers in the messages are positions in this array: item 1 has no name, and items 0
        // and 2 share "Coin". The later one replaces the earlier, so "Coin" ends with size 2 and
        // instances of the Slot template.
        var m = Manager(new ObjectPoolItem("Coin", "Coin", 1, false), new ObjectPoolItem("", "Slot", 0, false),
            new ObjectPoolItem("Coin", "Slot", 2, false));
        Assert.Contains((LogLevel.Error, "Pool 1 does not have a name!"), _log);
        Assert.Contains((LogLevel.Error, "Pool 0 & 2 have the same name. Assign different names."), _log);
        Assert.Equal(2, m.PoolMap["Coin"].PoolSize);
        Assert.Equal("Slot", m.GetObjectFromPool("Coin", Vector3.Zero, Quaternion.Identity)!.gameObject.name);
    }

    [Fact]
    public void The_manager_is_shared_and_kept_across_scene_loads()
    {
        var m = Manager();
        Assert.Same(m, PoolManager.sharedInstance);
        Assert.Same(_rt.Scenes.PersistentScene, m.gameObject.Scene);
    }
}
