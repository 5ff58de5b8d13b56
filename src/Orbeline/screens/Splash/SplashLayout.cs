using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.Splash;

/// <summary>Scene 0, where every run begins: the state holder, the splash picture with its title, no fader.</summary>
public sealed class SplashLayout : IScreenLayout
{
    /// <summary>
    /// A static class cannot implement an interface, so this constructor blocks outside instances
    /// instead.
    /// </summary>
    private SplashLayout() { }

    public static void Build(Scene scene)
    {
        scene.Create("ParametreScript").AddComponent<ParametreScriptHolder>();
        // Where every run begins: nothing to fade in from.
        var (canvas, layers) = ScreenChrome.Screen(scene, Color.From255(8, 18, 40), fader: false);
        var image = Ui.Picture(layers.content, "m_splash", Anchors.Fill(), SplashPictures.Splash);
        image.preserveAspect = false;
        var title = Ui.Label(image.transform, "Title", Anchors.Band(0.87f, 0.96f), "Orbeline", 150f, TextAnchor.MiddleCenter, Color.white, bold: true);
        title.raycastTarget = false;
        var subtitle = Ui.Label(image.transform, "Subtitle", Anchors.Band(0.83f, 0.87f), "Pointage de parabole", 56f, TextAnchor.MiddleCenter, new Color(0.8f, 0.9f, 1f, 1f), key: StringKeys.Pointagedeparabole);
        var splash = canvas.gameObject.AddComponent<Splash>();
        splash.m_splash = image;
        splash.m_Subtitle = subtitle;
    }
}
