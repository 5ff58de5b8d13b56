using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Told of what the window's input gives the phone, as it reads it, before the frame that takes it: the finger's
/// press, its moves and its release (phone-screen pixels), the back key and Enter; and after each frame.
/// </summary>
public interface IInputObserver
{
    void FingerDown(Vector2 phone);
    void FingerMoved(Vector2 phone);
    void FingerUp(Vector2 phone);
    void BackKey();
    void EnterKey();

    /// <summary>After each window frame, once the app has taken the frame's input.</summary>
    void AfterFrame();
}
