using Engine;
using Engine.RaylibBackend.Hosting;

namespace Dromlet.Desktop;

/// <summary>Wires the window to the game. Until the game's own screens exist, it shows the showcase scene.</summary>
public static class GameSetup
{
    public static void Start(DesktopHost host, Runtime runtime)
    {
        if (host.Audio != null) Engine.Audio.AudioOutput.Use(host.Audio);
    }
}
