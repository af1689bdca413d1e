namespace Engine;

/// <summary>A resource path that names no file under the assets folder.</summary>
public sealed class ResourceNotFoundException : FileNotFoundException
{
    public string ResourcePath { get; }

    public ResourceNotFoundException(string resourcePath, string message) : base(message, resourcePath)
    {
        ResourcePath = resourcePath;
    }
}
