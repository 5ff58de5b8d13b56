using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orbeline.Tests.Web;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port: it answers GET requests by path from a table of
/// replies and records every path and query it was asked for, with the request's headers. One request per
/// connection. It is a tile server too: <see cref="TileTemplate"/> answers every tile with a picture of its
/// own colour (<see cref="TileColour"/>).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public const string StaticMapPath = "/maps/api/staticmap";
    public const string ProbePath = "/probe";
    public const string VersionPath = "/orbeline/version/android/";
    public const string TilePath = "/tiles";

    /// <summary>A request as it came: its target (path and query) and its headers, names in lower case.</summary>
    public sealed record Head(string Target, IReadOnlyDictionary<string, string> Headers)
    {
        public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
    }

    /// <param name="Headers">Further header lines of the answer, such as Cache-Control or ETag.</param>
    public sealed record Reply(int Status, string Reason, string ContentType, byte[] Body, TimeSpan Delay = default,
        IReadOnlyDictionary<string, string>? Headers = null)
    {
        public static Reply Png(byte[] body) => new(200, "OK", "image/png", body);
        public static Reply Text(string body, int status = 200, string reason = "OK") => new(status, reason, "text/plain", Encoding.UTF8.GetBytes(body));
    }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Reply> _replies = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Set(StaticMapPath, Reply.Png(TinyPng.Solid(64, 64, 30, 160, 90)));
        Set(ProbePath, Reply.Text("ok"));
        Set(VersionPath, Reply.Text("3.21"));
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The tile address template of this server.</summary>
    public string TileTemplate => BaseUrl + TilePath + "/{z}/{x}/{y}.png";

    /// <summary>Every requested path with its query, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Every request with its headers, in arrival order.</summary>
    public ConcurrentQueue<Head> Heads { get; } = new();

    /// <summary>Picks the reply from the request with its headers, before <see cref="Choose"/> and the table; null leaves it to them.</summary>
    public Func<Head, Reply?>? ChooseByHead { get; set; }

    /// <summary>How long each tile's answer waits; the cache headers every tile answer carries.</summary>
    public TimeSpan TileDelay { get; set; }
    public IReadOnlyDictionary<string, string>? TileHeaders { get; set; }

    /// <summary>
    /// The most requests that were being answered at one time (read, and their answer not yet written): with
    /// one request per connection, the most connections the client had in use.
    /// </summary>
    public int MostAtOnce => Volatile.Read(ref _mostAtOnce);

    private int _atOnce, _mostAtOnce;

    /// <summary>Each tile is drawn and packed once, for every server of the run.</summary>
    private static readonly ConcurrentDictionary<(int z, long x, long y), byte[]> s_tiles = new();

    /// <summary>The tiles asked for, as (zoom, x, y), in arrival order.</summary>
    public (int z, long x, long y)[] TilesAsked() => Requests.Select(ParseTile).Where(t => t != null).Select(t => t!.Value).ToArray();

    /// <summary>The colour this server draws a tile in: a function of its place, so a picture shows which tile it came from.</summary>
    public static (byte r, byte g, byte b) TileColour(int z, long x, long y) =>
        ((byte)(40 + (x * 53 % 180)), (byte)(40 + (y * 71 % 180)), (byte)(40 + (z * 19 % 180)));

    private static (int z, long x, long y)? ParseTile(string target)
    {
        if (!target.StartsWith(TilePath + "/", StringComparison.Ordinal)) return null;
        string[] parts = target[(TilePath.Length + 1)..].Split('/');
        if (parts.Length != 3 || !parts[2].EndsWith(".png", StringComparison.Ordinal)) return null;
        return int.TryParse(parts[0], out int z) && long.TryParse(parts[1], out long x) && long.TryParse(parts[2][..^4], out long y)
            ? (z, x, y) : null;
    }

    private Reply? TileReply(string target)
    {
        if (ParseTile(target) is not var (z, x, y)) return null;
        byte[] png = s_tiles.GetOrAdd((z, x, y), static t =>
        {
            var (r, g, b) = TileColour(t.z, t.x, t.y);
            return TinyPng.Solid(256, 256, r, g, b);
        });
        return Reply.Png(png) with { Delay = TileDelay, Headers = TileHeaders };
    }

    public void Set(string path, Reply reply) => _replies[path] = reply;

    /// <summary>For a journey through the screens: a plain map picture, and version 3.2 (the app's own), so no update notice comes up.</summary>
    public void ServePlainMapAndNoUpdate()
    {
        Set(StaticMapPath, Reply.Png(TinyPng.Solid(64, 64, 230, 226, 214)));
        Set(ProbePath, Reply.Text("ok"));
        Set(VersionPath, Reply.Text("3.2"));
    }

    /// <summary>Picks the reply from the whole target (path and query) before the table; null leaves it to the table.</summary>
    public Func<string, Reply?>? Choose { get; set; }

    public int CountOf(string path) => Requests.Count(r => r == path || r.StartsWith(path + "?", StringComparison.Ordinal));

    public string[] RequestsTo(string path) => Requests.Where(r => r.StartsWith(path + "?", StringComparison.Ordinal)).ToArray();

    /// <summary>A port nothing listens on: connections to it are refused.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        bool counted = false;
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                counted = true;
                int now = Interlocked.Increment(ref _atOnce);
                for (int most = Volatile.Read(ref _mostAtOnce); now > most; most = Volatile.Read(ref _mostAtOnce))
                    Interlocked.CompareExchange(ref _mostAtOnce, now, most);
                string target = request.Target;
                Heads.Enqueue(request);
                Requests.Enqueue(target);
                int q = target.IndexOf('?');
                string path = q < 0 ? target : target[..q];
                var reply = ChooseByHead?.Invoke(request) ?? Choose?.Invoke(target)
                    ?? (_replies.TryGetValue(path, out var r) ? r : null)
                    ?? TileReply(target)
                    ?? Reply.Text("not here", 404, "Not Found");
                if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
                // Counted off before the answer goes out: the client cannot send its next request earlier.
                counted = false;
                Interlocked.Decrement(ref _atOnce);
                var head = new StringBuilder("HTTP/1.1 " + reply.Status + " " + reply.Reason + "\r\nContent-Type: " + reply.ContentType
                    + "\r\nContent-Length: " + reply.Body.Length + "\r\nConnection: close\r\n");
                foreach (var (name, value) in reply.Headers ?? new Dictionary<string, string>()) head.Append(name).Append(": ").Append(value).Append("\r\n");
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await stream.WriteAsync(reply.Body, _stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the server is stopping.
            }
            finally
            {
                if (counted) Interlocked.Decrement(ref _atOnce);
            }
        }
    }

    private static async Task<Head> ReadRequest(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16 * 1024)
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Append((char)one[0]);
        }
        string[] lines = head.ToString().Split("\r\n");
        string[] parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>();
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        return new Head(parts.Length > 1 ? parts[1] : "", headers);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
