namespace Engine.Audio;

/// <summary>
/// The sound device as the game sees it: clips by id (the file name under assets/Sounds without extension) and
/// sources that play them. The desktop backend provides the real one; headless runs and tests get
/// <see cref="SilentAudioOutput"/>. Find it with <see cref="AudioOutput.Current"/>.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when there is no sound device: everything still works, silently.</summary>
    bool DeviceReady { get; }

    bool HasClip(string id);

    /// <summary>Length of a clip in seconds, or -1 when there is no clip of that id.</summary>
    float ClipLength(string id);

    /// <summary>A new channel (the game's one-shot source, each throttled source, the music source).</summary>
    IAudioSource CreateSource(string name);

    /// <summary>Scales every source (0..1).</summary>
    float MasterVolume { get; set; }

    /// <summary>Pauses everything while the application is in the background.</summary>
    bool Paused { get; set; }
}

/// <summary>A channel that holds one clip at a time and can also fire overlapping one-shots.</summary>
public interface IAudioSource
{
    string Name { get; }
    /// <summary>The clip id this source plays with <see cref="Play"/> (null: none).</summary>
    string? Clip { get; set; }
    float Volume { get; set; }
    bool Loop { get; set; }
    /// <summary>A muted source keeps playing (its position advances) but is not heard.</summary>
    bool Mute { get; set; }
    bool IsPlaying { get; }
    bool IsPaused { get; }
    /// <summary>Starts <see cref="Clip"/> from the beginning.</summary>
    void Play();
    void Stop();
    void Pause();
    void UnPause();
    /// <summary>Plays a clip once at a volume, overlapping whatever else this source plays. Unknown ids do nothing.</summary>
    void PlayOneShot(string clipId, float volume = 1f);
}

/// <summary>Finds the runtime's audio output (a silent one unless a backend set another).</summary>
public static class AudioOutput
{
    public static IAudioOutput Current => Runtime.Current.Service<IAudioOutput>(static () => new SilentAudioOutput());

    public static void Use(IAudioOutput output) => Runtime.Current.SetService(output);
}
