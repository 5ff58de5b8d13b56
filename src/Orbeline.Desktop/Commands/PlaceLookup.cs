using System.Globalization;
using GazetteerData = Orbeline.Gazetteer.Gazetteer;

namespace Orbeline.Desktop.Commands;

/// <summary>The place a name was taken for: what to call it, where it lies, and how many places bore that name.</summary>
/// <param name="Label">"Lisbon, Portugal", as the place line says it.</param>
/// <param name="Matches">How many places of the gazetteer have that name (1 for a geocoder's answer).</param>
public sealed record PlaceChoice(string Name, string Label, string? CountryCode, double Latitude, double Longitude, int Population, int Matches)
{
    /// <summary>"place Lisbon, Portugal (38.7167, -9.1333)", and which of several it is.</summary>
    public string Line()
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"place {Label} ({Latitude:0.0000}, {Longitude:0.0000})");
        if (Matches > 1)
            line += string.Create(CultureInfo.InvariantCulture,
                $": the largest of {Matches} places called {Name}; add the country for another, as \"{Name}, {OtherCode}\"");
        return line;
    }

    /// <summary>Set by the lookup for the hint of an ambiguous name: the code of the next largest place's country.</summary>
    public string OtherCode { get; init; } = "";
}

/// <summary>
/// Finds the site a person names on the command line (<c>--place</c>, or a <c>place</c> column): a town of
/// the gazetteer called so, the largest when several are (a country after a comma picks among them).
/// </summary>
public sealed class PlaceLookup
{
    /// <summary>The language country names are given in on the command line.</summary>
    public const string Language = "En";

    private readonly Func<GazetteerData?> _gazetteer;
    private readonly int[] _found = new int[2];

    public PlaceLookup(Func<GazetteerData?> gazetteer) => _gazetteer = gazetteer;

    /// <summary>The program's own gazetteer, read the first time a name is looked up.</summary>
    public static PlaceLookup Shipped() => new(GazetteerData.SharedNow);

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
        if (count == 0)
        {
            problem = "no town called \"" + Shown(trimmed) + "\" is known (the list holds the towns of 15 000 inhabitants or more): " +
                "check its spelling, or give LAT LON instead";
            return null;
        }
        problem = null;
        var place = gazetteer[_found[0]];
        return new PlaceChoice(place.Name, place.Name + ", " + gazetteer.CountryOf(_found[0], Language), place.CountryCode,
            (float)place.Latitude, (float)place.Longitude, place.Population, count)
        {
            OtherCode = count > 1 ? gazetteer[_found[1]].CountryCode : "",
        };
    }

    private static string Shown(string text) => text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 60), "…");
}
