using Orbeline.Engine;
using Orbeline.Platform.Web;

namespace Orbeline.Map;

/// <summary>
/// Asks a tile server for the tiles of a plan, the way public tile servers ask to be used: a User-Agent
/// naming the program and its version, at most two connections at a time, only the tiles a picture needs,
/// and their cache headers honoured (a fresh tile comes from the disk without a request, a stale one is
/// revalidated, a kept one stands in when the server cannot answer).
/// </summary>
public sealed class TileSource(IWebClient web, TileUrlTemplate template, string appVersion)
{
    public const int MaxConnections = 2;

    /// <summary>The attribution the standard tile server's licence asks for, shown on every tile picture.</summary>
    public const string Attribution = "© OpenStreetMap contributors";

    private readonly WebRequestOptions _options = new()
    {
        UserAgent = UserAgentFor(appVersion),
        MaxConnectionsPerHost = MaxConnections,
        Cache = WebCacheUse.HttpRules,
    };

    public TileUrlTemplate Template => template;

    public static string UserAgentFor(string appVersion) => "Orbeline/" + appVersion + " (desktop)";

    /// <summary>Starts the plan's tile requests; the result is ready when every one has ended.</summary>
    public TileFetch Fetch(TilePlan plan)
    {
        var tiles = plan.Tiles();
        var requests = new List<(PlacedTile, IWebRequest)>(tiles.Count);
        foreach (var tile in tiles) requests.Add((tile, web.GetPicture(template.Url(tile.Key), WebLimits.MapTile, _options)));
        return new TileFetch(plan, requests);
    }
}

/// <summary>
/// How a plan's tiles came: how many were wanted and came, how many of those only from the disk, and of the
/// others how many the server refused (4xx), how many had no answer at all, and how many of those the time
/// limit cut.
/// </summary>
public readonly record struct TileOutcome(int Wanted, int Obtained, int FromCache, int Refused, int Unanswered, int Unfinished, string? FirstError)
{
    public bool None => Obtained == 0;
    public bool Partial => Obtained > 0 && Obtained < Wanted;

    /// <summary>Some tile came from the server itself (new or confirmed), so the network is there.</summary>
    public bool ReachedServer => Obtained > FromCache;
}

/// <summary>The tile requests of one plan, waited for as one.</summary>
public sealed class TileFetch : IPending
{
    private readonly List<(PlacedTile place, IWebRequest request)> _requests;

    internal TileFetch(TilePlan plan, List<(PlacedTile, IWebRequest)> requests)
    {
        Plan = plan;
        _requests = requests;
    }

    public TilePlan Plan { get; }

    public bool isDone
    {
        get
        {
            for (int i = 0; i < _requests.Count; i++)
                if (!_requests[i].request.isDone) return false;
            return true;
        }
    }

    /// <summary>Once done: what came and what did not.</summary>
    public TileOutcome Outcome()
    {
        int obtained = 0, fromCache = 0, refused = 0, unanswered = 0, unfinished = 0;
        string? firstError = null;
        foreach (var (_, request) in _requests)
        {
            if (request.Finished && request.Error == null && request.Texture != null)
            {
                if (!IsTile(request.Texture))
                {
                    firstError ??= "the tile is not " + WebMercator.TileSize + " × " + WebMercator.TileSize + " pixels";
                    continue;
                }
                obtained++;
                if (request.FromCache) fromCache++;
                continue;
            }
            if (!request.Finished) unfinished++;
            if (request.Status == 0) unanswered++;
            else if (request.Status is >= 400 and <= 499) refused++;
            firstError ??= request.Error;
        }
        return new TileOutcome(_requests.Count, obtained, fromCache, refused, unanswered, unfinished, firstError);
    }

    /// <summary>Once done: the plan's picture, with <paramref name="fill"/> where no tile came. Safe on any thread.</summary>
    public Texture2D Stitch(Color fill, string name)
    {
        var tiles = new List<(PlacedTile, Texture2D?)>(_requests.Count);
        foreach (var (place, request) in _requests)
            tiles.Add((place, request.Finished && request.Error == null ? request.Texture : null));
        return TileMosaic.Stitch(Plan, tiles, fill, name);
    }

    private static bool IsTile(Texture2D picture) => picture.width == WebMercator.TileSize && picture.height == WebMercator.TileSize;
}
