namespace Engine;

/// <summary>
/// Where the game's sounds go: the desktop backend plays them through the sound device, tests record them.
/// Clips are named by their resource path ("Sounds/swipe").
/// </summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once at a volume (0..1); several plays of one clip may overlap.</summary>
    void Play(string clipId, float volume);

    /// <summary>Length of a clip in seconds, or a negative number when the clip does not exist.</summary>
    float ClipLength(string clipId);

    /// <summary>Starts the music stream from its beginning.</summary>
    void PlayMusic(string clipId, bool loop);
    void StopMusic();
    void SetMusicVolume(float volume);
    void PauseMusic();
    void ResumeMusic();
}

/// <summary>Output used when no sound device is wired (headless runs): plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(string clipId, float volume) { }
    public float ClipLength(string clipId) => -1f;
    public void PlayMusic(string clipId, bool loop) { }
    public void StopMusic() { }
    public void SetMusicVolume(float volume) { }
    public void PauseMusic() { }
    public void ResumeMusic() { }
}
