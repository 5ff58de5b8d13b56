using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.State;

namespace Orbeline.Screens.AzimuthInstruction;

/// <summary>
/// Scene 5, the azimuth instruction: for now its title bar and its back key, to the elevation panel during
/// the installation, else to the hub.
/// </summary>
public sealed class AzimuthInstructionLayout : IScreenLayout
{
    private AzimuthInstructionLayout() { }

    public static void Build(Scene scene) =>
        ScreenChrome.BasicScreen(scene, "Azimut", () =>
        {
            ParametreScript.toolToLoad = ParametreScript.isInstallation ? ToolCode.Elevation : ToolCode.Hub;
            SceneFadeInOut2.FadeTo(scene, SceneIndex.Tools);
        });
}
