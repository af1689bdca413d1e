using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.RaylibBackend.Hosting;

namespace Dromlet.Desktop;

/// <summary>What the long-frame diagnostic notes about a frame: scene loads, templates instantiated (with the time
/// their builders took) and the log's lines.</summary>
public static class SlowFrameNotes
{
    public static void Install(DesktopHost host, Runtime runtime)
    {
        if (host.SlowFrames is not { } log) return;
        runtime.Scenes.SceneLoaded += scene => log.Note("scene " + scene.Name);
        runtime.Templates.Instantiated = (name, ticks) =>
            log.Note(string.Create(CultureInfo.InvariantCulture, $"built {name} {ticks * 1000.0 / Stopwatch.Frequency:0.0}ms"));
        Engine.Debug.AddSink((_, message) => log.Note(message.Length > 120 ? message[..120] : message));
    }
}
