using System.Diagnostics;
using Orbeline.Map;
using Orbeline.Platform.Web;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Map;

/// <summary>The tile requests of the map's pictures against a loopback tile server: each tile once, only while wanted, within a deadline.</summary>
public sealed class TileSourceTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    private TileSource Source(TimeSpan? deadline = null)
    {
        Assert.True(TileUrlTemplate.TryParse(_server.TileTemplate, out var template, out _));
        // No disk cache: what is not asked for again comes from memory.
        return new TileSource(new HttpWebClient(), template, "3.2", deadline: deadline);
    }

    /// <summary>A plan of <paramref name="columns"/> × <paramref name="rows"/> whole tiles at zoom 18, from a column of the test's own.</summary>
    private static TilePlan Plan(long column, int columns, int rows) =>
        new(18, column * 256, 90_000 * 256, columns * 256, rows * 256);

    private static void Done(TileFetch fetch, double seconds = 15) =>
        Assert.True(SpinWait.SpinUntil(() => fetch.isDone, TimeSpan.FromSeconds(seconds)), "the fetch never ended");

    private int TilesAskedOf(long firstColumn, long lastColumn) =>
        _server.TilesAsked().Count(t => t.x >= firstColumn && t.x <= lastColumn);

    [Fact]
    public void A_tile_wanted_twice_is_asked_for_once_and_a_fresh_one_comes_from_memory()
    {
        _server.TileDelay = TimeSpan.FromMilliseconds(300);
        _server.TileHeaders = new Dictionary<string, string> { ["Cache-Control"] = "max-age=86400" };
        var source = Source();

        // Two views over the same ground, one column apart, asked for while the first is still on its way.
        using var first = source.Fetch(Plan(1000, 3, 2));
        using var second = source.Fetch(Plan(1001, 3, 2));
        Done(first);
        Done(second);

        Assert.Equal((6, 6), (first.Outcome().Obtained, second.Outcome().Obtained));
        var asked = _server.TilesAsked();
        Assert.Equal(8, asked.Length);
        Assert.Equal(8, asked.Distinct().Count());

        // Fresh for a day: back over the same ground, nothing is asked for.
        first.Dispose();
        second.Dispose();
        using var again = source.Fetch(Plan(1000, 4, 2));
        Assert.True(again.isDone);
        Assert.Equal(8, again.Outcome().Obtained);
        Assert.Equal(8, _server.TilesAsked().Length);
    }

    [Fact]
    public void Tiles_no_longer_in_view_still_queued_never_go_out_and_those_on_the_wire_are_let_finish()
    {
        _server.TileDelay = TimeSpan.FromSeconds(1);
        var source = Source();

        // Nine tiles over two connections: two go out, seven wait.
        var passing = source.Fetch(Plan(2000, 3, 3));
        Assert.True(SpinWait.SpinUntil(() => TilesAskedOf(2000, 2002) == TileSource.MaxConnections, TimeSpan.FromSeconds(5)));
        var firstOut = _server.TilesAsked().Select(t => (t.z, t.x, t.y)).ToArray();
        // The view moves on, keeping one column: the tiles it shares go on, the others queued stop.
        using var now = source.Fetch(Plan(2002, 1, 3));
        passing.Cancel();

        Assert.True(passing.isDone && passing.Cancelled);
        Done(now);
        Assert.Equal(3, now.Outcome().Obtained);
        // Of the tiles given up on, only those already out were asked for, each once.
        var wanted = Enumerable.Range(0, 3).Select(row => (18, 2002L, 90_000L + row));
        Assert.Equal(firstOut.Union(wanted).ToHashSet(), _server.TilesAsked().ToHashSet());
        Assert.Equal(_server.TilesAsked().Length, _server.TilesAsked().Distinct().Count());
        Assert.True(SpinWait.SpinUntil(() => source.UnderWay == 0, TimeSpan.FromSeconds(5)), "a tile given up on is still under way");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tile_on_the_wire_when_its_view_leaves_is_finished_and_kept_for_the_view_that_comes_back(bool cameBeforeTheReturn)
    {
        _server.TileDelay = TimeSpan.FromMilliseconds(800);
        _server.TileHeaders = new Dictionary<string, string> { ["Cache-Control"] = "max-age=86400" };
        var source = Source();

        // Two tiles, both out at once; the view leaves before they come.
        var left = source.Fetch(Plan(5000, 2, 1));
        Assert.True(SpinWait.SpinUntil(() => TilesAskedOf(5000, 5001) == 2, TimeSpan.FromSeconds(5)));
        left.Cancel();
        if (cameBeforeTheReturn)
            Assert.True(SpinWait.SpinUntil(() => source.UnderWay == 0, TimeSpan.FromSeconds(5)), "the tiles left never ended");

        // Coming back, the view joins them on the wire, or finds them in memory.
        using var back = source.Fetch(Plan(5000, 2, 1));
        if (cameBeforeTheReturn) Assert.True(back.isDone, "the tiles that came were not kept");
        Done(back);
        Assert.Equal(2, back.Outcome().Obtained);
        Assert.Equal(2, TilesAskedOf(5000, 5001));
    }

    [Fact]
    public void A_server_that_hangs_leaves_the_picture_done_at_its_deadline_with_what_came()
    {
        _server.TileDelay = TimeSpan.FromSeconds(60);
        var source = Source(deadline: TimeSpan.FromSeconds(1));
        var watch = Stopwatch.StartNew();

        using var fetch = source.Fetch(Plan(3000, 3, 3));
        Done(fetch, seconds: 10);

        Assert.InRange(watch.Elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(3));
        var outcome = fetch.Outcome();
        Assert.Equal((9, 0, 9, 9), (outcome.Wanted, outcome.Obtained, outcome.Unfinished, outcome.Unanswered));
        Assert.Equal("no answer within the picture's 1 s", outcome.FirstError);
        // Both connections went out and hung. When they are cut at the deadline, a request still queued behind
        // them may take a freed connection before its own cut reaches it (a busy machine runs the cuts late),
        // so up to one more per connection may have been seen, never the nine.
        Assert.InRange(TilesAskedOf(3000, 3002), TileSource.MaxConnections, 2 * TileSource.MaxConnections);
    }

    [Fact]
    public void A_tile_of_another_size_is_refused_unkept_and_asked_for_again()
    {
        // A few kilobytes of PNG that decode to 64 MiB each.
        byte[] huge = TinyPng.Solid(1, 1, 1, 2, 3);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 4096);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 4096);
        _server.Choose = target => target.StartsWith(LoopbackServer.TilePath, StringComparison.Ordinal)
            ? LoopbackServer.Reply.Png(huge) with { Headers = new Dictionary<string, string> { ["Cache-Control"] = "max-age=86400" } }
            : null;
        var source = Source();

        using (var fetch = source.Fetch(Plan(4000, 2, 1)))
        {
            Done(fetch);
            var outcome = fetch.Outcome();
            Assert.True(outcome.None);
            Assert.Equal("Picture of 4096 × 4096 pixels, not the 256 × 256 asked for", outcome.FirstError);
        }
        using (var again = source.Fetch(Plan(4000, 2, 1)))
        {
            Done(again);
            Assert.True(again.Outcome().None);
        }
        Assert.Equal(4, TilesAskedOf(4000, 4001));
    }
}
