using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Gameplay.Logic;

/// <summary>
/// What one turn did. The turn that returned it fills the same lists again next time, so read it before the
/// next swipe.
/// </summary>
public sealed class TurnResult
{
    internal readonly List<List<BoardItem>> Batches = new();
    internal readonly List<BoardItem> Rings = new();
    internal readonly List<string> TalliedIds = new();
    internal readonly List<Vector2Int> Dropped = new();

    /// <summary>False when the swipe moved nothing: then nothing else happened and no move was counted.</summary>
    public bool Moved { get; internal set; }
    /// <summary>Collections of the turn, the first batch first, then one per cascade.</summary>
    public int CollectionCount { get; internal set; }
    public IReadOnlyList<BoardItem> Collection(int index) =>
        (uint)index < (uint)CollectionCount ? Batches[index] : throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>Items reported to the locks and propellers and tallied (rings on top are tallied, not counted).</summary>
    public int CollectedCount { get; internal set; }
    /// <summary>Distinct cells whose top run was collected (what the combo praise counts); 0 without a collection.</summary>
    public int ComboCells { get; internal set; }
    /// <summary>Rings that reached the top of their tower and were collected.</summary>
    public IReadOnlyList<BoardItem> RingsOnTop => Rings;
    /// <summary>The tally entries this turn added, in order.</summary>
    public IReadOnlyList<string> Tallied => TalliedIds;
    /// <summary>Generator cells that got a new tower.</summary>
    public IReadOnlyList<Vector2Int> GeneratedTowers => Dropped;
    public bool Won { get; internal set; }
    public Global.LoseReason Loss { get; internal set; }

    internal void Reset()
    {
        Moved = Won = false;
        Loss = Global.LoseReason.None;
        CollectionCount = CollectedCount = ComboCells = 0;
        Rings.Clear();
        TalliedIds.Clear();
        Dropped.Clear();
    }

    /// <summary>The next collection's list, emptied, kept from earlier turns when there is one.</summary>
    internal List<BoardItem> NextBatch()
    {
        if (CollectionCount == Batches.Count) Batches.Add(new List<BoardItem>());
        var batch = Batches[CollectionCount++];
        batch.Clear();
        return batch;
    }
}
