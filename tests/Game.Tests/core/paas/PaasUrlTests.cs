/*
 * Checks the addresses PaasUrl builds from its base, with arguments escaped, and that UrlRedaction
 * masks credentials in a URL meant for the log.
 */
using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class PaasUrlTests
{
    [Fact]
    public void EveryUrlHangsOffTheBaseWithEscapedArguments()
    {
        using var host = new HeadlessHost();
        Assert.EndsWith("/rs/", PaasUrl.DomainHead);
        // Paths are appended directly, so the base has to keep its trailing slash.
        PaasUrl.DomainHead = "http://127.0.0.1:9/rs/";
        const string b = "http://127.0.0.1:9/rs/";
        // The server and player arguments go in together or not at all: with either one empty,
        // both are left out.
        Assert.Equal(b + "info?uid=u1", PaasUrl.Info("u1", "", "7"));
        Assert.Equal(b + "info?uid=u1", PaasUrl.Info("u1", "s1", ""));
        Assert.Equal(b + "info?uid=u1&server_id=s1&pid=7", PaasUrl.Info("u1", "s1", "7"));
        Assert.Equal(b + "byid?server_id=s%201&pid=r%26x%3D1", PaasUrl.ByID("s 1", "r&x=1"));
        Assert.Equal(b + "chat?server_id=%E6%9C%8D&pid=42", PaasUrl.Chat("服", 42));
        // Escaped slashes keep "a/../b?" a single argument that cannot change the path.
        Assert.Equal(b + "channel/get?uid=a%2F..%2Fb%3F", PaasUrl.ChannelGet("a/../b?"));
        Assert.Equal(b + "player_report", PaasUrl.PlayerReport);
        Assert.Equal(b + "version", PaasUrl.GameVersion);
        Assert.Equal(b + "announcement/list", PaasUrl.Notice);
        Assert.Equal(b + "safe", PaasUrl.Safe);
        Assert.Equal(b + "broadcast", PaasUrl.Broadcast);
        Assert.Equal(b + "adconf", PaasUrl.Adconf);
        Assert.Equal(b + "channel/post", PaasUrl.ChannelPost);
    }

    /// <summary>
    /// Masks the values of pwd, sign, loginCode and token, while other arguments and the fragment
    /// stay readable.
    /// </summary>
    [Theory]
    [InlineData("http://h/x?uid=5&pwd=hunter2&sign=abc", "http://h/x?uid=5&pwd=***&sign=***")]
    [InlineData("http://h/login?loginCode=99&token=t#f", "http://h/login?loginCode=***&token=***#f")]
    [InlineData("http://h/list?server_id=3", "http://h/list?server_id=3")]
    public void LoggedUrlsHideCredentials(string url, string expected) => Assert.Equal(expected, UrlRedaction.Redact(url));
}
