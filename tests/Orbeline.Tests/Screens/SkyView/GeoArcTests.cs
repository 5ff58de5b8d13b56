/*
 * Checks the arc of geostationary satellites, first as pure geometry and then as the sky view
 * draws it. The directions from GeostationaryArc are held against the azimuth and elevation that
 * SatCalcul gives, and the arc's ends against its lowest elevation, 5° below the horizon. The
 * screen tests then read the drawn line, its labels and the markers back from the scene.
 */
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Screens.SkyView;
using Orbeline.State;
using static Orbeline.Tests.Screens.SkyView.SkyViewKit;

namespace Orbeline.Tests.Screens.SkyView;

public sealed class GeoArcTests
{
    [Theory]
    // site, satellite: the look-angle calculator's worked cases, across the 180° meridian and south of the equator too
    [InlineData(48.85, 2.35, 19.2)]
    [InlineData(48.85, 2.35, -5.0)]
    [InlineData(-33.92, 18.42, 19.2)]
    [InlineData(38.72, -9.14, -30.0)]
    [InlineData(45.0, 170.0, -170.0)]
    [InlineData(-17.7, 178.0, -172.0)]
    [InlineData(60.17, 24.94, 75.0)]
    public void The_arc_passes_where_the_look_angles_put_each_satellite(double latitude, double longitude, double satellite)
    {
        Vector3 arc = GeostationaryArc.Direction(latitude, longitude, satellite);
        float azimuth = SatCalcul.getAzimuth(latitude, longitude, satellite), elevation = SatCalcul.getElevation(latitude, longitude, satellite);

        Assert.Equal(elevation, GeostationaryArc.ElevationOf(arc), 0.02f);
        // The difference is taken with DeltaAngle, so azimuths on either side of north agree:
        // 359.99° and 0.01° are 0.02° apart, not 359.98°.
        Assert.Equal(0f, Mathf.DeltaAngle(azimuth, GeostationaryArc.AzimuthOf(arc)), 0.05f);
    }

    [Theory]
    [InlineData(48.85)]
    [InlineData(0.0)]
    [InlineData(-70.0)]
    public void The_arc_runs_down_to_5_degrees_below_the_horizon_at_both_ends(double latitude)
    {
        double half = GeostationaryArc.HalfSpan(latitude);

        Assert.InRange(half, 60, 100);
        Assert.Equal(GeostationaryArc.LowestElevation, GeostationaryArc.ElevationOf(GeostationaryArc.Direction(latitude, 10, 10 + half)), 0.01f);
        Assert.Equal(GeostationaryArc.LowestElevation, GeostationaryArc.ElevationOf(GeostationaryArc.Direction(latitude, 10, 10 - half)), 0.01f);
        Assert.True(GeostationaryArc.ElevationOf(GeostationaryArc.Direction(latitude, 10, 10 + half + 1)) < GeostationaryArc.LowestElevation);
    }

    /// <summary>
    /// -1 means that no part qualifies. On a spherical Earth at 88° of latitude, even a satellite
    /// on the site's own meridian stands about 6.6° below the horizon.
    /// </summary>
    [Fact]
    public void Near_a_pole_no_part_of_the_arc_rises_to_5_degrees_below_the_horizon() =>
        Assert.Equal(-1, GeostationaryArc.HalfSpan(88.0));

    /// <summary>
    /// Longitudes beyond 180° wrap round: 190 - 360 = -170 gives 170°W and -200 + 360 = 160 gives
    /// 160°E. At 0 and 180 the letter is left out.
    /// </summary>
    [Theory]
    [InlineData(10, "10°E")]
    [InlineData(-30, "30°W")]
    [InlineData(0, "0°")]
    [InlineData(180, "180°")]
    [InlineData(-180, "180°")]
    [InlineData(190, "170°W")]
    [InlineData(-200, "160°E")]
    public void Each_tick_says_its_orbital_longitude(int longitude, string label) =>
        Assert.Equal(label, GeostationaryArc.LongitudeLabel(longitude));

    [Fact]
    public void The_sky_view_draws_the_visible_arc_with_a_labelled_tick_every_10_degrees_and_the_satellites_on_it()
    {
        using var t = Open(favourites: "Hot Bird 13;13;E|Hispasat;30;W|");
        t.driver.Frames(2);

        var arc = t.driver.Require("GeoArc/Belt/Arc").GetComponent<LineRenderer>()!;
        var points = Enumerable.Range(0, arc.positionCount).Select(arc.GetPosition).ToArray();
        // The arc is centred on the origin, so a point's normalised position is also its
        // direction, which the elevation checks below rely on.
        Assert.All(points, p => Assert.Equal(GeoArcScript.Radius, p.magnitude, 0.01f));
        Assert.All(points, p => Assert.True(GeostationaryArc.ElevationOf(p.normalized) >= GeostationaryArc.LowestElevation - 0.01f));
        Assert.Equal(GeostationaryArc.LowestElevation, GeostationaryArc.ElevationOf(points[0].normalized), 0.01f);

        // From Paris, about 84° either side of 2.35° East rises above -5°: ticks from 80°W to 80°E.
        var labels = t.driver.Require("GeoArc/Belt").transform;
        var ticks = Enumerable.Range(0, labels.childCount).Select(i => labels.GetChild(i).gameObject.GetComponent<TextMesh>())
            .Where(m => m != null).Select(m => m!.text).ToArray();
        // Range(-8, 17) counts from -8 to 8, so 17 labels are expected from 80°W to 80°E, in that
        // order. The arc spans about -81.7° to 86.4°, which leaves 90° out on both sides.
        Assert.Equal(Enumerable.Range(-8, 17).Select(k => GeostationaryArc.LongitudeLabel(10 * k)), ticks);

        // Every marker stands on the arc: within half the spacing of its points from one of them.
        foreach (var marker in Markers(t))
        {
            Vector3 at = marker.transform.position.normalized;
            float nearest = points.Min(p => Vector3.Angle(at, p));
            Assert.True(nearest < 0.6f, $"{LabelOf(marker).text} is {nearest}° from the arc");
        }
    }

    [Fact]
    public void The_switch_hides_and_shows_the_arc_and_the_choice_holds_on_the_next_visit()
    {
        using var t = Open();
        GuideScreenKit.PastFadeIn(t);
        Assert.True(Shown(t, "GeoArc/Belt"));

        t.driver.Tap("ToggleArc");
        Assert.False(Shown(t, "GeoArc/Belt"));
        Assert.Equal(Orbeline.Widgets.Palette.Secondary, t.driver.Require("ToggleArc").GetComponent<Image>()!.color);

        // Loading the scene again in the same app builds a new screen, so a hidden arc here can
        // only come from the kept choice.
        t.runtime.scenes.LoadNow(SceneIndex.SkyView);
        GuideScreenKit.PastFadeIn(t);
        Assert.False(Shown(t, "GeoArc/Belt"));
        t.driver.Tap("ToggleArc");
        Assert.True(Shown(t, "GeoArc/Belt"));
        Assert.True(AppState.Current.skyArcShown);
    }
}
