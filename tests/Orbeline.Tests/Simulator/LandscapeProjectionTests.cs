using Orbeline.Desktop.Simulator;
using Orbeline.Engine;
using Orbeline.Platform.Device;

namespace Orbeline.Tests.Simulator;

public class LandscapeProjectionTests
{
    private const float W = 1080f, H = 1920f;

    private static LandscapeProjection View(float bearing, float elevation, float rotation) =>
        new(new DevicePose(bearing, elevation, rotation).Rotation3D, W, H);

    [Theory]
    // pose (bearing, elevation, rotation), target (bearing, elevation), expected pixel
    [InlineData(0f, 0f, 0f, 0f, 0f, 540f, 960f)]          // straight ahead: the centre
    [InlineData(0f, 0f, 0f, 0f, 30f, 540f, 0f)]           // half the vertical field up: the top edge
    [InlineData(0f, 30f, 0f, 0f, 0f, 540f, 1920f)]        // camera 30° up: the horizon on the bottom edge
    [InlineData(90f, 0f, 0f, 90f, -30f, 540f, 1920f)]     // facing east, 30° down
    [InlineData(0f, 0f, 90f, 0f, 30f, 1500f, 960f)]      // screen turned, top to the left: the sky is to the right, off the narrow side
    [InlineData(180f, 0f, 180f, 180f, 30f, 540f, 1920f)]  // upside down: the sky is at the bottom
    public void Directions_land_on_the_expected_pixels(float b, float e, float r, float tb, float te, float x, float y)
    {
        var view = View(b, e, r);
        Assert.True(view.TryProject(tb, te, out var p));
        Assert.Equal(x, p.x, 1f);
        Assert.Equal(y, p.y, 1f);
    }

    [Fact]
    public void East_is_to_the_right_when_facing_north_and_what_is_behind_is_not_drawn()
    {
        var view = View(0f, 0f, 0f);
        Assert.True(view.TryProject(10f, 0f, out var east));
        Assert.True(view.TryProject(350f, 0f, out var west));
        Assert.True(east.x > 540f && west.x < 540f);
        Assert.Equal(540f - west.x, east.x - 540f, 0.5f);
        Assert.False(view.TryProject(180f, 0f, out _));
        Assert.False(view.TryProject(90f, 0f, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true, 0.5f)]     // level: half sky
    [InlineData(0f, 0f, 0f, false, 0.5f)]
    [InlineData(0f, 90f, 0f, true, 1f)]      // looking at the zenith: all sky
    [InlineData(0f, 90f, 0f, false, 0f)]
    [InlineData(0f, -90f, 0f, true, 0f)]     // flat face up: all ground
    [InlineData(0f, 30f, 0f, true, 1f)]      // 30° up: the horizon is just on the bottom edge
    [InlineData(40f, 0f, 90f, true, 0.5f)]   // turned screen: the horizon runs down the middle
    public void Sky_and_ground_split_the_picture(float b, float e, float r, bool sky, float fraction)
    {
        Span<Vector2> corners = stackalloc Vector2[5];
        int n = View(b, e, r).ClipPicture(sky, corners);
        Assert.Equal(fraction, Area(corners[..n]) / (W * H), 2);
    }

    [Fact]
    public void The_horizon_and_the_letters_follow_the_screen_rotation()
    {
        var level = View(0f, 0f, 0f);
        Assert.True(level.HorizonSegment(out var a, out var b));
        Assert.Equal(960f, a.y, 1f);
        Assert.Equal(960f, b.y, 1f);
        Assert.Equal(0f, level.UprightAngle(), 1f);

        var turned = View(0f, 10f, 90f);
        Assert.True(turned.HorizonSegment(out a, out b));
        Assert.Equal(a.x, b.x, 1f);
        Assert.True(a.x < 540f, "camera raised: the horizon moves toward the ground side, the left");
        Assert.Equal(90f, turned.UprightAngle(), 1f);

        Assert.False(View(0f, 90f, 0f).HorizonSegment(out _, out _));
    }

    [Fact]
    public void The_elevation_seen_at_a_pixel_inverts_the_projection()
    {
        var view = View(200f, 20f, 33f);
        Assert.True(view.TryProject(210f, 35f, out var p));
        Assert.Equal(35f, view.ElevationAt(p.x, p.y), 2);
    }

    private static float Area(ReadOnlySpan<Vector2> poly)
    {
        float sum = 0f;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            sum += p.x * q.y - q.x * p.y;
        }
        return MathF.Abs(sum) * 0.5f;
    }
}
