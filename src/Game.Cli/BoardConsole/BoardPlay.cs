using System.Text;
using Dromlet.Level;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Dromlet.Cli.BoardConsole;

/// <summary>What one swipe did: whether it moved, its slide and jump events, and the items collected after it.</summary>
public readonly record struct SwipeOutcome(bool Moved, int Slides, int Jumps, int Collected)
{
    /// <summary>The batch form: moved/slides/jumps/collected.</summary>
    public override string ToString() => $"{(Moved ? 1 : 0)}/{Slides}/{Jumps}/{Collected}";
}

/// <summary>
/// Plays swipes on a headless board with the game's turn (no generators, goals or move limit): the whole swipe,
/// collection with its cascades and rings that reach the top. Counts the events; can also describe each one.
/// </summary>
public sealed class BoardPlay
{
    private readonly BoardLogic _board;
    private readonly BoardTurn _turn;
    private int _slides, _jumps;

    public BoardPlay(BoardLogic board, Action<string>? describeEvent = null)
    {
        _board = board;
        _turn = new BoardTurn(new ModelTurnBoard(board));
        board.onItemSlide += _ => _slides++;
        board.onItemJump += (_, _) => _jumps++;
        if (describeEvent is null) return;
        board.onItemSlide += item => describeEvent($"slide {Describe(item)}");
        board.onItemJump += (item, order) => describeEvent($"jump {order} {Describe(item)}");
        board.onItemCollected += (item, order) => describeEvent($"collected {order} {Describe(item)}");
        board.onItemSorted += item => describeEvent($"sorted {Describe(item)}");
    }

    public BoardLogic Board => _board;

    public SwipeOutcome Swipe(SwipeDirection direction)
    {
        _slides = _jumps = 0;
        var result = _turn.Play(direction);
        int collected = 0;
        for (int i = 0; i < result.CollectionCount; i++) collected += result.Collection(i).Count;
        return new SwipeOutcome(result.Moved, _slides, _jumps, collected + result.RingsOnTop.Count);
    }

    private static string Describe(BoardItem item)
    {
        var data = item.ElementData;
        return $"{data.Id} ({data.Coord.X}, {data.Coord.Y}) altitude {data.Altitude}";
    }

    /// <summary>Reads "Right,Up" (names in any letter case, separated by commas); an empty text is no swipe.</summary>
    public static bool TryParseSwipes(string text, List<SwipeDirection> into, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        foreach (var part in text.Split(','))
        {
            var name = part.Trim();
            SwipeDirection? direction = name.ToLowerInvariant() switch
            {
                "right" => SwipeDirection.Right,
                "left" => SwipeDirection.Left,
                "up" => SwipeDirection.Up,
                "down" => SwipeDirection.Down,
                "none" => SwipeDirection.None,
                _ => null,
            };
            if (direction is null)
            {
                error = $"unknown swipe '{name}' (use Right, Left, Up, Down or None)";
                return false;
            }
            into.Add(direction.Value);
        }
        return true;
    }
}

/// <summary>
/// The boards the console plays: up to 100 × 100 cells and towers of up to 100 items. The rules move at most 100
/// items at once and step back at most 100 cells, so larger boards would play by other rules; within these a swipe
/// of a crowded board takes a fraction of a second (bench/Board.Bench --size 100).
/// </summary>
public static class BoardConsoleLimits
{
    public const int MAX_SIDE = 100;
    public const int MAX_TOWER = 100;

    public static bool Check(BoardNotation.Layout layout, out string error)
    {
        error = "";
        if (layout.Size.X > MAX_SIDE || layout.Size.Y > MAX_SIDE)
        {
            error = $"the board is {layout.Size.X} × {layout.Size.Y}; the console plays boards of at most {MAX_SIDE} × {MAX_SIDE} cells";
            return false;
        }
        foreach (var (coord, items) in layout.Towers)
            if (items.Count > MAX_TOWER)
            {
                error = $"the tower at ({coord.X}, {coord.Y}) has {items.Count} items; the console plays towers of at most {MAX_TOWER}";
                return false;
            }
        return true;
    }
}

/// <summary>The batch form: one line "&lt;board&gt; | &lt;swipes&gt;" in, one line "&lt;final board&gt; | &lt;results&gt;" out.</summary>
public sealed class BoardBatch
{
    private readonly StringBuilder _line = new(256);
    private readonly List<SwipeDirection> _swipes = new();

    public string ProcessLine(string line)
    {
        _line.Clear();
        int bar = line.IndexOf('|');
        if (bar < 0) return "error: missing '|' between the board and the swipes";
        if (!BoardNotation.TryParse(line[..bar], out var layout, out var error)) return $"error: board: {error}";
        if (!BoardConsoleLimits.Check(layout, out error)) return $"error: board: {error}";
        _swipes.Clear();
        if (!BoardPlay.TryParseSwipes(line[(bar + 1)..], _swipes, out error)) return $"error: {error}";

        var play = new BoardPlay(BoardNotation.Build(layout));
        var results = new StringBuilder();
        for (int i = 0; i < _swipes.Count; i++)
        {
            if (i > 0) results.Append(',');
            results.Append(play.Swipe(_swipes[i]).ToString());
        }
        BoardNotation.AppendTo(play.Board, _line);
        _line.Append(" | ").Append(results);
        return _line.ToString();
    }

    /// <summary>The batch written as UTF-8 to a stream (standard output): a character that cannot be written, half
    /// of a surrogate pair, becomes U+FFFD instead of ending the batch.</summary>
    public void Run(TextReader input, Stream output)
    {
        using var writer = new StreamWriter(output, new UTF8Encoding(false, false), bufferSize: 1 << 16, leaveOpen: true) { AutoFlush = false };
        Run(input, writer);
    }

    /// <summary>Every line gets its answer: a line that cannot be played gets its "error:" line and the batch goes on.</summary>
    public void Run(TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            string answer;
            try { answer = ProcessLine(line); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                answer = $"error: this line could not be played ({e.GetType().Name}: {e.Message})";
            }
            output.WriteLine(Dromlet.Level.LevelJson.Repair(answer));
        }
        output.Flush();
    }
}
