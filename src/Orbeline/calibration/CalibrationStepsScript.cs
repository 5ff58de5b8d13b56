using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Platform.Device;
using Orbeline.State;

namespace Orbeline.Calibration;

/// <summary>
/// The compass calibration panel, in two steps. First the user turns the phone one full turn about its
/// screen normal, held within 60° of level, so that the compass calibrates itself: each quarter seen sets a
/// flag and the ring fills; the fourth flag ends the step with one vibration. Then the user holds the phone
/// in the reference attitude (upright in portrait, the screen tipped toward the sky) by bringing a cross onto
/// a target and keeping it there for three seconds of real time; leaving the target starts the count again.
/// Skip asks for a confirmation; Close hides the panel (and shows the panel it stands in front of, if any).
/// </summary>
public sealed class CalibrationStepsScript : Behaviour
{
    public Text? m_StepNumberText;
    public GameObject? m_StepPicture1;
    public Image? m_StepPicture1RightOk;
    public Image? m_StepPicture1LeftOk;
    public GameObject? m_StepPicture2;
    public Image? m_StepPicture2Cross;
    public Text? m_StepInstruction;
    public Image? m_progressBar;
    public Text? m_CalibrationTitle;
    public GameObject? m_messageCalibrationOK;
    public Text? m_messageCalibrationOKText;
    public GameObject? m_messageSkip;
    public Text? m_messageSkipText;
    public Text? m_SkipOKBtnText;
    public Text? m_SkipCancelBtnText;
    public Text? m_SkipBtnText;

    /// <summary>The panel this one stands in front of, shown when this one closes (none over the sky view).</summary>
    public GameObject? m_ThenShow;

    /// <summary>Coming back from the list to the same screen does not ask again.</summary>
    public bool m_NotWhenBackFromList;

    /// <summary>1, 2, or 3 when done.</summary>
    public int step = 1;

    /// <summary>The quarters seen and the ring's fills of step 1.</summary>
    public readonly CalibrationCircle circle = new();

    public bool step1Success;

    /// <summary>Seconds of real time the cross has stayed on target without a break.</summary>
    public float timer;

    /// <summary>The cross's position when the panel was created: the target point.</summary>
    public Vector3 crossOriginPosition;

    /// <summary>The calibration was completed in this run; the panels do not ask again until the app starts anew.</summary>
    public static bool isCalibrated
    {
        get => AppState.Current.compassCalibrated;
        set => AppState.Current.compassCalibrated = value;
    }

    private IGyroscope _gyroscope = null!;

    public override void Awake()
    {
        _gyroscope = Service<IGyroscope>();
        var compass = Service<ICompass>();
        if (_gyroscope.IsPresent)
        {
            compass.Enabled = true;
            _gyroscope.Enabled = true;
        }
        step = 1;
        step1Success = false;
        if (m_StepPicture2Cross != null)
        {
            Vector2 at = m_StepPicture2Cross.rectTransform.anchoredPosition;
            crossOriginPosition = new Vector3(at.x, at.y, 0f);
        }
        SetFill(m_progressBar, 0f);
        SetFill(m_StepPicture1RightOk, 0f);
        SetFill(m_StepPicture1LeftOk, 0f);
        m_StepPicture1?.SetActive(true);
        m_StepPicture2?.SetActive(false);
        m_messageCalibrationOK?.SetActive(false);
        m_messageSkip?.SetActive(false);

        // Every text from the string table, French included, but the step number.
        if (m_StepNumberText != null) m_StepNumberText.text = "1/2";
        SetText(m_StepInstruction, StringKeys.CalibrerVotre);
        SetText(m_messageSkipText, StringKeys.LaCalibrationEst);
        SetText(m_SkipOKBtnText, StringKeys.Ignorer);
        SetText(m_SkipCancelBtnText, StringKeys.Annuler);
        SetText(m_SkipBtnText, StringKeys.Ignorer);
        SetText(m_messageCalibrationOKText, StringKeys.CalibrationReussie);
        SetText(m_CalibrationTitle, StringKeys.Calibration);

        // Without a gyroscope the steps cannot be followed, and without a compass there is nothing to calibrate.
        bool asked = _gyroscope.IsPresent && compass.IsPresent && !isCalibrated
            && !(m_NotWhenBackFromList && ParametreScript.isCommingBackFromList);
        if (!asked) HidePanel();
    }

    public override void Update()
    {
        switch (step)
        {
            case 1:
                TestCompassMovement();
                if (step1Success) ToStep2();
                break;
            case 2:
                TestPhoneOrientation();
                break;
        }
        // In front of another panel, the back key goes on to it, as Close does.
        if (m_ThenShow != null && input.backKeyDown) Close();
    }

    /// <summary>One frame of step 1: a quarter seen, the ring's fills, and whether all four are done.</summary>
    public void TestCompassMovement()
    {
        if (!_gyroscope.Enabled) return;
        Vector3 q = SkyAttitude.OrientationFromAttitude(_gyroscope.Attitude).eulerAngles;
        if (!circle.Visit(q.z, q.x)) return;
        SetFill(m_StepPicture1RightOk, circle.rightFill);
        SetFill(m_StepPicture1LeftOk, circle.leftFill);
        step1Success = circle.IsComplete;
    }

    /// <summary>One frame of step 2: the cross placed by the attitude, and the hold counted while it is on target.</summary>
    public void TestPhoneOrientation()
    {
        Vector3 q = SkyAttitude.OrientationFromAttitude(_gyroscope.Attitude).eulerAngles;
        float gravityZ = _gyroscope.Gravity.normalized.z;
        Vector2 size = m_StepPicture2 != null && m_StepPicture2.GetComponent<RectTransform>() is { } rect ? rect.rectSize : Vector2.zero;
        Vector2 offset = CalibrationCross.Offset(q.z, gravityZ, size.x, size.y);
        if (m_StepPicture2Cross != null)
            m_StepPicture2Cross.rectTransform.anchoredPosition = new Vector2(crossOriginPosition.x + offset.x, crossOriginPosition.y + offset.y);

        if (CalibrationCross.IsOnTarget(offset, size.x)) timer += time.unscaledDeltaTime;
        else timer = 0f;
        SetFill(m_progressBar, timer / CalibrationCross.HoldSeconds);
        if (timer < CalibrationCross.HoldSeconds) return;
        step = 3;
        isCalibrated = true;
        m_messageCalibrationOK?.SetActive(true);
    }

    public void Skip() => m_messageSkip?.SetActive(true);

    public void SkipCancel() => m_messageSkip?.SetActive(false);

    public void Close()
    {
        m_messageCalibrationOK?.SetActive(false);
        m_messageSkip?.SetActive(false);
        HidePanel();
    }

    private void ToStep2()
    {
        m_StepPicture1?.SetActive(false);
        m_StepPicture2?.SetActive(true);
        if (m_StepNumberText != null) m_StepNumberText.text = "2/2";
        Service<IVibrator>().Vibrate();
        step = 2;
        SetText(m_StepInstruction, StringKeys.PositionnerLaCroix);
    }

    private void HidePanel()
    {
        gameObject.SetActive(false);
        m_ThenShow?.SetActive(true);
    }

    private static void SetFill(Image? image, float amount)
    {
        if (image != null) image.fillAmount = amount;
    }

    private static void SetText(Text? label, string key)
    {
        if (label != null) label.text = ParametreScript.getString(key);
    }
}
