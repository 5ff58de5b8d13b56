using System.Globalization;
using System.Text;
using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Platform.Cache;
using Orbeline.Platform.Web;

namespace Orbeline.Gazetteer;

/// <summary>A place an online geocoder found: its name as the geocoder wrote it and where it lies.</summary>
public sealed record GeocodedPlace(string Name, double Latitude, double Longitude);

/// <summary>
/// An online geocoder asked for addresses the list of towns lacks (<c>search?q=…&amp;format=json</c>), as
/// public geocoders ask to be used: a User-Agent naming the program, one request a second at most, every
/// answer kept on disk so that a query is asked once, and only when the person asks (nothing while typing).
/// </summary>
public sealed class OnlineGeocoder
{
    public const int MaxResults = 8;

    /// <summary>The least time between two requests.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    /// <summary>How long a kept answer serves before the geocoder is asked again.</summary>
    public static readonly TimeSpan KeptFor = TimeSpan.FromDays(30);

    public static readonly WebLimits Limits = new(TimeSpan.FromSeconds(15), 512 * 1024);

    private readonly string _base;
    private readonly IWebClient _web;
    private readonly DiskCache? _cache;
    private readonly TimeProvider _clock;
    private readonly WebRequestOptions _options;
    private readonly object _slotLock = new();
    private DateTimeOffset _nextSlot = DateTimeOffset.MinValue;
    private readonly SharedSlot? _sharedSlot;

    /// <summary>The file of the cache folder that holds when the last request went out, for every program using the folder.</summary>
    public const string SlotFileName = "geocoder.slot";

    public OnlineGeocoder(string baseUrl, IWebClient web, DiskCache? cache, string userAgent, TimeProvider? clock = null)
    {
        _base = baseUrl.TrimEnd('/');
        _web = web;
        _cache = cache;
        _clock = clock ?? TimeProvider.System;
        _options = new WebRequestOptions { UserAgent = userAgent };
        _sharedSlot = cache != null ? new SharedSlot(Path.Combine(cache.Folder, SlotFileName)) : null;
    }

    /// <summary>The geocoder a setting names: null when it is unset, or (with a log line) not a web address.</summary>
    public static OnlineGeocoder? FromSetting(string url, IWebClient web, DiskCache? cache, string userAgent, TimeProvider? clock = null)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
        {
            Log.Error("OnlineGeocoder: geocoderUrl \"" + LogText.Outside(url) + "\" is not an http or https address: no address search");
            return null;
        }
        return new OnlineGeocoder(address.GetLeftPart(UriPartial.Path), web, cache, userAgent, clock);
    }

    /// <summary>The address of the search for <paramref name="query"/>.</summary>
    public string SearchUrl(string query) =>
        _base + "/search?q=" + Uri.EscapeDataString(query.Trim()) + "&format=json&limit=" + MaxResults.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts a search on a worker: answered from the disk when it was asked before, else sent as soon as a
    /// second has passed since the last request went out.
    /// </summary>
    public GeocoderSearch Search(string query) => new(this, query.Trim());

    /// <summary>
    /// When a search may go out: a second after the one before it, in the order they asked, this program's
    /// and those of the other programs using the same cache folder. Called on a worker (it may read the disk).
    /// </summary>
    internal DateTimeOffset ClaimSlot()
    {
        lock (_slotLock)
        {
            var now = _clock.GetUtcNow();
            var slot = now > _nextSlot ? now : _nextSlot;
            if (_sharedSlot != null) slot = _sharedSlot.Claim(slot, Interval);
            _nextSlot = slot + Interval;
            return slot;
        }
    }

    internal TimeProvider Clock => _clock;

    internal IWebRequest Send(string query) => _web.GetText(SearchUrl(query), Limits, _options);

    internal IReadOnlyList<GeocodedPlace>? Kept(string query)
    {
        var entry = _cache?.Read(SearchUrl(query));
        if (entry == null || !entry.IsFreshAt(_clock.GetUtcNow())) return null;
        return Read(Encoding.UTF8.GetString(entry.Body), out _);
    }

    internal void Keep(string query, string body)
    {
        var now = _clock.GetUtcNow();
        _cache?.Write(SearchUrl(query), new CacheEntry(Encoding.UTF8.GetBytes(body), now, now + KeptFor, null, null));
    }

    /// <summary>Waits (for a while at most) until the answers kept are on the disk: for a program about to end.</summary>
    public void FlushKept(TimeSpan limit) => _cache?.Flush(limit);

    /// <summary>The places of an answer (a JSON array of objects with lat, lon and display_name); null, with why, for one that cannot be read.</summary>
    public static IReadOnlyList<GeocodedPlace>? Read(string body, out string? problem)
    {
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                problem = "the geocoder's answer is not a list of places";
                return null;
            }
            var places = new List<GeocodedPlace>();
            foreach (var item in document.RootElement.EnumerateArray())
            {
                if (places.Count == MaxResults) break;
                if (item.ValueKind != JsonValueKind.Object) continue;
                if (!TryNumber(item, "lat", 90, out double latitude) || !TryNumber(item, "lon", 180, out double longitude)) continue;
                string name = item.TryGetProperty("display_name", out var shown) && shown.ValueKind == JsonValueKind.String
                    ? LogText.Outside(shown.GetString(), 200) : "";
                if (name.Length == 0) name = string.Create(CultureInfo.InvariantCulture, $"{latitude:0.####}, {longitude:0.####}");
                places.Add(new GeocodedPlace(name, latitude, longitude));
            }
            problem = null;
            return places;
        }
        catch (JsonException)
        {
            problem = "the geocoder's answer cannot be read";
            return null;
        }
    }

    /// <summary>A coordinate written as a number or as a text holding one.</summary>
    private static bool TryNumber(JsonElement item, string name, double limit, out double value)
    {
        value = 0;
        if (!item.TryGetProperty(name, out var field)) return false;
        bool read = field.ValueKind switch
        {
            JsonValueKind.Number => field.TryGetDouble(out value),
            JsonValueKind.String => double.TryParse(field.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
        return read && double.IsFinite(value) && Math.Abs(value) <= limit;
    }
}

/// <summary>
/// One search of the online geocoder, run on a worker (the disk and the network never hold a frame): a
/// routine waits for it as for a web request, and reads its places on the frame thread once it is done.
/// </summary>
public sealed class GeocoderSearch : IPending
{
    private readonly Task _work;

    internal GeocoderSearch(OnlineGeocoder owner, string query)
    {
        Query = query;
        _work = query.Length == 0 ? Task.CompletedTask : Task.Run(() => Run(owner, query));
        if (query.Length == 0) Error = "nothing to search for";
    }

    public string Query { get; }

    public bool isDone => _work.IsCompleted;

    /// <summary>Once done: the places found (empty when none, or when it failed).</summary>
    public IReadOnlyList<GeocodedPlace> Places { get; private set; } = [];

    /// <summary>Once done: why no answer could be had, or null.</summary>
    public string? Error { get; private set; }

    private async Task Run(OnlineGeocoder owner, string query)
    {
        try
        {
            if (owner.Kept(query) is { } kept)
            {
                Places = kept;
                return;
            }
            var slot = owner.ClaimSlot();
            while (owner.Clock.GetUtcNow() < slot) await Task.Delay(20).ConfigureAwait(false);
            var request = owner.Send(query);
            while (!request.isDone) await Task.Delay(20).ConfigureAwait(false);
            if (request.Error != null || request.Text == null)
            {
                Error = request.Finished ? "the geocoder answered " + (request.Error ?? "nothing") : "the geocoder did not answer in time";
                return;
            }
            var places = OnlineGeocoder.Read(request.Text, out string? problem);
            if (places != null) owner.Keep(query, request.Text);
            Places = places ?? [];
            Error = problem;
        }
        catch (Exception e)
        {
            // Whatever went wrong is this search's error; nothing reaches the frame loop as an exception.
            Error = e.Message;
        }
    }
}
