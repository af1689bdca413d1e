namespace Dromlet.Level;

/// <summary>A text asset: its asset name (file name without extension) and its contents.</summary>
public readonly record struct LevelText(string Name, string Text);
