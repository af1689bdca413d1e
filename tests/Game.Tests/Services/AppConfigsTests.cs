/*
 * Pins down the text format that AppConfigs reads: sections in brackets, key=value lines, comments
 * after ';', and typed access to the values. Most tests feed a short text through Parse and look
 * values up by key and section. Two kinds of bad input are kept apart: malformed lines are logged
 * and leave the configuration empty, while repeated sections or keys throw during the load.
 */
using Engine;
using Orvane.GameOps;

namespace Game.Tests.Services;

public class AppConfigsTests
{
    private static AppConfigs Parse(string text)
    {
        var c = new AppConfigs();
        c.LoadText(text);
        return c;
    }

    /// <summary>
    /// Each row isolates one rule of the line format. A line is cut at its first '=', so later ones
    /// belong to the value.
    /// </summary>
    [Theory]
    [InlineData("[A]\nkey=value", "A", "key", "value")]
    [InlineData("[A]\nkey=", "A", "key", "")]                         // '=' ends the line: empty value
    [InlineData("[A]\nkey \t= \tvalue", "A", "key", "value")]          // blanks around '=' dropped
    [InlineData("[A]\nmy key=my value", "A", "my key", "my value")]  // blanks inside kept
    [InlineData("[A]\nk=a;b=c d ", "A", "k", "a;b=c d")]               // trailing blank trims the whole line; ';' and '=' stay in the value
    [InlineData("[A]\r\nk=v\r\n", "A", "k", "v")]                      // CR LF line ends
    [InlineData("  [A]  \n\tk=v", "A", "k", "v")]                      // indented header and key line
    [InlineData("[A]\n  ; comment=1\nk=v", "A", "k", "v")]             // indented comment
    [InlineData("; top comment\n\n[A]\n\nk=v", "A", "k", "v")]         // comment and blank lines before the first section
    [InlineData("[ Spaced ]\nk=v", " Spaced ", "k", "v")]             // section name is not trimmed
    [InlineData("[A]\nk=1\n[B]\nk=2", "B", "k", "2")]                 // same key in two sections
    public void Key_lines_are_read(string text, string section, string key, string expected)
    {
        Assert.Equal(expected, Parse(text).GetValue(key, section));
    }

    /// <summary>
    /// A malformed line discards everything, including good lines read before it, such as ok=1 in
    /// the last row. Line numbers start at 1 and count blank lines, which puts "broken line" at 5.
    /// </summary>
    [Theory]
    [InlineData("[A]\nk=v\n[B\nx=1", "Parse configs failed at line 3. Expect ']'!")]
    [InlineData("k=v\n[A]", "Parse configs failed at line 1. Section not found!")]
    [InlineData("[A]\nok=1\n\n   \nbroken line", "Parse configs failed at line 5. Key and value not found!")]
    public void Odd_lines_log_their_number_and_leave_no_sections(string text, string message)
    {
        // The capture has to be in place before parsing, because the error is logged during the
        // load and not thrown.
        using var log = new LogCapture();
        var c = Parse(text);
        Assert.True(log.Has(LogLevel.Error, message), string.Join("\n", log.Texts));
        Assert.Empty(c.SectionNames);
        var e = Assert.Throws<KeyNotFoundException>(() => c.GetValue("k", "A"));
        Assert.Contains("[A]", e.Message);
    }

    /// <summary>
    /// A repeat throws instead of letting one of the two values win, so callers must be ready for
    /// an exception here, unlike for the malformed lines above.
    /// </summary>
    [Theory]
    [InlineData("[A]\nk=1\n[A]\nj=2", "section [A] appears twice")]
    [InlineData("[A]\nk=1\nk=2", "key 'k' appears twice")]
    public void Repeats_fail_the_load(string text, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Missing_key_names_key_and_section()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => Parse("[MAX]\nx=1").GetValue("MAX_SDK_key", "MAX"));
        Assert.Contains("MAX_SDK_key", e.Message);
        Assert.Contains("[MAX]", e.Message);
    }

    [Theory]
    [InlineData(" TRUE ", true)]
    [InlineData("false", false)]
    [InlineData("False", false)]
    public void Booleans_accept_any_case_and_surrounding_blanks(string raw, bool expected)
    {
        Assert.Equal(expected, new ConfigValue(raw).BooleanValue);
    }

    /// <summary>
    /// Only the words true and false are accepted. "1" and empty text throw instead of being read
    /// as a default.
    /// </summary>
    [Theory]
    [InlineData("yes")]
    [InlineData("1")]
    [InlineData("")]
    public void Non_boolean_text_is_a_format_error(string raw)
    {
        Assert.Throws<FormatException>(() => new ConfigValue(raw).BooleanValue);
    }

    [Fact]
    public void Numbers_parse_with_invariant_culture_and_report_the_key()
    {
        var c = Parse("[General]\nfps_update_interval=0.5\nbig=9000000000\nn=12\nbad=12x");
        Assert.Equal(0.5, c.Get("fps_update_interval", "General").DoubleValue);
        Assert.Equal(9000000000L, c.Get("big", "General").LongValue);
        Assert.Equal(12, c.GetInt("n", "General"));
        // 9000000000 is above the int maximum of 2147483647, so the int accessor must throw and
        // not wrap around.
        Assert.Throws<OverflowException>(() => c.Get("big", "General").IntValue);
        var e = Assert.Throws<FormatException>(() => c.GetInt("bad", "General"));
        // The lookup through GetInt adds section, key and raw text to the message, so a bad entry
        // can be found from the error alone.
        Assert.Contains("[General] bad = '12x'", e.Message);
    }

    /// <summary>
    /// The section header is on the very first line, so a mark left in front of '[' would keep it
    /// from being recognised.
    /// </summary>
    [Fact]
    public void Utf8_bytes_with_a_byte_order_mark_load()
    {
        var c = new AppConfigs();
        c.Load(System.Text.Encoding.UTF8.GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes("[A]\nk=v")).ToArray());
        Assert.Equal("v", c.GetValue("k", "A"));
    }
}
