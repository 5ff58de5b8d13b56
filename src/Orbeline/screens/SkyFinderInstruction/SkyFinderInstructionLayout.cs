using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Widgets;
using static Orbeline.Screens.SkyFinderInstruction.SkyFinderInstructionPictures;

namespace Orbeline.Screens.SkyFinderInstruction;

/// <summary>
/// Scene 6, the sky-finder instruction: the title, the animation of a phone raised over the roofs finding the
/// satellite, with its play/pause button, the seven instructions, the buttons (back, the sky view, on to the
/// plumb line), the alert for a phone without a gyroscope, and the fader.
/// </summary>
public sealed class SkyFinderInstructionLayout : IScreenLayout
{
    /// <summary>
    /// A static class cannot implement an interface, so this private constructor is what keeps
    /// outside code from making instances.
    /// </summary>
    private SkyFinderInstructionLayout() { }

    public static void Build(Scene scene)
    {
        var (script, parts) = InstructionScreen.Build(scene, new InstructionContent<RAAnimationScript>
        {
            Title = (nameof(RAAnimationScript.TitleTextEmplacement), "Emplacement", StringKeys.Emplacement),
            Subtitle = (nameof(RAAnimationScript.m_SubTitle), "Absence d'obstacles", StringKeys.Absencedobstacles),
            Step = InstallationProgress.Location,
            Card = Anchors.Box(0.037f, 0.575f, 0.963f, 0.86f),
            // The phone rises into the view from below it.
            ClipCard = true,
            Animation = (_, card) => BuildAnimation(card),
            Steps = Anchors.Box(0.05f, 0.1f, 0.95f, 0.565f),
            StepFontSize = 36f,
            StepTexts =
            [
                ("m_Text1", "Placez-vous à l'endroit où la parabole sera installée.", StringKeys.ConsigneRA1),
                ("m_Text2", "Tenez le téléphone droit devant vous, l'appareil photo tourné vers le ciel.", StringKeys.ConsigneRA2),
                ("m_Text3", "Suivez la flèche pour trouver le satellite choisi.", StringKeys.ConsigneRA3),
                ("m_Text4", "Quand le satellite est au centre, le cercle se remplit et le téléphone vibre.", StringKeys.ConsigneRA4),
                ("m_Text5", "Vérifiez sur l'image qu'aucun arbre, bâtiment ou relief ne se trouve devant le satellite.", StringKeys.ConsigneRA5),
                ("m_Text6", "Si un obstacle cache le satellite, choisissez un autre emplacement pour la parabole.", StringKeys.ConsigneRA6),
                ("m_Text7", "Restez loin des objets métalliques pour que la boussole reste précise.", StringKeys.ConsigneRA7),
            ],
            Back = (0.04f, 0.3f),
            Start = (0.33f, 0.67f),
            Next = (0.7f, 0.96f),
            Message = ("m_CanvasAlert", "m_AlertCanvasText",
                "Sans gyroscope, votre téléphone ne peut pas montrer les satellites dans le ciel. Vous pouvez passer à l'étape suivante.",
                StringKeys.Sansgyroscopevous, nameof(RAAnimationScript.CloseAlerte)),
            MessageOk = script => script.CloseAlerte,
        });
        (script.TitleTextEmplacement, script.m_SubTitle, script.m_TitleBarProgression) = (parts.Title, parts.Subtitle, parts.Progress);
        (script.m_Text1, script.m_Text2, script.m_Text3, script.m_Text4, script.m_Text5, script.m_Text6, script.m_Text7) =
            (parts.Steps[0], parts.Steps[1], parts.Steps[2], parts.Steps[3], parts.Steps[4], parts.Steps[5], parts.Steps[6]);
        script.m_CommencerText = parts.Start;
        (script.m_CanvasAlert, script.m_AlertCanvasText) = (parts.Message, parts.MessageText);
    }

    /// <summary>The animation's stage, its pieces and its player (one pass of <see cref="SkyFinderAnimation.Length"/> s, played once).</summary>
    private static Animator BuildAnimation(Transform card)
    {
        var stageObject = Ui.Node(card, "Animation", Anchors.Fill(12));
        var stage = stageObject.AddComponent<AnimationStage>();
        // One stage unit is one pixel of the view picture, so positions carry over unscaled; only
        // y is turned over, the satellite's 185 from the top becoming 520 - 185 = 335 from the
        // bottom.
        stage.width = ViewWidth;
        stage.height = ViewHeight;
        var on = stageObject.transform;

        AnimationStage.Show(stage.Piece(on, "View", ViewWidth / 2f, ViewHeight / 2f, ViewWidth, ViewHeight), View);

        // The phone: its screen shows the view behind it, darkened a little as a camera's picture is, with the
        // sky view's marks over it; the screen clips what it shows to itself.
        var phone = stage.Piece(on, "Phone", 0f, 0f, PhoneWidth, PhoneHeight);
        var screen = Ui.Node(phone.transform, "Screen", Anchors.Fill()).GetComponent<RectTransform>()!;
        // The picture's screen edges count y downward while placement counts it upward, hence the
        // subtraction: the centre is (100, 340 - 170 = 170) and the size 176 by 280.
        AnimationStage.PlaceWithin(screen, 0f, 0f, PhoneWidth, PhoneHeight,
            (ScreenLeft + ScreenRight) / 2f, PhoneHeight - (ScreenTop + ScreenBottom) / 2f, ScreenRight - ScreenLeft, ScreenBottom - ScreenTop);
        screen.clipsChildren = true;
        // The view and the mark get their real places from Sample, which shifts them against the
        // phone so that they stay still on the stage. With the phone at (300, 200) the screen's
        // lower left corner is (212, 60), which puts the mark at (548, 275), outside the 176-wide
        // screen and clipped. With the phone on the satellite it lands at (88, 140), the screen's
        // centre.
        var screenView = Ui.Node(screen.transform, "CameraPicture", Anchors.Fill()).GetComponent<RectTransform>()!;
        AnimationStage.Show(screenView, View, Color.From255(178, 192, 218));
        var mark = Ui.Node(screen.transform, "SatelliteMark", Anchors.Fill()).GetComponent<RectTransform>()!;
        var markImage = AnimationStage.Show(mark, SatelliteMark);
        var centre = Ui.Node(screen.transform, "Centre", Anchors.At(0.5f, 0.5f, 110f, 110f)).GetComponent<RectTransform>()!;
        // The disc and the ring are both 128-pixel pictures stretched over the same square, so
        // they stay concentric; the disc goes first to leave the ring's outline on top.
        var fill = AnimationStage.Show(Ui.Node(centre.transform, "Fill", Anchors.Fill()).GetComponent<RectTransform>()!, Disc);
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillClockwise = true;
        // Starts empty; Sample fills it between 5.0 s and 6.6 s, so it is half full at 5.8 s.
        fill.fillAmount = 0f;
        AnimationStage.Show(Ui.Node(centre.transform, "Circle", Anchors.Fill()).GetComponent<RectTransform>()!, Circle);
        // Stays at the screen's centre: Sample only turns and fades it, subtracting 90 degrees
        // because the picture points up.
        var arrow = Ui.Node(screen.transform, "Arrow", Anchors.At(0.5f, 0.5f, 64f, 94f)).GetComponent<RectTransform>()!;
        var arrowImage = AnimationStage.Show(arrow, Arrow);
        // Once found, a tick by the circle, which leaves the satellite in sight.
        var tick = Ui.Node(screen.transform, "Tick", new Anchors(0.5f, 0.5f, 0.5f, 0.5f, 18f, 18f, 82f, 82f)).GetComponent<RectTransform>()!;
        AnimationStage.Show(tick, Tick);
        // Added after the screen so that the frame covers its edges; the phone picture is
        // transparent over the screen area, which lets the view show through.
        AnimationStage.Show(Ui.Node(phone.transform, "Body", Anchors.Fill()).GetComponent<RectTransform>()!, SkyFinderInstructionPictures.Phone);

        // Sample skips an optional piece that is null, so one forgotten here stays unposed without
        // an error, while a missing stage or phone stops the whole animation.
        var animation = new SkyFinderAnimation
        {
            stage = stage,
            phone = phone,
            screenView = screenView,
            mark = mark,
            markImage = markImage,
            arrow = arrow,
            arrowImage = arrowImage,
            fill = fill,
            tick = tick,
        };
        var player = stageObject.AddComponent<Animator>();
        // Sample turns phase into seconds with this same Length, so the two must agree. Phase 1
        // gives 8 s, past the last movement at 7.1 s, which makes the final pose the satellite
        // found, with the circle full and the tick at normal size.
        player.AddState(new AnimationState("FindSatellite", SkyFinderAnimation.Length, loop: false, animation));
        return player;
    }
}
