using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>
/// Small builders the layouts use to create widgets: each takes the parent, the object's name and its
/// anchors (fractions of the parent, y up) and returns the component the layout binds.
/// </summary>
public static class Ui
{
    /// <summary>Tag of a scroll view's content panel, by which a screen finds where to put its rows.</summary>
    public const string ContentTag = "content";

    /// <summary>A root canvas covering the phone screen.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortingOrder = 0)
    {
        var go = scene.Create(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static GameObject Node(Transform parent, string name, Anchors anchors)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        var rt = go.AddComponent<RectTransform>();
        anchors.ApplyTo(rt);
        return go;
    }

    /// <summary>A plain-colour panel (or an empty container when the colour is clear and it takes no touches).</summary>
    public static Image Panel(Transform parent, string name, Anchors anchors, Color color, bool blocksTouches = true)
    {
        var go = Node(parent, name, anchors);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = blocksTouches;
        return image;
    }

    /// <summary>A picture drawn into the store of the scene <paramref name="parent"/> stands in, and released with it.</summary>
    public static Image Picture(Transform parent, string name, Anchors anchors, PictureRecipe picture, Color? tint = null) =>
        Picture(parent, name, anchors, PicturesOf(parent).Get(picture), tint);

    /// <summary>The pictures of the scene an object stands in.</summary>
    public static PictureStore PicturesOf(Transform t) =>
        t.gameObject.scene?.pictures ?? throw new InvalidOperationException(t.gameObject.name + " is in no scene: its pictures would have no owner.");

    public static Image Picture(Transform parent, string name, Anchors anchors, Texture2D? picture, Color? tint = null)
    {
        var image = Panel(parent, name, anchors, tint ?? Color.white, blocksTouches: false);
        image.sprite = picture;
        image.preserveAspect = true;
        return image;
    }

    /// <param name="key">The language key of a fixed label whose <paramref name="text"/> is the French one.</param>
    public static Text Label(Transform parent, string name, Anchors anchors, string text, float fontSize = 48f,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false, string? key = null)
    {
        var go = Node(parent, name, anchors);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.key = key;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? Palette.Ink;
        label.bold = bold;
        return label;
    }

    /// <summary>A button with a background image and an optional caption label named "Text".</summary>
    public static Button Button(Transform parent, string name, Anchors anchors, string caption, Action? onClick,
        Color? background = null, Color? captionColor = null, float fontSize = 48f, string? key = null)
    {
        var go = Node(parent, name, anchors);
        var image = go.AddComponent<Image>();
        image.color = background ?? Palette.Accent;
        image.cornerRadius = 18f;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        if (onClick != null) button.onClick.AddListener(onClick);
        if (caption.Length > 0)
            Label(go.transform, "Text", Anchors.Fill(12), caption, fontSize, TextAnchor.MiddleCenter, captionColor ?? Palette.AccentText, bold: true, key: key);
        return button;
    }

    /// <summary>
    /// A text input: a background image with an outline (so that it shows on a light dialog before it has the
    /// focus), the content label and a hint shown while it is empty. The content keeps to one line: typed on
    /// past the field's width, it slides left so that its end and the caret stay in view.
    /// </summary>
    public static InputField Input(Transform parent, string name, Anchors anchors, string hint, float fontSize = 48f, string? hintKey = null)
    {
        var go = Node(parent, name, anchors);
        var image = go.AddComponent<Image>();
        image.color = Palette.InputNormal;
        image.cornerRadius = 12f;
        image.outlineWidth = 3f;
        image.outlineColor = Palette.InputOutline;
        var field = go.AddComponent<InputField>();
        field.targetGraphic = image;
        var placeholder = Label(go.transform, "Placeholder", Anchors.Fill(20), hint, fontSize, TextAnchor.MiddleLeft, Palette.Hint, key: hintKey);
        placeholder.wrap = false;
        placeholder.bestFit = true;
        field.placeholder = placeholder;
        var content = Label(go.transform, "Text", Anchors.Fill(20), "", fontSize, TextAnchor.MiddleLeft, Palette.Ink);
        content.wrap = false;
        content.keepEndInView = true;
        field.textComponent = content;
        return field;
    }

    /// <summary>An on/off switch: a rounded track with a knob that sits right and lights the track when on.</summary>
    public static Toggle Switch(Transform parent, string name, Anchors anchors, bool isOn, Action<bool>? onChanged = null)
    {
        var go = Node(parent, name, anchors);
        var track = go.AddComponent<Image>();
        track.cornerRadius = 40f;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        var knob = Panel(go.transform, "Knob", new Anchors(0, 0, 0.5f, 1, 8, 8, -8, -8), Color.white, blocksTouches: false);
        knob.cornerRadius = 34f;
        var look = go.AddComponent<SwitchLook>();
        look.track = track;
        look.knob = knob.rectTransform;
        toggle.SetIsOnWithoutNotify(isOn);
        look.Refresh(toggle);
        if (onChanged != null) toggle.onValueChanged.Add(onChanged);
        return toggle;
    }

    /// <summary>A clipping viewport with a content panel (tagged <see cref="ContentTag"/>) that scrolls vertically.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Anchors anchors, out RectTransform content)
    {
        var go = Node(parent, name, anchors);
        var background = go.AddComponent<Image>();
        background.color = Color.clear;
        var scroll = go.AddComponent<ScrollRect>();
        var contentGo = Node(go.transform, "Content", Anchors.Fill());
        contentGo.tag = ContentTag;
        content = contentGo.GetComponent<RectTransform>()!;
        scroll.content = content;
        return scroll;
    }
}

/// <summary>Anchors (fractions of the parent, y up) and offsets (reference pixels) of a widget.</summary>
public readonly record struct Anchors(float MinX, float MinY, float MaxX, float MaxY,
    float Left = 0, float Bottom = 0, float Right = 0, float Top = 0)
{
    public static Anchors Fill(float inset = 0) => new(0, 0, 1, 1, inset, inset, -inset, -inset);

    /// <summary>A band across the parent between two heights (fractions from the bottom).</summary>
    public static Anchors Band(float bottom, float top, float inset = 0) => new(0, bottom, 1, top, inset, 0, -inset, 0);

    /// <summary>A box given by fractions of the parent.</summary>
    public static Anchors Box(float minX, float minY, float maxX, float maxY) => new(minX, minY, maxX, maxY);

    /// <summary>A fixed-size box centred on a point of the parent (fractions), size in reference pixels.</summary>
    public static Anchors At(float x, float y, float width, float height) =>
        new(x, y, x, y, -width / 2, -height / 2, width / 2, height / 2);

    public void ApplyTo(RectTransform rt)
    {
        rt.SetAnchors(MinX, MinY, MaxX, MaxY);
        rt.SetOffsets(Left, Bottom, Right, Top);
    }
}

/// <summary>Keeps a switch's knob and track colour in step with its state, however the state was set.</summary>
public sealed class SwitchLook : Behaviour
{

    public Image? track;
    public RectTransform? knob;
    private Toggle? _toggle;
    private bool _shown;

    public override void Awake() => _toggle = GetComponent<Toggle>();

    public override void Update()
    {
        if (_toggle != null && _toggle.isOn != _shown) Refresh(_toggle);
    }

    public void Refresh(Toggle toggle)
    {
        _shown = toggle.isOn;
        if (track != null) track.color = _shown ? Palette.SwitchOn : Palette.SwitchOff;
        if (knob == null) return;
        float left = _shown ? 0.5f : 0f;
        knob.SetAnchors(left, 0f, left + 0.5f, 1f);
    }
}
