/*
 * Checks that DeviceInfo keeps one identifier in a file of its data directory, splits a locale
 * into language and country, and reports the screen's size and density. A second DeviceInfo on the
 * same directory stands for the next start of the program. xUnit makes a new instance of the class
 * for each test case, so each begins with its own temporary directory, which Dispose cleans up.
 */
namespace Engine.Tests.Platform;

public class DeviceInfoTests : IDisposable
{
    private readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_identifier_is_made_once_and_read_back_by_the_next_start()
    {
        var first = new DeviceInfo(new Runtime(), _dir.Path).UniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, File.ReadAllText(_dir.File(DeviceInfo.IdFileName)));

        var again = new DeviceInfo(new Runtime(), _dir.Path);
        Assert.Equal(first, again.UniqueIdentifier);
        // No temporary file may stay beside the identifier once it is written.
        Assert.False(File.Exists(_dir.File(DeviceInfo.IdFileName + ".tmp")));

        // Only the directory differs here, so the identifier belongs to the stored file and is not
        // derived from the machine.
        var elsewhere = new DeviceInfo(new Runtime(), Path.Combine(_dir.Path, "other"));
        Assert.NotEqual(first, elsewhere.UniqueIdentifier);
    }

    /// <summary>
    /// Rejected are empty and blank text, text of the wrong form, upper-case digits, and 31 digits
    /// instead of 32.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not-an-id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    public void A_file_without_an_identifier_is_replaced_with_a_warning(string content)
    {
        File.WriteAllText(_dir.File(DeviceInfo.IdFileName), content);
        using var logs = new LogCapture();
        var id = new DeviceInfo(new Runtime(), _dir.Path).UniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(_dir.File(DeviceInfo.IdFileName)));
        Assert.Contains(logs.Of(LogLevel.Warning), l => l.Contains(DeviceInfo.IdFileName));
    }

    [Fact]
    public void An_identifier_with_a_trailing_newline_is_kept()
    {
        File.WriteAllText(_dir.File(DeviceInfo.IdFileName), "00112233445566778899aabbccddeeff\n");
        Assert.Equal("00112233445566778899aabbccddeeff", new DeviceInfo(new Runtime(), _dir.Path).UniqueIdentifier);
    }

    [Fact]
    public void Threads_asking_at_once_all_get_the_same_identifier()
    {
        var device = new DeviceInfo(new Runtime(), _dir.Path);
        var ids = new string[8];
        // The property is first read inside the loop, so the threads compete to create the
        // identifier, not merely to read a finished one.
        Parallel.For(0, ids.Length, i => ids[i] = device.UniqueIdentifier);
        Assert.Single(ids.Distinct());
    }

    /// <summary>
    /// Either separator works, a script part such as Hans is skipped when looking for the country,
    /// and an empty locale falls back to English without a country.
    /// </summary>
    [Theory]
    [InlineData("en-US", "en", "US")]
    [InlineData("pt_BR", "pt", "BR")]
    [InlineData("de", "de", "")]
    [InlineData("zh-Hans-CN", "zh", "CN")]
    [InlineData("zh-Hans", "zh", "")]
    [InlineData("es-419", "es", "419")]
    [InlineData("", "en", "")]
    public void Language_and_country_come_from_the_locale(string locale, string language, string country)
    {
        var device = new DeviceInfo(new Runtime(), _dir.Path) { Locale = locale };
        Assert.Equal(language, device.Language);
        Assert.Equal(country, device.CountryCode);
    }

    [Fact]
    public void Display_size_and_density_follow_the_screen()
    {
        var rt = new Runtime();
        var device = new DeviceInfo(rt, _dir.Path);
        // Size and dpi change after the device is built, so it must read them live. Density is dpi
        // over 160: 480 / 160 = 3.
        Screen.SetSize(1080, 2340);
        ScreenState.Of(rt).Dpi = 480;
        Assert.Equal((1080, 2340), (device.DisplayWidth, device.DisplayHeight));
        Assert.Equal(3f, device.Density);
    }
}
