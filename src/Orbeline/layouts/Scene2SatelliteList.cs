/*
 * Builds the satellite list's screen, whose back key picks its target when pressed: Main if
 * isChoosingOneSatScene is set, SkyView otherwise.
 */
using Orbeline.Core;
using Orbeline.Engine;

namespace Orbeline;

public static partial class SceneLayouts
{
    private static void BuildSatelliteList(Scene scene) =>
        BuildBasicScreen(scene, "Satellites", () =>
            FadeTo(scene, ParametreScript.isChoosingOneSatScene ? SceneIndex.Main : SceneIndex.SkyView));
}
