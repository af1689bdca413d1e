/*
 * Exercises InputScript.Parse from both sides: one script that uses the commands in their
 * different forms, and a table of bad lines that must each raise a ScriptException. The commands
 * share a few fields whose meaning depends on the kind, so the first test also fixes which field
 * carries what. The order of the script's lines matters, because the assertions address the parsed
 * commands by index.
 */
using System.Numerics;
using Engine.RaylibBackend.Scripting;

namespace Engine.RaylibBackend.Tests;

public class ScriptParsingTests
{
    [Fact]
    public void Parses_every_command_with_comments_and_blank_lines()
    {
        var cmds = InputScript.Parse("""
            # warm up
            wait 0.5

            press 100 200   # finger down
            move 150 200
            release
            release 10 20
            click 540 1700
            drag 300 1000 800 1000 0.25
            key left
            key Escape 0.5
            screenshot out dir/shot 1.png
            window 720 960
            quit
            """);
        Assert.Equal(new[] { ScriptCommandKind.Wait, ScriptCommandKind.Press, ScriptCommandKind.Move, ScriptCommandKind.Release,
            ScriptCommandKind.Release, ScriptCommandKind.Click, ScriptCommandKind.Drag, ScriptCommandKind.Key, ScriptCommandKind.Key,
            ScriptCommandKind.Screenshot, ScriptCommandKind.Window, ScriptCommandKind.Quit }, cmds.Select(c => c.Kind));
        Assert.Equal(0.5f, cmds[0].Seconds);
        Assert.Equal(new Vector2(100, 200), cmds[1].From);
        // A release without coordinates is marked by the argument "here"; with coordinates, as in
        // the next command, the point is in From.
        Assert.Equal("here", cmds[3].Argument);
        Assert.Equal(new Vector2(10, 20), cmds[4].From);
        Assert.Equal(new Vector2(800, 1000), cmds[6].To);
        Assert.Equal(0.25f, cmds[6].Seconds);
        // Key names match regardless of case and are stored in one spelling: the script says
        // "left".
        Assert.Equal("Left", cmds[7].Argument);
        Assert.Equal(0.5f, cmds[8].Seconds);
        // The file name is the rest of the line, spaces included, not its first word.
        Assert.Equal("out dir/shot 1.png", cmds[9].Argument);
        // From holds the window's width and height here, not a point.
        Assert.Equal(new Vector2(720, 960), cmds[10].From);
        Assert.Equal(4, cmds[1].Line); // line numbers count blank and comment lines
    }

    /// <summary>
    /// NaN has its own row because .NET's float parser accepts that text, so a successful parse
    /// alone does not make a usable number.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", "unknown command 'jump'")]
    [InlineData("press 1", "takes 2 arguments, got 1")]
    [InlineData("press 1 x", "'x' is not a number")]
    [InlineData("press 2000 10", "outside the 1080 x 1920 canvas")]
    [InlineData("drag 1 1 2 2", "takes 5 arguments")]
    [InlineData("wait -1", "cannot be negative")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("screenshot", "needs a file name")]
    [InlineData("wait NaN", "'NaN' is not a number")]
    [InlineData("click NextBtn", "takes 2 arguments, got 1")] // a control is named with its screen: "Win/NextBtn"
    [InlineData("window 720", "takes 2 arguments, got 1")]
    [InlineData("window 80 960", "whole width of 90 to 8192")]
    [InlineData("window 720.5 960", "got 720.5 x 960")]
    [InlineData("window 720 9000", "height of 160 to 8192")]
    public void Rejects_bad_lines_naming_the_line(string line, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse("wait 0\n" + line, "t.txt"));
        Assert.Contains("t.txt:2", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
