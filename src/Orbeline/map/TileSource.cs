using Orbeline.Engine;
using Orbeline.Platform.Web;

namespace Orbeline.Map;

/// <summary>
/// Asks a tile server for the tiles of a plan, the way public tile servers ask to be used: a User-Agent
/// naming the program and its version, at most two connections at a time, only the tiles a picture needs,
/// each of them once, and their cache headers honoured. A tile still fresh comes from memory or the disk
/// without a request; a tile already on its way is joined, not asked for again. A tile that no plan wants
/// any more and still waits for a connection never goes out; one already on the wire is let finish and
/// kept, so that a view coming back finds it without asking again (cutting it would throw away what was
/// sent and the connection with it). Every plan has one deadline: whatever has not come by then is given
/// up on, and the plan is done with what came. Used on the frame thread.
/// </summary>
public sealed class TileSource
{
    public const int MaxConnections = 2;

    /// <summary>The attribution the standard tile server's licence asks for, shown on every tile picture.</summary>
    public const string Attribution = "© OpenStreetMap contributors";

    /// <summary>How long a whole picture may take, whatever its tiles and the connections they wait for.</summary>
    public static readonly TimeSpan PictureDeadline = TimeSpan.FromSeconds(20);

    /// <summary>Why a tile cut by the picture's deadline did not come.</summary>
    internal string DeadlineText { get; }

    /// <summary>Decoded tiles kept in memory (256 KiB each): a view and its picture, and some to pan back to.</summary>
    public const int MemoryTiles = 64;

    private readonly IWebClient _web;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _deadline;
    private readonly WebRequestOptions _options;
    private readonly Dictionary<TileKey, SharedTile> _underWay = new();
    private readonly List<SharedTile> _unwanted = new(); // on the wire, wanted by no plan: kept once they come
    private readonly Dictionary<TileKey, LinkedListNode<KeptTile>> _kept = new();
    private readonly LinkedList<KeptTile> _keptOrder = new(); // most recently used first

    public TileSource(IWebClient web, TileUrlTemplate template, string appVersion, TimeProvider? clock = null, TimeSpan? deadline = null)
    {
        _web = web;
        Template = template;
        _clock = clock ?? TimeProvider.System;
        _deadline = deadline ?? PictureDeadline;
        DeadlineText = "no answer within the picture's " + _deadline.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s";
        _options = new WebRequestOptions
        {
            UserAgent = UserAgentFor(appVersion),
            MaxConnectionsPerHost = MaxConnections,
            Cache = WebCacheUse.HttpRules,
            ExactPictureSize = (WebMercator.TileSize, WebMercator.TileSize),
        };
    }

    public TileUrlTemplate Template { get; }

    /// <summary>Tile requests sent and not yet ended or given up on.</summary>
    public int UnderWay
    {
        get
        {
            int count = 0;
            foreach (var shared in _underWay.Values) if (!shared.request.isDone) count++;
            return count;
        }
    }

    public static string UserAgentFor(string appVersion) => "Orbeline/" + appVersion + " (desktop)";

    /// <summary>Starts what the plan's tiles need; the fetch is done when each has come, failed or been given up on.</summary>
    public TileFetch Fetch(TilePlan plan)
    {
        var tiles = plan.Tiles();
        var now = _clock.GetUtcNow();
        KeepUnwantedThatCame();
        var fetch = new TileFetch(this, plan, tiles.Count);
        foreach (var tile in tiles)
        {
            if (KeptFresh(tile.Key, now) is { } kept)
            {
                fetch.Add(tile, kept, null);
                continue;
            }
            if (_underWay.TryGetValue(tile.Key, out var shared) && shared.request.isDone) Settle(shared);
            if (KeptFresh(tile.Key, now) is { } settled)
            {
                fetch.Add(tile, settled, null);
                continue;
            }
            _underWay.TryGetValue(tile.Key, out shared);
            // One given up on before it went out is ended or about to be: asked for anew.
            if (shared is { wanters: 0 } && !shared.request.Sent) shared = null;
            if (shared == null)
            {
                shared = Ask(tile.Key);
                _underWay[tile.Key] = shared;
            }
            if (shared.wanters++ == 0) _unwanted.Remove(shared);
            fetch.Add(tile, null, shared);
        }
        return fetch;
    }

    /// <summary>Gives up on every tile under way and forgets the tiles kept: the map is put away.</summary>
    public void Stop()
    {
        // Those still queued first: a connection freed by cutting one that is out must find none of them.
        foreach (var shared in _underWay.Values) shared.withdraw.Cancel();
        foreach (var shared in _underWay.Values) shared.cancel.Cancel();
        _underWay.Clear();
        _unwanted.Clear();
        _kept.Clear();
        _keptOrder.Clear();
    }

    private SharedTile Ask(TileKey key)
    {
        // The tile may take no longer than the picture that first asked for it; a later picture that joins it
        // finds it given up on when that time is out, as its own would be.
        var cancel = new CancellationTokenSource(_deadline);
        var withdraw = new CancellationTokenSource();
        var request = _web.GetPicture(Template.Url(key), WebLimits.MapTile,
            _options with { Cancellation = cancel.Token, QueuedCancellation = withdraw.Token });
        return new SharedTile(key, request, cancel, withdraw);
    }

    /// <summary>
    /// One fetch no longer wants its tiles: those no other fetch wants and still queued never go out; those
    /// on the wire go on, within the deadline they were asked with, and are kept when they come.
    /// </summary>
    internal void Release(List<(PlacedTile place, KeptTile? kept, SharedTile? shared)> tiles)
    {
        foreach (var (_, _, shared) in tiles)
        {
            if (shared == null || --shared.wanters > 0) continue;
            if (shared.request.isDone)
            {
                Settle(shared);
                continue;
            }
            shared.withdraw.Cancel();
            _unwanted.Add(shared);
        }
    }

    /// <summary>Tiles no plan waits for that have ended since: kept if they came, no longer under way.</summary>
    private void KeepUnwantedThatCame()
    {
        for (int i = _unwanted.Count - 1; i >= 0; i--)
        {
            if (!_unwanted[i].request.isDone) continue;
            Settle(_unwanted[i]);
            _unwanted.RemoveAt(i);
        }
    }

    /// <summary>A tile request that has ended: a tile that came is kept in memory, and the request is no longer under way.</summary>
    internal void Settle(SharedTile shared)
    {
        if (shared.settled) return;
        shared.settled = true;
        Forget(shared);
        var request = shared.request;
        if (request.Finished && request.Error == null && request.Texture is { } tile)
            Keep(shared.key, tile, request.FreshUntil, request.FromCache);
    }

    private void Forget(SharedTile shared)
    {
        if (_underWay.TryGetValue(shared.key, out var current) && current == shared) _underWay.Remove(shared.key);
    }

    private KeptTile? KeptFresh(TileKey key, DateTimeOffset now)
    {
        if (!_kept.TryGetValue(key, out var node)) return null;
        if (node.Value.freshUntil <= now)
        {
            // Stale: asked for again (the disk cache revalidates it); the copy there stands in if that fails.
            _keptOrder.Remove(node);
            _kept.Remove(key);
            return null;
        }
        _keptOrder.Remove(node);
        _keptOrder.AddFirst(node);
        return node.Value;
    }

    private void Keep(TileKey key, Texture2D tile, DateTimeOffset freshUntil, bool fromDisk)
    {
        if (_kept.TryGetValue(key, out var old))
        {
            _keptOrder.Remove(old);
            _kept.Remove(key);
        }
        _kept.Add(key, _keptOrder.AddFirst(new KeptTile(key, tile, freshUntil, fromDisk)));
        while (_kept.Count > MemoryTiles)
        {
            _kept.Remove(_keptOrder.Last!.Value.key);
            _keptOrder.RemoveLast();
        }
    }

    /// <summary>A decoded tile in memory, until when it is fresh, and whether it came from the disk unconfirmed.</summary>
    internal sealed record KeptTile(TileKey key, Texture2D tile, DateTimeOffset freshUntil, bool fromDisk);

    /// <summary>One tile's request, shared by the fetches that want the tile.</summary>
    internal sealed class SharedTile(TileKey key, IWebRequest request, CancellationTokenSource cancel, CancellationTokenSource withdraw)
    {
        public readonly TileKey key = key;
        public readonly IWebRequest request = request;
        /// <summary>Cuts the request wherever it is: the deadline, or the map put away.</summary>
        public readonly CancellationTokenSource cancel = cancel;
        /// <summary>Keeps the request from going out, if it has not yet.</summary>
        public readonly CancellationTokenSource withdraw = withdraw;
        public int wanters;
        public bool settled;
    }
}

/// <summary>
/// How a plan's tiles came: how many were wanted and came, how many of those only from the disk, and of the
/// others how many the server refused (4xx), how many had no answer at all, and how many of those were cut
/// by the time limit or the deadline.
/// </summary>
public readonly record struct TileOutcome(int Wanted, int Obtained, int FromCache, int Refused, int Unanswered, int Unfinished, string? FirstError)
{
    public bool None => Obtained == 0;
    public bool Partial => Obtained > 0 && Obtained < Wanted;

    /// <summary>Some tile came from the server itself (new or confirmed), so the network is there.</summary>
    public bool ReachedServer => Obtained > FromCache;
}

/// <summary>The tiles of one plan, waited for as one. Dispose (or <see cref="Cancel"/>) it when its picture is no longer wanted.</summary>
public sealed class TileFetch : IPending, IDisposable
{
    private readonly TileSource _source;
    private readonly List<(PlacedTile place, TileSource.KeptTile? kept, TileSource.SharedTile? shared)> _tiles;
    private bool _released;

    internal TileFetch(TileSource source, TilePlan plan, int count)
    {
        _source = source;
        Plan = plan;
        _tiles = new(count);
    }

    public TilePlan Plan { get; }

    /// <summary>The fetch was given up on before its tiles had all ended.</summary>
    public bool Cancelled { get; private set; }

    internal void Add(PlacedTile place, TileSource.KeptTile? kept, TileSource.SharedTile? shared) => _tiles.Add((place, kept, shared));

    public bool isDone
    {
        get
        {
            if (Cancelled) return true;
            for (int i = 0; i < _tiles.Count; i++)
                if (_tiles[i].shared is { } shared && !shared.request.isDone) return false;
            return true;
        }
    }

    /// <summary>Gives up on the tiles no other fetch wants; the fetch reads as done.</summary>
    public void Cancel()
    {
        if (_released) return;
        Cancelled = !isDone;
        Release();
    }

    public void Dispose() => Cancel();

    /// <summary>Once done: what came and what did not.</summary>
    public TileOutcome Outcome()
    {
        int obtained = 0, fromCache = 0, refused = 0, unanswered = 0, unfinished = 0;
        string? firstError = null;
        foreach (var (_, kept, shared) in _tiles)
        {
            if (kept != null)
            {
                obtained++;
                if (kept.fromDisk) fromCache++;
                continue;
            }
            var request = shared!.request;
            if (request.isDone) _source.Settle(shared);
            if (request.isDone && request.Finished && request.Error == null && request.Texture != null)
            {
                obtained++;
                if (request.FromCache) fromCache++;
                continue;
            }
            if (!request.isDone || !request.Finished) unfinished++;
            if (request.Status == 0) unanswered++;
            else if (request.Status is >= 400 and <= 499) refused++;
            string? error = request.isDone ? request.Error : WebErrorTexts.Cancelled;
            // A tile this fetch still wanted was cut by the picture's deadline, not given up on.
            if (!Cancelled && error == WebErrorTexts.Cancelled) error = _source.DeadlineText;
            firstError ??= error;
        }
        return new TileOutcome(_tiles.Count, obtained, fromCache, refused, unanswered, unfinished, firstError);
    }

    /// <summary>Once done: the plan's picture, with <paramref name="fill"/> where no tile came. Safe on any thread.</summary>
    public Texture2D Stitch(Color fill, string name)
    {
        var tiles = new List<(PlacedTile, Texture2D?)>(_tiles.Count);
        foreach (var (place, kept, shared) in _tiles)
        {
            var request = shared?.request;
            tiles.Add((place, kept?.tile ?? (request is { isDone: true, Finished: true, Error: null } ? request.Texture : null)));
        }
        return TileMosaic.Stitch(Plan, tiles, fill, name);
    }

    private void Release()
    {
        if (_released) return;
        _released = true;
        _source.Release(_tiles);
    }
}
