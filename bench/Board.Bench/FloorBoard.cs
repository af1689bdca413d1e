namespace Board.Bench;

/// <summary>
/// THE FLOOR, NOT A RULES REFERENCE. The least work one swipe plus collection can be on a board of plain
/// coins: towers as byte arrays, passes until nothing moves, towers nearest the target edge first, a matching
/// top run jumping onto the nearest tower ahead (once per tower a swipe), the others sliding up to the tower
/// ahead or the edge, then top runs of five or more collected until none is left, and the loss test. It
/// knows no elements, no chains of equal tops, no display positions and no events; the game's
/// <c>BoardTurn</c> is measured against it to see how far the real rules are from the floor.
/// </summary>
public sealed class FloorBoard
{
    private const int Capacity = 128;
    private const int Collectable = 5;
    private const int MaxPasses = 101;
    private const int MaxCascades = 11;

    private readonly int _side;
    private readonly byte[] _coins;
    private readonly int[] _heights;
    private readonly bool[] _jumped;

    public FloorBoard(int side)
    {
        _side = side;
        _coins = new byte[side * side * Capacity];
        _heights = new int[side * side];
        _jumped = new bool[side * side];
    }

    /// <summary>Sets the board: <paramref name="towers"/>[cell] lists colour indices (1…) from the bottom, cells row by row.</summary>
    public void Load(byte[][] towers)
    {
        for (int cell = 0; cell < towers.Length; cell++)
        {
            _heights[cell] = towers[cell].Length;
            towers[cell].CopyTo(_coins, cell * Capacity);
        }
    }

    /// <summary>Reads the whole board, as a board in play would have been read before its turn; returns 0.</summary>
    public int Warm()
    {
        int sum = 0;
        foreach (byte coin in _coins) sum += coin;
        foreach (int height in _heights) sum += height;
        foreach (bool jumped in _jumped) sum += jumped ? 1 : 0;
        return sum & 0;
    }

    /// <summary>Swipes (dx, dy) and collects; returns the coins collected, plus one when something moved and one more when no move is left.</summary>
    public int SwipeAndCollect(int dx, int dy)
    {
        Array.Clear(_jumped);
        bool movedAny = false;
        for (int pass = 0; pass < MaxPasses && Pass(dx, dy); pass++) movedAny = true;
        if (!movedAny) return 0;
        int collected = 0;
        for (int cascade = 0; cascade < MaxCascades; cascade++)
        {
            int batch = Collect();
            if (batch == 0) break;
            collected += batch;
        }
        return collected + (Playable() ? 1 : 2);
    }

    private bool Pass(int dx, int dy)
    {
        bool moved = false;
        // Rank 0 is the line of cells at the target edge; each line is walked nearest the edge first.
        for (int rank = 0; rank < _side; rank++)
            for (int lane = 0; lane < _side; lane++)
            {
                int x = dx > 0 ? _side - 1 - rank : dx < 0 ? rank : lane;
                int y = dy > 0 ? _side - 1 - rank : dy < 0 ? rank : lane;
                moved |= MoveTower(x, y, dx, dy);
            }
        return moved;
    }

    private bool MoveTower(int x, int y, int dx, int dy)
    {
        int from = y * _side + x;
        int height = _heights[from];
        if (height == 0) return false;
        int bx = x + dx, by = y + dy;
        while (Inside(bx, by) && _heights[by * _side + bx] == 0) { bx += dx; by += dy; }
        if (Inside(bx, by))
        {
            int blocker = by * _side + bx;
            byte top = _coins[from * Capacity + height - 1];
            if (!_jumped[from] && _coins[blocker * Capacity + _heights[blocker] - 1] == top)
            {
                _jumped[from] = true;
                int run = 1;
                while (run < height && _coins[from * Capacity + height - 1 - run] == top) run++;
                Transfer(from, height - run, run, blocker);
                return true;
            }
        }
        int tx = bx - dx, ty = by - dy;
        if (tx == x && ty == y) return false;
        int to = ty * _side + tx;
        Transfer(from, 0, height, to);
        return true;
    }

    private void Transfer(int from, int start, int count, int to)
    {
        int toHeight = _heights[to];
        if (toHeight + count > Capacity) count = Capacity - toHeight;
        Array.Copy(_coins, from * Capacity + start, _coins, to * Capacity + toHeight, count);
        _heights[to] = toHeight + count;
        _heights[from] -= count;
    }

    private int Collect()
    {
        int collected = 0;
        for (int cell = 0; cell < _heights.Length; cell++)
        {
            int height = _heights[cell];
            if (height < Collectable) continue;
            byte top = _coins[cell * Capacity + height - 1];
            int run = 1;
            while (run < height && _coins[cell * Capacity + height - 1 - run] == top) run++;
            if (run < Collectable) continue;
            _heights[cell] = height - run;
            collected += run;
        }
        return collected;
    }

    private bool Playable()
    {
        for (int y = 0; y < _side; y++)
            for (int x = 0; x < _side; x++)
            {
                int cell = y * _side + x;
                if (_heights[cell] == 0) return true;
                byte top = _coins[cell * Capacity + _heights[cell] - 1];
                if (x + 1 < _side && TopOf(cell + 1) == top) return true;
                if (y + 1 < _side && TopOf(cell + _side) == top) return true;
            }
        return false;
    }

    private int TopOf(int cell) => _heights[cell] == 0 ? -1 : _coins[cell * Capacity + _heights[cell] - 1];

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < _side && y < _side;
}
