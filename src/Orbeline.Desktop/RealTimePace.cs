using System.Diagnostics;

namespace Orbeline.Desktop;

/// <summary>
/// Keeps a loop of frames at a real-time rate: each frame is due one step after the last, and the time until it
/// is slept. A loop that fell behind (a machine that was suspended, a frame that waited on the network) starts
/// again from now rather than running the missed frames back to back.
/// </summary>
public sealed class RealTimePace(TimeSpan step)
{
    private readonly TimeSpan _step = step;
    private static readonly TimeSpan CatchUpLimit = TimeSpan.FromSeconds(1);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _due;

    /// <summary>Sleeps until the next frame is due.</summary>
    public void WaitForNextFrame()
    {
        _due += _step;
        var ahead = _due - _clock.Elapsed;
        if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        else if (-ahead > CatchUpLimit) _due = _clock.Elapsed;
    }
}
