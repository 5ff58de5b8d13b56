using Orbeline.Engine;

namespace Orbeline.Screens.SkyView;

/// <summary>
/// Keeps the satellites' names apart. Satellites a few degrees apart on the arc would write their names over
/// one another, so the chosen satellite's name keeps its place just above its ring and every other name, in
/// the order the markers were made, takes the first of a few rows above and below its own ring where it
/// covers neither a name placed before it nor another ring; failing that, the first row where it covers no
/// name and not the chosen satellite's ring. A name with no room left is not written: its ring stays, and the list names it.
/// </summary>
public static class MarkerRows
{
    /// <summary>The room kept between two names, and around a ring, in world units.</summary>
    public const float Gap = 0.4f;

    private const float RowStep = SatelliteMarker.PlateHeight + Gap;

    /// <summary>The first row below the ring mirrors the first row above it.</summary>
    private const float Below = -2f * SatelliteMarker.PlateCentre;

    /// <summary>The plate's shift from the first row above the ring, in the order the rows are tried.</summary>
    private static readonly float[] s_rows = [0f, Below, RowStep, Below - RowStep, 2f * RowStep, Below - 2f * RowStep];

    /// <summary>Markers further apart than this (about 35°) are never in each other's way.</summary>
    private const float Neighbourhood = 60f;

    /// <summary>
    /// Gives every marker's name its row, the first marker (the chosen satellite, when there is one) keeping
    /// the first row when <paramref name="firstKeepsItsRow"/>; returns each one's shift, in the order given
    /// (NaN for a name left out).
    /// </summary>
    public static float[] Arrange(IReadOnlyList<GameObject> markers, IReadOnlyList<string> names, bool firstKeepsItsRow)
    {
        var shifts = new float[markers.Count];
        for (int i = 0; i < markers.Count; i++)
        {
            if (i == 0 && firstKeepsItsRow) continue;
            float? row = Pick(markers, names, shifts, i, allRings: true, firstKeepsItsRow)
                ?? Pick(markers, names, shifts, i, allRings: false, firstKeepsItsRow);
            if (row is not float shift)
            {
                shifts[i] = float.NaN;
                SatelliteMarker.HideName(markers[i]);
                continue;
            }
            shifts[i] = shift;
            if (shift != 0f) SatelliteMarker.ShiftName(markers[i], shift);
        }
        return shifts;
    }

    private static float? Pick(IReadOnlyList<GameObject> markers, IReadOnlyList<string> names, float[] shifts, int i, bool allRings, bool firstRing)
    {
        foreach (float row in s_rows)
            if (IsFree(markers, names, shifts, i, row, allRings, firstRing)) return row;
        return null;
    }

    /// <summary>
    /// Whether marker <paramref name="i"/>'s name on the row shifted by <paramref name="row"/> stays clear of the
    /// names of the markers before it, of the first marker's ring when asked, and of every other ring when
    /// asked, as seen from the camera: the others' plates and rings are projected from the origin onto the
    /// plane the marker stands in.
    /// </summary>
    private static bool IsFree(IReadOnlyList<GameObject> markers, IReadOnlyList<string> names, float[] shifts, int i, float row,
        bool allRings, bool firstRing)
    {
        var me = markers[i].transform;
        var box = new Box(SatelliteMarker.PlateWidth(names[i]), SatelliteMarker.PlateHeight, 0f, SatelliteMarker.PlateCentre + row);
        for (int j = 0; j < markers.Count; j++)
        {
            if (j == i) continue;
            var other = markers[j].transform;
            if ((other.position - me.position).magnitude > Neighbourhood) continue;
            if ((allRings || (firstRing && j == 0)) && Covers(me, box, other, new Box(SatelliteMarker.RingSize, SatelliteMarker.RingSize, 0f, 0f))) return false;
            if (j < i && !float.IsNaN(shifts[j]) && Covers(me, box, other,
                    new Box(SatelliteMarker.PlateWidth(names[j]), SatelliteMarker.PlateHeight, 0f, SatelliteMarker.PlateCentre + shifts[j])))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the name written for <paramref name="marker"/> covers, as seen from the camera, a text of
    /// <paramref name="width"/> × <paramref name="height"/> hanging under the point of <paramref name="text"/>
    /// (an arc's longitude), the gap between included; false when the marker's name is not written.
    /// </summary>
    public static bool NameCovers(GameObject marker, Transform text, float width, float height)
    {
        var plate = marker.transform.Find("Plate");
        if (plate == null || !plate.gameObject.activeSelf || plate.gameObject.GetComponent<QuadRenderer>() is not { } quad) return false;
        if ((marker.transform.position - text.position).magnitude > Neighbourhood) return false;
        var at = plate.localPosition;
        return Covers(text, new Box(width, height, 0f, -height * 0.5f), marker.transform, new Box(quad.size.x, quad.size.y, at.x, at.y));
    }

    /// <summary>
    /// Whether a part of <paramref name="other"/> (a rectangle in its own frame), projected from the origin onto
    /// the plane of <paramref name="me"/>, overlaps the box there (in my right and up axes), with the gap between:
    /// separating axes, those of the box and those of the projected part, tilted as the two markers differ.
    /// </summary>
    private static bool Covers(Transform me, Box box, Transform other, Box part)
    {
        Vector3 origin = me.position, right = me.right, up = me.up, ahead = me.forward;
        float plane = Vector3.Dot(origin, ahead);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int k = 0; k < 4; k++)
        {
            // Around the rectangle in turn, so that neighbours in the span share an edge.
            float sx = k is 0 or 3 ? -0.5f : 0.5f, sy = k < 2 ? -0.5f : 0.5f;
            Vector3 corner = other.position + other.right * (part.x + sx * part.width) + other.up * (part.y + sy * part.height);
            Vector3 onPlane = corner * (plane / Vector3.Dot(corner, ahead)) - origin;
            corners[k] = new Vector2(Vector3.Dot(onPlane, right), Vector3.Dot(onPlane, up));
        }
        Span<Vector2> axes = [new(1f, 0f), new(0f, 1f), Normal(corners[1] - corners[0]), Normal(corners[2] - corners[1])];
        foreach (var axis in axes)
        {
            float min = float.MaxValue, max = float.MinValue;
            foreach (var c in corners)
            {
                float d = Dot(c, axis);
                min = MathF.Min(min, d);
                max = MathF.Max(max, d);
            }
            // The box's own extent along the axis, grown by the gap.
            float centre = Dot(new Vector2(box.x, box.y), axis);
            float reach = (MathF.Abs(axis.x) * box.width + MathF.Abs(axis.y) * box.height) * 0.5f + Gap;
            if (max <= centre - reach || min >= centre + reach) return false;
        }
        return true;
    }

    private static Vector2 Normal(Vector2 edge)
    {
        float length = MathF.Sqrt(edge.x * edge.x + edge.y * edge.y);
        return length > 0f ? new Vector2(-edge.y / length, edge.x / length) : new Vector2(1f, 0f);
    }

    private static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;

    /// <summary>A rectangle of a marker's frame: its size and its centre.</summary>
    private readonly record struct Box(float width, float height, float x, float y);
}
