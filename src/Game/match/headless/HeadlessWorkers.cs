using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;

namespace Gameplay.Headless;

/// <summary>
/// Plays games of one level on worker threads beside the running game, each thread with a runtime and a random
/// source of its own (the game's runtime, pools, sounds and draws stay untouched). Game g is played with seed
/// <c>seed + g</c> and its result lands in slot g, so the results never depend on which thread played what.
/// </summary>
public static class HeadlessWorkers
{
    /// <summary>Plays games <paramref name="first"/> … first + count − 1 and returns whether each was won.</summary>
    public static bool[] PlayWins(LevelData level, string bot, int seed, int first, int count, int threads)
    {
        var won = new bool[count];
        int next = -1;
        var levels = new[] { level };
        Exception? failure = null;
        void Work()
        {
            Utils.UseSourceOnThisThread(new RandomSource(seed));
            try
            {
                var player = new MatchPlayer(new HeadlessMatch(levels, onThisThreadOnly: true));
                for (int i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
                {
                    int gameSeed = seed + first + i;
                    won[i] = player.Play(0, gameSeed, BotKinds.Create(bot, gameSeed)).Won;
                }
            }
            catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); next = count; }
            finally
            {
                Utils.UseSourceOnThisThread(null);
                Runtime.LeaveThread();
            }
        }
        var workers = Enumerable.Range(0, Math.Clamp(threads, 1, count)).Select(_ => new Thread(Work) { IsBackground = true, Name = "headless games", Priority = ThreadPriority.BelowNormal }).ToList();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        if (failure != null) throw new InvalidOperationException($"a headless game of {level.LevelId} failed: {failure.Message}", failure);
        return won;
    }
}
