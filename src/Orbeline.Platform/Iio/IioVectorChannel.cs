using System.Numerics;
using Microsoft.Win32.SafeHandles;

namespace Orbeline.Platform.Iio;

/// <summary>
/// One three-axis sensor of an IIO device (the accelerometer's <c>in_accel_*</c>, the gyroscope's
/// <c>in_anglvel_*</c>, the magnetometer's <c>in_magn_*</c>): its three raw files held open, each axis's scale
/// and offset, and the chip's mount matrix. A reading is (raw + offset) × scale in the kernel's units (m/s²,
/// rad/s, gauss), turned into the device's axes.
/// </summary>
public sealed class IioVectorChannel : IDisposable
{
    private static readonly string[] Axes = ["x", "y", "z"];

    private readonly SafeFileHandle[] _raw;
    private readonly Vector3 _scale, _offset;

    private IioVectorChannel(string device, string type, SafeFileHandle[] raw, Vector3 scale, Vector3 offset, MountMatrix mount, double? rate)
    {
        Device = device;
        Type = type;
        _raw = raw;
        _scale = scale;
        _offset = offset;
        Mount = mount;
        SamplingRate = rate;
    }

    /// <summary>The IIO device's folder.</summary>
    public string Device { get; }

    /// <summary>The channel type as the kernel names it: "accel", "anglvel" or "magn".</summary>
    public string Type { get; }

    public MountMatrix Mount { get; }

    /// <summary>The rate the device says it samples at, in Hz, when it says one.</summary>
    public double? SamplingRate { get; }

    /// <summary>Whether the device folder has this type's three raw files: how a sensor is recognised, whatever its name.</summary>
    public static bool IsOffered(string device, string type) =>
        Axes.All(axis => File.Exists(Path.Combine(device, $"in_{type}_{axis}_raw")));

    /// <summary>
    /// Opens the type's channels in a device folder. Null, with <paramref name="problem"/> saying why, when a raw
    /// file cannot be opened or the mount matrix cannot be read.
    /// </summary>
    public static IioVectorChannel? Open(string device, string type, out string? problem)
    {
        problem = null;
        string? matrixText = FirstText(device, $"in_{type}_mount_matrix", "in_mount_matrix", "mount_matrix");
        MountMatrix mount = MountMatrix.Identity;
        if (matrixText != null && !MountMatrix.TryParse(matrixText, out mount))
        {
            problem = $"its mount matrix \"{Orbeline.Engine.LogText.Outside(matrixText, 80)}\" is not a rotation";
            return null;
        }
        var scale = new Vector3();
        var offset = new Vector3();
        var raw = new SafeFileHandle[3];
        for (int i = 0; i < 3; i++)
        {
            string axis = Axes[i];
            double s = FirstNumber(device, $"in_{type}_{axis}_scale", $"in_{type}_scale") ?? 1.0;
            double o = FirstNumber(device, $"in_{type}_{axis}_offset", $"in_{type}_offset") ?? 0.0;
            scale[i] = (float)s;
            offset[i] = (float)o;
            try
            {
                raw[i] = File.OpenHandle(Path.Combine(device, $"in_{type}_{axis}_raw"), FileMode.Open, FileAccess.Read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                for (int j = 0; j < i; j++) raw[j].Dispose();
                problem = $"in_{type}_{axis}_raw cannot be read ({e.GetType().Name})";
                return null;
            }
        }
        double? rate = FirstNumber(device, $"in_{type}_sampling_frequency", "sampling_frequency");
        return new IioVectorChannel(device, type, raw, scale, offset, mount, rate);
    }

    /// <summary>Reads the three axes now, in the kernel's units and the device's axes; false when an axis gives no number.</summary>
    public bool TryRead(out Vector3 value)
    {
        value = default;
        Vector3 chip = default;
        for (int i = 0; i < 3; i++)
        {
            if (!IioText.TryReadInteger(_raw[i], out long raw)) return false;
            chip[i] = (raw + _offset[i]) * _scale[i];
        }
        value = Mount.Apply(chip);
        return true;
    }

    private static string? FirstText(string device, params string[] names)
    {
        foreach (string name in names)
            if (IioText.ReadText(Path.Combine(device, name)) is string text) return text;
        return null;
    }

    private static double? FirstNumber(string device, params string[] names)
    {
        foreach (string name in names)
            if (IioText.ReadNumber(Path.Combine(device, name)) is double value) return value;
        return null;
    }

    public void Dispose()
    {
        foreach (var handle in _raw) handle.Dispose();
    }
}
