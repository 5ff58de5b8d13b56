using Raylib_cs;
using EngineTexture = Orbeline.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Orbeline.Desktop.Window;

/// <summary>
/// GPU copies of the engine's pictures: uploaded on first use and again whenever the picture's version moves
/// on (in place when the size is unchanged). A copy lives while its screen shows it: once a new scene has
/// been shown for <see cref="SettleSeconds"/>, the copies it has not drawn are freed (a picture still held, by a
/// screen's script or by its class until collected, would otherwise hold its copy for good), and a picture
/// shown again later is uploaded again. A picture its maker can draw again gives up its own
/// pixels once uploaded: the GPU's copy is the only one, and a new upload has them drawn again. Copies of
/// pictures nobody holds any more are freed by <see cref="Sweep"/>. A picture the host draws itself (its <see cref="EngineTexture.externalSource"/> is
/// set) is never uploaded: it comes from <see cref="HostPictures"/>.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Upload
    {
        public GpuTexture Gpu;
        public WeakReference<EngineTexture> Owner = null!;
        /// <summary>The picture's version when <see cref="AnyChanged"/> last looked.</summary>
        public int Noticed;
        /// <summary>The scene (counted from the first) in which the copy was last drawn.</summary>
        public int DrawnIn;
        /// <summary>The frame (counted by <see cref="BeginFrame"/>) in which the copy was last drawn.</summary>
        public int DrawnFrame;
    }

    /// <summary>How long a new scene is shown before the copies it has not drawn are freed: its fades and first steps are over by then.</summary>
    public const double SettleSeconds = 1.0;

    private readonly List<Upload> _uploads = new(64);
    private int _scene;
    private double _sceneShownAt;
    private bool _sceneSettled = true;
    private int _frame;
    private int _letGoSeen = EngineTexture.copiesLetGo;
    private bool _largeLetGo;

    /// <summary>
    /// A picture at least this large (in bytes) that gives up its pixels once uploaded in a settled scene (a map's grid
    /// drawn when the site is known, a panel opened) has the managed heap collected at the end of the frame: the
    /// collector would keep them otherwise, since a steady frame allocates nothing. Smaller ones wait for the next
    /// screen's collection, so that pictures swapped back and forth (a marker's two looks) cause none. A new scene's
    /// pictures go with its own collection once it has settled.
    /// </summary>
    public const int CollectFrom = 1024 * 1024;

    private void NoteLetGo(int bytes)
    {
        if (bytes >= CollectFrom) _largeLetGo = true;
    }

    public IHostPictures? HostPictures { get; set; }

    /// <summary>
    /// The GPU picture to draw for an engine picture; false (draw nothing) for a host's picture that is not
    /// there this frame.
    /// </summary>
    public bool TryGet(EngineTexture texture, out GpuTexture gpu, out bool bottomRowFirst)
    {
        if (texture.externalSource is { } source)
        {
            HostPicture picture = default;
            bool found = HostPictures != null && HostPictures.TryGet(source, out picture);
            gpu = picture.Texture;
            bottomRowFirst = picture.BottomRowFirst;
            return found;
        }
        gpu = Get(texture);
        bottomRowFirst = false;
        return true;
    }

    public GpuTexture Get(EngineTexture texture)
    {
        texture.Drawn();
        if (texture.gpuHandle is Upload held && texture.gpuVersion == texture.version)
        {
            held.DrawnIn = _scene;
            held.DrawnFrame = _frame;
            return held.Gpu;
        }
        fixed (byte* pixels = texture.pixels)
        {
            if (texture.gpuHandle is Upload same && same.Gpu.Width == texture.width && same.Gpu.Height == texture.height)
            {
                Raylib.UpdateTexture(same.Gpu, pixels);
                same.DrawnIn = _scene;
                same.DrawnFrame = _frame;
                texture.gpuVersion = texture.version;
                NoteLetGo(texture.LetGoOfPixels());
                return same.Gpu;
            }
            if (texture.gpuHandle is Upload replaced)
            {
                Raylib.UnloadTexture(replaced.Gpu);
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
            var upload = new Upload
            {
                Gpu = gpu, Owner = new WeakReference<EngineTexture>(texture), Noticed = texture.version, DrawnIn = _scene, DrawnFrame = _frame,
            };
            _uploads.Add(upload);
            texture.gpuHandle = upload;
            texture.gpuVersion = texture.version;
            // A picture its maker can draw again lives on the GPU alone from now on.
            NoteLetGo(texture.LetGoOfPixels());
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
            if (!upload.Owner.TryGetTarget(out var texture) || texture.version == upload.Noticed) continue;
            upload.Noticed = texture.version;
            changed = true;
        }
        return changed;
    }

    /// <summary>Number of GPU copies held.</summary>
    public int Count => _uploads.Count;

    /// <summary>
    /// A new scene is shown from <paramref name="now"/> (unscaled seconds): the managed heap is collected and the copies
    /// of the pictures collected with it are freed at once, those it does not draw once it has settled. Call before
    /// anything is drawn.
    /// </summary>
    public void BeginScene(double now)
    {
        _scene++;
        _sceneShownAt = now;
        _sceneSettled = false;
        // The screen left behind is garbage already: collected now, its pictures leave the GPU before the new
        // screen's join them, where they would otherwise stay beside them until it has settled.
        ManagedHeap.GiveBack();
        if (Sweep() > 0) NativeHeap.Trim();
    }

    /// <summary>
    /// Once the scene has been shown for <see cref="SettleSeconds"/>, frees the copies it has not drawn, once, and
    /// gives the memory they leave back to the system. Call before anything of the frame is drawn, so that no
    /// draw waiting to be sent uses a freed copy.
    /// </summary>
    public void ReleaseUndrawn(double now)
    {
        if (_sceneSettled || now - _sceneShownAt < SettleSeconds) return;
        _sceneSettled = true;
        int freed = 0;
        for (int i = _uploads.Count - 1; i >= 0; i--)
        {
            var upload = _uploads[i];
            if (upload.DrawnIn == _scene) continue;
            Raylib.UnloadTexture(upload.Gpu);
            if (upload.Owner.TryGetTarget(out var texture) && ReferenceEquals(texture.gpuHandle, upload))
            {
                texture.gpuHandle = null;
                texture.gpuVersion = -1;
            }
            _uploads.RemoveAt(i);
            freed++;
        }
        // The screen left behind is garbage by now, its pictures' pixels with it.
        _largeLetGo = false;
        ManagedHeap.GiveBack();
        if (freed == 0) return;
        NativeHeap.Trim();
        Orbeline.Engine.Log.Debug($"Window: pictures the screen does not show freed from the GPU: {freed}");
    }

    /// <summary>A frame of the phone screen is drawn from now on; call before anything of it is drawn.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// The frame's draws have been sent: the copies let go of are freed (<see cref="FreeLetGo"/>), and the managed heap is
    /// collected if a picture of at least <see cref="CollectFrom"/> bytes uploaded in a settled scene gave up its pixels.
    /// </summary>
    public void EndFrame()
    {
        FreeLetGo();
        if (!_sceneSettled || !_largeLetGo) return;
        _largeLetGo = false;
        ManagedHeap.GiveBack();
    }

    /// <summary>
    /// Frees the copies of the pictures let go of (<see cref="EngineTexture.LetGoOfCopies"/>, a panel hidden) that the
    /// frame just drawn did not draw, and gives the memory they leave back to the system. Call once the frame's
    /// draws have been sent. Nothing is looked at unless a picture was let go of since the last call.
    /// </summary>
    private void FreeLetGo()
    {
        int letGo = EngineTexture.copiesLetGo;
        if (letGo == _letGoSeen) return;
        _letGoSeen = letGo;
        int freed = 0;
        for (int i = _uploads.Count - 1; i >= 0; i--)
        {
            var upload = _uploads[i];
            if (upload.DrawnFrame == _frame) continue;
            // A picture let go of may have been collected already (the next panel's pictures, drawn in between, can
            // set the collector off): nothing can draw its copy any more either.
            bool held = upload.Owner.TryGetTarget(out var texture);
            if (held && !texture!.copiesUnwanted) continue;
            Raylib.UnloadTexture(upload.Gpu);
            if (held && ReferenceEquals(texture!.gpuHandle, upload))
            {
                texture.gpuHandle = null;
                texture.gpuVersion = -1;
            }
            _uploads.RemoveAt(i);
            freed++;
        }
        if (freed == 0) return;
        NativeHeap.Trim();
        Orbeline.Engine.Log.Debug($"Window: pictures let go of freed from the GPU: {freed}");
    }

    /// <summary>Frees the GPU copies of pictures that have been collected; how many were freed.</summary>
    public int Sweep()
    {
        int freed = 0;
        for (int i = _uploads.Count - 1; i >= 0; i--)
        {
            if (_uploads[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_uploads[i].Gpu);
            _uploads.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    public void Dispose()
    {
        foreach (var u in _uploads)
        {
            Raylib.UnloadTexture(u.Gpu);
            if (u.Owner.TryGetTarget(out var t)) { t.gpuHandle = null; t.gpuVersion = -1; }
        }
        _uploads.Clear();
    }
}
