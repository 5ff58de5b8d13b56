using System.Globalization;
using Orbeline.Engine;

namespace Orbeline.Gazetteer;

/// <summary>A place of the gazetteer, by its index there (0 is the largest place).</summary>
public readonly record struct Place(string Name, string CountryCode, double Latitude, double Longitude, int Population);

/// <summary>
/// The towns and cities of 15 000 inhabitants or more (GeoNames, CC BY 4.0), read from the program's assets,
/// with the names of their countries in the app's languages, and an index that finds them by the start of
/// their name or of one of its words, the larger places first. Reading and indexing take a few tens of
/// milliseconds, once per run (<see cref="Shared"/>); a search then allocates nothing.
/// </summary>
public sealed partial class Gazetteer
{
    public const string PlacesFile = "gazetteer.tsv";
    public const string CountriesFile = "countries.tsv";
    public const string LettersFile = "letters.tsv";

    /// <summary>The least a search needs: fewer letters would match thousands of places.</summary>
    public const int MinQueryLength = 3;

    // The app's language codes, in the order of the countries file's name columns.
    private static readonly string[] LanguageColumns = ["En", "Fr", "Es", "Al", "It", "Po"];

    private readonly string[] _names;
    private readonly string[] _keys;
    private readonly short[] _country;
    private readonly float[] _latitude, _longitude;
    private readonly int[] _population;
    private readonly string[] _countryCodes;
    private readonly string[][] _countryNames;
    private readonly WordStart[] _words;

    private Gazetteer(PlaceKey keys, PlaceRows places, CountryRows countries)
    {
        Keys = keys;
        _names = [.. places.names];
        _keys = [.. places.keys];
        _country = [.. places.country];
        _latitude = [.. places.latitude];
        _longitude = [.. places.longitude];
        _population = [.. places.population];
        _countryCodes = countries.codes;
        _countryNames = countries.names;
        _words = IndexWords(_keys);
    }

    public int Count => _names.Length;

    /// <summary>How names and queries are folded for comparison.</summary>
    public PlaceKey Keys { get; }

    public Place this[int index] => new(_names[index], _countryCodes[_country[index]], _latitude[index], _longitude[index], _population[index]);

    public string NameOf(int index) => _names[index];

    /// <summary>The country's name in the app's language (En, Fr, Es, Al, It, Po; English for another), or its code when unknown.</summary>
    public string CountryOf(int index, string language)
    {
        int column = Array.IndexOf(LanguageColumns, language);
        return _countryNames[_country[index]][column < 0 ? 0 : column];
    }

    /// <summary>One of the gazetteer's files as the program carries it among its assets; null when it carries none.</summary>
    public static string? PackagedText(string file) =>
        Orbeline.Platform.Files.Packaged.ReadText(typeof(Gazetteer).Assembly, "assets/" + file);

    /// <summary>The gazetteer the program carries; null, with the reason, when it carries none.</summary>
    public static Gazetteer? LoadPackaged(out string? problem)
    {
        string? placesText = PackagedText(PlacesFile), countriesText = PackagedText(CountriesFile), lettersText = PackagedText(LettersFile);
        if (placesText == null || countriesText == null || lettersText == null)
        {
            problem = "the program carries no list of places (assets/" + PlacesFile + ", " + CountriesFile + ", " + LettersFile + ")";
            return null;
        }
        return Read(placesText, countriesText, lettersText, "assets/" + PlacesFile, out problem);
    }

    /// <summary>
    /// Reads the gazetteer from a folder holding <see cref="PlacesFile"/>, <see cref="CountriesFile"/> and
    /// <see cref="LettersFile"/>; null, with the reason, when they cannot be read. Rows that cannot be read are left out.
    /// </summary>
    public static Gazetteer? Load(string folder, out string? problem)
    {
        string placesText, countriesText, lettersText;
        try
        {
            placesText = File.ReadAllText(Path.Combine(folder, PlacesFile));
            countriesText = File.ReadAllText(Path.Combine(folder, CountriesFile));
            lettersText = File.ReadAllText(Path.Combine(folder, LettersFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "the list of places cannot be read: " + e.Message;
            return null;
        }
        return Read(placesText, countriesText, lettersText, Path.Combine(folder, PlacesFile), out problem);
    }

    private static Gazetteer? Read(string placesText, string countriesText, string lettersText, string placesName, out string? problem)
    {
        var keys = PlaceKey.Read(lettersText);
        var countries = CountryRows.Read(countriesText);
        var places = PlaceRows.Read(placesText, countries, keys);
        if (places.names.Count == 0)
        {
            problem = "the list of places " + placesName + " holds no place that can be read";
            return null;
        }
        problem = null;
        return new Gazetteer(keys, places, countries);
    }

    private static readonly object s_sharedLock = new();
    private static Task<Gazetteer?>? s_shared;

    /// <summary>
    /// The program's gazetteer, read once per run on a worker the first time it is asked for: a caller on the
    /// frame thread looks at the task's completion and goes on meanwhile. Its result is null when the
    /// assets cannot be read (logged once).
    /// </summary>
    public static Task<Gazetteer?> Shared()
    {
        lock (s_sharedLock)
        {
            return s_shared ??= Task.Run(() =>
            {
                var read = LoadPackaged(out string? problem);
                if (read == null) Log.Error("Gazetteer: " + problem);
                return read;
            });
        }
    }

    /// <summary>The program's gazetteer, waited for: for the command line, which has nothing else to do.</summary>
    public static Gazetteer? SharedNow() => Shared().GetAwaiter().GetResult();

    /// <summary>The places' rows, as read.</summary>
    private sealed class PlaceRows
    {
        public readonly List<string> names = new(26000), keys = new(26000);
        public readonly List<short> country = new(26000);
        public readonly List<float> latitude = new(26000), longitude = new(26000);
        public readonly List<int> population = new(26000);

        public static PlaceRows Read(string text, CountryRows countries, PlaceKey keys)
        {
            var rows = new PlaceRows();
            Span<Range> fields = stackalloc Range[7];
            foreach (ReadOnlySpan<char> line in text.AsSpan().EnumerateLines())
            {
                if (line.IsEmpty || line[0] == '#') continue;
                if (line.Split(fields, '\t') != 6) continue;
                ReadOnlySpan<char> name = line[fields[0]], ascii = line[fields[1]], code = line[fields[2]];
                if (name.IsEmpty || !countries.TryFind(code, out short country)) continue;
                if (!TryCoordinate(line[fields[3]], 90, out float latitude) || !TryCoordinate(line[fields[4]], 180, out float longitude)) continue;
                if (!int.TryParse(line[fields[5]], NumberStyles.None, CultureInfo.InvariantCulture, out int population)) continue;
                string key = keys.Fold(ascii.IsEmpty ? name : ascii);
                if (key.Length == 0) continue;
                rows.names.Add(name.ToString());
                rows.keys.Add(key);
                rows.country.Add(country);
                rows.latitude.Add(latitude);
                rows.longitude.Add(longitude);
                rows.population.Add(population);
            }
            return rows;
        }

        private static bool TryCoordinate(ReadOnlySpan<char> text, float limit, out float value) =>
            float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && MathF.Abs(value) <= limit;
    }

    /// <summary>The countries' codes and names, as read; a country the file lacks is named by its code.</summary>
    private sealed class CountryRows
    {
        public string[] codes = [];
        public string[][] names = [];
        private readonly Dictionary<int, short> _byCode = new();
        private readonly List<string> _codes = new();
        private readonly List<string[]> _names = new();

        public static CountryRows Read(string text)
        {
            var rows = new CountryRows();
            Span<Range> fields = stackalloc Range[LanguageColumns.Length + 2];
            foreach (ReadOnlySpan<char> line in text.AsSpan().EnumerateLines())
            {
                if (line.IsEmpty || line[0] == '#') continue;
                if (line.Split(fields, '\t') != LanguageColumns.Length + 1) continue;
                ReadOnlySpan<char> code = line[fields[0]];
                if (CodeNumber(code) < 0 || rows._byCode.ContainsKey(CodeNumber(code))) continue;
                var names = new string[LanguageColumns.Length];
                for (int i = 0; i < names.Length; i++)
                {
                    ReadOnlySpan<char> name = line[fields[i + 1]];
                    names[i] = name.IsEmpty ? code.ToString() : name.ToString();
                }
                rows.Add(code, names);
            }
            rows.Finish();
            return rows;
        }

        public bool TryFind(ReadOnlySpan<char> code, out short index)
        {
            int number = CodeNumber(code);
            if (number < 0)
            {
                index = -1;
                return false;
            }
            if (!_byCode.TryGetValue(number, out index))
            {
                var names = new string[LanguageColumns.Length];
                Array.Fill(names, code.ToString());
                index = Add(code, names);
                Finish();
            }
            return true;
        }

        private short Add(ReadOnlySpan<char> code, string[] names)
        {
            short index = (short)_codes.Count;
            _byCode[CodeNumber(code)] = index;
            _codes.Add(code.ToString());
            _names.Add(names);
            return index;
        }

        private void Finish()
        {
            codes = [.. _codes];
            names = [.. _names];
        }

        /// <summary>Two capital letters as a number, −1 for anything else.</summary>
        private static int CodeNumber(ReadOnlySpan<char> code) =>
            code.Length == 2 && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1]) ? (code[0] - 'A') * 26 + (code[1] - 'A') : -1;
    }
}
