namespace Orbeline.Desktop.Window;

/// <summary>
/// How often the panel beside the phone is drawn again for a change of its look: at once for what the hand does
/// on it (the pointer over it, a key), at most so many times a second for what it only reads out (the sensors, the
/// camera's view), which would otherwise redraw it in every frame the phone turns. A change held back is still a
/// change at the next frame, and is drawn once its turn comes.
/// </summary>
public sealed class ReadoutPace(double timesPerSecond)
{
    // A millisecond's slack, so that frames a period apart by the clock's rounding are not a frame late.
    private readonly double _interval = 1.0 / timesPerSecond - 0.001;
    private double _drawnAt = double.NegativeInfinity;

    /// <summary>Whether a change of the look seen now is drawn now.</summary>
    public bool Allows(bool lookChanged, bool hand, double now) => lookChanged && (hand || now - _drawnAt >= _interval);

    /// <summary>The panel was drawn again at this time.</summary>
    public void Drawn(double now) => _drawnAt = now;
}
