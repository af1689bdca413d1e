/*
 * Shows one named interface screen with made-up data and records what it raises. Show looks the
 * name up in a table of openers, registers the templates, creates the interface root, runs the
 * opener, then hooks the events of the controllers visible at that moment. The openers share
 * helpers: Hud puts the play display underneath, while WinScreen, ReviveScreen and Curtain hold
 * steps that several names have in common. The returned Record keeps the event log and the
 * manager, so a caller can ask later which screens remain.
 */
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Orvane.Common.UI;
using UI;
using UIControllers;

namespace Dromlet.Desktop;

/// <summary>
/// `--screen NAME`: one screen over the board, filled with sample data, so that each can be looked at and
/// screenshot on its own. Names are the template names ("Win", "Home" ...) and a few HUD moments.
/// </summary>
public static class ScreenPreview
{
    /// <summary>
    /// Maps a name to the code that opens it. Lookups ignore case, so "winreward" finds
    /// "WinReward". An entry gets the manager Show has just created and may open several screens,
    /// the background one first.
    /// </summary>
    private static readonly Dictionary<string, Action<UIManager>> Screens = new(StringComparer.OrdinalIgnoreCase)
    {
        [C.Layer.Loading] = m => { var s = m.ShowUIOnTop<LoadingUI>(C.Layer.Loading, C.CanvasLayer.Top); s.Setup(); s.SetProgress(0.64f); },
        [C.Layer.Waiting] = m => m.ShowUIOnTop<WaitingUI>(C.Layer.Waiting, C.CanvasLayer.Top),
        [C.Layer.AdBreak] = m => m.ShowUIOnTop<AdBreakUI>(C.Layer.AdBreak, C.CanvasLayer.Overlay).Setup(2f),
        [C.Layer.Home] = m => m.ShowUIOnTop<Home>(C.Layer.Home, C.CanvasLayer.Mid).Setup(6),
        [C.Layer.ActionPhase] = m => Hud(m),
        ["ActionPhaseTime"] = m => Hud(m, time: 95),
        ["ActionPhaseWarning"] = m => { var h = Hud(m); h.UpdateMovesCount(4); h.ShowWarning(true, 0.3f); },
        ["RoundEnd"] = m => { var h = Hud(m); if (h.EndRoundEffect != null) h.StartCoroutine(h.EndRoundEffect.Show()); },
        ["ReasonBanner"] = m => { var h = Hud(m); h.ReviveEffect?.Show(Global.LoseReason.NoMoves); },
        ["Stamp"] = m => { var h = Hud(m); h.StartCoroutine(h.ShowLoseEffect()); },
        ["Praise"] = m => { var h = Hud(m); h.CongratsText?.ShowCongratsText(CongratsId.Fantastic); },
        ["Tutorial"] = m => { var h = Hud(m); h.Tutorial?.ShowTextBox("Locks open once you have collected enough coins around them."); },
        ["Tooltip"] = m => { var h = Hud(m); h.Tutorial?.ShowTooltip("Swipe to move every tower at once!", Vector3.Zero); },
        ["FTUE"] = m =>
        {
            // The two texts are placed in canvas units and converted to world points: one 300
            // above the canvas origin, the other 700 below it.
            var h = Hud(m);
            h.FTUE?.ShowText("Swipe left!", CanvasPoint(m, 0, 300));
            h.FTUE?.ShowTextTapAnywhere("Tap anywhere to continue", CanvasPoint(m, 0, -700));
        },
        ["Banner"] = m => { var h = Hud(m); h.FTUE?.ShowBanner("New element", "The propeller recolours coins", CanvasPoint(m, 0, 200), 5f); },
        [C.Layer.Setting] = m => { Hud(m); var s = m.ShowUIOnTop<Setting>(C.Layer.Setting, C.CanvasLayer.Mid); s.Setup(true, false, true); },
        [C.Layer.SettingHome] = m =>
        {
            m.ShowUIOnTop<Home>(C.Layer.Home, C.CanvasLayer.Mid).Setup(6);
            m.ShowUIOnTop<Setting>(C.Layer.SettingHome, C.CanvasLayer.Mid).Setup(true, true, false);
        },
        [C.Layer.LevelWin] = m => WinScreen(m),
        ["WinReward"] = m => WinScreen(m, reachMilestone: true),
        ["WinComplete"] = m =>
        {
            // Unlike WinScreen, this entry calls neither SetReward nor SetProgress; it ends with
            // ShowFullProgress instead.
            var win = m.ShowUIOnTop<Win>(C.Layer.LevelWin, C.CanvasLayer.Mid);
            win.Setup();
            win.DoShow();
            win.SetLevelButton(61);
            win.SetCoin(4820);
            win.SetGallery(["milestone_1", "milestone_2", "milestone_3", "milestone_4", "milestone_5"], 4);
            win.ShowFullProgress();
        },
        [C.Layer.LevelLose] = m => { Hud(m); var s = m.ShowUIOnTop<Lose>(C.Layer.LevelLose, C.CanvasLayer.Mid); s.Setup(); s.Show(); },
        ["LoseNoSkip"] = m => { Hud(m); var s = m.ShowUIOnTop<Lose>(C.Layer.LevelLose, C.CanvasLayer.Mid); s.DisableSkipButton(); s.Setup(); s.Show(); },
        ["LoseSkipBoth"] = m => { Hud(m); var s = m.ShowUIOnTop<Lose>(C.Layer.LevelLose, C.CanvasLayer.Mid); s.ShowSkipWithCoins(true); s.Setup(); s.Show(); },
        ["LoseSkipCoins"] = m => { Hud(m); var s = m.ShowUIOnTop<Lose>(C.Layer.LevelLose, C.CanvasLayer.Mid); s.DisableSkipButton(); s.ShowSkipWithCoins(true); s.Setup(); s.Show(); },
        [C.Layer.Revive] = m => ReviveScreen(m, Global.LoseReason.NoMoves, adReady: true),
        ["ReviveNoSpace"] = m => ReviveScreen(m, Global.LoseReason.NoSpace, adReady: false),
        ["ReviveNoTime"] = m => ReviveScreen(m, Global.LoseReason.NoTime, adReady: true),
        [C.Layer.InformPopup] = m => m.ShowUIOnTop<InformPopupUI>(C.Layer.InformPopup, C.CanvasLayer.Mid)
            .Setup("No Internet", "Please check your connection and try again.", false),
        [C.Layer.NoVideoAdsPopup] = m => m.ShowUIOnTop<ConfirmUI>(C.Layer.NoVideoAdsPopup, C.CanvasLayer.Mid).Setup(),
        [C.Layer.QuitPopup] = m => { m.ShowUIOnTop<Home>(C.Layer.Home, C.CanvasLayer.Mid).Setup(4); m.ShowUIOnTop<QuitPopupUI>(C.Layer.QuitPopup, C.CanvasLayer.Mid); },
        ["Toast"] = m => { var s = m.ShowUIOnTop<LoadingUI>(C.Layer.Loading, C.CanvasLayer.Top); s.Setup(); s.Back(); },
        ["OverlayPopup"] = m =>
        {
            // The HUD on the bottom layer, then a popup that opens over a still of it and hides it meanwhile.
            var hud = m.ShowUIOnTop<ActionPhase>(C.Layer.ActionPhase, C.CanvasLayer.Default);
            // Repeats part of the Hud helper because that one opens the display on the Mid layer,
            // and here it has to lie on Default.
            hud.Setup(SampleLevel(), 7);
            hud.UpdateDiamond(1250);
            m.InitPoolBackgrounds(1);
            m.ShowUIWithOverlayBackgroundAsync<InformPopupUI>(C.Layer.InformPopup,
                p => p.Setup("Paused", "The board waits under a still picture of itself.", false));
        },
        ["CurtainFade"] = m => { Hud(m); Curtain(FadeTransition.Build()); },
        ["CurtainSweep"] = m => { Hud(m); Curtain(ZTransition.Build()); },
        ["CurtainZoom"] = m => { Hud(m); Curtain(ZoomTransition.Build()); },
        ["DirectorFade"] = m =>
        {
            Hud(m);
            var director = SceneDirector.Create();
            director.Transition(new TransitionFade { color = Palette.SkyDeep });
        },
        [C.Layer.ActionPhaseVFXsUI] = m =>
        {
            var h = Hud(m);
            // The component is built first and then added, so its Hud is already set when its
            // first Update runs.
            h.gameObject.AddComponent(new EffectLoop { Hud = h });
        },
        ["CheatUI"] = m =>
        {
            Hud(m);
            // Instantiated straight from its template under the Overlay layer rather than through
            // ShowUIOnTop, so UIStart is called by hand before Setup and the two typed digits.
            var cheat = Runtime.Current.Templates.Instantiate(m.GetUIPath(C.Layer.Cheat), m.UILayers[C.CanvasLayer.Overlay]).GetComponent<CheatUI>()!;
            cheat.UIStart();
            cheat.Setup(7);
            cheat.TypeDigit(1);
            cheat.TypeDigit(2);
        },
        [C.Layer.NewUpdate] = m => m.ShowUIOnTop<NewUpdateUI>(C.Layer.NewUpdate, C.CanvasLayer.Mid)
            .Setup("A new version with fresh levels is ready!", false),
    };

    /// <summary>
    /// Runs after the table's initialiser, so the service screens are added to a filled table. The
    /// indexer replaces an entry whose name differs at most in case, where Add would throw: on a
    /// clash the service screen wins.
    /// </summary>
    static ScreenPreview()
    {
        foreach (var (name, show) in ServiceScreenPreview.Screens) Screens[name] = show;
    }

    public static IEnumerable<string> Names => Screens.Keys;

    public static bool Has(string name) => Screens.ContainsKey(name);

    /// <summary>What the shown screens raised, in order ("Revive.OnClose"), and the screens still shown.</summary>
    public sealed class Record
    {
        /// <summary>
        /// Filled by the handlers that Listen attaches, so it keeps growing after Show has
        /// returned.
        /// </summary>
        public readonly List<string> Events = new();
        public UIManager? Manager;

        /// <summary>
        /// Evaluated anew on each enumeration, so it follows the manager's present state: a popup
        /// that has since been released drops out. Without a manager it is empty.
        /// </summary>
        public IEnumerable<string> VisibleScreens =>
            Manager == null ? [] : Manager.VisibleUIs.SelectMany(p => p.ActiveControllers).Select(e => e.Controller.GetType().Name);
    }

    /// <summary>Builds the interface and shows the named screen; an unknown name lists the known ones.</summary>
    public static Record Show(string name)
    {
        // Checked before anything is built, so a wrong name throws without leaving a half-made
        // interface behind.
        if (!Screens.TryGetValue(name, out var show))
            throw new ArgumentException($"unknown screen '{name}'. Known screens: {string.Join(", ", Screens.Keys)}.");
        // The templates have to be registered before an opener runs, since the screens are made
        // from them.
        ScreenTemplates.RegisterAll(Runtime.Current.Templates);
        var manager = UIRoot.Create();
        show(manager);
        var record = new Record { Manager = manager };
        // Hooking comes after the opener, so events raised while it runs are not recorded, and a
        // screen opened later gets no handlers. The controllers are walked over a copied array.
        foreach (var page in manager.VisibleUIs)
            foreach (var entry in page.ActiveControllers.ToArray())
                Listen(entry.Controller, manager, record);
        return record;
    }

    // Stands in for the application states: records every event a screen raises and closes a popup that asks
    // to be closed, so the back key and the close buttons can be seen working.
    private static void Listen(UIController screen, UIManager manager, Record record)
    {
        // Reflection finds the public events, so a new screen needs no code here as long as its
        // events are of type Action or Action<bool>. Events of other types get a null handler and
        // are skipped.
        foreach (var ev in screen.GetType().GetEvents())
        {
            string label = screen.GetType().Name + "." + ev.Name;
            // Only these three names close the screen; other events are just recorded.
            bool closes = ev.Name is "OnClose" or "OnPopupClose" or "OnConfirm";
            Delegate? handler = ev.EventHandlerType switch
            {
                var t when t == typeof(Action) => new Action(() => Raised(label, null)),
                var t when t == typeof(Action<bool>) => new Action<bool>(b => Raised(label, b)),
                _ => null,
            };
            if (handler != null) ev.AddEventHandler(screen, handler);

            // A plain event is logged as "Revive.OnClose"; one with a bool gets its value in lower
            // case, as in "Screen.Event(true)". The entry is written before the screen is
            // released, so the log holds the request even if closing raises more events.
            void Raised(string what, bool? arg)
            {
                record.Events.Add(arg is { } b ? $"{what}({(b ? "true" : "false")})" : what);
                if (closes) manager.ReleaseUI(screen, true);
            }
        }
    }

    /// <summary>
    /// Converts a point in the main canvas's local units to world space, which the callers pass on
    /// as a position. The manager must already have its main canvas.
    /// </summary>
    private static Vector3 CanvasPoint(UIManager m, float x, float y) =>
        m.MainCanvas!.transform.TransformPoint(new Vector3(x, y, 0));

    /// <summary>
    /// Sample level 7: a 5 by 5 board with three goals and no elements placed. By default it has 25
    /// moves and a time of 0.
    /// </summary>
    public static LevelData SampleLevel(int moves = 25, int time = 0)
    {
        var level = new LevelData { LevelId = 7 };
        level.LevelBoard.Size = new Vector2Int(5, 5);
        level.LevelGoal.Move = moves;
        level.LevelGoal.Time = time;
        level.LevelGoal.ItemCounts["Red"] = 20;
        level.LevelGoal.ItemCounts["Blue"] = 15;
        level.LevelGoal.ItemCounts[Global.ElementID.E_RING] = 3;
        return level;
    }

    /// <summary>Closes the curtain over a second and a half, so a shot after about a second shows it half shut.</summary>
    private static void Curtain(SceneTransition curtain)
    {
        // A coroutine needs a component to run on, and the curtain is started from static code, so
        // an otherwise empty object carries it.
        var runner = new GameObject("CurtainRunner").AddComponent<CurtainRunner>();
        runner.StartCoroutine(curtain.TranslateOut(1.5f));
    }

    private sealed class CurtainRunner : Component { }

    /// <summary>Plays the HUD's effects over and over: a combo praise with its sparkles, then stars into the coins.</summary>
    private sealed class EffectLoop : Component
    {
        public ActionPhase? Hud;
        private float _next;

        protected override void Update()
        {
            // Does nothing without a display or its effects. The first pass comes at once because
            // _next starts at 0; after that the wait counts from the current time, so a pass at
            // 10.0 s allows the next from 11.6 s, and a long frame causes no burst of missed ones.
            if (Hud?.VFXs is not { } vfx || Time.time < _next) return;
            _next = Time.time + 1.6f;
            Hud.ShowComboPraise(CongratsId.Amazing, 4);
            // The callback sets the same 1250 that Hud showed at the start, so repeated rounds do
            // not drive the count up.
            vfx.FlyStars(new Vector2(0, -420), new Vector2(230, 907), 8, () => Hud.UpdateDiamond(1250));
        }
    }

    /// <summary>
    /// Opens the play display with sample figures and returns it, so that an entry can adjust it
    /// further or lay a popup over it.
    /// </summary>
    private static ActionPhase Hud(UIManager m, int time = 0)
    {
        var hud = m.ShowUIOnTop<ActionPhase>(C.Layer.ActionPhase, C.CanvasLayer.Mid);
        // A level is limited by moves or by time, not both: Hud(m) gives 25 moves and time 0,
        // while Hud(m, time: 95) gives 0 moves and time 95.
        hud.Setup(SampleLevel(time > 0 ? 0 : 25, time), 7);
        hud.UpdateDiamond(1250);
        hud.UpdateKey(1, 3);
        hud.UpdateRoundIndex(0);
        if (time > 0) hud.UpdateGameDuration(time, 12.4f);
        return hud;
    }

    /// <summary>
    /// Shared by the plain win and the milestone win, which differ only in the progress figures and
    /// in the PrepareNextReward call that follows them for a milestone.
    /// </summary>
    private static void WinScreen(UIManager m, bool reachMilestone = false)
    {
        var win = m.ShowUIOnTop<Win>(C.Layer.LevelWin, C.CanvasLayer.Mid);
        win.Setup();
        win.DoShow();
        win.SetLevelButton(8);
        win.SetCoin(1250);
        win.SetReward(100);
        string[] pictures = ["milestone_1", "milestone_2", "milestone_3", "milestone_4", "milestone_5"];
        win.SetGallery(pictures, 1);
        if (reachMilestone)
        {
            win.SetProgress(4, 8, 10);
            win.PrepareNextReward(0, 15);
        }
        else win.SetProgress(3, 4, 10);
    }

    /// <summary>
    /// Opens the display first so the popup has something behind it, then sets the reason, coins
    /// and play-on button before ShowPopup, so the popup appears already filled in.
    /// </summary>
    private static void ReviveScreen(UIManager m, Global.LoseReason reason, bool adReady)
    {
        Hud(m);
        var revive = m.ShowUIOnTop<Revive>(C.Layer.Revive, C.CanvasLayer.Mid);
        revive.Setup(reason);
        revive.SetCoinCount(1250);
        revive.EnablePlayOnBtn(adReady);
        revive.ShowPopup();
    }
}
