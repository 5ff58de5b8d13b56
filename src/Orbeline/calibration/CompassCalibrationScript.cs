using System.Collections;
using Orbeline.Engine;
using Orbeline.State;

namespace Orbeline.Calibration;

/// <summary>
/// The calibration hint: each time it is shown it keeps its picture invisible for a while, then, the first
/// time in the run only, fades it in, leaves it a moment, fades it out and hides itself. Later activations
/// in the same run keep the picture invisible. The picture's opacity as laid out is read once, when the
/// hint is created, so that a hint hidden before it faded in comes back to its full opacity, not to the 0
/// it was left at. Its one showing must be seen: while the calibration panel covers the screen its time
/// does not run, and it starts again once the panel is closed.
/// </summary>
public sealed class CompassCalibrationScript : Behaviour
{
    /// <summary>The wait between the fade-out and hiding the hint: the default fade's length.</summary>
    public const float HideAfterFadeOut = 2f;

    public Image? m_HintPicture;

    /// <summary>Texts or pictures laid over the picture, faded with it (each to its own laid-out opacity).</summary>
    public Graphic[] m_FadesWith = [];

    public float m_StartTime = 3f;
    public float m_DurationTime = 3f;
    public float m_FadingTime = 2f;

    /// <summary>The calibration panel over the same screen: the hint waits while it is open.</summary>
    public GameObject? m_WaitsFor;

    /// <summary>The picture's opacity as laid out.</summary>
    public float originalAlpha = 1f;

    private float[] _withAlpha = [];
    private WaitForSeconds? _beforeFadeIn, _shown, _afterFadeOut;

    /// <summary>The hint has been shown in this run, whichever screen carried it; never stored.</summary>
    public static bool hasBeenShown
    {
        get => AppState.Current.calibrationHintShown;
        set => AppState.Current.calibrationHintShown = value;
    }

    public override void Awake()
    {
        if (m_HintPicture != null) originalAlpha = m_HintPicture.alphaMultiplier;
        _withAlpha = new float[m_FadesWith.Length];
        for (int i = 0; i < m_FadesWith.Length; i++) _withAlpha[i] = m_FadesWith[i].alphaMultiplier;
        // The waits are made once, so a visit of the screen allocates nothing after its first frame.
        _beforeFadeIn = new WaitForSeconds(m_StartTime);
        _shown = new WaitForSeconds(m_DurationTime);
        _afterFadeOut = new WaitForSeconds(HideAfterFadeOut);
    }

    public override void OnEnable() => StartCoroutine(ShowAndHide());

    public IEnumerator ShowAndHide()
    {
        if (m_HintPicture == null) yield break;
        Fade(show: false, 0f);
        // Under the calibration panel the hint would fade in and out unseen: its time starts once the panel is
        // closed, and again if the panel was opened meanwhile.
        do
        {
            while (Covered) yield return null;
            yield return _beforeFadeIn;
        } while (Covered);
        if (hasBeenShown) yield break;
        hasBeenShown = true;
        Fade(show: true, m_FadingTime);
        yield return _shown;
        if (!m_HintPicture.gameObject.activeInHierarchy) yield break;
        Fade(show: false, m_FadingTime);
        yield return _afterFadeOut;
        gameObject.SetActive(false);
    }

    private bool Covered => m_WaitsFor != null && m_WaitsFor.activeInHierarchy;

    private void Fade(bool show, float duration)
    {
        FadeOne(m_HintPicture!, show ? originalAlpha : 0f, duration);
        for (int i = 0; i < m_FadesWith.Length; i++) FadeOne(m_FadesWith[i], show ? _withAlpha[i] : 0f, duration);
    }

    private static void FadeOne(Graphic graphic, float alpha, float duration)
    {
        if (duration <= 0f) graphic.SetAlphaMultiplier(alpha);
        else graphic.CrossFadeAlpha(alpha, duration, ignoreTimeScale: false);
    }
}
