using Orbeline.Engine;

namespace Orbeline.Platform.Web;

/// <summary>
/// One web request running off the frame loop. A routine yields it and reads its result once
/// <see cref="IPending.isDone"/> is true, on the frame thread. Three outcomes: finished without error
/// (<see cref="finished"/> and no <see cref="error"/>), finished with an error text (the status line or the
/// failure's message), and not finished (the time limit cut the exchange: <see cref="finished"/> is false).
/// </summary>
public interface IWebRequest : IPending
{
    /// <summary>The exchange came to an end before the time limit.</summary>
    bool finished { get; }

    /// <summary>Once done: the status line, the failure's message or why the body was refused; null on success.</summary>
    string? error { get; }

    /// <summary>Once done: the HTTP status of the answer, or 0 when no answer came (no connection, time-out).</summary>
    int status { get; }

    /// <summary>Once done without error, for a text request: the body as UTF-8.</summary>
    string? text { get; }

    /// <summary>Once done without error, for a picture request: the decoded picture.</summary>
    Texture2D? texture { get; }
}

/// <summary>Error texts that mean the same from every web client.</summary>
public static class WebErrorTexts
{
    /// <summary>The error of a request that the time limit cut.</summary>
    public const string Timeout = "Request timeout";
}

/// <summary>GET requests over HTTP(S), each bounded in time and size.</summary>
public interface IWebClient
{
    IWebRequest GetText(string url, WebLimits limits);

    /// <summary>A picture (PNG or JPEG); a body that does not decode finishes with an error text.</summary>
    IWebRequest GetPicture(string url, WebLimits limits);
}
