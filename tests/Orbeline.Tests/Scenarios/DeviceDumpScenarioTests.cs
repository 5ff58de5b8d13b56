using System.Text.Json;
using Orbeline.Desktop;
using Orbeline.Engine;
using Orbeline.Platform.Magnetics;
using Orbeline.Scenarios;

namespace Orbeline.Tests.Scenarios;

/// <summary>A scenario sets the phone's pose and fix on the composed app; the dump shows what its sensors measure.</summary>
public sealed class DeviceDumpScenarioTests
{
    [Fact]
    public void The_dump_shows_the_readings_of_the_pose_and_the_site_with_the_sensors_still_off()
    {
        using var home = new TempFolder();
        using var headless = AppComposition.CreateHeadless(home.Path, settings: Offline.Settings, cacheFolder: home.File("cache"), start: true);
        Log.EchoToStandardError = false;
        string dumpFile = home.File("device.json");
        var errors = new StringWriter();
        // The wait lets the swing of the pose die out, so the phone is held still when dumped.
        string script = $"pose 90 30 0\nlocation fix 48.85 2.35 20 10\nwait 0.5\ndump {dumpFile}\n";
        Assert.True(new ScenarioRunner(headless.Driver).Run("device.scn", script, errors) == ScenarioRunner.Held, errors.ToString());

        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var device = dump.RootElement.GetProperty("device");
        MagneticField field = MagneticModel.LoadDefault().FieldAt(48.85, 2.35, 0, DecimalYear.From(DateTime.UtcNow));

        Assert.Equal([90.0, 30.0, 0.0], Numbers(device, "pose"));
        // The camera looks 30 degrees up to the east: the top edge leans back to the west and the screen
        // faces partly down.
        Vector3 gravity = Vector(device, "gravity");
        Near(new Vector3(0f, -0.866f, 0.5f), gravity);
        Near(gravity, Vector(device, "acceleration"));
        Near(Vector3.zero, Vector(device, "userAcceleration"));
        Vector3 euler = Vector(device, "attitudeEuler");
        NearAngle(330f, euler.x);
        NearAngle(90f, euler.y);
        NearAngle(270f, euler.z);

        double declination = device.GetProperty("declination").GetDouble();
        Assert.InRange(declination, field.Declination - 0.01, field.Declination + 0.01);
        Assert.InRange(declination, 1.5, 3.0); // Paris, in the model's years
        NearAngle(270f, (float)device.GetProperty("trueHeading").GetDouble());
        NearAngle(270f - (float)declination, (float)device.GetProperty("magneticHeading").GetDouble());

        // The raw vector is the site's field in the device frame: its full strength, and along gravity
        // the field's downward part.
        Vector3 raw = Vector(device, "rawVector");
        Assert.InRange(raw.magnitude, field.Total / 1000 - 0.05, field.Total / 1000 + 0.05);
        float down = Vector3.Dot(raw, gravity.normalized);
        Assert.InRange(down, field.Down / 1000 - 0.05, field.Down / 1000 + 0.05);

        var sensors = device.GetProperty("sensors");
        Assert.False(sensors.GetProperty("gyroscopeEnabled").GetBoolean());
        Assert.False(sensors.GetProperty("compassEnabled").GetBoolean());

        // The app still reads what a phone with those sensors off gives it.
        var phone = headless.Composed.Device;
        Assert.Equal(Vector3.zero, phone.Gravity);
        Assert.Equal(Vector3.zero, phone.RawVector);
        Assert.Equal(0f, phone.TrueHeading);
    }

    [Fact]
    public void A_reading_that_is_not_a_number_is_written_as_null_in_a_whole_dump()
    {
        using var home = new TempFolder();
        using var headless = AppComposition.CreateHeadless(home.Path, settings: Offline.Settings, cacheFolder: home.File("cache"), start: true);
        Log.EchoToStandardError = false;
        // What a provider could hand over if it trusted its source: accuracies beyond the float range.
        headless.Composed.Device.SimulatedLocation!.SetFix(new Orbeline.Platform.Location.LocationFix(48.85f, 2.35f, float.PositiveInfinity, float.NaN));
        headless.Composed.Device.Location.Start();
        string dumpFile = home.File("device.json");
        var errors = new StringWriter();
        Assert.True(new ScenarioRunner(headless.Driver).Run("nan.scn", $"wait 0.1\ndump {dumpFile}\n", errors) == ScenarioRunner.Held, errors.ToString());

        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var location = dump.RootElement.GetProperty("device").GetProperty("location");
        Assert.Equal(48.85, location.GetProperty("latitude").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Null, location.GetProperty("horizontalAccuracy").ValueKind);
        Assert.Equal(JsonValueKind.Null, location.GetProperty("verticalAccuracy").ValueKind);
        Assert.True(dump.RootElement.TryGetProperty("state", out _));
    }

    private static double[] Numbers(JsonElement device, string name) =>
        device.GetProperty(name).EnumerateArray().Select(v => v.GetDouble()).ToArray();

    private static Vector3 Vector(JsonElement device, string name)
    {
        double[] v = Numbers(device, name);
        Assert.Equal(3, v.Length);
        return new Vector3((float)v[0], (float)v[1], (float)v[2]);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude <= 2e-3f, $"expected {expected}, got {actual}");

    private static void NearAngle(float expected, float actual) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= 0.05f, $"expected {expected}°, got {actual}°");
}
