/*
 * Holds the game's title as a constant, so assemblies using it need rebuilding after a change.
 */
namespace Dromlet;

public static class GameInfo
{
    public const string Title = "Dromlet";
}
