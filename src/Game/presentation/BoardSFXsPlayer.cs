using System.Collections;
using Engine;
using Managers;

namespace Dromlet.SFXs;

/// <summary>
/// One stacking sound and one collecting sound per turn, chosen by the size of the biggest event recorded while
/// the turn was computed, and a train of light taps while coins are collected. Sizes are recorded per id (the
/// largest wins); the first trigger at least 0.25 s after the id's last playback plays and drops the size.
/// </summary>
public sealed class BoardSFXsPlayer : Gameplay.Controllers.IBoardSounds
{
    public enum SFXsId { None = 0, Stack = 1, Collect = 2 }

    /// <summary>The sounds of each id, by size: the first for size 1, the last for its length and more.</summary>
    public static readonly IReadOnlyDictionary<SFXsId, IReadOnlyList<string>> SFX_AUDIOS = new Dictionary<SFXsId, IReadOnlyList<string>>
    {
        [SFXsId.Stack] = [C.AudioIds.Stack1, C.AudioIds.Stack2, C.AudioIds.Stack3, C.AudioIds.Stack4, C.AudioIds.Stack5],
        [SFXsId.Collect] = [C.AudioIds.Collect1],
    };

    /// <summary>An id sounds again only this many seconds of game clock after its last playback.</summary>
    public const float MIN_INTERVAL = 0.25f;
    /// <summary>Seconds between the taps of the coin-collecting haptics.</summary>
    public const float HAPTIC_INTERVAL = 0.1f;

    private readonly Dictionary<SFXsId, int> _sfxsToExecute = new();
    private readonly Dictionary<SFXsId, float> _sfxsLastExeTime = new();
    private Component? _boardHost;
    private Routine? _coinCollectingHapticRoutine;

    private readonly Action<string, float> _playSound;
    private readonly Action<ImpactFeedback> _impact;
    private readonly Func<float> _now;

    /// <summary>Sounds go to the shared audio player, taps to the haptics, time is the game clock; tests put in their own.</summary>
    public BoardSFXsPlayer(Action<string, float>? playSound = null, Action<ImpactFeedback>? impact = null, Func<float>? now = null)
    {
        _playSound = playSound ?? ((id, volume) => AudioPlayer.sharedInstance?.PlaySound(id, volume));
        _impact = impact ?? TapticManager.Impact;
        _now = now ?? (() => Time.time);
    }

    /// <summary>The pending size of an id, 0 when nothing is pending.</summary>
    public int GetPendingSize(SFXsId id) => _sfxsToExecute.GetValueOrDefault(id);

    public bool IsHapticPlaying => _coinCollectingHapticRoutine is { IsRunning: true };

    /// <summary>Takes the board's object as host of the haptic routine; forgets pending sizes and playback times.</summary>
    public void Init(Component host)
    {
        _boardHost = host;
        _sfxsToExecute.Clear();
        _sfxsLastExeTime.Clear();
        StopHaptics();
    }

    /// <summary>The board is cleared: the haptic routine stops.</summary>
    public void Clear() => StopHaptics();

    public void AssignStackSFX(int order) => AssignSFX(SFXsId.Stack, order);
    public void AssignCollectSFX(int order) => AssignSFX(SFXsId.Collect, order);

    /// <summary>Records a size for an id; a turn keeps only the largest.</summary>
    public void AssignSFX(SFXsId id, int order) =>
        _sfxsToExecute[id] = Math.Max(_sfxsToExecute.GetValueOrDefault(id), order);

    public void TryExecuteStackSFX() => TryExecute(SFXsId.Stack);
    public void TryExecuteCollectSFX() => TryExecute(SFXsId.Collect);

    private void TryExecute(SFXsId id)
    {
        if (_sfxsToExecute.TryGetValue(id, out int count)) ExecuteSFX(id, count);
    }

    private void ExecuteSFX(SFXsId id, int count)
    {
        float now = _now();
        if (now - _sfxsLastExeTime.GetValueOrDefault(id) < MIN_INTERVAL) return;
        var sounds = SFX_AUDIOS[id];
        _playSound(sounds[Math.Clamp(count - 1, 0, sounds.Count - 1)], 1f);
        _sfxsLastExeTime[id] = now;
        _sfxsToExecute.Remove(id);
        if (id != SFXsId.Collect) return;
        StopHaptics();
        if (_boardHost != null && !_boardHost.IsDestroyed)
            _coinCollectingHapticRoutine = _boardHost.StartCoroutine(PlayCoinCollectingHapticProcess(count));
    }

    /// <summary>⌈count ÷ 2⌉ light taps, 0.1 s apart.</summary>
    private IEnumerator PlayCoinCollectingHapticProcess(int count)
    {
        for (int i = 0; i < count; i += 2)
        {
            _impact(ImpactFeedback.Light);
            yield return new WaitForSeconds(HAPTIC_INTERVAL);
        }
        _coinCollectingHapticRoutine = null;
    }

    private void StopHaptics()
    {
        if (_coinCollectingHapticRoutine != null && _boardHost != null) _boardHost.StopCoroutine(_coinCollectingHapticRoutine);
        _coinCollectingHapticRoutine = null;
    }
}
