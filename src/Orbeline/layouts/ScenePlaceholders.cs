using Orbeline.Core;
using Orbeline.Engine;

namespace Orbeline;

public static partial class SceneLayouts
{
    private static void BuildTools(Scene scene) =>
        BuildBasicScreen(scene, "Outils", () =>
        {
            // The hub's exit confirmation comes with the messages; until then back leaves nothing behind.
        });

    private static void BuildSkyView(Scene scene) =>
        BuildBasicScreen(scene, "Pointage", () => FadeTo(scene, ParametreScript.previousLevel));

    private static void BuildAzimuthInstruction(Scene scene) =>
        BuildBasicScreen(scene, "Azimut", () =>
        {
            ParametreScript.toolToLoad = ParametreScript.isInstallation ? ToolCode.Elevation : ToolCode.Hub;
            FadeTo(scene, SceneIndex.Tools);
        });

    private static void BuildSkyFinderInstruction(Scene scene) =>
        BuildBasicScreen(scene, "Recherche du satellite", () => FadeTo(scene, SceneIndex.Main));

    /// <summary>A screen with its title bar, its fader and its back-key reaction.</summary>
    private static Canvas BuildBasicScreen(Scene scene, string title, Action onBack)
    {
        var canvas = Ui.Canvas(scene);
        Ui.Panel(canvas.transform, "Background", Anchors.Fill(), Ui.Paper);
        TitleBar(canvas.transform, "TitleBar", title);
        canvas.gameObject.AddComponent<BackKeyReaction>().onBack = onBack;
        AddFader(scene);
        return canvas;
    }
}
