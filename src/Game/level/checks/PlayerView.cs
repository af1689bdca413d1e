using Dromlet.Miscellaneous;
using Gameplay.Logic;

namespace Dromlet.Level;

/// <summary>
/// What a player sees on the play screen and nothing more: the board's towers, the towers waiting in the
/// holders above it, the goals still open and the moves or seconds left. The generators' future draws are not
/// here: nobody on the screen can see them.
/// </summary>
/// <param name="Board">A copy of the board's towers; free to change.</param>
/// <param name="Previews">Each generator cell's waiting tower, bottom first, as the holders show it.</param>
/// <param name="MovesLeft">Null when the level has no move limit.</param>
/// <param name="SecondsLeft">Null when the level has no time limit.</param>
public sealed record PlayerView(BoardLogic Board, IReadOnlyDictionary<Vector2Int, IReadOnlyList<string>> Previews,
    IReadOnlyDictionary<string, int> RemainingGoals, int? MovesLeft, float? SecondsLeft);
