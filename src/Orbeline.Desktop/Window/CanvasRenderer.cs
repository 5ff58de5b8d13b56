using Raylib_cs;
using Orbeline.Engine;
using EngineColor = Orbeline.Engine.Color;

using Transform = Orbeline.Engine.Transform;
using Image = Orbeline.Engine.Image;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Draws one widget tree into the phone screen: each object's graphics, then its children, in tree order;
/// a widget's z rotation (counter-clockwise as seen) and scale turn it and its children about its pivot;
/// a rectangle that clips its children limits them with the scissor, and nothing is drawn outside the phone.
/// Positions are phone pixels; the caller moves and scales the drawing to the phone's place in the
/// framebuffer, and text is drawn from glyphs of its size there.
/// </summary>
public sealed partial class CanvasRenderer
{
    private const int MaxClipDepth = 32;

    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly Rect[] _clips = new Rect[MaxClipDepth];
    private int _clipDepth;
    private float _scale;
    private float _targetScale = 1f;
    private PhoneView _view;
    private float _time;

    public CanvasRenderer(FontSet fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <param name="targetScale">Framebuffer pixels per phone pixel, the scale the caller draws at.</param>
    /// <param name="phone">The phone screen in phone pixels: the widgets are clipped to it.</param>
    public void Draw(Canvas canvas, PhoneView view, float targetScale, Rect phone, float unscaledTime)
    {
        _view = view;
        _targetScale = targetScale;
        _scale = canvas.scaleFactor;
        _time = unscaledTime;
        _clips[0] = phone;
        _clipDepth = 1;
        Scissor(phone);
        DrawNode(canvas.gameObject, canvas.screenRect, isRoot: true);
        ScreenClip.End();
        _clipDepth = 0;
    }

    private void DrawNode(GameObject go, Rect parentRect, bool isRoot)
    {
        if (!go.activeSelf) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        Rect r = isRoot ? parentRect : rt.PlaceIn(parentRect, _scale);

        bool transformed = PushTransform(go.transform, rt, r);
        InputField? input = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image image when image.enabled: DrawImage(image, r); break;
                case Text text when text.enabled: DrawText(text, r); break;
                case InputField field: input = field; break;
            }
        }
        bool clipped = rt.clipsChildren && PushClip(r);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i).gameObject, r, isRoot: false);
        if (clipped) PopClip();
        if (input != null && input.isFocused) DrawCaret(input);
        if (transformed) Rlgl.PopMatrix();
    }

    /// <summary>The child's rectangle from its parent's, as the widget layout defines it (y down on screen).</summary>
    private static bool PushTransform(Transform t, RectTransform rt, Rect r)
    {
        Quaternion q = t.localRotation;
        Vector3 scale = t.localScale;
        bool rotated = MathF.Abs(q.x) + MathF.Abs(q.y) + MathF.Abs(q.z) > 1e-6f;
        bool scaled = scale.x != 1f || scale.y != 1f;
        if (!rotated && !scaled) return false;
        float px = r.x + rt.pivot.x * r.width;
        float py = r.y + (1f - rt.pivot.y) * r.height;
        Rlgl.PushMatrix();
        Rlgl.Translatef(px, py, 0f);
        // Screen y points down, so a counter-clockwise turn as seen is a negative angle here.
        if (rotated) Rlgl.Rotatef(-q.eulerAngles.z, 0f, 0f, 1f);
        if (scaled) Rlgl.Scalef(scale.x, scale.y, 1f);
        Rlgl.Translatef(-px, -py, 0f);
        return true;
    }

    private bool PushClip(Rect r)
    {
        if (_clipDepth == MaxClipDepth) return false;
        Rect clip = _clipDepth > 0 ? RectTransform.Intersect(_clips[_clipDepth - 1], r) : r;
        _clips[_clipDepth++] = clip;
        Scissor(clip);
        return true;
    }

    private void PopClip()
    {
        _clipDepth--;
        Scissor(_clips[_clipDepth - 1]);
    }

    /// <summary>The scissor counts framebuffer pixels, whatever the drawing's place and scale.</summary>
    private void Scissor(Rect clip)
    {
        float k = _targetScale;
        int x0 = _view.X + (int)MathF.Floor(clip.x * k), y0 = _view.Y + (int)MathF.Floor(clip.y * k);
        int x1 = _view.X + (int)MathF.Ceiling(clip.xMax * k), y1 = _view.Y + (int)MathF.Ceiling(clip.yMax * k);
        ScreenClip.Begin(x0, y0, x1 - x0, y1 - y0);
    }

    private static Raylib_cs.Color Tint(EngineColor c) => Colors.ToRaylib(c);

    private static Rectangle ToRectangle(Rect r) => new(r.x, r.y, r.width, r.height);
}
