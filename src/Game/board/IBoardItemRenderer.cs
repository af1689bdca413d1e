namespace Dromlet.Level;

/// <summary>What the board item, the board and the special elements ask of the component that draws an item.</summary>
public interface IBoardItemRenderer
{
    /// <summary>Gets the visual ready for a freshly set-up item.</summary>
    void Prepare();

    /// <summary>Shows the coin material of a colour id.</summary>
    void ApplyColorMaterial(string colorId);

    /// <summary>Shows or hides the item's main body (a lock raised over its tower keeps only its label).</summary>
    void ShowMainMeshRenderer(bool shouldShow);

    /// <summary>The collect animation: after <paramref name="delay"/> calls onStart, squashes while moving to
    /// <paramref name="targetY"/> and vanishes, then calls onFinish.</summary>
    void Disappear(float targetY, float duration, float delay, Action? onStart, Action? onFinish);
}
