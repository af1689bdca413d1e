namespace Gameplay;

// The developer screen's "win the round" ends the level through the controller's own win check.
public sealed partial class GameController : IDeveloperWin
{
}
