using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Board;

/// <summary>Board in, one swipe (all passes, no collection), board out — in the board console's notation.</summary>
public class SwipeTableTests
{
    [Theory]
    // A slid tower becomes a jump target for the tower behind it.
    [InlineData("[Red] [Red] . [Blue] .", "Right", ". . . [Red,Red] [Blue]", true)]
    [InlineData("[Red] [Red] [Red] . .", "Right", ". . . . [Red,Red,Red]", true)]
    // A different top in between breaks the chain.
    [InlineData("[Red] . [Blue] . [Red]", "Right", ". . [Red] [Blue] [Red]", true)]
    // Jumps over gaps along a chain; the leftover slides in a later pass.
    [InlineData("[Blue,Red] . [Red] . [Red]", "Right", ". . . [Blue] [Red,Red,Red]", true)]
    // A tower moving as one block slides; the coin landing on it from elsewhere jumps.
    [InlineData("[Blue,Red] . [Green,Red] . .", "Right", ". . . [Blue] [Green,Red,Red]", true)]
    // A lock freezes its tower, which blocks, and hides the coin under it.
    [InlineData("[Red] . [Blue,Lock] [Green] .", "Right", ". [Red] [Blue,Lock] . [Green]", true)]
    [InlineData("[Red] . . [Red,Lock] .", "Right", ". . [Red] [Red,Lock] .", true)]
    [InlineData("[Red] . [AdsSlot] . .", "Right", ". [Red] [AdsSlot] . .", true)]
    // Rings never stack: the left ring tries once, is marked, and nothing moves.
    [InlineData("[Ring] . . . [Ring]", "Right", "[Ring] . . . [Ring]", false)]
    // A marked ring slides next to the other in the next pass.
    [InlineData("[Ring] . . [Ring] . / [Red] . . . .", "Right", ". . . [Ring] [Ring] / . . . . [Red]", true)]
    // Vertical: the two-coin tower reaches the top edge, the single coin jumps onto it.
    [InlineData(". / . / [Red,Red] / . / [Red]", "Up", "[Red,Red,Red] / . / . / . / .", true)]
    [InlineData("[Red] / . / [Red,Red] / . / .", "Down", ". / . / . / . / [Red,Red,Red]", true)]
    [InlineData(". . [Blue] . [Blue]", "Left", "[Blue,Blue] . . . .", true)]
    // Immovable items stay in their cell while movable items above them leave.
    [InlineData("[AdsSlot,Red] . . . .", "Right", "[AdsSlot] . . . [Red]", true)]
    [InlineData("[Plane] . . . . / [Invalid] . . . .", "Right", "[Plane] . . . . / [Invalid] . . . .", false)]
    [InlineData("[Red,Plane,Blue] . . . .", "Right", "[Plane] . . . [Red,Blue]", true)]
    // Nothing to move: already at the edge, or a swipe of no direction.
    [InlineData(". . . . [Red]", "Right", ". . . . [Red]", false)]
    [InlineData("[Red] . . . .", "None", "[Red] . . . .", false)]
    // Unequal tops do not jump; the mover stops right behind.
    [InlineData("[Red] [Blue] . . .", "Right", ". . . [Red] [Blue]", true)]
    // A full line of different tops cannot move.
    [InlineData("[Red] [Blue] [Green]", "Right", "[Red] [Blue] [Green]", false)]
    // A full line of equal tops collapses onto the far end in one jump chain.
    [InlineData("[Red] [Red] [Red]", "Right", ". . [Red,Red,Red]", true)]
    // The mended transfer: an immovable element above the matching coin ends the jump instead of being carried along.
    [InlineData("[Red,Plane,Red] [Red] . . .", "Right", "[Plane] . . . [Red,Red,Red]", true)]
    [InlineData("[Red,AdsSlot,Red] [Red] . . .", "Right", "[AdsSlot] . . . [Red,Red,Red]", true)]
    [InlineData("[Red,Invalid,Red] [Red] . . .", "Right", "[Invalid] . . . [Red,Red,Red]", true)]
    public void Swipe_moves_towers_as_the_rules_say(string before, string direction, string after, bool moved)
    {
        var board = BoardNotation.Parse(before);
        board.SwipeAllTowers(Enum.Parse<SwipeDirection>(direction), out bool hasMoved);
        Assert.Equal(after, BoardNotation.Format(board));
        Assert.Equal(moved, hasMoved);
    }

    [Theory]
    // A tower assembled by a jump moves on in a later pass: its lower coin slides, the coin that jumped onto it
    // is still shown one cell behind and jumps again, unless the board is so large (17 wide) that one cell
    // is displayed less than 0.3 apart.
    [InlineData(6, 2, 2)]
    [InlineData(16, 2, 2)]
    [InlineData(17, 3, 1)]
    public void Displayed_distance_decides_slide_or_jump(int width, int slides, int jumps)
    {
        var cells = new[] { ".", "[Red]", "[Red]", "[Ring]" }.Concat(Enumerable.Repeat(".", width - 5)).Append("[Ring]");
        var board = BoardNotation.Parse(string.Join(" ", cells));
        int slideCount = 0, jumpCount = 0;
        board.onItemSlide += _ => slideCount++;
        board.onItemJump += (_, _) => jumpCount++;

        board.SwipeAllTowers(SwipeDirection.Right, out _);

        var expected = Enumerable.Repeat(".", width - 3).Concat(["[Red,Red]", "[Ring]", "[Ring]"]);
        Assert.Equal(string.Join(" ", expected), BoardNotation.Format(board));
        Assert.Equal((slides, jumps), (slideCount, jumpCount));
    }

    [Fact]
    public void A_tower_replaced_between_swipes_is_seen_by_the_next_swipe()
    {
        // The first swipe leaves the blue tower at x=4; it is then replaced by a red one in place.
        var board = BoardNotation.Parse("[Red] . [Blue] . .");
        board.SwipeAllTowers(SwipeDirection.Right, out _);
        Assert.Equal(". . . [Red] [Blue]", BoardNotation.Format(board));
        var cell = new Vector2Int(4, 0);
        var red = new BoardItem(new ElementData(ElementID.RED, cell));
        board.AddOrReplaceTower(cell, [red]);
        board.SwipeAllTowers(SwipeDirection.Right, out bool moved);
        Assert.True(moved);
        Assert.Equal(". . . . [Red,Red]", BoardNotation.Format(board));
    }

    [Fact]
    public void Jumped_cells_are_shared_by_the_passes_of_one_swipe_only()
    {
        // Each swipe starts with no cell marked: the ring that tried to jump in the first swipe tries again.
        var board = BoardNotation.Parse("[Ring] . . . [Ring]");
        board.SwipeAllTowers(SwipeDirection.Right, out bool first);
        board.SwipeAllTowers(SwipeDirection.Right, out bool second);
        Assert.False(first);
        Assert.False(second);
    }
}
