using System.Globalization;

namespace Engine;

/// <summary>
/// What the game asks of the device: a unique identifier (made once and kept in the user data folder, so it
/// survives restarts), the locale and country, and the display size and density.
/// </summary>
public sealed class DeviceInfo
{
    public const string IdFileName = "device_id";
    /// <summary>Dots per inch of a display of density 1.</summary>
    public const float BaseDpi = 160f;

    private readonly Runtime _runtime;
    private readonly string _folder;
    private readonly object _gate = new();
    private string? _id;

    public DeviceInfo(Runtime runtime, string folder)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
        var culture = CultureInfo.CurrentUICulture;
        Locale = culture.Name.Length > 0 ? culture.Name : "en-US";
    }

    /// <summary>The runtime's device, keeping its identifier in the user data folder.</summary>
    public static DeviceInfo Of(Runtime runtime) => runtime.Service(static r => new DeviceInfo(r, UserData.Directory));

    /// <summary>The file the identifier is kept in.</summary>
    public string IdFile => Path.Combine(_folder, IdFileName);

    /// <summary>32 lower-case hexadecimal digits, made on first use and read back from then on. A file that is
    /// missing, empty or not such an identifier is replaced with a new one (with a warning).</summary>
    public string UniqueIdentifier
    {
        get
        {
            lock (_gate) return _id ??= ReadOrCreate();
        }
    }

    /// <summary>The language and region, as "en-US" (from the system; tests and the command line may set it).</summary>
    public string Locale { get; set; }

    /// <summary>The two-letter language of <see cref="Locale"/>, "en" when it has none.</summary>
    public string Language
    {
        get
        {
            int dash = Locale.IndexOfAny(['-', '_']);
            var lang = dash < 0 ? Locale : Locale[..dash];
            return lang.Length > 0 ? lang.ToLowerInvariant() : "en";
        }
    }

    /// <summary>The upper-case region of <see cref="Locale"/> ("US" of "en-US", "CN" of "zh-Hans-CN"), or empty
    /// when it names none (a region is the last part, two letters or three digits).</summary>
    public string CountryCode
    {
        get
        {
            var parts = Locale.Split('-', '_');
            if (parts.Length < 2) return "";
            var last = parts[^1];
            bool region = (last.Length == 2 && char.IsAsciiLetter(last[0]) && char.IsAsciiLetter(last[1]))
                || (last.Length == 3 && last.All(char.IsAsciiDigit));
            return region ? last.ToUpperInvariant() : "";
        }
    }

    public int DisplayWidth => ScreenState.Of(_runtime).Width;
    public int DisplayHeight => ScreenState.Of(_runtime).Height;
    public float Dpi => ScreenState.Of(_runtime).Dpi;
    /// <summary>Pixels per device-independent unit: the dots per inch over <see cref="BaseDpi"/>.</summary>
    public float Density => Dpi / BaseDpi;

    private string ReadOrCreate()
    {
        var file = IdFile;
        if (File.Exists(file))
        {
            string text;
            try { text = File.ReadAllText(file).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Cannot read the device identifier '{file}' ({e.Message}); making a new one.");
                text = "";
            }
            if (IsIdentifier(text)) return text;
            Debug.LogWarning($"The device identifier file '{file}' holds no identifier; making a new one.");
        }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllText(file, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs; the identifier just lasts for this session.
            Debug.LogWarning($"Cannot keep the device identifier in '{file}': {e.Message}");
        }
        return id;
    }

    private static bool IsIdentifier(string s)
    {
        if (s.Length != 32) return false;
        foreach (char c in s) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}

/// <summary>Shortcuts to the current runtime's device.</summary>
public static class Device
{
    private static DeviceInfo Info => DeviceInfo.Of(Runtime.Current);

    public static string uniqueIdentifier => Info.UniqueIdentifier;
    public static string locale => Info.Locale;
    public static string language => Info.Language;
    public static string countryCode => Info.CountryCode;
    public static float density => Info.Density;
}
