/*
 * Checks how HttpWebClient ends a request, by giving a loopback server its replies, waiting in
 * Done and reading Finished, Error and the Texture or Text. Finished is not the same as success:
 * it is true for refusals, bad pictures and failed connections, which also carry an error text,
 * and false when the time limit or a cancellation cut the request short. The shared client is
 * built without a cache; the test of the exact picture size makes its own client with one, in
 * order to look at what was kept.
 */
using Orbeline.Engine;
using Orbeline.Platform.Web;

namespace Orbeline.Tests.Web;

/// <summary>
/// The exact-size test reads an allocation counter that covers the whole process, so a test running
/// beside it would add to its figure. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(ProcessAllocations.Name)]
public sealed class HttpWebClientTests : IDisposable
{
    private static readonly WebLimits Quick = new(TimeSpan.FromSeconds(5), 1024 * 1024);

    private readonly LoopbackServer _server = new();
    private readonly HttpWebClient _client = new();

    public void Dispose() => _server.Dispose();

    private static IWebRequest Done(IWebRequest request)
    {
        // The wait outlasts the five seconds of Quick, so a request that is still open here has
        // missed its own limit.
        Assert.True(SpinWait.SpinUntil(() => request.isDone, TimeSpan.FromSeconds(15)), "the request never ended");
        return request;
    }

    [Fact]
    public void A_served_png_arrives_decoded()
    {
        _server.Set("/pic", LoopbackServer.Reply.Png(TinyPng.Solid(3, 2, 200, 10, 20)));

        var request = Done(_client.GetPicture(_server.BaseUrl + "/pic", Quick));

        Assert.True(request.Finished);
        Assert.Null(request.Error);
        Assert.NotNull(request.Texture);
        // Unequal sides would show a swap of width and height.
        Assert.Equal((3, 2), (request.Texture!.width, request.Texture.height));
        Assert.Equal(200, request.Texture.pixels[0]);
        // Red at index 0 and blue at index 2 differ, so a reversed channel order would fail.
        Assert.Equal(20, request.Texture.pixels[2]);
    }

    /// <summary>
    /// The number is the byte limit: 1 &lt;&lt; 20 keeps size out of the matter, while 100 is too
    /// small for the 64 × 64 picture. The broken picture is cut at 40 bytes, after the 33 of the
    /// PNG signature and header chunk, so its size can be read but its data is incomplete. The 8000
    /// × 6000 one is small in bytes and must be refused for its declared pixels.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Reply, int, string> Failures => new()
    {
        { "refusal keeps its status line", LoopbackServer.Reply.Text("denied", 403, "Forbidden"), 1 << 20, "HTTP/1.1 403 Forbidden" },
        { "missing page", LoopbackServer.Reply.Text("nothing", 404, "Not Found"), 1 << 20, "HTTP/1.1 404 Not Found" },
        { "body that is not a picture", LoopbackServer.Reply.Text("<html>hello</html>"), 1 << 20, HttpWebClient.NotAPictureText },
        { "picture over the size limit", LoopbackServer.Reply.Png(TinyPng.Solid(64, 64, 1, 2, 3)), 100, HttpWebClient.TooLargeText },
        { "broken picture", LoopbackServer.Reply.Png(TinyPng.Solid(8, 8, 1, 2, 3)[..40]), 1 << 20, HttpWebClient.NotAPictureText },
        { "small file declaring a huge picture", LoopbackServer.Reply.Png(Declaring(8000, 6000)), 1 << 20, HttpWebClient.PictureTooLargeText },
    };

    /// <summary>A one-pixel PNG whose header claims another size, as a decompression bomb's would.</summary>
    private static byte[] Declaring(int width, int height)
    {
        byte[] png = TinyPng.Solid(1, 1, 1, 2, 3);
        // Width sits at byte 16, after the 8-byte signature and the chunk's 4-byte length and
        // 4-byte type, and height follows at 20. The chunk's checksum is not recomputed, so the
        // size errors expected of these bytes rely on the size being judged regardless of it.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_picture_finishes_with_an_error_text(string why, LoopbackServer.Reply reply, int maxBytes, string error)
    {
        _server.Set("/pic", reply);

        var request = Done(_client.GetPicture(_server.BaseUrl + "/pic", Quick with { MaxBytes = maxBytes }));

        // A failure still counts as finished, because the server did answer.
        Assert.True(request.Finished, why);
        Assert.Equal(error, request.Error);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void A_refused_connection_finishes_with_the_failure_message()
    {
        var request = Done(_client.GetText("http://127.0.0.1:" + LoopbackServer.ClosedPort() + "/", Quick));

        Assert.True(request.Finished);
        // The wording comes from the failed connection, so only its presence is checked.
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Null(request.Text);
    }

    [Fact]
    public void A_slow_server_leaves_the_request_not_finished_at_the_time_limit()
    {
        _server.Set("/slow", LoopbackServer.Reply.Text("late") with { Delay = TimeSpan.FromSeconds(5) });
        var started = DateTime.UtcNow;

        // The limit of 300 ms is far below the server's delay of 5 s.
        var request = Done(_client.GetText(_server.BaseUrl + "/slow", new WebLimits(TimeSpan.FromMilliseconds(300), 100)));

        Assert.False(request.Finished);
        Assert.Equal(HttpWebClient.TimeoutText, request.Error);
        // Ending within 4 s shows that the client did not sit out the delayed answer.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(4));
    }

    [Theory]
    [InlineData("3.21", "3.21")]
    [InlineData("3.2.1 and a long tail nobody needs", "3.2.1 ")]
    public void A_truncating_text_request_reads_only_its_limit(string body, string read)
    {
        _server.Set(LoopbackServer.VersionPath, LoopbackServer.Reply.Text(body));

        // Six bytes are let through: "3.21" fits whole, and the longer body is cut to "3.2.1 "
        // with its space. Truncate turns an oversized body into a normal result where the picture
        // test gets an error.
        var request = Done(_client.GetText(_server.BaseUrl + LoopbackServer.VersionPath, new WebLimits(TimeSpan.FromSeconds(5), 6, OverSize.Truncate)));

        Assert.True(request.Finished);
        Assert.Null(request.Error);
        Assert.Equal(read, request.Text);
    }

    private static LoopbackServer.Reply Redirect(string location) =>
        LoopbackServer.Reply.Text("moved", 302, "Found") with { Headers = new Dictionary<string, string> { ["Location"] = location } };

    [Fact]
    public void Redirects_are_followed_five_times_at_most_and_only_to_http_or_https()
    {
        // Comes before the first request, because the assertions at the end count lines in this
        // run's log.
        Log.BeginRun().EchoToStandardError = false;
        // Five hops, relative and absolute, reach the picture.
        for (int hop = 1; hop <= 5; hop++)
            _server.Set("/hop" + hop, Redirect(hop == 5 ? _server.BaseUrl + "/pic" : "/hop" + (hop + 1)));
        _server.Set("/pic", LoopbackServer.Reply.Png(TinyPng.Solid(2, 2, 1, 2, 3)));
        // Five redirects and the picture make six requests, the most that is allowed. The query is
        // there for the log check at the end.
        Assert.NotNull(Done(_client.GetPicture(_server.BaseUrl + "/hop1?key=secret", Quick)).Texture);

        // A loop ends after the sixth answer, with one line that shows no query.
        _server.Set("/loop", Redirect("/loop?key=secret"));
        var looping = Done(_client.GetPicture(_server.BaseUrl + "/loop?key=secret", Quick));
        Assert.Equal((true, HttpWebClient.TooManyRedirectsText), (looping.Finished, looping.Error));
        // The first request and five followed redirects; the sixth answer's redirect is not
        // followed.
        Assert.Equal(6, _server.CountOf("/loop"));

        // Another scheme reaches no listener, whatever the port.
        using var ftp = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // A real listener on a port picked by the system, so that a connection attempt would be
        // seen as pending.
        ftp.Start();
        int port = ((System.Net.IPEndPoint)ftp.LocalEndpoint).Port;
        foreach (string target in new[] { "ftp://127.0.0.1:" + port + "/x", "file:///etc/passwd" })
        {
            _server.Set("/away", Redirect(target));
            var away = Done(_client.GetPicture(_server.BaseUrl + "/away", Quick));
            Assert.Equal((true, HttpWebClient.RedirectRefusedText), (away.Finished, away.Error));
        }
        Assert.False(ftp.Pending(), "the client connected to the ftp port");

        // Exactly one such line also shows that the chain of five hops did not trigger it.
        Assert.Single(Log.Lines(), l => l.Contains("redirects once more after 5 redirects: not followed"));
        Assert.Single(Log.Lines(), l => l.Contains("redirects to ftp://127.0.0.1:" + port + "/x, which is not an http or https address"));
        Assert.DoesNotContain(Log.Lines(), l => l.Contains("secret"));
    }

    [Fact]
    public void A_picture_of_another_size_than_asked_is_refused_from_its_header_and_never_kept()
    {
        using var folder = new TempFolder();
        using var cache = new Orbeline.Platform.Cache.DiskCache(folder.Path);
        var client = new HttpWebClient(cache);
        var options = new WebRequestOptions { Cache = WebCacheUse.HttpRules, ExactPictureSize = (256, 256) };
        _server.Set("/tile", LoopbackServer.Reply.Png(Declaring(4096, 4096)) with { Headers = new Dictionary<string, string> { ["Cache-Control"] = "max-age=86400" } });
        // Read after the server's reply is built, so that the reply's own bytes are not counted.
        long allocated = GC.GetTotalAllocatedBytes();

        var huge = Done(client.GetPicture(_server.BaseUrl + "/tile", Quick, options));

        Assert.Equal((true, "Picture of 4096 × 4096 pixels, not the 256 × 256 asked for"), (huge.Finished, huge.Error));
        // Decoding 4096 × 4096 pixels takes 48 MiB even at three bytes a pixel, so staying below
        // 16 MiB shows that the refusal came from the header.
        Assert.True(GC.GetTotalAllocatedBytes() - allocated < 16 * 1024 * 1024, "the picture was decoded");
        // Without the flush, an empty folder could merely mean that the write was still waiting.
        Assert.True(cache.Flush(TimeSpan.FromSeconds(5)));
        Assert.Empty(Directory.GetFiles(folder.Path));

        // Asked for again, it is asked of the server again; the right size is taken and kept.
        _server.Set("/tile", LoopbackServer.Reply.Png(TinyPng.Solid(256, 256, 9, 9, 9)) with { Headers = new Dictionary<string, string> { ["Cache-Control"] = "max-age=86400" } });
        Assert.NotNull(Done(client.GetPicture(_server.BaseUrl + "/tile", Quick, options)).Texture);
        // Had the refused picture been kept, its max-age of a day would have answered the second
        // request and left the count at 1.
        Assert.Equal(2, _server.CountOf("/tile"));
        Assert.True(cache.Flush(TimeSpan.FromSeconds(5)));
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_cancelled_request_ends_at_once_and_one_cancelled_in_its_queue_never_goes_out()
    {
        // The delay exceeds Quick's five seconds, so a cancellation that was ignored would end
        // with the timeout text instead.
        _server.Set("/slow", LoopbackServer.Reply.Png(TinyPng.Solid(2, 2, 1, 2, 3)) with { Delay = TimeSpan.FromSeconds(10) });
        using var first = new CancellationTokenSource();
        using var second = new CancellationTokenSource();
        // One connection to the host: the second request waits for the first.
        var one = new WebRequestOptions { MaxConnectionsPerHost = 1 };
        var going = _client.GetPicture(_server.BaseUrl + "/slow?1", Quick, one with { Cancellation = first.Token });
        // Once the server has counted the first request, it holds the only connection, so the
        // second is sure to queue.
        Assert.True(SpinWait.SpinUntil(() => _server.CountOf("/slow") == 1, TimeSpan.FromSeconds(5)));
        var queued = _client.GetPicture(_server.BaseUrl + "/slow?2", Quick, one with { Cancellation = second.Token });

        // The queued request is cancelled first: ending the other one would free the connection
        // and could let it go out.
        second.Cancel();
        Done(queued);
        first.Cancel();
        Done(going);

        Assert.Equal((false, WebErrorTexts.Cancelled), (going.Finished, going.Error));
        Assert.Equal((false, WebErrorTexts.Cancelled), (queued.Finished, queued.Error));
        // Gives a request sent by mistake time to reach the server before its list is read.
        Thread.Sleep(200);
        Assert.Equal(["/slow?1"], _server.Requests.Where(r => r.StartsWith("/slow", StringComparison.Ordinal)));
    }
}
