using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.AzimuthInstruction;

/// <summary>
/// Scene 5, the azimuth instruction: for now its title bar, its start button on to the compass, and its
/// back key, to the elevation panel during the installation, else to the hub.
/// </summary>
public sealed class AzimuthInstructionLayout : IScreenLayout
{
    private AzimuthInstructionLayout() { }

    public static void Build(Scene scene)
    {
        var canvas = ScreenChrome.BasicScreen(scene, "Azimut", () =>
        {
            ParametreScript.toolToLoad = ParametreScript.isInstallation ? ToolCode.Elevation : ToolCode.Hub;
            SceneFadeInOut2.FadeTo(scene, SceneIndex.Tools);
        });
        Ui.Button(canvas.transform, "CommencerPressed", Anchors.Box(0.25f, 0.05f, 0.75f, 0.12f), "Commencer", () =>
        {
            ParametreScript.toolToLoad = ToolCode.Compass;
            SceneFadeInOut2.FadeTo(scene, SceneIndex.Tools);
        }, key: StringKeys.Commencer);
    }
}
