/*
 * Follows server extra information from a stub web server through ServerExtraInfoManager into its
 * cache file and back. The cache is keyed by URL, and the checksum decides whether a cached entry
 * still counts. Each test works in its own temporary folder, which the host uses as its data
 * folder, so the tests can read, plant or look for cache files directly. The stub server's request
 * count shows whether an answer came from the network.
 */
using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class ServerExtraInfoCacheTests
{
    /// <summary>
    /// Priority is sent as a string but read as the number 3, while the times stay strings.
    /// </summary>
    private const string kInfo = "{\"nameOverride\":{\"en\":\"Spring\",\"zh\":\"春\"},\"priority\":\"3\",\"shortDescription\":{\"en\":\"short\"},\"longDescription\":null,\"beginTimeMillis\":\"1700000000000\",\"endTimeMillis\":\"1800000000000\"}";

    /// <summary>
    /// Turns the callback into a return value by stepping the host until the answer arrives.
    /// answeredInCall is taken before any stepping, so it is true only if the callback ran inside
    /// RetrieveExtraInfo itself.
    /// </summary>
    private static (ServerExtraInfo? info, string? error) Retrieve(HeadlessHost host, string url, string checkSum, out bool answeredInCall)
    {
        (ServerExtraInfo?, string?)? result = null;
        ServerExtraInfoManager.singleton.RetrieveExtraInfo(url, checkSum, (i, e) => result = (i, e));
        answeredInCall = result is not null;
        Assert.True(host.StepUntil(() => result is not null));
        return result!.Value;
    }

    [Fact]
    public void FetchedOncePerChecksumAndCachedInAFileNamedByTheUrl()
    {
        using var folder = new TempFolder("core-tests-");
        var data = folder.path;
        using var server = new StubWebServer();
        server.Route("GET", "/extra/1", body: kInfo);
        var url = server.baseUrl + "extra/1";
        var file = Path.Combine(data, ServerExtraInfoManager.GetMD5Hash(url));

        using (var host = new HeadlessHost(data))
        {
            // A fetch may finish within the call on a busy machine, so fetches are told by the server's count;
            // an answer from the cache always comes within the call.
            var (info, error) = Retrieve(host, url, "c1", out var inCall);
            Assert.Equal(1, server.CountOf("/extra/1"));
            Assert.Null(error);
            Assert.Equal(3, info!.priority);
            Assert.Equal("Spring", info.nameOverride!.text);
            Assert.Equal("1700000000000", info.beginTimeMillis);
            Assert.True(File.Exists(file));

            (info, _) = Retrieve(host, url, "c1", out inCall);
            Assert.True(inCall);
            Assert.Equal(1, server.CountOf("/extra/1"));

            (info, _) = Retrieve(host, url, "c2", out inCall); // a new checksum fetches again
            Assert.Equal(2, server.CountOf("/extra/1"));
            Assert.Contains("\"c2\"", File.ReadAllText(file));
        }

        // A new host on the same folder must answer from the file, which now holds the entry for
        // "c2".
        using (var host = new HeadlessHost(data))
        {
            var cached = ServerExtraInfoManager.singleton.GetCachedExtraInfo(url, null, false);
            Assert.Equal("short", cached!.shortDescription!.text);
            // With the last argument true the checksum must match, so the replaced "c1" finds
            // nothing. With false, as above, even a null checksum is accepted.
            Assert.Null(ServerExtraInfoManager.singleton.GetCachedExtraInfo(url, "c1", true));
            Assert.NotNull(ServerExtraInfoManager.singleton.GetCachedExtraInfo(url, "c2", true));
            Retrieve(host, url, "c2", out var inCall);
            Assert.True(inCall);
            Assert.Equal(2, server.CountOf("/extra/1"));
        }
    }

    [Fact]
    public void ACorruptCacheFileIsDroppedAndFetchedAgain()
    {
        using var folder = new TempFolder("core-tests-");
        var data = folder.path;
        using var server = new StubWebServer();
        server.Route("GET", "/extra/2", body: kInfo);
        var url = server.baseUrl + "extra/2";
        // The folder has to exist before the host starts, because the damaged file is planted in
        // it first.
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, ServerExtraInfoManager.GetMD5Hash(url));
        File.WriteAllText(file, "not json {");

        using var host = new HeadlessHost(data);
        using var logs = new LogCapture();
        // Reading the damaged file gives null, deletes the file and logs a warning, so the next
        // retrieval starts clean.
        Assert.Null(ServerExtraInfoManager.singleton.GetCachedExtraInfo(url, "c", false));
        Assert.False(File.Exists(file));
        Assert.True(logs.Contains("unreadable", ELogLevel.Warning));

        File.WriteAllText(file, "{\"checkSum\":\"c\"}"); // valid JSON without information counts as corrupt too
        var (info, error) = Retrieve(host, url, "c", out _);
        Assert.Null(error);
        Assert.Equal(3, info!.priority);
        // One request in all: the cache lookup above did not fetch, and the planted file without
        // information did not count as a hit even though its checksum matched.
        Assert.Equal(1, server.CountOf("/extra/2"));
    }

    [Fact]
    public void FailuresAndEmptyChecksumsAreNotCachedInFiles()
    {
        using var folder = new TempFolder("core-tests-");
        var data = folder.path;
        using var server = new StubWebServer();
        server.Route("GET", "/bad", body: "[1,2");
        server.Route("GET", "/down", status: 500);
        server.Route("GET", "/ok", body: kInfo);
        using var host = new HeadlessHost(data);

        var (info, error) = Retrieve(host, server.baseUrl + "bad", "c", out _);
        Assert.Null(info);
        Assert.False(string.IsNullOrEmpty(error));
        (info, error) = Retrieve(host, server.baseUrl + "down", "c", out _);
        Assert.Null(info);
        // The HTTP status reaches the caller inside the error text.
        Assert.Contains("500", error);

        (info, _) = Retrieve(host, server.baseUrl + "ok", "", out _);
        Assert.NotNull(info);
        Assert.False(File.Exists(Path.Combine(data, ServerExtraInfoManager.GetMD5Hash(server.baseUrl + "ok"))));
        // No file was written, yet the entry is found, so within this host it is held apart from
        // the cache file.
        Assert.NotNull(ServerExtraInfoManager.singleton.GetCachedExtraInfo(server.baseUrl + "ok", "", true));
        Assert.Null(ServerExtraInfoManager.singleton.GetCachedExtraInfo("", "", false));
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://127.0.0.1/extra?id=1")]
    [InlineData("https://例子.测试/信息")]
    public void CacheFileNamesAre32UpperHexDigits(string url)
        => Assert.Matches("^[0-9A-F]{32}$", ServerExtraInfoManager.GetMD5Hash(url));
}
