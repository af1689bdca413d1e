namespace Engine.RaylibBackend.Tests;

internal static class RepoRoot
{
    /// <summary>The checkout's root: the folder above the tests that holds Dromlet.slnx.</summary>
    public static string Path
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(System.IO.Path.Combine(d.FullName, "Dromlet.slnx"))) return d.FullName;
            throw new InvalidOperationException($"no Dromlet.slnx above {AppContext.BaseDirectory}");
        }
    }
}
