using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orbeline.Tests.Web;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port: it answers GET requests by path from a table of
/// replies and records every path and query it was asked for. One request per connection.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public const string StaticMapPath = "/maps/api/staticmap";
    public const string ProbePath = "/probe";
    public const string VersionPath = "/orbeline/version/android/";

    public sealed record Reply(int Status, string Reason, string ContentType, byte[] Body, TimeSpan Delay = default)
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

    /// <summary>Every requested path with its query, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public void Set(string path, Reply reply) => _replies[path] = reply;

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
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string target = await ReadRequestTarget(stream);
                Requests.Enqueue(target);
                int q = target.IndexOf('?');
                string path = q < 0 ? target : target[..q];
                var reply = Choose?.Invoke(target)
                    ?? (_replies.TryGetValue(path, out var r) ? r : Reply.Text("not here", 404, "Not Found"));
                if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
                string head = "HTTP/1.1 " + reply.Status + " " + reply.Reason + "\r\nContent-Type: " + reply.ContentType
                    + "\r\nContent-Length: " + reply.Body.Length + "\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(reply.Body, _stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private static async Task<string> ReadRequestTarget(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16 * 1024)
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Append((char)one[0]);
        }
        string firstLine = head.ToString().Split("\r\n")[0];
        string[] parts = firstLine.Split(' ');
        return parts.Length > 1 ? parts[1] : "";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
