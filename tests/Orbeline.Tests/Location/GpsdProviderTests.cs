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
        // A clock that stands still: a fix never ages here, however long a busy machine holds the test up.
        using var provider = new GpsdLocationProvider(new GpsdEndpoint("127.0.0.1", port))
        {
            Clock = new ManualClock(),
            InitialBackOff = TimeSpan.FromMilliseconds(100),
        };

        var watch = Stopwatch.StartNew();
        provider.Start();
        Assert.True(watch.ElapsedMilliseconds < 200, "Start must not wait for the network");

        using (TcpClient first = await AcceptAsync(listener))
        {
            NetworkStream stream = first.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            string? command = await reader.ReadLineAsync(TestContext.Current.CancellationToken).AsTask().WaitAsync(Patience, TestContext.Current.CancellationToken);
            Assert.Equal("""?WATCH={"enable":true,"json":true}""", command);
            await Send(stream, """{"class":"VERSION","release":"3.22"}""", """{"class":"TPV","mode":3}""");
            await Until(provider, s => s.Status == LocationStatus.Initialising && !s.Fix.HasPosition);
            await Send(stream, """{"class":"TPV","mode":3,"lat":38.72,"lon":-9.14,"eph":17.1}""");
            await Until(provider, s => s.Status == LocationStatus.Running && s.Fix.HasPosition);
        }

        // The daemon hung up: failed, then back by itself on the next connection, the old fix kept meanwhile.
        // The failure shows only for the pause before the reconnection, which a poll on a busy machine can
        // miss; each reconnection made before the failure was seen is hung up on too, and the pause doubles.
        await Until(provider, s =>
        {
            if (s.Status != LocationStatus.Failed && listener.Pending()) listener.AcceptTcpClient().Dispose();
            return s.Status == LocationStatus.Failed;
        });
        provider.Tick(0);
        Assert.Equal(new LocationFix(38.72f, -9.14f, 17.1f, LocationFix.UnknownAccuracy), provider.LatestFix);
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
        // Start says so at once; the refused connection may be published before the next tick already.
        Assert.Equal(LocationStatus.Initialising, provider.Status);
        await Until(provider, s => s.Status == LocationStatus.Failed);
        provider.Tick(1);
        Assert.Equal(LocationStatus.Failed, provider.Status);
        Assert.False(provider.LatestFix.HasPosition);
    }

    [Fact]
    public async Task Only_fixes_in_range_are_taken_and_a_lost_fix_or_a_silent_daemon_leaves_running()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var clock = new ManualClock();
        using var provider = new GpsdLocationProvider(new GpsdEndpoint("127.0.0.1", port)) { Clock = clock, InitialBackOff = TimeSpan.FromMilliseconds(100) };
        provider.Start();

        using TcpClient daemon = await AcceptAsync(listener);
        NetworkStream stream = daemon.GetStream();
        await new StreamReader(stream, Encoding.ASCII).ReadLineAsync(TestContext.Current.CancellationToken).AsTask().WaitAsync(Patience, TestContext.Current.CancellationToken);
        await Send(stream, """{"class":"TPV","mode":3,"lat":38.72,"lon":-9.14,"eph":5,"epv":8}""");
        await Until(provider, s => s.Status == LocationStatus.Running && s.Fix.Latitude == 38.72f);

        // An escaped half surrogate, then reports out of range: skipped on the same connection, the next good one taken.
        await Send(stream, """{"class":"\ud800","mode":3}""", """{"class":"TPV","mode":3,"lat":200,"lon":500,"eph":5}""",
            """{"class":"TPV","mode":3,"lat":38.72,"lon":-9.14,"eph":1e308}""", """{"class":"TPV","mode":3,"lat":38.73,"lon":-9.15,"eph":6}""");
        await Until(provider, s => s.Fix.Latitude == 38.73f);
        Assert.Equal(new LocationFix(38.73f, -9.15f, 6f, LocationFix.UnknownAccuracy), provider.Snapshot().Fix);
        Assert.False(listener.Pending(), "the provider reconnected");

        // The receiver says it lost its fix: no longer running, the last fix still readable.
        await Send(stream, """{"class":"TPV","mode":1}""");
        await Until(provider, s => s.Status == LocationStatus.Initialising);
        Assert.Equal(38.73f, provider.Snapshot().Fix.Latitude);
        await Send(stream, """{"class":"TPV","mode":2,"lat":38.74,"lon":-9.16,"eph":4}""");
        await Until(provider, s => s.Status == LocationStatus.Running && s.Fix.Latitude == 38.74f);

        // The daemon goes silent: once the fix is older than the limit the status leaves running.
        clock.Advance(GpsdLocationProvider.StaleAfter - TimeSpan.FromSeconds(1));
        provider.Tick(0);
        Assert.Equal(LocationStatus.Running, provider.Status);
        clock.Advance(TimeSpan.FromSeconds(2));
        provider.Tick(0);
        Assert.Equal(LocationStatus.Initialising, provider.Status);
        Assert.Equal(38.74f, provider.LatestFix.Latitude);
        await Send(stream, """{"class":"TPV","mode":2,"lat":38.75,"lon":-9.16,"eph":4}""");
        await Until(provider, s => s.Status == LocationStatus.Running && s.Fix.Latitude == 38.75f);

        // A fix stamped years before the clock is an old one played again: not live, and said once. One
        // stamped within the tolerance is.
        await Send(stream, """{"class":"TPV","mode":2,"time":"2019-04-06T23:59:42.000Z","lat":10,"lon":10,"eph":4}""");
        await Until(provider, s => s.Status == LocationStatus.Initialising);
        Assert.Equal(38.75f, provider.Snapshot().Fix.Latitude);
        Assert.Contains(Orbeline.Engine.Log.Lines(), l => l.Contains("sends fixes stamped ") && l.Contains(" days behind this machine's clock: not taken as live"));
        string now = DateTimeOffset.UtcNow.AddMinutes(-2).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        await Send(stream, """{"class":"TPV","mode":2,"time":"__","lat":38.76,"lon":-9.16,"eph":4}""".Replace("__", now));
        await Until(provider, s => s.Status == LocationStatus.Running && s.Fix.Latitude == 38.76f);
    }

    /// <summary>A clock that moves only when told to.</summary>
    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Interlocked.Read(ref _ticks);
        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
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
