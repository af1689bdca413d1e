using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Headless;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Match;

/// <summary>
/// The bots try each swipe as the game's own turn on a copy of the board: a guess shows what the game will show,
/// rings that surface leave at once, and a board counts as seen again only if the whole turn leads back to it.
/// </summary>
public class LookAheadTests
{
    private static readonly Dictionary<Vector2Int, IReadOnlyList<string>> NothingWaiting = new();

    private static PlayerView View(string board, Dictionary<Vector2Int, IReadOnlyList<string>>? waiting = null,
        Dictionary<string, int>? goals = null) =>
        new(BoardNotation.Parse(board), waiting ?? NothingWaiting, goals ?? new(), 20, null);

    private static Dictionary<SwipeDirection, double> Judged(PlayerView view, IReadOnlyCollection<string>? recent = null) =>
        CasualSwipeChooser.Judge(view, recent).ToDictionary(j => j.Direction, j => j.Score);

    [Theory]
    // Levels with rings and generators but no locks or propellers (whose counting the copy leaves out).
    [InlineData(7)]
    [InlineData(15)]
    [InlineData(35)]
    [InlineData(84)]
    public void A_guess_shows_the_board_the_game_shows_after_the_same_swipe(int level)
    {
        var match = new HeadlessMatch(LevelLoader.GetLevelDatas(new FolderAssetTexts(ResourceLoader.DefaultRoot)));
        match.Start(level - 1, 5);
        var controller = match.Controller;
        var bot = new CasualBot(5);
        var lookAhead = new LookAheadBoard();
        int rings = 0, drops = 0;
        for (int turn = 1; turn <= 40 && !controller.IsEnded; turn++)
        {
            var view = CasualBot.See(controller);
            var direction = bot.Choose(view);
            var guess = ExpertSwipeChooser.Copy(view.Board);
            var result = lookAhead.Play(guess, direction, view.Previews);
            rings += result.RingsOnTop.Count;
            drops += result.GeneratedTowers.Count;
            string before = BoardNotation.Format(view.Board);
            Assert.Equal(result.Moved, match.Swipe(direction));
            Assert.True(BoardNotation.Format(controller.Board.BoardLogic) == BoardNotation.Format(guess),
                $"Level_{level}, turn {turn}, {before} swiped {direction}: the game shows\n"
                + $"{BoardNotation.Format(controller.Board.BoardLogic)}, the guess\n{BoardNotation.Format(guess)}");
        }
        // the guesses had rings leaving and waiting towers dropping in to get right
        Assert.True(rings > 0 && drops > 0, $"Level_{level}: {rings} rings surfaced and {drops} towers dropped in the turns played");
    }

    [Theory]
    // (board with a buried ring, the same board without it, a tower waiting over the cell the ring surfaces in)
    // Swiped right, the Blue over the ring jumps onto the Blue ahead and the ring, on top, leaves its cell (3, 0).
    [InlineData(". [Ring,Blue] . . [Blue]", ". [Blue] . . [Blue]", false)]
    [InlineData(". [Ring,Blue] . . [Blue]", ". [Blue] . . [Blue]", true)]
    [InlineData(". [Ring,Red] . . [Red] / . . [Blue] . .", ". [Red] . . [Red] / . . [Blue] . .", true)]
    public void A_ring_nobody_needs_that_surfaces_is_judged_as_if_it_had_never_been_there(string withRing, string withoutRing, bool waiting)
    {
        var towers = waiting ? new Dictionary<Vector2Int, IReadOnlyList<string>> { [new(3, 0)] = ["Green", "Green"] } : null;
        var ring = Judged(View(withRing, towers));
        var none = Judged(View(withoutRing, towers));
        Assert.Equal(none[SwipeDirection.Right], ring[SwipeDirection.Right]);
    }

    [Fact]
    public void A_swipe_that_leads_back_to_a_seen_board_only_before_a_waiting_tower_drops_in_is_no_swipe_back()
    {
        // The board after a right swipe was seen at the start of a turn, but now a tower waits over the leftmost
        // cell: swiped right it drops in, so the turn ends on a new board, and right is worth that tower.
        var waiting = new Dictionary<Vector2Int, IReadOnlyList<string>> { [new(0, 0)] = ["Blue", "Blue"] };
        var judged = Judged(View(". . [Red] . .", waiting), [". . . . [Red]"]);
        Assert.True(judged[SwipeDirection.Right] > judged[SwipeDirection.Left], string.Join(", ", judged));
        // the board the whole turn ends on is the one that counts as seen
        var back = Judged(View(". . [Red] . .", waiting), ["[Blue,Blue] . . . [Red]"]);
        Assert.Equal(judged[SwipeDirection.Right] - CasualSwipeChooser.BackAgain, back[SwipeDirection.Right]);
    }

    [Fact]
    public void The_expert_counts_a_surfacing_ring_once_and_collects_the_five_reds_first()
    {
        // Right: the Blue over the ring jumps onto the Blue beside it and the ring leaves. Up or down: the two Reds
        // and the three Reds meet, five Reds leave. Either order meets both goals in two swipes; the reds are worth
        // more, so they come first. A copy that left the surfaced ring standing counted it again on the second swipe.
        var board = BoardNotation.Parse(". . [Red,Red,Red] / [Ring,Blue] [Blue] [Red,Red]");
        var goals = new Dictionary<string, int> { [ElementID.E_RING] = 1, [ElementID.RED] = 5 };
        var choice = ExpertSwipeChooser.Choose(board, goals);
        Assert.Contains(choice, new[] { SwipeDirection.Up, SwipeDirection.Down });
    }
}
