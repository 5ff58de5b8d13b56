namespace Orbeline.Geometry;

/// <summary>
/// The moving average that smooths a sensor angle: a queue of up to <see cref="Bound"/> + 1 values (the
/// oldest goes when it holds more than <see cref="Bound"/>, then the new one comes in), averaged as plain
/// numbers in single precision, with no wrap-around at 0 or 360. With <c>resetOnJump</c>, a mean more than
/// <see cref="Jump"/> degrees from the new value empties the queue and the new value counts alone, so a
/// real change takes effect at once while small ones settle over eleven frames. A fixed ring: adding
/// allocates nothing.
/// </summary>
public sealed class AngleMean
{
    /// <summary>The queue's size bound: it averages up to one more value than this.</summary>
    public const int Bound = 10;

    /// <summary>Degrees between the mean and the new value beyond which the queue starts again.</summary>
    public const float Jump = 20f;

    private readonly float[] _values = new float[Bound + 1];
    private readonly bool _resetOnJump;
    private int _oldest, _count;

    public AngleMean(bool resetOnJump) => _resetOnJump = resetOnJump;

    /// <summary>How many values the queue holds.</summary>
    public int Count => _count;

    /// <summary>Adds an angle and returns the smoothed value.</summary>
    public float Add(float angle)
    {
        if (_count > Bound)
        {
            _oldest = (_oldest + 1) % _values.Length;
            _count--;
        }
        _values[(_oldest + _count) % _values.Length] = angle;
        _count++;

        float sum = 0f;
        for (int i = 0; i < _count; i++) sum += _values[(_oldest + i) % _values.Length];
        float mean = sum / _count;

        if (_resetOnJump && MathF.Abs(mean - angle) > Jump)
        {
            Clear();
            _values[0] = angle;
            _count = 1;
            return angle;
        }
        return mean;
    }

    public void Clear()
    {
        _oldest = 0;
        _count = 0;
    }
}
