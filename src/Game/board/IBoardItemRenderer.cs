namespace Dromlet.Level;

/// <summary>What the board item asks of the component that draws it.</summary>
public interface IBoardItemRenderer
{
    /// <summary>Gets the visual ready for a freshly set-up item.</summary>
    void Prepare();

    /// <summary>Shows the coin material of a colour id.</summary>
    void ApplyColorMaterial(string colorId);
}
