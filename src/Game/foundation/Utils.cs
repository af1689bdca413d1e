using System.Numerics;
using Engine;

namespace Dromlet.Miscellaneous;

/// <summary>
/// Random helpers over the game's one shared random source. Bad input is logged as an error and answered
/// with an empty result, never thrown.
/// </summary>
public static class Utils
{
    public const string EmptyListMessage = "The input list cannot be null or empty.";
    public const string ZeroSumMessage = "The sum of the input numbers cannot be zero.";

    /// <summary>The shared random source every draw of the game goes through; seed it to replay a game.</summary>
    public static RandomSource Random => _threadSource ?? Shared;

    private static readonly RandomSource Shared = new();
    // A worker thread that plays headless games draws from a source of its own, so the game's draws stay the game's.
    [ThreadStatic] private static RandomSource? _threadSource;

    /// <summary>Gives the calling thread its own source (null: the shared one again).</summary>
    public static void UseSourceOnThisThread(RandomSource? source) => _threadSource = source;

    public static void SetSeed(int seed) => Random.SetSeed(seed);

    /// <summary>The source of draws that never decide the board (a coin's wobble, a notification's wording): kept
    /// apart so that animations, which run a different number of frames in a window and headless, never shift the
    /// rules' draws and an attempt replays the same from its seed.</summary>
    public static RandomSource OffBoardRandom { get; } = new();

    /// <summary>A float with 0 ≤ r ≤ 1 from <see cref="OffBoardRandom"/>.</summary>
    public static float OffBoardUnit() => OffBoardRandom.RandomUnit();

    public static int RandomInt(int a, int b) => Random.RandomInt(a, b);

    public static float RandomUnit() => Random.RandomUnit();

    /// <summary>p ≥ a uniform draw in [0, 1]: 1 always passes, 0 only on a draw of exactly 0, a negative p never.</summary>
    public static bool CheckProbability(float probability) => probability >= RandomUnit();

    /// <summary>Each number divided by their (integer) sum.</summary>
    public static List<float>? NormalizeProbability(IList<int>? numbers)
    {
        if (numbers is null || numbers.Count == 0) return Fail<List<float>>(EmptyListMessage);
        int sum = 0;
        foreach (var n in numbers) sum += n;
        if (sum == 0) return Fail<List<float>>(ZeroSumMessage);
        var result = new List<float>(numbers.Count);
        foreach (var n in numbers) result.Add((float)n / sum);
        return result;
    }

    /// <summary>Running sums; the first entry is the first probability.</summary>
    public static List<float>? CalculateCumulativeProbability(IList<float>? probabilities)
    {
        if (probabilities is null || probabilities.Count == 0) return Fail<List<float>>(EmptyListMessage);
        var result = new List<float>(probabilities.Count);
        float sum = 0;
        foreach (var p in probabilities)
        {
            sum += p;
            result.Add(sum);
        }
        return result;
    }

    public static List<float>? CalculateNormalizedCumulativeProbability(IList<int>? numbers)
    {
        var normalized = NormalizeProbability(numbers);
        return normalized is null ? null : CalculateCumulativeProbability(normalized);
    }

    /// <summary>
    /// The first entry whose cumulative bound is above a uniform draw. A draw not below any bound (a draw of 1
    /// with the last bound rounded just under 1) yields the last entry.
    /// </summary>
    public static T? RandomFromCumulativeProbablity<T>(IList<(T obj, float bound)>? objProbability)
    {
        if (objProbability is null || objProbability.Count == 0) return Fail<T>(EmptyListMessage);
        float r = RandomUnit();
        foreach (var (obj, bound) in objProbability)
            if (bound > r) return obj;
        return objProbability[^1].obj;
    }

    public static T? RandomFromList<T>(IList<T>? objs)
    {
        if (objs is null || objs.Count == 0) return Fail<T>(EmptyListMessage);
        return objs[RandomInt(0, objs.Count)];
    }

    /// <summary>Shuffles in place (for k = count down to 2, swap entry k−1 with a random entry below k) and returns the same list.</summary>
    public static IList<T> Shuffle<T>(IList<T> list)
    {
        for (int k = list.Count; k >= 2; k--)
        {
            int j = RandomInt(0, k);
            (list[j], list[k - 1]) = (list[k - 1], list[j]);
        }
        return list;
    }

    /// <summary>Seeds the shared source with <paramref name="seed"/>, then shuffles.</summary>
    public static IList<T> Shuffle<T>(IList<T> list, int seed)
    {
        SetSeed(seed);
        return Shuffle(list);
    }

    /// <summary>A new list: the last (k mod count) entries followed by the others in order.</summary>
    public static List<T>? ShiftListRightward<T>(IList<T>? objs, int shiftingTime)
    {
        if (objs is null || objs.Count == 0) return Fail<List<T>>(EmptyListMessage);
        int n = objs.Count;
        int k = ((shiftingTime % n) + n) % n;
        var result = new List<T>(n);
        for (int i = 0; i < n; i++) result.Add(objs[(i - k + n) % n]);
        return result;
    }

    /// <summary>The most frequent entry and its count; ties go to the entry that appears first.</summary>
    public static (T? obj, int count) FindMostFrequentObj<T>(IList<T>? objs)
    {
        if (objs is null || objs.Count == 0)
        {
            Debug.LogError(EmptyListMessage);
            return (default, 0);
        }
        var comparer = EqualityComparer<T>.Default;
        T best = objs[0];
        int bestCount = 0;
        for (int i = 0; i < objs.Count; i++)
        {
            int count = 0;
            for (int j = 0; j < objs.Count; j++)
                if (comparer.Equals(objs[i], objs[j])) count++;
            if (count > bestCount)
            {
                best = objs[i];
                bestCount = count;
            }
        }
        return (best, bestCount);
    }

    /// <summary>Ascending positions of the entries equal to <paramref name="obj"/>.</summary>
    public static List<int> GetIndexes<T>(T obj, IList<T> objs)
    {
        var comparer = EqualityComparer<T>.Default;
        var result = new List<int>();
        for (int i = 0; i < objs.Count; i++)
            if (comparer.Equals(objs[i], obj)) result.Add(i);
        return result;
    }

    /// <summary>Strictly between the two bounds, in either order.</summary>
    public static bool IsInBetween(float value, float float1, float float2) =>
        Math.Min(float1, float2) < value && value < Math.Max(float1, float2);

    public static Vector3 SetX(Vector3 vector, float value) => vector with { X = value };
    public static Vector3 SetY(Vector3 vector, float value) => vector with { Y = value };
    public static Vector3 SetZ(Vector3 vector, float value) => vector with { Z = value };
    public static Vector2 SetX(Vector2 vector, float value) => vector with { X = value };
    public static Vector2 SetY(Vector2 vector, float value) => vector with { Y = value };

    private static T? Fail<T>(string message)
    {
        Debug.LogError(message);
        return default;
    }
}
