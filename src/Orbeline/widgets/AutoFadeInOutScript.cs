using System.Collections;
using Orbeline.Engine;
using Orbeline.State;

namespace Orbeline.Widgets;

/// <summary>
/// A group of help widgets that shows itself for a while each time its object is shown: it waits for a
/// message panel to close (ten seconds at most), fades in, stays for a time that grows with every group
/// shown before it in the run, fades out and hides its object.
/// </summary>
public sealed class AutoFadeInOutScript : Behaviour
{
    private const float FadeSeconds = 0.5f;
    private const int MaxPanelWaits = 10;

    /// <summary>The pictures and texts to show; any other kind of widget is left as laid out.</summary>
    public List<Component> m_Widgets = new();
    public GameObject? m_MessageBoxWaitingFor;
    public int m_TimeActivation;
    public bool m_ProgressTimeActivation;

    /// <summary>Multiplier of the display time, shared by every group; it only grows during a run.</summary>
    public static int showingNum { get => AppState.Current.showingNum; set => AppState.Current.showingNum = value; }

    private static readonly WaitForSeconds s_settle = new(0.1f);
    private static readonly WaitForSeconds s_panelPoll = new(1f);
    private static readonly WaitForSeconds s_fade = new(FadeSeconds);

    public override void OnEnable() => StartCoroutine(ShowAndHide());

    public IEnumerator ShowAndHide()
    {
        FadeAll(0f, 0f);
        yield return s_settle;
        for (int i = 0; i < MaxPanelWaits && m_MessageBoxWaitingFor != null && m_MessageBoxWaitingFor.activeInHierarchy; i++)
            yield return s_panelPoll;
        FadeAll(1f, FadeSeconds);
        yield return new WaitForSeconds(m_TimeActivation * showingNum);
        FadeAll(0f, FadeSeconds);
        yield return s_fade;
        gameObject.SetActive(false);
        if (m_ProgressTimeActivation) showingNum++;
    }

    private void FadeAll(float alpha, float duration)
    {
        for (int i = 0; i < m_Widgets.Count; i++)
        {
            if (m_Widgets[i] is not (Image or Text)) continue;
            var graphic = (Graphic)m_Widgets[i];
            if (duration <= 0f) graphic.SetAlphaMultiplier(alpha);
            else graphic.CrossFadeAlpha(alpha, duration, ignoreTimeScale: false);
        }
    }
}
