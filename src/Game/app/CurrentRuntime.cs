using Engine;

namespace AppFlow;

internal static class CurrentRuntime
{
    /// <summary>The instance when it lives in the running game (not left over from an earlier runtime), else null.</summary>
    public static T? Ours<T>(T? instance) where T : Component =>
        instance is { IsDestroyed: false } && instance.gameObject.Scene.Runtime == Runtime.Current ? instance : null;
}
