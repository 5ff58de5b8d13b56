using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Orbeline.Platform.Location;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Location;

/// <summary>The provider against a small loopback server that speaks the daemon's protocol.</summary>
public class GpsdProviderTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Watches_reads_reports_and_reconnects_after_a_hang_up()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var provider = new GpsdLocationProvider(new GpsdEndpoint("127.0.0.1", port)) { InitialBackOff = TimeSpan.FromMilliseconds(100) };

        var watch = Stopwatch.StartNew();
        provider.Start();
        Assert.True(watch.ElapsedMilliseconds < 200, "Start must not wait for the network");

        using (TcpClient first = await AcceptAsync(listener))
        {
            NetworkStream stream = first.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            string? command = await reader.ReadLineAsync().WaitAsync(Patience);
            Assert.Equal("""?WATCH={"enable":true,"json":true}""", command);
            await Send(stream, """{"class":"VERSION","release":"3.22"}""", """{"class":"TPV","mode":3}""");
            await Until(provider, s => s.Status == LocationStatus.Initialising && !s.Fix.HasPosition);
            await Send(stream, """{"class":"TPV","mode":3,"lat":38.72,"lon":-9.14,"eph":17.1}""");
            await Until(provider, s => s.Status == LocationStatus.Running && s.Fix.HasPosition);
        }

        // The daemon hung up: failed, then back by itself on the next connection, the old fix kept meanwhile.
        await Until(provider, s => s.Status == LocationStatus.Failed);
        provider.Tick(0);
        Assert.Equal(new LocationFix(38.72f, -9.14f, 17.1f, 0f), provider.LatestFix);
        using (TcpClient second = await AcceptAsync(listener))
        {
            NetworkStream stream = second.GetStream();
            await Send(stream, """{"class":"TPV","mode":3,"lat":38.73,"lon":-9.15,"eph":5,"epv":8}""");
            await Until(provider, s => s.Status == LocationStatus.Running && s.Fix.Latitude == 38.73f);
        }
        provider.Stop();
        provider.Tick(1);
        Assert.Equal(LocationStatus.Stopped, provider.Status);
    }

    [Fact]
    public async Task An_unreachable_daemon_reads_failed()
    {
        int port = LoopbackServer.ClosedPort();
        using var provider = new GpsdLocationProvider(new GpsdEndpoint("127.0.0.1", port)) { InitialBackOff = TimeSpan.FromMilliseconds(100) };
        provider.Start();
        provider.Tick(0);
        Assert.Equal(LocationStatus.Initialising, provider.Status);
        await Until(provider, s => s.Status == LocationStatus.Failed);
        provider.Tick(1);
        Assert.Equal(LocationStatus.Failed, provider.Status);
        Assert.False(provider.LatestFix.HasPosition);
    }

    internal static async Task Until(GpsdLocationProvider provider, Func<(LocationStatus Status, LocationFix Fix), bool> condition, TimeSpan? limit = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition(provider.Snapshot()))
        {
            if (watch.Elapsed > (limit ?? Patience))
                Assert.Fail($"gave up waiting; status {provider.Snapshot().Status}, fix {provider.Snapshot().Fix}");
            await Task.Delay(20);
        }
    }

    private static async Task<TcpClient> AcceptAsync(TcpListener listener) =>
        await listener.AcceptTcpClientAsync().WaitAsync(Patience);

    private static async Task Send(NetworkStream stream, params string[] lines)
    {
        byte[] bytes = Encoding.ASCII.GetBytes(string.Concat(lines.Select(l => l + "\n")));
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }
}
