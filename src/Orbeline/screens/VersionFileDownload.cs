using System.Text;
using Orbeline.Engine;

namespace Orbeline.Screens;

/// <summary>
/// One GET of the version file, run off the frame loop and awaited by a routine. The body is read as
/// UTF-8 up to a small limit (anything longer is refused by its length anyway); a failure, a status
/// other than success or the time limit gives an error text.
/// </summary>
public sealed class VersionFileDownload : IPending
{
    public const int MaxBytes = 64;
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    private static readonly HttpClient s_client = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Task _work;

    private VersionFileDownload(string url)
    {
        _work = Task.Run(() => Fetch(url));
    }

    public static VersionFileDownload Start(string url) => new(url);

    public bool isDone => _work.IsCompleted;

    /// <summary>Set once done: the status line or the failure's message; null when the file came.</summary>
    public string? error { get; private set; }

    /// <summary>Set once done without error.</summary>
    public string? text { get; private set; }

    private async Task Fetch(string url)
    {
        using var limit = new CancellationTokenSource(TimeLimit);
        try
        {
            using var response = await s_client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                error = "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase;
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var buffer = new byte[MaxBytes];
            int read = 0, n;
            while (read < buffer.Length && (n = await body.ReadAsync(buffer.AsMemory(read), limit.Token).ConfigureAwait(false)) > 0)
                read += n;
            text = Encoding.UTF8.GetString(buffer, 0, read);
        }
        catch (OperationCanceledException)
        {
            error = "Request timeout";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            error = e.Message;
        }
    }
}
