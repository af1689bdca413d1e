/*
 * Finds the generated level of a day and either prints it or checks a run of days. Run validates
 * the arguments, builds one DailyLevelSearch and hands it to PrintDay, or to CheckDays when a
 * number of days is given. PrintDay searches without a time limit, while CheckDays holds each day
 * to the limit. Both describe results through Describe, Summary, Origin and Rate. The exit code is
 * 0 on success, 1 when a day has no level, or none in time, and 2 for bad arguments.
 */
using System.CommandLine;
using System.Globalization;
using Dromlet.Level;
using Engine;
using Gameplay.Headless;

namespace Dromlet.Cli.Commands;

/// <summary>`daily`: a day's generated level as a Tiled map with its measured rates, or a run of days checked.</summary>
public static class DailyCommand
{
    public static Command Create()
    {
        var date = new Option<string?>("--date") { Description = "The day (yyyy-mm-dd, UTC); today when left out.", HelpName = "yyyy-mm-dd" };
        var days = new Option<int>("--days") { Description = "Check this many days from --date on instead: each must give a level within the time limit.", DefaultValueFactory = _ => 0 };
        var output = new Option<string?>("--output") { Description = "Write the day's map to this file instead of printing it." };
        var command = new Command("daily", """
            The daily level of a day: the first of the day's generated candidates that the bots prove (the expert
            bot wins at least 95 % and the casual bot 40-70 % of 200 games each; each candidate's move or time limit
            is chosen from a screening of 50 games per bot first). Prints the level as a Tiled map
            (a JSON file the game and `level validate` read and Tiled 1.8 opens), then its rates on standard error.
            With --days N, checks N days in a row: each must find its level within the 5 s limit; prints one line a
            day and the slowest. Exit code 1 when a day has no level in time.
            """) { date, days, output };
        command.SetAction(result => Run(result.GetValue(date), result.GetValue(days), result.GetValue(output), Console.Out, Console.Error));
        return command;
    }

    /// <summary>
    /// The writers are parameters, so a caller can capture the map and the messages separately.
    /// </summary>
    public static int Run(string? dateText, int days, string? output, TextWriter stdout, TextWriter stderr)
    {
        DateOnly date;
        // The current day is taken in UTC, so it is the same in every time zone. A given date must
        // match the pattern in full: 2027-1-1 and 2027-02-30 are both refused.
        if (dateText == null) date = DateOnly.FromDateTime(DateTime.UtcNow);
        else if (!DateOnly.TryParseExact(dateText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
        {
            stderr.WriteLine($"--date: \"{dateText}\" is not a day; write it as yyyy-mm-dd, for example 2027-01-01");
            return 2;
        }
        // Zero passes, as it is the option's default and means printing a single day.
        if (days < 0) { stderr.WriteLine($"--days: {days} is not a number of days; give 1 or more"); return 2; }
        var search = new DailyLevelSearch(DailyLevelGenerator.FromAssets(new FolderAssetTexts(ResourceLoader.DefaultRoot)));
        // --output is used only when a single day is printed.
        return days > 0 ? CheckDays(search, date, days, stdout) : PrintDay(search, date, output, stdout, stderr);
    }

    private static int PrintDay(DailyLevelSearch search, DateOnly date, string? output, TextWriter stdout, TextWriter stderr)
    {
        // No time limit here, so a slow machine still gets its level; only a day whose candidates
        // all miss the bands fails.
        var found = search.Find(date, timeLimit: null);
        if (found.Level is not { } proof)
        {
            stderr.WriteLine($"{date:yyyy-MM-dd}: none of the {found.Rejected.Count} candidates met the bands");
            return 1;
        }
        // The map alone goes to standard output and the rates to standard error, so the output can
        // be redirected into a file and stay valid JSON.
        if (output == null) stdout.WriteLine(proof.Candidate.Json);
        else File.WriteAllText(output, proof.Candidate.Json);
        stderr.WriteLine(Describe(found));
        return 0;
    }

    /// <summary>
    /// Runs through all the days even after a failure, so the report covers each one. Expects days
    /// to be at least 1, which Run ensures; otherwise slowest would still be null at the summary.
    /// </summary>
    private static int CheckDays(DailyLevelSearch search, DateOnly first, int days, TextWriter stdout)
    {
        DailySearchResult? slowest = null;
        int failed = 0;
        for (int d = 0; d < days; d++)
        {
            var found = search.Find(first.AddDays(d), DailyLevelSearch.TimeLimit);
            stdout.WriteLine(Describe(found));
            // A day also fails when its level was found but only past the limit, so this count can
            // be higher than the number of days without a level.
            if (!InTime(found)) failed++;
            // The strict comparison keeps the earlier day when two took equally long.
            if (slowest == null || found.Elapsed > slowest.Elapsed) slowest = found;
        }
        stdout.WriteLine($"slowest: {Summary(slowest!)}");
        stdout.WriteLine(failed == 0 ? $"all {days} days have a level within {DailyLevelSearch.TimeLimit.TotalSeconds:0} s"
            : $"{failed} of {days} days have no level within {DailyLevelSearch.TimeLimit.TotalSeconds:0} s");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Whether the day had its level within the limit: a level whose proof ended past it was not found in time either.</summary>
    public static bool InTime(DailySearchResult found) => found.Level != null && !found.TimedOut;

    /// <summary>
    /// One summary line, then an indented line per rejected candidate with the reason and both
    /// bots' wins. Each of those lines brings its own leading line break, so a day without
    /// rejections stays on one line.
    /// </summary>
    private static string Describe(DailySearchResult found) => Summary(found) + string.Concat(found.Rejected.Select(r =>
        $"\n  rejected candidate {r.Candidate.Index} (from {Origin(r.Candidate)}): {r.Miss} (casual {r.CasualWins}/{r.CasualGames}, expert {r.ExpertWins}/{r.ExpertGames})"));

    /// <summary>
    /// The limit counts seconds for a timed candidate and moves otherwise, for example "30 moves".
    /// </summary>
    private static string Origin(DailyCandidate c) => $"{c.DonorName}, {c.Limit} {(c.Timed ? "seconds" : "moves")}";

    /// <summary>
    /// Tells four outcomes apart: no level because time ran out, no level because no candidate met
    /// the bands, a level in time, and a level found past the limit, which is marked at the end of
    /// its line.
    /// </summary>
    private static string Summary(DailySearchResult found)
    {
        // The invariant culture keeps the decimal point the same on every machine: 4.237 seconds
        // reads "4.24 s".
        string took = found.Elapsed.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";
        if (found.Level is not { } p)
            return $"{found.Date:yyyy-MM-dd}: no level ({(found.TimedOut ? "time limit reached" : "no candidate met the bands")}) after {found.Rejected.Count} candidates, {took}";
        return $"{found.Date:yyyy-MM-dd}: candidate {p.Candidate.Index} (from {Origin(p.Candidate)}), casual {Rate(p.CasualRate)} and expert {Rate(p.ExpertRate)} " +
            $"of {p.CasualGames} games each, {found.Rejected.Count} rejected, {took}{(found.TimedOut ? " (past the time limit)" : "")}";
    }

    /// <summary>
    /// Takes a fraction, not a percentage: 0.955 becomes "95.5 %".
    /// </summary>
    private static string Rate(double r) => (r * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %";
}
