using StbImageSharp;

namespace Orbeline.Engine;

/// <summary>
/// A picture in memory as RGBA bytes, top row first. The renderer uploads it again whenever
/// <see cref="version"/> changes. Its owner (a <see cref="PictureStore"/>, or whatever made it) releases it once
/// nothing shows it: its pixels are freed at once and a renderer frees its GPU copy before it draws again. The
/// pixels of a picture made here live outside the managed heap (<see cref="PixelMemory"/>), so that freeing them
/// returns their memory there and then; a decoded picture keeps the decoder's array. A picture nobody releases is freed with the
/// object, as any other.
/// </summary>
public sealed unsafe class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        this.width = width;
        this.height = height;
        this.name = name;
        Allocate();
    }

    private Texture2D(int width, int height, string name, object? externalSource, byte[]? decoded)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        this.width = width;
        this.height = height;
        this.name = name;
        this.externalSource = externalSource;
        _array = decoded;
    }

    ~Texture2D() => FreeNative();

    /// <summary>
    /// A picture of this size that the host draws from <paramref name="source"/> (see <see cref="externalSource"/>):
    /// it holds no pixels of its own, which a live camera's picture, as large as the screen, would leave unused.
    /// </summary>
    public static Texture2D External(int width, int height, string name, object source) => new(width, height, name, source, null);

    public string name { get; set; }
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>The pixels as a decoder gave them; null for a picture whose pixels are <see cref="_native"/>.</summary>
    private byte[]? _array;
    private byte* _native;
    private Func<Texture2D>? _redraw;

    private int byteCount => width * height * 4;

    private bool hasPixels => _array != null || _native != null;

    /// <summary>
    /// The pixels; those of a picture that let go of them (<see cref="LetGoOfPixels"/>) are drawn again. None for a
    /// picture released or drawn by the host.
    /// </summary>
    public Span<byte> pixels
    {
        get
        {
            if (!hasPixels && _redraw != null && !released) TakePixelsOf(_redraw());
            if (_array != null) return _array;
            return _native == null ? Span<byte>.Empty : new Span<byte>(_native, byteCount);
        }
    }

    /// <summary>
    /// Makes the picture one its maker can draw again, the same, with <paramref name="redraw"/>: while a copy of its
    /// pixels is kept elsewhere (the GPU's), it can let go of its own.
    /// </summary>
    public void DrawnAgainBy(Func<Texture2D> redraw) => _redraw = redraw;

    /// <summary>
    /// Gives up the pixels of a picture that can be drawn again (see <see cref="DrawnAgainBy"/>); others keep theirs.
    /// The number of bytes given up (0 when none were).
    /// </summary>
    public int LetGoOfPixels()
    {
        if (_redraw == null || !hasPixels) return 0;
        int bytes = byteCount;
        FreePixels();
        return bytes;
    }

    public int version { get; private set; }

    /// <summary>Whether the picture's owner has released it: it has no pixels, and a renderer draws nothing of it.</summary>
    public bool released { get; private set; }

    /// <summary>
    /// The picture's owner is done with it: its pixels are freed now and its GPU copy before the next frame is drawn.
    /// Call on the frame thread, once nothing else reads its pixels; a second call does nothing.
    /// </summary>
    public void Release()
    {
        if (released) return;
        released = true;
        _redraw = null;
        FreePixels();
    }

    /// <summary>Whether what showed the picture has let go of it, and nothing has drawn it since.</summary>
    public bool copiesUnwanted { get; private set; }

    /// <summary>
    /// Nothing shown uses the picture any more, though it is kept (a picture kept for the run, whose screen has
    /// gone): a renderer frees its copy before it draws again. Drawn again, it is uploaded again.
    /// </summary>
    public void LetGoOfCopies() => copiesUnwanted = true;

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
        var p = pixels;
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || p.Length == 0) return;
        int i = (y * width + x) * 4;
        p[i] = ToByte(c.r);
        p[i + 1] = ToByte(c.g);
        p[i + 2] = ToByte(c.b);
        p[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        var p = pixels;
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || p.Length == 0) return Color.clear;
        int i = (y * width + x) * 4;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Decodes a PNG or JPEG. Returns null (never throws) when the bytes are not a picture.</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> encoded, string name = "")
    {
        try
        {
            var image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
            if (image == null || image.Width <= 0 || image.Height <= 0 || image.Data.Length < image.Width * image.Height * 4) return null;
            var tex = new Texture2D(image.Width, image.Height, name, null, image.Data);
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
        _redraw = null;
        released = false;
        TakePixelsOf(decoded);
        Apply();
        return true;
    }

    /// <summary>Takes over the pixels (and the size) of a picture just drawn or decoded, which is left without any.</summary>
    private void TakePixelsOf(Texture2D drawn)
    {
        FreePixels();
        width = drawn.width;
        height = drawn.height;
        _array = drawn._array;
        _native = drawn._native;
        drawn._array = null;
        drawn._native = null;
    }

    private void Allocate() => _native = PixelMemory.Allocate(byteCount);

    private void FreePixels()
    {
        _array = null;
        FreeNative();
    }

    private void FreeNative()
    {
        if (_native == null) return;
        PixelMemory.Free(_native, byteCount);
        _native = null;
    }
}
