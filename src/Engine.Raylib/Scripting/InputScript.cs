using System.Globalization;
using System.Numerics;

namespace Engine.RaylibBackend.Scripting;

public enum ScriptCommandKind { Wait, Press, Move, Release, Click, Drag, Key, Screenshot, Window, Quit }

/// <summary>One line of an input script. Points are design coordinates of the 1080 x 1920 canvas, origin top left.</summary>
public sealed record ScriptCommand(ScriptCommandKind Kind, int Line, Vector2 From = default, Vector2 To = default,
    float Seconds = 0f, string? Argument = null);

/// <summary>
/// Timed input for tests and demos, one command a line, run one after another:
/// <code>
/// # a comment; blank lines are ignored
/// wait 0.5                     pause for half a second
/// press 540 1500               put the pointer down (and keep it down)
/// move 700 1500                move the held (or hovering) pointer
/// release 700 1500             lift it (the point is optional: it stays where it is)
/// click 540 1700               press and release at one point (held for 0.05 s)
/// click Win/NextBtn            the same on a named control, once the game reports it shown (waits up to 20 s)
/// drag 300 1000 800 1000 0.25  press, move in a straight line over 0.25 s, release
/// key Left                     tap a key (held 0.05 s); "key Escape 0.5" holds it for 0.5 s
/// screenshot shot.png          write the current frame to a PNG file
/// window 720 960               resize the window to 720 x 960 pixels (the view keeps its 9:16 shape inside it)
/// quit                         end the run
/// </code>
/// Key names: Left Right Up Down W A S D Escape Space Enter Backspace Tab F1..F12, letters and digits.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptCommand> ParseFile(string path)
    {
        if (!File.Exists(path)) throw new ScriptException($"{path}: input script not found.");
        return Parse(File.ReadAllText(path), path);
    }

    public static IReadOnlyList<ScriptCommand> Parse(string text, string source = "script")
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var cmd = parts[0].ToLowerInvariant();
            string Where() => $"{source}:{lineNo}";
            float Num(int index)
            {
                if (index >= parts.Length) throw new ScriptException($"{Where()}: '{cmd}' needs more numbers (line: '{lines[i].Trim()}').");
                if (!float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw new ScriptException($"{Where()}: '{parts[index]}' is not a number.");
                return v;
            }
            Vector2 Point(int index)
            {
                var p = new Vector2(Num(index), Num(index + 1));
                if (p.X < 0 || p.Y < 0 || p.X > Hosting.HostOptions.DesignWidth || p.Y > Hosting.HostOptions.DesignHeight)
                    throw new ScriptException($"{Where()}: point ({p.X}, {p.Y}) is outside the 1080 x 1920 canvas.");
                return p;
            }
            void Arity(params int[] allowed)
            {
                if (Array.IndexOf(allowed, parts.Length - 1) < 0)
                    throw new ScriptException($"{Where()}: '{cmd}' takes {string.Join(" or ", allowed)} arguments, got {parts.Length - 1}.");
            }
            float Duration(int index)
            {
                var s = Num(index);
                if (s < 0) throw new ScriptException($"{Where()}: a duration cannot be negative ({s}).");
                return s;
            }

            switch (cmd)
            {
                case "wait": Arity(1); list.Add(new(ScriptCommandKind.Wait, lineNo, Seconds: Duration(1))); break;
                case "press": Arity(2); list.Add(new(ScriptCommandKind.Press, lineNo, Point(1), Point(1))); break;
                case "move": Arity(2); list.Add(new(ScriptCommandKind.Move, lineNo, Point(1), Point(1))); break;
                case "release":
                    Arity(0, 2);
                    list.Add(parts.Length == 3 ? new(ScriptCommandKind.Release, lineNo, Point(1), Point(1)) : new(ScriptCommandKind.Release, lineNo, Argument: "here"));
                    break;
                case "click" when parts.Length == 2 && parts[1].Contains('/'):
                    list.Add(new(ScriptCommandKind.Click, lineNo, Seconds: 0.05f, Argument: parts[1]));
                    break;
                case "click": Arity(2); list.Add(new(ScriptCommandKind.Click, lineNo, Point(1), Point(1), 0.05f)); break;
                case "drag": Arity(5); list.Add(new(ScriptCommandKind.Drag, lineNo, Point(1), Point(3), Duration(5))); break;
                case "key":
                    Arity(1, 2);
                    if (!ScriptKeys.IsKnown(parts[1])) throw new ScriptException($"{Where()}: unknown key '{parts[1]}' (try Left, Right, Up, Down, W, A, S, D, Escape, Space, Enter, F12).");
                    list.Add(new(ScriptCommandKind.Key, lineNo, Seconds: parts.Length == 3 ? Duration(2) : 0.05f, Argument: ScriptKeys.Normalize(parts[1])));
                    break;
                case "screenshot":
                    if (parts.Length < 2) throw new ScriptException($"{Where()}: 'screenshot' needs a file name.");
                    list.Add(new(ScriptCommandKind.Screenshot, lineNo, Argument: string.Join(' ', parts[1..])));
                    break;
                case "window":
                {
                    Arity(2);
                    float w = Num(1), h = Num(2);
                    if (w < 90 || h < 160 || w > 8192 || h > 8192 || w != MathF.Floor(w) || h != MathF.Floor(h))
                        throw new ScriptException($"{Where()}: 'window' needs a whole width of 90 to 8192 and height of 160 to 8192 pixels, got {parts[1]} x {parts[2]}.");
                    list.Add(new(ScriptCommandKind.Window, lineNo, new Vector2(w, h)));
                    break;
                }
                case "quit": Arity(0); list.Add(new(ScriptCommandKind.Quit, lineNo)); break;
                default: throw new ScriptException($"{Where()}: unknown command '{parts[0]}' (known: wait, press, move, release, click, drag, key, screenshot, window, quit).");
            }
        }
        return list;
    }
}

public sealed class ScriptException(string message) : Exception(message);

/// <summary>The key names scripts may use, in the spelling the engine's key codes use.</summary>
public static class ScriptKeys
{
    private static readonly string[] Named =
        ["Left", "Right", "Up", "Down", "Escape", "Space", "Enter", "Backspace", "Tab", "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9", "F10", "F11", "F12"];

    public static bool IsKnown(string name) => Normalize(name) != null;

    public static string? Normalize(string name)
    {
        foreach (var n in Named) if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return n;
        if (string.Equals(name, "Return", StringComparison.OrdinalIgnoreCase)) return "Enter";
        if (string.Equals(name, "Esc", StringComparison.OrdinalIgnoreCase)) return "Escape";
        if (name.Length == 1 && char.IsAsciiLetterOrDigit(name[0])) return name.ToUpperInvariant();
        return null;
    }
}
