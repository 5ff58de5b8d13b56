using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.SkyFinderInstruction;

/// <summary>
/// Scene 6, the sky-finder instruction: for now its title bar, its next button on to the plumb line, and
/// its back key, to the main screen.
/// </summary>
public sealed class SkyFinderInstructionLayout : IScreenLayout
{
    private SkyFinderInstructionLayout() { }

    public static void Build(Scene scene)
    {
        var canvas = ScreenChrome.BasicScreen(scene, "Recherche du satellite", () => SceneFadeInOut2.FadeTo(scene, SceneIndex.Main));
        Ui.Button(canvas.transform, "NextBtnPressed", Anchors.Box(0.25f, 0.05f, 0.75f, 0.12f), "Suivant", () =>
        {
            ParametreScript.toolToLoad = ToolCode.PlumbLine;
            SceneFadeInOut2.FadeTo(scene, SceneIndex.Tools);
        }, key: StringKeys.Suivant);
    }
}
