using Orbeline.Engine;

namespace Orbeline.Platform.Device;

/// <summary>
/// What the sensors measure for the pose, the site's field, the offset and the noise, whether or not the app
/// has switched them on: the physical model that the app-facing readings are gated from, and what the UI
/// dump shows.
/// </summary>
public readonly record struct SensorReadings(
    Vector3 Gravity, Vector3 UserAcceleration, Vector3 Acceleration, Quaternion Attitude, CompassReading Compass)
{
    /// <summary>The sky view's orientation Q built from the attitude.</summary>
    public Quaternion SkyOrientation => SkyAttitude.OrientationFromAttitude(Attitude);

    public Vector3 AttitudeEuler => SkyOrientation.eulerAngles;
}
