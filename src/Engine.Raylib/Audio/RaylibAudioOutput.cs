/*
 * Loads every usable clip at construction and then plays them through the sources it hands out.
 * CreateSource returns sources that look clips up in the owner's shared table, and the owner keeps
 * them in a list so that Update can restart looping clips and Paused can reach each one. Update
 * has to run regularly, since it refills the stream buffers. When no device opens, the silent
 * output is created instead and the public members defer to it, leaving the clip table and source
 * list empty.
 */
using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend.Audio;

/// <summary>
/// Sound through the native audio device. Every clip under the sounds folder is loaded once at start; short clips
/// become in-memory sounds (with a few aliases so one-shots can overlap), long ones (music) stream.
/// With no device it logs once and answers as a silent output that still knows the clips and their lengths.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// The comparison is strict: a clip of exactly 8 s is held in memory, one of 8.1 s streams.
    /// </summary>
    private const float StreamAboveSeconds = 8f;
    /// <summary>
    /// Counts the clip's own sound too, so each short clip gets three aliases besides it.
    /// </summary>
    private const int OneShotVoices = 4;

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly List<RaylibSource> _sources = new();
    /// <summary>
    /// Non-null only when no device was ready; DeviceReady is derived from it.
    /// </summary>
    private readonly SilentAudioOutput? _silent;
    private float _master = 1f;
    private bool _paused;

    /// <summary>
    /// Streamed decides which half is filled: Music for a stream, or Sound, Voices and VoiceVolume
    /// for a short clip. The native handles belong to the clip and are released in Dispose.
    /// </summary>
    private sealed class Clip
    {
        public required string Id;
        public required float Seconds;
        public Sound Sound;
        public Music Music;
        public bool Streamed;
        public Sound[] Voices = [];
        public int NextVoice;
        public float[] VoiceVolume = [];
    }

    public RaylibAudioOutput(string soundsDirectory)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.Log("Audio: no sound device available; the game runs silently.");
            _silent = new SilentAudioOutput();
            foreach (var (id, path) in ClipFiles(soundsDirectory)) _silent.AddClip(id, MeasureSeconds(path));
            return;
        }
        foreach (var (id, path) in ClipFiles(soundsDirectory))
        {
            // Caught per clip, so one file that fails to load costs only that clip.
            try { LoadClip(id, path); }
            catch (Exception e) { Debug.LogWarning($"Audio: could not load '{path}': {e.Message}"); }
        }
        Debug.Log($"Audio: {_clips.Count} clips loaded from {soundsDirectory}.");
    }

    public bool DeviceReady => _silent == null;

    /// <summary>Sources handed out so far.</summary>
    public int SourceCount => _silent?.Sources.Count ?? _sources.Count;

    /// <summary>Native sounds held: each clip's sound and voices and every source's own copies.</summary>
    public int SoundCount
    {
        // With two short clips, one streamed clip and a source that has played one short clip,
        // this gives 4 + 4 + 1 + 1 = 10.
        get
        {
            int n = 0;
            foreach (var c in _clips.Values) n += c.Streamed ? 1 : c.Voices.Length;
            foreach (var s in _sources) n += s.OwnSounds;
            return n;
        }
    }

    /// <summary>Clip ids found in the folder, first file of an id wins (OGG before WAV).</summary>
    internal static IEnumerable<(string Id, string Path)> ClipFiles(string dir)
    {
        // As an iterator this runs only while the caller enumerates, so the checks and warnings
        // come interleaved with the loading.
        if (!Directory.Exists(dir)) { Debug.LogWarning($"Audio: sounds folder '{dir}' does not exist; no sounds."); yield break; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var ext in new[] { ".ogg", ".wav" })
            foreach (var file in Directory.GetFiles(dir, "*" + ext).OrderBy(f => f, StringComparer.Ordinal))
            {
                var id = Path.GetFileNameWithoutExtension(file);
                if (seen.Contains(id)) continue;
                // The native decoders trust their input: a damaged sound stays silent (another format of it may serve).
                if (AssetFileCheck.Problem(file) is { } problem)
                {
                    Debug.LogWarning($"Audio: '{file}' is damaged ({problem}); that sound stays silent.");
                    continue;
                }
                // Marked only after the check passed: a damaged hit.ogg leaves the id free for
                // hit.wav, while a good one makes the loop skip it.
                seen.Add(id);
                yield return (id, file);
            }
    }

    private static float MeasureSeconds(string path)
    {
        var wave = Raylib.LoadWave(path);
        // 88200 samples at a rate of 44100 give 2 s. A rate of zero gives length 0 instead of a
        // division by zero, and such a clip then counts as short.
        float s = wave.SampleRate == 0 ? 0 : (float)wave.SampleCount / wave.SampleRate;
        Raylib.UnloadWave(wave);
        return s;
    }

    private void LoadClip(string id, string path)
    {
        var seconds = MeasureSeconds(path);
        var clip = new Clip { Id = id, Seconds = seconds };
        if (seconds > StreamAboveSeconds)
        {
            clip.Music = Raylib.LoadMusicStream(path);
            clip.Streamed = true;
        }
        else
        {
            clip.Sound = Raylib.LoadSound(path);
            clip.Voices = new Sound[OneShotVoices];
            clip.VoiceVolume = new float[OneShotVoices];
            // Voice 0 is the sound itself and the others are aliases that share its sample data,
            // so the sound must outlive them.
            for (int i = 0; i < OneShotVoices; i++) clip.Voices[i] = i == 0 ? clip.Sound : Raylib.LoadSoundAlias(clip.Sound);
        }
        // Stored last, so a clip whose loading threw is not listed.
        _clips[id] = clip;
    }

    public bool HasClip(string id) => _silent?.HasClip(id) ?? (id != null && _clips.ContainsKey(id));

    /// <summary>
    /// An unknown or null id answers -1, which keeps it apart from a clip of length 0.
    /// </summary>
    public float ClipLength(string id) => _silent?.ClipLength(id) ?? (id != null && _clips.TryGetValue(id, out var c) ? c.Seconds : -1f);

    public float MasterVolume
    {
        get => _silent?.MasterVolume ?? _master;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (_silent != null) { _silent.MasterVolume = v; return; }
            _master = v;
            Raylib.SetMasterVolume(v);
        }
    }

    public bool Paused
    {
        get => _silent?.Paused ?? _paused;
        set
        {
            if (_silent != null) { _silent.Paused = value; return; }
            // Setting the same value again must not pause or resume the sources a second time.
            if (_paused == value) return;
            _paused = value;
            foreach (var s in _sources) s.ApplyGlobalPause(value);
        }
    }

    public IAudioSource CreateSource(string name)
    {
        if (_silent != null) return _silent.CreateSource(name);
        var s = new RaylibSource(this, name);
        _sources.Add(s);
        return s;
    }

    /// <summary>Feeds the streamed clips; the host calls it once a frame.</summary>
    public void Update()
    {
        // A paused sound does not count as playing, so ticking during a pause would restart
        // looping clips from the beginning.
        if (_silent != null || _paused) return;
        // Goes over the clips, not the sources, so a stream started by PlayOneShot is fed as well.
        foreach (var c in _clips.Values)
            if (c.Streamed && Raylib.IsMusicStreamPlaying(c.Music)) Raylib.UpdateMusicStream(c.Music);
        for (int i = 0; i < _sources.Count; i++) _sources[i].Tick();
    }

    public void Dispose()
    {
        if (_silent == null)
        {
            foreach (var c in _clips.Values)
            {
                if (c.Streamed) Raylib.UnloadMusicStream(c.Music);
                else
                {
                    // Starts at 1 because voice 0 is the sound itself, and frees the aliases
                    // before the data they share.
                    for (int i = 1; i < c.Voices.Length; i++) Raylib.UnloadSoundAlias(c.Voices[i]);
                    Raylib.UnloadSound(c.Sound);
                }
            }
            _clips.Clear();
        }
        if (!Raylib.IsAudioDeviceReady()) return;
        // Closing joins the device's own thread, which some sound servers leave blocked: never let that keep the
        // game from quitting. The operating system reclaims the device when the process ends.
        var closer = new Thread(() => Raylib.CloseAudioDevice()) { IsBackground = true, Name = "Audio close" };
        closer.Start();
        if (!closer.Join(TimeSpan.FromSeconds(1.5)))
            Debug.LogWarning("Audio: the sound device did not close within 1.5 s; quitting without waiting for it.");
    }

    private sealed class RaylibSource(RaylibAudioOutput owner, string name) : IAudioSource
    {
        /// <summary>
        /// One alias per short clip, made at its first Play and reused, so this source's volume,
        /// pause and stop leave other sources playing the same clip alone.
        /// </summary>
        private readonly Dictionary<string, Sound> _own = new(StringComparer.Ordinal);
        private Clip? _playing;
        private Sound _sound;
        /// <summary>
        /// This source's own pause, kept apart from the owner's so that lifting one does not lift
        /// the other.
        /// </summary>
        private bool _paused;
        private float _volume = 1f;
        private bool _mute;

        public string Name { get; } = name;
        internal int OwnSounds => _own.Count;
        public string? Clip { get; set; }
        public bool Loop { get; set; }

        public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }
        public bool Mute { get => _mute; set { _mute = value; ApplyVolume(); } }

        private float Effective => _mute ? 0f : _volume;

        public bool IsPlaying => _playing != null && !_paused &&
            (_playing.Streamed ? Raylib.IsMusicStreamPlaying(_playing.Music) : Raylib.IsSoundPlaying(_sound));
        public bool IsPaused => _paused;

        public void Play()
        {
            StopCurrent();
            if (Clip == null || !owner._clips.TryGetValue(Clip, out var clip)) return;
            _playing = clip;
            _paused = false;
            if (clip.Streamed)
            {
                // The looping flag sits in the struct that Update passes on, so the changed copy
                // is stored back in the clip.
                var m = clip.Music;
                m.Looping = Loop;
                clip.Music = m;
                Raylib.SetMusicVolume(clip.Music, Effective);
                Raylib.SeekMusicStream(clip.Music, 0f);
                Raylib.PlayMusicStream(clip.Music);
            }
            else
            {
                // A miss leaves the default value in _sound, which the new alias replaces at once.
                if (!_own.TryGetValue(clip.Id, out _sound)) { _sound = Raylib.LoadSoundAlias(clip.Sound); _own[clip.Id] = _sound; }
                Raylib.SetSoundVolume(_sound, Effective);
                Raylib.PlaySound(_sound);
            }
            // Started and then held, so a clip played during the global pause is heard once that
            // pause ends.
            if (owner._paused) ApplyGlobalPause(true);
        }

        public void Stop()
        {
            StopCurrent();
            _playing = null;
            _paused = false;
        }

        private void StopCurrent()
        {
            if (_playing == null) return;
            if (_playing.Streamed) Raylib.StopMusicStream(_playing.Music);
            else Raylib.StopSound(_sound);
        }

        public void Pause()
        {
            if (_playing == null || _paused) return;
            _paused = true;
            if (_playing.Streamed) Raylib.PauseMusicStream(_playing.Music); else Raylib.PauseSound(_sound);
        }

        public void UnPause()
        {
            if (_playing == null || !_paused) return;
            _paused = false;
            // Only the own flag is cleared here; ApplyGlobalPause resumes the sound when the
            // owner's pause ends.
            if (owner._paused) return;
            if (_playing.Streamed) Raylib.ResumeMusicStream(_playing.Music); else Raylib.ResumeSound(_sound);
        }

        internal void ApplyGlobalPause(bool paused)
        {
            // A source paused on its own is skipped, so the end of the global pause does not wake
            // it.
            if (_playing == null || _paused) return;
            if (_playing.Streamed) { if (paused) Raylib.PauseMusicStream(_playing.Music); else Raylib.ResumeMusicStream(_playing.Music); }
            else { if (paused) Raylib.PauseSound(_sound); else Raylib.ResumeSound(_sound); }
        }

        /// <summary>A looping short clip restarts when it ends (streams loop by themselves).</summary>
        internal void Tick()
        {
            if (_playing == null || _paused || _playing.Streamed || !Loop) return;
            if (!Raylib.IsSoundPlaying(_sound)) Raylib.PlaySound(_sound);
        }

        public void PlayOneShot(string clipId, float volume = 1f)
        {
            // One-shots asked for during the global pause are dropped, not queued.
            if (clipId == null || !owner._clips.TryGetValue(clipId, out var clip) || owner._paused) return;
            // A volume of 0.5 on a source at 0.5 plays at 0.25, and a muted source gives 0. The
            // master volume is applied separately by the device.
            float v = Math.Clamp(volume, 0f, 1f) * Effective;
            if (clip.Streamed) { Raylib.SetMusicVolume(clip.Music, v); Raylib.PlayMusicStream(clip.Music); return; }
            // Round-robin over the clip's voices so quick repeats overlap instead of cutting each other off.
            var voice = clip.Voices[clip.NextVoice];
            // The index runs 0, 1, 2, 3, 0, so a fifth quick shot takes over the first voice.
            clip.NextVoice = (clip.NextVoice + 1) % clip.Voices.Length;
            Raylib.SetSoundVolume(voice, v);
            Raylib.PlaySound(voice);
        }

        private void ApplyVolume()
        {
            // With nothing started the new value is only remembered; Play applies it.
            if (_playing == null) return;
            if (_playing.Streamed) Raylib.SetMusicVolume(_playing.Music, Effective);
            else Raylib.SetSoundVolume(_sound, Effective);
        }
    }
}
