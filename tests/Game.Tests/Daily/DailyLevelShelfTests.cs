/*
 * Saves hand-built proofs on a shelf in a temporary folder, reads them back, and spoils the files
 * to see what is refused and with which message. Other tests put the shelf behind a level source
 * and the background preparation, and count the searches created to tell a kept level from a
 * searched one. The test class is built anew for each test, so each has its own folder and shelf,
 * while the assets and the generator are shared.
 */
using System.Text.Json.Nodes;
using AppFlow.Daily;
using Dromlet.Level;
using Engine;
using Game.Tests.Services;
using Gameplay.Headless;

namespace Game.Tests.Daily;

/// <summary>The day's level kept on disk: a relaunch plays it without searching; a damaged or foreign file is not used.</summary>
public sealed class DailyLevelShelfTests : IDisposable
{
    private static readonly FolderAssetTexts Assets = new(ResourceLoader.DefaultRoot);
    private static readonly DailyLevelGenerator Generator = DailyLevelGenerator.FromAssets(Assets);
    private static readonly DateOnly Day = new(2027, 1, 9);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"dromlet-daily-{Guid.NewGuid():N}");
    private readonly DailyLevelShelf _shelf;

    public DailyLevelShelfTests() => _shelf = new DailyLevelShelf(_folder, Assets.LoadAll(LevelLoader.TEMPLATES_FOLDER));

    public void Dispose()
    {
        // The constructor only makes up a path, so a test that writes nothing leaves no folder,
        // and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A proof as the search would give it (the shelf does not play games).</summary>
    private static DailyProof Proven(DateOnly day, int index = 1, int limit = 27) =>
        new(Generator.Candidate(day, index, limit), 200, 111, 200, 196, null);

    [Fact]
    public void A_kept_level_reads_back_as_the_same_level_with_its_rates()
    {
        var proof = Proven(Day);
        _shelf.Save(proof);
        var kept = _shelf.Load(Day, out var refused);
        Assert.Null(refused);
        Assert.NotNull(kept);
        Assert.True(kept!.Proven);
        Assert.Equal(proof.Candidate.Level.ContentHash, kept.Candidate.Level.ContentHash);
        Assert.Equal((proof.Candidate.Index, proof.Candidate.Limit, proof.Candidate.DonorName), (kept.Candidate.Index, kept.Candidate.Limit, kept.Candidate.DonorName));
        // The proof takes games before wins, while this tuple puts wins first: 111 of 200 casual
        // games (55.5 %) and 196 of 200 expert games (98 %). Swapped numbers on the way to or from
        // the disk would show here.
        Assert.Equal((111, 200, 196, 200), (kept.CasualWins, kept.CasualGames, kept.ExpertWins, kept.ExpertGames));
        Assert.Null(_shelf.Load(Day.AddDays(1), out refused));   // no file for another day: nothing to say
        Assert.Null(refused);
    }

    [Theory]
    [InlineData("not JSON", "")]
    [InlineData("another kind of file", "not a kept daily level")]
    [InlineData("another day's level", "it keeps the level of 2027-01-10, not of 2027-01-09")]
    [InlineData("another build's generator", "it was made by daily generator 1.deadbeef")]
    [InlineData("a map edited by hand", "its map does not match its content hash")]
    [InlineData("no content hash", "\"content\" is missing")]
    [InlineData("a map that is no level", "")]
    public void A_damaged_or_foreign_kept_file_is_refused_naming_the_file_and_what_is_wrong(string fixture, string why)
    {
        // Most cases start from the file the shelf itself wrote and change one part of it, so the
        // refusal can be traced to that part.
        _shelf.Save(Proven(Day));
        var path = _shelf.PathOf(Day);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        string text;
        switch (fixture)
        {
            case "not JSON": text = "{\"kind\": \"dromlet-daily-level\", "; break;
            case "another kind of file": root["kind"] = "dromlet-replay"; text = root.ToJsonString(); break;
            case "another day's level": root["date"] = "2027-01-10"; text = root.ToJsonString(); break;
            case "another build's generator": root["generator"] = "1.deadbeef"; text = root.ToJsonString(); break;
            case "a map edited by hand":
                var goal = root["map"]!["layers"]![1]!["objects"]!.AsArray().First(o => o!["type"]!.GetValue<string>() == "Goal")!;
                // A goal names its limit either as moves or as time, so the lookup takes whichever
                // the generated map carries.
                var moves = goal["properties"]!.AsArray().First(p => p!["name"]!.GetValue<string>() is "moves" or "time")!;
                // A limit raised by 10 still reads as an ordinary goal, so it is the content hash
                // stored beside the map that gives the edit away.
                moves["value"] = moves["value"]!.GetValue<int>() + 10;
                text = root.ToJsonString();
                break;
            // Without the hash an edited map could not be told from a whole one, so a missing hash
            // is itself a reason to refuse.
            case "no content hash": root.Remove("content"); text = root.ToJsonString(); break;
            default: root["map"]!["layers"] = new JsonArray(); text = root.ToJsonString(); break;
        }
        File.WriteAllText(path, text);
        Assert.Null(_shelf.Load(Day, out var refused));
        Assert.NotNull(refused);
        Assert.StartsWith(path + ": ", refused);
        Assert.Contains(why, refused);
    }

    [Fact]
    public void Only_the_newest_days_are_kept()
    {
        // Two days more than the shelf holds are saved in date order, so days 0 and 1 have to go.
        // Were Keep 3, five saves would leave days 2, 3 and 4.
        for (int d = 0; d < DailyLevelShelf.Keep + 2; d++) _shelf.Save(Proven(Day.AddDays(d), index: 0, limit: 20));
        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(DailyLevelShelf.Keep, files.Count);
        // The names sort in the order of their days, so the first one is the oldest day still
        // kept.
        Assert.Equal(DailyLevelGenerator.NameOf(Day.AddDays(2)) + ".json", files[0]);
    }

    /// <summary>Runs the runtime's frames until the day is no longer being prepared (at most a minute).</summary>
    private static void WaitFor(BackgroundDailyLevels daily, Runtime runtime, DateOnly day)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The sleep gives the preparation real time and the step gives the runtime a frame, and
        // the loop needs both to see the status change. After a minute it returns without failing,
        // which leaves it to the caller's status check to report the trouble.
        while (daily.Status(day) == DailyStatus.Preparing && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            Thread.Sleep(10);
            runtime.Step(0.016f);
        }
    }

    [Fact]
    public void A_relaunch_on_the_same_day_plays_the_kept_level_without_searching()
    {
        var proof = Proven(Day);
        _shelf.Save(proof);
        var runtime = new Runtime();
        int searches = 0;
        // The source is given a way to make a search, not a search, so the counter rises only when
        // one is really asked for.
        var daily = new BackgroundDailyLevels(() => new DailyLevelSource(() => { searches++; return new DailyLevelSearch(Generator); }, _shelf),
            runtime, DailyLevelSearch.TimeLimit);
        daily.Prepare(Day);
        WaitFor(daily, runtime, Day);
        Assert.Equal(DailyStatus.Ready, daily.Status(Day));
        Assert.Equal(proof.Candidate.Level.ContentHash, daily.Level(Day)!.ContentHash);
        Assert.Equal(0, searches);
    }

    [Fact]
    public void A_damaged_kept_file_is_searched_again_with_a_warning_and_a_search_that_runs_out_offers_no_level()
    {
        // The damaged file is written without going through Save, so the folder must be made
        // first: File.WriteAllText does not create it.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(_shelf.PathOf(Day), "damaged");
        using var log = new LogCapture();
        var runtime = new Runtime();
        int searches = 0;
        // a time limit nothing can be proven in: the day's search runs out
        var daily = new BackgroundDailyLevels(() => new DailyLevelSource(() => { searches++; return new DailyLevelSearch(Generator); }, _shelf),
            runtime, TimeSpan.Zero);
        daily.Prepare(Day);
        WaitFor(daily, runtime, Day);
        Assert.Equal(DailyStatus.NotToday, daily.Status(Day));
        Assert.Null(daily.Level(Day));
        // Exactly one search: the damaged file must lead to one, and running out of time must not
        // start another.
        Assert.Equal(1, searches);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains(_shelf.PathOf(Day)) && l.text.Contains("searched again"));
        Assert.Contains(log.Texts, t => t.Contains("no daily level today"));
        Assert.Equal("damaged", File.ReadAllText(_shelf.PathOf(Day)));   // nothing proven, nothing kept
    }

    [Fact]
    public void A_level_found_by_the_search_is_kept_for_the_next_launch()
    {
        var source = new DailyLevelSource(() => new DailyLevelSearch(Generator), _shelf);
        var found = source.Get(Day, timeLimit: null);
        Assert.False(source.UsedKept);
        // A second source on the same shelf plays the part of the next launch. Its search factory
        // throws, so the test fails if the kept level is passed over.
        var again = new DailyLevelSource(() => throw new InvalidOperationException("the kept level must be used"), _shelf).Get(Day, timeLimit: null);
        Assert.Equal(found.Level!.Candidate.Json, again.Level!.Candidate.Json);
    }
}
