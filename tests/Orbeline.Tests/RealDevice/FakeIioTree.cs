using System.Globalization;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Magnetics;

namespace Orbeline.Tests.RealDevice;

/// <summary>What a phone's sensors read in a pose, in the device's axes (x right edge, y top edge, z out of the screen).</summary>
internal static class Posed
{
    /// <summary>The accelerometer's reaction to gravity in m/s² and the magnetometer's field in gauss.</summary>
    public static (Vector3 Reaction, Vector3 Gauss) Readings(DevicePose pose, MagneticField field)
    {
        Quaternion q = pose.Normalised().Rotation3D;
        // The device's axes in the world (x east, y up, z north): right edge, top edge, out of the screen (the
        // rear camera looks the other way).
        Vector3 x = q * Vector3.right, y = q * Vector3.up, z = -(q * Vector3.forward);
        Vector3 Device(Vector3 world) => new(Vector3.Dot(world, x), Vector3.Dot(world, y), Vector3.Dot(world, z));
        var worldField = new Vector3((float)field.East, (float)-field.Down, (float)field.North) / 1e5f; // nT to gauss
        return (Device(Vector3.up) * (float)FakeIioTree.StandardGravity, Device(worldField));
    }

    /// <summary>The turn rate, rad/s in the device's axes, of a phone in a pose turning about the vertical (counter-clockwise seen from above when positive).</summary>
    public static Vector3 TurnAboutVertical(DevicePose pose, float radiansPerSecond)
    {
        Quaternion q = pose.Normalised().Rotation3D;
        Vector3 x = q * Vector3.right, y = q * Vector3.up, z = -(q * Vector3.forward);
        // The world is left-handed: a turn counter-clockwise seen from above is one about the device's
        // right-handed axes along up, each axis taking its share.
        return new Vector3(Vector3.Dot(Vector3.up, x), Vector3.Dot(Vector3.up, y), Vector3.Dot(Vector3.up, z)) * radiansPerSecond;
    }
}

/// <summary>
/// The IIO devices of a Linux phone as the kernel lays them out under /sys/bus/iio/devices, in a folder of the
/// test's: an InvenSense MPU-6050 (accelerometer and gyroscope, iio:device1) and an ST LIS3MDL magnetometer
/// (iio:device0), with the drivers' file names and formats and the scales of the parts' datasheets at the
/// ranges the drivers start in (±2 g: 16384 LSB/g; ±2000 °/s: 16.4 LSB/(°/s); ±4 gauss: 6842 LSB/gauss), and
/// a trigger beside them that offers no channel. The test poses the tree: it writes the raw values a phone
/// held in that pose reads, through each chip's mount matrix.
/// </summary>
internal sealed class FakeIioTree : IDisposable
{
    public const double StandardGravity = 9.80665;
    public const string AccelScale = "0.000598", GyroScale = "0.001064724", MagnScale = "0.000146";

    /// <summary>A chip turned a quarter turn on the board: its x along the device's y, its y along the device's −x.</summary>
    public const string QuarterTurn = "0, -1, 0; 1, 0, 0; 0, 0, 1";

    private readonly TempFolder _folder = new();
    private readonly string _imu, _magnetometer;
    private readonly float[,] _imuMount, _magnMount;

    public FakeIioTree(string imuMount = "1, 0, 0; 0, 1, 0; 0, 0, 1", bool gyroscope = true, bool accelerometer = true, bool magnetometer = true)
    {
        Root = Path.Combine(_folder.Path, "devices");
        _magnetometer = Device("iio:device0", "lis3mdl");
        _imu = Device("iio:device1", "mpu6050");
        Directory.CreateDirectory(Path.Combine(Root, "trigger0"));
        File.WriteAllText(Path.Combine(Root, "trigger0", "name"), "mpu6050-dev1\n");
        _imuMount = Matrix(imuMount);
        _magnMount = Matrix("1, 0, 0; 0, 1, 0; 0, 0, 1");
        Write(_imu, "in_mount_matrix", imuMount);
        Write(_imu, "sampling_frequency", "100");
        if (accelerometer) Write(_imu, "in_accel_scale", AccelScale);
        if (gyroscope) Write(_imu, "in_anglvel_scale", GyroScale);
        Write(_imu, "in_temp_raw", "1500");
        if (magnetometer)
        {
            Write(_magnetometer, "in_magn_scale", MagnScale);
            Write(_magnetometer, "sampling_frequency", "80");
        }
        Accelerometer = accelerometer;
        Gyroscope = gyroscope;
        Magnetometer = magnetometer;
        Pose(DevicePose.Upright, Paris);
    }

    public string Root { get; }
    public bool Accelerometer { get; }
    public bool Gyroscope { get; }
    public bool Magnetometer { get; }

    /// <summary>Paris's field today, from the model the app ships (the tree's magnetometer measures the same Earth).</summary>
    public static MagneticField Paris => s_paris.Value;

    private static readonly Lazy<MagneticField> s_paris =
        new(() => MagneticModel.LoadDefault().FieldAt(ParisLatitude, ParisLongitude, 0, DecimalYear.From(DateTime.UtcNow)));

    public const double ParisLatitude = 48.8566, ParisLongitude = 2.3522;

    /// <summary>
    /// Writes what a phone held in <paramref name="pose"/> in <paramref name="field"/> reads, turning at
    /// <paramref name="turnRate"/> (rad/s about the device's axes): the reaction to gravity in m/s², the field
    /// in gauss, the turn rate in rad/s, each in the chip's axes.
    /// </summary>
    public void Pose(DevicePose pose, MagneticField field, Vector3 turnRate = default)
    {
        var (reaction, gauss) = Posed.Readings(pose, field);
        if (Accelerometer) WriteAxes(_imu, "accel", _imuMount, reaction, 0.000598);
        if (Gyroscope) WriteAxes(_imu, "anglvel", _imuMount, turnRate, 0.001064724);
        if (Magnetometer) WriteAxes(_magnetometer, "magn", _magnMount, gauss, 0.000146);
    }

    public void Write(string device, string file, string text) => File.WriteAllText(Path.Combine(device, file), text + "\n");

    public string ImuFolder => _imu;

    private void WriteAxes(string device, string type, float[,] mount, Vector3 deviceValue, double scale)
    {
        // The device's reading is M · chip; M is a rotation, so the chip reads Mᵀ · device.
        for (int axis = 0; axis < 3; axis++)
        {
            double chip = 0;
            for (int row = 0; row < 3; row++) chip += mount[row, axis] * deviceValue[row];
            long raw = (long)Math.Round(chip / scale);
            Write(device, $"in_{type}_{"xyz"[axis]}_raw", raw.ToString(CultureInfo.InvariantCulture));
        }
    }

    private string Device(string folder, string name)
    {
        string path = Path.Combine(Root, folder);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "name"), name + "\n");
        return path;
    }

    private static float[,] Matrix(string text)
    {
        var m = new float[3, 3];
        string[] rows = text.Split(';');
        for (int r = 0; r < 3; r++)
        {
            string[] cells = rows[r].Split(',');
            for (int c = 0; c < 3; c++) m[r, c] = float.Parse(cells[c], CultureInfo.InvariantCulture);
        }
        return m;
    }

    public void Dispose() => _folder.Dispose();
}
