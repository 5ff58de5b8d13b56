using Raylib_cs;
using EngineTexture = Orbeline.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Orbeline.Desktop.Window;

/// <summary>
/// GPU copies of the engine's pictures: uploaded on first use and again whenever the picture's version moves
/// on (in place when the size is unchanged). Copies of pictures nobody holds any more are freed by
/// <see cref="Sweep"/>, which the renderer calls when the scene changes. A picture the host draws itself
/// (its <see cref="EngineTexture.externalSource"/> is set) is never uploaded: it comes from <see cref="hostPictures"/>.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Upload
    {
        public GpuTexture gpu;
        public WeakReference<EngineTexture> owner = null!;
        /// <summary>The picture's version when <see cref="AnyChanged"/> last looked.</summary>
        public int noticed;
    }

    private readonly List<Upload> _uploads = new(64);

    public IHostPictures? hostPictures { get; set; }

    /// <summary>
    /// The GPU picture to draw for an engine picture; false (draw nothing) for a host's picture that is not
    /// there this frame.
    /// </summary>
    public bool TryGet(EngineTexture texture, out GpuTexture gpu, out bool bottomRowFirst)
    {
        if (texture.externalSource is { } source)
        {
            HostPicture picture = default;
            bool found = hostPictures != null && hostPictures.TryGet(source, out picture);
            gpu = picture.texture;
            bottomRowFirst = picture.bottomRowFirst;
            return found;
        }
        gpu = Get(texture);
        bottomRowFirst = false;
        return true;
    }

    public GpuTexture Get(EngineTexture texture)
    {
        if (texture.gpuHandle is Upload held && texture.gpuVersion == texture.version) return held.gpu;
        fixed (byte* pixels = texture.pixels)
        {
            if (texture.gpuHandle is Upload same && same.gpu.Width == texture.width && same.gpu.Height == texture.height)
            {
                Raylib.UpdateTexture(same.gpu, pixels);
                texture.gpuVersion = texture.version;
                return same.gpu;
            }
            if (texture.gpuHandle is Upload replaced)
            {
                Raylib.UnloadTexture(replaced.gpu);
                _uploads.Remove(replaced);
            }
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
            var upload = new Upload { gpu = gpu, owner = new WeakReference<EngineTexture>(texture), noticed = texture.version };
            _uploads.Add(upload);
            texture.gpuHandle = upload;
            texture.gpuVersion = texture.version;
            return gpu;
        }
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
            if (!upload.owner.TryGetTarget(out var texture) || texture.version == upload.noticed) continue;
            upload.noticed = texture.version;
            changed = true;
        }
        return changed;
    }

    /// <summary>Frees the GPU copies of pictures that have been collected.</summary>
    public void Sweep()
    {
        for (int i = _uploads.Count - 1; i >= 0; i--)
        {
            if (_uploads[i].owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_uploads[i].gpu);
            _uploads.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var u in _uploads)
        {
            Raylib.UnloadTexture(u.gpu);
            if (u.owner.TryGetTarget(out var t)) { t.gpuHandle = null; t.gpuVersion = -1; }
        }
        _uploads.Clear();
    }
}
