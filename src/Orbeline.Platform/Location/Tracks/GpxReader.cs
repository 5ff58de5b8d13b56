using System.Globalization;
using System.Xml;
using Orbeline.Engine;

namespace Orbeline.Platform.Location.Tracks;

/// <summary>
/// Reads the points of a GPX file, 1.0 or 1.1: the track points (trkpt) of all its tracks and segments in
/// order, else its route points (rtept), else its waypoints (wpt); each with its latitude, longitude, time
/// and dilutions of precision when it has them. The XML is read as a stream with DTDs prohibited and no
/// resolver, so that no entity or outside file is ever expanded. A point that cannot be read is skipped
/// with a log line; a file that stops being valid XML keeps the points before the fault (a logger cut off
/// mid-file leaves such a file). Never throws on any content.
/// </summary>
/// <remarks>
/// Written here rather than taken from a library: the one GPX library served for this platform reads GPX 1.1
/// only (a GPX 1.0 file, as many loggers and converters still write, gives it no point at all, without a
/// word), refuses a whole file for one bad point, and brings a geometry library that nothing else here uses.
/// A track player needs four fields of one element.
/// </remarks>
public static class GpxReader
{
    /// <summary>Larger than any track worth playing; a bigger document is cut there.</summary>
    public const long MaxCharacters = 512L * 1024 * 1024;

    public static List<TrackPoint> Read(Stream stream, string name) => Read(stream, name, out _);

    /// <summary>As <see cref="Read(Stream, string)"/>; <paramref name="fault"/> says where the file stopped being GPX, or is null.</summary>
    public static List<TrackPoint> Read(Stream stream, string name, out string? fault)
    {
        fault = null;
        var points = new List<TrackPoint>[] { new(), new(), new() }; // track, route and waypoints
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
            MaxCharactersInDocument = MaxCharacters,
            MaxCharactersFromEntities = 1024,
        };
        int problems = 0;
        DateTimeOffset? start = null;
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                int kind = reader.LocalName switch { "trkpt" => 0, "rtept" => 1, "wpt" => 2, _ => -1 };
                if (kind < 0) continue;
                if (points[kind].Count >= RecordedTrack.MaxPoints)
                {
                    Log.Error($"Track: {LogText.Outside(name)} has more than {RecordedTrack.MaxPoints} points: the rest is left out");
                    break;
                }
                var list = points[kind];
                if (ReadPoint(reader, list.Count > 0 ? list[^1].Seconds : (double?)null, ref start) is { } point) list.Add(point);
                else if (++problems <= NmeaReader.MaxLoggedProblems)
                    Log.Error($"Track: {LogText.Outside(name)} line {Line(reader)}: a point without a readable latitude and longitude, skipped");
            }
        }
        catch (XmlException e)
        {
            string at = e.LineNumber > 0 ? "from line " + e.LineNumber.ToString(CultureInfo.InvariantCulture) + " on " : "";
            fault = at + "(" + LogText.Outside(e.Message, 120) + ")";
        }
        catch (ArgumentException)
        {
            // The framework's reader can fail inside itself on a declaration it cannot make sense of (a broken
            // byte in the version makes it switch encodings over a miscounted buffer): such a file is as
            // unreadable as one that is not XML.
            fault = "(its XML declaration cannot be read)";
        }
        var kept = points.FirstOrDefault(p => p.Count > 0) ?? points[0];
        // Without a point the caller says why the file is refused; with some, the log says where it was cut.
        if (fault != null && kept.Count > 0)
            Log.Error($"Track: {LogText.Outside(name)} is not valid GPX {fault}; the points before are kept");
        if (problems > NmeaReader.MaxLoggedProblems)
            Log.Error($"Track: {LogText.Outside(name)}: {(problems - NmeaReader.MaxLoggedProblems).ToString(CultureInfo.InvariantCulture)} more points skipped");
        return kept;
    }

    /// <summary>One point element and its children; null when its position cannot be read. Leaves the reader on the point's end.</summary>
    private static TrackPoint? ReadPoint(XmlReader reader, double? previous, ref DateTimeOffset? start)
    {
        bool hasPosition = TryDegrees(reader.GetAttribute("lat"), 90, out double latitude)
            & TryDegrees(reader.GetAttribute("lon"), 180, out double longitude);
        DateTimeOffset? time = null;
        float? hdop = null, vdop = null, pdop = null;
        if (!reader.IsEmptyElement)
        {
            int depth = reader.Depth;
            reader.Read();
            while (!reader.EOF && reader.Depth > depth)
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Depth != depth + 1)
                {
                    reader.Read();
                    continue;
                }
                // Reading an element's content, or skipping it, moves on to what follows it.
                switch (reader.LocalName)
                {
                    case "time":
                        if (DateTimeOffset.TryParse(reader.ReadElementContentAsString().Trim(), CultureInfo.InvariantCulture,
                                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTimeOffset t))
                            time = t;
                        break;
                    case "hdop": hdop = Dilution(reader.ReadElementContentAsString()); break;
                    case "vdop": vdop = Dilution(reader.ReadElementContentAsString()); break;
                    case "pdop": pdop = Dilution(reader.ReadElementContentAsString()); break;
                    default: reader.Skip(); break;
                }
            }
        }
        if (!hasPosition) return null;

        double seconds;
        if (time is { } at)
        {
            start ??= at;
            seconds = (at - start.Value).TotalSeconds;
        }
        else
        {
            seconds = previous is double p ? p + 1 : 0;
        }
        float horizontal = (hdop ?? pdop) is float h ? h * RecordedTrack.MetresPerDilution : RecordedTrack.DefaultAccuracy;
        float vertical = (vdop ?? pdop) is float v ? v * RecordedTrack.MetresPerDilution : horizontal;
        return new TrackPoint(seconds, (float)latitude, (float)longitude, horizontal, vertical);
    }

    private static bool TryDegrees(string? text, double limit, out double degrees) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out degrees) && double.IsFinite(degrees) && Math.Abs(degrees) <= limit;

    private static float? Dilution(string text) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && float.IsFinite(d) && d is >= 0f and <= 100f ? d : null;

    private static string Line(XmlReader reader) =>
        reader is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber.ToString(CultureInfo.InvariantCulture) : "?";
}
