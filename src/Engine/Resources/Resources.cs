namespace Engine;

/// <summary>The current runtime's <see cref="ResourceLoader"/>, as the game code calls it.</summary>
public static class Resources
{
    private static ResourceLoader Loader => Runtime.Current.Service(static () => new ResourceLoader());

    /// <summary>The assets folder (next to the executable unless set otherwise).</summary>
    public static string Root { get => Loader.Root; set => Loader.Root = value; }

    public static string LoadText(string path) => Loader.LoadText(path);
    public static string? TryLoadText(string path) => Loader.TryLoadText(path);
    public static IReadOnlyList<TextAsset> LoadAllTexts(string folder) => Loader.LoadAllTexts(folder);
    public static byte[] LoadBytes(string path) => Loader.LoadBytes(path);
    public static bool Exists(string path) => Loader.Exists(path);
    public static ImageAsset LoadImage(string path) => Loader.LoadImage(path);
    public static SoundAsset LoadSound(string path) => Loader.LoadSound(path);
}
