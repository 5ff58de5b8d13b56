using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Platform.Location;

namespace Orbeline.Platform.Device;

/// <summary>
/// Writes the device's readings as the "device" object of the UI dump: what the sensors measure for the
/// pose and the site, even those the app has not switched on (the "sensors" object says which are); a
/// sensor the phone lacks reads zero, as the app would find it. After them, how often it vibrated and what
/// stands around it.
/// </summary>
public static class DeviceDump
{
    public static void Write(Utf8JsonWriter json, VirtualDevice d) => Write(json, new DeviceDumpFields(
        d.Pose, d.Measured, d.Declination, d.Orientation, d.Location, d.Vibrator.Count, d.Surroundings,
        new SensorPresence(d.GyroscopePresent, d.GyroscopeEnabled, d.CompassPresent, d.CompassEnabled, d.AccelerometerPresent, d.CameraPresent))
    {
        HardIronOffset = d.HardIronOffset,
        LearnedBias = d.SelfCalibration.Bias,
    });

    public static void Write(Utf8JsonWriter json, in DeviceDumpFields d)
    {
        json.WriteStartObject();
        json.WritePropertyName("pose");
        json.WriteStartArray();
        Value(json, d.Pose.Bearing);
        Value(json, d.Pose.Elevation);
        Value(json, d.Pose.Rotation);
        json.WriteEndArray();
        SensorReadings m = d.Measured;
        Vector("gravity", m.Gravity);
        Vector("acceleration", m.Acceleration);
        Vector("userAcceleration", m.UserAcceleration);
        Vector("attitudeEuler", m.AttitudeEuler);
        Number(json, "magneticHeading", m.Compass.MagneticHeading);
        Number(json, "trueHeading", m.Compass.TrueHeading);
        Number(json, "declination", d.Declination);
        Vector("rawVector", m.Compass.RawVector);
        json.WriteString("orientation", d.Orientation.ToText());
        // Beyond the agreed fields: the magnet near the sensor and what the compass has learned of it by being turned.
        if (d.HardIronOffset is { } hardIron) Vector("hardIronOffset", hardIron);
        if (d.LearnedBias is { } bias) Vector("learnedBias", bias);
        json.WritePropertyName("location");
        json.WriteStartObject();
        LocationFix fix = d.Location.LatestFix;
        json.WriteBoolean("enabled", d.Location.IsEnabledByUser);
        json.WriteString("status", d.Location.Status.ToText());
        Number(json, "latitude", fix.Latitude);
        Number(json, "longitude", fix.Longitude);
        Number(json, "horizontalAccuracy", fix.HorizontalAccuracy);
        Number(json, "verticalAccuracy", fix.VerticalAccuracy);
        // Beyond the agreed fields, after them.
        json.WriteString("provider", d.Location.Provider.Name);
        // What the phone's place (its field, its service's fix) follows: its own fix, or the app's site.
        if (d.Location.Provider is SimulatedLocationProvider simulated) json.WriteString("follows", simulated.Follows.ToText());
        json.WriteEndObject();
        json.WritePropertyName("sensors");
        json.WriteStartObject();
        json.WriteBoolean("gyroscope", d.Sensors.Gyroscope);
        json.WriteBoolean("gyroscopeEnabled", d.Sensors.GyroscopeEnabled);
        json.WriteBoolean("compass", d.Sensors.Compass);
        json.WriteBoolean("compassEnabled", d.Sensors.CompassEnabled);
        json.WriteBoolean("accelerometer", d.Sensors.Accelerometer);
        json.WriteBoolean("camera", d.Sensors.Camera);
        json.WriteEndObject();
        json.WriteString("body", d.Body);
        json.WriteNumber("vibrations", d.Vibrations);
        json.WriteStartArray("obstacles");
        foreach (var o in d.Surroundings.Obstacles)
        {
            json.WriteStartObject();
            json.WriteString("kind", o.Kind == ObstacleKind.Building ? "building" : "tree");
            Number(json, "bearing", o.Bearing);
            Number(json, "height", o.Height);
            Number(json, "width", o.Width);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();

        void Vector(string name, Vector3 v)
        {
            json.WritePropertyName(name);
            json.WriteStartArray();
            Value(json, v.x);
            Value(json, v.y);
            Value(json, v.z);
            json.WriteEndArray();
        }
    }

    // JSON has no infinity or NaN: a reading that is not a number is written as null, never a failed dump.
    private static void Number(Utf8JsonWriter json, string name, float value)
    {
        json.WritePropertyName(name);
        Value(json, value);
    }

    private static void Value(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value)) json.WriteNumberValue(value);
        else json.WriteNullValue();
    }
}

/// <summary>Which sensors the phone has, and which of them the app has switched on.</summary>
public readonly record struct SensorPresence(bool Gyroscope, bool GyroscopeEnabled, bool Compass, bool CompassEnabled, bool Accelerometer, bool Camera);

/// <summary>What the dump shows of a phone's body, simulated or real.</summary>
public readonly record struct DeviceDumpFields(DevicePose Pose, SensorReadings Measured, float Declination, DeviceOrientation Orientation,
    LocationService Location, int Vibrations, Surroundings Surroundings, SensorPresence Sensors)
{
    /// <summary>"simulated" or "real".</summary>
    public string Body { get; init; } = "simulated";
    public Vector3? HardIronOffset { get; init; }
    public Vector3? LearnedBias { get; init; }
}
