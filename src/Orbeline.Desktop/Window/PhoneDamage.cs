using Orbeline.Engine;
using EngineCamera = Orbeline.Engine.Camera;
using Image = Orbeline.Engine.Image;
using Transform = Orbeline.Engine.Transform;

namespace Orbeline.Desktop.Window;

/// <summary>A box of whole framebuffer pixels, [X0, X1) × [Y0, Y1); empty when it has no area.</summary>
public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelBox Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public PixelBox Union(PixelBox o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public PixelBox Intersect(PixelBox o)
    {
        var r = new PixelBox(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        return r.IsEmpty ? Empty : r;
    }

    public bool Overlaps(PixelBox o) => !Intersect(o).IsEmpty;
}

/// <summary>
/// Where the phone screen changed since it was last drawn, from what the engine says changed: each widget
/// drawn is remembered with the box it covered, and a widget stamped with a newer visible version than the
/// last drawing, one whose box moved, one that appeared or went away, or one whose picture's pixels changed,
/// adds its old and new boxes; any change to a 3D object adds the viewports of the cameras. The boxes are merged
/// where they overlap. A change that belongs to no one object (the screen's size), a new scene or a damaged
/// area past half the screen asks for the whole screen. Nothing here draws.
/// </summary>
public sealed class PhoneDamage
{
    /// <summary>More damaged than this share of the screen, and the whole screen is drawn.</summary>
    public const double WholeScreenShare = 0.5;

    /// <summary>At most this many separate boxes are drawn; more are merged into their union.</summary>
    public const int MaxBoxes = 8;

    private sealed class Drawn
    {
        public PixelBox Box;

        /// <summary>Where it was placed, exactly: a move smaller than a pixel, which leaves the box as it was, still changes its pixels.</summary>
        public Affine Transform;
        public Rect Rect;
        public int Pass;
    }

    private readonly Dictionary<GameObject, Drawn> _drawn = new(256);
    private readonly List<GameObject> _gone = new(16);
    private readonly List<PixelBox> _boxes = new(MaxBoxes * 4);
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<EngineCamera> _cameras = new(8);
    private readonly Affine[] _transforms = new Affine[64];
    private readonly CanvasRenderer _text;
    private int _pass;
    private long _drawnVersion = -1;
    private Scene? _drawnScene;
    private PhoneView _view;
    private float _targetScale, _canvasScale;
    private bool _threeD, _hostChanged;

    public PhoneDamage(CanvasRenderer text) => _text = text;

    /// <summary>The boxes to draw again, merged, in framebuffer pixels; valid after <see cref="Find"/> returned false.</summary>
    public IReadOnlyList<PixelBox> Boxes => _boxes;

    /// <summary>
    /// Finds what changed since the last drawing; true when the whole screen is to be drawn, false when only
    /// <see cref="Boxes"/> are (none when nothing changed). Either way the screen as it is now becomes what
    /// the next call compares with.
    /// </summary>
    /// <param name="whole">The host knows the whole screen changed (its place, a picture of its own).</param>
    /// <param name="hostPicturesChanged">The host's own pictures changed: what shows them is damaged.</param>
    /// <param name="caretChanged">The caret blinked: the focused input is damaged.</param>
    public bool Find(Runtime runtime, PhoneView view, bool whole, bool hostPicturesChanged, bool caretChanged)
    {
        _boxes.Clear();
        _view = view;
        _targetScale = view.ScaleFor(runtime);
        _hostChanged = hostPicturesChanged;
        _threeD = false;
        _pass++;
        var active = runtime.scenes.activeScene;
        whole |= !ReferenceEquals(active, _drawnScene) || runtime.wholeScreenVersion > _drawnVersion;
        _drawnScene = active;

        _canvases.Clear();
        _cameras.Clear();
        if (active != null) Collect(active);
        Collect(runtime.persistent);
        for (int i = 0; i < _canvases.Count; i++) Measure(_canvases[i], caretChanged);
        foreach (var (go, drawn) in _drawn)
            if (drawn.Pass != _pass)
            {
                Add(drawn.Box);
                _gone.Add(go);
            }
        for (int i = 0; i < _gone.Count; i++) _drawn.Remove(_gone[i]);
        _gone.Clear();
        if (_threeD)
            for (int i = 0; i < _cameras.Count; i++) Add(CameraBox(_cameras[i]));
        _drawnVersion = runtime.visibleVersion;

        if (whole) return true;
        Merge();
        long area = 0;
        for (int i = 0; i < _boxes.Count; i++) area += _boxes[i].Area;
        return area > WholeScreenShare * view.Width * view.Height;
    }

    /// <summary>Forgets what was drawn: the next <see cref="Find"/> asks for the whole screen.</summary>
    public void Forget() => _drawnScene = null;

    private void Collect(Scene scene)
    {
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], insideCanvas: false);
    }

    /// <summary>The canvases and cameras, as the renderer finds them; a change to an object outside every canvas is a change of the 3D picture.</summary>
    private void Collect(GameObject go, bool insideCanvas)
    {
        if (!insideCanvas && go.visibleVersion > _drawnVersion) _threeD = true;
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
            else if (!insideCanvas && _hostChanged && comps[i] is QuadRenderer { texture.externalSource: not null }) _threeD = true;
            else if (!insideCanvas && comps[i] is QuadRenderer { texture: { } t } && t.gpuVersion != t.version) _threeD = true;
        }
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++) Collect(tr.GetChild(i).gameObject, insideCanvas);
    }

    private PixelBox CameraBox(EngineCamera camera)
    {
        Rect r = camera.pixelRect;
        int x = _view.X + (int)MathF.Round(r.x * _targetScale), y = _view.Y + (int)MathF.Round(r.y * _targetScale);
        return new PixelBox(x, y, x + (int)MathF.Round(r.width * _targetScale), y + (int)MathF.Round(r.height * _targetScale));
    }

    private void Measure(Canvas canvas, bool caretChanged)
    {
        _canvasScale = canvas.scaleFactor;
        var phone = new PixelBox(_view.X, _view.Y, _view.X + _view.Width, _view.Y + _view.Height);
        _transforms[0] = Affine.Identity;
        Node(canvas.gameObject, canvas.screenRect, isRoot: true, 0, phone, caretChanged);
    }

    /// <summary>One widget and its children, placed as the canvas renderer places them.</summary>
    private void Node(GameObject go, Rect parentRect, bool isRoot, int depth, PixelBox clip, bool caretChanged)
    {
        if (!go.activeSelf) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        Rect r = isRoot ? parentRect : rt.PlaceIn(parentRect, _canvasScale);
        Affine m = _transforms[depth];
        Transform t = go.transform;
        Quaternion q = t.localRotation;
        Vector3 scale = t.localScale;
        bool rotated = MathF.Abs(q.x) + MathF.Abs(q.y) + MathF.Abs(q.z) > 1e-6f;
        if (rotated || scale.x != 1f || scale.y != 1f)
        {
            float px = r.x + rt.pivot.x * r.width, py = r.y + (1f - rt.pivot.y) * r.height;
            m = m.Then(px, py, rotated ? -q.eulerAngles.z : 0f, scale.x, scale.y);
        }

        bool drawn = false, stale = go.visibleVersion > _drawnVersion;
        var box = PixelBox.Empty;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image image:
                    drawn = true;
                    box = box.Union(Box(m, r, clip));
                    if (image.sprite is { } sprite)
                        stale |= sprite.externalSource != null ? _hostChanged : sprite.gpuVersion != sprite.version;
                    break;
                case Text text:
                    drawn = true;
                    box = box.Union(Box(m, _text.TextExtent(text, r, _canvasScale), clip));
                    break;
                case InputField field:
                    drawn = true;
                    box = box.Union(Box(m, r, clip));
                    stale |= caretChanged && field.isFocused;
                    break;
            }
        }
        if (drawn)
        {
            if (!_drawn.TryGetValue(go, out var before))
            {
                _drawn.Add(go, before = new Drawn { Box = box, Transform = m, Rect = r });
                Add(box);
            }
            else if (stale || before.Box != box || before.Transform != m || before.Rect != r)
            {
                Add(before.Box);
                Add(box);
                before.Box = box;
                before.Transform = m;
                before.Rect = r;
            }
            before.Pass = _pass;
        }
        if (rt.clipsChildren) clip = clip.Intersect(Box(m, r, clip));
        if (depth + 1 >= _transforms.Length) return;
        _transforms[depth + 1] = m;
        for (int i = 0; i < t.childCount; i++) Node(t.GetChild(i).gameObject, r, isRoot: false, depth + 1, clip, caretChanged);
    }

    /// <summary>The framebuffer pixels a rectangle of phone pixels covers once turned and scaled, within the clip; a pixel's margin for smoothed edges.</summary>
    private PixelBox Box(Affine m, Rect r, PixelBox clip)
    {
        m.Apply(r.x, r.y, out float ax, out float ay);
        m.Apply(r.xMax, r.y, out float bx, out float by);
        m.Apply(r.x, r.yMax, out float cx, out float cy);
        m.Apply(r.xMax, r.yMax, out float dx, out float dy);
        float k = _targetScale;
        float minX = MathF.Min(MathF.Min(ax, bx), MathF.Min(cx, dx)) * k, maxX = MathF.Max(MathF.Max(ax, bx), MathF.Max(cx, dx)) * k;
        float minY = MathF.Min(MathF.Min(ay, by), MathF.Min(cy, dy)) * k, maxY = MathF.Max(MathF.Max(ay, by), MathF.Max(cy, dy)) * k;
        if (!(maxX > minX && maxY > minY)) return PixelBox.Empty;
        var box = new PixelBox(_view.X + (int)MathF.Floor(minX) - 1, _view.Y + (int)MathF.Floor(minY) - 1,
            _view.X + (int)MathF.Ceiling(maxX) + 1, _view.Y + (int)MathF.Ceiling(maxY) + 1);
        return box.Intersect(clip);
    }

    private void Add(PixelBox box)
    {
        if (!box.IsEmpty) _boxes.Add(box);
    }

    /// <summary>Boxes that overlap become their union, until none do; past <see cref="MaxBoxes"/> they all become one.</summary>
    private void Merge()
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < _boxes.Count && !merged; i++)
                for (int j = i + 1; j < _boxes.Count; j++)
                {
                    if (!_boxes[i].Overlaps(_boxes[j]) && _boxes[i] != _boxes[j]) continue;
                    _boxes[i] = _boxes[i].Union(_boxes[j]);
                    _boxes.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
        if (_boxes.Count <= MaxBoxes) return;
        var all = PixelBox.Empty;
        for (int i = 0; i < _boxes.Count; i++) all = all.Union(_boxes[i]);
        _boxes.Clear();
        _boxes.Add(all);
    }

    /// <summary>A widget's turn and scale about pivots, composed down the tree, as the renderer's matrix stack composes them.</summary>
    private readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
    {
        public static readonly Affine Identity = new(1f, 0f, 0f, 1f, 0f, 0f);

        public void Apply(float x, float y, out float ox, out float oy)
        {
            ox = A * x + C * y + Tx;
            oy = B * x + D * y + Ty;
        }

        /// <summary>This, then (in the child's frame) a move to the pivot, a turn by degrees, a scale and the move back.</summary>
        public Affine Then(float px, float py, float degrees, float sx, float sy)
        {
            float rad = degrees * Mathf.Deg2Rad;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            // Local: p' = pivot + R·S·(p − pivot).
            float la = cos * sx, lb = sin * sx, lc = -sin * sy, ld = cos * sy;
            float ltx = px - (la * px + lc * py), lty = py - (lb * px + ld * py);
            return new Affine(A * la + C * lb, B * la + D * lb, A * lc + C * ld, B * lc + D * ld,
                A * ltx + C * lty + Tx, B * ltx + D * lty + Ty);
        }
    }
}
