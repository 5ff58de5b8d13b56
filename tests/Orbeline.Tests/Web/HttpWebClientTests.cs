using Orbeline.Platform.Web;

namespace Orbeline.Tests.Web;

public sealed class HttpWebClientTests : IDisposable
{
    private static readonly WebLimits Quick = new(TimeSpan.FromSeconds(5), 1024 * 1024);

    private readonly LoopbackServer _server = new();
    private readonly HttpWebClient _client = new();

    public void Dispose() => _server.Dispose();

    private static IWebRequest Done(IWebRequest request)
    {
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
        Assert.Equal((3, 2), (request.Texture!.width, request.Texture.height));
        Assert.Equal(200, request.Texture.pixels[0]);
        Assert.Equal(20, request.Texture.pixels[2]);
    }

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

        Assert.True(request.Finished, why);
        Assert.Equal(error, request.Error);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void A_refused_connection_finishes_with_the_failure_message()
    {
        var request = Done(_client.GetText("http://127.0.0.1:" + LoopbackServer.ClosedPort() + "/", Quick));

        Assert.True(request.Finished);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Null(request.Text);
    }

    [Fact]
    public void A_slow_server_leaves_the_request_not_finished_at_the_time_limit()
    {
        _server.Set("/slow", LoopbackServer.Reply.Text("late") with { Delay = TimeSpan.FromSeconds(5) });
        var started = DateTime.UtcNow;

        var request = Done(_client.GetText(_server.BaseUrl + "/slow", new WebLimits(TimeSpan.FromMilliseconds(300), 100)));

        Assert.False(request.Finished);
        Assert.Equal(HttpWebClient.TimeoutText, request.Error);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(4));
    }

    [Theory]
    [InlineData("3.21", "3.21")]
    [InlineData("3.2.1 and a long tail nobody needs", "3.2.1 ")]
    public void A_truncating_text_request_reads_only_its_limit(string body, string read)
    {
        _server.Set(LoopbackServer.VersionPath, LoopbackServer.Reply.Text(body));

        var request = Done(_client.GetText(_server.BaseUrl + LoopbackServer.VersionPath, new WebLimits(TimeSpan.FromSeconds(5), 6, OverSize.Truncate)));

        Assert.True(request.Finished);
        Assert.Null(request.Error);
        Assert.Equal(read, request.Text);
    }
}
