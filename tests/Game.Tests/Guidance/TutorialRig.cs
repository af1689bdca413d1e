using System.Numerics;
using AppFlow.Tutorials;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay;
using Gameplay.Controllers;
using Gameplay.Headless;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Guidance;

/// <summary>The HUD's teaching widgets as state: what each one shows now, and every call in order.</summary>
public sealed class RecordingHud : ITutorialHud
{
    public Component Host { get; }
    public event Action? OnTutorialComplete;
    public List<string> Calls { get; } = new();
    public string? Text, TapAnywhere, TextBox, PopOut, TutorialBox, Tooltip;
    public Vector3 TextAt, TapAnywhereAt, PopOutAt, TooltipAt;
    public bool TapToContinue = true, TopBar = true;
    public Action? TextBoxCompleted;
    public static readonly Vector3 GoalPanel = new(3f, 12f, 0f);

    public RecordingHud() => Host = new GameObject("HUD").AddComponent<HostComponent>();

    public void Tap() => OnTutorialComplete?.Invoke();

    public void ShowText(string msg, Vector3 position) { Calls.Add("ShowText"); Text = msg; TextAt = position; }
    public void HideText() { Calls.Add("HideText"); Text = null; }
    public void ShowTextTapAnywhere(string msg, Vector3 position)
    {
        Calls.Add("ShowTextTapAnywhere");
        if (TapAnywhere != null) return; // a visible hint is left as it is
        TapAnywhere = msg;
        TapAnywhereAt = position;
    }
    public void HideTextTapAnywhereImmediately() { Calls.Add("HideTextTapAnywhere"); TapAnywhere = null; }
    public void ShowTextBox(string msg, Vector3 position, Action? onCompleted) { Calls.Add("ShowTextBox"); TextBox = msg; TextBoxCompleted = onCompleted; }
    public void ShowTextBoxPopOut(string msg, Vector3 position, float duration, bool autoHide) { Calls.Add("ShowTextBoxPopOut"); PopOut = msg; PopOutAt = position; }
    public void HideTextBox() { Calls.Add("HideTextBox"); TextBox = null; PopOut = null; }
    public void SetActiveButtonTapToContinue(bool isActive) => TapToContinue = isActive;
    public void ShowTutorialBox(string msg) { Calls.Add("ShowTutorialBox"); TutorialBox = msg; }
    public void HideTutorialBox() { Calls.Add("HideTutorialBox"); TutorialBox = null; }
    public void ShowTooltip(string msg, Vector3 worldPos) { Calls.Add("ShowTooltip"); Tooltip = msg; TooltipAt = worldPos; }
    public void HideTooltip() { Calls.Add("HideTooltip"); Tooltip = null; }
    public Vector3 GetGoalPanelPosition() => GoalPanel;
    public void ShowTopBar(bool shouldShow, bool isImmediate) => TopBar = shouldShow;

    private sealed class HostComponent : Component { }
}

/// <summary>
/// A shipped level played headless through the real controller, input detector and processor (with the scripted
/// table's forced swipes), the guidance hand and the highlighter, and the tutorials wired as the gameplay state
/// wires them; frames of 0.05 s.
/// </summary>
public sealed class TutorialRig : IGameStateListener
{
    public const float FRAME = 0.05f;
    private static readonly FolderAssetTexts Assets = new(ResourceLoader.DefaultRoot);
    private static readonly Lazy<List<LevelData>> ShippedLevels = new(() => LevelLoader.GetLevelDatas(Assets));
    public static readonly Lazy<Dictionary<int, List<SwipeDirection>>> Scripted = new(() => LevelLoader.GetFTUEActions(Assets));

    public HeadlessMatch Match { get; }
    public GameController Controller => Match.Controller;
    public InputDetector Detector { get; }
    public InputProcessor Processor { get; }
    public FTUE Hand { get; }
    public RecordingHud Hud { get; private set; } = null!;
    public GameplayTutorials Tutorials { get; }
    public int CompletedFTUEStep;
    public int Turns;
    public List<string> Events { get; } = new();

    public TutorialRig(int completedFTUEStep = 0)
    {
        Debug.WriteToConsole = false;
        CompletedFTUEStep = completedFTUEStep;
        Match = new HeadlessMatch(ShippedLevels.Value);
        Match.Runtime.MakeCurrent();
        Match.SetListener(this);
        Detector = new GameObject("InputDetector").AddComponent<InputDetector>();
        Processor = new GameObject("InputProcessor").AddComponent<InputProcessor>();
        Controller.InputDetector = Detector;
        Hand = BuildHand();
        Controller.FTUE = Hand;
        Controller.BoardHighlighter.OverlayBg = new GameObject("Overlay").AddComponent<SpriteRenderer>();
        Tutorials = new GameplayTutorials(new AnimatingMatch(new GameControllerTutorialMatch(Controller), this), () => CompletedFTUEStep) { Input = Processor };
    }

    /// <summary>A headless board never animates; tests switch this on to play a board animation's length.</summary>
    public bool Animating;

    private sealed class AnimatingMatch(ITutorialMatch inner, TutorialRig rig) : ITutorialMatch
    {
        public Engine.Component Host => inner.Host;
        public bool IsPaused => inner.IsPaused;
        public bool IsAnimExecuting => rig.Animating || inner.IsAnimExecuting;
        public void Pause() => inner.Pause();
        public void Resume() => inner.Resume();
        public FTUE? Hand => inner.Hand;
        public BoardHighlighter Highlighter => inner.Highlighter;
    }

    private static FTUE BuildHand()
    {
        Transform Anchor(float x, float y) { var t = new GameObject("Anchor").transform; t.position = new Vector3(x, y, 0); return t; }
        var hand = new GameObject("Hand");
        var f = new GameObject("FTUE").AddComponent(new FTUE
        {
            Hand = hand.transform, TouchEffect = new GameObject("Touch", hand.transform), Trail = new GameObject("Trail"),
            StartHorizontal = Anchor(-2, 0), EndHorizontal = Anchor(2, 0), StartVertical = Anchor(0, -2), EndVertical = Anchor(0, 2),
        });
        f.Stop();
        return f;
    }

    /// <summary>Loads the level with that id as the gameplay state does and runs the guidance flow at once (the
    /// intro is not part of this rig).</summary>
    public TutorialRig Load(int levelId, int seed = 1)
    {
        Match.Runtime.MakeCurrent();
        int index = LevelLoader.GetLevelIndex(levelId, ShippedLevels.Value.Count);
        Match.Start(index, seed);
        Detector.Init();
        Processor.Init(Detector);
        Processor.SetSwipeHandler(Controller.OnSwipe);
        Processor.SetTouchHandler(Controller.OnTouch);
        Processor.SetForcedSwipes(Scripted.Value.TryGetValue(index, out var forced) ? forced : new List<SwipeDirection>());
        Hud = new RecordingHud();
        Tutorials.BeginLevel(levelId, Hud);
        Tutorials.StartAfterIntro();
        return this;
    }

    public void Seconds(float s)
    {
        int frames = (int)MathF.Round(s / FRAME);
        for (int i = 0; i < frames; i++) Match.Runtime.Step(FRAME);
    }

    /// <summary>A quick drag across the screen, through the detector and the processor's gates and forced queue;
    /// one frame passes for the controller to execute it.</summary>
    public void Drag(SwipeDirection d)
    {
        var from = new Vector2(500, 900);
        var by = d switch
        {
            SwipeDirection.Right => new Vector2(200, 0),
            SwipeDirection.Left => new Vector2(-200, 0),
            SwipeDirection.Up => new Vector2(0, 200),
            _ => new Vector2(0, -200),
        };
        Detector.RaiseDragBegin(from);
        Detector.RaiseDragEnd(from + by);
        Seconds(FRAME);
    }

    /// <summary>A tap, which reaches the controller only through the processor's touch gate.</summary>
    public void Tap()
    {
        if (Processor.IsTouchingEnabled && Detector.IsInteractive) Controller.OnTouch(new Vector2(10, 10));
        Seconds(FRAME);
    }

    public (bool touch, bool swipe) Gates => (Processor.IsTouchingEnabled, Processor.IsSwipingEnabled);

    /// <summary>Where the hand is heading: the direction of its current slide.</summary>
    public SwipeDirection HandDirection()
    {
        var a = Hand.Hand!.position;
        Seconds(0.5f);
        var b = Hand.Hand!.position;
        var v = b - a;
        if (v.Length() < 1e-3f) return SwipeDirection.None;
        return MathF.Abs(v.X) > MathF.Abs(v.Y) ? (v.X > 0 ? SwipeDirection.Right : SwipeDirection.Left) : (v.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down);
    }

    // --- the listener, forwarding what the gameplay state forwards ---
    public void OnGameComplete() { Events.Add("win"); Controller.Pause(); Tutorials.OnLevelEnded(won: true); }
    public void OnEndTurn() { Turns++; Tutorials.OnEndTurn(); }
    public void OnLose(LoseReason loseReason) { Events.Add("lose"); Controller.Pause(); Tutorials.OnLevelEnded(won: false); }
    public void OnScreenTouched() => Tutorials.OnScreenTouched();
    public void OnElementTouched(string id, Vector3 pos) => Tutorials.OnElementTouched(id, pos);
    public void OnElementTouched(BoardItem boardItem) => Tutorials.OnElementTouched(boardItem);
}
