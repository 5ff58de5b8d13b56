namespace Orbeline.Desktop.Window;

/// <summary>
/// Decides, each frame, what the window draws. The phone screen is drawn again only when something on it
/// changed (the runtime's visible version moved on, a picture of the host's or a texture changed, the caret
/// blinked, the user touched a key or the mouse, the picture was resized); the window is presented when the
/// phone screen, the panel or the window itself changed, and otherwise re-presents what it has at a low rate,
/// which repairs a window uncovered on a desktop without a compositor. Nothing here draws: the window asks
/// and then reports what it did.
/// </summary>
public sealed class RedrawGate
{
    private readonly double _idlePresentSeconds;
    private long _drawnVersion = -1;
    private bool _drawnCaret;
    private bool _drawnOnce;
    private double _lastPresent = double.NegativeInfinity;

    /// <param name="idlePresentsPerSecond">How often a window in which nothing changes is presented again.</param>
    public RedrawGate(double idlePresentsPerSecond)
    {
        _idlePresentSeconds = idlePresentsPerSecond > 0 ? 1.0 / idlePresentsPerSecond : double.PositiveInfinity;
    }

    /// <summary>Draw everything every frame, as if it all changed each time (the benchmark's scenes in motion).</summary>
    public bool everyFrame { get; set; }

    /// <summary>Whether the phone screen must be drawn again for this frame.</summary>
    /// <param name="other">Anything else seen to change this frame: a host picture, a texture, input, a resize.</param>
    public bool PhoneChanged(long visibleVersion, bool caretOn, bool other) =>
        everyFrame || other || !_drawnOnce || visibleVersion != _drawnVersion || caretOn != _drawnCaret;

    public void PhoneDrawn(long visibleVersion, bool caretOn)
    {
        _drawnOnce = true;
        _drawnVersion = visibleVersion;
        _drawnCaret = caretOn;
    }

    /// <summary>Whether to present this frame: something in the window changed, or it is time to re-present.</summary>
    public bool ShouldPresent(bool changed, double now) => everyFrame || changed || now - _lastPresent >= _idlePresentSeconds;

    public void Presented(double now) => _lastPresent = now;
}
