/*
 * Checks the ways between screen and world: rays through screen points, world points brought back
 * to the screen, and ray casts against planes. The screen is 1080 × 1920 with y running down from
 * the top, whereas a camera's viewport is given in fractions with y running up from the bottom.
 * Camera tests build theirs through MakeCamera and compare rays with its transform. Cast tests
 * place planes in the scene and check which one is hit, where and how far away.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class SpaceTests
{
    /// <summary>
    /// Sets the placement in world space on an object without a parent. The viewport is in
    /// fractions of the screen, not pixels.
    /// </summary>
    private static Camera MakeCamera(EngineRig rig, bool orthographic, Vector3 at, Vector3 euler, Rect viewport)
    {
        var go = rig.scene.Create("Camera");
        go.transform.position = at;
        go.transform.eulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.viewport = viewport;
        return camera;
    }

    [Theory]
    [InlineData(false, 0, 0, 1, 1)]
    [InlineData(false, 0, 0.5f, 1, 0.5f)]
    [InlineData(true, 0.25f, 0, 0.5f, 0.4f)]
    public void The_ray_through_the_viewport_centre_goes_along_the_camera_forward(bool orthographic, float vx, float vy, float vw, float vh)
    {
        var rig = new EngineRig().Load();
        var camera = MakeCamera(rig, orthographic, new Vector3(1, 2, 3), new Vector3(20, 45, 10), new Rect(vx, vy, vw, vh));
        // The viewport's y runs from the bottom; the screen's from the top.
        Rect px = camera.pixelRect;
        // The pixel top is what lies above the viewport: with vy 0 and vh 0.4 it is 1920 × 0.6 =
        // 1152, and with vy and vh both 0.5 it is 0.
        Assert.Equal(1920f * (1f - vy - vh), px.y, 2);
        var ray = camera.ScreenPointToRay(px.center);
        MathTests.Near(camera.transform.forward, ray.direction);
        // Rays of a perspective camera start at the camera. Those of an orthographic one are
        // parallel and start at different places, so their origin is not compared.
        if (!orthographic) MathTests.Near(new Vector3(1, 2, 3), ray.origin);
    }

    [Fact]
    public void A_ray_through_the_top_edge_rises_by_half_the_field_of_view()
    {
        var rig = new EngineRig().Load();
        var camera = MakeCamera(rig, false, Vector3.zero, Vector3.zero, new Rect(0, 0, 1, 1));
        camera.fieldOfView = 60f;
        // The middle of the top edge. The field of view is vertical, so half of 60° lies above the
        // centre line.
        var ray = camera.ScreenPointToRay(new Vector2(540, 0));
        Assert.Equal(30f, Vector3.Angle(Vector3.forward, ray.direction), 2);
        Assert.True(ray.direction.y > 0f);
        // The right edge at mid height must lead to positive x, which would fail if the picture
        // were mirrored.
        var right = camera.ScreenPointToRay(new Vector2(1080, 960));
        Assert.True(right.direction.x > 0f);
    }

    [Theory]
    [InlineData(3, 10, 2, 100, true, 3, 2, 10)]
    [InlineData(3, 10, 2, 9.9f, false, 0, 0, 0)]     // beyond the maximum distance
    [InlineData(6, 10, 0, 100, false, 0, 0, 0)]      // outside the plane's 10 × 10
    [InlineData(0, 10, 4.9f, 100, true, 0, 4.9f, 10)]
    public void A_ray_cast_hits_a_plane_within_its_size_and_the_maximum_distance(float ox, float oy, float oz, float maxDistance, bool hits, float px, float pz, float distance)
    {
        var rig = new EngineRig().Load();
        var ground = rig.scene.Create("Ground");
        // The plane is 10 × 10 around its object, so it reaches 5 units each way: z 4.9 is hit and
        // x 6 is missed.
        ground.AddComponent<PlaneCollider>();
        bool hit = Physics.Raycast(rig.scene, new Ray(new Vector3(ox, oy, oz), Vector3.down), out var info, maxDistance);
        Assert.Equal(hits, hit);
        // After a miss the hit details mean nothing here and are not compared.
        if (!hits) return;
        MathTests.Near(new Vector3(px, 0, pz), info.point);
        Assert.Equal(distance, info.distance, 3);
        Assert.Same(ground.GetComponent<PlaneCollider>(), info.collider);
    }

    [Fact]
    public void A_ray_cast_takes_the_nearest_plane_and_follows_moved_scaled_and_hidden_planes()
    {
        var rig = new EngineRig().Load();
        var low = rig.scene.Create("Low");
        low.AddComponent<PlaneCollider>();
        var high = rig.scene.Create("High");
        high.transform.position = new Vector3(0, 4, 0);
        // At half scale the plane reaches 2.5 units instead of 5, so the ray at x 2 hits it and
        // the one at x 3 passes to the low plane.
        high.transform.localScale = new Vector3(0.5f, 1, 0.5f);
        high.AddComponent<PlaneCollider>();
        var wall = rig.scene.Create("Wall");
        wall.transform.position = new Vector3(0, 0, 20);
        // Tips the plane's upper side from up to -z, towards a ray that travels along +z.
        wall.transform.eulerAngles = new Vector3(-90, 0, 0);
        wall.AddComponent<PlaneCollider>();

        var down = new Ray(new Vector3(2, 10, 0), Vector3.down);
        Assert.True(Physics.Raycast(rig.scene, down, out var hit));
        Assert.Equal("High", hit.collider.name);
        // From height 10 down to the plane at 4. The low plane lies under the same ray at distance
        // 10 and must lose.
        Assert.Equal(6f, hit.distance, 3);
        // Outside the half-size high plane: the low one.
        Assert.True(Physics.Raycast(rig.scene, new Ray(new Vector3(3, 10, 0), Vector3.down), out hit));
        Assert.Equal("Low", hit.collider.name);
        // Hiding the object takes its plane out of the cast, and the same ray now goes on to the
        // low one.
        high.SetActive(false);
        Assert.True(Physics.Raycast(rig.scene, down, out hit));
        Assert.Equal("Low", hit.collider.name);
        // A plane stood upright facing south.
        Assert.True(Physics.Raycast(rig.scene, new Ray(new Vector3(1, 2, 0), Vector3.forward), out hit));
        Assert.Equal("Wall", hit.collider.name);
        MathTests.Near(new Vector3(1, 2, 20), hit.point);
    }

    [Theory]
    [InlineData(false, 100, 200)]
    [InlineData(false, 540, 960)]
    [InlineData(false, 1000, 1800)]
    [InlineData(true, 100, 200)]
    [InlineData(true, 900, 700)]
    public void WorldToScreenPoint_undoes_ScreenPointToRay(bool orthographic, float sx, float sy)
    {
        var rig = new EngineRig().Load();
        // The turned camera and the viewport that leaves out the bottom fifth make a mix-up of
        // axes or offsets show. The viewport covers pixel rows 0 to 1536, so the point at y 1800
        // also checks that the mapping goes on outside it.
        var camera = MakeCamera(rig, orthographic, new Vector3(-3, 1, 2), new Vector3(-15, 200, 5), new Rect(0, 0.2f, 1, 0.8f));
        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        // The distance along the ray is free to choose, since all points in front of the camera on
        // one ray fall on the same pixel.
        Vector3 back = camera.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(sx, back.x, 1);
        Assert.Equal(sy, back.y, 1);
        // A positive z tells that the point lies in front of the camera.
        Assert.True(back.z > 0f);
    }
}
