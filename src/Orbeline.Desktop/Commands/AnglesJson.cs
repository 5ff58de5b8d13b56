using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Orbeline.Geometry;
using Orbeline.Platform.Device;

namespace Orbeline.Desktop.Commands;

/// <summary>
/// What the angles command tells, as one JSON object on one line: the same names as the text lines, each
/// figure the number the text writes (two decimals), the site and the satellite as read, the place a name
/// was taken for, and the line of sight past the obstacles. One writer serves every row of a batch and
/// reuses its buffers.
/// </summary>
public sealed class AnglesJson
{
    public const string AboveHorizonName = AnglesReport.AboveHorizonName;
    public const string MotorSideName = "motor-side";

    private readonly ArrayBufferWriter<byte> _bytes = new(1024);
    private readonly Utf8JsonWriter _json;
    private char[] _chars = new char[1024];
    private readonly char[] _number = new char[AngleText.MaxLength];

    // Names and sentences as they are written ("São Paulo", "no town called \"xyzzy\""): the output goes to
    // programs and people, never into a web page, where only the escapes of markup would matter.
    public AnglesJson() => _json = new Utf8JsonWriter(_bytes,
        new JsonWriterOptions { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>One site and satellite's object; <paramref name="row"/> is the batch row's line number (0 for none), <paramref name="warning"/> why the magnetic figures may be off.</summary>
    public void Write(TextWriter output, int row, double latitude, double longitude, double satellite, PlaceChoice? place,
        AnglesReport report, SightLine? sight, string? warning = null)
    {
        Begin(row);
        if (place != null) WritePlace(place);
        _json.WriteNumber("latitude", Plain(latitude));
        _json.WriteNumber("longitude", Plain(longitude));
        _json.WriteNumber("satellite", Plain(satellite));
        for (int i = 0; i < AnglesReport.Names.Length; i++)
        {
            var value = (AnglesReport.Value)i;
            if (!report.Has(value)) continue;
            if (value == AnglesReport.Value.MotorAngle)
            {
                // As the text says it: the angle's size, and its side apart.
                string[] motor = AnglesReport.MotorText(report[value]).Split(' ');
                _json.WriteNumber(AnglesReport.Names[i], double.Parse(motor[0], CultureInfo.InvariantCulture));
                if (motor.Length > 1) _json.WriteString(MotorSideName, motor[1]);
                continue;
            }
            // The figure as the text writes it, read back: the JSON and the text agree to the last digit.
            int length = report.WriteValue(value, _number);
            _json.WriteNumber(AnglesReport.Names[i], double.Parse(_number.AsSpan(0, length), CultureInfo.InvariantCulture));
        }
        _json.WriteBoolean(AboveHorizonName, report.AboveHorizon);
        if (sight is SightLine line)
        {
            _json.WriteString(SightText.Name, line.Clear ? "clear" : "hidden");
            if (line.HiddenBy >= 0) _json.WriteNumber("hidden-by", line.HiddenBy + 1);
        }
        if (warning != null) _json.WriteString("warning", warning);
        End(output);
    }

    /// <summary>A batch row that could not be read: its line, the fields it had, and why.</summary>
    public void WriteError(TextWriter output, int line, string error)
    {
        Begin(line);
        _json.WriteString("error", error);
        End(output);
    }

    private void Begin(int line)
    {
        _bytes.ResetWrittenCount();
        _json.Reset(_bytes);
        _json.WriteStartObject();
        if (line > 0) _json.WriteNumber("line", line);
    }

    private void WritePlace(PlaceChoice place)
    {
        _json.WriteStartObject("place");
        _json.WriteString("name", place.Name);
        _json.WriteString("label", place.Label);
        if (place.CountryCode != null) _json.WriteString("country", place.CountryCode);
        _json.WriteNumber("latitude", Plain(place.Latitude));
        _json.WriteNumber("longitude", Plain(place.Longitude));
        if (place.Population > 0) _json.WriteNumber("population", place.Population);
        _json.WriteNumber("matches", place.Matches);
        _json.WriteEndObject();
    }

    /// <summary>A coordinate as single precision holds it, a typed -0 written 0 (adding +0 turns -0 into 0).</summary>
    private static float Plain(double degrees) => (float)degrees + 0f;

    private void End(TextWriter output)
    {
        _json.WriteEndObject();
        _json.Flush();
        ReadOnlySpan<byte> written = _bytes.WrittenSpan;
        int needed = Encoding.UTF8.GetMaxCharCount(written.Length);
        if (_chars.Length < needed) _chars = new char[needed];
        int count = Encoding.UTF8.GetChars(written, _chars);
        output.Write(_chars, 0, count);
        output.Write('\n');
    }
}

/// <summary>Whether the line to the satellite passes the obstacles given, as the angles command says it.</summary>
public static class SightText
{
    public const string Name = "line-of-sight";

    /// <summary>The line from the site past <paramref name="obstacles"/> to a satellite at this azimuth and elevation.</summary>
    public static SightLine Of(IReadOnlyList<Obstacle> obstacles, float azimuth, float elevation) =>
        new("", azimuth, elevation, elevation > 0f ? Surroundings.FirstHiding(obstacles, azimuth, elevation) : -1);

    /// <summary>"line-of-sight clear", or what hides the satellite.</summary>
    public static string Line(SightLine sight, IReadOnlyList<Obstacle> obstacles) =>
        sight.Clear ? Name + " clear"
        : sight.BelowHorizon ? Name + " hidden: the satellite is below the horizon"
        : string.Create(CultureInfo.InvariantCulture, $"{Name} hidden by obstacle {sight.HiddenBy + 1} ({obstacles[sight.HiddenBy]})");
}
