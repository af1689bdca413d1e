/*
 * Checks how Engine.Resources finds files under its Root from slash-separated paths that may leave
 * out the extension, and how NaturalOrder compares names. xUnit builds a new ResourcesTests for
 * each case, so the constructor points the static Root at that case's own temporary folder, and
 * Dispose disposes the folder afterwards. The tests put files there with Write or WriteBytes and
 * read them back through Resources.
 */
namespace Engine.Tests.Resources;

using Resources = Engine.Resources;

public class ResourcesTests : IDisposable
{
    private readonly TempDir _assets = new();

    public ResourcesTests()
    {
        // A new runtime sets Root back to its default folder, so it must be created before Root is
        // assigned; the other way round, the tests would look beside the executable.
        _ = new Runtime();
        Resources.Root = _assets.Path;
    }

    public void Dispose() => _assets.Dispose();

    private void Write(string relative, string text)
    {
        var full = Path.Combine(_assets.Path, relative);
        // File.WriteAllText does not create missing folders, while CreateDirectory accepts folders
        // that already exist, so a second file in the same folder is fine.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private void WriteBytes(string relative, byte[] bytes)
    {
        var full = Path.Combine(_assets.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// The cases cover a dropped extension, a file that has none, an extension given in full, a
    /// backslash, a trailing slash and different letter case.
    /// </summary>
    [Theory]
    [InlineData("LevelDatas/Level_1.json", "LevelDatas/Level_1")]
    [InlineData("data/ad_config.txt", "data/ad_config")]
    [InlineData("app_configs", "app_configs")]
    [InlineData("data/progress_config.json", "data/progress_config.json")]
    [InlineData("data/x.json", "data\\x")]
    [InlineData("data/x.json", "data/x/")]
    [InlineData("LevelDatas/Level_1.json", "leveldatas/LEVEL_1")]
    public void Text_is_found_by_its_resource_path(string file, string path)
    {
        Write(file, "content of " + file);
        Assert.Equal("content of " + file, Resources.LoadText(path));
        Assert.True(Resources.Exists(path));
    }

    [Fact]
    public void Json_is_preferred_over_txt_and_bare_names()
    {
        Write("cfg", "bare");
        Write("cfg.txt", "txt");
        Write("cfg.json", "json");
        Assert.Equal("json", Resources.LoadText("cfg"));
        // With the json file gone, txt must win although the bare file still exists.
        File.Delete(Path.Combine(_assets.Path, "cfg.json"));
        Assert.Equal("txt", Resources.LoadText("cfg"));
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_text()
    {
        WriteBytes("bom.json", [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", Resources.LoadText("bom"));
    }

    [Theory]
    [InlineData("LevelDatas/Level_404")]
    [InlineData("nowhere/deep/file")]
    public void A_missing_resource_names_its_path(string path)
    {
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.LoadText(path));
        Assert.Equal(path, e.ResourcePath);
        Assert.Contains($"'{path}'", e.Message);
        Assert.Contains(_assets.Path, e.Message);
        Assert.Null(Resources.TryLoadText(path));
        Assert.False(Resources.Exists(path));
        // Only TryLoadText and Exists report a missing resource by their result; the other loaders
        // throw.
        Assert.Throws<ResourceNotFoundException>(() => Resources.LoadBytes(path));
        Assert.Throws<ResourceNotFoundException>(() => Resources.LoadImage(path));
        Assert.Throws<ResourceNotFoundException>(() => Resources.LoadSound(path));
    }

    [Fact]
    public void An_image_is_not_loaded_as_text()
    {
        WriteBytes("Sprites/Coin_Red.png", TinyPng(3, 5));
        Assert.Throws<ResourceNotFoundException>(() => Resources.LoadText("Sprites/Coin_Red"));
        Assert.True(Resources.Exists("Sprites/Coin_Red"));
    }

    /// <summary>
    /// The second case goes one folder down and two up, so it ends above Root although it starts
    /// inside.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("data/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_outside_the_assets_folder_are_refused(string path)
    {
        var e = Assert.Throws<ArgumentException>(() => Resources.LoadText(path));
        if (path.Length > 0) Assert.Contains(path, e.Message);
    }

    [Fact]
    public void All_texts_of_a_folder_come_in_natural_order()
    {
        foreach (var n in new[] { "Level_10", "Level_2", "Level_1", "Level_100", "Level_9" }) Write($"LevelDatas/{n}.json", n);
        Write("LevelDatas/notes.txt", "notes");
        Write("LevelDatas/preview.png", "not text");
        Write("LevelDatas/.gitkeep", "");
        Write("LevelDatas/sub/Level_0.json", "nested");

        var all = Resources.LoadAllTexts("LevelDatas");

        // Plain text order would put Level_10 and Level_100 before Level_2. The image, the dot
        // file and the file in the subfolder are left out.
        Assert.Equal(new[] { "Level_1", "Level_2", "Level_9", "Level_10", "Level_100", "notes" }, all.Select(a => a.Name));
        // Each text file was written with its own name as content, so this shows that names and
        // texts stay paired after sorting.
        Assert.Equal(all.Select(a => a.Name), all.Select(a => a.Text));
        Assert.Equal("LevelDatas/Level_2", all[1].Path);
        Assert.Equal("Level_2", Resources.LoadText(all[1].Path));
    }

    [Fact]
    public void A_missing_folder_is_an_error_and_an_empty_one_gives_nothing()
    {
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.LoadAllTexts("LevelDatas"));
        Assert.Contains("'LevelDatas'", e.Message);
        Directory.CreateDirectory(Path.Combine(_assets.Path, "Empty"));
        Assert.Empty(Resources.LoadAllTexts("Empty"));
    }

    [Fact]
    public void Images_carry_their_bytes_and_size()
    {
        var png = TinyPng(64, 32);
        WriteBytes("Sprites/Coin_Red.png", png);
        var img = Resources.LoadImage("Sprites/Coin_Red");
        Assert.Equal("Sprites/Coin_Red", img.Path);
        Assert.Equal(png, img.Bytes);
        Assert.Equal((64, 32), (img.Width, img.Height));
        Assert.Equal(png, Resources.LoadBytes("Sprites/Coin_Red"));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_rejected_by_name()
    {
        // The png extension is enough for the file to be found; it is the content that gets it
        // rejected.
        Write("Sprites/Broken.png", "GIF89a...");
        var e = Assert.Throws<InvalidDataException>(() => Resources.LoadImage("Sprites/Broken"));
        Assert.Contains("Sprites/Broken", e.Message);
    }

    /// <summary>
    /// The format is the extension in lower case, so pop.MP3 gives mp3. The three bytes are no real
    /// sound, so loading cannot depend on valid audio.
    /// </summary>
    [Theory]
    [InlineData("Sounds/pop.wav", "wav")]
    [InlineData("Sounds/pop.ogg", "ogg")]
    [InlineData("Sounds/pop.MP3", "mp3")]
    public void Sounds_carry_their_format(string file, string format)
    {
        WriteBytes(file, [1, 2, 3]);
        var s = Resources.LoadSound("Sounds/pop");
        Assert.Equal(format, s.Format);
        Assert.Equal(new byte[] { 1, 2, 3 }, s.Bytes);
    }

    [Fact]
    public void Each_runtime_starts_at_the_assets_folder_next_to_the_executable()
    {
        // The constructor has just pointed Root at the temporary folder, so this second runtime
        // has to move it back.
        _ = new Runtime();
        Assert.Equal(Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "assets")), Resources.Root);
    }

    /// <summary>
    /// Builds only the start of a PNG: 8 bytes of signature, 4 of length, 4 of type, 13 of header
    /// data and 4 of checksum make 33. Width goes to offset 16 and height to 20, both big-endian;
    /// the rest stays zero, so an image reader that checks the checksum or decodes pixels would
    /// refuse it.
    /// </summary>
    private static byte[] TinyPng(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }
}

public class NaturalOrderTests
{
    /// <summary>
    /// Equal values fall back to the shorter run, so a7 comes before a007, yet a007 comes before
    /// a8. The long runs exceed 64 bits and must not overflow. Letter case only breaks ties:
    /// level_3 precedes Level_10, but Level_3 precedes level_3.
    /// </summary>
    [Theory]
    [InlineData("Level_2", "Level_10", -1)]
    [InlineData("Level_10", "Level_9", 1)]
    [InlineData("Level_1", "Level_1", 0)]
    [InlineData("Level_1", "Level_1a", -1)]
    [InlineData("Level_1a", "Level_2", -1)]
    [InlineData("a7", "a007", -1)]
    [InlineData("a007", "a8", -1)]
    [InlineData("a99999999999999999999", "a100000000000000000000", -1)]
    [InlineData("level_3", "Level_10", -1)]
    [InlineData("Level_3", "level_3", -1)]
    [InlineData("", "a", -1)]
    [InlineData("2", "a", -1)]
    public void Compares_digit_runs_by_value(string a, string b, int sign)
    {
        Assert.Equal(sign, Math.Sign(NaturalOrder.Instance.Compare(a, b)));
        // Sorting needs the swapped comparison to give the opposite sign.
        Assert.Equal(-sign, Math.Sign(NaturalOrder.Instance.Compare(b, a)));
    }
}
