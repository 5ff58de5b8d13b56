/*
 * Checks the text commands that steer the virtual device and the JSON dump that shows its state. A
 * line goes to DeviceCommands.Apply, which returns null on success or a message on refusal; the
 * tests then read the device directly or tick it and parse what DeviceDump writes. Sensor readings
 * are looked at after a tick, since that is when the device takes a new measurement.
 */
using System.Text;
using System.Text.Json;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;
using static Orbeline.Tests.Device.DeviceTestKit;

namespace Orbeline.Tests.Device;

public class DeviceCommandTests
{
    [Fact]
    public void Pose_and_fix_commands_show_in_the_dump()
    {
        VirtualDevice d = MakeDevice();
        var commands = new DeviceCommands(d);
        // The numbers are bearing, elevation and rotation, the order in which the dump gives them
        // back.
        Assert.Null(commands.Apply("pose 90 30 0"));
        Assert.Null(commands.Apply("location fix -33.92 18.42 25 20"));
        d.Location.Start();
        d.Tick(1.0 / 60);

        JsonElement dump = Dump(d);
        Assert.Equal([90f, 30f, 0f], Floats(dump.GetProperty("pose")));
        float[] euler = Floats(dump.GetProperty("attitudeEuler"));
        // Looking up is a negative pitch, so an elevation of 30 reads as 360 - 30 = 330; the roll
        // is 270 plus the rotation of 0.
        Assert.Equal(330f, euler[0], 1);
        Assert.Equal(90f, euler[1], 1);
        Assert.Equal(270f, euler[2], 1);
        Assert.Equal("portrait", dump.GetProperty("orientation").GetString());
        // MakeDevice starts in Paris, where the declination is about +2 degrees. A value near -27
        // shows that the fix moved the site of the magnetic field too, not just the reported
        // location.
        Assert.InRange(dump.GetProperty("declination").GetSingle(), -26.9f, -26.7f);
        JsonElement location = dump.GetProperty("location");
        Assert.Equal("running", location.GetProperty("status").GetString());
        Assert.True(location.GetProperty("enabled").GetBoolean());
        Assert.Equal(-33.92f, location.GetProperty("latitude").GetSingle());
        Assert.Equal(25f, location.GetProperty("horizontalAccuracy").GetSingle());
        Assert.Equal(20f, location.GetProperty("verticalAccuracy").GetSingle());
        // The true heading is the camera's bearing turned back (camera up: the top edge leans back to the west).
        Assert.Equal(270f, dump.GetProperty("trueHeading").GetSingle(), 1);
    }

    [Fact]
    public void Switch_commands_reach_the_device()
    {
        VirtualDevice d = MakeDevice();
        var commands = new DeviceCommands(d);
        Assert.Null(commands.Apply("sensor gyroscope off"));
        Assert.Null(commands.Apply("sensor compass off"));
        Assert.Null(commands.Apply("sensor accelerometer off"));
        Assert.Null(commands.Apply("sensor camera off"));
        Assert.False(d.GyroscopePresent || d.CompassPresent || d.AccelerometerPresent || d.CameraPresent);
        // A sensor the phone lacks measures nothing, in the dump as for the app.
        d.Tick(0.5);
        JsonElement dump = Dump(d);
        foreach (string reading in new[] { "gravity", "acceleration", "userAcceleration", "rawVector" })
            Assert.Equal([0f, 0f, 0f], Floats(dump.GetProperty(reading)));
        Assert.Equal(0f, dump.GetProperty("trueHeading").GetSingle());
        Assert.Null(commands.Apply("location enabled off"));
        Assert.False(d.Location.IsEnabledByUser);
        // The command spells the status with a z, while the enum member has an s.
        Assert.Null(commands.Apply("location status initializing"));
        Assert.Equal(LocationStatus.Initialising, d.Location.Status);
        Assert.Null(commands.Apply("pose 0 0 90"));
        d.Tick(1);
        Assert.Equal(DeviceOrientation.LandscapeLeft, d.Orientation);
    }

    /// <summary>
    /// The lines cover a missing number, a word for a number, a decimal comma, values out of range
    /// (elevation 95, latitude 91, longitude 181, accuracy -1), a switch that is neither on nor
    /// off, and unknown subcommands, states and sensors.
    /// </summary>
    [Theory]
    [InlineData("pose 10 20")]
    [InlineData("pose north 0 0")]
    [InlineData("pose 0 95 0")]
    [InlineData("location fix 48,85 2.35 10 5")]
    [InlineData("location fix 91 2.35 10 5")]
    [InlineData("location fix 48.85 181 10 5")]
    [InlineData("location fix 48.85 2.35 -1 5")]
    [InlineData("location enabled yes")]
    [InlineData("location status lost")]
    [InlineData("location teleport")]
    [InlineData("sensor barometer on")]
    [InlineData("sensor compass")]
    public void Bad_lines_are_refused_with_a_message_and_change_nothing(string line)
    {
        // The pose differs from the default of zeros, so a refused line that reset the pose or
        // applied part of it would show.
        VirtualDevice d = MakeDevice(12, 5, 0);
        string? error = new DeviceCommands(d).Apply(line);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Equal(new DevicePose(12, 5, 0), d.Pose);
        Assert.True(d.Location.IsEnabledByUser && d.CompassPresent);
        Assert.Null(d.SimulatedLocation!.Target);
    }

    /// <summary>
    /// Spaces before the command do not matter, and a line for another part of the program is left
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("pose 1 2 3", true)]
    [InlineData("  location fix 1 2 3 4", true)]
    [InlineData("sensor camera on", true)]
    [InlineData("tap Main/Button", false)]
    public void Handles_only_its_own_commands(string line, bool expected) => Assert.Equal(expected, DeviceCommands.Handles(line));

    private static JsonElement Dump(VirtualDevice d)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because that flushes its last
        // bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer)) DeviceDump.Write(json, d);
        // Clone detaches the element from its JsonDocument, so it can be returned without keeping
        // the document.
        return JsonDocument.Parse(Encoding.UTF8.GetString(buffer.ToArray())).RootElement.Clone();
    }

    private static float[] Floats(JsonElement array) => array.EnumerateArray().Select(e => e.GetSingle()).ToArray();
}
