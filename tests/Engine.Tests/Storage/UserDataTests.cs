/*
 * Checks how the user data folder is chosen: an absolute XDG value wins, an empty, null or
 * relative one falls back to .local/share under home, and an override beats both until cleared.
 */
namespace Engine.Tests.Storage;

public class UserDataTests
{
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/dromlet")]
    [InlineData("", "/home/p", "/home/p/.local/share/dromlet")]
    [InlineData(null, "/home/p", "/home/p/.local/share/dromlet")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/dromlet")]
    public void Default_folder_follows_xdg_rules(string? xdg, string home, string expected) =>
        Assert.Equal(expected, UserData.DefaultDirectory(xdg, home));

    [Fact]
    public void Override_wins_and_can_be_cleared()
    {
        var before = UserData.Directory;
        try
        {
            // A relative override is resolved to a full path.
            UserData.Override("some/relative");
            Assert.Equal(Path.GetFullPath("some/relative"), UserData.Directory);
        }
        finally { UserData.Override(null); }
        Assert.Equal(before, UserData.Directory);
    }
}
