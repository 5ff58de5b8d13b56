using System.Numerics;
using Orbeline.Desktop.Window;
using Orbeline.Engine;
using EVector3 = Orbeline.Engine.Vector3;
using NVector3 = System.Numerics.Vector3;
using Quaternion = Orbeline.Engine.Quaternion;

namespace Orbeline.Tests.Desktop;

public class WorldAxesTests
{
    /// <summary>
    /// A point seen through a right-handed look-at and perspective, as the window draws it after mirroring z,
    /// lands where the engine's own camera projects it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 2f, 0f, 10f)]     // looking north, a point east of the axis: right of centre
    [InlineData(0f, 90f, 0f, 0f, 1f, 5f)]     // looking east
    [InlineData(-30f, 200f, 0f, -3f, 4f, -8f)] // looking up and south-south-west
    [InlineData(10f, 45f, 25f, 3f, 1f, 6f)]   // with roll
    public void MirroredWorldProjectsWhereTheEngineCameraDoes(float pitch, float yaw, float roll, float x, float y, float z)
    {
        var go = new GameObject("Cam");
        go.transform.position = new EVector3(0.5f, 1.5f, -0.5f);
        go.transform.rotation = Quaternion.Euler(pitch, yaw, roll);
        var cam = go.AddComponent<Orbeline.Engine.Camera>();
        cam.fieldOfView = 50f;
        var point = new EVector3(x, y, z);
        if (cam.WorldToScreenPoint(point).z <= 0f) return;
        var expected = cam.WorldToScreenPoint(point);

        var eye = WorldAxes.ToRaylib(go.transform.position);
        var view = Matrix4x4.CreateLookAt(eye, eye + WorldAxes.ToRaylib(go.transform.forward), WorldAxes.ToRaylib(go.transform.up));
        Rect r = cam.pixelRect;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(cam.fieldOfView * MathF.PI / 180f, r.width / r.height, 0.3f, 1000f);
        var clip = Vector4.Transform(new Vector4(WorldAxes.ToRaylib(point), 1f), view * projection);
        float sx = r.x + (clip.X / clip.W + 1f) * 0.5f * r.width;
        float sy = r.y + (1f - clip.Y / clip.W) * 0.5f * r.height;

        Assert.Equal(expected.x, sx, 1);
        Assert.Equal(expected.y, sy, 1);
    }

    [Fact]
    public void EastStaysRightAndNorthGoesIntoTheScreen()
    {
        Assert.Equal(new NVector3(1, 0, 0), WorldAxes.ToRaylib(EVector3.right));
        Assert.Equal(new NVector3(0, 1, 0), WorldAxes.ToRaylib(EVector3.up));
        Assert.Equal(new NVector3(0, 0, -1), WorldAxes.ToRaylib(EVector3.forward));
    }
}
