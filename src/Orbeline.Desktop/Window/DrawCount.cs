namespace Orbeline.Desktop.Window;

/// <summary>
/// What the window issued in its last drawn frame: how many shapes, covering how many pixels, and how many
/// texts, with how many characters at what size. The benchmark gives the same to a bare loop, the floor a frame
/// of this window is measured against.
/// </summary>
public static class DrawCount
{
    private static int _shapes, _texts, _glyphs;
    private static double _area, _textSize;

    public static int Shapes { get; private set; }
    public static int Texts { get; private set; }
    public static int Glyphs { get; private set; }

    /// <summary>Pixels the shapes covered, all together (overlaps counted each time).</summary>
    public static double Area { get; private set; }

    /// <summary>The texts' mean size in pixels, each character counted.</summary>
    public static double MeanTextSize { get; private set; }

    public static void Shape(float pixels)
    {
        _shapes++;
        if (pixels > 0f) _area += pixels;
    }

    public static void Text(int length, float pixelSize)
    {
        _texts++;
        _glyphs += length;
        _textSize += length * (double)pixelSize;
    }

    /// <summary>Keeps the counts of the frame just drawn and starts counting the next.</summary>
    public static void EndFrame()
    {
        Shapes = _shapes;
        Texts = _texts;
        Glyphs = _glyphs;
        Area = _area;
        MeanTextSize = _glyphs > 0 ? _textSize / _glyphs : 0;
        Discard();
    }

    /// <summary>Forgets what was counted since the last frame (a picture drawn outside a frame).</summary>
    public static void Discard()
    {
        _shapes = _texts = _glyphs = 0;
        _area = _textSize = 0;
    }
}
