namespace Engine;

/// <summary>Something whose opacity can be read and set (images, texts, canvas groups, materials, sprites);
/// fade tweens drive it.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
