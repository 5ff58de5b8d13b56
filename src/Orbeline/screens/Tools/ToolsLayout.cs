using Orbeline.Engine;
using Orbeline.Flow;

namespace Orbeline.Screens.Tools;

/// <summary>Scene 3, the tools screen: for now its title bar, titled after the panel the tool code opens.</summary>
public sealed class ToolsLayout : IScreenLayout
{
    private ToolsLayout() { }

    public static void Build(Scene scene)
    {
        var canvas = ScreenChrome.BasicScreen(scene, "Outils", out var title);
        var panels = canvas.gameObject.AddComponent<ToolPanelChoice>();
        panels.m_Title = title;
    }
}
