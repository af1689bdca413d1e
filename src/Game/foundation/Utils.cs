using System.Numerics;
using Engine;

namespace Dromlet.Miscellaneous;

/// <summary>Random helpers over the game's one shared random source, and a few list and vector helpers.
/// Seeding the source with a value repeats the same sequence of draws, so a level and a seed always prepare the
/// same towers. Bad input is logged as an error and answered with an empty result, never thrown.</summary>
public static class Utils
{
    private const string EMPTY_LIST = "The input list cannot be null or empty.";
    private const string ZERO_SUM = "The sum of the input numbers cannot be zero.";

    // The shared random source (the one piece of process-wide random state the game has).
    private static Random _random = new();

    /// <summary>Restarts the shared source from a seed.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer with a ≤ r &lt; b; a when b ≤ a.</summary>
    public static int RandomInt(int a, int b) => b <= a ? a : _random.Next(a, b);

    private const int UNIT_STEPS = 1 << 24;

    /// <summary>A float with 0 ≤ r ≤ 1, both ends possible.</summary>
    public static float RandomUnit() => _random.Next(0, UNIT_STEPS + 1) / (float)UNIT_STEPS;

    public static bool CheckProbability(float probability) => probability >= RandomUnit();

    public static List<float>? NormalizeProbability(IReadOnlyList<int>? numbers)
    {
        if (numbers == null || numbers.Count == 0) { Debug.LogError(EMPTY_LIST); return null; }
        int sum = 0;
        foreach (var n in numbers) sum += n;
        if (sum == 0) { Debug.LogError(ZERO_SUM); return null; }
        var result = new List<float>(numbers.Count);
        foreach (var n in numbers) result.Add(n / (float)sum);
        return result;
    }

    public static List<float>? CalculateCumulativeProbability(IReadOnlyList<float>? probabilities)
    {
        if (probabilities == null || probabilities.Count == 0) { Debug.LogError(EMPTY_LIST); return null; }
        var result = new List<float>(probabilities.Count);
        float sum = 0;
        foreach (var p in probabilities) { sum += p; result.Add(sum); }
        return result;
    }

    public static List<float>? CalculateNormalizedCumulativeProbability(IReadOnlyList<int>? numbers)
    {
        var normalized = NormalizeProbability(numbers);
        return normalized == null ? null : CalculateCumulativeProbability(normalized);
    }

    /// <summary>The first entry whose cumulative bound is above a unit draw. A draw that no bound exceeds (1, with
    /// the last bound rounded just under it) yields the last entry.</summary>
    public static T? RandomFromCumulativeProbablity<T>(IReadOnlyList<(T item, float bound)>? objProbability)
    {
        if (objProbability == null || objProbability.Count == 0) { Debug.LogError(EMPTY_LIST); return default; }
        float r = RandomUnit();
        foreach (var (item, bound) in objProbability)
            if (bound > r) return item;
        return objProbability[^1].item;
    }

    public static T? RandomFromList<T>(IReadOnlyList<T>? objs)
    {
        if (objs == null || objs.Count == 0) { Debug.LogError(EMPTY_LIST); return default; }
        return objs[RandomInt(0, objs.Count)];
    }

    /// <summary>Fisher–Yates in place; returns the same list.</summary>
    public static IList<T> Shuffle<T>(IList<T> list)
    {
        for (int k = list.Count; k >= 2; k--)
        {
            int j = RandomInt(0, k);
            (list[j], list[k - 1]) = (list[k - 1], list[j]);
        }
        return list;
    }

    /// <summary>Seeds the shared source, then shuffles.</summary>
    public static IList<T> Shuffle<T>(IList<T> list, int seed)
    {
        Seed(seed);
        return Shuffle(list);
    }

    /// <summary>A new list: the last (k mod count) entries, then the others in order.</summary>
    public static List<T>? ShiftListRightward<T>(IReadOnlyList<T>? objs, int shiftingTime)
    {
        if (objs == null || objs.Count == 0) { Debug.LogError(EMPTY_LIST); return null; }
        int n = objs.Count;
        int k = ((shiftingTime % n) + n) % n;
        var result = new List<T>(n);
        for (int i = n - k; i < n; i++) result.Add(objs[i]);
        for (int i = 0; i < n - k; i++) result.Add(objs[i]);
        return result;
    }

    /// <summary>The most frequent entry and its count; ties go to the entry that appears first.</summary>
    public static (T? item, int count) FindMostFrequentObj<T>(IReadOnlyList<T>? objs) where T : notnull
    {
        if (objs == null || objs.Count == 0) { Debug.LogError(EMPTY_LIST); return (default, 0); }
        var counts = new Dictionary<T, int>();
        foreach (var o in objs) counts[o] = counts.GetValueOrDefault(o) + 1;
        T best = objs[0];
        int bestCount = 0;
        foreach (var o in objs)
            if (counts[o] > bestCount) { best = o; bestCount = counts[o]; }
        return (best, bestCount);
    }

    public static List<int> GetIndexes<T>(T obj, IReadOnlyList<T> objs)
    {
        var result = new List<int>();
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < objs.Count; i++) if (cmp.Equals(objs[i], obj)) result.Add(i);
        return result;
    }

    public static bool IsInBetween(float value, float float1, float float2) =>
        Math.Min(float1, float2) < value && value < Math.Max(float1, float2);

    public static Vector3 SetX(Vector3 vector, float value) => vector with { X = value };
    public static Vector3 SetY(Vector3 vector, float value) => vector with { Y = value };
    public static Vector3 SetZ(Vector3 vector, float value) => vector with { Z = value };
}
