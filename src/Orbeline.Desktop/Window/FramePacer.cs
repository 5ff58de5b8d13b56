using System.Diagnostics;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Holds the window to its frame rate with its own clock, whether or not a frame drew anything (a frame that
/// draws nothing is not held by the display): each frame is due one period after the previous one was, so the
/// rate holds on average however long single frames take; a frame late by more than a period starts the count
/// again rather than rushing to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<double> _clock;
    private readonly Action<int> _sleep;
    private readonly double _period;
    private double _frameStart = double.NaN;
    private double _due;

    /// <param name="clock">Seconds, rising; the real clock by default.</param>
    /// <param name="sleep">Waits so many milliseconds; the thread's sleep by default.</param>
    public FramePacer(int framesPerSecond, Func<double>? clock = null, Action<int>? sleep = null)
    {
        _period = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0.0;
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>Seconds on the pacer's clock.</summary>
    public double Now => _clock();

    /// <summary>Starts a frame; returns the seconds since the previous one started (0 for the first).</summary>
    public float BeginFrame()
    {
        double t = Now;
        bool first = double.IsNaN(_frameStart);
        float elapsed = first ? 0f : (float)(t - _frameStart);
        if (first) _due = t;
        _frameStart = t;
        return elapsed;
    }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void WaitForNextFrame()
    {
        if (_period <= 0.0) return;
        _due += _period;
        double t = Now;
        if (t > _due + _period) _due = t;
        int milliseconds = (int)((_due - t) * 1000.0);
        if (milliseconds > 0) _sleep(milliseconds);
    }
}
