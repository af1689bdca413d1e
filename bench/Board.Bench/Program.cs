using System.Diagnostics;
using System.Text;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

// One turn of the game's rules (swipe, collection with its cascades, rings on top, the loss test) on a crowded 5 × 5 board:
// every cell a tower of 3–8 coins drawn from 4 colours. Each sample plays one fresh board; boards are
// built before the clock starts. Prints the median and tail of the time per swipe and the bytes
// allocated per swipe on this thread.
// --size N plays N × N boards instead (a 200 × 200 board shows that a swipe's cost grows with its items).
//   dotnet run -c Release --project bench/Board.Bench [-- --rounds N --boards N --seed N --size N]

int rounds = 20, boardsPerRound = 1000, seed = 7, side = 5;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--rounds": rounds = int.Parse(args[i + 1]); break;
        case "--boards": boardsPerRound = int.Parse(args[i + 1]); break;
        case "--seed": seed = int.Parse(args[i + 1]); break;
        case "--size": side = int.Parse(args[i + 1]); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

string[] colors = [ElementID.RED, ElementID.BLUE, ElementID.GREEN, ElementID.YELLOW];
SwipeDirection[] directions = [SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Up, SwipeDirection.Down];
var random = new Random(seed);

string CrowdedBoard()
{
    var sb = new StringBuilder();
    for (int y = 0; y < side; y++)
    {
        if (y > 0) sb.Append(" / ");
        for (int x = 0; x < side; x++)
        {
            if (x > 0) sb.Append(' ');
            sb.Append('[');
            int height = random.Next(3, 9);
            for (int k = 0; k < height; k++)
            {
                if (k > 0) sb.Append(',');
                sb.Append(colors[random.Next(colors.Length)]);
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

// Warm-up: let the JIT settle on the hot paths.
for (int i = 0; i < Math.Max(3, 3000 / (side * side / 25)); i++) SwipeAndCollect(BoardNotation.Parse(CrowdedBoard()), directions[i % 4]);

var ticks = new List<long>(rounds * boardsPerRound);
long totalBytes = 0, maxBytes = 0, sink = 0;
var boards = new BoardLogic[boardsPerRound];
for (int r = 0; r < rounds; r++)
{
    for (int b = 0; b < boardsPerRound; b++) boards[b] = BoardNotation.Parse(CrowdedBoard());
    GC.Collect();
    GC.WaitForPendingFinalizers();
    for (int b = 0; b < boardsPerRound; b++)
    {
        var direction = directions[(r + b) % 4];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        sink += SwipeAndCollect(boards[b], direction);
        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        ticks.Add(elapsed);
        totalBytes += bytes;
        maxBytes = Math.Max(maxBytes, bytes);
    }
}

ticks.Sort();
double Micro(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
double Percentile(double p) => Micro(ticks[Math.Min(ticks.Count - 1, (int)(p * ticks.Count))]);
Console.WriteLine($"board swipe + collection, crowded {side} x {side} (3-8 coins of 4 colours), {ticks.Count} swipes (checksum {sink})");
Console.WriteLine($"  median {Percentile(0.5):F2} us   p90 {Percentile(0.9):F2} us   p99 {Percentile(0.99):F2} us   mean {ticks.Average(Micro):F2} us");
Console.WriteLine($"  allocated: mean {totalBytes / (double)ticks.Count:F0} B per swipe, max {maxBytes} B");
return 0;
