using System.Globalization;
using Orbeline.Catalogue;
using Orbeline.Gazetteer;
using Orbeline.Map;
using Orbeline.Platform.Cache;
using Orbeline.Platform.Settings;
using Orbeline.Platform.Web;
using Orbeline.State;
using GazetteerData = Orbeline.Gazetteer.Gazetteer;

namespace Orbeline.Desktop.Commands;

/// <summary>The place a name was taken for: what to call it, where it lies, and how many places bore that name.</summary>
/// <param name="Label">"Lisbon, Portugal", as the place line says it.</param>
/// <param name="Matches">How many places of the gazetteer have that name: 0 when none has it and the largest whose name starts so was taken, 1 for a geocoder's answer.</param>
public sealed record PlaceChoice(string Name, string Label, string? CountryCode, double Latitude, double Longitude, int Population, int Matches)
{
    /// <summary>"place Lisbon, Portugal (38.7167, -9.1333)", and which of several it is.</summary>
    public string Line()
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"place {Label} ({Latitude:0.0000}, {Longitude:0.0000})");
        if (CountryCode == null) line += ", found by the online geocoder";
        if (Matches == 0)
            line += ": no town is called \"" + Asked + "\"; this is the largest whose name starts so";
        else if (Matches > 1 && OtherCode.Length > 0)
            line += string.Create(CultureInfo.InvariantCulture,
                $": the largest of {Matches} places called {Name}; add the country for another, as \"{Name}, {OtherCode}\"");
        else if (Matches > 1)
            line += string.Create(CultureInfo.InvariantCulture,
                $": the largest of {Matches} places called {Name}, all in {CountryName}; give LAT LON for another");
        return line;
    }

    /// <summary>
    /// Set by the lookup for the hint of an ambiguous name: the code of the country of the largest place of that
    /// name that lies in another country than the one taken; empty when they all lie in the same one.
    /// </summary>
    public string OtherCode { get; init; } = "";

    /// <summary>The country of the place taken, in the command line's language.</summary>
    public string CountryName { get; init; } = "";

    /// <summary>The name as it was asked for, when no town bears it exactly (<see cref="Matches"/> is then 0).</summary>
    public string Asked { get; init; } = "";
}

/// <summary>
/// Finds the site a person names on the command line (<c>--place</c>, or a <c>place</c> column): a town of
/// the gazetteer called so, the largest when several are (a country after a comma picks among them); a
/// name the list lacks goes to the online geocoder when one is set.
/// </summary>
public sealed class PlaceLookup
{
    /// <summary>The language country names are given in on the command line.</summary>
    public const string Language = "En";

    private readonly Func<GazetteerData?> _gazetteer;
    private readonly Lazy<OnlineGeocoder?> _geocoder;
    // The places of one name, the largest first: enough to find one in another country than the largest's.
    private readonly int[] _found = new int[64];

    public PlaceLookup(Func<GazetteerData?> gazetteer, Func<OnlineGeocoder?>? geocoder = null)
    {
        _gazetteer = gazetteer;
        _geocoder = new Lazy<OnlineGeocoder?>(geocoder ?? (() => null));
    }

    /// <summary>The program's own gazetteer, read the first time a name is looked up, and the geocoder <paramref name="geocoder"/> makes.</summary>
    public static PlaceLookup Shipped(Func<OnlineGeocoder?>? geocoder = null) => new(GazetteerData.SharedNow, geocoder);

    /// <summary>
    /// The geocoder the settings name (settings.json of the home, else ORBELINE_GEOCODER_URL), its answers
    /// kept in the cache folder with the map's pictures; null when none is set.
    /// </summary>
    public static OnlineGeocoder? GeocoderOfSettings(Func<string, string?> environment)
    {
        string home = OrbelineHome.Resolve(null, environment);
        var settings = DeploymentSettingsLoader.Load(home, environment);
        if (string.IsNullOrWhiteSpace(settings.GeocoderUrl)) return null;
        var cache = new DiskCache(Path.Combine(CacheFolder.Resolve(environment), AppComposition.MapCacheFolderName));
        return OnlineGeocoder.FromSetting(settings.GeocoderUrl, HttpWebClient.Shared, cache, TileSource.UserAgentFor(NumberText.Format(AppState.ReleaseVersion)));
    }

    /// <summary>The place called <paramref name="name"/>; null with a sentence saying why when there is none.</summary>
    public PlaceChoice? Find(string name, out string? problem)
    {
        string trimmed = name.Trim();
        if (trimmed.Length == 0)
        {
            problem = "the place's name is empty: give a town's name, like Lisbon or \"Paris, FR\"";
            return null;
        }
        var gazetteer = _gazetteer();
        if (gazetteer == null)
        {
            problem = "the list of places cannot be read, so the place \"" + Shown(trimmed) + "\" cannot be found: give LAT LON instead";
            return null;
        }
        int count = gazetteer.FindNamed(trimmed, _found);
        // No town of that very name: the largest whose name starts so, as the site dialog offers it first
        // ("New York" is "New York City" in the list, "Frankfurt" "Frankfurt am Main"); the line says so.
        if (count == 0 && gazetteer.Search(trimmed, _found.AsSpan(0, 1)) == 1)
        {
            problem = null;
            return Choice(gazetteer, 0, 0) with { Asked = Shown(trimmed) };
        }
        if (count == 0 && _geocoder.Value is { } geocoder) return Geocode(geocoder, trimmed, out problem);
        if (count == 0)
        {
            problem = "no town called \"" + Shown(trimmed) + "\" is known (the list holds the towns of 15 000 inhabitants or more): " +
                "check its spelling, or give LAT LON instead";
            return null;
        }
        problem = null;
        return Choice(gazetteer, count, Math.Min(count, _found.Length));
    }

    /// <summary>The first place found, of <paramref name="count"/> called so (<paramref name="written"/> of them in the buffer).</summary>
    private PlaceChoice Choice(GazetteerData gazetteer, int count, int written)
    {
        var place = gazetteer[_found[0]];
        string country = gazetteer.CountryOf(_found[0], Language);
        return new PlaceChoice(place.Name, place.Name + ", " + country, place.CountryCode,
            (float)place.Latitude, (float)place.Longitude, place.Population, count)
        {
            OtherCode = OtherCountry(gazetteer, written, place.CountryCode),
            CountryName = country,
        };
    }

    /// <summary>The code of the first of the places found that lies outside <paramref name="taken"/>; empty when none does.</summary>
    private string OtherCountry(GazetteerData gazetteer, int found, string taken)
    {
        for (int i = 1; i < found; i++)
            if (gazetteer[_found[i]].CountryCode != taken) return gazetteer[_found[i]].CountryCode;
        return "";
    }

    /// <summary>The geocoder's first answer for the name, waited for (a second at most between two, as it asks).</summary>
    private static PlaceChoice? Geocode(OnlineGeocoder geocoder, string name, out string? problem)
    {
        var search = geocoder.Search(name);
        while (!search.isDone) Thread.Sleep(20);
        geocoder.FlushKept(TimeSpan.FromSeconds(2));
        if (search.Places.Count == 0)
        {
            problem = search.Error != null
                ? "\"" + Shown(name) + "\" is not in the list of towns, and the online geocoder could not be asked: " + search.Error
                : "neither the list of towns nor the online geocoder knows \"" + Shown(name) + "\": check its spelling, or give LAT LON instead";
            return null;
        }
        problem = null;
        var found = search.Places[0];
        return new PlaceChoice(name, found.Name, null, (float)found.Latitude, (float)found.Longitude, 0, 1);
    }

    private static string Shown(string text) => text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 60), "…");
}
