using System.Globalization;
using Orbeline.Geometry;
using Orbeline.Platform.Files;

namespace Orbeline.Desktop.Commands;

/// <summary>
/// <c>angles --csv FILE|-</c>: reads rows of site latitude, site longitude and satellite, or of a place's
/// name and satellite, and writes, row by row, what the angles command gives for each, as CSV (or one JSON
/// object a line). The input may start with a header row (a "place" column names the sites by their
/// towns) and use ",", ";" (then the decimal comma is welcome) or a tab between fields. A row that cannot
/// be read is written with the reason in its own column, and the rest goes on. Rows stream through fixed
/// buffers: the memory held does not grow with the file.
/// </summary>
public sealed class AnglesBatch
{
    public const string LineColumn = "line";
    public const string ErrorColumn = "error";
    public const string PlaceColumn = "place";
    private static readonly string[] InputColumns = ["latitude", "longitude", "satellite"];
    private const int Fields = 3;
    // A header may name its columns in any order among others (the command's own output read again): as many
    // as are looked through for their names.
    private const int MaxFields = 32;

    private readonly AnglesChoices _choices;
    private readonly AnglesReport.Value[] _columns;
    private readonly Func<double, double, double?>? _declinationAt;
    private readonly Func<double, double, double?> _cachedDeclination; // made once: a delegate per row would allocate
    private readonly AnglesReport _report = new();
    private readonly char[] _scratch = new char[LineReader.DefaultMaxLineLength + 1];
    private readonly Range[] _fields = new Range[MaxFields];
    private readonly char[] _number = new char[(AnglesReport.Names.Length + 1) * (AngleText.MaxLength + 1)];
    private readonly string? _magneticWarning;
    private readonly PlaceLookup? _places;
    private readonly AnglesJson? _json;

    // Where the header put the place, the satellite and the coordinates, when it named a place column; else −1.
    private int _placeAt = -1, _satelliteAt = -1, _latitudeAt = -1, _longitudeAt = -1;
    private bool _placeColumn;

    // The last site's declination: rows of one site for several satellites ask for it once.
    private (double latitude, double longitude) _declinationSite = (double.NaN, double.NaN);
    private double? _declination;

    /// <param name="magneticWarning">Why the magnetic figures may be off (the model out of its dates), or null:
    /// it stands in the error column of every row that has them.</param>
    /// <param name="places">Looks up the towns of place rows; without it they cannot be read.</param>
    /// <param name="json">Writes each row as one JSON object on its line instead of CSV.</param>
    public AnglesBatch(AnglesChoices choices, Func<double, double, double?>? declinationAt, string? magneticWarning = null,
        PlaceLookup? places = null, bool json = false)
    {
        _choices = choices;
        _magneticWarning = magneticWarning;
        _places = places;
        _json = json ? new AnglesJson() : null;
        _columns = [.. AnglesReport.Columns(choices)];
        _declinationAt = declinationAt;
        _cachedDeclination = CachedDeclination;
    }

    /// <summary>Rows written, the header left out.</summary>
    public long Rows { get; private set; }

    /// <summary>Rows written with an error, and the line of the first one.</summary>
    public long BadRows { get; private set; }
    public int FirstBadLine { get; private set; }

    /// <summary>Reads every row of <paramref name="input"/> and writes the CSV (or the JSON lines) to <paramref name="output"/>.</summary>
    public void Run(TextReader input, TextWriter output)
    {
        var lines = new LineReader(input);
        char separator = ',';
        bool first = true;
        _placeColumn = false;
        _placeAt = _satelliteAt = _latitudeAt = _longitudeAt = -1;
        while (lines.TryRead(out ReadOnlySpan<char> line, out bool tooLong))
        {
            if (!tooLong && line.IsWhiteSpace()) continue;
            if (first)
            {
                first = false;
                if (!tooLong)
                {
                    separator = CsvFields.DetectSeparator(line);
                    int headerFields = CsvFields.Split(line, separator, _scratch, _fields);
                    if (IsHeader(headerFields))
                    {
                        ReadHeader(headerFields);
                        WriteHeader(output);
                        continue;
                    }
                    _placeColumn = headerFields == 2 && IsPlaceRow();
                }
                WriteHeader(output);
            }
            if (tooLong)
            {
                WriteError(output, lines.LineNumber, 0,
                    $"the line is longer than {lines.MaxLineLength.ToString(CultureInfo.InvariantCulture)} characters");
                continue;
            }
            Row(output, lines.LineNumber, line, separator);
        }
        if (first) WriteHeader(output);
        output.Flush();
    }

    private void Row(TextWriter output, int lineNumber, ReadOnlySpan<char> line, char separator)
    {
        int count = CsvFields.Split(line, separator, _scratch, _fields);
        if (count < 0)
        {
            WriteError(output, lineNumber, 0, "a quote is not closed, or text follows a closing quote");
            return;
        }
        if (_latitudeAt >= 0 && _longitudeAt >= 0 && (_placeAt < 0 || HasCoordinates(count)))
        {
            CoordinatesRow(output, lineNumber, count);
            return;
        }
        if (_placeAt >= 0 ? count > Math.Max(_placeAt, _satelliteAt) : count == 2 && IsPlaceRow())
        {
            PlaceRow(output, lineNumber, _placeAt >= 0 ? _placeAt : 0, _placeAt >= 0 ? _satelliteAt : 1);
            return;
        }
        if (count != Fields)
        {
            string hint = separator == ',' && count > Fields
                ? " (where \",\" separates the fields, a decimal comma needs quotes; or separate them with \";\")"
                : "";
            WriteError(output, lineNumber, Math.Min(count, Fields),
                $"{Fields} fields are wanted (latitude, longitude, satellite), not {count.ToString(CultureInfo.InvariantCulture)}{hint}");
            return;
        }
        ReadOnlySpan<char> scratch = _scratch;
        string? error = SiteText.TryRead(scratch[_fields[0]], scratch[_fields[1]], scratch[_fields[2]],
            out double latitude, out double longitude, out double satellite);
        if (error != null)
        {
            WriteError(output, lineNumber, Fields, error);
            return;
        }
        if (Fill(output, lineNumber, latitude, longitude, satellite, null)) return;
        WriteStart(output, lineNumber, Fields);
        WriteValues(output);
    }

    /// <summary>
    /// Whether a row of a file with a place column also gives its site's latitude and longitude: then they are
    /// the site, as written, rather than the middle of the town named beside them.
    /// </summary>
    private bool HasCoordinates(int count)
    {
        if (_latitudeAt < 0 || _longitudeAt < 0 || count <= Math.Max(_latitudeAt, _longitudeAt)) return false;
        ReadOnlySpan<char> scratch = _scratch;
        return !scratch[_fields[_latitudeAt]].IsWhiteSpace() && !scratch[_fields[_longitudeAt]].IsWhiteSpace();
    }

    /// <summary>
    /// A row read by the columns its header names: its coordinates, and the place written as it is when there
    /// is a place column; then the figures.
    /// </summary>
    private void CoordinatesRow(TextWriter output, int lineNumber, int count)
    {
        ReadOnlySpan<char> scratch = _scratch;
        ReadOnlySpan<char> place = _placeAt >= 0 && _placeAt < count ? scratch[_fields[_placeAt]] : default;
        ReadOnlySpan<char> satelliteText = _satelliteAt >= 0 && _satelliteAt < count ? scratch[_fields[_satelliteAt]] : default;
        string? error = SiteText.TryRead(scratch[_fields[_latitudeAt]], scratch[_fields[_longitudeAt]], satelliteText,
            out double latitude, out double longitude, out double satellite);
        if (error != null)
        {
            WriteError(output, lineNumber, 0, error, _placeColumn ? place.ToString() : null);
            return;
        }
        if (Fill(output, lineNumber, latitude, longitude, satellite, null)) return;
        WriteLineNumber(output, lineNumber);
        if (_placeColumn)
        {
            output.Write(',');
            CsvFields.Write(output, place);
        }
        foreach (int at in (ReadOnlySpan<int>)[_latitudeAt, _longitudeAt, _satelliteAt])
        {
            output.Write(',');
            if (at >= 0 && at < count) CsvFields.Write(output, scratch[_fields[at]]);
        }
        WriteValues(output);
    }

    /// <summary>A row naming its site by a town: the place taken, its coordinates, and the figures.</summary>
    private void PlaceRow(TextWriter output, int lineNumber, int placeAt, int satelliteAt)
    {
        ReadOnlySpan<char> scratch = _scratch;
        string name = scratch[_fields[placeAt]].ToString();
        PlaceChoice? place = null;
        string? error = null;
        if (_places == null) error = "the places cannot be looked up here";
        else place = _places.Find(name, out error);
        double satellite = 0;
        if (satelliteAt < 0) error ??= "the header names no satellite column (\"satellite\" or \"sat\")";
        else error ??= SiteText.TryReadSatelliteAlone(scratch[_fields[satelliteAt]], out satellite);
        if (error != null || place == null)
        {
            WriteError(output, lineNumber, 0, error ?? "", name);
            return;
        }
        if (Fill(output, lineNumber, place.Latitude, place.Longitude, satellite, place)) return;
        WriteLineNumber(output, lineNumber);
        if (_placeColumn)
        {
            output.Write(',');
            CsvFields.Write(output, place.Label);
        }
        output.Write(',');
        output.Write(place.Latitude.ToString("0.####", CultureInfo.InvariantCulture));
        output.Write(',');
        output.Write(place.Longitude.ToString("0.####", CultureInfo.InvariantCulture));
        output.Write(',');
        CsvFields.Write(output, scratch[_fields[satelliteAt]]);
        WriteValues(output);
    }

    /// <summary>Fills the report for a row's site; with JSON, writes the row's object too and says it is done.</summary>
    private bool Fill(TextWriter output, int lineNumber, double latitude, double longitude, double satellite, PlaceChoice? place)
    {
        _report.Fill(latitude, longitude, satellite, _choices, _cachedDeclination);
        if (_json == null) return false;
        _json.Write(output, lineNumber, latitude, longitude, satellite, place, _report, null, RowWarning);
        Rows++;
        return true;
    }

    private void WriteValues(TextWriter output)
    {
        // The values, each with the comma before it, go out in one write.
        int length = 0;
        foreach (var column in _columns)
        {
            _number[length++] = ',';
            length += _report.WriteValue(column, _number.AsSpan(length));
        }
        output.Write(_number.AsSpan(0, length));
        output.Write(',');
        output.Write(_report.AboveHorizon ? "yes" : "no");
        output.Write(',');
        // A note, not a failure: the row's figures are all there.
        if (RowWarning is string warning) CsvFields.Write(output, warning);
        output.Write('\n');
        Rows++;
    }

    /// <summary>The magnetic warning, for a row that has magnetic figures.</summary>
    private string? RowWarning => _report.Has(AnglesReport.Value.Declination) ? _magneticWarning : null;

    /// <summary>A row of two fields whose first is no number: a town and a satellite.</summary>
    private bool IsPlaceRow()
    {
        ReadOnlySpan<char> scratch = _scratch;
        return !SiteText.TryReadDegrees(scratch[_fields[0]], 180, out _);
    }

    /// <summary>A header that names its columns: where the place, the satellite and the coordinates are.</summary>
    private void ReadHeader(int count)
    {
        ReadOnlySpan<char> scratch = _scratch;
        int place = -1, satellite = -1, latitude = -1, longitude = -1;
        for (int i = 0; i < Math.Min(count, MaxFields); i++)
        {
            ReadOnlySpan<char> name = scratch[_fields[i]];
            if (name.Equals(PlaceColumn, StringComparison.OrdinalIgnoreCase)) place = i;
            else if (name.Equals("satellite", StringComparison.OrdinalIgnoreCase) || name.Equals("sat", StringComparison.OrdinalIgnoreCase)) satellite = i;
            else if (name.Equals("latitude", StringComparison.OrdinalIgnoreCase) || name.Equals("lat", StringComparison.OrdinalIgnoreCase)) latitude = i;
            else if (name.Equals("longitude", StringComparison.OrdinalIgnoreCase) || name.Equals("lon", StringComparison.OrdinalIgnoreCase)) longitude = i;
        }
        // Without a place column the rows are read by the columns' names only where these are not the plain
        // three columns in their order (the command's own output, read again, has them after "line").
        bool plain = latitude == 0 && longitude == 1 && satellite == 2 && count == Fields;
        if (place < 0 && (latitude < 0 || longitude < 0 || satellite < 0 || plain)) return;
        if (place >= 0)
        {
            _placeColumn = true;
            _placeAt = place;
        }
        // A header of two columns, the place and another: the other is the satellite.
        _satelliteAt = satellite >= 0 ? satellite : place >= 0 && count == 2 ? 1 - place : -1;
        (_latitudeAt, _longitudeAt) = (latitude, longitude);
    }

    private double? CachedDeclination(double latitude, double longitude)
    {
        if (_declinationAt is null) return null;
        if (_declinationSite != (latitude, longitude))
        {
            _declinationSite = (latitude, longitude);
            _declination = _declinationAt(latitude, longitude);
        }
        return _declination;
    }

    /// <summary>A first line none of whose fields is a number or a satellite is the file's header.</summary>
    private bool IsHeader(int count)
    {
        if (count <= 0) return false;
        ReadOnlySpan<char> scratch = _scratch;
        for (int i = 0; i < Math.Min(count, Fields); i++)
            if (SiteText.TryReadSatellite(scratch[_fields[i]], out _)) return false;
        return true;
    }

    private void WriteHeader(TextWriter output)
    {
        if (_json != null) return;
        output.Write(LineColumn);
        if (_placeColumn) output.Write("," + PlaceColumn);
        foreach (string name in InputColumns) output.Write("," + name);
        foreach (var column in _columns) output.Write("," + AnglesReport.Names[(int)column]);
        output.Write("," + AnglesReport.AboveHorizonName + "," + ErrorColumn + "\n");
    }

    private static void WriteLineNumber(TextWriter output, int lineNumber)
    {
        Span<char> digits = stackalloc char[12];
        lineNumber.TryFormat(digits, out int written, provider: CultureInfo.InvariantCulture);
        output.Write(digits[..written]);
    }

    /// <summary>The line number, the place column's cell, and the row's first <paramref name="fields"/> input fields, the rest of them empty.</summary>
    private void WriteStart(TextWriter output, int lineNumber, int fields, string? place = null)
    {
        WriteLineNumber(output, lineNumber);
        if (_placeColumn)
        {
            output.Write(',');
            if (place != null) CsvFields.Write(output, place);
        }
        ReadOnlySpan<char> scratch = _scratch;
        for (int i = 0; i < Fields; i++)
        {
            output.Write(',');
            if (i < fields) CsvFields.Write(output, scratch[_fields[i]]);
        }
    }

    private void WriteError(TextWriter output, int lineNumber, int fields, string error, string? place = null)
    {
        Rows++;
        BadRows++;
        if (FirstBadLine == 0) FirstBadLine = lineNumber;
        if (_json != null)
        {
            _json.WriteError(output, lineNumber, error);
            return;
        }
        WriteStart(output, lineNumber, fields, place);
        for (int i = 0; i < _columns.Length + 1; i++) output.Write(',');
        output.Write(',');
        CsvFields.Write(output, error);
        output.Write('\n');
    }
}
