using Data;
using Engine;

namespace Services;

/// <summary>Reads the two shipped data files once at start-up and keeps their records for the whole run.</summary>
public sealed class DataService
{
    private readonly Func<string, string> _loadText;
    private AdConfig? _adConfig;
    private ProgressConfig? _progressConfig;

    /// <param name="loadText">Loads a text resource by its path ("data/ad_config"); throws when it is missing.</param>
    public DataService(Func<string, string> loadText) => _loadText = loadText;

    /// <summary>Reads the files from the game's resources (assets/data/*.json).</summary>
    public DataService() : this(Resources.LoadText) { }

    public AdConfig AdConfig => _adConfig ?? throw new InvalidOperationException("DataService.Init has not run yet.");
    public ProgressConfig ProgressConfig => _progressConfig ?? throw new InvalidOperationException("DataService.Init has not run yet.");

    /// <summary>Loads both files; a missing or malformed one raises <see cref="DataFileException"/> naming it.</summary>
    public void Init()
    {
        _adConfig = new AdConfig(Load(C.ResourcePaths.AdConfig), "");
        _progressConfig = new ProgressConfig(Load(C.ResourcePaths.ProgressConfig), "");
    }

    /// <summary>Seeds a remote-config default: stores the resource's text encrypted under key unless a value is there.</summary>
    public void saveDefaultValueForRemoteConfigFromResource(string key, string resourcePath)
    {
        if (SaveDataHelper.HasKey(key)) return;
        SaveDataHelper.Set(key, Load(resourcePath));
    }

    private string Load(string path)
    {
        try { return _loadText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) // ResourceNotFoundException is an IOException
        {
            throw new DataFileException(path, $"the data file is missing or cannot be read ({e.Message}).", e);
        }
    }
}
