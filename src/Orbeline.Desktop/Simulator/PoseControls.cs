using Orbeline.Platform.Device;

namespace Orbeline.Desktop.Simulator;

/// <summary>A slider's track: the value under a pointer position and the position of a value.</summary>
public readonly record struct SliderScale(float Min, float Max)
{
    public float ValueAt(float x, float left, float width)
    {
        if (width <= 0f) return Min;
        float t = Math.Clamp((x - left) / width, 0f, 1f);
        return Min + (Max - Min) * t;
    }

    public float PositionOf(float value, float left, float width)
    {
        float t = Max == Min ? 0f : Math.Clamp((value - Min) / (Max - Min), 0f, 1f);
        return left + width * t;
    }

    public static SliderScale Bearing => new(0f, 360f);
    public static SliderScale Elevation => new(-90f, 90f);
    public static SliderScale Rotation => new(0f, 360f);
}

/// <summary>How the pointer and the keys turn the phone.</summary>
public static class PoseControls
{
    public const float KeyStep = 1f;
    public const float FineKeyStep = 0.1f;

    /// <summary>
    /// A right-button drag on the phone screen grabs the scene: it follows the pointer, so a drag to the right
    /// turns the camera to the left and a drag down raises it. Dragging across the screen's height turns
    /// the phone by the camera's vertical field of view. The picture turns with the screen's rotation, so the
    /// drag is first turned the same way: along the horizon as seen it changes the bearing, across it the
    /// elevation.
    /// </summary>
    public static DevicePose Drag(DevicePose pose, float dx, float dy, float screenHeight,
        float verticalFov = LandscapeProjection.DefaultVerticalFov)
    {
        if (screenHeight <= 0f) return pose;
        float degreesPerPixel = verticalFov / screenHeight;
        float r = pose.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        // The screen's x axis is turned counter-clockwise by the rotation against the horizon (y down here).
        float alongHorizon = dx * cos + dy * sin;
        float downward = dy * cos - dx * sin;
        return new DevicePose(pose.Bearing - alongHorizon * degreesPerPixel, pose.Elevation + downward * degreesPerPixel,
            pose.Rotation).Normalised();
    }

    /// <summary>One key step: left/right turn the bearing, up/down the elevation, and the rotation keys the screen.</summary>
    public static DevicePose Step(DevicePose pose, PoseKey key, bool fine)
    {
        float s = fine ? FineKeyStep : KeyStep;
        DevicePose next = key switch
        {
            PoseKey.Left => pose with { Bearing = pose.Bearing - s },
            PoseKey.Right => pose with { Bearing = pose.Bearing + s },
            PoseKey.Up => pose with { Elevation = pose.Elevation + s },
            PoseKey.Down => pose with { Elevation = pose.Elevation - s },
            PoseKey.RotateCounterClockwise => pose with { Rotation = pose.Rotation + s },
            PoseKey.RotateClockwise => pose with { Rotation = pose.Rotation - s },
            _ => pose,
        };
        return RoundToTenths(next.Normalised());
    }

    /// <summary>Key steps and slider moves land on tenths of a degree, so repeated fine steps do not drift in the readouts.</summary>
    public static DevicePose RoundToTenths(DevicePose p)
    {
        static float R(float v) => MathF.Round(v * 10f) / 10f;
        return new DevicePose(R(p.Bearing), R(p.Elevation), R(p.Rotation)).Normalised();
    }
}

public enum PoseKey { None, Left, Right, Up, Down, RotateCounterClockwise, RotateClockwise }
