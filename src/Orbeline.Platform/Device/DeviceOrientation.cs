namespace Orbeline.Platform.Device;

public enum DeviceOrientation { Portrait, LandscapeLeft, LandscapeRight }

public static class DeviceOrientationRules
{
    /// <summary>Landscape left is the top edge turned to the left (screen rotation near 90), right near 270.</summary>
    public static DeviceOrientation FromScreenRotation(float rotation)
    {
        float r = DevicePose.Wrap360(rotation);
        if (r >= 45f && r < 135f) return DeviceOrientation.LandscapeLeft;
        if (r >= 225f && r < 315f) return DeviceOrientation.LandscapeRight;
        return DeviceOrientation.Portrait;
    }

    public static string ToText(this DeviceOrientation o) => o switch
    {
        DeviceOrientation.LandscapeLeft => "landscapeLeft",
        DeviceOrientation.LandscapeRight => "landscapeRight",
        _ => "portrait",
    };
}
