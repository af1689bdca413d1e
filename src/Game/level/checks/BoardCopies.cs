using Gameplay.Logic;

namespace Dromlet.Level;

/// <summary>
/// Headless copies of a board to try swipes on, made again from the same few boards and items: a bot weighs up to
/// twenty swipes a turn, and building a fresh board and fresh items for each was most of its time. A copy is the
/// board <see cref="ExpertSwipeChooser.Copy"/> makes (the same towers in the same order); give it back with
/// <see cref="Release"/> once it is no longer looked at. One instance serves one thread.
/// </summary>
public sealed class BoardCopies
{
    private readonly Stack<BoardLogic> _free = new();
    // every board this instance made, with the items it has made for it so far
    private readonly Dictionary<BoardLogic, List<BoardItem>> _items = new(ReferenceEqualityComparer.Instance);
    // tower lists of copies made again, for the towers of the next copies
    private readonly Stack<List<BoardItem>> _towers = new();

    /// <summary>Where the tried swipes are played as the game's turns on the copies (made once, like the copies).</summary>
    public LookAheadBoard Turns { get; } = new();

    public BoardLogic Copy(BoardLogic source)
    {
        if (!_free.TryPop(out var board))
        {
            board = new BoardLogic();
            _items.Add(board, new List<BoardItem>());
        }
        var items = _items[board];
        foreach (var (_, tower) in board.Towers)
        {
            tower.Clear();
            _towers.Push(tower);
        }
        board.Clear();
        board.Place(source.BoardSize);
        int used = 0;
        foreach (var (cell, tower) in source.Towers)
        {
            var copy = _towers.Count > 0 ? _towers.Pop() : new List<BoardItem>(16);
            foreach (var item in tower)
            {
                BoardItem clone;
                if (used < items.Count) (clone = items[used]).Reuse(item.ElementData.Id, cell, item.ElementData.Hp);
                else items.Add(clone = new BoardItem(new ElementData(item.ElementData.Id, cell, 0, item.ElementData.Hp)));
                used++;
                clone.ElementData.Altitude = copy.Count;
                copy.Add(clone);
                board.BoardItems.Add(clone);
            }
            board.AddOrReplaceTower(cell, copy);
        }
        return board;
    }

    /// <summary>Takes back a copy this instance made; its board and items serve a later copy.</summary>
    public void Release(BoardLogic copy)
    {
        if (!_items.ContainsKey(copy)) throw new ArgumentException("the board was not copied here", nameof(copy));
        _free.Push(copy);
    }
}
