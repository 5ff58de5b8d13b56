using Orbeline.Core;
using Orbeline.Engine;

namespace Orbeline;

public static partial class SceneLayouts
{
    /// <summary>The fader of a scene: its own canvas over everything else, an opaque image tagged "Fader".</summary>
    public static SceneFadeInOut2 AddFader(Scene scene, float fadeSpeed = 1.5f)
    {
        var canvas = Ui.Canvas(scene, "FaderCanvas", sortingOrder: 1000);
        var overlay = Ui.Panel(canvas.transform, "Fader", Anchors.Fill(), Color.black);
        overlay.gameObject.tag = SceneFadeInOut2.Tag;
        var fader = overlay.gameObject.AddComponent<SceneFadeInOut2>();
        fader.m_Overlay = overlay;
        fader.fadeSpeed = fadeSpeed;
        return fader;
    }

    /// <summary>A title bar across the top of a screen.</summary>
    public static Text TitleBar(Transform canvas, string name, string title)
    {
        var bar = Ui.Panel(canvas, name, Anchors.Band(0.93f, 1f), Ui.BarColor);
        return Ui.Label(bar.transform, "Title", Anchors.Fill(24), title, 60f, TextAnchor.MiddleCenter, Color.white, bold: true);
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
