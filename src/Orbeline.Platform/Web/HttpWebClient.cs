using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using Orbeline.Engine;
using Orbeline.Platform.Cache;

namespace Orbeline.Platform.Web;

/// <summary>
/// The web client over one shared <see cref="HttpClient"/>. Each request runs as a task; its result is
/// complete (fields written) before <see cref="IPending.isDone"/> turns true, so the frame thread reads it
/// without locks. Nothing here throws to the caller. A picture request may keep its answer in a disk cache
/// and take it from there, as its <see cref="WebRequestOptions"/> say; the cache is read and written on the
/// request's task, never on the caller's thread.
/// </summary>
public sealed class HttpWebClient : IWebClient
{
    public const string TimeoutText = WebErrorTexts.Timeout;
    public const string TooLargeText = "Response larger than the size limit";
    public const string NotAPictureText = "Response is not a picture";
    public const string PictureTooLargeText = "Picture larger than the size limit";
    public const string RedirectRefusedText = "Redirect to an address that is not http or https";
    public const string TooManyRedirectsText = "Too many redirects";

    /// <summary>Redirects followed for one request; a longer chain (a loop, as a rule) is a failed request.</summary>
    public const int MaxRedirects = 5;

    /// <summary>
    /// The longest side a picture may have. A few compressed bytes can declare an enormous picture; its
    /// size is read from the header before anything is decoded.
    /// </summary>
    public const int MaxPictureSide = 4096;

    // Made for the first request that goes out, on that request's thread: a start loads no HTTP stack before
    // anything asks for it.
    private static readonly Lazy<HttpClient> s_shared = new(CreateClient);

    /// <summary>The queues of requests bounded per host, by host and bound, for the whole process (as its connections are).</summary>
    private static readonly ConcurrentDictionary<string, SemaphoreSlim> s_hostSlots = new();

    private readonly HttpClient? _client; // null: the shared connections
    private readonly DiskCache? _cache;
    private readonly TimeProvider _clock;

    public HttpWebClient() : this((DiskCache?)null) { }

    /// <summary>The shared connections, with answers kept in <paramref name="cache"/> for the requests that ask for it.</summary>
    public HttpWebClient(DiskCache? cache, TimeProvider? clock = null)
    {
        _cache = cache;
        _clock = clock ?? TimeProvider.System;
    }

    public HttpWebClient(HttpClient client, DiskCache? cache = null, TimeProvider? clock = null) : this(cache, clock)
    {
        _client = client;
    }

    private HttpClient client => _client ?? s_shared.Value;

    public static HttpWebClient Shared { get; } = new();

    public IWebRequest GetText(string url, WebLimits limits) => new Request(this, url, limits, picture: false, WebRequestOptions.None);

    public IWebRequest GetText(string url, WebLimits limits, WebRequestOptions options) => new Request(this, url, limits, picture: false, options);

    public IWebRequest GetPicture(string url, WebLimits limits) => new Request(this, url, limits, picture: true, WebRequestOptions.None);

    public IWebRequest GetPicture(string url, WebLimits limits, WebRequestOptions options) => new Request(this, url, limits, picture: true, options);

    /// <summary>What a body that arrived whole means: the text or the decoded picture, or why it is refused.</summary>
    public readonly record struct Body(string? Error, string? Text, Texture2D? Texture);

    /// <summary>
    /// Reads a body that arrived whole, within the size limit: a text as UTF-8 (a broken sequence reads as
    /// U+FFFD), or a picture whose declared size is checked before anything is decoded: against
    /// <paramref name="exactSize"/> when one is asked for, else against <see cref="MaxPictureSide"/>. Never throws.
    /// </summary>
    public static Body ReadBody(ReadOnlySpan<byte> bytes, bool picture, (int Width, int Height)? exactSize = null)
    {
        if (!picture) return new Body(null, Encoding.UTF8.GetString(bytes), null);
        var declared = DeclaredSize(bytes);
        if (exactSize is { } wanted && declared is { } size && size != wanted)
            return new Body(string.Create(CultureInfo.InvariantCulture,
                $"Picture of {size.Width} × {size.Height} pixels, not the {wanted.Width} × {wanted.Height} asked for"), null, null);
        if (exactSize != null && declared == null) return new Body(NotAPictureText, null, null);
        if (declared is { } d && (d.Width > MaxPictureSide || d.Height > MaxPictureSide)) return new Body(PictureTooLargeText, null, null);
        var decoded = Texture2D.Decode(bytes, "web-picture");
        return decoded == null ? new Body(NotAPictureText, null, null) : new Body(null, null, decoded);
    }

    /// <summary>The size a picture's header declares; null when the header is not one the decoder knows.</summary>
    private static (int Width, int Height)? DeclaredSize(ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var header = new MemoryStream(bytes.ToArray(), writable: false);
            return StbImageSharp.ImageInfo.FromStream(header) is { } i ? (i.Width, i.Height) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
            // Redirects are followed here, not by the handler: only to http and https, and only a few.
            AllowAutoRedirect = false,
        };
        // Each request carries its own time limit.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static SemaphoreSlim? SlotsFor(string url, int bound)
    {
        if (bound <= 0 || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        string host = uri.Scheme + "://" + uri.Authority + "#" + bound.ToString(CultureInfo.InvariantCulture);
        return s_hostSlots.GetOrAdd(host, _ => new SemaphoreSlim(bound, bound));
    }

    /// <summary>What the network said: whether it answered in time, its status, the body or why none can be used.</summary>
    private sealed record Exchange(bool Finished, int Status, string? Error, byte[]? Body, Body Read, HttpFreshness Freshness)
    {
        public static Exchange Unfinished(string error) => new(false, 0, error, null, default, default);
    }

    private sealed class Request : IWebRequest
    {
        private readonly Task _work;

        public Request(HttpWebClient owner, string url, WebLimits limits, bool picture, WebRequestOptions options)
        {
            _work = Task.Run(() => Run(owner, url, limits, picture, options));
        }

        public bool isDone => _work.IsCompleted;
        public bool Finished { get; private set; }
        public string? Error { get; private set; }
        public int Status { get; private set; }
        public string? Text { get; private set; }
        public Texture2D? Texture { get; private set; }
        public bool FromCache { get; private set; }
        public DateTimeOffset FreshUntil { get; private set; }
        public bool Sent => Volatile.Read(ref _sent);

        private bool _sent;

        private async Task Run(HttpWebClient owner, string url, WebLimits limits, bool picture, WebRequestOptions options)
        {
            try
            {
                DiskCache? cache = picture && options.Cache != WebCacheUse.None ? owner._cache : null;
                string key = options.CacheKey ?? url;
                CacheEntry? kept = cache?.Read(key);
                if (kept != null && options.Cache == WebCacheUse.HttpRules && kept.IsFreshAt(owner._clock.GetUtcNow()))
                {
                    if (UseKept(kept, confirmed: false, options, fresh: true)) return;
                    kept = null;
                }

                bool revalidate = kept != null && options.Cache == WebCacheUse.HttpRules;
                var exchange = await Send(this, owner, url, limits, picture, options, revalidate ? kept : null).ConfigureAwait(false);
                DateTimeOffset now = owner._clock.GetUtcNow();

                if (exchange.Status == 304 && revalidate)
                {
                    // Not modified: the kept body is the server's answer, good for the lifetime the 304 gives.
                    var renewed = kept! with
                    {
                        StoredAt = now,
                        FreshUntil = now + exchange.Freshness.Lifetime,
                        ETag = exchange.Freshness.ETag ?? kept.ETag,
                        LastModified = exchange.Freshness.LastModified ?? kept.LastModified,
                    };
                    Status = 304;
                    if (UseKept(renewed, confirmed: true, options, fresh: true))
                    {
                        if (exchange.Freshness.MayStore) cache!.Write(key, renewed);
                        return;
                    }
                    Finish("Not modified, but the kept copy is not a picture");
                    return;
                }

                Status = exchange.Status;
                if (exchange.Finished && exchange.Error == null)
                {
                    Text = exchange.Read.Text;
                    Texture = exchange.Read.Texture;
                    FreshUntil = now + exchange.Freshness.Lifetime;
                    if (cache != null && exchange.Freshness.MayStore && exchange.Body != null)
                        cache.Write(key, new CacheEntry(exchange.Body, now, now + exchange.Freshness.Lifetime,
                            exchange.Freshness.ETag, exchange.Freshness.LastModified));
                    Finish(null);
                    return;
                }

                // The server's refusal stands; no answer, its own failure or a body that is no picture lets the
                // kept copy stand in.
                bool refused = exchange.Status is >= 400 and <= 499;
                if (kept != null && !refused && UseKept(kept, confirmed: false, options, fresh: false)) return;

                if (exchange.Finished) Finish(exchange.Error);
                else Error = exchange.Error;
            }
            catch (Exception e)
            {
                // Whatever went wrong is this request's error; nothing reaches the frame loop as an exception.
                Finish(e.Message);
            }
        }

        /// <summary>Takes a kept copy as the result; false when its body does not decode, or not to the size asked for.</summary>
        private bool UseKept(CacheEntry kept, bool confirmed, WebRequestOptions options, bool fresh)
        {
            var read = ReadBody(kept.Body, picture: true, options.ExactPictureSize);
            if (read.Texture == null) return false;
            Texture = read.Texture;
            FromCache = !confirmed;
            FreshUntil = fresh ? kept.FreshUntil : DateTimeOffset.MinValue;
            Finish(null);
            return true;
        }

        private static async Task<Exchange> Send(Request request, HttpWebClient owner, string url, WebLimits limits, bool picture,
            WebRequestOptions options, CacheEntry? validators)
        {
            var cancel = options.Cancellation;
            var slots = SlotsFor(url, options.MaxConnectionsPerHost);
            if (slots != null)
            {
                using var queued = CancellationTokenSource.CreateLinkedTokenSource(cancel, options.QueuedCancellation);
                try
                {
                    await slots.WaitAsync(queued.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    // Given up on while queued: it never went out.
                    return Exchange.Unfinished(WebErrorTexts.Cancelled);
                }
            }
            try
            {
                // Given up on as its connection came: it goes no further.
                if (cancel.IsCancellationRequested || options.QueuedCancellation.IsCancellationRequested)
                    return Exchange.Unfinished(WebErrorTexts.Cancelled);
                Volatile.Write(ref request._sent, true);
                // The time limit starts once the request may go out.
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                limit.CancelAfter(limits.TimeLimit);
                try
                {
                    string current = url;
                    for (int redirects = 0; ; redirects++)
                    {
                        using var message = new HttpRequestMessage(HttpMethod.Get, current);
                        if (options.UserAgent != null) message.Headers.TryAddWithoutValidation("User-Agent", options.UserAgent);
                        if (validators?.ETag is string etag) message.Headers.TryAddWithoutValidation("If-None-Match", etag);
                        if (validators?.LastModified is string modified) message.Headers.TryAddWithoutValidation("If-Modified-Since", modified);
                        using var response = await owner.client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                        int code = (int)response.StatusCode;
                        var freshness = HttpFreshness.Of(response, owner._clock.GetUtcNow());
                        if (IsRedirect(code) && response.Headers.Location is { } location)
                        {
                            if (!TryFollow(current, location, redirects, out string? next, out string? refusal))
                                return new Exchange(true, code, refusal, null, default, freshness);
                            current = next!;
                            continue;
                        }
                        if (!response.IsSuccessStatusCode)
                            return new Exchange(true, code, StatusLine(response), null, default, freshness);
                        if (limits.OverSize == OverSize.Refuse && response.Content.Headers.ContentLength > limits.MaxBytes)
                            return new Exchange(true, code, TooLargeText, null, default, freshness);
                        await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
                        var (bytes, count, over) = await ReadBounded(body, limits.MaxBytes, limit.Token).ConfigureAwait(false);
                        if (over && limits.OverSize == OverSize.Refuse)
                            return new Exchange(true, code, TooLargeText, null, default, freshness);
                        var read = ReadBody(bytes.AsSpan(0, count), picture, options.ExactPictureSize);
                        byte[]? kept = picture && read.Error == null ? bytes.AsSpan(0, count).ToArray() : null;
                        return new Exchange(true, code, read.Error, kept, read, freshness);
                    }
                }
                catch (OperationCanceledException) when (limit.IsCancellationRequested)
                {
                    // Not finished: the exchange was still going when the time ran out, or its caller gave up on it.
                    return Exchange.Unfinished(cancel.IsCancellationRequested ? WebErrorTexts.Cancelled : TimeoutText);
                }
                catch (Exception e)
                {
                    return new Exchange(true, 0, e.Message, null, default, default);
                }
            }
            finally
            {
                slots?.Release();
            }
        }

        private static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

        /// <summary>
        /// The address a redirect leads to, when it may be followed: an http or https address, within
        /// <see cref="MaxRedirects"/>. Otherwise the refusal, logged in one line (addresses without their query,
        /// which may hold a key).
        /// </summary>
        private static bool TryFollow(string from, Uri location, int followed, out string? next, out string? refusal)
        {
            next = refusal = null;
            Uri target = location.IsAbsoluteUri ? location : new Uri(new Uri(from), location);
            if (target.Scheme is not ("http" or "https"))
            {
                refusal = RedirectRefusedText;
                Log.Error("HttpWebClient: " + Shown(from) + " redirects to " + Shown(target.OriginalString)
                    + ", which is not an http or https address: not followed, the request failed");
                return false;
            }
            if (followed >= MaxRedirects)
            {
                refusal = TooManyRedirectsText;
                Log.Error("HttpWebClient: " + Shown(from) + " redirects once more after " + MaxRedirects.ToString(CultureInfo.InvariantCulture)
                    + " redirects: not followed, the request failed");
                return false;
            }
            next = target.AbsoluteUri;
            return true;
        }

        private static string Shown(string address) => LogText.Outside(Settings.DeploymentSettings.WithoutQuery(address), 512);

        private void Finish(string? errorText)
        {
            Error = errorText;
            Finished = true;
        }

        /// <summary>Reads up to one byte past the limit, so that a longer body is known to be longer.</summary>
        private static async Task<(byte[] bytes, int count, bool over)> ReadBounded(Stream body, int maxBytes, CancellationToken token)
        {
            var buffer = new byte[Math.Min(maxBytes, 64 * 1024) + 1];
            int count = 0;
            while (true)
            {
                if (count == buffer.Length)
                {
                    if (count > maxBytes) return (buffer, maxBytes, true);
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxBytes + 1));
                }
                int n = await body.ReadAsync(buffer.AsMemory(count), token).ConfigureAwait(false);
                if (n == 0) return (buffer, count, false);
                count += n;
                if (count > maxBytes) return (buffer, maxBytes, true);
            }
        }

        private static string StatusLine(HttpResponseMessage response)
        {
            var v = response.Version;
            return "HTTP/" + v.Major.ToString(CultureInfo.InvariantCulture) + "."
                + v.Minor.ToString(CultureInfo.InvariantCulture) + " "
                + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " "
                + response.ReasonPhrase;
        }
    }
}
