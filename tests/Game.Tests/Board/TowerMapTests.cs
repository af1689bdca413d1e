/*
 * Pins down the key order of SlotMap, which the board relies on when it walks its towers. A
 * removed key leaves a free slot, new keys fill free slots in last-freed-first order, and only
 * then is the end extended. The tests also cover replacement, copying, clearing and the version
 * number that signals a change.
 */
using Gameplay.Logic;

namespace Game.Tests.Board;

/// <summary>The ordered map behind the towers: last freed slot reused first.</summary>
public class TowerMapTests
{
    [Fact]
    public void A_new_key_takes_the_most_recently_freed_slot()
    {
        var map = new SlotMap<string, int>();
        map.Add("a", 1);
        map.Add("b", 2);
        map.Add("c", 3);
        map.Remove("b");
        map.Add("d", 4);
        // "d" sits between "a" and "c" because it took the slot of "b", not the end.
        Assert.Equal(["a", "d", "c"], map.Keys);

        map.Remove("a");
        map.Remove("c");
        map.Add("e", 5); // takes c's slot, freed last
        Assert.Equal(["d", "e"], map.Keys);
        map.Add("f", 6); // then a's slot
        map.Add("g", 7); // no free slot left: the end
        Assert.Equal(["f", "d", "e", "g"], map.Keys);
    }

    [Fact]
    public void Replacing_keeps_the_place_clearing_forgets_every_slot_and_a_copy_keeps_the_order()
    {
        var map = new SlotMap<string, int>(capacity: 1);
        foreach (var key in new[] { "a", "b", "c", "d", "e", "f" }) map.Add(key, 0); // grows past its capacity
        map.Remove("b");
        // Setting an existing key through the indexer replaces its value in place, whereas Add
        // throws on a duplicate.
        map["d"] = 9;
        Assert.Equal(9, map["d"]);
        Assert.Equal(["a", "c", "d", "e", "f"], map.Keys);

        var copy = new SlotMap<string, int>(map);
        Assert.Equal(map.Keys, copy.Keys);
        // The source still has the slot of "b" free, but the copy holds only the live entries, so
        // "x" goes last.
        copy.Add("x", 0); // the copy has no free slot
        Assert.Equal("x", copy.Keys[^1]);

        map.Clear();
        map.Add("z", 0);
        map.Add("y", 0);
        Assert.Equal(["z", "y"], map.Keys);
        Assert.False(map.ContainsKey("a"));
        Assert.Throws<ArgumentException>(() => map.Add("z", 1));
    }

    [Fact]
    public void The_version_changes_with_every_change_of_keys_or_values_and_only_then()
    {
        var map = new SlotMap<string, int>();
        var versions = new List<int> { map.Version };
        void Note() => versions.Add(map.Version);
        map.Add("a", 1); Note();
        map["a"] = 2; Note();
        map["b"] = 3; Note();
        map.Remove("a"); Note();
        map.Clear(); Note();
        // The starting version and the five noted after changes must be six different numbers.
        Assert.Equal(versions.Count, versions.Distinct().Count());

        int before = map.Version;
        // Removing an absent key changes nothing, so it must leave the version alone, just like
        // the reads below.
        map.Remove("missing");
        _ = map.ContainsKey("b");
        _ = map.TryGetValue("b", out _);
        map.CopyKeysTo(new List<string>());
        Assert.Equal(before, map.Version);
    }
}
