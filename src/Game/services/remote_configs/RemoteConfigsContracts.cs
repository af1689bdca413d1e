using System.Globalization;

/// <summary>One remote value as the game reads it.</summary>
public interface IConfigValue
{
    bool BooleanValue { get; }
    double DoubleValue { get; }
    long LongValue { get; }
    string StringValue { get; }
}

/// <summary>The remote-configuration manager as the services hub sees it.</summary>
public interface IRemoteConfigsManager
{
    bool IsInitialized { get; }
    long LastSuccessfulFetchTimeStamp { get; }
    bool IsFirstFetchCompleted { get; }
    bool IsFirstFetchSuccessful { get; }
    void CheckApplyLastFetchedConfigs();
    void Initialize(IDictionary<string, object> defaultConfigs);
    void Run();
    IConfigValue GetValue(string key);
}

/// <summary>Answers every key with the empty value; nothing in the game calls it.</summary>
public static class RemoteConfigUtils
{
    public readonly struct ConfigValue
    {
        public bool BooleanValue => false;
        public double DoubleValue => 0;
        public long LongValue => 0;
        public string? StringValue => null;
    }

    public static ConfigValue GetRemoteConfigValue(string key) => default;
}

namespace Orvane.GameOps
{
    public enum RemoteFetchStatus { Success, Failure, Pending }

    public enum RemoteFetchFailureReason { None, Error, Throttled }

    /// <summary>What the remote-configuration service knows about its last fetch.</summary>
    public sealed record RemoteFetchInfo(RemoteFetchStatus LastFetchStatus, RemoteFetchFailureReason LastFetchFailureReason, DateTime FetchTime);

    /// <summary>
    /// A remote value in the service's own form: the text it was given (or nothing for an unknown key), converted on
    /// each read. Text that does not convert reads as the empty value and is logged as a parse failure, never thrown.
    /// </summary>
    public readonly struct RemoteValue
    {
        private readonly string? _text;
        public string Key { get; }
        public RemoteValue(string key, string? text) { Key = key; _text = text; }

        public bool HasValue => _text != null;
        public string StringValue => _text ?? "";

        public bool BooleanValue
        {
            get
            {
                if (_text == null) return false;
                var t = _text.Trim();
                if (t.Equals("true", StringComparison.OrdinalIgnoreCase) || t == "1") return true;
                if (t.Equals("false", StringComparison.OrdinalIgnoreCase) || t == "0" || t.Length == 0) return false;
                return Bad(false, "true or false");
            }
        }

        public double DoubleValue =>
            _text == null || _text.Trim().Length == 0 ? 0
            : double.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : Bad(0.0, "a number");

        public long LongValue
        {
            get
            {
                if (_text == null || _text.Trim().Length == 0) return 0;
                if (long.TryParse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
                if (double.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= long.MinValue && d <= long.MaxValue)
                    return (long)d;
                return Bad(0L, "a whole number");
            }
        }

        private T Bad<T>(T fallback, string expected)
        {
            Engine.Debug.LogError($"[RemoteConfigs] Remote value '{Key}' = '{_text}' is not {expected}; using {fallback}.");
            return fallback;
        }

        /// <summary>The service's text for a boxed default (bools as "true"/"false", numbers invariant).</summary>
        public static string TextOf(object? value) => value switch
        {
            null => "",
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
    }

    /// <summary>
    /// The remote-configuration service: in-app defaults, a fetch that respects a cache expiry, and activation of the
    /// fetched set. Completions may arrive on another thread.
    /// </summary>
    public interface IRemoteConfigService
    {
        void SetDefaultsAsync(IDictionary<string, object> defaults, Action onComplete);
        /// <summary>Fetches; the callback says whether the fetch task completed at all.</summary>
        void FetchAsync(TimeSpan cacheExpiration, Action<bool> onComplete);
        RemoteFetchInfo Info { get; }
        void ActivateAsync(Action onComplete);
        RemoteValue GetValue(string key);
    }
}
