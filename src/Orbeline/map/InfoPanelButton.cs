using System.Collections;
using Orbeline.Engine;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Map;

/// <summary>
/// The information button's help bubble: once a satellite is chosen it fades in and out at a screen start,
/// a few times after installation, until the user has opened the panel once.
/// </summary>
public sealed class SatInfoBtnrScript : Behaviour
{
    private const float FadeSeconds = 2f;
    private const float ShownSeconds = 5f;

    public Image? m_CommentSatBrnInfo;

    /// <summary>Bound on the stored showing count: with 3 the bubble shows four times (counts 0 to 3).</summary>
    public float m_NumberMaxShowingHelpBul = 3f;

    private static readonly WaitForSeconds s_shown = new(ShownSeconds);

    public override void Start()
    {
        if (Service<IPreferenceStore>().HasKey(PreferenceKeys.SatLongitude)) StartCoroutine(ShowComment());
    }

    public IEnumerator ShowComment()
    {
        var prefs = Service<IPreferenceStore>();
        const string key = PreferenceKeys.InfoBubbleCount;
        if (prefs.HasKey(key))
        {
            float count = prefs.GetFloat(key);
            if (!(count < m_NumberMaxShowingHelpBul)) yield break;
            prefs.SetFloat(key, count + 1f);
        }
        else
        {
            prefs.SetFloat(key, 0f);
        }

        if (m_CommentSatBrnInfo == null) yield break;
        m_CommentSatBrnInfo.gameObject.SetActive(true);
        m_CommentSatBrnInfo.SetAlphaMultiplier(0f);
        m_CommentSatBrnInfo.CrossFadeAlpha(1f, FadeSeconds, ignoreTimeScale: false);
        yield return s_shown;
        // The bubble stays active, only transparent.
        m_CommentSatBrnInfo.CrossFadeAlpha(0f, FadeSeconds, ignoreTimeScale: false);
    }
}
