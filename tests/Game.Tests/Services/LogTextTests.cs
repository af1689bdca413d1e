using Orvane.GameOps;

namespace Game.Tests.Services;

public class LogTextTests
{
    [Theory]
    [InlineData("https://user:pass@cfg.example.com/v1", "https://***@cfg.example.com/v1")]
    [InlineData("https://token@cfg.example.com/v1?x=1", "https://***@cfg.example.com/v1?x=1")]
    [InlineData("https://cfg.example.com/v1?access_token=abc&page=2&signature=s1", "https://cfg.example.com/v1?access_token=***&page=2&signature=***")]
    [InlineData("https://cfg.example.com/v1?apiKey=abc#frag", "https://cfg.example.com/v1?apiKey=***#frag")]
    [InlineData("https://cfg.example.com/mail@home/v1", "https://cfg.example.com/mail@home/v1")] // an @ in the path is no user
    [InlineData("not a url user:pw@host", "not a url user:pw@host")]
    [InlineData("", "")]
    public void Addresses_lose_their_credentials(string url, string logged) => Assert.Equal(logged, LogText.Address(url));

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("two\nlines\r\tand\\", "two\\nlines\\r\\tand\\\\")]
    [InlineData("\u001b[31mred", "\\u001b[31mred")]
    [InlineData("bell\u0007nul\u0000del\u007f", "bell\\u0007nul\\u0000del\\u007f")]
    [InlineData("rtl\u202eevil\u200b", "rtl\\u202eevil\\u200b")]
    [InlineData("pile 💩 of ünïcødé", "pile 💩 of ünïcødé")]
    public void Server_text_is_escaped_for_one_log_line(string text, string logged) => Assert.Equal(logged, LogText.Untrusted(text));

    [Fact]
    public void A_lone_surrogate_is_escaped() => Assert.Equal("lone \\ud800 surrogate", LogText.Untrusted("lone " + (char)0xD800 + " surrogate"));

    [Fact]
    public void Long_server_text_is_cut() => Assert.Equal(new string('a', 300) + "…", LogText.Untrusted(new string('a', 5000)));
}
