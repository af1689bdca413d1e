using Engine;
using Engine.Audio;

namespace Managers;

/// <summary>
/// Plays the sound effects and the background music from the audio table, honours the sound and music switches,
/// and throttles "regular" sounds that may fire many times a second. One instance, kept across scene loads.
/// </summary>
public sealed class AudioPlayer : Component
{
    /// <summary>A regular sound plays at most once per this many seconds of the scene clock.</summary>
    public const float REGULAR_SOUND_INTERVAL = 0.05f;
    public const int REGULAR_SOURCE_COUNT = 2;

    /// <summary>The game's player; none on a worker thread's own runtime (headless games there make no sound).</summary>
    public static AudioPlayer? sharedInstance
    {
        get => Runtime.Current.IsThreadOnly ? null : _shared;
        private set => _shared = value;
    }

    private static AudioPlayer? _shared;

    private IAudioSource[] _regularSoundAudioSources = [];
    private IAudioSource _soundAudioSource = null!;
    private IAudioSource _musicAudioSource = null!;
    private AudioConfig _audioConfig = AudioConfig.Default();
    private bool _isEnableSound = true;
    private bool _isEnableMusic = true;
    private string? _currentMusicId;
    private readonly Dictionary<string, string?> _audioClipCaches = new();
    private List<string> _regularAudioIds = new();
    private readonly Dictionary<string, IAudioSource> _regularAudioSources = new();
    private readonly Dictionary<string, float> _regularAudioLastTimePlay = new();
    private static readonly string[] _audioBounce = [C.AudioIds.Bounce1, C.AudioIds.Bounce2];
    private int _currentBounceIndex;
    private IAudioOutput _output = null!;
    private IAudioSwitchStore _switches = new UnsavedAudioSwitches();

    /// <summary>The clock of the throttle: seconds since the scene was loaded (tests put in their own).</summary>
    internal Func<float> Now { get; set; } = () => Time.timeSinceLevelLoad;

    public string? CurrentMusicId => _currentMusicId;

    protected override void Awake()
    {
        _output = AudioOutput.Current;
        _soundAudioSource = _output.CreateSource("sound");
        _musicAudioSource = _output.CreateSource("music");
        _regularSoundAudioSources = new IAudioSource[REGULAR_SOURCE_COUNT];
        for (int i = 0; i < REGULAR_SOURCE_COUNT; i++) _regularSoundAudioSources[i] = _output.CreateSource($"regular_{i}");
        if (_shared is { IsDestroyed: false } other && other != this && other.gameObject.Scene.Runtime == gameObject.Scene.Runtime)
            Debug.LogWarning("[AudioPlayer] a second audio player was created; it replaces the first as the shared one.");
        sharedInstance = this;
        if (transform.parent == null) GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (_shared == this) _shared = null;
    }

    /// <summary>Replaces the audio table (a scene asset); forgets the cached lookups.</summary>
    public void SetAudioConfig(AudioConfig config)
    {
        _audioConfig = config;
        _audioClipCaches.Clear();
    }

    /// <summary>Reads both switches from where the player's settings keep them and binds the regular ids to their sources.</summary>
    public void Init(IReadOnlyList<string> regularAudioIds, IAudioSwitchStore switches)
    {
        _regularAudioIds = regularAudioIds.ToList();
        _switches = switches;
        IsEnableSound = switches.Sound;
        IsEnableMusic = switches.Music;
        _regularAudioSources.Clear();
        _regularAudioLastTimePlay.Clear();
        for (int i = 0; i < _regularAudioIds.Count; i++)
        {
            _regularAudioSources[_regularAudioIds[i]] = _regularSoundAudioSources[i % _regularSoundAudioSources.Length];
            _regularAudioLastTimePlay[_regularAudioIds[i]] = 0f;
        }
    }

    public bool IsEnableSound
    {
        get => _isEnableSound;
        set
        {
            _isEnableSound = value;
            _switches.Sound = value;
        }
    }

    /// <summary>Off mutes and pauses the music; on unmutes it and plays it again.</summary>
    public bool IsEnableMusic
    {
        get => _isEnableMusic;
        set
        {
            _isEnableMusic = value;
            _switches.Music = value;
            _musicAudioSource.Mute = !value;
            if (_musicAudioSource.Mute) _musicAudioSource.Pause();
            else if (_musicAudioSource.IsPaused) _musicAudioSource.UnPause();
            else if (_currentMusicId != null && !_musicAudioSource.IsPlaying) _musicAudioSource.Play();
        }
    }

    public void PlaySound(string? audioId, float volume = 1f) => PlaySound(audioId, out _, volume);

    /// <summary>Plays a one-shot sound; <paramref name="duration"/> is its length in seconds, or −1 when nothing played.</summary>
    public void PlaySound(string? audioId, out float duration, float volume = 1f)
    {
        duration = -1f;
        if (!_isEnableSound) return;
        var clip = GetClip(audioId);
        if (clip == null) return;
        _soundAudioSource.PlayOneShot(clip, volume);
        duration = _output.ClipLength(clip);
    }

    /// <summary>A regular id plays only when <see cref="REGULAR_SOUND_INTERVAL"/> has passed since its last play.</summary>
    public void PlayRegularSound(string? audioId, float volume = 1f)
    {
        if (!_isEnableSound) return;
        if (audioId == null || !_regularAudioSources.TryGetValue(audioId, out var source))
        {
            PlaySound(audioId, volume);
            return;
        }
        float now = Now();
        float last = _regularAudioLastTimePlay[audioId];
        // The scene clock restarts at a scene load; a last play "in the future" belongs to the previous scene.
        if (now >= last && now - last < REGULAR_SOUND_INTERVAL) return;
        _regularAudioLastTimePlay[audioId] = now;
        var clip = GetClip(audioId);
        if (source.Clip != clip)
        {
            source.Clip = clip;
            source.Volume = volume;
        }
        if (clip != null) source.Play();
    }

    /// <summary>Alternates "bounce1" and "bounce2", starting with "bounce1".</summary>
    public void PlayBounce()
    {
        PlaySound(_audioBounce[_currentBounceIndex], 1f);
        _currentBounceIndex = 1 - _currentBounceIndex;
    }

    /// <summary>Loops the music of an id; with the music switch off it plays muted, so switching on is seamless.</summary>
    public void PlayBackgroundMusic(string audioId)
    {
        _currentMusicId = audioId;
        var clip = GetClip(audioId);
        if (_musicAudioSource.Clip != clip) _musicAudioSource.Clip = clip;
        _musicAudioSource.Loop = true;
        _musicAudioSource.Play();
    }

    public void StopBackgroundMusic()
    {
        _currentMusicId = null;
        _musicAudioSource.Stop();
    }

    public void PauseMusicBg() => _musicAudioSource.Pause();

    /// <summary>Nothing calls it; it resumes paused music that is not muted.</summary>
    public void ResumeMusicBg()
    {
        if (!_musicAudioSource.Mute) _musicAudioSource.UnPause();
    }

    private string? GetClip(string? audioId)
    {
        if (audioId == null) return null;
        if (_audioClipCaches.TryGetValue(audioId, out var cached)) return cached;
        string? clip = null;
        foreach (var entry in _audioConfig.Entries)
            if (entry.Id == audioId)
            {
                if (!string.IsNullOrEmpty(entry.Clip) && _output.HasClip(entry.Clip)) clip = entry.Clip;
                break;
            }
        _audioClipCaches[audioId] = clip; // misses are remembered too
        return clip;
    }
}
