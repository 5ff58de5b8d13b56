using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Orbeline.Engine;

namespace Orbeline.Platform.Location;

/// <summary>
/// Fixes from a running gpsd over its JSON protocol, watched off the frame thread; reconnects by itself with
/// a growing pause. Only fixes in range are taken. As a phone's location service does, the status leaves
/// "running" when the receiver reports that it lost its fix, or when no fix has come for <see cref="StaleAfter"/>
/// (a silent daemon); the last fix stays readable meanwhile.
/// </summary>
public sealed class GpsdLocationProvider : WatchingLocationProvider
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    /// <summary>A receiver reports once a second; a fix this old means the reports have stopped.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How far a fix's own time may be from this machine's clock and still be live. A receiver's time is
    /// right to the second; the slack is for a desktop's clock. A fix stamped further off is an old one
    /// played again (or a receiver whose time is wrong), and its position is not where the phone is now.
    /// </summary>
    public static readonly TimeSpan FixTimeTolerance = TimeSpan.FromMinutes(10);
    private const string WatchCommand = "?WATCH={\"enable\":true,\"json\":true}\n";

    public GpsdLocationProvider(GpsdEndpoint endpoint) => Endpoint = endpoint;

    public GpsdEndpoint Endpoint { get; }
    public override string Name => "gpsd";

    protected override string Describe() => $"gpsd at {Endpoint}";

    protected override bool IsOutage(Exception e) => e is SocketException or IOException or OperationCanceledException or TimeoutException;

    protected override LocationStatus Aged(LocationStatus published, TimeSpan sinceFix) =>
        sinceFix > StaleAfter ? LocationStatus.Initialising : published;

    /// <summary>One connection: returns when the daemon hangs up; true if any report came.</summary>
    protected override async Task<bool> WatchAsync(int generation, CancellationToken token)
    {
        using var client = new TcpClient();
        using (var connect = CancellationTokenSource.CreateLinkedTokenSource(token))
        {
            connect.CancelAfter(ConnectTimeout);
            await client.ConnectAsync(Endpoint.Host, Endpoint.Port, connect.Token).ConfigureAwait(false);
        }
        using NetworkStream stream = client.GetStream();
        byte[] watch = Encoding.ASCII.GetBytes(WatchCommand);
        await stream.WriteAsync(watch, token).ConfigureAwait(false);
        Log.Debug($"gpsd at {Endpoint}: watching");

        var reader = new GpsdLineReader(stream);
        bool gotData = false;
        bool outOfRangeLogged = false, staleLogged = false; // one line per connection, not one a second
        // Connected but without a fix yet; an earlier fix stays readable meanwhile.
        Publish(generation, LocationStatus.Initialising, null);
        while (!token.IsCancellationRequested)
        {
            string? line = await reader.ReadLineAsync(token).ConfigureAwait(false);
            if (line is null) break;
            gotData = true;
            if (!GpsdReportParser.TryParsePosition(line, out GpsdPositionReport report)) continue;
            LocationFix? fix = report.ToFix();
            if (fix != null && OffTheClock(report) is { } off)
            {
                // Not live: the service waits for a fix of now, as it does when the receiver has none.
                Publish(generation, LocationStatus.Initialising, null);
                if (!staleLogged)
                {
                    staleLogged = true;
                    Log.Notice($"gpsd at {Endpoint} sends fixes stamped {FormatOffset(off)} this machine's clock: not taken as live");
                }
            }
            else if (fix is { } live)
            {
                Publish(generation, LocationStatus.Running, live);
            }
            else if (report.SaysNoFix)
            {
                // The receiver lost its fix: waiting for one again, the last one still readable.
                Publish(generation, LocationStatus.Initialising, null);
            }
            else if (report.Latitude is not null && report.Longitude is not null && !outOfRangeLogged)
            {
                outOfRangeLogged = true;
                Log.Debug($"gpsd at {Endpoint} sent a fix out of range (latitude, longitude or accuracy): not taken");
            }
        }
        return gotData;
    }

    /// <summary>How far the report's time is from the clock (later is positive) when that is beyond the tolerance; null for a live or unstamped fix.</summary>
    private TimeSpan? OffTheClock(GpsdPositionReport report)
    {
        if (report.Time is not { } stamped) return null;
        TimeSpan off = stamped - Clock.GetUtcNow();
        return off.Duration() > FixTimeTolerance ? off : null;
    }

    private static string FormatOffset(TimeSpan off)
    {
        TimeSpan size = off.Duration();
        string amount = size.TotalDays >= 2 ? ((int)size.TotalDays).ToString(CultureInfo.InvariantCulture) + " days"
            : size.TotalHours >= 2 ? ((int)size.TotalHours).ToString(CultureInfo.InvariantCulture) + " hours"
            : ((int)size.TotalMinutes).ToString(CultureInfo.InvariantCulture) + " minutes";
        return amount + (off < TimeSpan.Zero ? " behind" : " ahead of");
    }
}

/// <summary>
/// Lines of the daemon's output, each at most <see cref="MaxLineBytes"/> long: a longer one (no report is
/// anywhere near) is skipped whole, so a broken or hostile peer cannot make the reader hold without limit.
/// </summary>
public sealed class GpsdLineReader(Stream stream)
{
    public const int MaxLineBytes = 64 * 1024;

    private readonly byte[] _chunk = new byte[4096];
    private readonly MemoryStream _line = new();
    private int _start, _end;
    private bool _skipping;

    /// <summary>The next whole line without its end, or null when the peer has closed the connection.</summary>
    public async Task<string?> ReadLineAsync(CancellationToken token)
    {
        while (true)
        {
            if (_start == _end)
            {
                _start = 0;
                _end = await stream.ReadAsync(_chunk, token).ConfigureAwait(false);
                if (_end == 0) return null; // a last line without its end is incomplete: dropped
            }
            int newline = Array.IndexOf(_chunk, (byte)'\n', _start, _end - _start);
            int stop = newline < 0 ? _end : newline;
            if (!_skipping)
            {
                if (_line.Length + (stop - _start) > MaxLineBytes)
                {
                    _skipping = true;
                    _line.SetLength(0);
                    Log.Debug("gpsd sent a line longer than " + MaxLineBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes: skipped");
                }
                else
                {
                    _line.Write(_chunk, _start, stop - _start);
                }
            }
            _start = newline < 0 ? _end : newline + 1;
            if (newline < 0) continue;
            if (_skipping)
            {
                _skipping = false;
                continue;
            }
            string text = Encoding.UTF8.GetString(_line.GetBuffer(), 0, (int)_line.Length).TrimEnd('\r');
            _line.SetLength(0);
            return text;
        }
    }
}
