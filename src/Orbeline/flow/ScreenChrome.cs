using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Flow;

/// <summary>
/// What every screen has around its own content: the layers its widgets go into, the fader over everything,
/// a title bar.
/// </summary>
public static class ScreenChrome
{
    /// <summary>
    /// The layers of a screen's canvas, made before anything goes into them, so that what is drawn over what
    /// follows from the tree alone: the content, the help over it, the messages over the help, the dialogs
    /// over everything (the fader has a canvas of its own above). The messages and the dialogs layers know
    /// which of their panels is open in front, for the back key.
    /// </summary>
    public static ScreenLayers Layers(Canvas canvas)
    {
        if (ScreenLayers.Of(canvas) is { } made) return made;
        var root = canvas.transform;
        var layers = canvas.gameObject.AddComponent<ScreenLayers>();
        layers.content = Layer(root, ScreenLayers.ContentName);
        layers.help = Layer(root, ScreenLayers.HelpName);
        layers.messages = DialogsIn(Layer(root, ScreenLayers.MessagesName));
        layers.dialogs = DialogsIn(Layer(root, ScreenLayers.DialogsName));
        return layers;
    }

    private static Transform Layer(Transform canvas, string name)
    {
        var node = Ui.Node(canvas, name, Anchors.Fill());
        node.isLayer = true;
        return node.transform;
    }

    private static Transform DialogsIn(Transform layer)
    {
        layer.gameObject.AddComponent<DialogLayer>();
        return layer;
    }

    /// <summary>The fader of a scene: its own canvas over everything else, an opaque image tagged "Fader".</summary>
    private static SceneFadeInOut2 AddFader(Scene scene, float fadeSpeed = 1.5f)
    {
        var canvas = Ui.Canvas(scene, "FaderCanvas", sortingOrder: 1000);
        var overlay = Ui.Panel(canvas.transform, "Fader", Anchors.Fill(), Color.black);
        overlay.gameObject.tag = SceneFadeInOut2.Tag;
        var fader = overlay.gameObject.AddComponent<SceneFadeInOut2>();
        fader.m_Overlay = overlay;
        fader.fadeSpeed = fadeSpeed;
        return fader;
    }

    /// <summary>
    /// Begins a screen the way every screen begins: its canvas with the layers made up front (see
    /// <see cref="Layers"/>), its <paramref name="background"/> at the bottom of the content layer (over
    /// <paramref name="backgroundArea"/>, the whole screen by default; none for a screen whose backdrop is a
    /// picture of its own), and its fader over everything (the splash, where every run begins, has none). The
    /// layout puts the rest into the layers.
    /// </summary>
    public static (Canvas Canvas, ScreenLayers Layers) Screen(Scene scene, Color? background, Anchors? backgroundArea = null, bool fader = true)
    {
        var canvas = Ui.Canvas(scene);
        var layers = Layers(canvas);
        if (background is Color colour) Ui.Panel(layers.content, "Background", backgroundArea ?? Anchors.Fill(), colour);
        if (fader) AddFader(scene);
        return (canvas, layers);
    }

    /// <summary>
    /// A plain screen: a paper background with a title bar (its French text and key) at the top of the content
    /// layer, and the fader; with <paramref name="onBack"/>, the back key runs it when no dialog is open.
    /// </summary>
    public static (Canvas Canvas, ScreenLayers Layers) BasicScreen(Scene scene, string title, string? titleKey = null, Action? onBack = null)
    {
        var (canvas, layers) = Screen(scene, Palette.Paper);
        TitleBar(layers.content, "TitleBar", title, titleKey);
        if (onBack != null) canvas.gameObject.AddComponent<BackKeyReaction>().onBack = onBack;
        return (canvas, layers);
    }

    /// <summary>A title bar across the top of a screen.</summary>
    public static Text TitleBar(Transform canvas, string name, string title, string? key = null)
    {
        var bar = Ui.Panel(canvas, name, Anchors.Band(0.93f, 1f), Palette.Bar);
        return Ui.Label(bar.transform, "Title", Anchors.Fill(24), title, 60f, TextAnchor.MiddleCenter, Color.white, bold: true, key: key);
    }
}

/// <summary>Calls a screen's back-key reaction on the frame the key goes down.</summary>
public sealed class BackKeyReaction : Behaviour
{
    public Action? onBack;

    public override void Update()
    {
        if (input.backKeyDown) onBack?.Invoke();
    }
}

/// <summary>The layers of a screen, bottom to top, kept on its canvas; see <see cref="ScreenChrome.Layers"/>.</summary>
public sealed class ScreenLayers : Component
{
    public const string ContentName = "Content";
    public const string HelpName = "Help";
    public const string MessagesName = "Messages";
    public const string DialogsName = "Dialogs";

    /// <summary>The screen's own widgets.</summary>
    public Transform content { get; internal set; } = null!;

    /// <summary>Help bubbles and overlays, over the content.</summary>
    public Transform help { get; internal set; } = null!;

    /// <summary>Messages with an OK, over the help.</summary>
    public Transform messages { get; internal set; } = null!;

    /// <summary>Dialogs that ask something, over everything but the fader.</summary>
    public Transform dialogs { get; internal set; } = null!;

    /// <summary>The layers of a canvas, when it has them.</summary>
    public static ScreenLayers? Of(Canvas canvas) => canvas.gameObject.GetComponent<ScreenLayers>();
}
