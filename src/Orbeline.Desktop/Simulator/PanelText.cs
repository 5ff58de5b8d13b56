using System.Globalization;
using System.Text;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Simulator;

/// <summary>
/// A reusable line of text for the panel: numbers are formatted into it in the invariant culture and it is
/// handed to Raylib as UTF-8 without allocating, so the readouts can change every frame.
/// </summary>
public sealed unsafe class PanelText
{
    private readonly char[] _chars = new char[256];
    private readonly byte[] _bytes = new byte[1024 + 1];
    private int _length;

    public ReadOnlySpan<char> span => _chars.AsSpan(0, _length);

    public override string ToString() => new(span);

    public PanelText Clear()
    {
        _length = 0;
        return this;
    }

    public PanelText Add(ReadOnlySpan<char> s)
    {
        int n = Math.Min(s.Length, _chars.Length - _length);
        s[..n].CopyTo(_chars.AsSpan(_length));
        _length += n;
        return this;
    }

    public PanelText Add(float value, string format)
    {
        Span<char> free = _chars.AsSpan(_length);
        if (!value.TryFormat(free, out int written, format, CultureInfo.InvariantCulture)) return this;
        // A tiny negative value rounds to "-0.00": the sign says nothing there.
        if (written > 1 && free[0] == '-' && !free[1..written].ContainsAnyInRange('1', '9'))
        {
            free[1..written].CopyTo(free);
            written--;
        }
        _length += written;
        return this;
    }

    public PanelText Add(int value)
    {
        if (value.TryFormat(_chars.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture)) _length += written;
        return this;
    }

    public void Draw(Font font, float x, float y, float size, RColor color)
    {
        fixed (byte* p = Encode())
            Raylib.DrawTextEx(font, (sbyte*)p, new NVector2(x, y), size, Spacing(size), color);
    }

    public float Measure(Font font, float size)
    {
        fixed (byte* p = Encode())
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
    }

    private static float Spacing(float size) => size * 0.02f;

    private byte[] Encode()
    {
        int n = Encoding.UTF8.GetBytes(span, _bytes.AsSpan(0, _bytes.Length - 1));
        _bytes[n] = 0;
        return _bytes;
    }
}
