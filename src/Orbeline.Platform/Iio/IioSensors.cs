using Orbeline.Engine;

namespace Orbeline.Platform.Iio;

/// <summary>
/// The motion sensors the kernel's IIO devices offer, each found by its channel files rather than its name
/// (drivers name their devices after the chip): the first device with <c>in_accel_{x,y,z}_raw</c> is the
/// accelerometer, with <c>in_anglvel_*</c> the gyroscope, with <c>in_magn_*</c> the magnetometer, and, where
/// no device offers a field, a HID compass's heading. Devices are taken in the kernel's order (iio:device0 first).
/// </summary>
public sealed class IioSensors : IDisposable
{
    /// <summary>Where the kernel lists its IIO devices.</summary>
    public const string DefaultRoot = "/sys/bus/iio/devices";

    private IioSensors(string root) => Root = root;

    public string Root { get; }
    public IioVectorChannel? Accelerometer { get; private set; }
    public IioVectorChannel? Gyroscope { get; private set; }
    public IioVectorChannel? Magnetometer { get; private set; }
    public IioHeadingChannel? Heading { get; private set; }

    /// <summary>Opens the sensors under a root (the kernel's by default); what cannot be found or opened is simply absent, with a debug line saying why.</summary>
    public static IioSensors Open(string? root = null)
    {
        var sensors = new IioSensors(string.IsNullOrWhiteSpace(root) ? DefaultRoot : root);
        foreach (string device in Devices(sensors.Root))
        {
            sensors.Accelerometer ??= TryOpen(device, "accel", "accelerometer");
            sensors.Gyroscope ??= TryOpen(device, "anglvel", "gyroscope");
            sensors.Magnetometer ??= TryOpen(device, "magn", "magnetometer");
            if (sensors.Heading == null && IioHeadingChannel.IsOffered(device))
            {
                sensors.Heading = IioHeadingChannel.Open(device, out string? problem);
                if (sensors.Heading is { } heading && !GivesReadings(() => heading.TryRead(out _)))
                {
                    heading.Dispose();
                    sensors.Heading = null;
                    problem = NoReading;
                }
                Said(device, "compass heading", problem);
            }
        }
        // A field beats a heading: the heading is kept only where no device measures the field.
        if (sensors.Magnetometer != null && sensors.Heading != null)
        {
            sensors.Heading.Dispose();
            sensors.Heading = null;
        }
        return sensors;
    }

    /// <summary>The device folders under the root in the kernel's order; none when the root is missing or unreadable.</summary>
    public static IEnumerable<string> Devices(string root)
    {
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        // The kernel's entries are links to the devices' folders; the triggers beside them offer no channels.
        return folders.OrderBy(DeviceNumber).ThenBy(f => f, StringComparer.Ordinal);
    }

    private static int DeviceNumber(string folder)
    {
        string name = Path.GetFileName(folder);
        int digits = name.Length;
        while (digits > 0 && char.IsAsciiDigit(name[digits - 1])) digits--;
        return digits < name.Length && int.TryParse(name.AsSpan(digits), out int n) ? n : int.MaxValue;
    }

    private static IioVectorChannel? TryOpen(string device, string type, string what)
    {
        if (!IioVectorChannel.IsOffered(device, type)) return null;
        var channel = IioVectorChannel.Open(device, type, out string? problem);
        if (channel != null && !GivesReadings(() => channel.TryRead(out _)))
        {
            channel.Dispose();
            channel = null;
            problem = NoReading;
        }
        Said(device, what, problem);
        return channel;
    }

    /// <summary>
    /// Why a sensor whose files open is still left out: a driver whose samples another program takes through
    /// its buffer answers a read of the raw files with "busy", for as long as that program runs. Kept, the
    /// sensor would be present and silent, and the screens would wait for it without a word.
    /// </summary>
    private const string NoReading = "its raw files give no reading (another program may be taking its samples through the device's buffer)";

    /// <summary>Whether a sensor gives a reading at start, given a few tries a few milliseconds apart.</summary>
    private static bool GivesReadings(Func<bool> read)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (read()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    private static void Said(string device, string what, string? problem)
    {
        string name = IioText.ReadText(Path.Combine(device, "name")) is string n ? $" ({LogText.Outside(n, 64)})" : "";
        string where = LogText.Outside(Path.GetFileName(device), 64) + name;
        // A sensor found but left out is said aloud: the line that says it is missing does not say why.
        if (problem == null) Log.Debug($"IIO: {what} at {where}");
        else Log.Notice($"IIO: the {what} at {where} is not used: {problem}");
    }

    /// <summary>The highest rate any found sensor says it samples at, in Hz, when one says.</summary>
    public double? DeviceRate
    {
        get
        {
            double? best = null;
            foreach (var channel in new[] { Accelerometer, Gyroscope, Magnetometer })
                if (channel?.SamplingRate is double rate && rate > 0 && (best == null || rate > best)) best = rate;
            return best;
        }
    }

    public void Dispose()
    {
        Accelerometer?.Dispose();
        Gyroscope?.Dispose();
        Magnetometer?.Dispose();
        Heading?.Dispose();
    }
}
