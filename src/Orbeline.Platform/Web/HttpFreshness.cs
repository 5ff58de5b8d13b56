using System.Globalization;
using System.Net.Http.Headers;

namespace Orbeline.Platform.Web;

/// <summary>
/// What an answer's headers say about keeping it: whether it may be stored, until when it may be used
/// without asking again (Cache-Control max-age, else Expires against the answer's Date), and the validators
/// a later request can send to ask whether it changed (ETag, Last-Modified). An answer that says nothing
/// about its lifetime is stale at once: it is asked for again next time, and used only when that fails.
/// </summary>
public readonly record struct HttpFreshness(bool MayStore, TimeSpan Lifetime, string? ETag, string? LastModified)
{
    /// <summary>The answer's word on keeping it; <paramref name="now"/> stands in for a missing Date.</summary>
    public static HttpFreshness Of(HttpResponseMessage response, DateTimeOffset now) =>
        Of(response.Headers, response.Content?.Headers, now);

    public static HttpFreshness Of(HttpResponseHeaders headers, HttpContentHeaders? content, DateTimeOffset now)
    {
        CacheControlHeaderValue? control = headers.CacheControl;
        bool mayStore = control is not { NoStore: true };
        string? etag = headers.ETag?.ToString();
        string? lastModified = content?.LastModified?.ToString("r", CultureInfo.InvariantCulture);
        return new HttpFreshness(mayStore, LifetimeOf(headers, content, now), etag, lastModified);
    }

    private static TimeSpan LifetimeOf(HttpResponseHeaders headers, HttpContentHeaders? content, DateTimeOffset now)
    {
        CacheControlHeaderValue? control = headers.CacheControl;
        if (control is { NoCache: true }) return TimeSpan.Zero;
        TimeSpan age = headers.Age ?? TimeSpan.Zero;
        if (control?.MaxAge is TimeSpan maxAge) return Positive(maxAge - age);
        // Expires is read against the server's own clock, so a machine whose clock is off still keeps the
        // lifetime the server meant. An Expires that does not parse ("0") means already expired.
        if (content?.Expires is DateTimeOffset expires)
            return Positive(expires - (headers.Date ?? now) - age);
        return TimeSpan.Zero;
    }

    private static TimeSpan Positive(TimeSpan t) => t > TimeSpan.Zero ? t : TimeSpan.Zero;
}
