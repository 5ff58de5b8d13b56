using System.Globalization;
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Platform.Device;

namespace Orbeline.Chart;

/// <summary>The words a sky chart shows, in the language it is drawn for.</summary>
/// <param name="Title">The line over the chart (the site and the satellite).</param>
/// <param name="Clear">The line under it when nothing hides the satellite.</param>
/// <param name="Hidden">The line when an obstacle hides it; "{0}" is the obstacle's bearing in degrees.</param>
/// <param name="BelowHorizon">The line when the satellite is below the horizon.</param>
/// <param name="Legend">What the chart's marks mean, in one short line.</param>
/// <param name="Cardinals">N, E, S, W.</param>
public sealed record SkyChartTexts(string Title, string Clear, string Hidden, string BelowHorizon, string Legend, string[] Cardinals)
{
    /// <summary>The command line's words.</summary>
    public static SkyChartTexts English(string title) => new(title,
        "Line of sight: clear",
        "Line of sight: hidden by the obstacle at {0}°",
        "Line of sight: the satellite is below the horizon",
        "North up, east right · rings at 30° and 60° of elevation · orange: the geostationary arc",
        ["N", "E", "S", "W"]);
}

/// <summary>A site, the satellite aimed at from it and what stands around it: what a sky chart shows.</summary>
/// <param name="Satellite">The satellite's longitude, east positive.</param>
/// <param name="SatelliteLabel">Its name as the chart writes it beside its mark ("Astra 19.2°E").</param>
public sealed record SkyChartScene(double Latitude, double Longitude, double Satellite, string SatelliteLabel,
    IReadOnlyList<Obstacle> Obstacles, SkyChartTexts Texts)
{
    public float Azimuth => SatCalcul.getAzimuth(Latitude, Longitude, Satellite);
    public float Elevation => SatCalcul.getElevation(Latitude, Longitude, Satellite);

    /// <summary>The line from the site to the satellite past the obstacles.</summary>
    public SightLine Sight
    {
        get
        {
            float azimuth = Azimuth, elevation = Elevation;
            return new SightLine(SatelliteLabel, azimuth, elevation, elevation > 0f ? Surroundings.FirstHiding(Obstacles, azimuth, elevation) : -1);
        }
    }
}

/// <summary>
/// A polar chart of the sky from a site: the horizon as the rim and the zenith at the centre, north up and
/// east to the right as on a compass; the geostationary arc with its longitudes every 10°, the satellite
/// at its azimuth and elevation, the obstacles shaded from the horizon up, and a line saying whether the
/// line of sight is clear.
/// </summary>
public static class SkyChart
{
    public static readonly Color Sky = new(0.88f, 0.93f, 1f);
    public static readonly Color Horizon = new(0.2f, 0.24f, 0.32f);
    public static readonly Color Grid = new(0.68f, 0.74f, 0.84f);
    public static readonly Color Ink = new(0.12f, 0.14f, 0.2f);
    public static readonly Color Faint = new(0.4f, 0.44f, 0.52f);
    public static readonly Color ArcColour = new(0.93f, 0.5f, 0.05f);
    public static readonly Color ArcLabel = new(0.62f, 0.32f, 0.02f);
    public static readonly Color SatelliteColour = new(0.85f, 0.1f, 0.1f);
    public static readonly Color ObstacleFill = new(0.36f, 0.32f, 0.28f, 0.55f);
    public static readonly Color ObstacleEdge = new(0.25f, 0.21f, 0.18f, 0.9f);
    public static readonly Color ClearColour = new(0.08f, 0.5f, 0.2f);
    public static readonly Color HiddenColour = new(0.8f, 0.12f, 0.08f);

    /// <summary>
    /// A text's size, made smaller where the text would be wider than <paramref name="room"/>: the letters of a
    /// sans-serif face are about half the size wide on average, bold ones a little more.
    /// </summary>
    public static float FittingSize(string text, float size, float room, bool bold = true)
    {
        float perLetter = bold ? 0.6f : 0.52f;
        return text.Length == 0 || text.Length * perLetter * size <= room ? size : room / (text.Length * perLetter);
    }

    /// <summary>The chart's height for a width: the disc and the lines over and under it.</summary>
    public static int HeightFor(int width) => (int)MathF.Round(width * 1.16f);

    /// <summary>Where a direction of the sky lies on a chart: its centre, its rim's radius.</summary>
    public readonly record struct Frame(Vector2 Centre, float Radius)
    {
        /// <summary>The point of a direction at or above the horizon (a lower one is put on the rim).</summary>
        public Vector2 At(float azimuth, float elevation)
        {
            float r = Radius * (90f - Math.Clamp(elevation, 0f, 90f)) / 90f;
            float a = azimuth * Mathf.Deg2Rad;
            return new Vector2(Centre.x + r * MathF.Sin(a), Centre.y - r * MathF.Cos(a));
        }

        public float RadiusOf(float elevation) => Radius * (90f - Math.Clamp(elevation, 0f, 90f)) / 90f;
    }

    /// <summary>The frame a chart of this width draws in.</summary>
    public static Frame FrameFor(int width)
    {
        float margin = width * 0.075f, title = width * 0.07f;
        float radius = width * 0.5f - margin;
        return new Frame(new Vector2(width * 0.5f, title + margin + radius), radius);
    }

    public static Drawing Draw(SkyChartScene scene, int width)
    {
        var drawing = new Drawing(width, HeightFor(width), Color.white);
        var frame = FrameFor(width);
        float unit = width / 1000f;

        drawing.Add(new TextShape(new Vector2(width * 0.5f, width * 0.055f), scene.Texts.Title, FittingSize(scene.Texts.Title, 34f * unit, width * 0.94f),
            Ink, TextAlign.Middle, true));
        DrawSky(drawing, frame, scene.Texts.Cardinals, unit);
        foreach (var obstacle in scene.Obstacles) DrawObstacle(drawing, frame, obstacle.Normalised(), unit);
        var sight = scene.Sight;
        Rect? labelBox = sight.BelowHorizon ? null : LabelBox(frame, scene.SatelliteLabel, sight.Azimuth, sight.Elevation, unit);
        DrawArc(drawing, frame, scene.Latitude, scene.Longitude, scene.Satellite, unit, labelBox);
        if (labelBox is Rect box) DrawSatellite(drawing, frame, scene.SatelliteLabel, sight.Azimuth, sight.Elevation, unit, box);

        string line = sight.Clear ? scene.Texts.Clear
            : sight.BelowHorizon ? scene.Texts.BelowHorizon
            : scene.Texts.Hidden.Replace("{0}", MathF.Round(scene.Obstacles[sight.HiddenBy].Normalised().Bearing).ToString(CultureInfo.InvariantCulture),
                StringComparison.Ordinal);
        float below = frame.Centre.y + frame.Radius + width * 0.075f;
        drawing.Add(new TextShape(new Vector2(width * 0.5f, below + 36f * unit), line, 34f * unit, sight.Clear ? ClearColour : HiddenColour,
            TextAlign.Middle, true));
        drawing.Add(new TextShape(new Vector2(width * 0.5f, below + 78f * unit), scene.Texts.Legend,
            FittingSize(scene.Texts.Legend, 21f * unit, width * 0.96f, bold: false), Faint, TextAlign.Middle, false));
        return drawing;
    }

    private static void DrawSky(Drawing drawing, Frame frame, string[] cardinals, float unit)
    {
        drawing.Add(new CircleShape(frame.Centre, frame.Radius, Sky, Horizon, 3f * unit));
        foreach (int elevation in new[] { 30, 60 })
        {
            drawing.Add(new CircleShape(frame.Centre, frame.RadiusOf(elevation), Color.clear, Grid, 1.5f * unit));
            var mark = frame.At(0f, elevation);
            drawing.Add(new TextShape(new Vector2(mark.x + 6f * unit, mark.y - 6f * unit), elevation.ToString(CultureInfo.InvariantCulture) + "°",
                20f * unit, Faint, TextAlign.Start, false));
        }
        for (int bearing = 0; bearing < 360; bearing += 10)
        {
            bool spoke = bearing % 30 == 0;
            if (spoke) drawing.Add(new PolylineShape([frame.Centre, frame.At(bearing, 0f)], Grid, 1.5f * unit));
            float a = bearing * Mathf.Deg2Rad, inner = frame.Radius, outer = frame.Radius + (spoke ? 14f : 8f) * unit;
            drawing.Add(new PolylineShape([Around(frame, a, inner), Around(frame, a, outer)], Horizon, 2f * unit));
        }
        for (int i = 0; i < 4; i++)
        {
            var at = Around(frame, i * MathF.PI / 2f, frame.Radius + 40f * unit);
            drawing.Add(new TextShape(new Vector2(at.x, at.y + 12f * unit), i < cardinals.Length ? cardinals[i] : "", 34f * unit, Ink, TextAlign.Middle, true));
        }
    }

    private static Vector2 Around(Frame frame, float radians, float radius) =>
        new(frame.Centre.x + radius * MathF.Sin(radians), frame.Centre.y - radius * MathF.Cos(radians));

    /// <summary>A building as a block from the horizon up to its top between its two bearings; a tree as its crown over its trunk.</summary>
    private static void DrawObstacle(Drawing drawing, Frame frame, Obstacle obstacle, float unit)
    {
        if (obstacle.Kind == ObstacleKind.Building)
        {
            drawing.Add(new SectorShape(frame.Centre, frame.RadiusOf(obstacle.Height), frame.Radius, obstacle.FromBearing, obstacle.ToBearing,
                ObstacleFill, ObstacleEdge, 1.5f * unit));
            return;
        }
        float trunk = obstacle.TrunkHalfWidth;
        drawing.Add(new SectorShape(frame.Centre, frame.RadiusOf(obstacle.CrownCentre), frame.Radius, obstacle.Bearing - trunk, obstacle.Bearing + trunk,
            ObstacleFill, ObstacleEdge, 1f * unit));
        drawing.Add(new PolygonShape(CrownOutline(frame, obstacle), ObstacleFill, ObstacleEdge, 1.5f * unit));
    }

    /// <summary>The points at the crown's angular radius around its centre, those below the horizon put on it.</summary>
    private static Vector2[] CrownOutline(Frame frame, Obstacle tree)
    {
        const int Points = 36;
        var centre = Direction(tree.Bearing, tree.CrownCentre);
        // Two directions square to the centre's: along the horizon (east of it) and up.
        var side = Vector3.Normalize(Vector3.Cross(new Vector3(0, 1, 0), centre));
        if (side == Vector3.zero) side = new Vector3(1, 0, 0);
        var up = Vector3.Cross(centre, side);
        float radius = tree.CrownRadius * Mathf.Deg2Rad;
        var outline = new Vector2[Points];
        for (int i = 0; i < Points; i++)
        {
            float t = i * 2f * MathF.PI / Points;
            var d = centre * MathF.Cos(radius) + (side * MathF.Cos(t) + up * MathF.Sin(t)) * MathF.Sin(radius);
            outline[i] = frame.At(GeostationaryArc.AzimuthOf(d), GeostationaryArc.ElevationOf(d));
        }
        return outline;
    }

    private static Vector3 Direction(float azimuth, float elevation)
    {
        float a = azimuth * Mathf.Deg2Rad, e = elevation * Mathf.Deg2Rad;
        return new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
    }

    /// <summary>
    /// The geostationary arc above the horizon, a degree of longitude at a time, and a mark and its longitude
    /// every 10° (but beside the satellite's own).
    /// </summary>
    private static void DrawArc(Drawing drawing, Frame frame, double latitude, double longitude, double satellite, float unit, Rect? keepClear)
    {
        double half = GeostationaryArc.HalfSpan(latitude, 0f);
        if (half < 0) return;
        var points = new List<Vector2>();
        int first = (int)Math.Ceiling(longitude - half), last = (int)Math.Floor(longitude + half);
        for (int l = first; l <= last; l++) points.Add(PointOf(frame, latitude, longitude, l));
        if (points.Count >= 2) drawing.Add(new PolylineShape([.. points], ArcColour, 4f * unit));
        var lastLabel = new Vector2(float.NaN, float.NaN);
        for (int l = (int)Math.Ceiling((longitude - half) / 10.0) * 10; l <= longitude + half; l += 10)
        {
            var direction = GeostationaryArc.Direction(latitude, longitude, l);
            if (GeostationaryArc.ElevationOf(direction) < 1f) continue;
            var at = PointOf(frame, latitude, longitude, l);
            drawing.Add(new CircleShape(at, 5f * unit, ArcColour, Color.white, 1.5f * unit));
            // The satellite's own mark and name stand there.
            if (Math.Abs(Mathf.DeltaAngle((float)l, (float)satellite)) < 4f) continue;
            // The longitude on the side of the arc away from the zenith, clear of the line.
            var along = PointOf(frame, latitude, longitude, l + 0.5) - PointOf(frame, latitude, longitude, l - 0.5);
            float length = along.magnitude;
            var normal = length > 0f ? new Vector2(-along.y, along.x) / length : (at - frame.Centre) / MathF.Max(1f, (at - frame.Centre).magnitude);
            var outward = at - frame.Centre;
            if (normal.x * outward.x + normal.y * outward.y < 0) normal = -normal;
            var label = at + normal * (26f * unit);
            // Where the arc runs near the horizon the marks crowd: a longitude is named only clear of the last one named.
            if (Vector2.Distance(label, lastLabel) < 62f * unit) continue;
            string name = GeostationaryArc.LongitudeLabel(l);
            // Nor under the satellite's own label, which would hide it (near the zenith the arc runs under it).
            if (keepClear is Rect box && Overlap(box, ArcLabelBox(label, name, unit))) continue;
            lastLabel = label;
            drawing.Add(new TextShape(new Vector2(label.x, label.y + 8f * unit), name, 21f * unit, ArcLabel, TextAlign.Middle, false));
        }
    }

    private static Vector2 PointOf(Frame frame, double latitude, double longitude, double orbit)
    {
        var d = GeostationaryArc.Direction(latitude, longitude, orbit);
        return frame.At(GeostationaryArc.AzimuthOf(d), GeostationaryArc.ElevationOf(d));
    }

    /// <summary>An arc longitude's text as drawn at <paramref name="label"/>, at about the face's usual width of a letter.</summary>
    private static Rect ArcLabelBox(Vector2 label, string name, float unit)
    {
        float w = name.Length * 21f * 0.6f * unit;
        return new Rect(label.x - w * 0.5f, label.y - 10f * unit, w, 22f * unit);
    }

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    private static string Figures(float azimuth, float elevation) => "az " + AngleText.Degrees(azimuth) + "   el " + AngleText.Degrees(elevation);

    /// <summary>
    /// Where the satellite's name and figures stand: toward the zenith from the mark, where the arc and its
    /// longitudes are not; under it for a satellite near the zenith. Wide enough for the longer line at the
    /// face's usual width of a letter.
    /// </summary>
    private static Rect LabelBox(Frame frame, string label, float azimuth, float elevation, float unit)
    {
        var at = frame.At(azimuth, elevation);
        var inward = frame.Centre - at;
        float distance = inward.magnitude;
        var step = distance > 120f * unit ? inward / distance : new Vector2(0f, 1f);
        var middle = at + step * (62f * unit);
        float w = MathF.Max(label.Length * 27f, Figures(azimuth, elevation).Length * 24f) * 0.56f * unit + 16f * unit;
        float y = middle.y - 8f * unit;
        return new Rect(middle.x - w * 0.5f, y - 30f * unit, w, 70f * unit);
    }

    /// <summary>The satellite's mark, the dish's bearing to it from the centre, and its name, azimuth and elevation in <paramref name="box"/>.</summary>
    private static void DrawSatellite(Drawing drawing, Frame frame, string label, float azimuth, float elevation, float unit, Rect box)
    {
        var at = frame.At(azimuth, elevation);
        drawing.Add(new PolylineShape([frame.Centre, at], SatelliteColour, 2.5f * unit));
        drawing.Add(new CircleShape(at, 11f * unit, SatelliteColour, Color.white, 3f * unit));
        drawing.Add(new PolygonShape(
            [new Vector2(box.x, box.y), new Vector2(box.x + box.width, box.y), new Vector2(box.x + box.width, box.y + box.height),
                new Vector2(box.x, box.y + box.height)], LabelBackground, Color.clear, 0f));
        float x = box.x + box.width * 0.5f, y = box.y + 30f * unit;
        drawing.Add(new TextShape(new Vector2(x, y), label, 27f * unit, SatelliteColour, TextAlign.Middle, true));
        drawing.Add(new TextShape(new Vector2(x, y + 31f * unit), Figures(azimuth, elevation), 24f * unit, Ink, TextAlign.Middle, false));
    }

    /// <summary>The half-clear white behind the satellite's label.</summary>
    public static readonly Color LabelBackground = new(1f, 1f, 1f, 0.8f);
}
