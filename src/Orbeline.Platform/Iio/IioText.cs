using System.Buffers.Text;
using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Orbeline.Platform.Iio;

/// <summary>
/// Reading the kernel's IIO attribute files: small text files holding one number (a raw sample, a scale, an
/// offset, a rate) or a mount matrix. A sample is read again from the same open file at offset 0, which makes
/// the kernel produce it anew, into a buffer on the stack: reading allocates nothing.
/// </summary>
public static class IioText
{
    /// <summary>No attribute this reads is longer; a longer one is not a number.</summary>
    public const int MaxAttributeBytes = 256;

    /// <summary>The number an attribute file holds (invariant decimal, as the kernel writes it), or null when it is missing or not a number.</summary>
    public static double? ReadNumber(string path)
    {
        string? text = ReadText(path);
        return text != null && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value)
            ? value
            : null;
    }

    /// <summary>An attribute file's text without its line end, or null when it cannot be read.</summary>
    public static string? ReadText(string path)
    {
        try
        {
            using SafeFileHandle handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
            Span<byte> buffer = stackalloc byte[MaxAttributeBytes];
            int read = RandomAccess.Read(handle, buffer, 0);
            return System.Text.Encoding.ASCII.GetString(buffer[..read]).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reads a raw sample (a signed integer) from an open attribute file; false when it holds none just now.</summary>
    public static bool TryReadInteger(SafeFileHandle handle, out long value)
    {
        value = 0;
        Span<byte> buffer = stackalloc byte[32];
        int read;
        try
        {
            read = RandomAccess.Read(handle, buffer, 0);
        }
        catch (IOException)
        {
            return false;
        }
        ReadOnlySpan<byte> text = buffer[..read].Trim((byte)'\n').Trim((byte)' ');
        return Utf8Parser.TryParse(text, out value, out int used) && used == text.Length && text.Length > 0;
    }
}
