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
/// frame runs; the phases follow from the previous frame. A finger that goes down and up again before a
/// frame runs (a quick click, a tap on a touchpad) is not lost: each change waits for a frame of its own,
/// so the press begins in one frame and ends in the next.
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
    private readonly FingerChanges[] _later = new FingerChanges[MaxTouches];
    private int _count;
    private int _backPending;
    private float _scrollPending;
    private readonly System.Text.StringBuilder _typedPending = new(16);

    public int touchCount => _count;
    public Touch GetTouch(int index) => index < _count ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The back key went down this frame, and nothing has taken it yet.</summary>
    public bool backKeyDown { get; private set; }

    /// <summary>Takes this frame's back key: the handlers that run after see it up (a dialog it closed).</summary>
    public void ConsumeBackKey() => backKeyDown = false;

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

    /// <summary>
    /// Where a finger is, or that it lifted. A change while the next frame already has one for this finger
    /// (down, then up before that frame) waits for the frame after; moves go with the latest change.
    /// </summary>
    public void SetFinger(int fingerId, bool down, Vector2 position)
    {
        if ((uint)fingerId >= MaxTouches) return;
        ref FingerChanges later = ref _later[fingerId];
        bool latest = later.count > 0 ? later.LastDown : _down[fingerId];
        if (down == latest)
        {
            if (!down) return;
            if (later.count > 0) later.MoveLast(position);
            else _position[fingerId] = position;
            return;
        }
        if (later.count == 0 && _down[fingerId] == _wasDown[fingerId])
        {
            _down[fingerId] = down;
            if (down) _position[fingerId] = position;
            return;
        }
        later.Add(down, position);
    }

    public void CancelFinger(int fingerId)
    {
        if ((uint)fingerId >= MaxTouches) return;
        _later[fingerId].Clear();
        if (_wasDown[fingerId]) _cancel[fingerId] = true;
        _down[fingerId] = false;
    }

    /// <summary>A press of the back key; two presses before a frame are two frames' back keys.</summary>
    public void PressBack() => _backPending++;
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
            if (!down && !was)
            {
                _cancel[id] = false;
                TakeLater(id);
                continue;
            }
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
            TakeLater(id);
        }
        backKeyDown = _backPending > 0;
        if (_backPending > 0) _backPending--;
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

    /// <summary>The next change of a finger that came before this frame becomes the next frame's.</summary>
    private void TakeLater(int id)
    {
        if (_later[id].count > 0) _later[id].TakeFirst(out _down[id], ref _position[id]);
    }
}

/// <summary>
/// The changes of one finger that came while the next frame already had one, oldest first, in a fixed
/// ring: a burst beyond it merges its last changes (the finger's latest state is never lost).
/// </summary>
internal struct FingerChanges
{
    private const int Capacity = 8;

    private bool[]? _down;
    private Vector2[]? _position;
    private int _first;

    public int count { get; private set; }

    public readonly bool LastDown => _down![(_first + count - 1) % Capacity];

    public void Add(bool down, Vector2 position)
    {
        _down ??= new bool[Capacity];
        _position ??= new Vector2[Capacity];
        if (count == Capacity) count--;
        int slot = (_first + count) % Capacity;
        _down[slot] = down;
        _position[slot] = position;
        count++;
    }

    public readonly void MoveLast(Vector2 position) => _position![(_first + count - 1) % Capacity] = position;

    public void TakeFirst(out bool down, ref Vector2 position)
    {
        down = _down![_first];
        if (down) position = _position![_first];
        _first = (_first + 1) % Capacity;
        count--;
    }

    public void Clear()
    {
        _first = 0;
        count = 0;
    }
}
