using Engine;

namespace Managers;

/// <summary>Singletons outlive a test's or a scene's runtime; this tells a live one from a leftover.</summary>
internal static class CurrentRuntime
{
    /// <summary>The instance when it lives in the running game (not left over from an earlier runtime), else null.</summary>
    public static T? Ours<T>(T? instance) where T : Component =>
        instance is { IsDestroyed: false } && instance.gameObject.Scene.Runtime == Runtime.Current ? instance : null;
}
