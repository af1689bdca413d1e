/*
 * Replaces the board in the gameplay tests: commands are kept as text in Calls, swipes go to
 * Swipes, and the values the state asks for come from public fields a test can set. Init goes
 * through Start, which calls the listener back before returning, so the state gets its start
 * events inside its own call. SetGameStateListener has to come before Init or ForceWin, because
 * both use Listener without a null check.
 */
using System.Numerics;
using AppFlow;
using Engine;
using Gameplay;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.App;

/// <summary>A game controller that records what the gameplay state asks and lets the test raise its events.</summary>
public sealed class FakeGameController : Component, IGameplayController, IDeveloperWin
{
    /// <summary>
    /// Entries stand in call order and tests compare them as exact text, such as "init 0" or
    /// "revive NoMoves", so a changed format breaks those tests.
    /// </summary>
    public readonly List<string> Calls = new();
    public AppStateGameplay? Listener;
    public bool Paused;
    public int Stickers;
    public bool ItemsLeft = true;
    public int Moves = 20, Used, Time, Keys, TotalKeysValue, Empty = 10, RoundValue;
    public float DurationValue;
    public readonly List<SwipeDirection> Swipes = new();

    public Component Host => this;
    public void InitMainCamera() => Calls.Add("camera");
    public void SetGameStateListener(AppStateGameplay listener) => Listener = listener;
    public void Setup() => Calls.Add("setup");
    public void Init(Dromlet.Level.LevelData level, int seed) => Start($"init {level.FileName}");
    public void Init(int levelIndex, int seed) => Start($"init {levelIndex}");
    private void Start(string call)
    {
        // Paused is cleared before the callbacks, so a pause the listener asks for while handling
        // them stays in force.
        Calls.Add(call);
        Paused = false;
        Listener!.OnGameStart();
        Listener.OnStartRound(0);
    }
    public void Pause() { Paused = true; Calls.Add("pause"); }
    public void Resume() { Paused = false; Calls.Add("resume"); }
    public bool IsPaused => Paused;
    public void OnSwipe(SwipeDirection direction) => Swipes.Add(direction);
    public void OnTouch(Vector2 screenPos) => Calls.Add("touch");
    /// <summary>
    /// A revive unpauses without adding a "resume" entry.
    /// </summary>
    public void Revive(LoseReason loseReason) { Calls.Add($"revive {loseReason}"); Paused = false; }
    public void PlayInitializeAnim(float animDuration, float delay) => Calls.Add($"intro {animDuration} {delay}");
    public int GetStickerCount() => Stickers;
    public IReadOnlyDictionary<string, int> GetRemainingGoals() => new Dictionary<string, int>();
    public string MatchId => "m1";
    public int MovesUsed => Used;
    public int TotalMoves => Moves;
    public float Duration => DurationValue;
    public int TotalTime => Time;
    public int KeysCollected => Keys;
    public int TotalKeys => TotalKeysValue;
    public int EmptyCellCount => Empty;
    public int Round => RoundValue;
    public string GameStateName => Paused ? "Paused" : "Running";
    public string BoardNotationText => "board";
    public bool AnyItemLeft() => ItemsLeft;
    public float PlayBoardEndingAnim() { Calls.Add("ending"); return 1f; }
    public void ResetBoardEndingAnim() => Calls.Add("reset ending");
    public bool CanGoNextRound() => false;
    public void NextRound() => Calls.Add("next round");
    public void ForceWin() { Calls.Add("force win"); Listener!.OnGameComplete(); }
}
