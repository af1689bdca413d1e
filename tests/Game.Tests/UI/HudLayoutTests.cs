using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Orvane.Common.UI;
using UI;
using UIControllers;

namespace Game.Tests.UI;

/// <summary>The HUD as drawn on the 1080 × 1920 canvas: every piece of the top bar on screen and clear of the goal
/// panel, and goal cards that never cover each other, also while the intro shows them enlarged.</summary>
public class HudLayoutTests
{
    private const float Dt = 1f / 60f;
    /// <summary>The least room, in canvas units, between two pieces and between a piece and the screen's edge.</summary>
    private const float Gap = 12f;

    private static (Runtime, ActionPhase) Hud(params (string id, int count)[] goals)
    {
        var (runtime, ui) = ScreenRig.Create();
        var hud = ui.ShowUIOnTop<ActionPhase>(C.Layer.ActionPhase, C.CanvasLayer.Mid);
        var level = new LevelData { LevelId = 3 };
        level.LevelBoard.Size = new Vector2Int(5, 5);
        level.LevelGoal.Move = 20;
        foreach (var (id, count) in goals) level.LevelGoal.ItemCounts[id] = count;
        hud.Setup(level, 4);
        hud.UpdateKey(1, 3);
        runtime.Step(Dt);
        return (runtime, hud);
    }

    /// <summary>What a node draws: the box around its graphics (a button's darker base lies under its face).</summary>
    private static Rect Drawn(Transform node)
    {
        var graphics = node.gameObject.GetComponentsInChildren<Graphic>();
        Assert.NotEmpty(graphics);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in graphics)
        {
            var r = g.rectTransform.worldRect;
            (x0, y0, x1, y1) = (MathF.Min(x0, r.xMin), MathF.Min(y0, r.yMin), MathF.Max(x1, r.xMax), MathF.Max(y1, r.yMax));
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private static Transform Find(ActionPhase hud, string name) =>
        hud.gameObject.GetComponentsInChildren<RectTransform>(true).FirstOrDefault(t => t.gameObject.name == name)
        ?? throw new InvalidOperationException($"the HUD has no '{name}'");

    private static float Distance(Rect a, Rect b)
    {
        float dx = MathF.Max(0, MathF.Max(a.xMin - b.xMax, b.xMin - a.xMax));
        float dy = MathF.Max(0, MathF.Max(a.yMin - b.yMax, b.yMin - a.yMax));
        return MathF.Max(dx, dy);
    }

    [Fact]
    public void The_top_bar_stays_on_screen_and_clear_of_the_goal_panel()
    {
        var (_, hud) = Hud(("Red", 10), ("Blue", 8));
        var screen = Rect.MinMaxRect(0, 0, Canvas.DesignSize.X, Canvas.DesignSize.Y);
        var goals = Drawn(Find(hud, "GoalPanel"));
        foreach (var name in new[] { "LevelChip", "StageDisplay", "CoinCounter", "SettingBtn", "MovesPanel", "KeyChip" })
        {
            var r = Drawn(Find(hud, name));
            Assert.True(r.yMax <= screen.yMax - Gap && r.xMin >= Gap && r.xMax <= screen.xMax - Gap,
                $"{name} ({r.xMin:0}..{r.xMax:0}, {r.yMin:0}..{r.yMax:0}) is cut off by the screen's edge");
            Assert.True(Distance(r, goals) >= Gap, $"{name} comes within {Distance(r, goals):0} units of the goal panel");
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Goal_cards_never_cover_each_other_during_the_intro(int goalCount)
    {
        var goals = new[] { ("Red", 10), ("Blue", 8), ("Ring", 3) }.Take(goalCount).ToArray();
        var (runtime, hud) = Hud(goals);
        hud.PlayFocusGoalAnim(0.4f, 1.5f);
        for (float t = 0; t < 2.2f; t += 0.1f)
        {
            runtime.Step(0.1f);
            var cards = hud.GoalUI!._taskUis.Where(c => c.gameObject.activeSelf).Select(c => Drawn(c.transform)).ToList();
            Assert.Equal(goalCount, cards.Count);
            for (int i = 1; i < cards.Count; i++)
                Assert.False(cards[i - 1].Overlaps(cards[i]), $"at {t:0.0} s goal cards {i} and {i + 1} overlap");
            var panel = Drawn(Find(hud, "GoalPanel"));
            Assert.All(cards, c => Assert.True(c.xMin >= panel.xMin && c.xMax <= panel.xMax, $"at {t:0.0} s a goal card sticks out of the panel"));
        }
    }

    [Fact]
    public void The_board_is_dimmed_under_the_intros_enlarged_goals_and_clear_once_they_settle()
    {
        var (runtime, hud) = Hud(("Red", 10), ("Blue", 8));
        Assert.Equal(0f, hud._introVeil!.alpha);
        hud.PlayFocusGoalAnim(0.4f, 1.5f);
        runtime.Step(0.5f);
        Assert.Equal(1f, hud._introVeil.alpha);
        Assert.False(hud._introVeil.blocksRaycasts);
        for (int i = 0; i < 20; i++) runtime.Step(0.1f);
        Assert.Equal(0f, hud._introVeil.alpha, 2);
    }
}

/// <summary>The swipe lines under the board stay under its front lip wherever the camera puts the board.</summary>
public class GuidanceTextPlacementTests
{
    [Theory]
    [InlineData(-13f)]   // the repeated swipe hint
    [InlineData(-14.5f)] // the first levels' swipe texts
    [InlineData(-4f)]    // a line asked for over the board itself
    public void A_swipe_line_clears_the_boards_front_lip(float unitsY)
    {
        var (runtime, ui) = ScreenRig.Create();
        var hud = ui.ShowUIOnTop<ActionPhase>(C.Layer.ActionPhase, C.CanvasLayer.Mid);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.fieldOfView = 44f;
        cam.transform.position = new System.Numerics.Vector3(0, 12.5f, -6.1f);
        cam.transform.LookAt(new System.Numerics.Vector3(0, 0, 0.55f));
        // a tray as wide and deep as a 5 × 5 board and its lip
        var board = new GameObject(AppFlow.Tutorials.GuidanceTextPlacement.BOARD_OBJECT);
        var tray = new GameObject("Tray", board.transform);
        tray.transform.localScale = new System.Numerics.Vector3(5.5f, 0.3f, 6f);
        tray.AddComponent<MeshRenderer>().mesh = Dromlet.Renderer.BoardMeshes.RoundedBox;
        runtime.Step(1f / 60f);
        var lip = AppFlow.Tutorials.GuidanceTextPlacement.BoardBottom(cam, board)!.Value;

        var tutorialHud = new AppFlow.Tutorials.ActionPhaseTutorialHud(hud);
        tutorialHud.ShowTextTapAnywhere("<color=#EB4034>SWIPE</color> to stack and clear!", new System.Numerics.Vector3(0, unitsY, 0));
        var line = hud.FTUE!._textTapAnywhere!;
        float letterTop = line.transform.position.Y + line.TextComponent.fontSize * 0.5f * Screen.height / Canvas.DesignSize.Y;
        Assert.True(letterTop <= lip, $"the line's letters reach {letterTop:0} px, over the board's lip at {lip:0} px");
        Assert.True(line.transform.position.Y > 0, "the line stays on screen");
    }

    [Theory]
    [InlineData(400f, 300f, 150f, 300f)]  // room under the lip: the line stays where asked
    [InlineData(400f, 380f, 150f, 344f)]  // asked over the lip: it goes under it
    [InlineData(260f, 300f, 150f, 206f)]  // the lip low over the banner: the banner wins, the line stays readable
    [InlineData(400f, 120f, 0f, 120f)]    // no banner
    public void A_swipe_line_keeps_clear_of_the_lip_and_the_banner(float lip, float asked, float bannerTop, float expected)
    {
        // font 64 at one pixel a unit: letters 32 px either side of the centre, 24 px of room
        var placed = AppFlow.Tutorials.GuidanceTextPlacement.Below(new System.Numerics.Vector3(540, asked, 0), 64, lip, 1f,
            bannerTop > 0 ? bannerTop : null);
        Assert.Equal(expected, placed.Y, 1);
    }
}

/// <summary>A sky drawn while its screen fades (the loading screen into the first level) darkens no row more than
/// another: every row of the screen lies under exactly one of the sky's pieces.</summary>
public class SkyFadeTests
{
    [Theory]
    [InlineData(C.Layer.Loading)]
    [InlineData(C.Layer.Home)]
    public void Every_row_of_a_fading_sky_is_drawn_once(string template)
    {
        var (runtime, ui) = ScreenRig.Create();
        var screen = ui.ShowUIOnTop<UIController>(template, C.CanvasLayer.Top);
        screen.GetComponent<CanvasGroup>()!.alpha = 0.5f; // half way through its fade
        runtime.Step(1f / 60f);

        var sky = screen.gameObject.GetComponentsInChildren<RectTransform>().First(t => t.gameObject.name == "Sky");
        var registry = CanvasRegistry.Of(runtime);
        registry.Collect();
        var pieces = new List<Rect>();
        foreach (var item in registry.Items)
            if (item.visible && Under(item.graphic.transform, sky)) pieces.Add(item.graphic.rectTransform.worldRect);
        Assert.NotEmpty(pieces);
        int height = (int)sky.worldRect.height;
        for (int y = 0; y < height; y++)
        {
            float row = sky.worldRect.yMin + y + 0.5f;
            int covering = pieces.Count(p => p.yMin <= row && row < p.yMax);
            Assert.True(covering == 1, $"row {y} of the {template} sky is drawn {covering} times");
        }
    }

    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }
}
