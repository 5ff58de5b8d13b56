using Raylib_cs;
using Orbeline.Engine;
using EngineCamera = Orbeline.Engine.Camera;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Draws the whole phone screen for a frame: the 3D cameras of the active and persistent scenes by depth,
/// then every widget canvas by sorting order on top. Lists are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly List<EngineCamera> _cameras = new(8);
    private readonly List<Canvas> _canvases = new(8);
    private readonly CameraRenderer _cameraRenderer;
    private readonly CanvasRenderer _canvasRenderer;

    /// <summary>What changed on the phone screen since this renderer last drew it in the window.</summary>
    public PhoneDamage Damage { get; }

    /// <param name="hostPictures">The host's own pictures, drawn where a texture names one as its external source.</param>
    public SceneRenderer(FontSet fonts, IHostPictures? hostPictures = null)
    {
        Textures = new TextureCache { HostPictures = hostPictures };
        _cameraRenderer = new CameraRenderer(fonts, Textures);
        _canvasRenderer = new CanvasRenderer(fonts, Textures);
        Damage = new PhoneDamage(_canvasRenderer);
    }

    public TextureCache Textures { get; }

    /// <summary>
    /// Draws the phone screen into its rectangle of the current framebuffer and nowhere else: the window
    /// draws it at the size it shows it, a screenshot at the phone's own size.
    /// </summary>
    /// <param name="parts">Where to draw, when only parts of the screen are drawn again (each drawn as the whole
    /// would be, cut to it); the whole screen when null.</param>
    public void Render(Runtime runtime, PhoneView view, IReadOnlyList<PixelBox>? parts = null)
    {
        var active = runtime.scenes.activeScene;
        double now = runtime.time.unscaledTime;
        Textures.BeginFrame();
        _cameras.Clear();
        _canvases.Clear();
        if (active != null) Collect(active);
        Collect(runtime.persistent);
        SortCameras();
        SortCanvases();
        if (parts == null) Draw(runtime, view, active, now, PixelBox.Empty);
        for (int i = 0; parts != null && i < parts.Count; i++)
        {
            ScreenClip.Limit(parts[i]);
            Draw(runtime, view, active, now, parts[i]);
            ScreenClip.Unlimit();
        }
        _cameras.Clear();
        _canvases.Clear();
        Textures.EndFrame();
    }

    private void Draw(Runtime runtime, PhoneView view, Scene? active, double now, PixelBox part)
    {
        float targetScale = view.ScaleFor(runtime);
        // The screen is black wherever the app draws nothing: an opaque rectangle, like the shapes around it,
        // where a clear inside a scissor would cost the software renderer a drawing path of its own.
        // A first camera that clears the whole screen to its background covers it already (the sky view's camera picture).
        if (!FirstCameraClearsScreen(runtime))
        {
            Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, Raylib_cs.Color.Black);
            DrawCount.Shape(part.IsEmpty ? view.Width * view.Height : part.Area);
        }

        for (int i = 0; i < _cameras.Count; i++)
            _cameraRenderer.Draw(_cameras[i], active, runtime.persistent, view, targetScale);
        Rlgl.DisableBackfaceCulling();
        float seconds = (float)now;
        // Widgets are placed in phone pixels; one move and one scale take them to the framebuffer's.
        Rlgl.PushMatrix();
        Rlgl.Translatef(view.X, view.Y, 0f);
        Rlgl.Scalef(targetScale, targetScale, 1f);
        var phone = new Rect(0, 0, runtime.screenWidth, runtime.screenHeight);
        for (int i = 0; i < _canvases.Count; i++) _canvasRenderer.Draw(_canvases[i], view, targetScale, phone, seconds);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
    }

    private bool FirstCameraClearsScreen(Runtime runtime)
    {
        if (_cameras.Count == 0 || !_cameras[0].clearToBackground) return false;
        Rect r = _cameras[0].pixelRect;
        return r.x <= 0f && r.y <= 0f && r.xMax >= runtime.screenWidth && r.yMax >= runtime.screenHeight;
    }

    private void Collect(Scene scene)
    {
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], insideCanvas: false);
    }

    private void Collect(GameObject go, bool insideCanvas)
    {
        if (!go.activeSelf) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is EngineCamera cam && cam.enabled) _cameras.Add(cam);
            else if (!insideCanvas && comps[i] is Canvas canvas)
            {
                _canvases.Add(canvas);
                insideCanvas = true;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject, insideCanvas);
    }

    // Insertion sorts: stable (equal keys keep tree order) and free of allocation.
    private void SortCameras()
    {
        for (int i = 1; i < _cameras.Count; i++)
        {
            var item = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > item.depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = item;
        }
    }

    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > item.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = item;
        }
    }

    public void Dispose() => Textures.Dispose();
}
