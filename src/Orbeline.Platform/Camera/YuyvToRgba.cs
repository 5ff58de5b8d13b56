namespace Orbeline.Platform.Camera;

/// <summary>
/// Converts a camera's YUYV frame (two pixels in four bytes: Y0 U Y1 V, sharing their colour) to RGBA, with the
/// video-range BT.601 coefficients webcams use, in integers scaled by 256.
/// </summary>
public static class YuyvToRgba
{
    /// <summary>
    /// Writes the <paramref name="width"/> by <paramref name="height"/> picture in <paramref name="yuyv"/>, whose rows
    /// start <paramref name="stride"/> bytes apart, into <paramref name="rgba"/>, top row first. False, writing
    /// nothing, for an odd width (pixels come in pairs), a stride shorter than a row, or buffers too small.
    /// </summary>
    public static bool Convert(ReadOnlySpan<byte> yuyv, int width, int height, int stride, Span<byte> rgba)
    {
        if (width <= 0 || height <= 0 || width % 2 != 0 || stride < width * 2) return false;
        if ((long)stride * (height - 1) + width * 2 > yuyv.Length || (long)width * height * 4 > rgba.Length) return false;
        int o = 0;
        for (int row = 0; row < height; row++)
        {
            var line = yuyv.Slice(row * stride, width * 2);
            for (int i = 0; i < line.Length; i += 4)
            {
                int d = line[i + 1] - 128, e = line[i + 3] - 128;
                int red = 409 * e + 128, green = -100 * d - 208 * e + 128, blue = 516 * d + 128;
                int c0 = 298 * (line[i] - 16), c1 = 298 * (line[i + 2] - 16);
                rgba[o] = Clamp(c0 + red);
                rgba[o + 1] = Clamp(c0 + green);
                rgba[o + 2] = Clamp(c0 + blue);
                rgba[o + 3] = 255;
                rgba[o + 4] = Clamp(c1 + red);
                rgba[o + 5] = Clamp(c1 + green);
                rgba[o + 6] = Clamp(c1 + blue);
                rgba[o + 7] = 255;
                o += 8;
            }
        }
        return true;
    }

    private static byte Clamp(int scaled) => (byte)Math.Clamp(scaled >> 8, 0, 255);
}
