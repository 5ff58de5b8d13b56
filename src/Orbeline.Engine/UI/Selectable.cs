namespace Orbeline.Engine;

/// <summary>The colours of a selectable's states; the target graphic's colour is multiplied by the state's.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
    };

    /// <summary>The colour of a state, which multiplies the target graphic's colour.</summary>
    public readonly Color ColorOf(SelectionState state) => state switch
    {
        SelectionState.Disabled => disabledColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Highlighted => highlightedColor,
        _ => normalColor,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A widget the finger can press: it tints its target graphic by state.</summary>
public abstract class Selectable : Component
{
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    public bool interactable = true;

    internal bool pressed;
    internal bool hovered;

    public SelectionState state =>
        !interactable ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    internal void ApplyTint()
    {
        if (targetGraphic == null) return;
        targetGraphic.stateTint = colors.ColorOf(state);
    }

    internal override void OnAttached()
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    /// <summary>A press began on this widget and was released over it.</summary>
    internal abstract void OnClick(UiEvents events);
}

/// <summary>A button: a press released over it calls its handlers, in the order they were added.</summary>
public sealed class Button : Selectable
{
    public readonly ClickEvent onClick = new();

    internal override void OnClick(UiEvents events) => onClick.Invoke();
}

/// <summary>Handlers of a click, called in order.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _handlers = new(2);

    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveAllListeners() => _handlers.Clear();
    public int count => _handlers.Count;

    public void Invoke()
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](); }
            catch (Exception e) { WidgetHandlers.LogFailure("Button", e); }
        }
    }
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>The mark shown while on.</summary>
    public Graphic? graphic;

    public readonly List<Action<bool>> onValueChanged = new(1);

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            if (graphic != null) graphic.gameObject.SetActive(value);
            WidgetHandlers.CallAll(onValueChanged, value, "Toggle");
        }
    }

    /// <summary>Sets the state without calling the handlers.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic != null) graphic.gameObject.SetActive(value);
    }

    internal override void OnClick(UiEvents events) => isOn = !isOn;
}

/// <summary>A text input over a background image; typing goes into it while it has the focus.</summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    /// <summary>The label that shows the content.</summary>
    public Text? textComponent;

    /// <summary>The hint shown while the content is empty.</summary>
    public Graphic? placeholder;

    private bool _hintHidden;

    /// <summary>
    /// Keeps the hint hidden even while the content is empty: a screen that tints the field to mark a
    /// refused entry hides it, since a hint over the tint reads as a value that was typed.
    /// </summary>
    public bool hintHidden
    {
        get => _hintHidden;
        set
        {
            _hintHidden = value;
            Refresh();
        }
    }

    public int characterLimit;
    public readonly List<Action<string>> onEndEdit = new(1);
    public readonly List<Action<string>> onValueChanged = new(1);

    private bool _isFocused;

    /// <summary>Has the keyboard; the host draws a caret while it does.</summary>
    public bool isFocused { get => _isFocused; internal set => SetVisible(ref _isFocused, value); }

    /// <summary>The background image (the target graphic), which screens tint to mark bad input.</summary>
    public Image? image => targetGraphic as Image;

    public string text
    {
        get => _text;
        set
        {
            string v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == _text) return;
            _text = v;
            Refresh();
            WidgetHandlers.CallAll(onValueChanged, v, "InputField");
        }
    }

    internal void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.gameObject.SetActive(_text.Length == 0 && !_hintHidden);
    }

    internal void EndEdit()
    {
        isFocused = false;
        WidgetHandlers.CallAll(onEndEdit, _text, "InputField");
    }

    internal override void OnClick(UiEvents events) => events.Focus(this);
}

/// <summary>
/// How a widget calls the screens' handlers: each one in turn, and one that throws is logged while the
/// others and the frame go on, as the runtime does for the screens' own handlers.
/// </summary>
internal static class WidgetHandlers
{
    public static void CallAll<T>(List<Action<T>> handlers, T value, string widget)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](value); }
            catch (Exception e) { LogFailure(widget, e); }
        }
    }

    public static void LogFailure(string widget, Exception e) => Log.Error(widget + " handler failed: " + e);
}
