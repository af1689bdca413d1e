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
/// Finds a day's level: tries the day's candidates in order and keeps the first that the bots prove. Which level
/// that is depends only on the date (the candidates, the games' seeds and the verdicts are all fixed by it); the
/// time limit decides only whether the search gets there in time.
/// </summary>
public sealed class DailyLevelSearch
{
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(5);
    public const int MaxCandidates = 60;
    /// <summary>Games are played in chunks; after each, a candidate that can no longer meet its bands is dropped.</summary>
    public const int Chunk = 40;
    /// <summary>Move limits tried per candidate.</summary>
    public const int MaxTunings = 5;
    private const string CasualTooEasy = "casual wins more than 70 %";

    private readonly DailyLevelGenerator _generator;
    private readonly DailyBands _bands;
    private readonly int _threads;
    // the search's workers while a search runs (a search is used by one thread at a time)
    private HeadlessWorkers? _workers;

    public DailyLevelSearch(DailyLevelGenerator generator, DailyBands? bands = null, int? threads = null)
    {
        _generator = generator;
        _bands = bands ?? DailyBands.Shipped;
        _threads = threads ?? Math.Clamp(Environment.ProcessorCount - 1, 1, 8);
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
        var rejected = new List<DailyProof>();
        for (int index = 0; index < MaxCandidates; index++)
        {
            // a candidate that misses only by its move limit is tried again with more or fewer moves; it starts from
            // the limit its donor's place on the curve suggests (an ordinary level is easier than the day's band)
            int start = StartTuning(_generator.Candidate(date, index).DonorLevel), tuning = start, tried = 0;
            while (tried++ < MaxTunings)
            {
                if (OutOfTime()) return new DailySearchResult(date, null, rejected, clock.Elapsed, true);
                var proof = Prove(_generator.Candidate(date, index, tuning), OutOfTime);
                if (proof == null) return new DailySearchResult(date, null, rejected, clock.Elapsed, true);
                if (proof.Proven) return new DailySearchResult(date, proof, rejected, clock.Elapsed, timeLimit is { } limit && clock.Elapsed > limit);
                rejected.Add(proof);
                int step = proof.Miss == CasualTooEasy ? -1 : +1;
                // turning back would only revisit a limit already measured
                if (tuning != start && Math.Sign(tuning - start) != step) break;
                tuning += step;
            }
        }
        return new DailySearchResult(date, null, rejected, clock.Elapsed, false);
    }

    /// <summary>The candidate's rates, or null when the time ran out before its verdict.</summary>
    public DailyProof? Prove(DailyCandidate candidate, Func<bool>? outOfTime = null)
    {
        if (_workers != null) return Prove(candidate, _workers, outOfTime);
        using var workers = new HeadlessWorkers(_threads);
        return Prove(candidate, workers, outOfTime);
    }

    private DailyProof? Prove(DailyCandidate candidate, HeadlessWorkers workers, Func<bool>? outOfTime)
    {
        int n = _bands.Games;
        int seed = DailyLevelGenerator.DaySeed(candidate.Date) * 100 + candidate.Index;
        int casualWins = 0, casualGames = 0, expertWins = 0, expertGames = 0;
        int casualNeed = (int)Math.Ceiling(_bands.CasualMin * n - 1e-9), casualCap = (int)Math.Floor(_bands.CasualMax * n + 1e-9);
        int expertNeed = (int)Math.Ceiling(_bands.ExpertMin * n - 1e-9);
        DailyProof Result(string? miss) => new(candidate, casualGames, casualWins, expertGames, expertWins, miss);
        // the casual band is the one most candidates miss, so it is measured first
        while (casualGames < n)
        {
            if (outOfTime?.Invoke() == true) return null;
            int count = Math.Min(Chunk, n - casualGames);
            casualWins += workers.PlayWins(candidate.Level, BotKinds.Casual, seed, casualGames, count).Count(w => w);
            casualGames += count;
            if (casualWins > casualCap || FarAbove(casualWins, casualGames, _bands.CasualMax)) return Result(_bands.CasualMax == 0.70 ? CasualTooEasy : $"casual wins more than {Percent(_bands.CasualMax)}");
            if (casualWins + (n - casualGames) < casualNeed || FarBelow(casualWins, casualGames, _bands.CasualMin)) return Result($"casual wins less than {Percent(_bands.CasualMin)}");
        }
        while (expertGames < n)
        {
            if (outOfTime?.Invoke() == true) return null;
            int count = Math.Min(Chunk, n - expertGames);
            expertWins += workers.PlayWins(candidate.Level, BotKinds.Expert, seed, expertGames, count).Count(w => w);
            expertGames += count;
            if (expertWins + (n - expertGames) < expertNeed || FarBelow(expertWins, expertGames, _bands.ExpertMin)) return Result($"expert wins less than {Percent(_bands.ExpertMin)}");
        }
        return Result(null);
    }

    // A candidate is dropped early once its rate so far lies more than 2.5 standard errors outside a bound (it
    // could only come back by a long run of luck); it is never accepted early.
    private static bool FarAbove(int wins, int games, double bound) => (double)wins / games > bound + 2.5 * StandardError(bound, games);
    private static bool FarBelow(int wins, int games, double bound) => (double)wins / games < bound - 2.5 * StandardError(bound, games);
    private static double StandardError(double rate, int games) => Math.Sqrt(Math.Max(rate * (1 - rate), 0.01) / games);

    /// <summary>Steps of 8 % moves from the donor's own limit, by how its casual band sits against the day's band.</summary>
    private int StartTuning(int donorLevel)
    {
        if (DifficultyCurve.Shipped.Band(donorLevel, BotKinds.Casual) is not { } band) return 0;
        double middle = (band.Low + band.High) / 2, target = (_bands.CasualMin + _bands.CasualMax) / 2;
        return middle > target + 0.2 ? -4 : middle > target + 0.05 ? -2 : middle < target - 0.1 ? 2 : 0;
    }

    private static string Percent(double rate) => (rate * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " %";
}
