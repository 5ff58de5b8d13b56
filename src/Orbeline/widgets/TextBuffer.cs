using System.Globalization;
using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>
/// A text rebuilt in place, for a label that changes every frame: appending writes into one buffer that
/// grows only when a longer text comes, numbers are formatted straight into it, and the label copies it
/// (<see cref="Text.SetText(ReadOnlySpan{char})"/>), so steady frames allocate nothing. Numbers in the
/// default form of a float: at most 7 significant digits, "." for the point, "-0" written "0".
/// </summary>
public sealed class TextBuffer
{
    private char[] _chars;
    private int _length;

    public TextBuffer(int capacity = 256) => _chars = new char[capacity];

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public int Length => _length;

    public TextBuffer Clear()
    {
        _length = 0;
        return this;
    }

    public TextBuffer Append(string text)
    {
        Reserve(text.Length);
        text.AsSpan().CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    public TextBuffer Append(bool value) => Append(value ? "True" : "False");

    public TextBuffer Append(float value) => Number(value == 0f ? 0f : value, "G7");

    /// <summary>A float with exactly <paramref name="decimals"/> decimals (0 to 9).</summary>
    public TextBuffer AppendFixed(float value, int decimals)
    {
        ReadOnlySpan<string> formats = ["F0", "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9"];
        int mark = _length;
        Number(value, formats[Math.Clamp(decimals, 0, 9)]);
        // A negative value that rounds to zero is written without its sign.
        if (_chars[mark] == '-' && IsAllZero(mark + 1))
        {
            _chars.AsSpan(mark + 1, _length - mark - 1).CopyTo(_chars.AsSpan(mark));
            _length--;
        }
        return this;
    }

    public TextBuffer Append(Vector3 v) => Append("(").Append(v.x).Append(", ").Append(v.y).Append(", ").Append(v.z).Append(")");

    public TextBuffer Append(Quaternion q) =>
        Append("(").Append(q.x).Append(", ").Append(q.y).Append(", ").Append(q.z).Append(", ").Append(q.w).Append(")");

    public override string ToString() => new(_chars, 0, _length);

    private TextBuffer Number(float value, string format)
    {
        int written;
        while (!value.TryFormat(_chars.AsSpan(_length), out written, format, CultureInfo.InvariantCulture)) Reserve(_chars.Length);
        _length += written;
        return this;
    }

    private bool IsAllZero(int from)
    {
        for (int i = from; i < _length; i++)
            if (_chars[i] is not ('0' or '.')) return false;
        return true;
    }

    private void Reserve(int more)
    {
        if (_length + more <= _chars.Length) return;
        Array.Resize(ref _chars, Math.Max(_length + more, _chars.Length * 2));
    }
}
