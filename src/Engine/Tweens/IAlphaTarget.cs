namespace Engine;

/// <summary>Something with an opacity a fade tween can drive: images, texts, canvas groups, materials.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
