namespace Gameplay;

/// <summary>Hears nothing; the controller's listener until one is set.</summary>
public sealed class NullGameStateListener : IGameStateListener
{
    public static readonly NullGameStateListener Instance = new();
}
