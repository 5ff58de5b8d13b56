using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.State;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The tools screen's choice of panel: when the screen is created it takes the tool code the previous
/// screen left (and resets it, so the next visit opens the hub), titles the screen after that panel and
/// gives the back key that panel's reaction. The panels themselves are laid out by their own screens.
/// </summary>
public sealed class ToolPanelChoice : Behaviour
{
    public Text? m_Title;

    /// <summary>The tool code of the panel shown; any code outside 1 to 5 shows the hub.</summary>
    public int openPanel { get; private set; }

    public override void Awake()
    {
        openPanel = ParametreScript.toolToLoad;
        ParametreScript.toolToLoad = ToolCode.Hub;
        if (m_Title != null) m_Title.text = TitleOf(openPanel);
    }

    public override void Update()
    {
        if (input.backKeyDown) BackKeyPressed();
    }

    public void BackKeyPressed()
    {
        switch (openPanel)
        {
            case ToolCode.PlumbLine:
            case ToolCode.Compass:
                // Inside the guided installation back leaves for the main screen; opened from the hub, it returns there.
                if (ParametreScript.isInstallation) SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);
                else
                {
                    ParametreScript.toolToLoad = ToolCode.Hub;
                    SceneFadeInOut2.FadeTo(scene, SceneIndex.Tools);
                }
                break;
            case ToolCode.Polarisation:
            case ToolCode.Elevation:
            case ToolCode.Recap:
                SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);
                break;
            default:
                // The hub's back key toggles the exit confirmation, which comes with the messages.
                break;
        }
    }

    private static string TitleOf(int toolCode) => toolCode switch
    {
        ToolCode.PlumbLine => "Fil à plomb",
        ToolCode.Polarisation => "Polarisation",
        ToolCode.Elevation => "Élévation",
        ToolCode.Compass => "Boussole",
        ToolCode.Recap => "Récapitulatif",
        _ => "Outils",
    };
}
