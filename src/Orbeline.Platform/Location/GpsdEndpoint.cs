/*
 * Turns the text of a daemon address into a host and a port: TryParse splits off the port and
 * checks its range, and ToString joins the two again, with brackets round a host that holds
 * colons.
 */
using System.Globalization;

namespace Orbeline.Platform.Location;

/// <summary>Where the daemon listens: "host:port", "host", or "[v6]:port"; the port defaults to 2947.</summary>
public readonly record struct GpsdEndpoint(string Host, int Port)
{
    public const int DefaultPort = 2947;

    public static GpsdEndpoint Default => new("127.0.0.1", DefaultPort);

    public static bool TryParse(string? text, out GpsdEndpoint endpoint)
    {
        // Set before any check, so a caller that goes on after a false result still holds the
        // default endpoint.
        endpoint = Default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string s = text.Trim();
        string host = s;
        string? port = null;
        if (s.StartsWith('['))
        {
            int close = s.IndexOf(']');
            if (close < 0) return false;
            host = s[1..close];
            string rest = s[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') return false;
                port = rest[1..];
            }
        }
        else
        {
            // Only a lone colon marks a port: "box:3000" splits, while "::1" has two colons, so it
            // stays whole as the host and gets port 2947.
            int colon = s.LastIndexOf(':');
            if (colon >= 0 && s.IndexOf(':') == colon)
            {
                host = s[..colon];
                port = s[(colon + 1)..];
            }
        }
        if (host.Length == 0) return false;
        int p = DefaultPort;
        // NumberStyles.None takes digits only, so "+80" and the empty port of "box:" both fail.
        if (port is not null && (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out p) || p is < 1 or > 65535))
            return false;
        endpoint = new GpsdEndpoint(host, p);
        return true;
    }

    public override string ToString() =>
        Host.Contains(':') ? $"[{Host}]:{Port.ToString(CultureInfo.InvariantCulture)}" : $"{Host}:{Port.ToString(CultureInfo.InvariantCulture)}";
}
