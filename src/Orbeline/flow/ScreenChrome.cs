using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Flow;

/// <summary>What every screen has around its own content: the fader over everything, a title bar.</summary>
public static class ScreenChrome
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

    /// <summary>A screen with its background, its title bar and its fader; the caller adds the rest.</summary>
    public static Canvas BasicScreen(Scene scene, string title, out Text titleLabel)
    {
        var canvas = Ui.Canvas(scene);
        Ui.Panel(canvas.transform, "Background", Anchors.Fill(), Palette.Paper);
        titleLabel = TitleBar(canvas.transform, "TitleBar", title);
        AddFader(scene);
        return canvas;
    }

    /// <summary>A basic screen whose back key runs <paramref name="onBack"/>.</summary>
    public static Canvas BasicScreen(Scene scene, string title, Action onBack)
    {
        var canvas = BasicScreen(scene, title, out _);
        canvas.gameObject.AddComponent<BackKeyReaction>().onBack = onBack;
        return canvas;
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
