using Raylib_cs;
using Orbeline.Desktop.Window;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Simulator;

/// <summary>What a pass over the panel's layout does.</summary>
public enum PanelPass
{
    /// <summary>Takes the mouse; nothing is drawn or measured.</summary>
    Input,
    /// <summary>Works out what would be drawn, as one number, without drawing: the panel is drawn again only when it moves.</summary>
    Look,
    /// <summary>Draws.</summary>
    Draw,
}

/// <summary>
/// A small immediate-mode toolkit for the simulator panel. The same layout code runs in passes: one to take the
/// mouse, one to sum up its look, and, when the look changed, one to draw, so what is clicked is always what
/// is shown and an unchanged panel costs no drawing.
/// </summary>
public sealed class PanelUi
{
    public static readonly RColor TextColor = new(222, 226, 234, 255);
    public static readonly RColor Dim = new(150, 156, 168, 255);
    public static readonly RColor Accent = new(86, 156, 240, 255);
    public static readonly RColor Control = new(52, 56, 66, 255);
    public static readonly RColor ControlHot = new(70, 76, 90, 255);
    public static readonly RColor HeaderColor = new(40, 44, 54, 255);

    private FontFace? _face;
    private PanelPass _pass;
    private HashCode _look;
    private Rectangle _area;
    private float _y, _units;
    private NVector2 _mouse;
    private bool _pressed, _down, _hover;
    private int _id, _activeSlider = -1;

    public PanelText Text { get; } = new();

    /// <summary>
    /// The left button went down since the last frame, as the window read it (quick clicks included); null
    /// reads the window library's state, which misses a click quicker than a frame.
    /// </summary>
    public bool? LeftPressed { get; set; }

    public PanelPass Pass => _pass;

    /// <summary>The pass shows the panel (it draws it or sums up its look): readouts must be worked out.</summary>
    public bool Drawing => _pass != PanelPass.Input;

    public float RowHeight { get; private set; } = 24f;
    public float FontSize => RowHeight * 0.62f;
    public float Padding => MathF.Round(RowHeight * 0.35f);

    /// <summary>Height of the last pass's content, in rows.</summary>
    public float ContentRows { get; private set; }

    /// <summary>The look summed up by the last <see cref="PanelPass.Look"/> pass.</summary>
    public int Look { get; private set; }

    /// <summary>Starts a pass over the area; <paramref name="scroll"/> moves the content up by that many pixels.</summary>
    public void Begin(Rectangle area, FontFace? face, PanelPass pass, float rowHeight, float scroll)
    {
        _area = area;
        _face = face;
        _pass = pass;
        _look = new HashCode();
        this.RowHeight = rowHeight;
        _y = area.Y + Padding - scroll;
        _units = 0f;
        _id = 0;
        var m = Raylib.GetMousePosition();
        _mouse = m;
        _hover = Raylib.CheckCollisionPointRec(m, area);
        _down = Raylib.IsMouseButtonDown(MouseButton.Left);
        _pressed = _hover && (LeftPressed ?? Raylib.IsMouseButtonPressed(MouseButton.Left));
        if (!_down) _activeSlider = -1;
    }

    public void End()
    {
        ContentRows = _units + 2f * Padding / RowHeight;
        if (_pass == PanelPass.Look) Look = _look.ToHashCode();
    }

    /// <summary>Counts something drawn by the panel's owner (a picture) into the look.</summary>
    public void AddToLook<T>(T value) => _look.Add(value);

    /// <summary>The next row of the given height in rows, the panel's width less its padding.</summary>
    public Rectangle Row(float rows = 1f)
    {
        float h = RowHeight * rows;
        var r = new Rectangle(_area.X + Padding, _y, _area.Width - 2f * Padding, h);
        _y += h;
        _units += rows;
        return r;
    }

    /// <summary>A part of a row between two fractions of its width, with a small gap on each side.</summary>
    public static Rectangle Cell(Rectangle row, float from, float to)
    {
        float gap = row.Height * 0.1f;
        return new Rectangle(row.X + row.Width * from + gap, row.Y + gap, row.Width * (to - from) - 2f * gap, row.Height - 2f * gap);
    }

    private bool Hot(Rectangle r) => _hover && Raylib.CheckCollisionPointRec(_mouse, r);

    private bool Clicked(Rectangle r) => _pass == PanelPass.Input && _pressed && Hot(r);

    public bool Header(string title, ref bool expanded)
    {
        var r = Row(1.15f);
        var band = new Rectangle(r.X, r.Y + r.Height * 0.1f, r.Width, r.Height * 0.85f);
        if (Clicked(band)) { expanded = !expanded; return true; }
        if (!Drawing) return false;
        Box(band, Hot(band) ? ControlHot : HeaderColor);
        Text.Clear().Add(expanded ? "\u2013 " : "+ ").Add(title);
        DrawText(band.X + Padding * 0.6f, band.Y + (band.Height - FontSize) * 0.5f, FontSize, TextColor);
        return false;
    }

    /// <summary>Draws the current <see cref="Text"/> in a rectangle, left-aligned or centred.</summary>
    public void Label(Rectangle r, RColor color, bool centred = false, float scale = 1f)
    {
        if (!Drawing) return;
        float size = FontSize * scale;
        float x = r.X;
        if (centred && _pass == PanelPass.Draw) x += (r.Width - Text.Measure(_face!, size)) * 0.5f;
        if (centred) _look.Add(r.Width);
        DrawText(x, r.Y + (r.Height - size) * 0.5f, size, color);
    }

    public void Label(Rectangle r, string s, RColor color, bool centred = false, float scale = 1f)
    {
        Text.Clear().Add(s);
        Label(r, color, centred, scale);
    }

    public bool Button(Rectangle r, string label, bool enabled = true)
    {
        if (enabled && Clicked(r)) return true;
        if (!Drawing) return false;
        Rounded(r, 0.3f, enabled && Hot(r) ? ControlHot : Control);
        Label(r, label, enabled ? TextColor : Dim, centred: true);
        return false;
    }

    /// <summary>A check box with its label; true in the frame it is flipped.</summary>
    public bool Toggle(Rectangle r, string label, ref bool on, bool enabled = true)
    {
        if (enabled && Clicked(r)) { on = !on; return true; }
        if (!Drawing) return false;
        float s = r.Height * 0.8f;
        var box = new Rectangle(r.X, r.Y + (r.Height - s) * 0.5f, s, s);
        Rounded(box, 0.3f, on ? Accent : (Hot(r) ? ControlHot : Control));
        if (on)
        {
            Line(new NVector2(box.X + s * 0.22f, box.Y + s * 0.52f), new NVector2(box.X + s * 0.42f, box.Y + s * 0.72f), MathF.Max(1.5f, s * 0.12f), TextColor);
            Line(new NVector2(box.X + s * 0.42f, box.Y + s * 0.72f), new NVector2(box.X + s * 0.78f, box.Y + s * 0.28f), MathF.Max(1.5f, s * 0.12f), TextColor);
        }
        Label(new Rectangle(box.X + s * 1.3f, r.Y, r.Width - s * 1.3f, r.Height), label, enabled ? TextColor : Dim);
        return false;
    }

    /// <summary>A horizontal slider; pressing anywhere on it jumps there and dragging follows. True while it changes.</summary>
    public bool Slider(Rectangle r, SliderScale scale, ref float value)
    {
        int id = _id++;
        float knob = r.Height * 0.35f;
        float left = r.X + knob, width = r.Width - 2f * knob;
        if (!Drawing)
        {
            if (_pressed && Hot(r)) _activeSlider = id;
            if (_activeSlider == id && _down)
            {
                value = scale.ValueAt(_mouse.X, left, width);
                return true;
            }
            return false;
        }
        float cy = r.Y + r.Height * 0.5f;
        float x = scale.PositionOf(value, left, width);
        Rounded(new Rectangle(left, cy - r.Height * 0.09f, width, r.Height * 0.18f), 1f, Control);
        Rounded(new Rectangle(left, cy - r.Height * 0.09f, x - left, r.Height * 0.18f), 1f, Accent);
        Circle(new NVector2(x, cy), knob, _activeSlider == id || Hot(r) ? TextColor : Dim);
        return false;
    }

    /// <summary>"label [−] value [+]": returns −1 or +1 when a button is pressed, 0 otherwise. The value is the current <see cref="Text"/>.</summary>
    public int Stepper(Rectangle r, string label, float labelFraction, bool enabled = true)
    {
        float labelW = r.Width * labelFraction;
        float b = r.Height * 1.15f;
        var minus = new Rectangle(r.X + labelW, r.Y, b, r.Height);
        var plus = new Rectangle(r.X + r.Width - b, r.Y, b, r.Height);
        var value = new Rectangle(minus.X + b, r.Y, plus.X - minus.X - b, r.Height);
        if (enabled && Clicked(minus)) return -1;
        if (enabled && Clicked(plus)) return 1;
        if (!Drawing) return 0;
        Box(value, HeaderColor);
        Label(value, enabled ? TextColor : Dim, centred: true);
        Button(minus, "\u2212", enabled);
        Button(plus, "+", enabled);
        Label(new Rectangle(r.X, r.Y, labelW, r.Height), label, Dim);
        return 0;
    }

    /// <summary>A rectangle's outline drawn by the panel's owner (around a picture).</summary>
    public void Outline(Rectangle r, RColor color)
    {
        if (_pass == PanelPass.Look) { Add(r); Add(color); return; }
        if (_pass != PanelPass.Draw) return;
        Raylib.DrawRectangleLinesEx(r, 1f, color);
        DrawCount.Shape(2f * (r.Width + r.Height));
    }

    // The primitives: drawn in the drawing pass, summed into the look in the look pass.


    private void DrawText(float x, float y, float size, RColor color)
    {
        if (_pass == PanelPass.Look)
        {
            _look.Add(x);
            _look.Add(y);
            _look.Add(size);
            Add(color);
            foreach (char c in Text.Span) _look.Add(c);
            return;
        }
        Text.Draw(_face!, x, y, size, color);
        DrawCount.Text(Text.Span.Length, size);
    }

    private void Box(Rectangle r, RColor color)
    {
        if (_pass == PanelPass.Look) { Add(r); Add(color); return; }
        Raylib.DrawRectangleRec(r, color);
        DrawCount.Shape(r.Width * r.Height);
    }

    private void Rounded(Rectangle r, float roundness, RColor color)
    {
        if (_pass == PanelPass.Look) { Add(r); _look.Add(roundness); Add(color); return; }
        // Raylib picks the corners' segments for their radius.
        Raylib.DrawRectangleRounded(r, roundness, 0, color);
        DrawCount.Shape(r.Width * r.Height);
    }

    private void Line(NVector2 a, NVector2 b, float thickness, RColor color)
    {
        if (_pass == PanelPass.Look) { _look.Add(a); _look.Add(b); _look.Add(thickness); Add(color); return; }
        Raylib.DrawLineEx(a, b, thickness, color);
        DrawCount.Shape(System.Numerics.Vector2.Distance(a, b) * thickness);
    }

    private void Circle(NVector2 centre, float radius, RColor color)
    {
        if (_pass == PanelPass.Look) { _look.Add(centre); _look.Add(radius); Add(color); return; }
        Raylib.DrawCircleV(centre, radius, color);
        DrawCount.Shape(MathF.PI * radius * radius);
    }

    private void Add(Rectangle r)
    {
        _look.Add(r.X);
        _look.Add(r.Y);
        _look.Add(r.Width);
        _look.Add(r.Height);
    }

    private void Add(RColor c) => _look.Add(c.R | c.G << 8 | c.B << 16 | c.A << 24);
}
