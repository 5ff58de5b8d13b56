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

/// <summary>What kind of control a panel control is, as a window test or a recording names it.</summary>
public enum PanelControlKind { Header, Button, Toggle, Slider, Stepper }

/// <summary>
/// One control as the last input pass laid it out: its section and label (or a stepper's "−"/"+"), its place
/// in window pixels (scrolled), and its value where it has one (a slider's, a toggle's 0 or 1).
/// </summary>
public readonly record struct PanelControl(string Section, string Label, string? Part, PanelControlKind Kind, Rectangle Rect, float Value);

/// <summary>
/// A small immediate-mode toolkit for the simulator panel. The same layout code runs in passes: one to take the
/// mouse, one to sum up its look, and, when the look changed, one to draw, so what is clicked is always what
/// is shown and an unchanged panel costs no drawing. The mouse comes from the window's own reading of it, the
/// one the phone gets: a press is taken where it came, a click quicker than a frame included.
/// </summary>
public sealed class PanelUi
{
    public static readonly RColor TextColor = new(222, 226, 234, 255);
    public static readonly RColor Dim = new(150, 156, 168, 255);
    public static readonly RColor Accent = new(86, 156, 240, 255);
    public static readonly RColor Control = new(52, 56, 66, 255);
    public static readonly RColor ControlHot = new(70, 76, 90, 255);
    public static readonly RColor HeaderColor = new(40, 44, 54, 255);

    /// <summary>The smallest a label's text is shrunk to fit its cell, as a share of its size.</summary>
    private const float SmallestFit = 0.72f;

    private FontFace? _face;
    private PanelPass _pass;
    private HashCode _look;
    private Rectangle _area;
    private float _y, _units;
    private WindowPointer _pointer;
    private NVector2 _mouse, _pressedAt;
    private bool _pressed, _released, _down, _hover;
    private int _id, _activeSlider = -1;
    private string _section = "";
    private readonly List<PanelControl> _controls = new(128);

    public PanelText Text { get; } = new();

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

    /// <summary>The controls as the last input pass laid them out, in the order they are shown.</summary>
    public IReadOnlyList<PanelControl> Controls => _controls;

    /// <summary>
    /// Starts a pass over the area; <paramref name="scroll"/> moves the content up by that many pixels. The
    /// pointer is the frame's (the same for its passes); the input pass acts on its presses.
    /// </summary>
    public void Begin(Rectangle area, FontFace? face, PanelPass pass, float rowHeight, float scroll, in WindowPointer pointer)
    {
        _area = area;
        _face = face;
        _pass = pass;
        _look = new HashCode();
        RowHeight = rowHeight;
        _y = area.Y + Padding - scroll;
        _units = 0f;
        _id = 0;
        _section = "";
        _pointer = pointer;
        _mouse = new NVector2(pointer.Window.x, pointer.Window.y);
        _pressedAt = new NVector2(pointer.PressedAt.x, pointer.PressedAt.y);
        _hover = Raylib.CheckCollisionPointRec(_mouse, area);
        _down = pointer.LeftDown;
        _pressed = pointer.LeftPressed && Raylib.CheckCollisionPointRec(_pressedAt, area);
        _released = pointer.LeftReleased;
        if (pass != PanelPass.Input) return;
        _controls.Clear();
        // A release came since the last frame: what was held is let go before any press of this frame is taken
        // (a release and the next press may come between the same two frames).
        if (_released) _activeSlider = -1;
    }

    public void End()
    {
        ContentRows = _units + 2f * Padding / RowHeight;
        if (_pass == PanelPass.Look) Look = _look.ToHashCode();
        // A slider is let go once the button is up, after the pass that took the release.
        if (_pass == PanelPass.Input && !_down) _activeSlider = -1;
    }

    /// <summary>A press of the frame came on the panel and no control took it (the caller may scroll with it).</summary>
    public bool PressedOnPanel => _pressed;

    /// <summary>A slider follows the mouse: the button is held after a press on it.</summary>
    public bool Dragging => _activeSlider >= 0;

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

    /// <summary>Where the next row begins, in window pixels.</summary>
    public float NextRowY => _y;

    /// <summary>A part of a row between two fractions of its width, with a small gap on each side.</summary>
    public static Rectangle Cell(Rectangle row, float from, float to)
    {
        float gap = row.Height * 0.1f;
        return new Rectangle(row.X + row.Width * from + gap, row.Y + gap, row.Width * (to - from) - 2f * gap, row.Height - 2f * gap);
    }

    private bool Hot(Rectangle r) => _hover && Raylib.CheckCollisionPointRec(_mouse, r);

    private bool Clicked(Rectangle r) => _pass == PanelPass.Input && _pressed && Raylib.CheckCollisionPointRec(_pressedAt, r);

    /// <summary>Takes the frame's press for a control: no other control, nor the panel's scrolling, gets it.</summary>
    private bool Take(Rectangle r)
    {
        if (!Clicked(r)) return false;
        _pressed = false;
        return true;
    }

    private void Note(string label, string? part, PanelControlKind kind, Rectangle r, float value = 0f)
    {
        if (_pass == PanelPass.Input) _controls.Add(new PanelControl(_section, label, part, kind, r, value));
    }

    /// <summary>A section's header, which opens or folds it; its title names the controls that follow it.</summary>
    public bool Header(string title, ref bool expanded)
    {
        _section = title;
        var r = Row(1.15f);
        var band = new Rectangle(r.X, r.Y + r.Height * 0.1f, r.Width, r.Height * 0.85f);
        Note(title, null, PanelControlKind.Header, band, expanded ? 1f : 0f);
        if (Take(band)) { expanded = !expanded; return true; }
        if (!Drawing) return false;
        Box(band, Hot(band) ? ControlHot : HeaderColor);
        Text.Clear().Add(expanded ? "\u2013 " : "+ ").Add(title);
        DrawText(band.X + Padding * 0.6f, band.Y + (band.Height - FontSize) * 0.5f, FontSize, TextColor);
        return false;
    }

    /// <summary>Draws the current <see cref="Text"/> in a rectangle, left-aligned or centred, shrunk to fit its width.</summary>
    public void Label(Rectangle r, RColor color, bool centred = false, float scale = 1f)
    {
        if (!Drawing) return;
        float size = FontSize * scale;
        float width = Text.Measure(_face!, size);
        if (width > r.Width && width > 0f) size *= MathF.Max(SmallestFit, r.Width / width);
        float x = r.X;
        if (centred) x += MathF.Max(0f, (r.Width - Text.Measure(_face!, size)) * 0.5f);
        DrawText(x, r.Y + (r.Height - size) * 0.5f, size, color);
    }

    public void Label(Rectangle r, string s, RColor color, bool centred = false, float scale = 1f)
    {
        Text.Clear().Add(s);
        Label(r, color, centred, scale);
    }

    public bool Button(Rectangle r, string label, bool enabled = true) => Button(r, label, null, enabled);

    private bool Button(Rectangle r, string label, string? part, bool enabled)
    {
        Note(label, part, PanelControlKind.Button, r, enabled ? 1f : 0f);
        if (enabled && Take(r)) return true;
        if (!Drawing) return false;
        Rounded(r, 0.3f, enabled && Hot(r) ? ControlHot : Control);
        // A stepper's minus is drawn as the minus sign, named with the hyphen a person types.
        Label(r, part == "-" ? "\u2212" : part ?? label, enabled ? TextColor : Dim, centred: true);
        return false;
    }

    /// <summary>A check box with its label; true in the frame it is flipped.</summary>
    public bool Toggle(Rectangle r, string label, ref bool on, bool enabled = true)
    {
        Note(label, null, PanelControlKind.Toggle, r, on ? 1f : 0f);
        if (enabled && Take(r)) { on = !on; return true; }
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

    /// <summary>
    /// A horizontal slider: a press anywhere on it jumps there and a drag follows, wherever the pointer goes,
    /// until the button is let go; a click quicker than a frame lands where it came. True while it changes.
    /// </summary>
    public bool Slider(Rectangle r, string name, SliderScale scale, ref float value)
    {
        int id = _id++;
        float knob = r.Height * 0.35f;
        float left = r.X + knob, width = r.Width - 2f * knob;
        // Named by its track, where the value runs from its least to its most.
        Note(name, null, PanelControlKind.Slider, new Rectangle(left, r.Y, width, r.Height), value);
        if (!Drawing)
        {
            if (Take(r))
            {
                _activeSlider = id;
                value = scale.ValueAt(_pressedAt.X, left, width);
                return true;
            }
            // While held it follows the pointer; the frame that takes the release may see the pointer already
            // gone on to its next place, so the value stays where the last held frame put it.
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
        if (!Drawing)
        {
            Note(label, "-", PanelControlKind.Stepper, minus, enabled ? 1f : 0f);
            Note(label, "+", PanelControlKind.Stepper, plus, enabled ? 1f : 0f);
            if (enabled && Take(minus)) return -1;
            if (enabled && Take(plus)) return 1;
            return 0;
        }
        Box(value, HeaderColor);
        Label(value, enabled ? TextColor : Dim, centred: true);
        Button(minus, label, "-", enabled);
        Button(plus, label, "+", enabled);
        // A little air between the label and its minus: a label shrunk to its cell would touch the button.
        Label(new Rectangle(r.X, r.Y, MathF.Max(0f, labelW - Padding * 0.4f), r.Height), label, Dim);
        return 0;
    }

    /// <summary>
    /// The scroll bar along the area's right edge when the content is taller than the area: a press on its
    /// track jumps there and a drag follows. True while it is held.
    /// </summary>
    public bool ScrollBar(Rectangle area, float contentHeight, ref float scroll, ref bool held)
    {
        float max = MathF.Max(0f, contentHeight - area.Height);
        if (max <= 0f)
        {
            held = false;
            return false;
        }
        float w = MathF.Max(4f, MathF.Round(Padding * 0.7f));
        var track = new Rectangle(area.X + area.Width - w, area.Y, w, area.Height);
        float thumbH = MathF.Max(area.Height * area.Height / contentHeight, 2f * w);
        float thumbY = area.Y + (area.Height - thumbH) * (scroll / max);
        if (_pass == PanelPass.Input)
        {
            // The bar is narrow: a press a little left of it takes it too.
            var grip = new Rectangle(track.X - w, track.Y, 2f * w, track.Height);
            if (_released) held = false;
            bool pressed = Take(grip);
            if (pressed) held = true;
            // As a slider's knob, the bar stays where the last held frame put it.
            if (!_down && !pressed) held = false;
            if (!held) return false;
            float at = pressed ? _pressedAt.Y : _mouse.Y;
            float t = (at - area.Y - thumbH * 0.5f) / MathF.Max(1f, area.Height - thumbH);
            scroll = Math.Clamp(t, 0f, 1f) * max;
            if (!_down) held = false;
            return true;
        }
        Box(track, HeaderColor);
        Rounded(new Rectangle(track.X, thumbY, w, thumbH), 1f, held || Hot(track) ? ControlHot : Control);
        return false;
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
        DrawCount.Shape(NVector2.Distance(a, b) * thickness);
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
