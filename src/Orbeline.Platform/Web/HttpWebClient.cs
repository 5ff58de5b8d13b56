using System.Net;
using System.Text;
using Orbeline.Engine;

namespace Orbeline.Platform.Web;

/// <summary>
/// The web client over one shared <see cref="HttpClient"/>. Each request runs as a task; its result is
/// complete (fields written) before <see cref="IPending.isDone"/> turns true, so the frame thread reads it
/// without locks. Nothing here throws to the caller.
/// </summary>
public sealed class HttpWebClient : IWebClient
{
    public const string TimeoutText = WebErrorTexts.Timeout;
    public const string TooLargeText = "Response larger than the size limit";
    public const string NotAPictureText = "Response is not a picture";
    public const string PictureTooLargeText = "Picture larger than the size limit";

    /// <summary>
    /// The longest side a picture may have. A few compressed bytes can declare an enormous picture; its
    /// size is read from the header before anything is decoded.
    /// </summary>
    public const int MaxPictureSide = 4096;

    private static readonly HttpClient s_shared = CreateClient();

    private readonly HttpClient _client;

    public HttpWebClient() : this(s_shared) { }

    public HttpWebClient(HttpClient client) => _client = client;

    public static HttpWebClient Shared { get; } = new();

    public IWebRequest GetText(string url, WebLimits limits) => new Request(_client, url, limits, picture: false);

    public IWebRequest GetPicture(string url, WebLimits limits) => new Request(_client, url, limits, picture: true);

    /// <summary>What a body that arrived whole means: the text or the decoded picture, or why it is refused.</summary>
    public readonly record struct Body(string? Error, string? Text, Texture2D? Texture);

    /// <summary>
    /// Reads a body that arrived whole, within the size limit: a text as UTF-8 (a broken sequence reads as
    /// U+FFFD), or a picture whose declared size is checked before anything is decoded. Never throws.
    /// </summary>
    public static Body ReadBody(ReadOnlySpan<byte> bytes, bool picture)
    {
        if (!picture) return new Body(null, Encoding.UTF8.GetString(bytes), null);
        if (!PictureFits(bytes)) return new Body(PictureTooLargeText, null, null);
        var decoded = Texture2D.Decode(bytes, "web-picture");
        return decoded == null ? new Body(NotAPictureText, null, null) : new Body(null, null, decoded);
    }

    /// <summary>False when the header declares a picture larger than the limit; unknown headers are left to the decoder.</summary>
    private static bool PictureFits(ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var header = new MemoryStream(bytes.ToArray(), writable: false);
            var info = StbImageSharp.ImageInfo.FromStream(header);
            return info is not { } i || (i.Width <= MaxPictureSide && i.Height <= MaxPictureSide);
        }
        catch (Exception)
        {
            return true;
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };
        // Each request carries its own time limit.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private sealed class Request : IWebRequest
    {
        private readonly Task _work;

        public Request(HttpClient client, string url, WebLimits limits, bool picture)
        {
            _work = Task.Run(() => Run(client, url, limits, picture));
        }

        public bool isDone => _work.IsCompleted;
        public bool finished { get; private set; }
        public string? error { get; private set; }
        public int status { get; private set; }
        public string? text { get; private set; }
        public Texture2D? texture { get; private set; }

        private async Task Run(HttpClient client, string url, WebLimits limits, bool picture)
        {
            using var limit = new CancellationTokenSource(limits.TimeLimit);
            try
            {
                using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode)
                {
                    Finish(StatusLine(response));
                    return;
                }
                if (limits.OverSize == OverSize.Refuse && response.Content.Headers.ContentLength > limits.MaxBytes)
                {
                    Finish(TooLargeText);
                    return;
                }
                await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
                var (bytes, count, over) = await ReadBounded(body, limits.MaxBytes, limit.Token).ConfigureAwait(false);
                if (over && limits.OverSize == OverSize.Refuse)
                {
                    Finish(TooLargeText);
                    return;
                }
                var read = ReadBody(bytes.AsSpan(0, count), picture);
                text = read.Text;
                texture = read.Texture;
                Finish(read.Error);
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested)
            {
                // Not finished: the exchange was still going when the time ran out.
                error = TimeoutText;
            }
            catch (Exception e)
            {
                // Whatever went wrong is this request's error; nothing reaches the frame loop as an exception.
                Finish(e.Message);
            }
        }


        private void Finish(string? errorText)
        {
            error = errorText;
            finished = true;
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
            return "HTTP/" + v.Major.ToString(System.Globalization.CultureInfo.InvariantCulture) + "."
                + v.Minor.ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
                + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
                + response.ReasonPhrase;
        }
    }
}
