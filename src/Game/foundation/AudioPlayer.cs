using Data;
using Engine;

namespace Managers;

/// <summary>
/// Plays the sound effects and the background music from the audio table, honours the sound and music switches,
/// and throttles "regular" sounds that may fire many times a second. One instance, kept across scene loads.
/// </summary>
public sealed class AudioPlayer : Component
{
    /// <summary>A regular sound plays at most once per this many seconds.</summary>
    public const float REGULAR_SOUND_INTERVAL = 0.05f;
    public const int REGULAR_SOURCE_COUNT = 2;

    public static AudioPlayer? sharedInstance { get; private set; }

    private readonly RegularSource[] _regularSoundAudioSources = new RegularSource[REGULAR_SOURCE_COUNT];
    private readonly MusicSource _musicAudioSource = new();
    private AudioConfig _audioConfig = AudioConfig.Default();
    private bool _isEnableSound = true;
    private bool _isEnableMusic = true;
    private string? _currentMusicId;
    private readonly Dictionary<string, string?> _audioClipCaches = new();
    private List<string> _regularAudioIds = new();
    private readonly Dictionary<string, RegularSource> _regularAudioSources = new();
    private readonly Dictionary<string, float> _regularAudioLastTimePlay = new();
    private static readonly string[] _audioBounce = [C.AudioIds.Bounce1, C.AudioIds.Bounce2];
    private int _currentBounceIndex;
    private IAudioOutput? _output;

    /// <summary>The clock of the throttle: seconds since the scene was loaded.</summary>
    internal Func<float> Now { get; set; } = () => Time.timeSinceLevelLoad;

    /// <summary>The sound output: set by whoever wires the backend; otherwise the runtime's, else silence.</summary>
    public IAudioOutput Output
    {
        get => _output ??= Runtime.Current.TryGetService<IAudioOutput>(out var o) ? o : new SilentAudioOutput();
        set { _output = value; _musicAudioSource.Output = value; }
    }

    public string? CurrentMusicId => _currentMusicId;

    protected override void Awake()
    {
        for (int i = 0; i < _regularSoundAudioSources.Length; i++) _regularSoundAudioSources[i] = new RegularSource();
        _musicAudioSource.Output = Output;
        if (sharedInstance != null && !sharedInstance.IsDestroyed && sharedInstance != this
            && sharedInstance.gameObject.Scene.Runtime == gameObject.Scene.Runtime)
            Debug.LogWarning("[AudioPlayer] a second audio player was created; it replaces the first as the shared one.");
        sharedInstance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (sharedInstance == this) sharedInstance = null;
    }

    /// <summary>Replaces the audio table (a scene asset); forgets the cached lookups.</summary>
    public void SetAudioConfig(AudioConfig config)
    {
        _audioConfig = config;
        _audioClipCaches.Clear();
    }

    /// <summary>Reads both switches from the stored settings and binds the regular ids to their sources.</summary>
    public void Init(IReadOnlyList<string> regularAudioIds)
    {
        _regularAudioIds = regularAudioIds.ToList();
        IsEnableSound = SaveDataHelper.Get(C.PlayerPrefKeys.IsEnableSound, true);
        IsEnableMusic = SaveDataHelper.Get(C.PlayerPrefKeys.IsEnableMusic, false);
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
            SaveDataHelper.Set(C.PlayerPrefKeys.IsEnableSound, value);
        }
    }

    public bool IsEnableMusic
    {
        get => _isEnableMusic;
        set
        {
            _isEnableMusic = value;
            SaveDataHelper.Set(C.PlayerPrefKeys.IsEnableMusic, value);
            _musicAudioSource.Mute = !value;
            if (_musicAudioSource.Mute) _musicAudioSource.Pause();
            else _musicAudioSource.Play();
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
        Output.Play(clip, volume);
        duration = Output.ClipLength(clip);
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
        var clip = GetClip(audioId);
        if (clip == null) return;
        _regularAudioLastTimePlay[audioId] = now;
        if (source.Clip != clip)
        {
            source.Clip = clip;
            source.Volume = volume;
        }
        Output.Play(clip, source.Volume);
    }

    /// <summary>Alternates "bounce1" and "bounce2", starting with "bounce1".</summary>
    public void PlayBounce()
    {
        PlaySound(_audioBounce[_currentBounceIndex], 1f);
        _currentBounceIndex = 1 - _currentBounceIndex;
    }

    public void PlayBackgroundMusic(string audioId)
    {
        _currentMusicId = audioId;
        var clip = GetClip(audioId);
        if (clip == null) return;
        _musicAudioSource.Loop = true;
        _musicAudioSource.Start(clip);
    }

    public void StopBackgroundMusic()
    {
        _currentMusicId = null;
        _musicAudioSource.Stop();
    }

    public void PauseMusicBg() => _musicAudioSource.Pause();

    /// <summary>Declared for symmetry with <see cref="PauseMusicBg"/>; resumes a paused, unmuted music.</summary>
    public void ResumeMusicBg()
    {
        if (!_musicAudioSource.Mute) _musicAudioSource.Play();
    }

    private string? GetClip(string? audioId)
    {
        if (audioId == null) return null;
        if (_audioClipCaches.TryGetValue(audioId, out var cached)) return cached;
        string? clip = null;
        foreach (var entry in _audioConfig.Entries)
            if (entry.Id == audioId)
            {
                clip = string.IsNullOrEmpty(entry.Clip) ? null : entry.Clip;
                break;
            }
        _audioClipCaches[audioId] = clip; // misses are remembered too
        return clip;
    }

    /// <summary>A throttled source: keeps its clip and its volume until it is given another clip.</summary>
    private sealed class RegularSource
    {
        public string? Clip;
        public float Volume = 1f;
    }

    /// <summary>The music source: a clip, a loop flag, mute and pause over the output's music stream.</summary>
    private sealed class MusicSource
    {
        public IAudioOutput Output = new SilentAudioOutput();
        public string? Clip;
        public bool Loop;
        public bool IsPlaying;
        private bool _mute;

        public bool Mute
        {
            get => _mute;
            set { _mute = value; Output.SetMusicVolume(value ? 0f : 1f); }
        }

        /// <summary>Gives the source its clip and plays it from the start; a muted source plays silently.</summary>
        public void Start(string clip)
        {
            Clip = clip;
            Output.PlayMusic(clip, Loop);
            Output.SetMusicVolume(_mute ? 0f : 1f);
            IsPlaying = true;
        }

        public void Play()
        {
            if (Clip == null || IsPlaying) return;
            Output.ResumeMusic();
            IsPlaying = true;
        }

        public void Pause()
        {
            if (Clip == null || !IsPlaying) return;
            Output.PauseMusic();
            IsPlaying = false;
        }

        /// <summary>Stops and forgets the clip, so turning the music switch on again does not restart it.</summary>
        public void Stop()
        {
            Output.StopMusic();
            Clip = null;
            IsPlaying = false;
        }
    }
}
