using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The mouse in one frame, read once for the phone and the panel alike. The left button's presses and releases
/// are the ones that came since the last frame, however quick: a click quicker than a frame is a press and a
/// release in the same frame, with <see cref="LeftDown"/> false.
/// </summary>
/// <param name="Window">Where the pointer is, in window pixels.</param>
/// <param name="Phone">The same point in phone-screen pixels (y down).</param>
/// <param name="OnPhone">The pointer is over the phone screen.</param>
/// <param name="PhoneDelta">How far the pointer moved since the last frame, in phone-screen pixels.</param>
/// <param name="LeftDown">The left button is held at the end of the frame's events.</param>
/// <param name="LeftPressed">The left button went down since the last frame, in this window.</param>
/// <param name="LeftReleased">The left button went up since the last frame.</param>
/// <param name="PressedAt">Where the last of those presses came, in window pixels.</param>
/// <param name="RightDown">The right button is held.</param>
/// <param name="RightPressed">The right button went down over the phone screen.</param>
/// <param name="Wheel">Notches the wheel turned (up positive).</param>
public readonly record struct WindowPointer(Vector2 Window, Vector2 Phone, bool OnPhone, Vector2 PhoneDelta,
    bool LeftDown, bool LeftPressed, bool LeftReleased, Vector2 PressedAt, bool RightDown, bool RightPressed, float Wheel);
