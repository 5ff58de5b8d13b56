using Orbeline.Engine;

namespace Orbeline.Screens.Main;

/// <summary>
/// The help overlay shown again once every bubble has had its turn (the information button toggles it
/// before a satellite is chosen) starts the bubbles over from the first.
/// </summary>
public sealed class RestartHelp : Behaviour
{
    public GameObject[] m_Groups = [];

    public override void OnEnable()
    {
        for (int i = 0; i < m_Groups.Length; i++)
            if (m_Groups[i].activeSelf) return;
        if (m_Groups.Length > 0) m_Groups[0].SetActive(true);
    }
}

/// <summary>Shows the next help bubble once this one has hidden itself at the end of its showing.</summary>
public sealed class ShowNextHelp : Behaviour
{
    public GameObject? m_Next;

    public override void OnDisable()
    {
        // Hidden by its own sequence, not with the whole help panel.
        if (!gameObject.activeSelf) m_Next?.SetActive(true);
    }
}
