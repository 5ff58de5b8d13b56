using Orbeline.Platform.Camera;
using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;

namespace Orbeline.Desktop.Window;

/// <summary>
/// A real camera's live picture on the GPU: once a frame, the newest frame the playing feed captured, if one
/// arrived, is uploaded into one texture kept while the frames keep their size. Drawn wherever the app uses
/// the playing feed's texture; nothing until its first frame, and nothing once the feed stops or is lost.
/// </summary>
public sealed unsafe class WebcamPicture(WebcamCameraService cameras) : IHostPictures, IDisposable
{
    private GpuTexture _gpu;
    private bool _loaded;
    private WebcamCameraFeed? _shown;
    private bool _hasFrame;

    public bool Update(float scale)
    {
        var feed = cameras.PlayingFeed;
        bool changed = false;
        if (!ReferenceEquals(feed, _shown))
        {
            changed = _hasFrame;
            _shown = feed;
            _hasFrame = false;
        }
        if (feed?.Texture is not { } texture || !feed.TryTakeFrame(out byte[] rgba)) return changed;
        Upload(rgba, texture.width, texture.height);
        _hasFrame = true;
        return true;
    }

    private void Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* pixels = rgba)
        {
            if (_loaded && _gpu.Width == width && _gpu.Height == height)
            {
                Raylib.UpdateTexture(_gpu, pixels);
                return;
            }
            if (_loaded) Raylib.UnloadTexture(_gpu);
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(_gpu, TextureFilter.Bilinear);
            _loaded = true;
        }
    }

    public bool TryGet(object source, out HostPicture picture)
    {
        bool ours = _hasFrame && ReferenceEquals(source, _shown) && _shown!.IsPlaying;
        picture = ours ? new HostPicture(_gpu, BottomRowFirst: false) : default;
        return ours;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(_gpu);
        _loaded = false;
    }
}

/// <summary>Several hosts' pictures as one: each made every frame, a texture drawn from the first that has its source.</summary>
public sealed class HostPictureList(params IHostPictures[] pictures) : IHostPictures
{
    public bool Update(float scale)
    {
        bool changed = false;
        for (int i = 0; i < pictures.Length; i++) changed |= pictures[i].Update(scale);
        return changed;
    }

    public bool TryGet(object source, out HostPicture picture)
    {
        for (int i = 0; i < pictures.Length; i++)
            if (pictures[i].TryGet(source, out picture)) return true;
        picture = default;
        return false;
    }
}
