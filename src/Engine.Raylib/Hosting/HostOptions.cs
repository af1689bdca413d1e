namespace Engine.RaylibBackend.Hosting;

/// <summary>What the desktop window is asked to do: its size, frame cap, and the test hooks (script, screenshot, dumps).</summary>
public sealed class HostOptions
{
    public const int DesignWidth = 1080;
    public const int DesignHeight = 1920;

    public string Title { get; set; } = "Dromlet";
    /// <summary>A PNG shown as the window's icon; none when it is missing or unreadable.</summary>
    public string? IconFile { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool Uncapped { get; set; }
    public int TargetFps { get; set; } = 60;
    public string? DataDirectory { get; set; }
    public int? Seed { get; set; }
    public int? Frames { get; set; }
    public string? ScreenshotFile { get; set; }
    public string? ScriptFile { get; set; }
    public string? StateFile { get; set; }
    public string? FpsReportFile { get; set; }
    /// <summary>A tab-separated line for every frame over 16.7 ms: its time by section and what happened in it.</summary>
    public string? SlowFramesFile { get; set; }
    /// <summary>What counts as a long frame for <see cref="SlowFramesFile"/>, in milliseconds.</summary>
    public double SlowFrameMs { get; set; } = SlowFrameLog.DefaultThresholdMs;

    /// <summary>With a slow-frame log: wait for the rasteriser at the end of each drawing section.</summary>
    public bool SlowFramesFinish { get; set; }
    /// <summary>Keep the still board (slab, tiles, rims, holders) in a cached picture, drawn again only when it
    /// changes (the same picture). On by default: with software rendering, copying the picture (two plain copies of
    /// memory) costs far less than drawing the board every frame.</summary>
    public bool StaticLayer { get; set; } = true;
    /// <summary>Sound and music root (assets/Sounds next to the executable unless told otherwise).</summary>
    public string? SoundsDirectory { get; set; }
    public string? FontsDirectory { get; set; }
}
