/*
 * Converts a recorded attempt to and from line-based text, one keyword and its values per line.
 * Write puts the header first, then the events in list order, then the ending; Parse walks the
 * lines once, checks each as it goes and fails at the first bad one. The two must stay in step: a
 * keyword, enum name or number format changed in one has to change in the other. Parse also holds
 * the events to a strict turn count and to times that never run backwards, so a file it accepts is
 * ordered.
 */
using System.Globalization;
using System.Text;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Replays;

/// <summary>
/// A new kind needs its own case in KindName and in Parse, since the fallback of both is the win.
/// </summary>
public enum ReplayEventKind { Swipe, Touch, AdsSlot, Revive, Win }

/// <summary>One thing the player did in an attempt, at the attempt's clock (seconds of play) and after
/// <see cref="Turn"/> executed swipes (a swipe carries its own number, counted from 1).</summary>
public sealed record ReplayEvent(ReplayEventKind Kind, int Turn, float Time)
{
    /// <summary>
    /// Only meaningful for a swipe; on other kinds it keeps the enum's default and is not written.
    /// </summary>
    public SwipeDirection Direction { get; init; }
    /// <summary>The cell a touch hit or a paid slot opened at; null for a touch that hit no board item.</summary>
    public Vector2Int? Cell { get; init; }
    /// <summary>
    /// Only meaningful for a revive.
    /// </summary>
    public LoseReason Reason { get; init; }
}

/// <summary>How the attempt stood when it was recorded last: to check that a replay ends where it ended.</summary>
public sealed record ReplayEnding(float Time, string State, string Outcome, int MovesUsed, string Goals, string Board);

/// <summary>
/// One attempt at a level as a small text file: the level file and its content's fingerprint, the seed of the random
/// source, the game's version, every executed input and every change from outside the board (a revive, a paid slot
/// opened, the developer's win), each with its turn and its time, and how the attempt ended.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "dromlet-replay";
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes replays written with the earlier
    /// number unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    public string GameVersion = "";
    public string LevelFile = "";
    public string LevelHash = "";
    /// <summary>The daily generator's version, for an attempt at a day's level (empty otherwise).</summary>
    public string Generator = "";
    public int Seed;
    public DateTime RecordedAt;
    /// <summary>
    /// Must be filled in the order things happened: Write does not sort, and Parse refuses turns or
    /// times out of order.
    /// </summary>
    public List<ReplayEvent> Events = new();
    public ReplayEnding? Ending;

    public int SwipeCount => Events.Count(e => e.Kind == ReplayEventKind.Swipe);

    /// <summary>
    /// Uses the invariant culture and plain "\n" so the text is the same on every machine. Version,
    /// level and content must be non-empty for Parse to take the result back.
    /// </summary>
    public string Write()
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# An attempt at a Dromlet level. Play it back: Dromlet --replay FILE; check it: dromlet-cli replay FILE\n");
        sb.Append(Magic).Append(' ').Append(FormatVersion).Append('\n');
        sb.Append("version ").Append(GameVersion).Append('\n');
        sb.Append("level ").Append(LevelFile).Append('\n');
        // Left out when empty, because Parse refuses a generator line without a value.
        if (Generator.Length > 0) sb.Append("generator ").Append(Generator).Append('\n');
        sb.Append("content ").Append(LevelHash).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(ci)).Append('\n');
        // Whole seconds only, so a time read back has lost its fraction.
        sb.Append("recorded ").Append(RecordedAt.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", ci)).Append('\n');
        foreach (var e in Events)
        {
            // Times are rounded to milliseconds, 12.3456 becoming 12.346; rounding cannot reverse
            // two times, so Parse's order check still holds.
            sb.Append(KindName(e.Kind)).Append(' ').Append(e.Turn.ToString(ci)).Append(' ').Append(e.Time.ToString("0.000", ci));
            switch (e.Kind)
            {
                case ReplayEventKind.Swipe: sb.Append(' ').Append(e.Direction); break;
                case ReplayEventKind.Touch: sb.Append(' ').Append(e.Cell is { } c ? CellText(c) : "none"); break;
                // A paid slot must have a cell; a null one throws here, whereas a touch writes
                // "none".
                case ReplayEventKind.AdsSlot: sb.Append(' ').Append(CellText(e.Cell!.Value)); break;
                case ReplayEventKind.Revive: sb.Append(' ').Append(e.Reason); break;
            }
            sb.Append('\n');
        }
        if (Ending is { } end)
        {
            // State and outcome must each be a single word, because Parse splits this line on
            // spaces and wants exactly four values.
            sb.Append("end ").Append(end.Time.ToString("0.000", ci)).Append(' ').Append(end.State).Append(' ').Append(end.Outcome)
              .Append(' ').Append(end.MovesUsed.ToString(ci)).Append('\n');
            sb.Append("goals ").Append(end.Goals).Append('\n');
            sb.Append("board ").Append(end.Board).Append('\n');
        }
        return sb.ToString();
    }

    private static string KindName(ReplayEventKind kind) => kind switch
    {
        ReplayEventKind.Swipe => "swipe",
        ReplayEventKind.Touch => "touch",
        ReplayEventKind.AdsSlot => "adslot",
        ReplayEventKind.Revive => "revive",
        _ => "win",
    };

    private static string CellText(Vector2Int c) => $"{c.X},{c.Y}";

    /// <summary>
    /// Input/output and access failures become the same exception type as format errors, so a
    /// caller can handle both in one place.
    /// </summary>
    public static ReplayFile Read(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(path, text);
    }

    /// <summary>The replay in <paramref name="text"/>; anything wrong is an error naming the file and the line.</summary>
    public static ReplayFile Parse(string fileName, string text)
    {
        var file = new ReplayFile();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        bool sawMagic = false;
        // Header and ending keywords met so far: it catches repeats, closes the event list once
        // "end" is in it, and serves the check for required lines at the bottom.
        var seen = new HashSet<string>();
        // Swipes accepted so far, from which the turn expected of the next event is worked out.
        int swipes = 0;
        float lastTime = 0f;
        for (int i = 0; i < lines.Length; i++)
        {
            // Counts blank and comment lines too, so the number in an error matches a text
            // editor's.
            int lineNo = i + 1;
            var line = lines[i].Trim();
            // Runs before the magic check, which lets the comment line that Write puts on top
            // pass.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            ReplayFormatException Bad(string why) => new($"{fileName}, line {lineNo}: {why}");
            int space = line.IndexOf(' ');
            string key = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            if (!sawMagic)
            {
                if (key != Magic)
                    throw Bad($"this is not a Dromlet replay (a replay starts with \"{Magic} {FormatVersion}\")");
                if (rest != FormatVersion.ToString(CultureInfo.InvariantCulture))
                    throw Bad($"replay format \"{rest}\" is not one this game reads (it reads {FormatVersion})");
                sawMagic = true;
                continue;
            }
            string[] parts = rest.Length == 0 ? [] : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Event keywords are absent here because they may repeat.
            if (key is "version" or "level" or "generator" or "content" or "seed" or "recorded" or "end" or "goals" or "board")
            {
                if (!seen.Add(key)) throw Bad($"\"{key}\" appears twice");
                // Goals and board may be blank: Write puts out a bare keyword when the text is
                // empty, for instance with no goals remaining.
                if (rest.Length == 0 && key is not ("goals" or "board")) throw Bad($"\"{key}\" has no value");
            }
            switch (key)
            {
                case "version": file.GameVersion = rest; break;
                case "level": file.LevelFile = rest; break;
                case "content": file.LevelHash = rest; break;
                case "generator": file.Generator = rest; break;
                case "seed":
                    if (!int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out file.Seed))
                        throw Bad($"the seed must be a whole number, found \"{rest}\"");
                    break;
                case "recorded":
                    if (!DateTime.TryParse(rest, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out file.RecordedAt))
                        throw Bad($"\"recorded\" must be a UTC time such as 2027-01-01T12:00:00Z, found \"{rest}\"");
                    break;
                case "swipe" or "touch" or "adslot" or "revive" or "win":
                {
                    if (seen.Contains("end")) throw Bad($"\"{key}\" after the attempt's end");
                    // A win carries only turn and time, as in "win 4 9.250"; the others add one
                    // value, as in "swipe 4 9.250 Left".
                    int want = key == "win" ? 2 : 3;
                    if (parts.Length != want) throw Bad($"\"{key}\" needs {(key == "win" ? "a turn and a time" : "a turn, a time and " + ValueName(key))}, found \"{rest}\"");
                    if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int turn) || turn < 0)
                        throw Bad($"the turn must be a whole number of at least 0, found \"{parts[0]}\"");
                    float time = Seconds(parts[1], Bad);
                    // Equal times are fine, since several events can share a frame or round to the
                    // same millisecond.
                    if (time < lastTime) throw Bad($"the time {parts[1]} is before the line above ({lastTime.ToString("0.000", CultureInfo.InvariantCulture)})");
                    lastTime = time;
                    var kind = key switch
                    {
                        "swipe" => ReplayEventKind.Swipe,
                        "touch" => ReplayEventKind.Touch,
                        "adslot" => ReplayEventKind.AdsSlot,
                        "revive" => ReplayEventKind.Revive,
                        _ => ReplayEventKind.Win,
                    };
                    // A swipe carries its own number and other events that of the last swipe:
                    // after two swipes the next swipe must say 3, but a touch must say 2.
                    int expected = kind == ReplayEventKind.Swipe ? swipes + 1 : swipes;
                    if (turn != expected)
                        throw Bad($"turn {turn} out of order: {(kind == ReplayEventKind.Swipe ? "this swipe is turn" : "this comes after turn")} {expected}");
                    if (kind == ReplayEventKind.Swipe) swipes++;
                    var e = new ReplayEvent(kind, turn, time);
                    e = kind switch
                    {
                        ReplayEventKind.Swipe => e with { Direction = Direction(parts[2], Bad) },
                        ReplayEventKind.Touch => e with { Cell = parts[2] == "none" ? null : Cell(parts[2], Bad) },
                        ReplayEventKind.AdsSlot => e with { Cell = Cell(parts[2], Bad) },
                        ReplayEventKind.Revive => e with { Reason = Reason(parts[2], Bad) },
                        _ => e,
                    };
                    file.Events.Add(e);
                    break;
                }
                case "end":
                {
                    if (parts.Length != 4 || !int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int moves))
                        throw Bad($"\"end\" needs a time, a state, an outcome and the moves used, found \"{rest}\"");
                    // Goals and board start empty and are filled by their own lines, which is why
                    // those must follow "end".
                    file.Ending = new ReplayEnding(Seconds(parts[0], Bad), parts[1], parts[2], moves, "", "");
                    break;
                }
                case "goals" or "board":
                    if (file.Ending == null) throw Bad($"\"{key}\" before the \"end\" line");
                    file.Ending = key == "goals" ? file.Ending with { Goals = rest } : file.Ending with { Board = rest };
                    break;
                // Unknown keywords are refused, not skipped, so a file with a new kind of line
                // cannot be read by a build that lacks it.
                default: throw Bad($"unknown line \"{key}\" (a replay holds version, level, generator, content, seed, recorded, swipe, touch, adslot, revive, win, end, goals and board)");
            }
        }
        // Reached only when every line was blank or a comment; any other first line has already
        // failed the magic check.
        if (!sawMagic) throw new ReplayFormatException($"{fileName}: the file is empty, not a Dromlet replay");
        // The other lines are optional: without "recorded" the date keeps its default, and without
        // "end" the ending stays null.
        foreach (var required in new[] { "version", "level", "content", "seed" })
            if (!seen.Contains(required)) throw new ReplayFormatException($"{fileName}: the line \"{required}\" is missing");
        return file;
    }

    private static string ValueName(string key) => key switch
    {
        "swipe" => "a direction",
        "revive" => "a lose reason",
        _ => "a cell x,y",
    };

    /// <summary>
    /// NaN fails the comparison with 0 and infinity fails the finite check, so neither can upset
    /// the time order.
    /// </summary>
    private static float Seconds(string s, Func<string, ReplayFormatException> bad) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t >= 0 && float.IsFinite(t)
            ? t : throw bad($"a time must be seconds of at least 0, found \"{s}\"");

    /// <summary>
    /// Matches exact names, so "left", "None" or a numeric enum value is refused, which a general
    /// enum parse could let through.
    /// </summary>
    private static SwipeDirection Direction(string s, Func<string, ReplayFormatException> bad) =>
        s switch
        {
            "Left" => SwipeDirection.Left,
            "Right" => SwipeDirection.Right,
            "Up" => SwipeDirection.Up,
            "Down" => SwipeDirection.Down,
            _ => throw bad($"a swipe is Left, Right, Up or Down, found \"{s}\""),
        };

    /// <summary>
    /// These spellings must equal the enum's member names, because Write prints the reason by its
    /// name.
    /// </summary>
    private static LoseReason Reason(string s, Func<string, ReplayFormatException> bad) =>
        s switch
        {
            "NoSpace" => LoseReason.NoSpace,
            "NoTime" => LoseReason.NoTime,
            "NoMoves" => LoseReason.NoMoves,
            _ => throw bad($"a revive is for NoSpace, NoTime or NoMoves, found \"{s}\""),
        };

    /// <summary>
    /// "3,5" gives x 3 and y 5; "3", "3,5,1" and "3,-1" are refused. There is no upper limit, as
    /// the board's size is not known here.
    /// </summary>
    private static Vector2Int Cell(string s, Func<string, ReplayFormatException> bad)
    {
        var xy = s.Split(',');
        if (xy.Length == 2 && int.TryParse(xy[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x)
            && int.TryParse(xy[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y) && x >= 0 && y >= 0)
            return new Vector2Int(x, y);
        throw bad($"a cell is x,y (whole numbers from 0), found \"{s}\"");
    }
}

/// <summary>A replay file that cannot be read; the message names the file and the line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
