/*
 * Serves configuration values from an in-memory dictionary of defaults, with no fetch behind it.
 * Initialize stores the defaults before it signals the app service, so a listener that reads
 * values on the signal finds them. Run stamps both fetch times with one clock reading and signals
 * again.
 */
using System.Globalization;

namespace Orvane.GameOps;

/// <summary>Remote configuration without a service: the defaults are the values, and every apply goes through.</summary>
public sealed class DummyRemoteConfigsManager : IRemoteConfigsManager
{
    /// <summary>A default held as given, converted with the standard conversions.</summary>
    public sealed class ConfigValueHolder : IConfigValue
    {
        private readonly object _value;
        public ConfigValueHolder(object value) => _value = value;
        /// <summary>
        /// Converts on every read and throws when the value has no such form: the int 1 reads as
        /// true, but the string "1" raises a FormatException.
        /// </summary>
        public bool BooleanValue => Convert.ToBoolean(_value, CultureInfo.InvariantCulture);
        public double DoubleValue => Convert.ToDouble(_value, CultureInfo.InvariantCulture);
        /// <summary>
        /// Fractions round to the nearest whole number, halves to the even one: 2.5 gives 2 and 3.5
        /// gives 4.
        /// </summary>
        public long LongValue => Convert.ToInt64(_value, CultureInfo.InvariantCulture);
        public string StringValue => Convert.ToString(_value, CultureInfo.InvariantCulture) ?? "";
    }

    private readonly Dictionary<string, ConfigValueHolder> _values = new(StringComparer.Ordinal);
    private readonly IMainAppService _appService;
    private readonly IServiceClock _clock;

    public DummyRemoteConfigsManager(IMainAppService appService, IServiceClock clock)
    {
        _appService = appService;
        _clock = clock;
    }

    public bool IsInitialized { get; private set; }
    public long LastSuccessfulFetchTimeStamp { get; private set; }
    public long LastFetchTimeStamp { get; private set; }
    /// <summary>
    /// True even before Run, since there is no fetch to wait for.
    /// </summary>
    public bool IsFirstFetchCompleted => true;
    public bool IsFirstFetchSuccessful => true;

    public void Initialize(IDictionary<string, object> defaultConfigs)
    {
        // A repeated call overwrites keys it names again and keeps the others.
        foreach (var p in defaultConfigs) _values[p.Key] = new ConfigValueHolder(p.Value);
        IsInitialized = true;
        _appService.ShouldApplyFetchedConfigs();
        CheckApplyLastFetchedConfigs();
    }

    public void CheckApplyLastFetchedConfigs() => _appService.ShouldApplyFetchedConfigs();

    public void Run()
    {
        LastFetchTimeStamp = LastSuccessfulFetchTimeStamp = _clock.UnixSeconds();
        CheckApplyLastFetchedConfigs();
    }

    /// <summary>The default's holder, or null for a key without a default.</summary>
    public IConfigValue GetValue(string key) => _values.GetValueOrDefault(key)!;
}
