/*
 * Plays swipes on a board given as text and prints what each one did. Create's action picks one of
 * three modes in this order: batch, which reads its boards from standard input; playable, which
 * only asks whether a move is left; and otherwise a series of swipes played on one BoardPlay,
 * whose board carries over from swipe to swipe. The board text is parsed and checked against the
 * size limits before a board is built from it. Bad arguments end in Fail with exit code 2.
 */
using System.CommandLine;
using Dromlet.Cli.BoardConsole;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Dromlet.Cli.Commands;

/// <summary>`board`: try a board with the game's rules, without the game.</summary>
public static class BoardCommand
{
    /// <summary>
    /// Shown as the command's help. In the batch example, 1/2/1/0 reads as moved, two slides, one
    /// jump and nothing collected, the same order as the counts printed for a single board.
    /// </summary>
    private const string Description = """
        Try a board with the game's rules: each swipe is a turn as the game plays it, without generators,
        goals or a move limit. The swipe runs completely, then full runs (five or more equal items on top of
        a tower) are collected, again for each run the last collection uncovered (at most ten times more),
        and rings that reached the top of their tower are collected.

        Board notation: rows from the top row down, separated by "/"; cells of a row separated by spaces;
        a cell is "." (empty) or "[" id ("," id)* "]" listing a tower's items from the bottom up. Ids are the
        exact element ids: Red Yellow Green Blue Orange Pink Purple Invalid AdsSlot Plane Ring Lock. An id may
        carry ":hp" (Lock:10). The board is taken exactly as written (locks are not moved to the top).
        Boards of up to 100 x 100 cells and towers of up to 100 items.

        Example, a 5 x 2 board swiped right, then up:
          board --board "[Red] [Red] . [Blue] . / . . . . ." --swipes Right,Up --events

        Batch: lines "<board> | <swipes>" on standard input, one line "<final board> | <results>" out, a result
        per swipe "moved/slides/jumps/collected" (moved 1 or 0), results joined by ",":
          echo "[Red] [Red] . [Blue] . | Right" | board --batch      prints  . . . [Red,Red] [Blue] | 1/2/1/0
        """;

    public static Command Create()
    {
        var boardOption = new Option<string>("--board") { Description = "The board, in the notation above." };
        var swipesOption = new Option<string>("--swipes") { Description = "Swipes separated by commas: Right, Left, Up, Down." };
        var eventsOption = new Option<bool>("--events") { Description = "Print every slide, jump, collection and re-height in order." };
        var batchOption = new Option<bool>("--batch") { Description = "Read \"<board> | <swipes>\" lines from standard input." };
        var playableOption = new Option<bool>("--playable") { Description = "Print whether any move is left on the board." };

        var command = new Command("board", Description) { boardOption, swipesOption, eventsOption, batchOption, playableOption };
        command.SetAction(result =>
        {
            // Batch mode comes first because its boards arrive on standard input, so --board may
            // be missing; the other options are not looked at.
            if (result.GetValue(batchOption))
            {
                using var stdout = Console.OpenStandardOutput();
                new BoardBatch().Run(Console.In, stdout);
                return 0;
            }

            string? boardText = result.GetValue(boardOption);
            if (boardText is null) return Fail("--board is required (or use --batch). See board --help.");
            if (!BoardNotation.TryParse(boardText, out var layout, out var error)) return Fail($"--board: {error}");
            // Parsing accepts the notation and this check bounds the size; both come before Build,
            // so an oversized board is refused before it is built.
            if (!BoardConsoleLimits.Check(layout, out error)) return Fail($"--board: {error}");

            if (result.GetValue(playableOption))
            {
                // The answer is in the printed text only: the exit code is 0 for "not playable" as
                // well. Any --swipes are not played.
                Console.WriteLine(BoardNotation.Build(layout).IsBoardPlayable() ? "playable" : "not playable");
                return 0;
            }

            var swipes = new List<SwipeDirection>();
            // A missing --swipes is parsed as empty text, so leaving it out ends in a message and
            // not in a null reference.
            if (!BoardPlay.TryParseSwipes(result.GetValue(swipesOption) ?? "", swipes, out error)) return Fail($"--swipes: {error}");
            if (swipes.Count == 0) return Fail("--swipes is required: for example --swipes Right,Up");

            bool events = result.GetValue(eventsOption);
            // The callback gets each event as a line and indents it under its swipe heading;
            // without --events it is null and only the summaries are printed.
            var play = new BoardPlay(BoardNotation.Build(layout), events ? line => Console.WriteLine($"  {line}") : null);
            Console.WriteLine($"start: {BoardNotation.Format(play.Board)}");
            foreach (var direction in swipes)
            {
                Console.WriteLine($"swipe {direction}:");
                // A swipe that moves nothing does not end the run; the next swipe is still played
                // on the same board.
                var outcome = play.Swipe(direction);
                Console.WriteLine($"  {(outcome.Moved ? "moved" : "did not move")}; slides {outcome.Slides}, jumps {outcome.Jumps}, collected {outcome.Collected}");
                Console.WriteLine($"  board: {BoardNotation.Format(play.Board)}");
            }
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Writes to standard error, so a refusal does not mix with board output, and returns the exit
    /// code for the caller to pass on.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"board: {message}");
        return 2;
    }
}
