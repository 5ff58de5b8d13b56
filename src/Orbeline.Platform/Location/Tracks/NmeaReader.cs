using System.Globalization;
using Orbeline.Engine;
using Orbeline.Platform.Files;

namespace Orbeline.Platform.Location.Tracks;

/// <summary>A position sentence of an NMEA 0183 log: a GGA (fix data) or an RMC (recommended minimum).</summary>
/// <param name="TimeOfDay">Seconds since midnight UTC, when the sentence gives a time.</param>
/// <param name="Day">Days since 0001-01-01, when the sentence gives a date (RMC only).</param>
/// <param name="HorizontalDilution">The HDOP of a GGA, when it gives one.</param>
public readonly record struct NmeaPosition(double? TimeOfDay, int? Day, double Latitude, double Longitude, float? HorizontalDilution);

/// <summary>What one line of an NMEA log is.</summary>
public enum NmeaLine
{
    /// <summary>A GGA or RMC sentence with a valid fix.</summary>
    Position,

    /// <summary>A well-formed sentence of another kind, or a GGA/RMC that says the receiver has no fix.</summary>
    Other,

    /// <summary>A sentence whose checksum is missing or does not match its text.</summary>
    BadChecksum,

    /// <summary>A GGA or RMC with a good checksum whose fields cannot be read.</summary>
    Unreadable,

    /// <summary>Not a sentence at all (no "$" start).</summary>
    NotASentence,
}

/// <summary>
/// Reads NMEA 0183 logs for the positions they hold: GGA and RMC sentences from any talker (GP, GN, GL, GA,
/// BD…), each checked against its checksum (the XOR of the characters between "$" and "*", in two hex
/// digits). A sentence whose checksum is wrong or missing is skipped with a log line; so is a position
/// sentence that cannot be read. Never throws on any input.
/// </summary>
public static class NmeaReader
{
    /// <summary>An NMEA sentence is at most 82 characters; a longer line is left unread.</summary>
    public const int MaxLineLength = 1024;

    /// <summary>Problems written out one by one before the rest are only counted.</summary>
    public const int MaxLoggedProblems = 5;

    private const double SecondsPerDay = 86400;

    /// <summary>The log's points in time order; a GGA and an RMC of the same moment make one point.</summary>
    public static List<TrackPoint> Read(TextReader text, string name)
    {
        var points = new List<TrackPoint>();
        var lines = new LineReader(text, MaxLineLength);
        int problems = 0, outOfOrder = 0;
        double last = double.NaN;
        int? firstDay = null; // the dates only count days from the log's first one
        int dayIndex = 0;
        while (lines.TryRead(out ReadOnlySpan<char> line, out bool tooLong))
        {
            if (tooLong) continue;
            NmeaLine kind = Parse(line, out NmeaPosition position);
            if (kind is NmeaLine.BadChecksum or NmeaLine.Unreadable)
            {
                if (++problems <= MaxLoggedProblems)
                    Log.Error($"Track: {LogText.Outside(name)} line {lines.LineNumber.ToString(CultureInfo.InvariantCulture)}: " +
                        (kind == NmeaLine.BadChecksum ? "bad checksum" : "unreadable position") +
                        ", sentence skipped: " + LogText.Outside(line.ToString(), 100));
                continue;
            }
            if (kind != NmeaLine.Position) continue;
            if (points.Count >= RecordedTrack.MaxPoints)
            {
                Log.Error($"Track: {LogText.Outside(name)} has more than {RecordedTrack.MaxPoints} positions: the rest is left out");
                break;
            }

            if (position.Day is int day)
            {
                firstDay ??= day;
                dayIndex = day - firstDay.Value;
            }
            double t = position.TimeOfDay is double tod ? dayIndex * SecondsPerDay + tod : (double.IsNaN(last) ? 0 : last + 1);
            // A log without dates passes midnight: the time of day starts again from 0.
            while (!double.IsNaN(last) && t < last - SecondsPerDay / 2) t += SecondsPerDay;
            float accuracy = position.HorizontalDilution is float hdop ? hdop * RecordedTrack.MetresPerDilution : RecordedTrack.DefaultAccuracy;
            if (!double.IsNaN(last) && Math.Abs(t - last) < 0.001)
            {
                // The other sentence of the same moment: its dilution, when only it has one.
                if (position.HorizontalDilution is not null) points[^1] = points[^1] with { HorizontalAccuracy = accuracy, VerticalAccuracy = accuracy };
                continue;
            }
            if (!double.IsNaN(last) && t < last)
            {
                outOfOrder++;
                continue;
            }
            points.Add(new TrackPoint(t, (float)position.Latitude, (float)position.Longitude, accuracy, accuracy));
            last = t;
        }
        if (problems > MaxLoggedProblems)
            Log.Error($"Track: {LogText.Outside(name)}: {(problems - MaxLoggedProblems).ToString(CultureInfo.InvariantCulture)} more sentences skipped (bad checksum or unreadable)");
        if (outOfOrder > 0)
            Log.Debug($"Track: {LogText.Outside(name)}: {outOfOrder.ToString(CultureInfo.InvariantCulture)} positions earlier than the one before them left out");
        return points;
    }

    /// <summary>Reads one line of a log.</summary>
    public static NmeaLine Parse(ReadOnlySpan<char> line, out NmeaPosition position)
    {
        position = default;
        line = line.Trim();
        if (line.IsEmpty || line[0] != '$') return NmeaLine.NotASentence;
        int star = line.LastIndexOf('*');
        if (star < 0 || line.Length != star + 3) return NmeaLine.BadChecksum;
        if (!byte.TryParse(line.Slice(star + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte stated))
            return NmeaLine.BadChecksum;
        ReadOnlySpan<char> body = line[1..star];
        byte sum = 0;
        foreach (char c in body)
        {
            if (c > 0x7E || c < 0x20) return NmeaLine.BadChecksum; // sentences are printable ASCII
            sum ^= (byte)c;
        }
        if (sum != stated) return NmeaLine.BadChecksum;

        Span<Range> fields = stackalloc Range[16];
        int count = body.Split(fields, ',');
        ReadOnlySpan<char> address = body[fields[0]];
        if (address.Length != 5 || address[0] == 'P') return NmeaLine.Other; // a proprietary sentence
        ReadOnlySpan<char> type = address[2..];
        if (type.SequenceEqual("GGA")) return Gga(body, fields[..count], out position);
        if (type.SequenceEqual("RMC")) return Rmc(body, fields[..count], out position);
        return NmeaLine.Other;
    }

    // $--GGA,hhmmss.ss,llll.ll,a,yyyyy.yy,a,q,nn,h.h,…: q 0 means no fix.
    private static NmeaLine Gga(ReadOnlySpan<char> body, ReadOnlySpan<Range> f, out NmeaPosition position)
    {
        position = default;
        if (f.Length < 9) return NmeaLine.Unreadable;
        ReadOnlySpan<char> quality = body[f[6]];
        if (quality.IsEmpty || quality.SequenceEqual("0")) return NmeaLine.Other;
        if (!TryTime(body[f[1]], out double? time)
            || !TryAngle(body[f[2]], body[f[3]], 2, 'N', 'S', 90, out double latitude)
            || !TryAngle(body[f[4]], body[f[5]], 3, 'E', 'W', 180, out double longitude))
            return NmeaLine.Unreadable;
        float? hdop = null;
        ReadOnlySpan<char> dilution = body[f[8]];
        if (!dilution.IsEmpty)
        {
            if (!float.TryParse(dilution, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float h) || !float.IsFinite(h) || h > 100f)
                return NmeaLine.Unreadable;
            hdop = h;
        }
        position = new NmeaPosition(time, null, latitude, longitude, hdop);
        return NmeaLine.Position;
    }

    // $--RMC,hhmmss.ss,A,llll.ll,a,yyyyy.yy,a,speed,course,ddmmyy,…: status V (or mode N) means no fix.
    private static NmeaLine Rmc(ReadOnlySpan<char> body, ReadOnlySpan<Range> f, out NmeaPosition position)
    {
        position = default;
        if (f.Length < 10) return NmeaLine.Unreadable;
        if (!body[f[2]].SequenceEqual("A")) return NmeaLine.Other;
        if (f.Length >= 13 && body[f[12]].SequenceEqual("N")) return NmeaLine.Other;
        if (!TryTime(body[f[1]], out double? time)
            || !TryAngle(body[f[3]], body[f[4]], 2, 'N', 'S', 90, out double latitude)
            || !TryAngle(body[f[5]], body[f[6]], 3, 'E', 'W', 180, out double longitude)
            || !TryDate(body[f[9]], out int? day))
            return NmeaLine.Unreadable;
        position = new NmeaPosition(time, day, latitude, longitude, null);
        return NmeaLine.Position;
    }

    /// <summary>"hhmmss" or "hhmmss.ss"; an empty field is no time.</summary>
    private static bool TryTime(ReadOnlySpan<char> text, out double? seconds)
    {
        seconds = null;
        if (text.IsEmpty) return true;
        if (text.Length < 6 || !int.TryParse(text[..2], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || !int.TryParse(text.Slice(2, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            || !double.TryParse(text[4..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s)
            || h > 23 || m > 59 || !(s < 61))
            return false;
        seconds = h * 3600 + m * 60 + s;
        return true;
    }

    /// <summary>"ddmmyy", years from 1980 to 2079; an empty field is no date.</summary>
    private static bool TryDate(ReadOnlySpan<char> text, out int? day)
    {
        day = null;
        if (text.IsEmpty) return true;
        if (text.Length != 6 || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int ddmmyy)) return false;
        int d = ddmmyy / 10000, mo = ddmmyy / 100 % 100, y = ddmmyy % 100;
        int year = y < 80 ? 2000 + y : 1900 + y;
        if (mo is < 1 or > 12 || d < 1 || d > DateTime.DaysInMonth(year, mo)) return false;
        day = DateOnly.FromDateTime(new DateTime(year, mo, d)).DayNumber;
        return true;
    }

    /// <summary>"ddmm.mmmm" (or "dddmm.mmmm" for a longitude) and its hemisphere letter, to signed degrees.</summary>
    private static bool TryAngle(ReadOnlySpan<char> value, ReadOnlySpan<char> side, int degreeDigits, char positive, char negative, double limit,
        out double degrees)
    {
        degrees = 0;
        if (side.Length != 1 || (side[0] != positive && side[0] != negative)) return false;
        int point = value.IndexOf('.');
        int whole = point < 0 ? value.Length : point;
        if (whole < degreeDigits + 2 || whole > degreeDigits + 2) return false;
        if (!int.TryParse(value[..degreeDigits], NumberStyles.None, CultureInfo.InvariantCulture, out int d)
            || !double.TryParse(value[degreeDigits..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double minutes)
            || !(minutes < 60))
            return false;
        degrees = d + minutes / 60.0;
        if (degrees > limit) return false;
        if (side[0] == negative) degrees = -degrees;
        return true;
    }
}
