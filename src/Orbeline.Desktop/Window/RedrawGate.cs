namespace Orbeline.Desktop.Window;

/// <summary>
/// Decides, each frame, whether the window draws. It draws (phone, panel and all) when something on it
/// changed: the runtime's visible version moved on, a picture of the host's or a texture changed, the caret
/// blinked, the user touched a key or the mouse, the panel's look or the window's layout changed. Otherwise
/// it shows what it has again at a low rate, which repairs a window uncovered on a desktop without a
/// compositor. Nothing here draws: the window asks, then reports what it drew.
/// </summary>
public sealed class RedrawGate
{
    private readonly double _idlePresentSeconds;
    private long _drawnVersion = -1;
    private bool _drawnCaret;
    private bool _drawnOnce;
    private double _lastPresent = double.NegativeInfinity;

    /// <param name="idlePresentsPerSecond">How often a window in which nothing changes is drawn again.</param>
    public RedrawGate(double idlePresentsPerSecond)
    {
        _idlePresentSeconds = idlePresentsPerSecond > 0 ? 1.0 / idlePresentsPerSecond : double.PositiveInfinity;
    }

    /// <summary>Draw in every frame, as if everything changed each time (the benchmark's scenes in motion).</summary>
    public bool EveryFrame { get; set; }

    /// <summary>Whether to draw this frame.</summary>
    /// <param name="other">Anything else seen to change this frame: a host picture, a texture, input, the panel, the layout.</param>
    public bool ShouldDraw(long visibleVersion, bool caretOn, bool other, double now) =>
        EveryFrame || other || !_drawnOnce || visibleVersion != _drawnVersion || caretOn != _drawnCaret
        || now - _lastPresent >= _idlePresentSeconds;

    /// <summary>The window drew the phone screen as of this version and caret, at this time.</summary>
    public void Drawn(long visibleVersion, bool caretOn, double now)
    {
        _drawnOnce = true;
        _drawnVersion = visibleVersion;
        _drawnCaret = caretOn;
        _lastPresent = now;
    }
}
