using System.Globalization;
using Orbeline.Geometry;
using Orbeline.Platform.Files;

namespace Orbeline.Desktop.Commands;

/// <summary>
/// <c>angles --csv FILE|-</c>: reads rows of site latitude, site longitude and satellite and writes, row by
/// row, what the angles command gives for each, as CSV. The input may start with a header row and use
/// ",", ";" (then the decimal comma is welcome) or a tab between fields. A row that cannot be read is
/// written with the reason in its own column, and the rest goes on. Rows stream through fixed buffers:
/// the memory held does not grow with the file.
/// </summary>
public sealed class AnglesBatch
{
    public const string LineColumn = "line";
    public const string ErrorColumn = "error";
    private static readonly string[] InputColumns = ["latitude", "longitude", "satellite"];
    private const int Fields = 3;

    private readonly AnglesChoices _choices;
    private readonly AnglesReport.Value[] _columns;
    private readonly Func<double, double, double?>? _declinationAt;
    private readonly Func<double, double, double?> _cachedDeclination; // made once: a delegate per row would allocate
    private readonly AnglesReport _report = new();
    private readonly char[] _scratch = new char[LineReader.DefaultMaxLineLength + 1];
    private readonly Range[] _fields = new Range[Fields];
    private readonly char[] _number = new char[(AnglesReport.Names.Length + 1) * (AngleText.MaxLength + 1)];
    private readonly string? _magneticWarning;

    // The last site's declination: rows of one site for several satellites ask for it once.
    private (double latitude, double longitude) _declinationSite = (double.NaN, double.NaN);
    private double? _declination;

    /// <param name="magneticWarning">Why the magnetic figures may be off (the model out of its dates), or null:
    /// it stands in the error column of every row that has them.</param>
    public AnglesBatch(AnglesChoices choices, Func<double, double, double?>? declinationAt, string? magneticWarning = null)
    {
        _choices = choices;
        _magneticWarning = magneticWarning;
        _columns = [.. AnglesReport.Columns(choices)];
        _declinationAt = declinationAt;
        _cachedDeclination = CachedDeclination;
    }

    /// <summary>Rows written, the header left out.</summary>
    public long Rows { get; private set; }

    /// <summary>Rows written with an error, and the line of the first one.</summary>
    public long BadRows { get; private set; }
    public int FirstBadLine { get; private set; }

    /// <summary>Reads every row of <paramref name="input"/> and writes the CSV to <paramref name="output"/>.</summary>
    public void Run(TextReader input, TextWriter output)
    {
        WriteHeader(output);
        var lines = new LineReader(input);
        char separator = ',';
        bool first = true;
        while (lines.TryRead(out ReadOnlySpan<char> line, out bool tooLong))
        {
            if (tooLong)
            {
                WriteError(output, lines.LineNumber, 0,
                    $"the line is longer than {lines.MaxLineLength.ToString(CultureInfo.InvariantCulture)} characters");
                continue;
            }
            if (line.IsWhiteSpace()) continue;
            if (first)
            {
                first = false;
                separator = CsvFields.DetectSeparator(line);
                int headerFields = CsvFields.Split(line, separator, _scratch, _fields);
                if (IsHeader(headerFields)) continue;
            }
            Row(output, lines.LineNumber, line, separator);
        }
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
        _report.Fill(latitude, longitude, satellite, _choices, _cachedDeclination);
        WriteStart(output, lineNumber, Fields);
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
        if (_magneticWarning != null && _report.Has(AnglesReport.Value.Declination)) CsvFields.Write(output, _magneticWarning);
        output.Write('\n');
        Rows++;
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
        output.Write(LineColumn);
        foreach (string name in InputColumns) output.Write("," + name);
        foreach (var column in _columns) output.Write("," + AnglesReport.Names[(int)column]);
        output.Write("," + AnglesReport.AboveHorizonName + "," + ErrorColumn + "\n");
    }

    /// <summary>The line number and the row's first <paramref name="fields"/> input fields, the rest of them empty.</summary>
    private void WriteStart(TextWriter output, int lineNumber, int fields)
    {
        Span<char> digits = stackalloc char[12];
        lineNumber.TryFormat(digits, out int written, provider: CultureInfo.InvariantCulture);
        output.Write(digits[..written]);
        ReadOnlySpan<char> scratch = _scratch;
        for (int i = 0; i < Fields; i++)
        {
            output.Write(',');
            if (i < fields) CsvFields.Write(output, scratch[_fields[i]]);
        }
    }

    private void WriteError(TextWriter output, int lineNumber, int fields, string error)
    {
        WriteStart(output, lineNumber, fields);
        for (int i = 0; i < _columns.Length + 1; i++) output.Write(',');
        output.Write(',');
        CsvFields.Write(output, error);
        output.Write('\n');
        Rows++;
        BadRows++;
        if (FirstBadLine == 0) FirstBadLine = lineNumber;
    }
}
