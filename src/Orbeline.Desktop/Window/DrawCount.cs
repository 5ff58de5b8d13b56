namespace Orbeline.Desktop.Window;

/// <summary>
/// How many shapes and texts (and glyphs) the window issued in its last drawn frame: the benchmark gives the
/// same numbers to a bare loop, the floor a frame of this window is measured against.
/// </summary>
public static class DrawCount
{
    private static int _shapes, _texts, _glyphs;

    public static int shapes { get; private set; }
    public static int texts { get; private set; }
    public static int glyphs { get; private set; }

    public static void Shape() => _shapes++;

    public static void Text(int length)
    {
        _texts++;
        _glyphs += length;
    }

    /// <summary>Keeps the counts of the frame just drawn and starts counting the next.</summary>
    public static void EndFrame()
    {
        shapes = _shapes;
        texts = _texts;
        glyphs = _glyphs;
        _shapes = _texts = _glyphs = 0;
    }

    /// <summary>Forgets what was counted since the last frame (a picture drawn outside a frame).</summary>
    public static void Discard() => _shapes = _texts = _glyphs = 0;
}
