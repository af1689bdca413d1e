namespace Engine.Audio;

/// <summary>
/// An audio output with no device. It keeps the state a real one would (what plays, loops, is muted or paused,
/// and every one-shot fired) so headless runs behave the same and tests can read what would have been heard.
/// Clips are known by id with their lengths; register them with <see cref="AddClip"/>.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<string, float> _clips = new(StringComparer.Ordinal);
    private readonly List<SilentSource> _sources = new();

    public bool DeviceReady => false;
    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; set; }

    /// <summary>Every clip start heard so far, in order: (source name, clip id, volume).</summary>
    public List<(string Source, string Clip, float Volume)> Played { get; } = new();

    public IReadOnlyList<IAudioSource> Sources => _sources;

    public SilentAudioOutput AddClip(string id, float seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Clip '{id}' cannot have a negative length.");
        _clips[id] = seconds;
        return this;
    }

    public bool HasClip(string id) => id != null && _clips.ContainsKey(id);
    public float ClipLength(string id) => id != null && _clips.TryGetValue(id, out var s) ? s : -1f;

    public IAudioSource CreateSource(string name)
    {
        var s = new SilentSource(this, name);
        _sources.Add(s);
        return s;
    }

    private sealed class SilentSource(SilentAudioOutput owner, string name) : IAudioSource
    {
        public string Name { get; } = name;
        public string? Clip { get; set; }
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }
        public bool Mute { get; set; }
        public bool IsPlaying { get; private set; }
        public bool IsPaused { get; private set; }

        public void Play()
        {
            if (Clip == null || !owner.HasClip(Clip)) { IsPlaying = false; return; }
            IsPlaying = true;
            IsPaused = false;
            owner.Played.Add((Name, Clip, Volume));
        }

        public void Stop() { IsPlaying = false; IsPaused = false; }
        public void Pause() { if (IsPlaying) IsPaused = true; }
        public void UnPause() => IsPaused = false;

        public void PlayOneShot(string clipId, float volume = 1f)
        {
            if (!owner.HasClip(clipId)) return;
            owner.Played.Add((Name, clipId, volume));
        }
    }
}
