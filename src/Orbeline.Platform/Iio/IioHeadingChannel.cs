using Microsoft.Win32.SafeHandles;

namespace Orbeline.Platform.Iio;

/// <summary>
/// The compass of a HID sensor hub that offers a heading and no field: <c>in_rot_from_north_magnetic_tilt_comp_raw</c>,
/// the top edge's bearing from magnetic north with the tilt taken out, in degrees after its scale and offset.
/// </summary>
public sealed class IioHeadingChannel : IDisposable
{
    public const string RawFile = "in_rot_from_north_magnetic_tilt_comp_raw";

    private readonly SafeFileHandle _raw;
    private readonly double _scale, _offset;

    private IioHeadingChannel(string device, SafeFileHandle raw, double scale, double offset)
    {
        Device = device;
        _raw = raw;
        _scale = scale;
        _offset = offset;
    }

    public string Device { get; }

    public static bool IsOffered(string device) => File.Exists(Path.Combine(device, RawFile));

    public static IioHeadingChannel? Open(string device, out string? problem)
    {
        problem = null;
        double scale = IioText.ReadNumber(Path.Combine(device, "in_rot_from_north_magnetic_tilt_comp_scale"))
            ?? IioText.ReadNumber(Path.Combine(device, "in_rot_scale")) ?? 1.0;
        double offset = IioText.ReadNumber(Path.Combine(device, "in_rot_from_north_magnetic_tilt_comp_offset"))
            ?? IioText.ReadNumber(Path.Combine(device, "in_rot_offset")) ?? 0.0;
        try
        {
            return new IioHeadingChannel(device, File.OpenHandle(Path.Combine(device, RawFile), FileMode.Open, FileAccess.Read), scale, offset);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{RawFile} cannot be read ({e.GetType().Name})";
            return null;
        }
    }

    /// <summary>The magnetic heading now, degrees clockwise from magnetic north; false when the file gives no number.</summary>
    public bool TryRead(out float degrees)
    {
        degrees = 0f;
        if (!IioText.TryReadInteger(_raw, out long raw)) return false;
        double value = (raw + _offset) * _scale;
        if (!double.IsFinite(value)) return false;
        degrees = (float)(((value % 360.0) + 360.0) % 360.0);
        return true;
    }

    public void Dispose() => _raw.Dispose();
}
