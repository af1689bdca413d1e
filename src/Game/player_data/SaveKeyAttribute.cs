namespace Data;

/// <summary>Carries the build-time password of the stored settings (MSBuild property DromletSaveKey).</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class SaveKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}
