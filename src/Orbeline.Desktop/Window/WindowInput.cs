using Raylib_cs;
using Orbeline.Engine;
using NVector2 = System.Numerics.Vector2;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The mouse and keyboard as the phone's finger and keys: the left button is finger 0 when its press starts on
/// the phone screen, the wheel scrolls, typed characters, Backspace and Enter go to the focused input, Escape
/// is the back key. The finger is reported only while the mouse holds it, so a scenario's own taps are left
/// alone; losing the window focus cancels it.
/// </summary>
public sealed class WindowInput
{
    private bool _fingerDown;
    private Orbeline.Engine.Vector2 _lastPhone;
    private bool _hadFocus = true;

    /// <summary>The mouse moved or was pressed, the wheel turned, or a key was pressed in the last poll.</summary>
    public bool active { get; private set; }

    /// <summary>Reads this frame's devices into the runtime's input (between frames) and returns the pointer.</summary>
    public PhonePointer Poll(InputState input, in WindowLayout layout)
    {
        NVector2 m = Raylib.GetMousePosition();
        active = ReadActivity();
        var window = new Orbeline.Engine.Vector2(m.X, m.Y);
        var phone = layout.ToPhone(window);
        bool inside = layout.IsOnScreen(window) && Raylib.IsCursorOnScreen();
        bool focused = Raylib.IsWindowFocused();
        bool leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);

        if (!focused && _hadFocus && _fingerDown)
        {
            input.CancelFinger(0);
            _fingerDown = false;
        }
        _hadFocus = focused;

        if (focused)
        {
            if (!_fingerDown && leftDown && inside && Raylib.IsMouseButtonPressed(MouseButton.Left)) _fingerDown = true;
            if (_fingerDown)
            {
                if (leftDown) input.SetFinger(0, true, phone);
                else
                {
                    input.SetFinger(0, false, phone);
                    _fingerDown = false;
                }
            }
        }

        input.SetPointer(inside ? phone : null);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && inside) input.Scroll(wheel);
        ReadKeys(input);

        var delta = phone - _lastPhone;
        _lastPhone = phone;
        return new PhonePointer(inside, phone, delta, leftDown, Raylib.IsMouseButtonDown(MouseButton.Right),
            inside && Raylib.IsMouseButtonPressed(MouseButton.Right));
    }

    private static bool ReadActivity()
    {
        NVector2 moved = Raylib.GetMouseDelta();
        bool any = moved.X != 0f || moved.Y != 0f || Raylib.GetMouseWheelMove() != 0f
            || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right)
            || Raylib.IsMouseButtonDown(MouseButton.Middle);
        // The queue of pressed keys is read nowhere else: empty it, noting whether it held any.
        while (Raylib.GetKeyPressed() != 0) any = true;
        return any;
    }

    private static void ReadKeys(InputState input)
    {
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp >= 0x20 && cp < 0x10000 && !char.IsSurrogate((char)cp)) input.Type((char)cp);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.Enter();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.PressBack();
    }
}
