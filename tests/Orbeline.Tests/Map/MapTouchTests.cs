using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Map;
using Orbeline.State;

namespace Orbeline.Tests.Map;

public sealed class MapTouchTests
{
    /// <summary>The map area's centre on the 1080 × 1920 screen, y down.</summary>
    private static readonly Vector2 Centre = new(540f, 1920f * (1f - 0.535f));

    private static MapHarness ConnectedWithPicture()
    {
        var h = new MapHarness();
        h.KeepPictureOfSite(48.8566, 2.3522);
        h.Open();
        h.PumpUntil(() => h.map.isConnected, "the probe");
        // The request to switch the location service on covers the screen; the user closes it.
        h.app.driver.Tap("messageBox/Box/MessageBoxOK");
        Assert.False(h.widgets.MessageBox.activeSelf);
        h.help.SetActive(true);
        h.bubble.SetActive(true);
        return h;
    }

    private static void Finger(MapHarness h, Vector2 at, bool down = true)
    {
        h.app.runtime.input.SetFinger(0, down, at);
        h.app.driver.Step();
    }

    [Fact]
    public void A_drag_stops_where_the_starting_centre_would_leave_the_plane_and_resumes_without_a_jump()
    {
        using var h = ConnectedWithPicture();
        var plane = h.map.transform;
        float unitsPerPixel = MapPanelLayout.PlaneSide / (1920f * 0.62f);

        Finger(h, Centre);
        for (int step = 1; step <= 7; step++) Finger(h, Centre + new Vector2(100f * step, 0f));
        Assert.Equal(500f * unitsPerPixel, plane.position.x, 0.01f);
        Assert.True(h.map.isMoving);

        Finger(h, Centre + new Vector2(400f, 0f));
        Assert.Equal(400f * unitsPerPixel, plane.position.x, 0.01f);
        Finger(h, Centre + new Vector2(400f, 0f), down: false);
        Assert.False(h.map.isMoving);
        Assert.False(h.help.activeSelf);
        Assert.False(h.bubble.activeSelf);
        Assert.Equal(0f, plane.position.y, 0.001f);
    }

    [Theory]
    [InlineData(0.24f, false)]
    [InlineData(0.4f, true)]
    [InlineData(0.7f, false)]
    public void In_the_left_fifth_a_drag_starts_only_between_a_quarter_and_60_percent_of_the_height(float fromBottom, bool drags)
    {
        using var h = ConnectedWithPicture();

        Finger(h, new Vector2(100f, 1920f * (1f - fromBottom)));

        Assert.Equal(drags, h.map.isMoving);
        Assert.False(h.help.activeSelf);
    }

    [Fact]
    public void A_touch_off_the_plane_only_hides_the_information_bubble()
    {
        using var h = ConnectedWithPicture();

        Finger(h, new Vector2(540f, 40f));

        Assert.False(h.map.isMoving);
        Assert.True(h.help.activeSelf);
        Assert.False(h.bubble.activeSelf);
    }

    [Fact]
    public void Zoom_moves_between_17_and_21_by_a_factor_of_one_and_a_half()
    {
        using var h = ConnectedWithPicture();
        var plane = h.map.transform;

        for (int i = 0; i < 4; i++) h.app.driver.Tap("MapControls/ZoomIn");
        Assert.Equal(21, ParametreScript.zoom);
        Assert.Equal(3.375f, plane.localScale.x, 0.0001f);

        for (int i = 0; i < 6; i++) h.map.ZoomOut();
        Assert.Equal(17, ParametreScript.zoom);
        Assert.Equal(1f / 1.5f, plane.localScale.x, 0.0001f);
        Assert.False(h.help.activeSelf);

        h.map.Refresh();
        Assert.Equal(18, ParametreScript.zoom);
        Assert.Equal(1f, plane.localScale.x, 0.0001f);
    }

    [Fact]
    public void Zoomed_out_the_static_picture_has_the_grid_around_it_to_the_edges_of_the_map()
    {
        using var h = ConnectedWithPicture();
        h.map.ZoomOut();

        var around = h.widgets.Map.m_Surroundings!;
        Assert.True(around.enabled);
        Assert.NotNull(around.texture);
        var covered = around.bounds;
        var view = h.widgets.MapCamera;
        float halfHeight = view.orthographicSize, halfWidth = halfHeight * view.aspect;
        Assert.True(covered.size.x >= 2 * halfWidth && covered.size.y >= 2 * halfHeight, "the grid leaves the map's edges bare: " + covered.size);
    }

    [Theory]
    [InlineData(4.0f, true)]
    [InlineData(3.0f, false)]
    public void Zooming_out_puts_back_a_plane_panned_beyond_half_its_new_size(float pan, bool snapsBack)
    {
        using var h = ConnectedWithPicture();
        var plane = h.map.transform;
        plane.position = h.map.mapsOrigPosition + new Vector3(pan, 0f, 0f);

        h.map.ZoomOut();

        // Reduced to 10 / 1.5 units, half of which is 3.33.
        Assert.Equal(snapsBack ? 0f : pan, plane.position.x, 0.0001f);
    }

    [Theory]
    [InlineData(5f, "W")]
    [InlineData(19.2f, "E")]
    public void The_direction_line_points_at_the_satellites_azimuth(float longitude, string side)
    {
        using var h = new MapHarness();
        h.KeepPictureOfSite(48.8566, 2.3522);
        h.app.prefs.SetFloat("satLongitude", longitude);
        h.app.prefs.SetString("satEW", side);
        h.Open();

        double signed = side == "W" ? -longitude : longitude;
        float az = SatCalcul.getAzimuth(48.8566, 2.3522, signed) * Mathf.Deg2Rad;
        var stroke = h.widgets.Line.GetComponent<LineRenderer>()!;
        Vector3 along = stroke.WorldPosition(1) - stroke.WorldPosition(0);

        Assert.True(h.widgets.Line.activeSelf);
        Assert.Equal(MathF.Sin(az), along.normalized.x, 0.001f);
        Assert.Equal(MathF.Cos(az), along.normalized.y, 0.001f);
        Assert.Equal(0f, along.z, 0.001f);
    }
}
