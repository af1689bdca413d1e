using Dromlet.Miscellaneous;
using Gameplay.Controllers;
using Gameplay.Logic;

namespace Dromlet.Renderer;

/// <summary>
/// Plays turns on a board without a game controller (the desktop's level player, tests): the board's turn with
/// its rules, then playback. There are no goals or move limit here, so a turn neither wins nor counts moves.
/// </summary>
public sealed class BoardTurnDriver
{
    private readonly Board _board;
    private readonly BoardTurn _turn;

    public int Turns { get; private set; }
    public int CollectedCount { get; private set; }

    public BoardTurnDriver(Board board)
    {
        _board = board;
        _turn = new BoardTurn(board);
    }

    /// <summary>One swipe as a turn; false when nothing moved (then nothing was recorded).</summary>
    public bool PlayTurn(Global.SwipeDirection direction)
    {
        var result = _turn.Play(direction);
        if (!result.Moved) return false;
        CollectedCount += result.CollectedCount;
        Turns++;
        _board.BeginAnimExecution();
        return true;
    }
}
