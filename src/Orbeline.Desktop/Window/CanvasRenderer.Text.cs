using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Orbeline.Engine;
using Rect = Orbeline.Engine.Rect;

using Vector2 = System.Numerics.Vector2;

namespace Orbeline.Desktop.Window;

public sealed partial class CanvasRenderer
{
    /// <summary>A label's layout, kept while the label lives, and where its text ends (for an input's caret).</summary>
    private sealed class TextState
    {
        public readonly TextLayout Layout = new();
        public float CaretX, CaretY, CaretHeight;
    }

    /// <summary>
    /// Keys are held weakly, so a state goes away with its label.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextState> _texts = new();

    private TextState StateOf(Text text)
    {
        if (!_texts.TryGetValue(text, out var state))
        {
            state = new TextState();
            _texts.Add(text, state);
        }
        return state;
    }

    /// <summary>Best fit shrinks no text below this many reference pixels (a third of a millimetre's worth on a phone, legible).</summary>
    public const float LegibleReferenceSize = 24f;

    private void DrawText(Text text, Rect r)
    {
        var face = _fonts.For(text.bold);
        var state = StateOf(text);
        var layout = state.Layout;
        layout.Update(text, text.revision, text.chars, text.fontSize * _scale, r.width, r.height, text.wrap, text.bestFit, face, LegibleReferenceSize * _scale);
        // A line wider than an input shows its end, where the caret is: the text slides left under a clip.
        float caretRoom = MathF.Max(2f / _targetScale, 3f * _scale) * 2f;
        float slide = text.keepEndInView && layout.LineCount == 1 && layout.LineWidth(0) + caretRoom > r.width
            ? layout.LineWidth(0) + caretRoom - r.width : 0f;
        bool clipped = slide > 0f && PushClip(r);
        var color = text.drawnColor;
        var tint = Tint(color);
        float size = layout.Size;
        bool shown = color.a > 0.001f;
        if (shown) DrawCount.Text(text.chars.Length, size * _targetScale);
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float top = row switch
        {
            0 => r.y,
            1 => r.y + (r.height - layout.Height) * 0.5f,
            _ => r.yMax - layout.Height,
        };
        ReadOnlySpan<char> s = text.chars;
        float lineH = layout.LineHeight;
        for (int line = 0; line < layout.LineCount; line++)
        {
            float width = layout.LineWidth(line);
            float x = slide > 0f ? r.x - slide : column switch
            {
                0 => r.x,
                1 => r.x + (r.width - width) * 0.5f,
                _ => r.xMax - width,
            };
            float y = top + line * lineH;
            int start = layout.LineStart(line), end = start + layout.LineLength(line);
            for (int i = start; i < end; i++)
            {
                char c = s[i];
                if (c != ' ' && c != '\r' && shown)
                {
                    face.Glyph(c, size, _targetScale, out var page, out var source, out var placed);
                    // On whole target pixels, a glyph rasterised at its drawn size keeps its edges sharp.
                    var dest = new Rectangle(Snap(x + placed.x), Snap(y + placed.y), placed.width, placed.height);
                    Raylib.DrawTexturePro(page, source, dest, Vector2.Zero, 0f, tint);
                }
                x += face.Advance(c, size);
            }
            if (layout.LineCut(line)) x = DrawEllipsis(face, x, y, size, tint, shown);
            state.CaretX = x;
            state.CaretY = y;
        }
        state.CaretHeight = lineH;
        if (clipped) PopClip();
    }

    /// <summary>
    /// The phone-pixel rectangle a label's glyphs may cover, laid out as <see cref="DrawText"/> lays it out
    /// (the layout is kept, so drawing it next costs nothing more): its rectangle, and its lines where they
    /// run past it, with half a line's size around for the glyphs' overhang.
    /// </summary>
    public Rect TextExtent(Text text, Rect r, float canvasScale)
    {
        var face = _fonts.For(text.bold);
        var layout = StateOf(text).Layout;
        layout.Update(text, text.revision, text.chars, text.fontSize * canvasScale, r.width, r.height, text.wrap, text.bestFit, face, LegibleReferenceSize * canvasScale);
        float width = 0f;
        for (int line = 0; line < layout.LineCount; line++) width = MathF.Max(width, layout.LineWidth(line));
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float left = column switch { 0 => r.x, 1 => r.x + (r.width - width) * 0.5f, _ => r.xMax - width };
        float top = row switch { 0 => r.y, 1 => r.y + (r.height - layout.Height) * 0.5f, _ => r.yMax - layout.Height };
        float margin = layout.Size * 0.5f;
        float x0 = MathF.Min(r.x, left) - margin, y0 = MathF.Min(r.y, top) - margin;
        float x1 = MathF.Max(r.xMax, left + width) + margin, y1 = MathF.Max(r.yMax, top + layout.Height) + margin;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private float DrawEllipsis(FontFace face, float x, float y, float size, Raylib_cs.Color tint, bool shown)
    {
        if (shown)
        {
            face.Glyph(TextLayout.Ellipsis, size, _targetScale, out var page, out var source, out var placed);
            Raylib.DrawTexturePro(page, source, new Rectangle(Snap(x + placed.x), Snap(y + placed.y), placed.width, placed.height), Vector2.Zero, 0f, tint);
        }
        return x + face.Advance(TextLayout.Ellipsis, size);
    }

    /// <summary>
    /// At a target scale of 2, 10.3 becomes 20.6, rounds to 21 and returns as 10.5.
    /// </summary>
    private float Snap(float phonePixels) => MathF.Round(phonePixels * _targetScale) / _targetScale;

    /// <summary>A blinking bar where the focused input's text ends.</summary>
    private void DrawCaret(InputField field)
    {
        if (!Caret.IsOn(_time)) return;
        var label = field.textComponent;
        if (label == null || !label.gameObject.activeInHierarchy || !_texts.TryGetValue(label, out var state)) return;
        float w = MathF.Max(2f / _targetScale, 3f * _scale);
        DrawCount.Shape(w * state.CaretHeight * 0.8f * _targetScale * _targetScale);
        var color = label.drawnColor;
        color.a = MathF.Max(color.a, 0.6f);
        Raylib.DrawRectangleRec(new Rectangle(state.CaretX + w * 0.5f, state.CaretY + state.CaretHeight * 0.1f, w, state.CaretHeight * 0.8f), Tint(color));
    }
}
