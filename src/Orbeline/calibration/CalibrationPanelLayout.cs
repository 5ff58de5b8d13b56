using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Calibration;

/// <summary>
/// Builds the compass calibration panel over a screen, and the calibration hint. The panel covers the
/// screen: its title, the step number, the step's picture (the ring of step 1 with the phone in it, or the
/// target of step 2 with its cross and the hold's progress bar), the instruction, the skip button, and the
/// two messages (skip confirmation, success) over it.
/// </summary>
public static class CalibrationPanelLayout
{
    /// <summary>The panel's object name on every screen that carries it.</summary>
    public const string PanelName = "m_CalibrationCanvas";

    private const float PictureSize = 720f, PictureY = 0.62f;

    /// <param name="thenShow">The panel this one stands in front of, shown when it closes; none over a screen that is already shown.</param>
    /// <param name="notWhenBackFromList">Coming back from the list to this screen does not ask again.</param>
    public static CalibrationStepsScript Build(Transform root, GameObject? thenShow = null, bool notWhenBackFromList = false)
    {
        var panel = Ui.Panel(root, PanelName, Anchors.Fill(), Palette.Paper);
        var steps = panel.gameObject.AddComponent<CalibrationStepsScript>();
        steps.m_ThenShow = thenShow;
        steps.m_NotWhenBackFromList = notWhenBackFromList;
        var t = panel.transform;

        steps.m_CalibrationTitle = ScreenChrome.TitleBar(t, "TitleBar", "Calibration de la boussole", StringKeys.Calibration);
        steps.m_CalibrationTitle.gameObject.name = nameof(CalibrationStepsScript.m_CalibrationTitle);
        steps.m_CalibrationTitle.bestFit = true;
        steps.m_StepNumberText = Ui.Label(t, nameof(CalibrationStepsScript.m_StepNumberText), Anchors.Box(0.3f, 0.85f, 0.7f, 0.92f), "1/2", 64f,
            TextAnchor.MiddleCenter, Palette.Accent, bold: true);

        // Step 1: the ring's track, its two halves filled about the ring's centre, and the phone to turn.
        var circle = Ui.Node(t, nameof(CalibrationStepsScript.m_StepPicture1), Anchors.At(0.5f, PictureY, PictureSize, PictureSize));
        steps.m_StepPicture1 = circle;
        // Each step's pictures are held while the step is shown.
        var ringPictures = circle.AddComponent<PanelPictures>();
        const float ring = CalibrationPictures.RingSize, half = ring / 2f;
        ringPictures.Picture(circle.transform, "RingTrack", Anchors.At(0.5f, 0.5f, ring, ring), CalibrationPictures.RingTrack);
        steps.m_StepPicture1RightOk = RingHalf(circle.transform, ringPictures, nameof(CalibrationStepsScript.m_StepPicture1RightOk),
            new Anchors(0.5f, 0.5f, 0.5f, 0.5f, 0f, -half, half, half), CalibrationPictures.RingRight, origin: 1, clockwise: true);
        steps.m_StepPicture1LeftOk = RingHalf(circle.transform, ringPictures, nameof(CalibrationStepsScript.m_StepPicture1LeftOk),
            new Anchors(0.5f, 0.5f, 0.5f, 0.5f, -half, -half, 0f, half), CalibrationPictures.RingLeft, origin: 3, clockwise: false);
        ringPictures.Picture(circle.transform, "Phone", Anchors.At(0.5f, 0.5f, CalibrationPictures.PhoneWidth, CalibrationPictures.PhoneHeight),
            CalibrationPictures.Phone);

        // Step 2: the target fills the picture, whose width sets the cross's travel and the on-target bound.
        var target = Ui.Picture(t, nameof(CalibrationStepsScript.m_StepPicture2), Anchors.At(0.5f, PictureY, PictureSize, PictureSize), (Texture2D?)null);
        target.preserveAspect = false;
        steps.m_StepPicture2 = target.gameObject;
        var targetPictures = target.gameObject.AddComponent<PanelPictures>();
        targetPictures.Show(target, CalibrationPictures.Target);
        steps.m_StepPicture2Cross = targetPictures.Picture(target.transform, nameof(CalibrationStepsScript.m_StepPicture2Cross),
            Anchors.At(0.5f, 0.5f, CalibrationPictures.CrossSize, CalibrationPictures.CrossSize), CalibrationPictures.Cross);
        var barTrack = Ui.Panel(target.transform, "ProgressTrack", new Anchors(0.1f, 0f, 0.9f, 0f, 0f, -70f, 0f, -34f), Palette.Well, blocksTouches: false);
        var bar = Ui.Panel(barTrack.transform, nameof(CalibrationStepsScript.m_progressBar), Anchors.Fill(), Palette.Go, blocksTouches: false);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;
        steps.m_progressBar = bar;

        steps.m_StepInstruction = Ui.Label(t, nameof(CalibrationStepsScript.m_StepInstruction), Anchors.Box(0.07f, 0.2f, 0.93f, 0.4f),
            "Tenez le téléphone droit devant vous et faites-le tourner lentement d'un tour complet, comme un volant, jusqu'à remplir le cercle.", 46f);
        steps.m_StepInstruction.bestFit = true;

        var skip = Ui.Button(t, nameof(CalibrationStepsScript.Skip), Anchors.Box(0.25f, 0.07f, 0.75f, 0.14f), "", steps.Skip, Palette.Secondary);
        steps.m_SkipBtnText = Caption(skip, nameof(CalibrationStepsScript.m_SkipBtnText), "Ignorer");

        steps.m_messageSkip = Message(t, nameof(CalibrationStepsScript.m_messageSkip), nameof(CalibrationStepsScript.m_messageSkipText),
            "La calibration rend la boussole plus précise. Voulez-vous vraiment l'ignorer ?", out steps.m_messageSkipText, out var box);
        var cancel = Ui.Button(box, nameof(CalibrationStepsScript.SkipCancel), Anchors.Box(0.05f, 0.08f, 0.48f, 0.32f), "", steps.SkipCancel, Palette.Secondary);
        steps.m_SkipCancelBtnText = Caption(cancel, nameof(CalibrationStepsScript.m_SkipCancelBtnText), "Annuler");
        var ignore = Ui.Button(box, nameof(CalibrationStepsScript.Close), Anchors.Box(0.52f, 0.08f, 0.95f, 0.32f), "", steps.Close, Palette.Accent);
        steps.m_SkipOKBtnText = Caption(ignore, nameof(CalibrationStepsScript.m_SkipOKBtnText), "Ignorer");

        steps.m_messageCalibrationOK = Message(t, nameof(CalibrationStepsScript.m_messageCalibrationOK),
            nameof(CalibrationStepsScript.m_messageCalibrationOKText), "Calibration réussie !", out steps.m_messageCalibrationOKText, out box);
        Ui.Button(box, nameof(CalibrationStepsScript.Close), Anchors.Box(0.3f, 0.08f, 0.7f, 0.32f), "OK", steps.Close, Palette.Go);
        return steps;
    }

    /// <summary>
    /// The hint that comes once a run: a band with the turning-phone icon and the tip beside it, faded in and
    /// out together. Its label is returned for the screen that words it.
    /// </summary>
    /// <param name="contentTop">The part of the band's height, from its bottom, that the icon and the tip use (the rest may lie under a bar).</param>
    public static CompassCalibrationScript BuildHint(Transform root, string name, Anchors anchors, Color veil, out Text tip, float contentTop = 1f)
    {
        var band = Ui.Panel(root, name, anchors, veil, blocksTouches: false);
        band.cornerRadius = 0f;
        var hint = band.gameObject.AddComponent<CompassCalibrationScript>();
        var content = Ui.Node(band.transform, "Content", Anchors.Box(0f, 0f, 1f, contentTop)).transform;
        var icon = Ui.Picture(content, "Icon", new Anchors(0f, 0f, 0f, 1f, 16f, 4f, 96f, -4f), CalibrationPictures.HintIcon);
        tip = Ui.Label(content, "Text", new Anchors(0f, 0f, 1f, 1f, 108f, 2f, -24f, -2f), "", 30f, TextAnchor.MiddleLeft, Color.white);
        tip.bestFit = true;
        hint.m_HintPicture = band;
        hint.m_FadesWith = [icon, tip];
        return hint;
    }

    private static Image RingHalf(Transform parent, PanelPictures pictures, string name, Anchors anchors, PictureRecipe picture, int origin,
        bool clockwise)
    {
        var half = pictures.Picture(parent, name, anchors, picture, Palette.Go);
        half.preserveAspect = false;
        half.fillMethod = FillMethod.Radial180;
        half.fillOrigin = origin;
        half.fillClockwise = clockwise;
        return half;
    }

    private static Text Caption(Button button, string name, string french)
    {
        var caption = Ui.Label(button.transform, name, Anchors.Fill(12), french, 46f, TextAnchor.MiddleCenter, Palette.AccentText, bold: true);
        caption.bestFit = true;
        return caption;
    }

    private static GameObject Message(Transform root, string name, string textName, string french, out Text? label, out Transform box)
    {
        var shade = Ui.Panel(root, name, Anchors.Fill(), Palette.Shade);
        var card = Ui.Panel(shade.transform, "Box", Anchors.Box(0.06f, 0.38f, 0.94f, 0.62f), Color.white);
        card.cornerRadius = 24f;
        label = Ui.Label(card.transform, textName, Anchors.Box(0.05f, 0.4f, 0.95f, 0.94f), french, 46f);
        label.bestFit = true;
        box = card.transform;
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}
