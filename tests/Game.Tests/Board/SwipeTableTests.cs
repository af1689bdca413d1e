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
    public void Swipe_moves_towers_as_the_rules_say(string before, string direction, string after, bool moved)
    {
        var board = BoardNotation.Parse(before);
        board.SwipeAllTowers(Enum.Parse<SwipeDirection>(direction), out bool hasMoved);
        Assert.Equal(after, BoardNotation.Format(board));
        Assert.Equal(moved, hasMoved);
    }
}
