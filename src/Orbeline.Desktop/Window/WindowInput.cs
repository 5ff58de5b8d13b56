using Raylib_cs;
using Orbeline.Engine;
using NVector2 = System.Numerics.Vector2;

namespace Orbeline.Desktop.Window;

/// <summary>A key the window itself or its panel takes (not the phone's), with the modifiers held as it went down.</summary>
public readonly record struct HostKey(KeyboardKey Key, bool Shift, bool Control);

/// <summary>
/// The mouse and keyboard as the phone's finger and keys: the left button is finger 0 when its press starts on
/// the phone screen, the wheel scrolls, typed characters, Backspace and Enter go to the focused input, Escape
/// is the back key. Presses are taken as they came, not sampled once a frame: the left button's from the X
/// server's own events (<see cref="X11Buttons"/>), the keys' from the window's queue of pressed keys, so that a
/// click or a key quicker than a frame still counts (the runtime gives the press and the release a frame each).
/// The same reading of the mouse goes to the panel beside the phone (<see cref="WindowPointer"/>), and the
/// keys that are not the phone's (arrows, page keys, F11, Ctrl+Q) to the window and its panel
/// (<see cref="HostKeys"/>). The finger is reported only while the mouse holds it, so a scenario's own taps are
/// left alone; losing the window focus cancels it.
/// </summary>
public sealed class WindowInput : IDisposable
{
    private X11Buttons? _buttons;
    private readonly ButtonChange[] _changes = new ButtonChange[16];
    private readonly HostKey[] _hostKeys = new HostKey[16];
    private int _hostKeyCount;
    private bool _fingerDown;
    private bool _leftDown;
    private Orbeline.Engine.Vector2 _lastPhone;
    private bool _hadFocus = true;
    private bool _shiftWasDown, _controlWasDown;

    /// <param name="buttons">The button's events as the X server sends them; null reads the button's state once a frame.</param>
    public WindowInput(X11Buttons? buttons = null)
    {
        _buttons = buttons;
    }

    /// <summary>From now on the button's events come from these (when given): the window may open before them.</summary>
    public void UseButtons(X11Buttons? buttons)
    {
        _buttons?.Dispose();
        _buttons = buttons;
    }

    /// <summary>Told of the finger's presses, moves and releases and of the back key and Enter, as they are read (a session's recorder).</summary>
    public IInputObserver? Observer { get; set; }

    /// <summary>The mouse moved or was pressed, the wheel turned, or a key was pressed in the last poll.</summary>
    public bool Active { get; private set; }

    /// <summary>The keys of the last poll that are not the phone's, in the order they were pressed (held arrows repeat).</summary>
    public ReadOnlySpan<HostKey> HostKeys => _hostKeys.AsSpan(0, _hostKeyCount);

    /// <summary>Reads this frame's devices into the runtime's input (between frames) and returns the pointer.</summary>
    public WindowPointer Poll(InputState input, in WindowLayout layout)
    {
        NVector2 m = Raylib.GetMousePosition();
        Active = ReadActivity();
        var window = new Orbeline.Engine.Vector2(m.X, m.Y);
        var phone = layout.ToPhone(window);
        bool inside = layout.IsOnScreen(window) && Raylib.IsCursorOnScreen();
        bool focused = Raylib.IsWindowFocused();

        if (!focused && _hadFocus && _fingerDown)
        {
            input.CancelFinger(0);
            _fingerDown = false;
        }
        _hadFocus = focused;

        bool pressed, released;
        var pressedAt = window;
        if (_buttons != null) ReadButtonEvents(input, layout, ref window, ref phone, ref inside, out pressed, out released, ref pressedAt);
        else
        {
            pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            _leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (focused) SampleButton(input, phone, inside, _leftDown);
        }

        input.SetPointer(inside ? phone : null);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && inside) input.Scroll(wheel);
        ReadKeys(input);

        var delta = phone - _lastPhone;
        _lastPhone = phone;
        return new WindowPointer(window, phone, inside, delta, _leftDown, pressed, released, pressedAt,
            Raylib.IsMouseButtonDown(MouseButton.Right), inside && Raylib.IsMouseButtonPressed(MouseButton.Right), wheel);
    }

    /// <summary>
    /// Every press and release since the last frame, in order, at the pointer's place now (asked of the X
    /// server, which has seen the moves that came with them, while the window library may not have yet).
    /// </summary>
    private void ReadButtonEvents(InputState input, in WindowLayout layout, ref Orbeline.Engine.Vector2 window,
        ref Orbeline.Engine.Vector2 phone, ref bool inside, out bool pressed, out bool released, ref Orbeline.Engine.Vector2 pressedAt)
    {
        pressed = released = false;
        int count = _buttons!.Read(_changes);
        if (count == 0)
        {
            // A held finger follows the pointer as the window library tracks it, outside the window too.
            if (_fingerDown) HeldFinger(input, phone);
            return;
        }
        Active = true;
        bool own = _buttons.PointerInOwnWindow(out int x, out int y);
        if (own)
        {
            window = new Orbeline.Engine.Vector2(x, y);
            phone = layout.ToPhone(window);
            inside = layout.IsOnScreen(window);
        }
        for (int i = 0; i < count; i++)
        {
            if (_changes[i].down)
            {
                // A press on another window (over this one, or elsewhere) is not this window's.
                if (!own) continue;
                pressed = true;
                pressedAt = window;
                _leftDown = true;
                if (_fingerDown || !inside) continue;
                Observer?.FingerDown(phone);
                input.SetFinger(0, true, phone);
                _fingerDown = true;
            }
            else
            {
                if (_leftDown) released = true;
                _leftDown = false;
                if (!_fingerDown) continue;
                Observer?.FingerUp(phone);
                input.SetFinger(0, false, phone);
                _fingerDown = false;
            }
        }
        if (_fingerDown) HeldFinger(input, phone);
    }

    /// <summary>The button's state as the window library last saw it: a press and release between two frames are lost.</summary>
    private void SampleButton(InputState input, Orbeline.Engine.Vector2 phone, bool inside, bool leftDown)
    {
        if (!_fingerDown && leftDown && inside && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _fingerDown = true;
            Observer?.FingerDown(phone);
        }
        if (!_fingerDown) return;
        if (leftDown) HeldFinger(input, phone);
        else
        {
            Observer?.FingerUp(phone);
            input.SetFinger(0, false, phone);
            _fingerDown = false;
        }
    }

    /// <summary>The held finger where the pointer is now.</summary>
    private void HeldFinger(InputState input, Orbeline.Engine.Vector2 phone)
    {
        Observer?.FingerMoved(phone);
        input.SetFinger(0, true, phone);
    }

    private static bool ReadActivity()
    {
        NVector2 moved = Raylib.GetMouseDelta();
        return moved.X != 0f || moved.Y != 0f || Raylib.GetMouseWheelMove() != 0f
            || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right)
            || Raylib.IsMouseButtonDown(MouseButton.Middle);
    }

    /// <summary>
    /// The keys from the window's queue of presses, read nowhere else, which keeps a press however short; only
    /// the repeats of a held key come from its state. A modifier counts as held for a key when it was held at
    /// the last frame, is held now, or was pressed before it in this frame: a quick Ctrl+Q may be pressed and
    /// let go between two frames, or its Ctrl seen in one frame and its Q in the next with Ctrl already up.
    /// </summary>
    private void ReadKeys(InputState input)
    {
        _hostKeyCount = 0;
        // Held at the last frame or now: a quick Ctrl+Q may come whole between two frames, or across them.
        bool shift = _shiftWasDown || ShiftDown(), control = _controlWasDown || ControlDown();
        for (KeyboardKey key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            Active = true;
            switch (key)
            {
                case KeyboardKey.Escape:
                    Observer?.BackKey();
                    input.PressBack();
                    break;
                case KeyboardKey.Backspace: input.Backspace(); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    Observer?.EnterKey();
                    input.Enter();
                    break;
                case KeyboardKey.LeftShift or KeyboardKey.RightShift: shift = true; break;
                case KeyboardKey.LeftControl or KeyboardKey.RightControl: control = true; break;
                default:
                    if (IsHostKey(key, control)) AddHostKey(key, shift, control);
                    break;
            }
        }
        _shiftWasDown = ShiftDown();
        _controlWasDown = ControlDown();
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Backspace();
        foreach (var held in RepeatingKeys)
            if (Raylib.IsKeyPressedRepeat(held)) AddHostKey(held, shift, control);
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp >= 0x20 && cp < 0x10000 && !char.IsSurrogate((char)cp)) input.Type((char)cp);
        }
    }

    private static readonly KeyboardKey[] RepeatingKeys =
        [KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.PageUp, KeyboardKey.PageDown];

    private static bool IsHostKey(KeyboardKey key, bool control) =>
        Array.IndexOf(RepeatingKeys, key) >= 0 || key == KeyboardKey.F11 || (control && key == KeyboardKey.Q);

    private void AddHostKey(KeyboardKey key, bool shift, bool control)
    {
        if (_hostKeyCount < _hostKeys.Length) _hostKeys[_hostKeyCount++] = new HostKey(key, shift, control);
    }

    private static bool ShiftDown() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private static bool ControlDown() => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    public void Dispose() => _buttons?.Dispose();
}
