namespace Managers;

/// <summary>Where the sound and music switches are kept between sessions; the player's stored settings implement it.</summary>
public interface IAudioSwitchStore
{
    bool Sound { get; set; }
    bool Music { get; set; }
}

/// <summary>Switches kept only while the game runs: sound on, music off, until <see cref="AudioPlayer.Init"/> is given a store.</summary>
internal sealed class UnsavedAudioSwitches : IAudioSwitchStore
{
    public bool Sound { get; set; } = true;
    public bool Music { get; set; }
}
