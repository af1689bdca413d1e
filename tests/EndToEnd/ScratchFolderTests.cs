namespace EndToEnd;

/// <summary>A window test's own scratch folder under the system's temporary folder (its data folder, scripts,
/// screenshots and reports go there), deleted when the test class is done with it.</summary>
public abstract class ScratchFolderTests(string prefix) : IDisposable
{
    protected string Root { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>The game's data folder inside the scratch folder (the game creates it).</summary>
    protected string DataDir => Path.Combine(Root, "data");

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
