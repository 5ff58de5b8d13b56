using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.State;

namespace Orbeline.Screens.SkyView;

/// <summary>Scene 4, the sky view: for now its title bar and its back key, to the screen it was opened from.</summary>
public sealed class SkyViewLayout : IScreenLayout
{
    private SkyViewLayout() { }

    public static void Build(Scene scene) =>
        ScreenChrome.BasicScreen(scene, "Pointage", () => SceneFadeInOut2.FadeTo(scene, ParametreScript.previousLevel));
}
