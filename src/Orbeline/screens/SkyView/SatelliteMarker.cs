using Orbeline.Engine;

namespace Orbeline.Screens.SkyView;

/// <summary>
/// The satellite marker's template, tagged "RASatPrefab": a ring where the satellite stands and, above it,
/// its name as a 3D text label on a dark plate, so that it reads over the sky and over the ground alike. The
/// marker faces along its local +z, away from the camera; its label is its first text among its children.
/// </summary>
public static class SatelliteMarker
{
    /// <summary>Height of the name in world units: at 100 units and a 60° view, about 3 % of the screen's height.</summary>
    public const float CharacterSize = 3.4f;

    /// <summary>The ring's side in world units, about 2.5° across at the markers' distance.</summary>
    public const float RingSize = 2.6f;

    /// <summary>
    /// The name's baseline above the ring's centre: its plate's lower edge then clears the ring's top by a
    /// little (0.275), so that the name of a satellite never covers its own ring.
    /// </summary>
    private const float LabelLift = 2f;

    /// <summary>The plate behind the name is this tall, in world units.</summary>
    public const float PlateHeight = CharacterSize * 1.25f;

    /// <summary>Where the plate's centre stands above the ring, in the marker's frame, with its name on the first row above.</summary>
    public const float PlateCentre = LabelLift + CharacterSize * 0.5f;

    private const float LeaderWidth = 0.22f;
    private static readonly Color LeaderColor = new(1f, 1f, 1f, 0.8f);

    // About how wide a character of the label's font is, in line heights; the plate is sized from it.
    private const float CharacterWidth = 0.47f;

    /// <summary>The marker's template; its copies show the pictures of <paramref name="pictures"/>, the sky view's.</summary>
    public static Template Template(PictureStore pictures) => new(RASatScript.MarkerTag, () => Build(pictures));

    private static GameObject Build(PictureStore pictures)
    {
        var marker = new GameObject(RASatScript.MarkerTag, RASatScript.MarkerTag);
        // Drawn in this order: the plate behind the name, then the name, then the ring.
        var plate = Child(marker, "Plate", new Vector3(0f, PlateCentre, 0.3f));
        plate.AddComponent<QuadRenderer>().texture = pictures.Get(SkyViewPictures.Plate);
        var label = Child(marker, "Label", new Vector3(0f, LabelLift, 0f)).AddComponent<TextMesh>();
        label.characterSize = CharacterSize;
        label.anchor = TextAnchor.LowerCenter;
        label.bold = true;
        var ring = Child(marker, "Mark", Vector3.zero).AddComponent<QuadRenderer>();
        ring.texture = pictures.Get(SkyViewPictures.MarkerRing);
        ring.size = new Vector2(RingSize, RingSize);
        return marker;
    }

    /// <summary>Writes the marker's name and sizes its plate to it; a colour, when given, tints the name and the ring.</summary>
    public static void Dress(GameObject marker, string name, Color? color)
    {
        var label = marker.GetComponentInChildren<TextMesh>();
        if (label != null)
        {
            label.text = name;
            if (color is Color c) label.color = c;
        }
        if (marker.transform.Find("Plate")?.gameObject.GetComponent<QuadRenderer>() is { } plate)
            plate.size = new Vector2(PlateWidth(name), PlateHeight);
        if (color is Color tint && marker.transform.Find("Mark")?.gameObject.GetComponent<QuadRenderer>() is { } ring)
            ring.color = tint;
    }

    /// <summary>How wide the plate behind a name is, in world units.</summary>
    public static float PlateWidth(string name) => (name.Length * CharacterWidth + 0.8f) * CharacterSize;

    /// <summary>
    /// Moves the name and its plate up (or down, when negative) from their first row above the ring; a name
    /// that no longer touches its ring gets a thin line down (or up) to it, so it is read as that ring's.
    /// </summary>
    public static void ShiftName(GameObject marker, float shift)
    {
        foreach (string part in new[] { "Plate", "Label" })
        {
            if (marker.transform.Find(part) is not { } t) continue;
            Vector3 at = t.localPosition;
            t.localPosition = new Vector3(at.x, (part == "Plate" ? PlateCentre : LabelLift) + shift, at.z);
        }
        // From the ring's edge to the plate's near edge.
        float from = shift > 0f ? RingSize * 0.5f : -RingSize * 0.5f;
        float to = PlateCentre + shift + (shift > 0f ? -PlateHeight : PlateHeight) * 0.5f;
        if (MathF.Abs(to - from) < LeaderWidth || MathF.Sign(to - from) != MathF.Sign(shift)) return;
        var leader = Child(marker, "Leader", new Vector3(0f, (from + to) * 0.5f, 0.2f)).AddComponent<QuadRenderer>();
        leader.size = new Vector2(LeaderWidth, MathF.Abs(to - from));
        leader.color = LeaderColor;
    }

    /// <summary>Leaves the name and its plate out, the ring alone marking the satellite.</summary>
    public static void HideName(GameObject marker)
    {
        marker.transform.Find("Plate")?.gameObject.SetActive(false);
        marker.transform.Find("Label")?.gameObject.SetActive(false);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform);
        child.transform.localPosition = at;
        return child;
    }
}
