/*
 * Builds the main screen: its button fades to the satellite list, while the back key loads Tools
 * directly, without FadeTo.
 */
using Orbeline.Core;
using Orbeline.Engine;

namespace Orbeline;

public static partial class SceneLayouts
{
    private static void BuildMain(Scene scene)
    {
        var canvas = BuildBasicScreen(scene, "Orbeline", () => scene.runtime!.scenes.LoadScene(SceneIndex.Tools));
        Ui.Button(canvas.transform, "SelectSatScene", Anchors.At(0.5f, 0.5f, 700, 160), "Satellites",
            () => FadeTo(scene, SceneIndex.SatelliteList));
    }
}
