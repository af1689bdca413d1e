namespace Engine.Tests.Core;

/// <summary>An object named when asked makes its name once, on the first read, and a name set later wins.</summary>
public class DeferredNameTests
{
    [Fact]
    public void A_name_given_when_asked_is_made_once_on_the_first_read_and_a_later_name_replaces_it()
    {
        var rt = new Runtime();
        var go = new GameObject("template");
        int made = 0;
        go.NameWhenAsked(() => $"Red {++made}");
        Assert.Equal(0, made);
        Assert.Equal("Red 1", go.name);
        Assert.Equal("Red 1", go.name);
        Assert.Equal(1, made);

        go.NameWhenAsked(() => "Blue");
        Assert.Equal("Blue", go.name);
        go.name = "set";
        go.NameWhenAsked(() => "again");
        go.name = "set last";
        Assert.Equal("set last", go.name);
        Assert.Equal("GameObject(set last)", go.ToString());
    }
}
