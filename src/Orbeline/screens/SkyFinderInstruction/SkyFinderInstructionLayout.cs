using Orbeline.Engine;
using Orbeline.Flow;

namespace Orbeline.Screens.SkyFinderInstruction;

/// <summary>Scene 6, the sky-finder instruction: for now its title bar and its back key, to the main screen.</summary>
public sealed class SkyFinderInstructionLayout : IScreenLayout
{
    private SkyFinderInstructionLayout() { }

    public static void Build(Scene scene) =>
        ScreenChrome.BasicScreen(scene, "Recherche du satellite", () => SceneFadeInOut2.FadeTo(scene, SceneIndex.Main));
}
