using Orbeline.Engine;

namespace Orbeline.Platform.Web;

/// <summary>
/// One web request running off the frame loop. A routine yields it and reads its result once
/// <see cref="IPending.isDone"/> is true, on the frame thread. Three outcomes: finished without error
/// (<see cref="Finished"/> and no <see cref="Error"/>), finished with an error text (the status line or the
/// failure's message), and not finished (the time limit cut the exchange: <see cref="Finished"/> is false).
/// </summary>
public interface IWebRequest : IPending
{
    /// <summary>The exchange came to an end before the time limit.</summary>
    bool Finished { get; }

    /// <summary>Once done: the status line, the failure's message or why the body was refused; null on success.</summary>
    string? Error { get; }

    /// <summary>Once done: the HTTP status of the answer, or 0 when no answer came (no connection, time-out).</summary>
    int Status { get; }

    /// <summary>Once done without error, for a text request: the body as UTF-8.</summary>
    string? Text { get; }

    /// <summary>Once done without error, for a picture request: the decoded picture.</summary>
    Texture2D? Texture { get; }

    /// <summary>
    /// Once done without error: the picture is a copy kept on disk that the server did not confirm this time
    /// (still fresh, so not asked for, or kept from before when the server could not give it now).
    /// </summary>
    bool FromCache { get; }

    /// <summary>
    /// Once done with a picture: until when the server said it may be used without asking again (kept copies
    /// included); a moment already past when it said nothing, or for a copy that stood in for a failed answer.
    /// </summary>
    DateTimeOffset FreshUntil { get; }

    /// <summary>
    /// The request has left the queue for a connection and may have reached the server. One that has not is
    /// given up on first when several are, so that a connection freed by cutting one already out never goes to
    /// another that is about to be cut.
    /// </summary>
    bool Sent { get; }
}

/// <summary>Error texts that mean the same from every web client.</summary>
public static class WebErrorTexts
{
    /// <summary>The error of a request that the time limit cut.</summary>
    public const string Timeout = "Request timeout";

    /// <summary>The error of a request its caller gave up on (<see cref="WebRequestOptions.Cancellation"/>).</summary>
    public const string Cancelled = "Request cancelled";
}

/// <summary>GET requests over HTTP(S), each bounded in time and size.</summary>
public interface IWebClient
{
    IWebRequest GetText(string url, WebLimits limits);

    /// <summary>A text, asked for with the headers <paramref name="options"/> give (the disk cache takes only pictures).</summary>
    IWebRequest GetText(string url, WebLimits limits, WebRequestOptions options) => GetText(url, limits);

    /// <summary>A picture (PNG or JPEG); a body that does not decode finishes with an error text.</summary>
    IWebRequest GetPicture(string url, WebLimits limits);

    /// <summary>A picture, asked for the way <paramref name="options"/> say (headers, connections, the disk cache).</summary>
    IWebRequest GetPicture(string url, WebLimits limits, WebRequestOptions options);
}

/// <summary>How the disk cache takes part in a request.</summary>
public enum WebCacheUse
{
    /// <summary>The cache is neither read nor written.</summary>
    None,

    /// <summary>
    /// As the server's cache headers say: a fresh copy is used without asking; a stale one is revalidated
    /// (If-None-Match, If-Modified-Since); a new answer is kept unless it says not to.
    /// </summary>
    HttpRules,

    /// <summary>The server is always asked, plainly; its answer is kept; the kept copy serves when it cannot answer.</summary>
    NetworkFirst,
}

/// <summary>
/// What a request carries beyond its address. Whatever the cache use, a kept copy stands in only when the
/// server gave no answer, an error of its own (5xx) or a body that is not a picture; a refusal (4xx) stands.
/// </summary>
public sealed record WebRequestOptions
{
    public static WebRequestOptions None { get; } = new();

    /// <summary>The User-Agent header; the client's own when null.</summary>
    public string? UserAgent { get; init; }

    /// <summary>At most this many such requests to one host are under way at once (0: no bound); the others queue, and a request's time limit starts when it leaves the queue.</summary>
    public int MaxConnectionsPerHost { get; init; }

    public WebCacheUse Cache { get; init; }

    /// <summary>The name the answer is kept under; the address when null. A name must not hold a secret the address holds.</summary>
    public string? CacheKey { get; init; }

    /// <summary>
    /// The only size a picture may have (a map tile's): any other is refused from its header, before it is
    /// decoded, and neither kept nor taken from the disk. Null: any size up to the client's limit.
    /// </summary>
    public (int Width, int Height)? ExactPictureSize { get; init; }

    /// <summary>
    /// Ends the request, not finished, once cancelled: a picture no longer wanted, or one whose deadline has
    /// passed. A request cancelled while it waits for a connection never goes out. The time limit still holds.
    /// </summary>
    public CancellationToken Cancellation { get; init; }

    /// <summary>
    /// Gives up on the request only while it waits for a connection: once cancelled it never goes out, but
    /// one already out is let finish (what the server is sending is not thrown away, nor its connection).
    /// </summary>
    public CancellationToken QueuedCancellation { get; init; }
}
