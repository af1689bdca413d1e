using System.Diagnostics;
using Dromlet.Level;

namespace Gameplay.Headless;

/// <summary>What a day's level must prove before it is offered: over <see cref="Games"/> games per bot the
/// <c>expert</c> bot wins at least <see cref="ExpertMin"/> and the <c>casual</c> bot between
/// <see cref="CasualMin"/> and <see cref="CasualMax"/>.</summary>
public sealed record DailyBands(double ExpertMin = 0.95, double CasualMin = 0.40, double CasualMax = 0.70, int Games = 200)
{
    public static readonly DailyBands Shipped = new();
}

/// <summary>The measured rates of one candidate; <see cref="Miss"/> says which band it missed (null: proven).
/// A candidate rejected early was played only as far as needed to know it cannot meet its bands.</summary>
public sealed record DailyProof(DailyCandidate Candidate, int CasualGames, int CasualWins, int ExpertGames, int ExpertWins, string? Miss)
{
    public bool Proven => Miss == null;
    public double CasualRate => CasualGames == 0 ? 0 : (double)CasualWins / CasualGames;
    public double ExpertRate => ExpertGames == 0 ? 0 : (double)ExpertWins / ExpertGames;
}

/// <summary>A day's search: the level found (null when none was proven in time), every candidate tried before it,
/// how long it took, and whether the time limit ended it.</summary>
public sealed record DailySearchResult(DateOnly Date, DailyProof? Level, IReadOnlyList<DailyProof> Rejected, TimeSpan Elapsed, bool TimedOut);

/// <summary>
/// Finds a day's level: tries the day's candidates in order and keeps the first that the bots prove. Each candidate
/// is first screened: a few games per bot with a generous limit tell which move (or time) limit should put it in the
/// bands (<see cref="DailyLimitChooser"/>), or that none will; only then is it proven over the full count of games
/// under that limit. Which level is found depends only on the date (the candidates, the games' seeds and the verdicts
/// are all fixed by it, whatever the number of threads); the time limit decides only whether the search gets there in time.
/// </summary>
public sealed class DailyLevelSearch
{
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(5);
    public const int MaxCandidates = 60;
    /// <summary>Games are played in chunks (per bot); after each, a candidate that can no longer meet its bands is dropped.</summary>
    public const int Chunk = 40;
    /// <summary>Games per bot of a candidate's screening.</summary>
    public const int ScreenGames = 50;
    /// <summary>The screening's limit: this many times the limit the candidate drew (the limits chosen over a month
    /// of days lay between 0.73 and 1.35 times it).</summary>
    public const float GenerousFactor = 1.6f;
    /// <summary>A candidate whose chance to pass is below this after half its screening is dropped at once.</summary>
    public const double HopelessChance = 0.08;

    private readonly DailyLevelGenerator _generator;
    private readonly DailyBands _bands;
    private readonly int _threads;
    // the search's workers while a search runs (a search is used by one thread at a time)
    private HeadlessWorkers? _workers;

    /// <param name="threads">Worker threads playing the games; by default every core but one.</param>
    public DailyLevelSearch(DailyLevelGenerator generator, DailyBands? bands = null, int? threads = null)
    {
        _generator = generator;
        _bands = bands ?? DailyBands.Shipped;
        _threads = threads ?? Math.Max(1, Environment.ProcessorCount - 1);
    }

    /// <param name="timeLimit">Null: search until a candidate is proven or the candidates run out.</param>
    public DailySearchResult Find(DateOnly date, TimeSpan? timeLimit, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        using var workers = new HeadlessWorkers(_threads);
        _workers = workers;
        try { return Search(date, timeLimit, clock, cancel); }
        finally { _workers = null; }
    }

    private DailySearchResult Search(DateOnly date, TimeSpan? timeLimit, Stopwatch clock, CancellationToken cancel)
    {
        bool OutOfTime() => cancel.IsCancellationRequested || (timeLimit is { } limit && clock.Elapsed > limit);
        DailySearchResult Cut(List<DailyProof> rejected) => new(date, null, rejected, clock.Elapsed, true);
        var rejected = new List<DailyProof>();
        for (int index = 0; index < MaxCandidates; index++)
        {
            if (OutOfTime()) return Cut(rejected);
            var screened = Screen(_generator.Candidate(date, index), OutOfTime);
            if (screened == null) return Cut(rejected);
            if (screened.Miss != null) { rejected.Add(screened); continue; }
            var proof = Prove(screened.Candidate, OutOfTime);
            if (proof == null) return Cut(rejected);
            if (proof.Proven) return new DailySearchResult(date, proof, rejected, clock.Elapsed, timeLimit is { } limit && clock.Elapsed > limit);
            rejected.Add(proof);
        }
        return new DailySearchResult(date, null, rejected, clock.Elapsed, false);
    }

    /// <summary>The drawn candidate's screening: the candidate with the limit it chose (no miss), or the drawn one with
    /// its screening's games and why it was dropped; null when the time ran out. The screening is played in two
    /// halves; a candidate already hopeless after the first is dropped there.</summary>
    public DailyProof? Screen(DailyCandidate drawn, Func<bool>? outOfTime = null)
    {
        int generous = (int)MathF.Ceiling(drawn.Limit * GenerousFactor);
        var wide = _generator.Candidate(drawn.Date, drawn.Index, generous);
        int seed = SeedOf(drawn);
        string unit = drawn.Timed ? "seconds" : "moves";
        float? Cost(MatchOutcome o) => !o.Won ? null : drawn.Timed ? o.Duration : o.MovesUsed;
        List<float?> casual = new(), expert = new();
        DailyLimitChoice? choice = null;
        for (int half = 0; half < 2; half++)
        {
            if (outOfTime?.Invoke() == true) return null;
            int first = half * ScreenGames / 2, count = (half + 1) * ScreenGames / 2 - first;
            var (casualGames, expertGames) = PlayBoth(wide.Level, seed, first, count);
            casual.AddRange(casualGames.Select(Cost));
            expert.AddRange(expertGames.Select(Cost));
            choice = DailyLimitChooser.Choose(casual, expert, generous, unit, _bands);
            if (choice.Chance < HopelessChance) break;
        }
        if (choice!.Limit is not { } limit)
            return new DailyProof(wide, casual.Count, casual.Count(c => c.HasValue), expert.Count, expert.Count(c => c.HasValue), choice.Miss);
        return new DailyProof(_generator.Candidate(drawn.Date, drawn.Index, limit), 0, 0, 0, 0, null);
    }

    /// <summary>The candidate's rates, or null when the time ran out before its verdict.</summary>
    public DailyProof? Prove(DailyCandidate candidate, Func<bool>? outOfTime = null)
    {
        int n = _bands.Games;
        int seed = SeedOf(candidate);
        int casualWins = 0, expertWins = 0, played = 0;
        int casualNeed = (int)Math.Ceiling(_bands.CasualMin * n - 1e-9), casualCap = (int)Math.Floor(_bands.CasualMax * n + 1e-9);
        int expertNeed = (int)Math.Ceiling(_bands.ExpertMin * n - 1e-9);
        DailyProof Result(string? miss) => new(candidate, played, casualWins, played, expertWins, miss);
        while (played < n)
        {
            if (outOfTime?.Invoke() == true) return null;
            int count = Math.Min(Chunk, n - played);
            var (casualGames, expertGames) = PlayBoth(candidate.Level, seed, played, count);
            casualWins += casualGames.Count(o => o.Won);
            expertWins += expertGames.Count(o => o.Won);
            played += count;
            if (casualWins > casualCap || FarAbove(casualWins, played, _bands.CasualMax)) return Result($"casual wins more than {Percent(_bands.CasualMax)}");
            if (casualWins + (n - played) < casualNeed || FarBelow(casualWins, played, _bands.CasualMin)) return Result($"casual wins less than {Percent(_bands.CasualMin)}");
            if (expertWins + (n - played) < expertNeed || FarBelow(expertWins, played, _bands.ExpertMin)) return Result($"expert wins less than {Percent(_bands.ExpertMin)}");
        }
        return Result(null);
    }

    /// <summary>Game g of a candidate's screening and of its proof has seed day × 100 + candidate + g.</summary>
    private static int SeedOf(DailyCandidate candidate) => DailyLevelGenerator.DaySeed(candidate.Date) * 100 + candidate.Index;

    /// <summary>Games first … first + count − 1 of both bots, handed to the workers together so the threads stay busy to
    /// the batch's end; the expert's games, about twice as long, go first and the short ones fill the threads' ends.</summary>
    private (MatchOutcome[] Casual, MatchOutcome[] Expert) PlayBoth(LevelData level, int seed, int first, int count)
    {
        var games = Enumerable.Range(first, count).Select(g => new BotGame(BotKinds.Expert, seed + g))
            .Concat(Enumerable.Range(first, count).Select(g => new BotGame(BotKinds.Casual, seed + g))).ToList();
        var outcomes = Workers(w => w.Play(level, games));
        return (outcomes[count..], outcomes[..count]);
    }

    private T Workers<T>(Func<HeadlessWorkers, T> play)
    {
        if (_workers != null) return play(_workers);
        using var workers = new HeadlessWorkers(_threads);
        return play(workers);
    }

    // A candidate is dropped early once its rate so far lies more than 2.5 standard errors outside a bound (it
    // could only come back by a long run of luck); it is never accepted early.
    private static bool FarAbove(int wins, int games, double bound) => (double)wins / games > bound + 2.5 * StandardError(bound, games);
    private static bool FarBelow(int wins, int games, double bound) => (double)wins / games < bound - 2.5 * StandardError(bound, games);
    private static double StandardError(double rate, int games) => Math.Sqrt(Math.Max(rate * (1 - rate), 0.01) / games);

    private static string Percent(double rate) => (rate * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " %";
}
