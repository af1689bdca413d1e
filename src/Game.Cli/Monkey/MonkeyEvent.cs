using System.Globalization;
using System.Numerics;
using Engine;

namespace Dromlet.Cli.Monkey;

public enum MonkeyEventKind { Tap, DoubleTap, Swipe, Key, Wait, Relaunch }

/// <summary>
/// One thing the monkey does, in a line of text that replays it: "tap X Y", "double X Y MS", "swipe X1 Y1 X2 Y2",
/// "key NAME" (Left, Right, Up, Down, Escape), "wait SECONDS" or "relaunch" (the player closes the game and starts
/// it again). Points are screen pixels of the session's screen (1080 × 1920 unless the file says otherwise), origin
/// at the bottom left as the event system has them; what a tap was aimed at follows a '#'.
/// </summary>
public sealed record MonkeyEvent(MonkeyEventKind Kind, Vector2 A, Vector2 B = default, float Value = 0f, KeyCode Key = KeyCode.None, string Note = "")
{
    public static readonly (string Name, KeyCode Key)[] Keys =
        [("Left", KeyCode.LeftArrow), ("Right", KeyCode.RightArrow), ("Up", KeyCode.UpArrow), ("Down", KeyCode.DownArrow), ("Escape", KeyCode.Escape)];

    public static MonkeyEvent Tap(Vector2 at, string note = "") => new(MonkeyEventKind.Tap, Round(at), Note: note);
    public static MonkeyEvent DoubleTap(Vector2 at, float gapSeconds, string note = "") => new(MonkeyEventKind.DoubleTap, Round(at), Value: gapSeconds, Note: note);
    public static MonkeyEvent Swipe(Vector2 from, Vector2 to) => new(MonkeyEventKind.Swipe, Round(from), Round(to));
    public static MonkeyEvent Press(KeyCode key) => new(MonkeyEventKind.Key, default, Key: key);
    public static MonkeyEvent Wait(float seconds) => new(MonkeyEventKind.Wait, default, Value: MathF.Round(seconds, 2));
    public static readonly MonkeyEvent Relaunch = new(MonkeyEventKind.Relaunch, default);

    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    /// <summary>Does it, through the player's press driver (a relaunch is the session's to do).</summary>
    public void Apply(PlayerPress press)
    {
        switch (Kind)
        {
            case MonkeyEventKind.Tap: press.TapAt(A); break;
            case MonkeyEventKind.DoubleTap: press.DoubleTapAt(A, Value); break;
            case MonkeyEventKind.Swipe: press.Swipe(A, B); break;
            case MonkeyEventKind.Key: press.Key(Key); break;
            case MonkeyEventKind.Wait: press.Wait(Value); break;
        }
    }

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        string line = Kind switch
        {
            MonkeyEventKind.Tap => string.Format(c, "tap {0} {1}", A.X, A.Y),
            MonkeyEventKind.DoubleTap => string.Format(c, "double {0} {1} {2}", A.X, A.Y, (int)MathF.Round(Value * 1000)),
            MonkeyEventKind.Swipe => string.Format(c, "swipe {0} {1} {2} {3}", A.X, A.Y, B.X, B.Y),
            MonkeyEventKind.Key => "key " + Keys.First(k => k.Key == Key).Name,
            MonkeyEventKind.Relaunch => "relaunch",
            _ => string.Format(c, "wait {0}", Value),
        };
        return Note.Length > 0 ? $"{line}  # {Note}" : line;
    }

    /// <summary>Reads a line as <see cref="ToString"/> writes it; blank lines and comments give null.</summary>
    /// <exception cref="FormatException">The line is no event; the message names the line and what is wrong.</exception>
    public static MonkeyEvent? Parse(string line, int lineNumber = 0)
    {
        int hash = line.IndexOf('#');
        string note = hash >= 0 ? line[(hash + 1)..].Trim() : "";
        var words = (hash >= 0 ? line[..hash] : line).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return null;
        string where = lineNumber > 0 ? $"line {lineNumber}: " : "";
        float N(int i)
        {
            if (i >= words.Length || !float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                throw new FormatException($"{where}'{line.Trim()}' needs a number as word {i + 1}");
            return v;
        }
        return words[0] switch
        {
            "tap" => Tap(new Vector2(N(1), N(2)), note),
            "double" => DoubleTap(new Vector2(N(1), N(2)), N(3) / 1000f, note),
            "swipe" => Swipe(new Vector2(N(1), N(2)), new Vector2(N(3), N(4))),
            "key" when words.Length > 1 && Keys.Any(k => k.Name == words[1]) => Press(Keys.First(k => k.Name == words[1]).Key),
            "key" => throw new FormatException($"{where}'{line.Trim()}': the keys are {string.Join(", ", Keys.Select(k => k.Name))}"),
            "wait" => Wait(N(1)),
            "relaunch" => Relaunch,
            _ => throw new FormatException($"{where}'{words[0]}' is no monkey event; use tap, double, swipe, key, wait or relaunch"),
        };
    }
}
