using System.Collections.Concurrent;
using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Gameplay.Headless;

/// <summary>
/// Plays games on worker threads beside the running game, each thread with a runtime and a random source of its
/// own (the game's runtime, pools, sounds and draws stay untouched) and its headless match built once. Game g of a
/// batch is played with seed <c>seed + first + g</c> and its result lands in slot g, so the results never depend on
/// which thread played what.
/// </summary>
public sealed class HeadlessWorkers : IDisposable
{
    private readonly BlockingCollection<Action<MatchPlayer, HeadlessMatch>> _jobs = new();
    private readonly List<Thread> _threads;

    public int Threads => _threads.Count;

    public HeadlessWorkers(int threads)
    {
        _threads = Enumerable.Range(0, Math.Max(1, threads))
            .Select(_ => new Thread(Work) { IsBackground = true, Name = "headless games", Priority = ThreadPriority.BelowNormal }).ToList();
        foreach (var t in _threads) t.Start();
    }

    private void Work()
    {
        Utils.UseSourceOnThisThread(new RandomSource(0));
        try
        {
            var match = new HeadlessMatch(Array.Empty<LevelData>(), onThisThreadOnly: true);
            var player = new MatchPlayer(match);
            foreach (var job in _jobs.GetConsumingEnumerable()) job(player, match);
        }
        finally
        {
            Utils.UseSourceOnThisThread(null);
            Engine.Runtime.LeaveThread();
        }
    }

    /// <summary>Plays games <paramref name="first"/> … first + count − 1 of the level and returns whether each was won.</summary>
    public bool[] PlayWins(LevelData level, string bot, int seed, int first, int count) =>
        Play(level, Enumerable.Range(first, count).Select(i => new BotGame(bot, seed + i)).ToList()).Select(o => o.Won).ToArray();

    /// <summary>Plays each game of the level (its bot and seed) and returns their outcomes in the same order.</summary>
    public MatchOutcome[] Play(LevelData level, IReadOnlyList<BotGame> games)
    {
        var outcomes = new MatchOutcome[games.Count];
        var levels = new[] { level };
        int next = -1;
        Exception? failure = null;
        using var finished = new CountdownEvent(_threads.Count);
        for (int t = 0; t < _threads.Count; t++)
            _jobs.Add((player, match) =>
            {
                try
                {
                    match.Controller.LevelDatas = levels;
                    for (int i = Interlocked.Increment(ref next); i < games.Count; i = Interlocked.Increment(ref next))
                        outcomes[i] = player.Play(0, games[i].Seed, BotKinds.Create(games[i].Bot, games[i].Seed));
                }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); next = games.Count; }
                finally { finished.Signal(); }
            });
        finished.Wait();
        if (failure != null) throw new InvalidOperationException($"a headless game of level {level.LevelId} failed: {failure.Message}", failure);
        return outcomes;
    }

    public void Dispose() => _jobs.CompleteAdding();
}

/// <summary>One game for the workers: the bot that plays it and the seed of its draws and the bot's.</summary>
public readonly record struct BotGame(string Bot, int Seed);
