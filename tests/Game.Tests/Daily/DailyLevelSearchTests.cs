/*
 * Checks the search that turns a date into a proven level: a candidate is generated from the day
 * and an index, its limit is chosen by screening games, and bot games then hold it against
 * win-rate bands. One search of a quick day without a time limit is shared by the tests that need
 * a finished result, while others build their own search, bands or workers. The closing class
 * checks when a finished result counts as in time.
 */
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Headless;

namespace Game.Tests.Daily;

public class DailyLevelSearchTests
{
    private static readonly FolderAssetTexts Assets = new(ResourceLoader.DefaultRoot);
    private static readonly DailyLevelGenerator Generator = DailyLevelGenerator.FromAssets(Assets);
    // a day whose first candidate is proven, so the searches here stay short
    private static readonly DateOnly QuickDay = new(2027, 1, 9);
    /// <summary>
    /// The search runs when a test first asks for it, and its result is then kept for the rest. The
    /// null time limit keeps a slow machine from cutting it short.
    /// </summary>
    private static readonly Lazy<DailySearchResult> QuickDayFound = new(() => new DailyLevelSearch(Generator).Find(QuickDay, timeLimit: null));

    [Fact]
    public void The_same_day_gives_the_same_level_and_rates_whatever_the_threads()
    {
        var one = new DailyLevelSearch(Generator, threads: 1).Find(QuickDay, timeLimit: null);
        var many = QuickDayFound.Value;
        Assert.NotNull(one.Level);
        Assert.Equal(one.Level!.Candidate.Json, many.Level!.Candidate.Json);
        Assert.Equal((one.Level.CasualWins, one.Level.ExpertWins), (many.Level.CasualWins, many.Level.ExpertWins));
        Assert.Equal(one.Rejected.Select(r => r.Candidate.Json), many.Rejected.Select(r => r.Candidate.Json));
    }

    [Fact]
    public void Days_differ_and_each_candidate_is_a_level_the_validator_passes()
    {
        var validator = new LevelValidator(LevelTemplates.From(Assets.LoadAll(LevelLoader.TEMPLATES_FOLDER)));
        var seen = new HashSet<string>();
        for (int d = 0; d < 4; d++)
        for (int i = 0; i < 3; i++)
        {
            var c = Generator.Candidate(QuickDay.AddDays(d), i);
            // Generating the same day and index a second time must give identical text, so no
            // state may carry over from one call to the next.
            Assert.Equal(c.Json, Generator.Candidate(QuickDay.AddDays(d), i).Json);
            Assert.True(seen.Add(c.Json), $"day {d} candidate {i} repeats an earlier candidate");
            Assert.NotNull(validator.Validate(new LevelText(c.Name, c.Json)));
            Assert.True(validator.Problems.Count == 0, string.Join("\n", validator.Problems));
        }
    }

    /// <summary>
    /// The candidate is proven under the shipped bands, so each row moves one bound past its reach:
    /// a casual minimum of 99 %, a casual maximum of 5 %, or an expert minimum of 101 %, which no
    /// rate can meet. The remaining bounds stay loose enough that the named miss is the expected
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0.95, 0.99, 1.00, "casual wins less than 99 %")]
    [InlineData(0.95, 0.00, 0.05, "casual wins more than 5 %")]
    [InlineData(1.01, 0.00, 1.00, "expert wins less than 101 %")]
    public void A_candidate_outside_a_band_is_refused_naming_it(double expertMin, double casualMin, double casualMax, string miss)
    {
        var proven = QuickDayFound.Value.Level!;
        var strict = new DailyLevelSearch(Generator, new DailyBands(expertMin, casualMin, casualMax, Games: 80));
        var proof = strict.Prove(proven.Candidate)!;
        Assert.Equal(miss, proof.Miss);
        Assert.False(proof.Proven);
    }

    [Fact]
    public void The_time_limit_decides_only_whether_the_level_is_offered()
    {
        var cut = new DailyLevelSearch(Generator).Find(QuickDay, TimeSpan.Zero);
        Assert.True(cut.TimedOut);
        Assert.Null(cut.Level);
        Assert.NotNull(QuickDayFound.Value.Level);   // the same day without the limit has its level
    }

    [Fact]
    public void A_proven_level_meets_every_band_over_the_full_count_of_games()
    {
        var found = QuickDayFound.Value;
        var p = found.Level!;
        Assert.Equal((DailyBands.Shipped.Games, DailyBands.Shipped.Games), (p.CasualGames, p.ExpertGames));
        Assert.InRange(p.CasualRate, 0.40, 0.70);
        Assert.True(p.ExpertRate >= 0.95, $"expert {p.ExpertRate}");
        Assert.All(found.Rejected, r => Assert.NotNull(r.Miss));
    }

    [Fact]
    public void A_game_won_within_a_limit_under_the_screening_limit_is_won_under_that_limit_and_lost_beyond_it()
    {
        var drawn = Generator.Candidate(QuickDay, 0);
        // The same day and index with twice the drawn limit: games that would have been cut off
        // can now finish and show how many moves they need.
        var wide = Generator.Candidate(QuickDay, 0, drawn.Limit * 2);
        var games = Enumerable.Range(0, 16).Select(g => new BotGame(BotKinds.Expert, 900 + g)).ToList();
        using var workers = new HeadlessWorkers(4);
        var screened = workers.Play(wide.Level, games);
        // a limit some of the games need more moves than
        int limit = screened.Where(o => o.Won).Select(o => o.MovesUsed).Order().ElementAt(screened.Count(o => o.Won) / 2);
        // The limit is the entry at index wins / 2 of the winners' sorted move counts. With 10
        // wins that is the sixth smallest, so roughly half of the winners fit under it and the
        // slower ones should now lose.
        var limited = workers.Play(Generator.Candidate(QuickDay, 0, limit).Level, games);
        for (int g = 0; g < games.Count; g++)
        {
            // A game that used exactly the limit still counts as won, hence the <= and not <.
            bool foretold = screened[g].Won && screened[g].MovesUsed <= limit;
            Assert.True(foretold == limited[g].Won, $"game {g}: {screened[g].MovesUsed} moves under {wide.Limit}, then {(limited[g].Won ? "won" : "lost")} under {limit}");
            // Winning again is not enough. The swipes must match too, because a screening can
            // foretell other limits only if the bot plays the same under each of them.
            if (foretold) Assert.Equal(screened[g].Swipes, limited[g].Swipes);
        }
        // Keeps the loop above from proving too little: had every game fitted the limit, the lost
        // side would never have been tried.
        Assert.Contains(limited, o => !o.Won);
    }

    [Fact]
    public void The_day_s_level_has_the_limit_its_screening_chose()
    {
        var found = QuickDayFound.Value.Level!.Candidate;
        // Screening starts over from the candidate with its drawn limit, so the equal JSON below
        // shows that the final limit comes from the screening.
        var screened = new DailyLevelSearch(Generator).Screen(Generator.Candidate(QuickDay, found.Index))!;
        Assert.Null(screened.Miss);
        Assert.Equal(found.Json, screened.Candidate.Json);
        // Were the drawn limit and the chosen one equal, the comparison above would pass even for
        // a screening that changed nothing.
        Assert.NotEqual(Generator.Candidate(QuickDay, found.Index).Limit, found.Limit);
    }

    [Fact]
    public void A_candidate_that_no_limit_can_fit_to_the_bands_is_dropped_by_its_screening()
    {
        var impossible = new DailyLevelSearch(Generator, new DailyBands(ExpertMin: 1.01));
        var screened = impossible.Screen(Generator.Candidate(QuickDay, 0))!;
        Assert.StartsWith("screening: at best a 0 % chance", screened.Miss);
        // hopeless after the first half of the screening: the second is not played
        Assert.Equal((DailyLevelSearch.ScreenGames / 2, DailyLevelSearch.ScreenGames / 2), (screened.CasualGames, screened.ExpertGames));
    }

    [Fact]
    public void Games_on_worker_threads_leave_the_game_runtime_and_its_draws_alone()
    {
        var runtime = new Runtime();
        Utils.SetSeed(77);
        // The first draw of seed 77 is worked out on a source of its own. If a worker drew from
        // Utils, the shared sequence would have moved on and the draw checked below would almost
        // surely differ.
        int expected = new RandomSource(77).RandomInt(0, 1_000_000);
        var level = Generator.Candidate(QuickDay, 0).Level;
        using var workers = new HeadlessWorkers(4);
        var won = workers.PlayWins(level, BotKinds.Casual, 5, 0, 12);
        Assert.Same(runtime, Runtime.Current);
        Assert.Equal(expected, Utils.RandomInt(0, 1_000_000));
        // and each game is the game its seed gives, as played on the test's own thread
        var player = new MatchPlayer(new HeadlessMatch(new[] { level }));
        // Seed 5 + g goes to both the match and the bot, so game 3 is replayed with 8 in both
        // places.
        for (int g = 0; g < won.Length; g++) Assert.Equal(player.Play(0, 5 + g, BotKinds.Create(BotKinds.Casual, 5 + g)).Won, won[g]);
    }
}

public class DailyDaysCheckTests
{
    [Theory]
    [InlineData(true, false, true)]    // proven within the limit
    [InlineData(true, true, false)]    // proven, but its last games ended past the limit
    [InlineData(false, true, false)]   // the limit ran out first
    [InlineData(false, false, false)]  // no candidate met the bands
    public void A_day_counts_as_in_time_only_when_its_level_was_proven_before_the_limit(bool proven, bool timedOut, bool inTime)
    {
        var day = new DateOnly(2027, 1, 9);
        var generator = DailyLevelGenerator.FromAssets(new FolderAssetTexts(Engine.ResourceLoader.DefaultRoot));
        // Games come before wins in the arguments: 110 of 200 casual games is 55 % and 196 of 200
        // expert games is 98 %, both inside the shipped bands.
        var proof = proven ? new DailyProof(generator.Candidate(day, 0), 200, 110, 200, 196, null) : null;
        // The elapsed time is the same 5.03 seconds in every row, so the answer can turn only on
        // the proof and the timed-out flag.
        var found = new DailySearchResult(day, proof, Array.Empty<DailyProof>(), TimeSpan.FromSeconds(5.03), timedOut);
        Assert.Equal(inTime, Dromlet.Cli.Commands.DailyCommand.InTime(found));
    }
}
