/*
 * Opens IioSensors on fake device folders and checks which sensors it offers and the values they
 * read. A FakeIioTree writes raw integers as a chip in a given pose would hold them; the sensors
 * must undo the scale and the mount matrix to come back to device axes. Changes meant to affect
 * discovery are written before Open, while those meant to spoil a single sample are written after
 * it, to a sensor already open.
 */
using Orbeline.Platform.Device;
using Orbeline.Platform.Iio;
using Num = System.Numerics;

namespace Orbeline.Tests.RealDevice;

/// <summary>The kernel's IIO files read as a phone's sensors: found by their channels, scaled, turned by the chip's mount matrix.</summary>
public sealed class IioSensorsTests
{
    [Theory]
    [InlineData("1, 0, 0; 0, 1, 0; 0, 0, 1")]
    [InlineData(FakeIioTree.QuarterTurn)]
    public void Sensors_are_found_by_their_channels_and_read_in_the_devices_axes_and_the_kernels_units(string mount)
    {
        // The expected values below are the same for both mounts, since the tree writes the raw
        // files through the transposed matrix and the reader has to turn them back.
        using var tree = new FakeIioTree(mount);
        // Lying face up, top edge north, turning slowly counter-clockwise about the screen's normal.
        tree.Pose(DevicePose.FlatFaceUpTopNorth, FakeIioTree.Paris, new Orbeline.Engine.Vector3(0f, 0f, 0.5f));

        using var sensors = IioSensors.Open(tree.Root);

        Assert.Equal(tree.ImuFolder, sensors.Accelerometer!.Device);
        Assert.Equal(tree.ImuFolder, sensors.Gyroscope!.Device);
        Assert.EndsWith("iio:device0", sensors.Magnetometer!.Device);
        Assert.Null(sensors.Heading);
        Assert.Equal(100, sensors.DeviceRate);

        Assert.True(sensors.Accelerometer.TryRead(out Num.Vector3 reaction));
        Near(new Num.Vector3(0f, 0f, 9.80665f), reaction, 0.01f);
        Assert.True(sensors.Gyroscope.TryRead(out Num.Vector3 rate));
        // The tolerance leaves room for rounding to whole raw steps: 0.5 / 0.001064724 is written
        // as 470, which reads back as about 0.5004.
        Near(new Num.Vector3(0f, 0f, 0.5f), rate, 0.002f);
        // Face up, top north: the field's north component along the top edge, its downward one into the screen.
        Assert.True(sensors.Magnetometer.TryRead(out Num.Vector3 field));
        var paris = FakeIioTree.Paris;
        // The model's field is in nanotesla, so dividing by 1e5 gives gauss; down is negated
        // because z points out of the screen, here upward.
        Near(new Num.Vector3((float)paris.East, (float)paris.North, (float)-paris.Down) / 1e5f, field, 0.0005f);
    }

    [Fact]
    public void A_sensor_missing_or_unusable_is_absent_and_a_sample_caught_mid_write_is_no_reading()
    {
        using var tree = new FakeIioTree(gyroscope: false);
        // The tree writes no mount matrix for the magnetometer; this one stretches x by two, and
        // has to be there before Open looks at the device.
        tree.Write(Path.Combine(tree.Root, "iio:device0"), "in_mount_matrix", "2, 0, 0; 0, 1, 0; 0, 0, 1");

        using var sensors = IioSensors.Open(tree.Root);

        Assert.Null(sensors.Gyroscope);
        Assert.Null(sensors.Magnetometer); // its matrix is no rotation: the field would come out wrong
        Assert.NotNull(sensors.Accelerometer);
        // One bad axis is enough to fail the whole reading, first as an empty file, then with a
        // stray character after the digits.
        File.WriteAllText(Path.Combine(tree.ImuFolder, "in_accel_y_raw"), "");
        Assert.False(sensors.Accelerometer!.TryRead(out _));
        File.WriteAllText(Path.Combine(tree.ImuFolder, "in_accel_y_raw"), "12x\n");
        Assert.False(sensors.Accelerometer.TryRead(out _));
        // The same open sensor recovers once the file is whole again: -16384 × 0.000598 is about
        // -9.798, within 0.01 of -9.80.
        File.WriteAllText(Path.Combine(tree.ImuFolder, "in_accel_y_raw"), "-16384\n");
        Assert.True(sensors.Accelerometer.TryRead(out var upright));
        Assert.Equal(-9.80, upright.Y, 0.01);
    }

    [Fact]
    public void A_sensor_that_gives_no_reading_at_start_is_left_out_and_said_so()
    {
        // As a driver answers "busy" while another program takes its samples through the buffer.
        using var tree = new FakeIioTree();
        // Only the z axis is emptied; x and y still hold numbers, yet the gyroscope must be
        // dropped as a whole.
        tree.Write(tree.ImuFolder, "in_anglvel_z_raw", "");
        Orbeline.Engine.Log.BeginRun();

        using var sensors = IioSensors.Open(tree.Root);

        Assert.Null(sensors.Gyroscope);
        Assert.NotNull(sensors.Accelerometer);
        Assert.Single(Orbeline.Engine.Log.Lines(), l => l.Contains("the gyroscope at iio:device1 (mpu6050) is not used: its raw files give no reading", StringComparison.Ordinal));
    }

    [Fact]
    public void A_root_without_devices_offers_no_sensor()
    {
        using var work = new TempFolder();
        using var none = IioSensors.Open(work.File("missing"));
        Assert.Null(none.Accelerometer);
        Assert.Null(none.Gyroscope);
        Assert.Null(none.Magnetometer);
        Assert.Null(none.Heading);
    }

    [Theory]
    [InlineData("1, 0, 0; 0, 1, 0; 0, 0, 1", true)]
    [InlineData("0, -1, 0; 1, 0, 0; 0, 0, 1", true)]
    [InlineData("-0.7071, 0.7071, 0; 0.7071, 0.7071, 0; 0, 0, -1", true)]
    [InlineData("1, 0, 0; 0, 1, 0", false)]
    [InlineData("1, 0, 0; 0, 1, 0; 0, 0, x", false)]
    [InlineData("1, 0, 0; 1, 0, 0; 0, 0, 1", false)]
    [InlineData("", false)]
    public void Mount_matrices_are_the_kernels_rotations(string text, bool valid)
    {
        // The third row, rounded to four decimals, has rows of squared length 0.99998, so the
        // check must tolerate rounding. The refused texts have too few rows, a cell that is no
        // number, two equal rows, or nothing at all.
        Assert.Equal(valid, MountMatrix.TryParse(text, out var m));
        // Rows multiply the chip's vector: x = -1 × 2 = -2, y = 1 × 1 = 1 and z stays 3. A
        // transposed matrix would give (2, -1, 3) instead.
        if (text == "0, -1, 0; 1, 0, 0; 0, 0, 1") Near(new Num.Vector3(-2f, 1f, 3f), m.Apply(new Num.Vector3(1f, 2f, 3f)), 1e-6f);
    }

    internal static void Near(Num.Vector3 expected, Num.Vector3 actual, float tolerance) =>
        Assert.True(Num.Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
