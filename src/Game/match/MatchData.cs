using Engine;

namespace Dromlet.Level;

/// <summary>The counters of one attempt at a level.</summary>
public sealed class MatchData
{
    public const string DEVICE_ID_KEY = "plomit_device_id";
    public const string MATCH_COUNT_KEY = "plomit_match_count";

    public int MovesUsed;
    /// <summary>Keys of the current round (shown by the HUD); back to 0 when a round starts.</summary>
    public int KeysCollected;
    /// <summary>Move limit; 0 or less means unlimited.</summary>
    public int TotalMoves;
    /// <summary>Time limit in seconds; 0 or less means unlimited.</summary>
    public int TotalTime;
    public int TotalKeys;
    /// <summary>Seconds of play while running.</summary>
    public float Duration;
    /// <summary>This attempt's identifier for analytics.</summary>
    public string Id;

    public bool IsMovesUnlimited => TotalMoves <= 0;
    public bool IsTimeUnlimited => TotalTime <= 0;

    /// <summary>A new attempt: counts it in the stored settings and makes its identifier.</summary>
    /// <param name="platformDeviceId">The platform's unique device identifier; empty when it has none.</param>
    /// <param name="random">Source of the identifier's random part; kept apart from the game's seeded draws.</param>
    public MatchData(string platformDeviceId = "", Random? random = null)
    {
        random ??= Random.Shared;
        Id = GetDeviceId(platformDeviceId, random) + "_" + GetMatchCount() + ZBase32Encoder.Encode(RandomIdPart(random));
    }

    /// <summary>floor(uniform in [1, 2^30]) + 1.</summary>
    private static int RandomIdPart(Random random) => (int)Math.Floor(1 + random.NextDouble() * ((1 << 30) - 1)) + 1;

    private static string GetDeviceId(string platformDeviceId, Random random)
    {
        if (!PlayerPrefs.HasKey(DEVICE_ID_KEY))
            PlayerPrefs.SetString(DEVICE_ID_KEY, string.IsNullOrEmpty(platformDeviceId)
                ? "no_idfv_" + ZBase32Encoder.Encode(RandomIdPart(random))
                : platformDeviceId);
        return PlayerPrefs.GetString(DEVICE_ID_KEY, "test_account");
    }

    private static int GetMatchCount()
    {
        if (!PlayerPrefs.HasKey(MATCH_COUNT_KEY)) PlayerPrefs.SetInt(MATCH_COUNT_KEY, 0);
        int count = PlayerPrefs.GetInt(MATCH_COUNT_KEY, 1) + 1;
        PlayerPrefs.SetInt(MATCH_COUNT_KEY, count);
        return count;
    }
}

/// <summary>Positive integers in base 32, most significant digit first, with a human-friendly digit alphabet.</summary>
public static class ZBase32Encoder
{
    public const string ALPHABET = "ybndrfg8ejkmcpqxot1uwisza345h769";

    public static string Encode(int value)
    {
        if (value <= 0) return ALPHABET[0].ToString();
        Span<char> digits = stackalloc char[8];
        int n = 0;
        for (long v = value; v > 0; v /= 32) digits[n++] = ALPHABET[(int)(v % 32)];
        var result = new char[n];
        for (int i = 0; i < n; i++) result[i] = digits[n - 1 - i];
        return new string(result);
    }
}
