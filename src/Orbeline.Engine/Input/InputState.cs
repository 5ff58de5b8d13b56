namespace Orbeline.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; positions are phone-screen pixels, y down.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// The input of the current frame. The host reports where each finger is (or that it lifted) before the
/// frame runs; the phases follow from the previous frame.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 4;

    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly bool[] _down = new bool[MaxTouches];
    private readonly Vector2[] _position = new Vector2[MaxTouches];
    private readonly bool[] _wasDown = new bool[MaxTouches];
    private readonly Vector2[] _lastPosition = new Vector2[MaxTouches];
    private readonly bool[] _cancel = new bool[MaxTouches];
    private int _count;
    private bool _backPending;
    private float _scrollPending;
    private readonly System.Text.StringBuilder _typedPending = new(16);

    public int touchCount => _count;
    public Touch GetTouch(int index) => index < _count ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The back key went down this frame.</summary>
    public bool backKeyDown { get; private set; }

    /// <summary>Mouse wheel movement this frame, in notches (positive away from the user).</summary>
    public float scrollDelta { get; private set; }

    /// <summary>Characters typed this frame, for the focused text input.</summary>
    public string typedText { get; private set; } = "";

    /// <summary>Backspace presses this frame.</summary>
    public int backspaces { get; private set; }
    private int _backspacesPending;

    public bool enterPressed { get; private set; }
    private bool _enterPending;

    /// <summary>Where the pointer is (for hover), or null.</summary>
    public Vector2? pointerPosition { get; private set; }
    private Vector2? _pointerPending;

    // ---- reported by the host between frames ----

    public void SetFinger(int fingerId, bool down, Vector2 position)
    {
        if ((uint)fingerId >= MaxTouches) return;
        _down[fingerId] = down;
        if (down) _position[fingerId] = position;
    }

    public void CancelFinger(int fingerId)
    {
        if ((uint)fingerId < MaxTouches && _wasDown[fingerId]) _cancel[fingerId] = true;
        if ((uint)fingerId < MaxTouches) _down[fingerId] = false;
    }

    public void PressBack() => _backPending = true;
    public void Scroll(float notches) => _scrollPending += notches;
    public void Type(string text) => _typedPending.Append(text);
    public void Type(char c) => _typedPending.Append(c);
    public void Backspace() => _backspacesPending++;
    public void Enter() => _enterPending = true;
    public void SetPointer(Vector2? position) => _pointerPending = position;

    public bool IsFingerDown(int fingerId) => (uint)fingerId < MaxTouches && _down[fingerId];

    // ---- frame ----

    internal void BeginFrame()
    {
        _count = 0;
        for (int id = 0; id < MaxTouches; id++)
        {
            bool down = _down[id], was = _wasDown[id];
            if (!down && !was) { _cancel[id] = false; continue; }
            ref Touch t = ref _touches[_count++];
            t.fingerId = id;
            if (down && !was)
            {
                t.phase = TouchPhase.Began;
                t.position = _position[id];
                t.deltaPosition = Vector2.zero;
            }
            else if (down)
            {
                t.position = _position[id];
                t.deltaPosition = _position[id] - _lastPosition[id];
                t.phase = t.deltaPosition.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            else
            {
                t.position = _lastPosition[id];
                t.deltaPosition = Vector2.zero;
                t.phase = _cancel[id] ? TouchPhase.Canceled : TouchPhase.Ended;
                _cancel[id] = false;
            }
            _wasDown[id] = down;
            if (down) _lastPosition[id] = _position[id];
        }
        backKeyDown = _backPending;
        _backPending = false;
        scrollDelta = _scrollPending;
        _scrollPending = 0f;
        if (_typedPending.Length > 0)
        {
            typedText = _typedPending.ToString();
            _typedPending.Clear();
        }
        else if (typedText.Length > 0) typedText = "";
        backspaces = _backspacesPending;
        _backspacesPending = 0;
        enterPressed = _enterPending;
        _enterPending = false;
        pointerPosition = _pointerPending;
    }
}
