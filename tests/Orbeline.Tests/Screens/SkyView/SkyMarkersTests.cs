using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Screens.SkyView;
using Orbeline.State;
using static Orbeline.Tests.Screens.SkyView.SkyViewKit;

namespace Orbeline.Tests.Screens.SkyView;

public sealed class SkyMarkersTests
{
    public static TheoryData<float, float, float, float, float[], float[]> Placements => new()
    {
        // azimuth, elevation, the template's own pitch and roll -> position, Euler angles read back
        { 180f, 30f, 0f, 0f, [0f, 50f, -86.6f], [330f, 180f, 0f] },
        { 90f, 0f, 0f, 0f, [100f, 0f, 0f], [0f, 90f, 0f] },
        { 0f, 0f, 0f, 0f, [0f, 0f, 100f], [0f, 0f, 0f] },
        { 45f, -10f, 0f, 0f, [69.64f, -17.36f, 69.64f], [10f, 45f, 0f] },
        // A template turned on its own keeps its roll, and its pitch moves by the elevation.
        { 180f, 30f, 10f, 20f, [0f, 50f, -86.6f], [340f, 180f, 20f] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_marker_stands_100_units_away_at_its_azimuth_and_elevation_its_forward_axis_along_its_line_of_sight(
        float az, float el, float templatePitch, float templateRoll, float[] position, float[] euler)
    {
        var marker = new GameObject("marker");
        marker.transform.rotation = Quaternion.Euler(templatePitch, 0f, templateRoll);

        RASatScript.Place(marker.transform, az, el);

        Vector3 p = marker.transform.position;
        Assert.Equal(position, [p.x, p.y, p.z], new Near(0.01f));
        Vector3 e = marker.transform.eulerAngles;
        Assert.Equal(euler, [e.x, e.y, e.z], new Near(0.01f));
        if (templatePitch == 0f && templateRoll == 0f)
            Assert.True(AngleBetween(p, marker.transform.forward) < 0.01f, "the marker's forward axis points away from the camera");
    }

    public static TheoryData<string?, bool, string[]> FavouriteLists => new()
    {
        // stored favourites, a satellite chosen -> the labels drawn, in the order made (the chosen one is drawn last)
        { null, true, [AstraLabel] },
        // The chosen satellite's own record is skipped: one marker for it.
        { "Hot Bird 13;13;E|" + Astra + ";19.2;E|Hispasat;30;W|", true, ["Hot Bird 13 13 E", "Hispasat 30 W", AstraLabel] },
        // Written another way, it is another piece: drawn twice, the favourite's copy white.
        { Astra + ";19.20;E|", true, [Astra + " 19.20 E", AstraLabel] },
        // A piece with spaces around it is compared as stored, so it is not the chosen one's either.
        { " " + Astra + ";19.2;E|", true, [AstraLabel, AstraLabel] },
        // Malformed pieces are skipped; a longitude that is no number stands at 0, labelled as written.
        { "bad|A;1;2;3|Zero;abc;E|", true, ["Zero abc E", AstraLabel] },
        { "Hot Bird 13;13;E|", false, ["Hot Bird 13 13 E"] },
    };

    [Theory]
    [MemberData(nameof(FavouriteLists))]
    public void The_chosen_satellite_is_drawn_in_yellow_once_and_the_favourites_beside_it_at_their_place(string? favourites, bool chosen, string[] labels)
    {
        using var t = Open(favourites: favourites, noSatellite: !chosen);
        t.driver.Frames(2);

        var markers = Markers(t);
        Assert.Equal(labels, markers.Select(m => LabelOf(m).text));
        foreach (var marker in markers)
        {
            var label = LabelOf(marker);
            bool yellow = chosen && marker == markers[^1];
            Assert.Equal(yellow ? RASatScript.ChosenColor : Color.white, label.color);
            // Every one stands where the geometry puts its longitude (0 for the one that reads as no number).
            string field = label.text.Split(' ')[^2];
            float longitude = float.TryParse(field, System.Globalization.CultureInfo.InvariantCulture, out float l) ? l : 0f;
            if (label.text.EndsWith(" W", StringComparison.Ordinal)) longitude = -longitude;
            var expected = RASatScript.PositionOf(SatCalcul.getAzimuth(ParisLatitude, ParisLongitude, longitude),
                SatCalcul.getElevation(ParisLatitude, ParisLongitude, longitude));
            Assert.True((marker.transform.position - expected).magnitude < 1e-3f, label.text);
        }
    }

    /// <summary>The favourites the list leaves in Paris once 19.2° East is chosen: every few degrees along the arc.</summary>
    private const string ListDefaults = "Thaicom 6/8;78.5;E|Eutelsat 70B;70.5;E|KazSat 3;58.5;E|Al Yah 1;52.5;E|GSAT-19;48;E|"
        + "Turksat 3A/4A/5B;42;E|Express AMU1;36;E|Arabsat 5A/6A;30.5;E|KA-SAT;9;E|BulgariaSat-1;1.9;E|Eutelsat 5 West B;5;W|"
        + "Express AM8;14;W|Alcomsat-1;24.8;W|Hispasat 36W-1;36;W|SES-14;47.5;W|EchoStar 16/18;61.5;W|Star One C4/D2;70;W|";

    [Fact]
    public void Names_of_satellites_a_few_degrees_apart_never_overlap_nor_cover_the_chosen_ring_and_the_chosen_name_keeps_its_place()
    {
        using var t = Open(favourites: ListDefaults);
        t.driver.Frames(2);
        var markers = Markers(t);
        Assert.Equal(18, markers.Count);
        var chosen = markers.Single(m => LabelOf(m).text == AstraLabel);
        var chosenPlate = chosen.transform.Find("Plate")!;
        Assert.True(chosenPlate.gameObject.activeSelf);
        Assert.Equal(SatelliteMarker.PlateCentre, chosenPlate.localPosition.y);

        // As a camera looking between them sees them: every pair of names written, and each against the chosen ring.
        var written = markers.Where(m => m.transform.Find("Plate")!.gameObject.activeSelf).ToArray();
        Assert.True(written.Length >= 15, $"only {written.Length} of the 18 names are written");
        var plates = written.Select(m => Quad(m.transform.Find("Plate")!)).ToArray();
        var target = Quad(chosen.transform.Find("Mark")!);
        for (int i = 0; i < written.Length; i++)
        {
            if (written[i] != chosen) Assert.False(Overlap(plates[i], target), LabelOf(written[i]).text + " covers the chosen satellite");
            for (int j = i + 1; j < written.Length; j++)
                Assert.False(Overlap(plates[i], plates[j]), $"names overlap: {LabelOf(written[i]).text} / {LabelOf(written[j]).text}");
        }
    }

    /// <summary>The favourites the list leaves in Lisbon once 30° West is chosen.</summary>
    private const string LisbonDefaults = "Intelsat 20/36;68.5;E|NSS-12;57;E|TurkmenAlem52E/MonacoSAT;52;E|Al Yah 2;47.5;E|Express AM7;40;E|"
        + "Tiba-1;35.5;E|Astra 2E/2F/2G;28.2;E|Angosat-2;23;E|Eutelsat 16A;16;E|Eutelsat 7B/7C;7;E|Thor 5/6/7;0.8;W|Nilesat 201/301;7;W|"
        + "Telstar 12 Vantage;15;W|Intelsat 23;53;W|Telstar 14R/19 Vantage;63;W|Arsat-1;72;W|Arsat-2;81;W|";

    [Theory]
    [InlineData(211.35f, 40.17f)]   // pointed at Hispasat 30 W from Lisbon
    [InlineData(211.35f, 65f)]
    [InlineData(185f, 25f)]
    [InlineData(240f, 40f)]
    public void On_the_screen_of_a_tilted_phone_no_name_covers_another_name_the_chosen_ring_or_a_longitude_of_the_arc(float bearing, float elevation)
    {
        using var t = Open(site: (38.72, -9.14), satellite: ("Hispasat 30W-5/30W-6", 30f, "W"), favourites: LisbonDefaults,
            pose: (bearing, elevation, 0f), location: true);
        t.driver.Wait(1);
        var camera = Rig(t).m_camAR!;
        Vector2[]? OnScreen(Vector3[] quad)
        {
            var points = quad.Select(camera.WorldToScreenPoint).ToArray();
            if (points.Any(p => p.z <= 0f) || points.All(p => p.x < 0 || p.x > 1080 || p.y < 0 || p.y > 1920)) return null;
            return points.Select(p => new Vector2(p.x, p.y)).ToArray();
        }
        var markers = Markers(t);
        var chosen = markers.Single(m => LabelOf(m).text == "Hispasat 30W-5/30W-6 30 W");
        var ring = OnScreen(Quad(chosen.transform.Find("Mark")!));
        var names = markers.Where(m => m.transform.Find("Plate")!.gameObject.activeSelf)
            .Select(m => (LabelOf(m).text, quad: OnScreen(Quad(m.transform.Find("Plate")!)))).Where(n => n.quad != null).ToArray();
        var meshes = new List<TextMesh>();
        t.scene.FindIncludingInactive("Belt")!.GetComponentsInChildren(meshes);
        var longitudes = meshes.Where(l => l.gameObject.activeInHierarchy)
            .Select(l => (l.text, quad: OnScreen(TextQuad(l)))).Where(l => l.quad != null).ToArray();
        Assert.True(names.Length >= 3, $"{names.Length} names on the screen");

        for (int i = 0; i < names.Length; i++)
        {
            if (ring != null) Assert.True(Apart(names[i].quad!, ring), $"{names[i].text} covers the chosen satellite's ring");
            for (int j = i + 1; j < names.Length; j++)
                Assert.True(Apart(names[i].quad!, names[j].quad!), $"names overlap: {names[i].text} / {names[j].text}");
            foreach (var longitude in longitudes)
                Assert.True(Apart(names[i].quad!, longitude.quad!), $"{names[i].text} covers the arc's {longitude.text}");
        }
    }

    /// <summary>An arc's longitude as drawn: hanging under its point, about as wide as its bold characters.</summary>
    private static Vector3[] TextQuad(TextMesh label)
    {
        var part = label.transform;
        float width = label.text.Length * 0.55f * label.characterSize, height = label.characterSize;
        Vector3 r = part.right * (width / 2f), d = part.up * height, c = part.position;
        return [c - r - d, c + r - d, c + r, c - r];
    }

    /// <summary>Whether two convex outlines on the screen are apart (separating axes).</summary>
    private static bool Apart(Vector2[] a, Vector2[] b)
    {
        foreach (var poly in new[] { a, b })
            for (int k = 0; k < poly.Length; k++)
            {
                Vector2 e = poly[(k + 1) % poly.Length] - poly[k], n = new(-e.y, e.x);
                float aMin = a.Min(v => v.x * n.x + v.y * n.y), aMax = a.Max(v => v.x * n.x + v.y * n.y);
                float bMin = b.Min(v => v.x * n.x + v.y * n.y), bMax = b.Max(v => v.x * n.x + v.y * n.y);
                if (aMax <= bMin || bMax <= aMin) return true;
            }
        return false;
    }

    /// <summary>The four corners of a quad in the world.</summary>
    private static Vector3[] Quad(Transform part)
    {
        var size = part.gameObject.GetComponent<QuadRenderer>()!.size;
        Vector3 r = part.right * (size.x / 2f), u = part.up * (size.y / 2f), c = part.position;
        return [c - r - u, c + r - u, c + r + u, c - r + u];
    }

    /// <summary>Whether two quads overlap as seen from the origin looking between them (separating axes on the picture plane).</summary>
    private static bool Overlap(Vector3[] a, Vector3[] b)
    {
        Vector3 look = (a[0] + a[2] + b[0] + b[2]).normalized;
        if (Vector3.Dot(a[0].normalized, b[0].normalized) < 0.5f) return false;
        Vector3 x = Vector3.Cross(Vector3.up, look).normalized, y = Vector3.Cross(look, x);
        Vector2[] Flat(Vector3[] q) => q.Select(c => { var p = c / Vector3.Dot(c, look); return new Vector2(Vector3.Dot(p, x), Vector3.Dot(p, y)); }).ToArray();
        Vector2[] pa = Flat(a), pb = Flat(b);
        foreach (var poly in new[] { pa, pb })
            for (int k = 0; k < 4; k++)
            {
                Vector2 e = poly[(k + 1) % 4] - poly[k], n = new(-e.y, e.x);
                float aMin = pa.Min(v => Dot(v, n)), aMax = pa.Max(v => Dot(v, n));
                float bMin = pb.Min(v => Dot(v, n)), bMax = pb.Max(v => Dot(v, n));
                if (aMax <= bMin || bMax <= aMin) return false;
            }
        return true;

        static float Dot(Vector2 v, Vector2 n) => v.x * n.x + v.y * n.y;
    }

    [Fact]
    public void With_the_site_at_0_0_no_marker_is_drawn_and_the_needle_stays_hidden()
    {
        // The hub can open the sky view before any fix, with favourites stored by an earlier run.
        using var t = Open(site: (0, 0), favourites: "Hot Bird 13;13;E|");
        t.driver.Wait(3);

        Assert.Empty(Markers(t));
        Assert.Null(Needle(t).satChoisie);
        Assert.False(Shown(t, "m_NeedleGO"));
        Assert.False(Shown(t, "m_TextBottom"));
        Assert.False(Shown(t, "ToggleArc"));
    }

    [Fact]
    public void Without_a_gyroscope_nothing_is_drawn_the_alert_says_why_and_the_camera_stays_where_it_is()
    {
        using var t = Open(device: d => d.GyroscopePresent = false);
        t.driver.Wait(3);

        Assert.Empty(Markers(t));
        Assert.True(Shown(t, "m_CanvasAlert"));
        Assert.Equal(ParametreScript.getString(StringKeys.Sansgyroscopevous), TextOf(t, "m_AlertCanvasText"));
        Assert.Null(Rig(t).camParent);
        Assert.False(Shown(t, "m_NeedleGO"));

        t.driver.Tap("CloseAlerte");
        Assert.False(Shown(t, "m_CanvasAlert"));
    }

    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance || MathF.Abs(MathF.Abs(a - b) - 360f) <= tolerance;
        public int GetHashCode(float value) => 0;
    }
}
