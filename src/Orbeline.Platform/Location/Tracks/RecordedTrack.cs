using System.Globalization;
using Orbeline.Engine;

namespace Orbeline.Platform.Location.Tracks;

/// <summary>One position of a recorded track, <see cref="Seconds"/> after the track's start.</summary>
public readonly record struct TrackPoint(double Seconds, float Latitude, float Longitude, float HorizontalAccuracy, float VerticalAccuracy);

/// <summary>
/// A recorded track, read from an NMEA 0183 log or a GPX file, that the simulated location can play: its
/// points in time order from 0 and the position at any moment between them, the track looping at its end.
/// </summary>
public sealed class RecordedTrack
{
    /// <summary>More points than a day's log at ten a second would not be a track to play, but a mistake.</summary>
    public const int MaxPoints = 1_000_000;

    /// <summary>A receiver's accuracy for a dilution of precision of 1, in metres (a typical user range error).</summary>
    public const float MetresPerDilution = 5f;

    /// <summary>The accuracy a point has when its file says none.</summary>
    public const float DefaultAccuracy = LocationFixText.DefaultHorizontalAccuracy;

    private readonly TrackPoint[] _points;

    /// <param name="name">What the track is called where it is shown (its file's name).</param>
    /// <param name="points">At least one point; times that do not grow are spaced a second apart.</param>
    public RecordedTrack(string name, IReadOnlyList<TrackPoint> points)
    {
        if (points.Count == 0) throw new ArgumentException("a track needs a point", nameof(points));
        Name = name;
        _points = [.. points];
        // Times that never move (a log without them) play a point a second, as receivers log.
        if (_points.Length > 1 && _points[^1].Seconds <= _points[0].Seconds)
            for (int i = 0; i < _points.Length; i++) _points[i] = _points[i] with { Seconds = i };
        double start = _points[0].Seconds;
        for (int i = 0; i < _points.Length; i++)
            _points[i] = _points[i] with { Seconds = Math.Max(_points[i].Seconds - start, i > 0 ? _points[i - 1].Seconds : 0) };
    }

    public string Name { get; }
    public int Count => _points.Length;
    public TrackPoint this[int index] => _points[index];

    /// <summary>From the first point to the last, in seconds.</summary>
    public double Duration => _points[^1].Seconds;

    /// <summary>
    /// Where the track is <paramref name="seconds"/> after its start, looping: between two points the
    /// position and the accuracy move in a straight line in time (the short way across the 180° meridian).
    /// </summary>
    public LocationFix FixAt(double seconds)
    {
        if (_points.Length == 1 || Duration <= 0) return FixOf(_points[0]);
        double t = seconds % Duration;
        if (t < 0) t += Duration;
        int after = UpperBound(t);
        if (after == 0) return FixOf(_points[0]);
        if (after >= _points.Length) return FixOf(_points[^1]);
        TrackPoint a = _points[after - 1], b = _points[after];
        double span = b.Seconds - a.Seconds;
        double f = span > 0 ? (t - a.Seconds) / span : 1.0;
        double longitudeStep = b.Longitude - a.Longitude;
        if (longitudeStep > 180) longitudeStep -= 360;
        else if (longitudeStep < -180) longitudeStep += 360;
        double longitude = a.Longitude + longitudeStep * f;
        if (longitude > 180) longitude -= 360;
        else if (longitude < -180) longitude += 360;
        return new LocationFix(
            (float)(a.Latitude + (b.Latitude - a.Latitude) * f),
            (float)longitude,
            (float)(a.HorizontalAccuracy + (b.HorizontalAccuracy - a.HorizontalAccuracy) * f),
            (float)(a.VerticalAccuracy + (b.VerticalAccuracy - a.VerticalAccuracy) * f));
    }

    /// <summary>The first point later than <paramref name="t"/>.</summary>
    private int UpperBound(double t)
    {
        int lo = 0, hi = _points.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_points[mid].Seconds <= t) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static LocationFix FixOf(TrackPoint p) => new(p.Latitude, p.Longitude, p.HorizontalAccuracy, p.VerticalAccuracy);

    /// <summary>
    /// Reads a track file: GPX when its first mark is "&lt;", an NMEA log otherwise. Never throws: a file that
    /// cannot be read, or that holds no position, gives the reason instead (and null).
    /// </summary>
    public static RecordedTrack? Load(string path, out string? problem)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Read(stream, Path.GetFileName(path), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Reads a track from a stream that can seek, as <see cref="Load"/> does; <paramref name="name"/> names it
    /// in the log and the panel.
    /// </summary>
    public static RecordedTrack? Read(Stream stream, string name, out string? problem)
    {
        problem = null;
        try
        {
            string? fault = null;
            List<TrackPoint> points = LooksLikeXml(stream)
                ? GpxReader.Read(stream, name, out fault)
                : NmeaReader.Read(new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true), name);
            if (points.Count == 0)
            {
                problem = fault != null
                    ? $"{name} holds no position: it is not valid GPX {fault}"
                    : $"{name} holds no position (an NMEA log with GGA or RMC sentences, or a GPX file with track points, is wanted)";
                return null;
            }
            var track = new RecordedTrack(name, points);
            Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Track: {LogText.Outside(name)}, {track.Count} points over {track.Duration:F0} s"));
            return track;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read {name}: {e.Message}";
            return null;
        }
    }

    /// <summary>Whether the first character after a byte-order mark and white space is "&lt;".</summary>
    private static bool LooksLikeXml(Stream stream)
    {
        Span<byte> head = stackalloc byte[256];
        long start = stream.Position;
        int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        stream.Position = start;
        ReadOnlySpan<byte> text = head[..read];
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        foreach (byte b in text)
        {
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') continue;
            return b == (byte)'<';
        }
        return false;
    }
}
