using System.Diagnostics;
using System.Text;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;
using Board.Bench;
using static Dromlet.Miscellaneous.Global;

// One turn of the game's rules (swipe, collection with its cascades, rings on top, the loss test) on a crowded 5 × 5 board:
// every cell a tower of 3–8 coins drawn from 4 colours. Each sample plays one fresh board; boards are
// built before the clock starts. Prints the median and tail of the time per swipe and the bytes
// allocated per swipe on this thread.
// Each board is also played by FloorBoard (plain arrays, the least the same work can cost: a floor, not the
// rules) and the ratio printed.
// --size N plays N × N boards instead (a 200 × 200 board shows that a swipe's cost grows with its items).
//   dotnet run -c Release --project bench/Board.Bench [-- --rounds N --boards N --seed N --size N]

int rounds = 20, boardsPerRound = 1000, seed = 7, side = 5;
bool warm = false;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--rounds": rounds = int.Parse(args[i + 1]); break;
        case "--boards": boardsPerRound = int.Parse(args[i + 1]); break;
        case "--seed": seed = int.Parse(args[i + 1]); break;
        case "--size": side = int.Parse(args[i + 1]); break;
        case "--warm": warm = args[i + 1] == "on"; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

string[] colors = [ElementID.RED, ElementID.BLUE, ElementID.GREEN, ElementID.YELLOW];
SwipeDirection[] directions = [SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down];
(int dx, int dy)[] steps = [(1, 0), (-1, 0), (0, -1), (0, 1)];
// The timed boards come from their own random source: the warm-up runs for a while, and its boards must not
// change which boards are timed (every run, and every build, plays the same ones).
var random = new Random(seed);
var warmUpRandom = new Random(seed + 1);

// A crowded board as colour indices (1…4) per cell, row by row, from the bottom of each tower.
byte[][] CrowdedTowers(Random random)
{
    var towers = new byte[side * side][];
    for (int cell = 0; cell < towers.Length; cell++)
    {
        towers[cell] = new byte[random.Next(3, 9)];
        for (int k = 0; k < towers[cell].Length; k++) towers[cell][k] = (byte)(1 + random.Next(colors.Length));
    }
    return towers;
}

string Notation(byte[][] towers)
{
    var sb = new StringBuilder();
    for (int y = 0; y < side; y++)
    {
        if (y > 0) sb.Append(" / ");
        for (int x = 0; x < side; x++)
        {
            if (x > 0) sb.Append(' ');
            sb.Append('[');
            var tower = towers[y * side + x];
            for (int k = 0; k < tower.Length; k++)
            {
                if (k > 0) sb.Append(',');
                sb.Append(colors[tower[k] - 1]);
            }
            sb.Append(']');
        }
    }
    return sb.ToString();
}

var turnBoard = new ModelTurnBoard(new BoardLogic());
var turn = new BoardTurn(turnBoard);
long SwipeAndCollect(BoardLogic board, SwipeDirection direction)
{
    turnBoard.BoardLogic = board;
    var result = turn.Play(direction);
    long items = 0;
    for (int i = 0; i < result.CollectionCount; i++) items += result.Collection(i).Count;
    return result.Moved ? items + 1 : items;
}

// --warm on: both sides read what their board holds just before the clock, as a board in play has been read
// by the frames before its turn; the default plays both cold.
long WarmGame(BoardLogic board)
{
    long sum = board.CountEmptyCoords();
    foreach (var (coord, tower) in board.Towers)
        foreach (var item in tower)
            sum += item.ElementData.Id.Length + item.ElementData.Altitude + coord.X + (item.View is null ? 0 : 1);
    return sum & 0;
}

// Warm-up: let the JIT settle on the hot paths. Tiered compilation promotes a method only after it has been called
// often and a quiet spell has passed, so the warm-up runs for a while and then waits: measured without it, many of
// the game's small methods were still running their first, unoptimised code during the timed swipes.
var warmUp = Stopwatch.StartNew();
for (int i = 0; i < Math.Max(3, 3000 / (side * side / 25)) || (side <= 16 && warmUp.ElapsedMilliseconds < 1500); i++)
{
    if (i % 1000 == 999) Thread.Sleep(200);
    var towers = CrowdedTowers(warmUpRandom);
    SwipeAndCollect(BoardNotation.Parse(Notation(towers)), directions[i % 4]);
    var floor = new FloorBoard(side);
    floor.Load(towers);
    floor.SwipeAndCollect(steps[i % 4].dx, steps[i % 4].dy);
}

Thread.Sleep(500);

// Each board is played by the game's turn and then by the floor, one after the other, so that both see the same load;
// each has its own copy built before the clock starts, as a fresh board would be.
var ticks = new List<long>(rounds * boardsPerRound);
var floorTicks = new List<long>(rounds * boardsPerRound);
long totalBytes = 0, maxBytes = 0, sink = 0, floorSink = 0;
var boards = new BoardLogic[boardsPerRound];
var floorBoards = new FloorBoard[boardsPerRound];
for (int r = 0; r < rounds; r++)
{
    // The floor's boards are built after all the game's boards, so that neither lies next to the other in memory
    // (reading one board would otherwise fetch the other's first lines ahead of its own turn).
    var layouts = new byte[boardsPerRound][][];
    for (int b = 0; b < boardsPerRound; b++)
    {
        layouts[b] = CrowdedTowers(random);
        boards[b] = BoardNotation.Parse(Notation(layouts[b]));
    }
    for (int b = 0; b < boardsPerRound; b++)
    {
        floorBoards[b] = new FloorBoard(side);
        floorBoards[b].Load(layouts[b]);
    }
    GC.Collect();
    GC.WaitForPendingFinalizers();
    for (int b = 0; b < boardsPerRound; b++)
    {
        int d = (r + b) % 4;
        if (warm)
        {
            sink += WarmGame(boards[b]);
            floorSink += floorBoards[b].Warm();
        }
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        sink += SwipeAndCollect(boards[b], directions[d]);
        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        ticks.Add(elapsed);
        totalBytes += bytes;
        maxBytes = Math.Max(maxBytes, bytes);

        start = Stopwatch.GetTimestamp();
        floorSink += floorBoards[b].SwipeAndCollect(steps[d].dx, steps[d].dy);
        floorTicks.Add(Stopwatch.GetTimestamp() - start);
    }
}

ticks.Sort();
floorTicks.Sort();
double Micro(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
double Percentile(List<long> sorted, double p) => Micro(sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))]);
Console.WriteLine($"board swipe + collection, crowded {side} x {side} (3-8 coins of 4 colours), {ticks.Count} swipes (checksum {sink})");
Console.WriteLine($"  median {Percentile(ticks, 0.5):F2} us   p90 {Percentile(ticks, 0.9):F2} us   p99 {Percentile(ticks, 0.99):F2} us   mean {ticks.Average(Micro):F2} us");
Console.WriteLine($"  allocated: mean {totalBytes / (double)ticks.Count:F0} B per swipe, max {maxBytes} B");
Console.WriteLine($"floor (plain arrays, not the rules) on the same boards (checksum {floorSink})");
Console.WriteLine($"  median {Percentile(floorTicks, 0.5):F2} us   p90 {Percentile(floorTicks, 0.9):F2} us   p99 {Percentile(floorTicks, 0.99):F2} us   mean {floorTicks.Average(Micro):F2} us");
Console.WriteLine($"ratio to the floor: median {Percentile(ticks, 0.5) / Percentile(floorTicks, 0.5):F2}x   p99 {Percentile(ticks, 0.99) / Percentile(floorTicks, 0.99):F2}x");
return 0;
