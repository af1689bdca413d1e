/*
 * Turns the desktop executable's arguments into one `Parsed` record, or throws a
 * `CommandLineException` whose message can be shown as it is. `Parse` works in two passes: a loop
 * that reads each option and checks its value alone, then a run of checks on which options may go
 * together. Host settings are written straight into a `HostOptions`, while the choice of what to
 * play is kept in locals until the record is built. Because the second pass starts only when the
 * loop is done, the order of options on the command line does not affect the combination checks.
 */
using System.Globalization;
using Engine.RaylibBackend.Hosting;

namespace Dromlet.Desktop;

/// <summary>The executable's options. Errors name the option at fault.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, apart from the switch in `Parse`, so a new option has to be entered in both
    /// places, along with any limits or defaults quoted here. The closing quotes set the margin:
    /// their indentation is cut from each line, and text placed further left than them would not
    /// compile.
    /// </summary>
    public const string Help = """
        Dromlet: a portrait swipe puzzle game.

        Usage: Dromlet [options]

        Without a mode option the game itself starts: the loading screen, then home (or, on the very first
        run, level 1), then level after level.

        Options:
          --data-dir DIR        keep saves, logs and screenshots in DIR (default: $XDG_DATA_HOME/dromlet,
                                else ~/.local/share/dromlet)
          --seed N              seed of the game's random source (same seed, same boards)
          --play-level N        play level N on the board alone (swipes with the mouse or the keys;
                                E plays the winning ending, O opens the advertisement slots)
          --crowd N             with --play-level: fill every free cell with a tower of up to N coins
                                (a stress board for --fps-report)
          --ladder              with --play-level: fill every free cell with towers of 1, 2, ... 10 coins in
                                reading order, one colour per tower (a board to read tower heights from)
          --level N             play level N through the game controller, with moves, time and goals in a
                                corner (R plays it again, N goes to the next level)
          --level-file PATH     play any level file through the game controller, as --level does (a file that does
                                not pass the level checks stops with their message)
          --watch               with --level-file: play the file again whenever it is saved (as from Tiled); a file
                                that no longer loads shows the checks' message in the window until it is fixed
          --replay FILE         play a recorded attempt back (the data folder's replays/ keeps the last 200):
                                Space pauses and resumes, Right plays the next turn while paused; a replay
                                whose level has changed since it was recorded says so and does not start
          --speed N             with --replay: play it N times as fast (0.25 to 16, default 1)
          --frames N            quit after N frames
          --screenshot FILE     write the last frame to FILE (PNG)
          --script FILE         play timed input from FILE (format below)
          --state FILE          write a JSON dump of what the game shows when it exits
          --fps-report FILE     write frame-time statistics (JSON) of the frames after the first second (up to 40 min):
                                frames, mean_ms, median_ms, p95_ms, p99_ms, worst_ms, frames_over_16_7ms,
                                alloc_bytes_per_frame; a frame's time is its work up to the buffer swap
          --slow-frames FILE    write a tab-separated line to FILE for every frame whose work takes over 16.7 ms:
                                its time by section (input, events, update, routines, tweens, late, draw3d,
                                drawui, endframe, endview, shot, swap), collections by generation, the
                                collector's pause, KB allocated, the load average, and notes of what happened
          --slow-frame-ms MS    with --slow-frames: what counts as a long frame (default 16.7)
          --slow-frames-finish  with --slow-frames: wait for the rasteriser after the background, the 3D scene,
                                the interface and the view, so each section's time holds its own drawing
                                (slows every frame; for finding what part of the picture costs the time)
          --uncapped            do not hold the frame rate at 60 per second
          --no-static-layer     draw the still board (slab, tiles, rims, holders) every frame, instead of
                                keeping it in a picture drawn again only when it changes (the same picture;
                                slower with software rendering; '--static-layer' is the default)
          --bot expert          let a bot play the game through its screens, level after level (it swipes the
                                expert bot's choice, presses Next after a win, retries a loss once, then
                                skips); 'greedy' is the expert's old name
          --mem-report FILE     append managed heap and resident memory (MB), where it lies and the native
                                resources held (textures, meshes, fonts, sounds) to FILE every 30 s
          --showcase            show the showcase scene (a sample board with the interface) instead of the game
          --window WxH          initial window size in pixels (default 540x960)
          --screen NAME         show one screen over the showcase board with sample data (Home, ActionPhase, Win,
                                WinReward, Lose, Revive, Setting, LoadingUI, AdBreakUI, RoundEnd ...)
          --help                show this text

        Controls: drag with the mouse or press the arrow keys / W A S D to swipe; Escape is the back key;
        F12 saves a screenshot into the data folder (screenshots/).

        Script format: one command a line, run one after another; '#' starts a comment. Points are design
        coordinates of the 1080 x 1920 canvas, x from the left edge, y from the top edge.
          wait SECONDS                   do nothing for a while
          press X Y                      put the pointer down and keep it down
          move X Y                       move the pointer (held or not)
          release [X Y]                  lift the pointer (where it is, or at X Y)
          click X Y                      press and release at one point (held 0.05 s)
          click SCREEN/BUTTON            the same on a control the state dump lists (e.g. Win/NextBtn), once it is
                                         shown and enabled; waits for it up to 20 s, else the run ends with code 4
          drag X1 Y1 X2 Y2 SECONDS       press at the first point, move straight to the second, release
          key NAME [SECONDS]             tap a key (held 0.05 s, or SECONDS): Left Right Up Down W A S D
                                         Escape Space Enter Backspace Tab F1..F12, letters, digits
          screenshot FILE                write the current frame to FILE
          window W H                     resize the window to W x H pixels
          quit                           end the run
        Example:
          wait 0.5
          drag 300 1000 800 1000 0.2
          key Up
          click 540 1700
          screenshot after.png
          quit
        """;

    /// <summary><see cref="Game"/> is true unless a mode option (--showcase, --play-level, --level, --screen) asks for something else.</summary>
    public sealed record Parsed(HostOptions Options, bool ShowHelp, bool Game = true, int? PlayLevel = null, int? Level = null, int Crowd = 0, string? Screen = null,
        string? Bot = null, string? MemReport = null, string? LevelFile = null, bool Watch = false, bool Ladder = false,
        string? Replay = null, float Speed = 1f);

    /// <summary>
    /// Stops at the first problem, so one message is reported per run. An empty array is valid and
    /// gives the plain game at speed 1. Files named by options are not opened or looked for here; a
    /// missing one passes. When an option that takes a value is repeated, the last one wins.
    /// </summary>
    public static Parsed Parse(string[] args)
    {
        // Properties that no option touches keep the defaults of `HostOptions`. The icon is found
        // from the program's own folder, so it does not depend on the directory the game is
        // started from.
        var o = new HostOptions
        {
            Title = GameInfo.WindowTitle,
            IconFile = Path.Combine(AppContext.BaseDirectory, "assets", "Sprites", "Icon.png"),
        };
        // `--help` only sets a flag and reading goes on, so a wrong option beside it still throws
        // instead of giving the help.
        bool help = false, showcase = false, ladder = false;
        // Null means the option was not given; the combination checks below rely on that for the
        // level numbers, paths and names.
        int? playLevel = null;
        int? level = null;
        // Zero stands for "not given", which works because `--crowd` accepts nothing below 1.
        int crowd = 0;
        string? screen = null, bot = null, memReport = null, levelFile = null, replay = null;
        // Nullable so that a typed `--speed 1` can be told from no `--speed` at all; the default
        // of 1 is filled in only when the record is built.
        float? speed = null;
        bool watch = false;
        // `Value` also moves `i`, so an option with a value uses up two arguments. With `--seed
        // 7`, `i` is 0 at the option, `Value` moves it to 1 and returns "7", and the loop's own
        // step goes on to 2.
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Value()
            {
                // A following argument that starts with two dashes counts as the next option, so
                // `--script --uncapped` is reported as a missing value instead of taking
                // "--uncapped" for a file name. A single dash is let through, which is what allows
                // `--seed -5`.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"option '{a}' needs a value.");
                return args[++i];
            }
            // Builds on `Value`, so a missing value is reported first. Text that is no number, a
            // number outside the 32-bit range such as 3000000000, and one below `min` share one
            // message, which quotes the text as typed.
            int Int(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new CommandLineException($"option '{a}' needs a whole number of at least {min}, got '{v}'.");
                return n;
            }
            switch (a)
            {
                case "--help" or "-h" or "-?": help = true; break;
                // Relative paths are resolved against the working directory now, as with the other
                // path options, so a later change of directory cannot move them.
                case "--data-dir": o.DataDirectory = Path.GetFullPath(Value()); break;
                // The lowest possible minimum switches the range check off: any 32-bit number is a
                // seed, negative ones included.
                case "--seed": o.Seed = Int(int.MinValue); break;
                case "--play-level": playLevel = Int(1); break;
                case "--level": level = Int(1); break;
                case "--level-file": levelFile = Path.GetFullPath(Value()); break;
                case "--watch": watch = true; break;
                case "--replay": replay = Path.GetFullPath(Value()); break;
                case "--speed":
                {
                    var v = Value();
                    // The range is written as a negated "inside" test so that "NaN" is refused: it
                    // parses as a float, yet both comparisons with it are false. The invariant
                    // culture makes "0.5" mean one half whatever the system's language.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !(n >= 0.25f && n <= 16f))
                        throw new CommandLineException($"option '--speed' needs a number from 0.25 to 16, got '{v}'.");
                    speed = n;
                    break;
                }
                case "--crowd": crowd = Int(1); break;
                case "--ladder": ladder = true; break;
                case "--frames": o.Frames = Int(1); break;
                case "--screenshot": o.ScreenshotFile = Path.GetFullPath(Value()); break;
                case "--script": o.ScriptFile = Path.GetFullPath(Value()); break;
                case "--state": o.StateFile = Path.GetFullPath(Value()); break;
                case "--fps-report": o.FpsReportFile = Path.GetFullPath(Value()); break;
                case "--slow-frames": o.SlowFramesFile = Path.GetFullPath(Value()); break;
                case "--slow-frame-ms":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) || ms <= 0)
                        throw new CommandLineException($"option '--slow-frame-ms' needs a number of milliseconds above 0, got '{v}'.");
                    o.SlowFrameMs = ms;
                    break;
                }
                case "--slow-frames-finish": o.SlowFramesFinish = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--static-layer": o.StaticLayer = true; break;
                // Shares one setting with `--static-layer`, so when both are given the later one
                // decides.
                case "--no-static-layer": o.StaticLayer = false; break;
                case "--screen":
                {
                    var v = Value();
                    // Checked while parsing so that a mistyped name stops with the list of known
                    // screens.
                    if (!ScreenPreview.Has(v))
                        throw new CommandLineException($"option '--screen' does not know '{v}'. Known screens: {string.Join(", ", ScreenPreview.Names)}.");
                    screen = v;
                    break;
                }
                case "--showcase": showcase = true; break;
                case "--mem-report": memReport = Path.GetFullPath(Value()); break;
                case "--bot":
                {
                    var v = Value();
                    // The parentheses matter: without them the pattern would read as "not expert,
                    // or greedy" and refuse the old name. The name is passed on as typed, so code
                    // reading `Bot` can meet either word.
                    if (v is not ("expert" or "greedy")) throw new CommandLineException($"option '--bot' knows only 'expert' (or its old name 'greedy'), got '{v}'.");
                    bot = v;
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    // "540x960" splits into two parts, while "540" gives one and "540x960x2"
                    // three, and both are refused. The size is stored only after both numbers have
                    // passed, so a bad height never leaves a new width behind.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 90 || h < 160)
                        throw new CommandLineException($"option '--window' needs WIDTHxHEIGHT of at least 90x160, got '{v}'.");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    break;
                }
                // Names match exactly, case included, so `--Seed` and `--seed=7` end here, as does
                // a stray word. `--dev` has no case above and must be taken out by
                // `DevOptions.Take` first.
                default: throw new CommandLineException($"unknown option '{a}'. Try --help.");
            }
        }
        // Compares the threshold itself, since no flag records whether the option was typed.
        if (o.SlowFrameMs != SlowFrameLog.DefaultThresholdMs && o.SlowFramesFile == null)
            throw new CommandLineException("option '--slow-frame-ms' needs '--slow-frames'.");
        if (o.SlowFramesFinish && o.SlowFramesFile == null)
            throw new CommandLineException("option '--slow-frames-finish' needs '--slow-frames'.");
        // From here on only combinations are judged. `--crowd` and `--ladder` both change the
        // board of `--play-level` and mean nothing without one.
        if (crowd > 0 && playLevel == null) throw new CommandLineException("option '--crowd' needs '--play-level'.");
        if (ladder && playLevel == null) throw new CommandLineException("option '--ladder' needs '--play-level'.");
        if (ladder && crowd > 0) throw new CommandLineException("options '--ladder' and '--crowd' both fill the board: choose one.");
        if (watch && levelFile == null) throw new CommandLineException("option '--watch' needs '--level-file'.");
        // `--bot` is missing from this list because the check on `game` further down refuses it
        // together with a level file.
        if (levelFile != null && (level != null || playLevel != null || showcase || screen != null))
            throw new CommandLineException("option '--level-file' plays one file; it does not go with --level, --play-level, --showcase or --screen.");
        if (speed != null && replay == null) throw new CommandLineException("option '--speed' needs '--replay'.");
        if (replay != null && (level != null || playLevel != null || showcase || screen != null || levelFile != null || bot != null))
            throw new CommandLineException("option '--replay' plays one recorded attempt; it does not go with --level, --play-level, --level-file, --showcase, --screen or --bot.");
        // True only when no mode option was given. `--crowd`, `--ladder`, `--watch` and `--speed`
        // need no mention, as the checks above already tie each of them to a mode that is listed.
        bool game = !showcase && playLevel == null && level == null && screen == null && levelFile == null && replay == null;
        if (bot != null && !game) throw new CommandLineException("option '--bot' plays the game itself; it does not go with --showcase, --play-level, --level or --screen.");
        return new Parsed(o, help, game, playLevel, level, crowd, screen, bot, memReport, levelFile, watch, ladder, replay, speed ?? 1f);
    }
}

/// <summary>
/// A type of its own lets a caller catch mistakes in the arguments apart from other failures and
/// print just the message.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);
