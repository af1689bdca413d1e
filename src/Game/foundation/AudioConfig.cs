namespace Managers;

/// <summary>One entry of the audio table: an audio id and its clip (a clip id of the audio output), which may be absent.</summary>
public readonly record struct AudioEntry(string Id, string? Clip);

/// <summary>The audio table: ids to clips, searched in order (the first entry of an id wins).</summary>
public sealed class AudioConfig
{
    public IReadOnlyList<AudioEntry> Entries { get; }

    public AudioConfig(IEnumerable<AudioEntry> entries) => Entries = entries.ToList();

    /// <summary>The shipped table: every id of the game played by the sound file of the same name (assets/Sounds).</summary>
    public static AudioConfig Default() => new(C.AudioIds.All.Select(id => new AudioEntry(id, id)));
}
