/*
 * Ties scene indices to their names and builder methods in the scene manager. The builders are
 * handed over as delegates and do not run here. A new scene needs its index, an entry for that
 * index in SceneIndex.Names, a builder taking a Scene, and a line in RegisterAll.
 */
using Orbeline.Engine;

namespace Orbeline;

/// <summary>The layout of each scene: code that creates its objects and binds widget fields and handlers.</summary>
public static partial class SceneLayouts
{
    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(SceneIndex.Splash, SceneIndex.Names[SceneIndex.Splash], BuildSplash);
        scenes.Register(SceneIndex.Main, SceneIndex.Names[SceneIndex.Main], BuildMain);
        scenes.Register(SceneIndex.SatelliteList, SceneIndex.Names[SceneIndex.SatelliteList], BuildSatelliteList);
        scenes.Register(SceneIndex.Tools, SceneIndex.Names[SceneIndex.Tools], BuildTools);
        scenes.Register(SceneIndex.SkyView, SceneIndex.Names[SceneIndex.SkyView], BuildSkyView);
        scenes.Register(SceneIndex.AzimuthInstruction, SceneIndex.Names[SceneIndex.AzimuthInstruction], BuildAzimuthInstruction);
        scenes.Register(SceneIndex.SkyFinderInstruction, SceneIndex.Names[SceneIndex.SkyFinderInstruction], BuildSkyFinderInstruction);
    }
}
