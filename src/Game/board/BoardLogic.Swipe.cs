using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Logic;

/// <summary>
/// Swipe movement. A swipe runs passes until one moves nothing; a pass handles the towers nearest the target
/// edge first, pushes each one toward the tower ahead (or the edge) and lets matching top coins jump onto it.
/// </summary>
public partial class BoardLogic
{
    private const int MaxFurtherPasses = 100;
    private const int MaxItemsPerTransfer = 100;
    private const int MaxStepsBack = 100;
    /// <summary>An item jumps (rather than slides) onto a same-id item displayed farther away than this.</summary>
    private const float JumpDistance = 0.3f;

    // Buffers reused by every pass, so a swipe allocates nothing in the common case.
    private readonly List<Vector2Int> _jumpedCoords = new(32);
    // The same cells as a set, so that a large board asks "has it jumped?" in constant time.
    private readonly HashSet<Vector2Int> _jumpedSet = new();
    // Sort keys of the movers of a pass on a large board: processing key, then enumeration index.
    private long[] _moverOrder = Array.Empty<long>();
    private readonly List<Mover> _unsorted = new(32);
    private readonly List<Mover> _movers = new(32);
    private const long NoStamp = -1;
    private readonly List<Vector2Int> _towerKeys = new(32);
    // Tower lists emptied during a swipe, handed to the cells that fill up later in the same swipe.
    private readonly Stack<List<BoardItem>> _spareTowers = new(8);
    private bool _isSwiping;
    // What the last swipe's read of the tops added up to: kept so that the reads are not left out as unused.
    private int _readTops;
    // The key snapshot is taken again only when a tower has appeared or gone since the last one.
    private int _towerKeysVersion = -1;

    /// <summary>One whole swipe: passes until a pass moves nothing (at most 101 passes). hasMoved: some item changed cell.</summary>
    public void SwipeAllTowers(SwipeDirection direction, out bool hasMoved)
    {
        MarkDisplayedPositions();
        _jumpedCoords.Clear();
        _jumpedSet.Clear();
        hasMoved = false;
        _isSwiping = true;
        RefreshGrid();
        _readTops = _grid.ReadTops();
        _grid.ForgetIdle();
        _skipIdle = true;
        try
        {
            if (IsSettled(direction)) return;
            TryMoveAllTowers(direction, _jumpedCoords, out bool moved);
            if (!moved) return;
            hasMoved = true;
            for (int pass = 0; pass < MaxFurtherPasses && moved && !IsSettled(direction); pass++)
                TryMoveAllTowers(direction, _jumpedCoords, out moved);
        }
        finally
        {
            _skipIdle = false;
            _isSwiping = false;
            _spareTowers.Clear();
        }
    }

    /// <summary>
    /// True when the grid holds every tower and shows that a pass would move nothing (the swipe is then over
    /// without running it: a pass that moves nothing changes nothing and tells nothing).
    /// </summary>
    private bool IsSettled(SwipeDirection direction)
    {
        RefreshGrid();
        if (!_grid.CoversAll || direction == SwipeDirection.None) return false;
        var step = default(Vector2Int) - StepBack(direction);
        return _grid.IsSettled(step.X, step.Y);
    }

    /// <summary>
    /// Records where a headless board shows its items: at their current cells. A swipe does this before its
    /// first pass; a caller running passes one by one calls it once before them.
    /// </summary>
    public void MarkDisplayedPositions() => _displayedSwipe++;

    // Each item keeps the cell it left when it first moves in the swipe: a swipe thus touches only the items it
    // moves, not every item of the board, and an item that never moved is shown at its own cell.
    private int _displayedSwipe;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MoveItemTo(BoardItem item, Vector2Int end)
    {
        if (item.DisplayedSwipe != _displayedSwipe || !ReferenceEquals(item.DisplayedBoard, this))
        {
            item.DisplayedCoord = item.ElementData.Coord;
            item.DisplayedSwipe = _displayedSwipe;
            item.DisplayedBoard = this;
        }
        item.ElementData.Coord = end;
    }

    private Vector2Int DisplayedCoordOf(BoardItem item) =>
        item.DisplayedSwipe == _displayedSwipe && ReferenceEquals(item.DisplayedBoard, this) ? item.DisplayedCoord : item.ElementData.Coord;

    // Within one swipe, a mover that did nothing (no jump tried, no farther early blocker) does nothing again
    // while its line is as it was: its cell keeps the line's stamp and the blocker it ran toward.
    private bool _skipIdle;

    /// <summary>One pass of a swipe; <paramref name="jumpedCoords"/> is shared by all passes of the swipe.</summary>
    public void TryMoveAllTowers(SwipeDirection direction, List<Vector2Int> jumpedCoords, out bool hasMoved)
    {
        hasMoved = false;
        if (!MoversOfThisPass(direction)) return;
        bool skipIdle = _skipIdle && ReferenceEquals(jumpedCoords, _jumpedCoords);
        bool horizontal = direction is SwipeDirection.Left or SwipeDirection.Right;
        FindEarlyBlockers(direction, horizontal, skipIdle);
        int from = 0;
        if (_grid.CoversAll) from = MoveTowersOnGrid(direction, jumpedCoords, horizontal, skipIdle, ref hasMoved);
        if (from < _movers.Count) MoveTowers(from, direction, jumpedCoords, horizontal, skipIdle, ref hasMoved);
    }

    // Per mover of the pass: where it would run to before anything of this pass moves, and its line's stamp then.
    private Vector2Int[] _earlyBlockers = new Vector2Int[32];
    private long[] _earlyStamps = new long[32];

    /// <summary>
    /// Early blockers: where each mover would run to before anything of this pass moves. The blocker depends
    /// only on the mover's line ahead, so while that line is as it was the current blocker is the early one.
    /// </summary>
    private void FindEarlyBlockers(SwipeDirection direction, bool horizontal, bool skipIdle)
    {
        int count = _movers.Count;
        if (_earlyBlockers.Length < count)
        {
            _earlyBlockers = new Vector2Int[Math.Max(count, _earlyBlockers.Length * 2)];
            _earlyStamps = new long[_earlyBlockers.Length];
        }
        var movers = CollectionsMarshal.AsSpan(_movers);
        if (_grid.CoversAll)
        {
            // Every mover stands in the grid: its line's stamp and the walk ahead read the grid's arrays alone.
            var step = default(Vector2Int) - StepBack(direction);
            int width = _grid.Width;
            for (int i = 0; i < movers.Length; i++)
            {
                var cell = movers[i].Cell;
                int index = cell.Y * width + cell.X;
                long lineStamp = _grid.LineStamp(cell, horizontal);
                _earlyStamps[i] = lineStamp;
                _earlyBlockers[i] = skipIdle && _grid.IsIdle(index, lineStamp, out var seen)
                    ? seen
                    : BlockerOnGrid(cell, index, step, direction);
            }
            return;
        }
        for (int i = 0; i < movers.Length; i++)
        {
            var cell = movers[i].Cell;
            long lineStamp = LineStamp(cell, horizontal);
            // An idle mover's line is as it was: the blocker it saw then is the one ahead now.
            var seen = BoardConfig.INVALID_COORD;
            bool idle = skipIdle && lineStamp != NoStamp && _grid.IsIdle(_grid.IndexOf(cell), lineStamp, out seen);
            _earlyBlockers[i] = idle ? seen : FindCurrentBlocker(cell, direction);
            _earlyStamps[i] = lineStamp;
        }
    }

    /// <summary>
    /// The movers from the first on, while every tower stands in the grid: the same rules as <see cref="MoveTowers"/>,
    /// read from the grid's arrays by cell index. Returns the mover to go on from when a listener's change to the
    /// board put a tower outside the grid (the count of movers when all were handled).
    /// </summary>
    private int MoveTowersOnGrid(SwipeDirection direction, List<Vector2Int> jumpedCoords, bool horizontal, bool skipIdle, ref bool hasMoved)
    {
        // The set answers "has it jumped?" for a large board; on a small one the list is as quick and needs no buckets.
        bool ownJumped = ReferenceEquals(jumpedCoords, _jumpedCoords) && _boardSize.X * _boardSize.Y > SmallBoardTowers;
        var step = default(Vector2Int) - StepBack(direction);
        for (int i = 0; i < _movers.Count; i++)
        {
            // A listener may have changed the board in the last move: the grid is then built again first.
            RefreshGrid();
            if (!_grid.CoversAll) return i;
            var (coord, _, tower) = _movers[i];
            int width = _grid.Width;
            int cell = coord.Y * width + coord.X;
            long now = _grid.LineStamp(coord, horizontal);
            if (skipIdle && _grid.IsIdle(cell, now, out _)) continue;

            var early = _earlyBlockers[i];
            var end = _earlyStamps[i] == now ? early : BlockerOnGrid(coord, cell, step, direction);
            bool farther = early != BoardConfig.INVALID_COORD && Vector2Int.SqrDistance(early, coord) > Vector2Int.SqrDistance(end, coord);
            if (farther) end = early;

            bool moved = false, jumpTried = false;
            if (end == BoardConfig.INVALID_COORD)
            {
                var edge = EdgeCell(coord, direction);
                if (edge != coord) TryMoveItemsToEmptyTower(coord, edge, out moved);
            }
            else if (_grid.TopCode(end.Y * width + end.X) is var endTop && endTop != 0
                     && endTop == (ReferenceEquals(_grid.Tower(cell), tower) ? _grid.TopCode(cell) : _grid.TopCodeOf(tower))
                     && !(ownJumped ? _jumpedSet.Contains(coord) : Holds(jumpedCoords, coord)))
            {
                TryMoveItemsToExistingTower(coord, end, out moved);
                jumpedCoords.Add(coord);
                if (ownJumped) _jumpedSet.Add(coord);
                jumpTried = true;
            }
            else
            {
                // The empty cell nearest behind the blocker (or the blocker's cell, if it was vacated this pass).
                var target = end;
                int at = end.Y * width + end.X;
                if (_grid.Tower(at) != null)
                {
                    var back = StepBack(direction);
                    int backIndex = back.Y * width + back.X;
                    int steps = 0;
                    do
                    {
                        target += back;
                        at += backIndex;
                        steps++;
                    } while (target != coord && _grid.Tower(at) != null && steps < MaxStepsBack);
                }
                if (target != coord) TryMoveItemsToEmptyTower(coord, target, out moved);
            }
            hasMoved |= moved;
            if (!skipIdle) continue;
            RefreshGrid();
            if (!_grid.CoversAll) continue;
            if (!moved && !jumpTried && !farther) _grid.MarkIdle(cell, _grid.LineStamp(coord, horizontal), end);
            else _grid.ForgetIdle(cell);
        }
        return _movers.Count;
    }

    /// <summary>True when the list holds the cell (compared field by field, without the list's general search).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Holds(List<Vector2Int> cells, Vector2Int cell)
    {
        foreach (var c in CollectionsMarshal.AsSpan(cells))
            if (c.X == cell.X && c.Y == cell.Y) return true;
        return false;
    }

    /// <summary><see cref="FindCurrentBlocker"/> for a cell of the grid, walking its line by cell index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector2Int BlockerOnGrid(Vector2Int coord, int index, Vector2Int step, SwipeDirection direction)
    {
        int room = direction switch
        {
            SwipeDirection.Right => _grid.Width - 1 - coord.X,
            SwipeDirection.Left => coord.X,
            SwipeDirection.Up => coord.Y,
            _ => _grid.Height - 1 - coord.Y,
        };
        int stepIndex = step.Y * _grid.Width + step.X;
        ushort topCode = _grid.TopCode(index);
        int found = 0;
        for (int d = 1; d <= room; d++)
        {
            index += stepIndex;
            if (_grid.Tower(index) is null) continue;
            // The nearest tower blocks; so does the chain of towers behind it whose tops equal the mover's top
            // (gaps allowed), which ends at the first tower whose top differs.
            bool chained = topCode != 0 && _grid.TopCode(index) == topCode;
            if (found == 0 || chained) found = d;
            if (!chained) break;
        }
        return found == 0 ? BoardConfig.INVALID_COORD : new Vector2Int(coord.X + step.X * found, coord.Y + step.Y * found);
    }

    /// <summary>The movers from <paramref name="from"/> on, each seen through the map or the grid as its cell allows.</summary>
    private void MoveTowers(int from, SwipeDirection direction, List<Vector2Int> jumpedCoords, bool horizontal, bool skipIdle, ref bool hasMoved)
    {
        bool ownJumped = ReferenceEquals(jumpedCoords, _jumpedCoords) && _boardSize.X * _boardSize.Y > SmallBoardTowers;
        for (int i = from; i < _movers.Count; i++)
        {
            var (coord, _, tower) = _movers[i];
            var early = _earlyBlockers[i];
            long stamp = _earlyStamps[i];
            long now = LineStamp(coord, horizontal);
            int cell = now != NoStamp ? _grid.IndexOf(coord) : -1;
            if (skipIdle && cell >= 0 && _grid.IsIdle(cell, now, out _)) continue;

            var end = stamp != NoStamp && stamp == now ? early : FindCurrentBlocker(coord, direction);
            bool farther = early != BoardConfig.INVALID_COORD && Vector2Int.SqrDistance(early, coord) > Vector2Int.SqrDistance(end, coord);
            if (farther) end = early;

            bool moved, jumpTried = false;
            if (end == BoardConfig.INVALID_COORD)
                TryMoveTowerToEdge(coord, direction, out moved);
            else if (TopCodeAt(end) is var endTop && endTop != 0 && endTop == TopCodeOf(coord, tower)
                     && !(ownJumped ? _jumpedSet.Contains(coord) : jumpedCoords.Contains(coord)))
            {
                TryMoveItemsToExistingTower(coord, end, out moved);
                jumpedCoords.Add(coord);
                if (ownJumped) _jumpedSet.Add(coord);
                jumpTried = true;
            }
            else
                TryMoveTowerTowardBlocker(coord, end, direction, out moved);
            hasMoved |= moved;
            if (!skipIdle || cell < 0) continue;
            if (!moved && !jumpTried && !farther) _grid.MarkIdle(cell, LineStamp(coord, horizontal), end);
            else _grid.ForgetIdle(cell);
        }
    }

    /// <summary>The towers allowed to move (no lock anywhere in them), in processing order; null for <see cref="SwipeDirection.None"/>.</summary>
    public SlotMap<Vector2Int, List<BoardItem>>? GetTowersToMove(SlotMap<Vector2Int, List<BoardItem>> towers, SwipeDirection direction)
    {
        var found = new List<Mover>();
        if (!FillTowersToMove(towers, direction, found)) return null;
        var movers = new SlotMap<Vector2Int, List<BoardItem>>(found.Count);
        foreach (var mover in found) movers.Add(mover.Cell, mover.Tower);
        return movers;
    }

    /// <summary>A tower that may move in this pass, with its processing key (nearest the target edge lowest).</summary>
    // A struct, so that filling the list stores no reference that the runtime would check against the list's type
    // (which reads every tower object of the board).
    private readonly record struct Mover(Vector2Int Cell, int Key, List<BoardItem> Tower);

    // The movers and their order stay as they are while no tower appears or goes and no freezing item comes or
    // goes: the passes of a swipe that only jump reuse the first one's list.
    private int _moversVersion = -1;
    private int _moversFreezeChanges = -1;
    private SwipeDirection _moversDirection;

    private bool MoversOfThisPass(SwipeDirection direction)
    {
        RefreshGrid();
        if (direction != SwipeDirection.None && _grid.CoversAll && direction == _moversDirection
            && _moversVersion == Towers.Version && _moversFreezeChanges == _grid.FreezeChanges) return true;
        bool any = _grid.CoversAll && direction != SwipeDirection.None
            ? FillMoversOnGrid(direction)
            : FillTowersToMove(Towers, direction, _movers);
        _moversDirection = direction;
        _moversVersion = Towers.Version;
        _moversFreezeChanges = _grid.FreezeChanges;
        return any;
    }

    private bool FillTowersToMove(SlotMap<Vector2Int, List<BoardItem>> towers, SwipeDirection direction, List<Mover> movers)
    {
        movers.Clear();
        if (direction == SwipeDirection.None) return false;
        if (towers.Count > SmallBoardTowers) return FillTowersToMoveSorted(towers, direction, movers);
        foreach (var (coord, tower) in towers)
        {
            if (IsFrozen(towers, coord, tower)) continue;
            // Stable insertion by processing key: towers nearest the target edge first.
            int key = ProcessingKey(coord, direction);
            int at = movers.Count;
            while (at > 0 && movers[at - 1].Key > key) at--;
            movers.Insert(at, new Mover(coord, key, tower));
        }
        return true;
    }

    // Per processing key on the grid: where its movers start in the pass's list.
    private int[] _keyStarts = [];

    /// <summary>
    /// <see cref="FillTowersToMove"/> for the board's own towers when all stand in the grid (which then holds each
    /// key's list): the keys lie within the board's width or height, so a counting sort over the map's order gives
    /// the same stable order without shifting the list.
    /// </summary>
    private bool FillMoversOnGrid(SwipeDirection direction)
    {
        int width = _grid.Width;
        int lowest = direction switch
        {
            SwipeDirection.Right => 1 - width,
            SwipeDirection.Down => 1 - _grid.Height,
            _ => 0,
        };
        int keys = direction is SwipeDirection.Right or SwipeDirection.Left ? width : _grid.Height;
        if (_keyStarts.Length < keys + 1) _keyStarts = new int[keys + 1];
        Array.Clear(_keyStarts, 0, keys + 1);
        int count = 0;
        foreach (var coord in Towers.KeysInOrder)
        {
            int cell = coord.Y * width + coord.X;
            if (_grid.IsFrozen(cell)) continue;
            _keyStarts[ProcessingKey(coord, direction) - lowest + 1]++;
            count++;
        }
        for (int k = 1; k <= keys; k++) _keyStarts[k] += _keyStarts[k - 1];
        _movers.Clear();
        CollectionsMarshal.SetCount(_movers, count);
        var movers = CollectionsMarshal.AsSpan(_movers);
        foreach (var coord in Towers.KeysInOrder)
        {
            int cell = coord.Y * width + coord.X;
            if (_grid.IsFrozen(cell)) continue;
            int key = ProcessingKey(coord, direction);
            movers[_keyStarts[key - lowest]++] = new Mover(coord, key, _grid.Tower(cell)!);
        }
        return true;
    }

    /// <summary>Up to this many towers the insertion above is quickest; beyond, its cost would grow with the square.</summary>
    private const int SmallBoardTowers = 64;

    /// <summary>The same order for a large board: a sort on (processing key, enumeration index), which keeps ties
    /// in enumeration order as the insertion does.</summary>
    private bool FillTowersToMoveSorted(SlotMap<Vector2Int, List<BoardItem>> towers, SwipeDirection direction, List<Mover> movers)
    {
        _unsorted.Clear();
        foreach (var (coord, tower) in towers)
        {
            if (IsFrozen(towers, coord, tower)) continue;
            _unsorted.Add(new Mover(coord, ProcessingKey(coord, direction), tower));
        }
        int n = _unsorted.Count;
        if (_moverOrder.Length < n) _moverOrder = new long[Math.Max(n, _moverOrder.Length * 2)];
        for (int i = 0; i < n; i++) _moverOrder[i] = ((long)_unsorted[i].Key << 32) | (uint)i;
        Array.Sort(_moverOrder, 0, n);
        for (int i = 0; i < n; i++) movers.Add(_unsorted[(int)(_moverOrder[i] & 0xFFFFFFFF)]);
        return true;
    }

    /// <summary>True when an item of the tower freezes it (a lock anywhere in it): counted in the grid for the board's own towers.</summary>
    private bool IsFrozen(SlotMap<Vector2Int, List<BoardItem>> towers, Vector2Int coord, List<BoardItem> tower)
    {
        if (ReferenceEquals(towers, Towers))
        {
            RefreshGrid();
            int cell = _grid.IndexOrNone(coord);
            if (cell >= 0 && ReferenceEquals(_grid.Tower(cell), tower)) return _grid.IsFrozen(cell);
        }
        return IsFrozen(tower);
    }

    private static bool IsFrozen(List<BoardItem> tower)
    {
        foreach (var item in tower)
            if (ElementID.FREEZE_COORD.Contains(item.ElementData.Id)) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ProcessingKey(Vector2Int c, SwipeDirection direction) => direction switch
    {
        SwipeDirection.Right => -c.X,
        SwipeDirection.Left => c.X,
        SwipeDirection.Up => c.Y,
        SwipeDirection.Down => -c.Y,
        _ => 0,
    };

    /// <summary>How far <paramref name="cell"/> lies ahead of <paramref name="from"/> in its line; 0 or less when it is not ahead.</summary>
    private static int DistanceAhead(Vector2Int from, Vector2Int cell, SwipeDirection direction) => direction switch
    {
        SwipeDirection.Right when cell.Y == from.Y => cell.X - from.X,
        SwipeDirection.Left when cell.Y == from.Y => from.X - cell.X,
        SwipeDirection.Up when cell.X == from.X => from.Y - cell.Y,
        SwipeDirection.Down when cell.X == from.X => cell.Y - from.Y,
        _ => 0,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2Int StepBack(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Right => new Vector2Int(-1, 0),
        SwipeDirection.Left => new Vector2Int(1, 0),
        SwipeDirection.Up => new Vector2Int(0, 1),
        SwipeDirection.Down => new Vector2Int(0, -1),
        _ => default,
    };

    private Vector2Int EdgeCell(Vector2Int c, SwipeDirection direction) => direction switch
    {
        SwipeDirection.Right => new Vector2Int(_boardSize.X - 1, c.Y),
        SwipeDirection.Left => new Vector2Int(0, c.Y),
        SwipeDirection.Up => new Vector2Int(c.X, 0),
        SwipeDirection.Down => new Vector2Int(c.X, _boardSize.Y - 1),
        _ => c,
    };

    /// <summary>
    /// <see cref="GetBlockerCoord"/> over the current keys of <see cref="Towers"/>: walks the line ahead of
    /// <paramref name="coord"/> cell by cell, nearest first, which lists exactly the towers ahead in that order.
    /// </summary>
    internal Vector2Int FindCurrentBlocker(Vector2Int coord, SwipeDirection direction)
    {
        RefreshGrid();
        if (!_grid.CoversAll || !_grid.IsInside(coord))
        {
            CopyTowerKeys();
            return FindBlocker(coord, CollectionsMarshal.AsSpan(_towerKeys), direction);
        }
        var step = default(Vector2Int) - StepBack(direction);
        int stepIndex = step.Y * _grid.Width + step.X;
        int index = _grid.IndexOf(coord);
        ushort topCode = _grid.TopCode(index);
        var blocker = BoardConfig.INVALID_COORD;
        bool nearest = true;
        for (var cell = coord + step; _grid.IsInside(cell); cell += step)
        {
            index += stepIndex;
            if (_grid.Tower(index) is null) continue;
            if (nearest)
            {
                blocker = cell;
                nearest = false;
                if (topCode == 0) return blocker;
            }
            // The chain of equal tops ends at the first tower whose top differs.
            if (_grid.TopCode(index) != topCode) return blocker;
            blocker = cell;
        }
        return blocker;
    }

    /// <summary>The grid's stamp of the cell's line, or <see cref="NoStamp"/> where the blocker search reads the map.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long LineStamp(Vector2Int coord, bool horizontal)
    {
        RefreshGrid();
        return _grid.CoversAll && _grid.IsInside(coord) ? _grid.LineStamp(coord, horizontal) : NoStamp;
    }

    /// <summary>The code of the top item of a cell's tower; 0 when the cell has none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ushort TopCodeAt(Vector2Int coord)
    {
        RefreshGrid();
        int cell = _grid.IndexOrNone(coord);
        if (cell >= 0) return _grid.TopCode(cell);
        return !_grid.CoversAll && Towers.TryGetValue(coord, out var tower) ? _grid.TopCodeOf(tower) : (ushort)0;
    }

    /// <summary>The code of the top item of <paramref name="tower"/>, the list found at <paramref name="coord"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ushort TopCodeOf(Vector2Int coord, List<BoardItem> tower)
    {
        RefreshGrid();
        int cell = _grid.IndexOrNone(coord);
        return cell >= 0 && ReferenceEquals(_grid.Tower(cell), tower) ? _grid.TopCode(cell) : _grid.TopCodeOf(tower);
    }

    /// <summary>The code of the item at height k of the tower found at <paramref name="coord"/> (by <see cref="TryGetTower"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ushort CodeAt(Vector2Int coord, List<BoardItem> tower, int k)
    {
        int cell = _grid.IndexOrNone(coord);
        return cell >= 0 ? _grid.CodeAt(cell, k) : _grid.CodeOf(tower[k].ElementData);
    }

    private void CopyTowerKeys()
    {
        if (_towerKeysVersion == Towers.Version) return;
        _towerKeysVersion = Towers.Version;
        _towerKeys.Clear();
        Towers.CopyKeysTo(_towerKeys);
    }

    /// <summary>
    /// The cell the tower at <paramref name="coord"/> runs toward: the nearest tower ahead, or the farthest member
    /// of the chain of towers ahead whose tops have its top id (gaps allowed); INVALID_COORD when nothing is ahead.
    /// </summary>
    public Vector2Int GetBlockerCoord(Vector2Int coord, IEnumerable<Vector2Int> allCoords, SwipeDirection direction) =>
        FindBlocker(coord, allCoords.ToArray(), direction);

    private Vector2Int FindBlocker(Vector2Int coord, ReadOnlySpan<Vector2Int> allCoords, SwipeDirection direction)
    {
        // Candidates ahead, nearest first (stable insertion sort of a handful of cells).
        Span<Vector2Int> candidates = allCoords.Length <= 128 ? stackalloc Vector2Int[allCoords.Length] : new Vector2Int[allCoords.Length];
        Span<int> distances = allCoords.Length <= 128 ? stackalloc int[allCoords.Length] : new int[allCoords.Length];
        int count = 0;
        foreach (var cell in allCoords)
        {
            if (cell == coord) continue;
            int d = DistanceAhead(coord, cell, direction);
            if (d <= 0) continue;
            int at = count++;
            while (at > 0 && distances[at - 1] > d)
            {
                distances[at] = distances[at - 1];
                candidates[at] = candidates[at - 1];
                at--;
            }
            distances[at] = d;
            candidates[at] = cell;
        }
        if (count == 0) return BoardConfig.INVALID_COORD;

        var blocker = candidates[0];
        var top = GetTopItem(coord);
        if (top is null) return blocker;
        for (int i = 0; i < count; i++)
        {
            var candidateTop = GetTopItem(candidates[i]);
            if (candidateTop is null || candidateTop.ElementData.Id != top.ElementData.Id) break;
            blocker = candidates[i];
        }
        return blocker;
    }

    /// <summary>Nothing ahead: the tower moves to the edge of its line.</summary>
    public void TryMoveTowerToEdge(Vector2Int coord, SwipeDirection direction, out bool hasMoved)
    {
        hasMoved = false;
        var target = EdgeCell(coord, direction);
        if (target == coord) return;
        TryMoveItemsToEmptyTower(coord, target, out hasMoved);
    }

    /// <summary>The tower moves into the empty cell nearest behind the blocker (or into the blocker's cell, if it was vacated this pass).</summary>
    public void TryMoveTowerTowardBlocker(Vector2Int coord, Vector2Int blockerCoord, SwipeDirection direction, out bool hasMoved)
    {
        hasMoved = false;
        var target = blockerCoord;
        if (TryGetTower(blockerCoord, out _))
        {
            var back = StepBack(direction);
            int steps = 0;
            do
            {
                target += back;
                steps++;
            } while (target != coord && TryGetTower(target, out _) && steps < MaxStepsBack);
        }
        if (target == coord) return;
        TryMoveItemsToEmptyTower(coord, target, out hasMoved);
    }

    /// <summary>
    /// Moves the movable items of a tower, lowest first, keeping their order. An item landing on a same-id item
    /// displayed elsewhere jumps; otherwise it slides. Immovable items stay.
    /// </summary>
    internal void TryMoveItemsToEmptyTower(Vector2Int start, Vector2Int end, out bool hasMoved)
    {
        hasMoved = false;
        if (start == end) return;
        int jumpOrder = 0;
        for (int n = 0; n < MaxItemsPerTransfer && TryGetTower(start, out var tower); n++)
        {
            int k = FirstMovableAt(start, tower);
            if (k < 0) break;
            var item = tower[k];

            // Only an item landing on its own id can jump; the displayed distance decides then.
            ushort endTop = TopCodeAt(end);
            bool jumps = endTop != 0 && CodeAt(start, tower, k) == endTop
                && DisplayedDistance(item, GetTopItem(end)!) > JumpDistance;

            RemoveItemFromTowers(item);
            MoveItemTo(item, end);
            AddItemIntoTowers(item);
            hasMoved = true;
            if (jumps) onItemJump?.Invoke(item, jumpOrder++);
            else onItemSlide?.Invoke(item);
        }
    }

    /// <summary>
    /// Moves the matching top coins of a tower onto another tower, top first. Only the tower's own top item
    /// moves, and only while it is the highest movable item: an immovable element above the matching coin
    /// (a propeller, an ad slot) ends the transfer instead of being carried along.
    /// </summary>
    internal void TryMoveItemsToExistingTower(Vector2Int start, Vector2Int end, out bool hasMoved)
    {
        hasMoved = false;
        if (start == end) return;
        int order = -1;
        for (int n = 0; n < MaxItemsPerTransfer && TryGetTower(start, out var tower); n++)
        {
            int k = LastMovableAt(start, tower);
            if (k < 0) break;
            ushort code = CodeAt(start, tower, k);
            ushort endTop = TopCodeAt(end);
            if (endTop == 0 || code != endTop || ElementCodes.IsUnstackable(code)) break;
            if (k != tower.Count - 1) break;
            var item = tower[k];

            RemoveItemFromTowers(item);
            MoveItemTo(item, end);
            AddItemIntoTowers(item);
            hasMoved = true;
            onItemJump?.Invoke(item, ++order);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FirstMovableAt(Vector2Int coord, List<BoardItem> tower)
    {
        int cell = _grid.IndexOrNone(coord);
        return cell >= 0 ? _grid.FirstMovable(cell) : IndexOfItemOrNone(tower, GetFirstMovableItemInList(tower));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int LastMovableAt(Vector2Int coord, List<BoardItem> tower)
    {
        int cell = _grid.IndexOrNone(coord);
        return cell >= 0 ? _grid.LastMovable(cell) : IndexOfItemOrNone(tower, GetLastMovableItemInList(tower));
    }

    private static int IndexOfItemOrNone(List<BoardItem> tower, BoardItem? item) => item is null ? -1 : IndexOfItem(tower, item);

    /// <summary>The lowest item that may move, or null.</summary>
    public static BoardItem? GetFirstMovableItemInList(List<BoardItem> items)
    {
        foreach (var item in items)
            if (!ElementID.IMMOVABLE.Contains(item.ElementData.Id)) return item;
        return null;
    }

    /// <summary>The highest item that may move, or null.</summary>
    public static BoardItem? GetLastMovableItemInList(List<BoardItem> items)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (!ElementID.IMMOVABLE.Contains(items[i].ElementData.Id)) return items[i];
        return null;
    }

    private float DisplayedDistance(BoardItem a, BoardItem b) =>
        Vector2.Distance(DisplayedPlanePositionOf(a), DisplayedPlanePositionOf(b));

    private Vector2 DisplayedPlanePositionOf(BoardItem item)
    {
        if (DisplayedPlanePosition?.Invoke(item) is { } shown) return shown;
        var position = BoardItem.GetPosition(DisplayedCoordOf(item), 0, _boardSize);
        return new Vector2(position.X, position.Z);
    }
}
