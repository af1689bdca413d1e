using System.Numerics;
using AppFlow;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay;
using Gameplay.Headless;
using Managers;
using static Dromlet.Miscellaneous.Global;

namespace Dromlet.Cli.Monkey;

/// <summary>
/// Decides the monkey's next move from its seeded random source and what is on screen: taps on pressable controls
/// and on random points, double taps (in one frame, 50 ms or 200 ms apart), a second tap where the last one landed
/// a moment later (a tap into the fade that the first one started), a second control tapped right after a first,
/// swipes over the board (mostly the swipe an expert would make, so that levels get won and the session goes on),
/// arrow keys, Escape, pauses, and now and then closing the game and starting it again.
/// </summary>
public sealed class MonkeyHands(Random random, PlayerPress press)
{
    /// <summary>About once in this many events the player closes the game and starts it again.</summary>
    public const int RelaunchEvery = 700;

    /// <summary>The press driver of the running launch.</summary>
    public PlayerPress Press { get; set; } = press;

    private static readonly float[] DoubleTapGaps = [0f, 0.05f, 0.2f];
    private static readonly SwipeDirection[] Directions = [SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Up, SwipeDirection.Down];
    private readonly ExpertBot _expert = new(lookAhead: false);
    private readonly Queue<MonkeyEvent> _planned = new();
    private Vector2? _lastTap;
    /// <summary>How often this monkey swipes as an expert would: some sessions win level after level, others lose
    /// often enough to meet the revive offer, the lose screen and its skips.</summary>
    private readonly double _skill = 0.2 + 0.75 * random.NextDouble();

    /// <summary>On the running board the monkey mostly swipes; on menus and popups it mostly taps.</summary>
    public MonkeyEvent Next(AppManager app)
    {
        if (_planned.Count > 0) return _planned.Dequeue();
        if (random.Next(RelaunchEvery) == 0) return MonkeyEvent.Relaunch;
        bool playing = OnBoard(app);
        double roll = random.NextDouble();
        var controls = Press.PressableControls();
        var mix = playing ? PlayingMix : MenuMix;
        if (roll < mix[0]) return Swipe(app);
        if (roll < mix[1] && controls.Count > 0)
        {
            // now and then a second control right after the first, before the first one's answer has settled
            if (controls.Count > 1 && random.NextDouble() < 0.2)
            {
                var second = controls[random.Next(controls.Count)];
                _planned.Enqueue(MonkeyEvent.Wait((float)random.NextDouble() * 0.15f));
                _planned.Enqueue(MonkeyEvent.Tap(second.point, Describe(second.gameObject) + " right after"));
            }
            return TapControl(controls[random.Next(controls.Count)]);
        }
        if (roll < mix[2] && controls.Count > 0)
        {
            var c = controls[random.Next(controls.Count)];
            _lastTap = c.point;
            return MonkeyEvent.DoubleTap(c.point, DoubleTapGaps[random.Next(DoubleTapGaps.Length)], Describe(c.gameObject));
        }
        if (roll < mix[3] && _lastTap is { } again)
        {
            _lastTap = null;
            _planned.Enqueue(MonkeyEvent.Tap(again, "the same place again"));
            return MonkeyEvent.Wait(0.02f + (float)random.NextDouble() * 0.4f);
        }
        if (roll < mix[4])
        {
            var s = ScreenState.Of(Press.Runtime);
            return MonkeyEvent.Tap(new Vector2((float)random.NextDouble() * s.Width, (float)random.NextDouble() * s.Height), "anywhere");
        }
        if (roll < mix[5]) return MonkeyEvent.Press(KeyCode.Escape);
        return MonkeyEvent.Wait(0.1f + (float)random.NextDouble() * (playing ? 0.9f : 2.4f));
    }

    // cumulative shares: swipe, tap a control, double tap, the same place again, a random point, Escape (the rest waits)
    private static readonly double[] PlayingMix = [0.75, 0.77, 0.78, 0.79, 0.82, 0.83];
    private static readonly double[] MenuMix = [0.05, 0.50, 0.60, 0.67, 0.75, 0.80];

    private MonkeyEvent TapControl(PressableControl c)
    {
        _lastTap = c.point;
        return MonkeyEvent.Tap(c.point, Describe(c.gameObject));
    }

    private MonkeyEvent Swipe(AppManager app)
    {
        var direction = Directions[random.Next(Directions.Length)];
        if (random.NextDouble() < _skill && Running(app) is { } controller)
        {
            var forced = InputProcessor.Instance?.ForcedSwipes;
            direction = forced is { Count: > 0 } ? forced.First() : _expert.Choose(controller);
        }
        if (direction == SwipeDirection.None) direction = Directions[random.Next(Directions.Length)];
        if (random.NextDouble() < 0.3)
            return MonkeyEvent.Press(direction switch
            {
                SwipeDirection.Left => KeyCode.LeftArrow,
                SwipeDirection.Right => KeyCode.RightArrow,
                SwipeDirection.Up => KeyCode.UpArrow,
                _ => KeyCode.DownArrow,
            });
        var s = ScreenState.Of(Press.Runtime);
        var from = new Vector2(s.Width * (0.35f + 0.3f * (float)random.NextDouble()), s.Height * (0.3f + 0.25f * (float)random.NextDouble()));
        var by = direction switch
        {
            SwipeDirection.Left => new Vector2(-1, 0),
            SwipeDirection.Right => new Vector2(1, 0),
            SwipeDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        } * (180f + 200f * (float)random.NextDouble());
        return MonkeyEvent.Swipe(from, from + by);
    }

    /// <summary>The level's screen is up with nothing over it (the board may be animating or the intro playing).</summary>
    private static bool OnBoard(AppManager app)
    {
        if (app.StateMachine.CurrentState is not AppStateGameplay { IsInitialized: true }) return false;
        bool hud = false;
        foreach (var screen in SessionInvariants.FindLive<Orvane.Common.UI.UIController>())
        {
            if (screen is not UIControllers.ActionPhase) return false;
            hud = true;
        }
        return hud;
    }

    private static GameController? Running(AppManager app)
    {
        if (app.StateMachine.CurrentState is not AppStateGameplay { IsInitialized: true } state) return null;
        var controller = (state.GameController as Component)?.GetComponent<GameController>();
        return controller is { IsDestroyed: false, IsPaused: false, State: GameState.Running } && controller.Board is { IsAnimExecuting: false } ? controller : null;
    }

    private static string Describe(GameObject go)
    {
        var parent = go.transform.parent;
        return parent != null ? $"{parent.gameObject.name}/{go.name}" : go.name;
    }
}
