using AppFlow;
using Managers;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay;
using Orvane.Common.UI;
using UIControllers;
using static Dromlet.Miscellaneous.Global;

namespace Dromlet.Cli.Monkey;

/// <summary>One broken rule: which, after which event, and what was seen.</summary>
public sealed record InvariantBreak(string Invariant, int EventIndex, float GameTime, string Detail)
{
    public override string ToString() => $"{Invariant} after event {EventIndex} at {GameTime:0.00} s: {Detail}";
}

/// <summary>
/// What must hold whatever the player presses, checked after every event of a monkey run (and a few things every
/// frame): coins change only by a reward or a spend the flows allow, each sent as its resource event; at most one
/// live instance of each screen; the HUD shows the level the controller plays; a level's moves and time never grow
/// except by one revive per revive offer; nothing is logged as an error; and within a few seconds of game time some
/// screen always takes input.
/// </summary>
public sealed class SessionInvariants
{
    public const string Coins = "coins";
    public const string OneScreenEach = "one-screen-each";
    public const string HudLevel = "hud-level";
    public const string MovesAndTime = "moves-and-time";
    public const string NoErrors = "no-errors";
    public const string NoDeadEnd = "no-dead-end";
    public static readonly string[] All = [Coins, OneScreenEach, HudLevel, MovesAndTime, NoErrors, NoDeadEnd];

    /// <summary>How long nothing may take input.</summary>
    public const float DeadEndSeconds = 10f;
    /// <summary>How long the same screens may stay up with the level standing still, whatever the monkey presses: a
    /// screen whose way on is covered or dead still takes taps elsewhere, but nothing moves.</summary>
    public const float StandstillSeconds = 180f;
    public const int SpendPrice = Shop.PLAY_ON_WITH_COIN_COST;

    /// <summary>Where coins may come from and go to, as the resource events name them.</summary>
    public static readonly string[] CoinSources = [CoinFlows.WinReward, CoinFlows.DailyReward];
    public static readonly string[] CoinSinks = [CoinFlows.Revive, CoinFlows.SkipLevel];

    private HeadlessGame _game;
    private PlayerPress _press;
    /// <summary>Game time of the launches before this one.</summary>
    private float _earlierLaunches;
    private readonly HashSet<int> _rewards;
    private readonly HashSet<string> _dailyPaidDays = new();
    private int? _coins;
    private int _analyticsSeen;
    private int _errorsSeen;
    private int _crashesSeen;
    private float _lastInputTime;
    private string _standing = "";
    /// <summary>The screens that were up at the last check of the coins or at some frame since.</summary>
    private readonly HashSet<string> _screensSeen = new();
    private float _standingSince;
    private int _framesSinceInputCheck;

    // the attempt being played: its match, what it had left, and its revive offers and revives
    private MatchData? _match;
    private int _movesLeft, _offers, _revives;
    private float _timeLeft;
    private Revive? _lastOffer;

    public SessionInvariants(HeadlessGame game, PlayerPress press)
    {
        _game = game;
        _press = press;
        _rewards = new HashSet<int>(RewardValues());
    }

    private static IEnumerable<int> RewardValues()
    {
        var text = Resources.LoadText(C.ResourcePaths.ProgressConfig);
        return new Data.ProgressConfig(text, "").Progress.Select(p => p.Reward).Where(r => r > 0);
    }

    public List<InvariantBreak> Breaks { get; } = new();

    /// <summary>Seconds of play since the first launch.</summary>
    public float Now => _earlierLaunches + _game.GameTime;

    /// <summary>The game was closed and started again on the same saves: what each launch keeps starts afresh, while
    /// the coin balance must come back as it was left.</summary>
    public void Relaunched(HeadlessGame game, PlayerPress press)
    {
        _earlierLaunches = Now;
        (_game, _press) = (game, press);
        _analyticsSeen = _errorsSeen = _crashesSeen = 0;
        _match = null;
        _lastOffer = null;
        _lastInputTime = _standingSince = Now;
        _standing = "";
    }

    private void Break(string invariant, int index, string detail)
    {
        if (Breaks.Any(b => b.Invariant == invariant)) return; // the first of each kind says enough
        Breaks.Add(new InvariantBreak(invariant, index, Now, detail));
    }

    /// <summary>Every frame: revive offers, the attempt's moves and time, and whether something takes input.</summary>
    public void OnFrame(int eventIndex)
    {
        var (state, controller) = Gameplay();
        foreach (var screen in FindLive<UIController>()) _screensSeen.Add(screen.GetType().Name);
        if (state != null && controller != null)
        {
            var revive = FindLive<Revive>().FirstOrDefault();
            if (revive != null && revive != _lastOffer) { _lastOffer = revive; if (controller.MatchData == _match) _offers++; }
            CheckMovesAndTime(controller, eventIndex);
        }
        if (++_framesSinceInputCheck >= 6)
        {
            _framesSinceInputCheck = 0;
            if (TakesInput()) _lastInputTime = Now;
            else if (Now - _lastInputTime > DeadEndSeconds)
                Break(NoDeadEnd, eventIndex, $"nothing has taken input for {Now - _lastInputTime:0.0} s; screens: {ScreenList()}");
            var standing = ScreenList() + " | " + PlayLine(withTime: false);
            if (standing != _standing) (_standing, _standingSince) = (standing, Now);
            else if (Now - _standingSince > StandstillSeconds)
                Break(NoDeadEnd, eventIndex, $"nothing has moved on for {Now - _standingSince:0} s: {standing}; pressable: {PressableList()}");
        }
    }

    /// <summary>After every event.</summary>
    public void AfterEvent(int eventIndex)
    {
        CheckCoins(eventIndex);
        CheckScreens(eventIndex);
        CheckHudLevel(eventIndex);
        CheckErrors(eventIndex);
    }

    private (AppStateGameplay? state, GameController? controller) Gameplay()
    {
        if (_game.App.StateMachine.CurrentState is not AppStateGameplay state) return (null, null);
        var controller = (state.GameController as Component)?.GetComponent<GameController>();
        return (state, controller is { IsDestroyed: false } ? controller : null);
    }

    private void CheckCoins(int index)
    {
        if (!G.IsInitialized) return;
        int now = G.ProfileService.Currency;
        var events = _game.Analytics.Since(_analyticsSeen);
        _analyticsSeen += events.Count;
        int explained = 0;
        bool won = events.Any(e => e.Name == "bi_normal_game_over_detail" && e.Text("context") == "win_level");
        foreach (var e in events.Where(e => e.Name == "bi_resource_event" && e.Text("virtual_currency_name") == "coin"))
        {
            bool source = e.Text("flow_type") == "source";
            int value = e.Int("value");
            string where = source ? e.Text("from") : e.Text("to");
            bool pays = where == CoinFlows.DailyReward ? value == Data.DailyWins.REWARD : CoinSources.Contains(where) && _rewards.Contains(value);
            if (source && !pays)
                Break(Coins, index, $"{value} coins from '{where}' is no reward the flows give");
            // the day's level pays once a day, however often it is won or the game relaunched
            if (source && where == CoinFlows.DailyReward && !_dailyPaidDays.Add(e.Text("scenario_id")))
                Break(Coins, index, $"the daily level of {e.Text("scenario_id")} paid its coins a second time");
            if (!source && !(CoinSinks.Contains(where) && value == SpendPrice))
                Break(Coins, index, $"{value} coins spent on '{where}' is no spend the flows allow");
            // each flow pays or charges only from its own moment: the win, the revive offer, the lose screen
            string? needs = where switch { CoinFlows.Revive => nameof(Revive), CoinFlows.SkipLevel => nameof(Lose), _ => null };
            if (source && !won) Break(Coins, index, $"{value} coins from '{where}' without a won level");
            if (needs != null && !_screensSeen.Contains(needs)) Break(Coins, index, $"{value} coins spent on '{where}' with no {needs} screen up");
            explained += source ? value : -value;
        }
        _screensSeen.Clear();
        // what is up now is up when the next event starts (a tap can close a screen within its first frame)
        foreach (var screen in FindLive<UIController>()) _screensSeen.Add(screen.GetType().Name);
        if (_coins is { } before && now - before != explained)
            Break(Coins, index, $"the balance went from {before} to {now} but the resource events account for {explained:+0;-0;0}");
        _coins = now;
    }

    private void CheckScreens(int index)
    {
        var counts = new Dictionary<string, int>();
        foreach (var c in FindLive<UIController>()) counts[c.GetType().Name] = counts.GetValueOrDefault(c.GetType().Name) + 1;
        foreach (var (name, n) in counts)
            if (n > 1) Break(OneScreenEach, index, $"{n} live {name} screens; screens: {ScreenList()}");
    }

    private void CheckHudLevel(int index)
    {
        var (state, controller) = Gameplay();
        var hud = state?.ActionPhaseUI;
        if (controller == null || hud is not { IsDestroyed: false } || !hud.gameObject.activeInHierarchy || hud.LevelTxt == null) return;
        var text = hud.LevelTxt.Value;
        if (!text.StartsWith("Level ", StringComparison.Ordinal) || !int.TryParse(text.AsSpan(6), out int shown)) return;
        int index2 = Dromlet.Level.LevelLoader.GetLevelIndex(shown - 1, _game.App.LevelDatas.Count);
        if (index2 != controller.Level)
            Break(HudLevel, index, $"the HUD shows '{text}' (level file {index2 + 1}) while the controller plays level file {controller.Level + 1}");
    }

    private void CheckMovesAndTime(GameController controller, int index)
    {
        var match = controller.MatchData;
        if (match == null) return;
        int moves = match.TotalMoves - match.MovesUsed;
        float time = match.TotalTime - match.Duration;
        if (match != _match)
        {
            _match = match;
            (_movesLeft, _timeLeft, _offers, _revives) = (moves, time, 0, 0);
            _lastOffer = FindLive<Revive>().FirstOrDefault();
            return;
        }
        if (!match.IsMovesUnlimited && moves > _movesLeft) Grew("moves", moves - _movesLeft, ReviveResources.MOVE_EXTRA, index);
        if (!match.IsTimeUnlimited && time > _timeLeft + 0.01f) Grew("seconds", time - _timeLeft, ReviveResources.TIME_EXTRA, index);
        _movesLeft = moves;
        _timeLeft = time;
    }

    private void Grew(string what, float by, int perRevive, int index)
    {
        if (Math.Abs(by - perRevive) < 0.5f && _revives < _offers) { _revives++; return; }
        Break(MovesAndTime, index, $"the level gained {by:0.#} {what} with {_revives} revive(s) for {_offers} offer(s) already taken");
    }

    private void CheckErrors(int index)
    {
        var errors = _game.Errors;
        if (errors.Count > _errorsSeen) Break(NoErrors, index, FirstLines(errors[_errorsSeen]));
        _errorsSeen = errors.Count;
        var crashes = _game.Crashes.Reports.ToArray();
        if (crashes.Length > _crashesSeen) Break(NoErrors, index, "crash report: " + FirstLines(crashes[_crashesSeen]));
        _crashesSeen = crashes.Length;
    }

    private static string FirstLines(string text) => string.Join(" | ", text.Split('\n').Take(4).Select(l => l.Trim()));

    /// <summary>A control a player could press that does something, or a board that takes swipes.</summary>
    private bool TakesInput()
    {
        foreach (var c in _press.PressableControls())
            if (c.gameObject.GetComponent<InputDetector>() == null) return true;
        var processor = InputProcessor.Instance;
        var detector = InputDetector.Instance;
        var (_, controller) = Gameplay();
        return controller is { IsPaused: false, State: GameState.Running } && processor is { IsSwipingEnabled: true }
            && detector is { IsInteractive: true } && detector.isActiveAndEnabled;
    }

    /// <summary>Active screens of a kind anywhere under the interface root.</summary>
    public static IEnumerable<T> FindLive<T>() where T : UIController
    {
        var ui = UIManager.Instance;
        if (ui == null) yield break;
        foreach (var layer in ui.UILayers)
            foreach (var child in layer.Children)
                if (child.gameObject.activeInHierarchy && child.gameObject.GetComponent<T>() is { IsDestroyed: false } c) yield return c;
    }

    /// <summary>The level being played and what it has left, for the trace.</summary>
    public string PlayLine(bool withTime = true)
    {
        var (_, c) = Gameplay();
        if (c?.MatchData is not { } m) return "";
        string left = m.IsMovesUnlimited ? (m.IsTimeUnlimited ? "unlimited" : $"{m.TotalTime - m.Duration:0} s") : $"{m.TotalMoves - m.MovesUsed} moves";
        if (!withTime) left = $"{m.MovesUsed} moves used, {MathF.Floor(m.Duration)} s played";
        return $"level file {c.Level + 1} {c.State} {left}{(c.IsPaused ? " paused" : "")}";
    }

    /// <summary>What a player can press, and why each other button that is shown cannot be pressed.</summary>
    private string PressableList()
    {
        var blocked = new List<string>();
        foreach (var screen in FindLive<UIController>())
            foreach (var button in screen.gameObject.GetComponentsInChildren<XButton>())
                if (_press.WhyNotReached(button) is { } why) blocked.Add($"{button.gameObject.name} ({why})");
        return string.Join(", ", _press.PressableControls().Select(c => c.gameObject.name))
            + (blocked.Count > 0 ? "; not pressable: " + string.Join(", ", blocked) : "");
    }

    public static string ScreenList() => string.Join(", ", FindLive<UIController>().Select(c => c.GetType().Name));
}
