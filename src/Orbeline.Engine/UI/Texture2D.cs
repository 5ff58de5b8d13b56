using StbImageSharp;

namespace Orbeline.Engine;

/// <summary>
/// A picture in memory as RGBA bytes, top row first. The renderer uploads it again whenever
/// <see cref="version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = new byte[width * height * 4];
    }

    private Texture2D(int width, int height, string name, object externalSource)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        this.width = width;
        this.height = height;
        this.name = name;
        this.externalSource = externalSource;
        _pixels = [];
    }

    /// <summary>
    /// A picture of this size that the host draws from <paramref name="source"/> (see <see cref="externalSource"/>):
    /// it holds no pixels of its own, which a live camera's picture, as large as the screen, would leave unused.
    /// </summary>
    public static Texture2D External(int width, int height, string name, object source) => new(width, height, name, source);

    public string name { get; set; }
    public int width { get; private set; }
    public int height { get; private set; }
    private byte[] _pixels;
    private Func<byte[]>? _redraw;

    /// <summary>The pixels; those of a picture that let go of them (<see cref="LetGoOfPixels"/>) are drawn again.</summary>
    public byte[] pixels
    {
        get
        {
            if (_pixels.Length == 0 && _redraw != null) _pixels = _redraw();
            return _pixels;
        }
        private set => _pixels = value;
    }

    /// <summary>
    /// Makes the picture one its maker can draw again, the same, with <paramref name="redraw"/>: while a copy of its
    /// pixels is kept elsewhere (the GPU's), it can let go of its own.
    /// </summary>
    public void DrawnAgainBy(Func<byte[]> redraw) => _redraw = redraw;

    /// <summary>
    /// Gives up the pixels of a picture that can be drawn again (see <see cref="DrawnAgainBy"/>); others keep theirs.
    /// The number of bytes given up (0 when none were).
    /// </summary>
    public int LetGoOfPixels()
    {
        if (_redraw == null) return 0;
        int bytes = _pixels.Length;
        _pixels = [];
        return bytes;
    }
    public int version { get; private set; }

    private static int s_copiesLetGo;

    /// <summary>How many times a picture's copies were let go of (<see cref="LetGoOfCopies"/>): a renderer that saw another count looks for copies to free.</summary>
    public static int copiesLetGo => Volatile.Read(ref s_copiesLetGo);

    /// <summary>Whether what showed the picture has let go of it, and nothing has drawn it since.</summary>
    public bool copiesUnwanted { get; private set; }

    /// <summary>
    /// Nothing shown uses the picture any more (the part of the screen that showed it is hidden): a renderer
    /// frees its copy once a frame has been drawn without it. Drawn again, it is uploaded again.
    /// </summary>
    public void LetGoOfCopies()
    {
        copiesUnwanted = true;
        Interlocked.Increment(ref s_copiesLetGo);
    }

    /// <summary>Set by the renderer when it draws the picture: it is wanted again.</summary>
    public void Drawn() => copiesUnwanted = false;

    /// <summary>
    /// A picture drawn by the host, not from <see cref="pixels"/> (a camera's live picture): the host's
    /// renderer finds the picture from this object and draws it; a host that has none draws nothing.
    /// </summary>
    public object? externalSource { get; set; }

    /// <summary>Set by the renderer: the GPU copy it made and the version it holds.</summary>
    public object? gpuHandle { get; set; }
    public int gpuVersion { get; set; } = -1;

    /// <summary>Call after writing into <see cref="pixels"/>.</summary>
    public void Apply() => version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || pixels.Length == 0) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || pixels.Length == 0) return Color.clear;
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Decodes a PNG or JPEG. Returns null (never throws) when the bytes are not a picture.</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> encoded, string name = "")
    {
        try
        {
            var image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
            if (image == null || image.Width <= 0 || image.Height <= 0) return null;
            var tex = new Texture2D(image.Width, image.Height, name);
            Buffer.BlockCopy(image.Data, 0, tex.pixels, 0, Math.Min(image.Data.Length, tex.pixels.Length));
            tex.Apply();
            return tex;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Replaces the picture with decoded bytes; false (and unchanged) when they are not a picture.</summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded)
    {
        var decoded = Decode(encoded, name);
        if (decoded == null) return false;
        width = decoded.width;
        height = decoded.height;
        _redraw = null;
        pixels = decoded.pixels;
        Apply();
        return true;
    }
}
