using Raylib_cs;
using EngineTexture = Orbeline.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Orbeline.Desktop.Window;

/// <summary>
/// GPU copies of the engine's pictures: uploaded on first use and again whenever the picture's version moves
/// on (in place when the size is unchanged). A copy lives as long as its picture's owner wants it: it is freed
/// before the next frame is drawn once the picture is released (its scene unloaded, its panel hidden, or itself
/// replaced by another, as a map's picture is), and at the end of a frame that did not draw a picture kept for the
/// run once the screen that showed it has let go of it. A picture its maker can draw again gives up its own pixels once
/// uploaded: the GPU's copy is the only one, and a new upload has them drawn again. A picture the host draws
/// itself (its <see cref="EngineTexture.externalSource"/> is set) is never uploaded: it comes from
/// <see cref="HostPictures"/>.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Upload
    {
        public GpuTexture Gpu;
        public EngineTexture Picture = null!;
        /// <summary>The picture's version when <see cref="AnyChanged"/> last looked.</summary>
        public int Noticed;
    }

    private readonly List<Upload> _uploads = new(64);
    private bool _memoryFreed;

    public IHostPictures? HostPictures { get; set; }

    /// <summary>
    /// The GPU picture to draw for an engine picture; false (draw nothing) for a released picture, and for a host's
    /// picture that is not there this frame.
    /// </summary>
    public bool TryGet(EngineTexture texture, out GpuTexture gpu, out bool bottomRowFirst)
    {
        bottomRowFirst = false;
        if (texture.externalSource is { } source)
        {
            HostPicture picture = default;
            bool found = HostPictures != null && HostPictures.TryGet(source, out picture);
            gpu = picture.Texture;
            bottomRowFirst = picture.BottomRowFirst;
            return found;
        }
        gpu = default;
        if (texture.released) return false;
        gpu = Get(texture);
        return true;
    }

    private GpuTexture Get(EngineTexture texture)
    {
        texture.Drawn();
        if (texture.gpuHandle is Upload held && texture.gpuVersion == texture.version) return held.Gpu;
        fixed (byte* pixels = texture.pixels)
        {
            if (texture.gpuHandle is Upload same && same.Gpu.Width == texture.width && same.Gpu.Height == texture.height)
            {
                Raylib.UpdateTexture(same.Gpu, pixels);
                texture.gpuVersion = texture.version;
                LetGoOfPixels(texture);
                return same.Gpu;
            }
            if (texture.gpuHandle is Upload replaced) Free(replaced);
            var image = new Image
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            var upload = new Upload { Gpu = gpu, Picture = texture, Noticed = texture.version };
            _uploads.Add(upload);
            texture.gpuHandle = upload;
            texture.gpuVersion = texture.version;
            LetGoOfPixels(texture);
            return gpu;
        }
    }

    /// <summary>A picture its maker can draw again lives on the GPU alone from now on.</summary>
    private void LetGoOfPixels(EngineTexture texture)
    {
        if (texture.LetGoOfPixels() > 0) _memoryFreed = true;
    }

    /// <summary>
    /// Whether a picture already on the GPU has been written since the last call (a map downloaded into it, a
    /// camera frame): the screen showing it must be drawn again. Each change is reported once, drawn or not.
    /// </summary>
    public bool AnyChanged()
    {
        bool changed = false;
        for (int i = 0; i < _uploads.Count; i++)
        {
            var upload = _uploads[i];
            if (upload.Picture.released || upload.Picture.version == upload.Noticed) continue;
            upload.Noticed = upload.Picture.version;
            changed = true;
        }
        return changed;
    }

    /// <summary>Number of GPU copies held.</summary>
    public int Count => _uploads.Count;

    /// <summary>
    /// A frame of the phone screen is drawn from now on: the copies of the pictures released are freed first, so
    /// that a screen left behind has left the GPU before the next one's pictures join it. Call before anything of
    /// the frame is drawn.
    /// </summary>
    public void BeginFrame() => FreeCopies(released: true);

    /// <summary>
    /// The frame's draws have been sent: the copies of the pictures let go of that the frame did not draw again are
    /// freed, and the memory they and the pixels let go of leave is given back to the system.
    /// </summary>
    public void EndFrame()
    {
        FreeCopies(released: false);
        if (!_memoryFreed) return;
        _memoryFreed = false;
        NativeHeap.Trim();
    }

    private void FreeCopies(bool released)
    {
        int freed = 0;
        for (int i = _uploads.Count - 1; i >= 0; i--)
        {
            var picture = _uploads[i].Picture;
            if (released ? !picture.released : !picture.copiesUnwanted) continue;
            Free(_uploads[i]);
            freed++;
        }
        if (freed == 0) return;
        _memoryFreed = true;
        Orbeline.Engine.Log.Debug($"Window: GPU copies of pictures {(released ? "released" : "let go of")} freed: {freed}");
    }

    private void Free(Upload upload)
    {
        Raylib.UnloadTexture(upload.Gpu);
        _uploads.Remove(upload);
        var picture = upload.Picture;
        if (!ReferenceEquals(picture.gpuHandle, upload)) return;
        picture.gpuHandle = null;
        picture.gpuVersion = -1;
    }

    public void Dispose()
    {
        for (int i = _uploads.Count - 1; i >= 0; i--) Free(_uploads[i]);
    }
}
