using System.Text.Json;
using Orbeline.Engine;
using Orbeline.Platform.Location;

namespace Orbeline.Platform.Device;

/// <summary>
/// Writes the device's readings as the "device" object of the UI dump: what the sensors measure for the
/// pose and the site, even those the app has not switched on (the "sensors" object says which are); a
/// sensor the phone lacks reads zero, as the app would find it.
/// </summary>
public static class DeviceDump
{
    public static void Write(Utf8JsonWriter json, VirtualDevice d)
    {
        json.WriteStartObject();
        json.WritePropertyName("pose");
        json.WriteStartArray();
        json.WriteNumberValue(d.Pose.Bearing);
        json.WriteNumberValue(d.Pose.Elevation);
        json.WriteNumberValue(d.Pose.Rotation);
        json.WriteEndArray();
        SensorReadings m = d.Measured;
        Vector("gravity", m.Gravity);
        Vector("acceleration", m.Acceleration);
        Vector("userAcceleration", m.UserAcceleration);
        Vector("attitudeEuler", m.AttitudeEuler);
        json.WriteNumber("magneticHeading", m.Compass.MagneticHeading);
        json.WriteNumber("trueHeading", m.Compass.TrueHeading);
        json.WriteNumber("declination", d.Declination);
        Vector("rawVector", m.Compass.RawVector);
        json.WriteString("orientation", d.Orientation.ToText());
        json.WritePropertyName("location");
        json.WriteStartObject();
        LocationFix fix = d.Location.LatestFix;
        json.WriteBoolean("enabled", d.Location.IsEnabledByUser);
        json.WriteString("status", d.Location.Status.ToText());
        json.WriteNumber("latitude", fix.Latitude);
        json.WriteNumber("longitude", fix.Longitude);
        json.WriteNumber("horizontalAccuracy", fix.HorizontalAccuracy);
        json.WriteNumber("verticalAccuracy", fix.VerticalAccuracy);
        // Beyond the agreed fields, after them.
        json.WriteString("provider", d.Location.Provider.Name);
        json.WriteEndObject();
        json.WritePropertyName("sensors");
        json.WriteStartObject();
        json.WriteBoolean("gyroscope", d.GyroscopePresent);
        json.WriteBoolean("gyroscopeEnabled", d.GyroscopeEnabled);
        json.WriteBoolean("compass", d.CompassPresent);
        json.WriteBoolean("compassEnabled", d.CompassEnabled);
        json.WriteBoolean("accelerometer", d.AccelerometerPresent);
        json.WriteBoolean("camera", d.CameraPresent);
        json.WriteEndObject();
        json.WriteEndObject();

        void Vector(string name, Vector3 v)
        {
            json.WritePropertyName(name);
            json.WriteStartArray();
            json.WriteNumberValue(v.x);
            json.WriteNumberValue(v.y);
            json.WriteNumberValue(v.z);
            json.WriteEndArray();
        }
    }
}
