using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Platform.Device;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.SkyView;

/// <summary>
/// The geostationary arc over the camera's picture: a thin line through every orbital longitude that stands
/// above −5° from the site, with a tick and its longitude ("10°E") every 10°, so the user sees the whole belt
/// where the satellites lie and what stands in front of it. Drawn just behind the markers, once, when the
/// screen starts; a switch on the screen shows and hides it, and the choice holds for the run.
/// </summary>
public sealed class GeoArcScript : Behaviour
{
    /// <summary>Just behind the markers (at 100), so that their names are drawn over the line.</summary>
    public const float Radius = 101f;

    public const int TickEvery = 10;

    /// <summary>The arc's points: one a degree of orbital longitude, at most.</summary>
    public const float DegreesPerPoint = 1f;

    public static readonly Color ArcColor = new(1f, 0.58f, 0.16f, 0.9f);

    private const float LineWidth = 0.3f;
    private const float TickHalfLength = 0.012f;
    private const float LabelBelow = 0.03f;
    private const float LabelSize = 2.6f;

    /// <summary>The line and the ticks, shown and hidden together.</summary>
    public GameObject? m_Belt;

    /// <summary>The switch, hidden when there is no arc to show (no site, no gyroscope, a site too near a pole).</summary>
    public Button? m_ArcToggle;

    public bool hasArc { get; private set; }

    /// <summary>The satellites' markers, once made: a longitude their names would cover is left out.</summary>
    private IReadOnlyList<GameObject>? _markers;

    public override void Start()
    {
        hasArc = Service<IGyroscope>().IsPresent && ParametreScript.centerLocation is { } site && ParametreScript.IsSiteSet
            && Build(site.latitude, site.longitude);
        m_ArcToggle?.gameObject.SetActive(hasArc);
        if (_markers != null) LeaveOutLabelsUnder(_markers);
        Apply();
    }

    /// <summary>
    /// The satellites' names come first: a longitude of the arc that one of them would cover is not written
    /// (its tick stays), whichever of the two screens' parts is made first.
    /// </summary>
    public void LeaveOutLabelsUnder(IReadOnlyList<GameObject> markers)
    {
        _markers = markers;
        if (m_Belt == null) return;
        var belt = m_Belt.transform;
        for (int i = 0; i < belt.childCount; i++)
        {
            var label = belt.GetChild(i);
            if (label.gameObject.GetComponent<TextMesh>() is not { } mesh) continue;
            float width = (mesh.text.Length * LabelCharacterWidth + 0.4f) * LabelSize;
            for (int m = 0; m < markers.Count; m++)
            {
                if (!MarkerRows.NameCovers(markers[m], label, width, LabelSize)) continue;
                label.gameObject.SetActive(false);
                break;
            }
        }
    }

    // About how wide a character of the longitudes' bold font is, in line heights.
    private const float LabelCharacterWidth = 0.55f;

    /// <summary>The switch: shows or hides the arc, for the rest of the run.</summary>
    public void ToggleArc()
    {
        AppState.Current.skyArcShown = !AppState.Current.skyArcShown;
        Apply();
    }

    private void Apply()
    {
        bool shown = AppState.Current.skyArcShown;
        m_Belt?.SetActive(hasArc && shown);
        if (m_ArcToggle?.targetGraphic is Image background) background.color = shown ? Palette.Accent : Palette.Secondary;
    }

    private bool Build(double latitude, double longitude)
    {
        if (m_Belt == null) return false;
        double half = GeostationaryArc.HalfSpan(latitude);
        if (half < 0) return false;
        var belt = m_Belt.transform;

        var arc = Line(belt, "Arc");
        int points = Math.Max(2, (int)Math.Ceiling(2 * half / DegreesPerPoint) + 1);
        arc.positionCount = points;
        for (int i = 0; i < points; i++)
        {
            double at = longitude - half + 2 * half * i / (points - 1);
            arc.SetPosition(i, GeostationaryArc.Direction(latitude, longitude, at) * Radius);
        }

        for (int tick = (int)Math.Ceiling((longitude - half) / TickEvery) * TickEvery; tick <= longitude + half; tick += TickEvery)
            Tick(belt, latitude, longitude, tick);
        return true;
    }

    /// <summary>A short stroke across the arc at an orbital longitude, and the longitude under it.</summary>
    private static void Tick(Transform belt, double latitude, double longitude, int orbitLongitude)
    {
        Vector3 at = GeostationaryArc.Direction(latitude, longitude, orbitLongitude);
        Vector3 along = GeostationaryArc.Direction(latitude, longitude, orbitLongitude + 0.5) - GeostationaryArc.Direction(latitude, longitude, orbitLongitude - 0.5);
        // Across the arc, on the sky's sphere, the side toward the zenith first.
        Vector3 across = Vector3.Cross(at, along).normalized;
        if (across.y < 0f) across = -across;
        string text = GeostationaryArc.LongitudeLabel(orbitLongitude);
        var stroke = Line(belt, "Tick " + text);
        stroke.positionCount = 2;
        stroke.SetPosition(0, (at - across * TickHalfLength).normalized * Radius);
        stroke.SetPosition(1, (at + across * TickHalfLength).normalized * Radius);

        Vector3 labelAt = (at - across * LabelBelow).normalized;
        var label = new GameObject("Longitude " + text);
        label.transform.SetParent(belt);
        label.transform.position = labelAt * Radius;
        label.transform.rotation = Quaternion.Euler(-GeostationaryArc.ElevationOf(labelAt), GeostationaryArc.AzimuthOf(labelAt), 0f);
        var mesh = label.AddComponent<TextMesh>();
        mesh.text = text;
        mesh.characterSize = LabelSize;
        mesh.anchor = TextAnchor.UpperCenter;
        mesh.bold = true;
        mesh.color = ArcColor;
    }

    private static LineRenderer Line(Transform belt, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(belt);
        var line = go.AddComponent<LineRenderer>();
        line.width = LineWidth;
        line.color = ArcColor;
        return line;
    }
}
