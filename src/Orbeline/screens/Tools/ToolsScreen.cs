using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.State;

namespace Orbeline.Screens.Tools;

/// <summary>The way into the tools screen from any screen, its own panels included.</summary>
public static class ToolsScreen
{
    /// <summary>
    /// Fades <paramref name="scene"/> out to the tools screen, which opens at the panel of <paramref name="tool"/>
    /// (a <see cref="ToolCode"/>; <see cref="ToolCode.Hub"/> for the hub).
    /// </summary>
    public static void FadeTo(Scene scene, int tool)
    {
        ParametreScript.toolToLoad = tool;
        SceneFadeInOut2.FadeTo(scene, SceneIndex.Tools);
    }
}
