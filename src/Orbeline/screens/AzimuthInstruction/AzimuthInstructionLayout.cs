/*
 * Lays out the azimuth instruction by describing it to InstructionScreen.Build, whose callbacks
 * fill in what is particular to this screen: the azimuth line, the animated card and the home
 * button. References reach the AnimationScript in two ways: the callbacks store what they create
 * themselves, and Build copies the rest from the returned parts. BuildAnimation sets out the
 * pieces in stage units and hands them to a DishTurnAnimation, which poses them from the phase its
 * looping player gives. AnimationScript later writes the real azimuth into the label and the
 * animation.
 */
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.AzimuthInstruction;

/// <summary>
/// Scene 5, the azimuth instruction: the title, the azimuth to set, the animation of the dish turning to it
/// under a compass rose with its play/pause button, the four instructions, the buttons (back, home, the
/// compass, on to the recap), the message that a compass is needed, and the fader.
/// </summary>
public sealed class AzimuthInstructionLayout : IScreenLayout
{
    /// <summary>
    /// A static class cannot implement an interface, so the private constructor is what keeps other
    /// code from creating one.
    /// </summary>
    private AzimuthInstructionLayout() { }

    /// <summary>The azimuth's text until a satellite and a site give one.</summary>
    public const string NoAzimuth = "—";

    public static void Build(Scene scene)
    {
        // In the callbacks below, script is their own parameter; the local declared here has no
        // value until InstructionScreen.Build returns.
        var (script, parts) = InstructionScreen.Build(scene, new InstructionContent<AnimationScript>
        {
            Title = (nameof(AnimationScript.TitleTextOrientation), "Orientation", StringKeys.Orientation),
            Subtitle = (nameof(AnimationScript.m_SubTitle), "Régler l'azimut", StringKeys.Reglerlazimut),
            Step = InstallationProgress.Orientation,
            UnderHeading = (script, root) =>
            {
                // The line stops at 0.81, just above the card, whose top is at 0.8; the sentence
                // takes its left 66 % and the azimuth the rest.
                var azimuthLine = Ui.Node(root, "AzimuthLine", Anchors.Box(0.04f, 0.81f, 0.96f, 0.865f));
                script.m_SubTitle2 = Ui.Label(azimuthLine.transform, "m_SubTitle2", Anchors.Box(0f, 0f, 0.66f, 1f),
                    "Orientez la parabole vers l'azimut :", 40f, TextAnchor.MiddleLeft, Palette.Ink, key: StringKeys.Orienterlantenne);
                script.m_SubTitle2.bestFit = true;
                // ShowAzimuth replaces the dash only when both a satellite and a site are known.
                script.m_azimutText = Ui.Label(azimuthLine.transform, "m_azimutText", Anchors.Box(0.66f, 0f, 1f, 1f), NoAzimuth, 68f,
                    TextAnchor.MiddleRight, Palette.Accent, bold: true);
            },
            Card = Anchors.Box(0.037f, 0.48f, 0.963f, 0.8f),
            Animation = (script, card) =>
            {
                (script.animation, var player, script.m_CardinalPoints) = BuildAnimation(card);
                // Only the player goes back to the builder; the script keeps the animation to set
                // its azimuth and the letters to translate them in Awake.
                return player;
            },
            Steps = Anchors.Box(0.05f, 0.1f, 0.95f, 0.47f),
            StepFontSize = 38f,
            StepTexts =
            [
                ("m_Text1", "Posez le téléphone à plat sur le bras de la tête LNB, le haut du téléphone tourné vers la tête LNB.", StringKeys.ConsigneBoussole1),
                ("m_Text2", "Éloignez-vous des objets métalliques et des appareils électriques, qui faussent la boussole.", StringKeys.ConsigneBoussole2),
                ("m_Text3", "Tournez lentement la parabole : les bips s'accélèrent à mesure que vous approchez de l'azimut.", StringKeys.ConsigneBoussole3),
                ("m_Text4", "Quand le son devient continu, ou que « Sur l'azimut » s'affiche sous la boussole, la parabole est dans la bonne direction : serrez les écrous.", StringKeys.ConsigneBoussole4),
            ],
            Back = (0.03f, 0.25f),
            OnBar = (script, root) => GuideScreen.IconButton(root, nameof(AnimationScript.HomeBtnPressed), Anchors.Box(0.27f, 0.012f, 0.39f, 0.078f),
                NavigationIcons.Home, script.HomeBtnPressed),
            Start = (0.41f, 0.73f),
            Next = (0.75f, 0.97f),
            Message = ("m_MessageCompass", "m_CompassMSGTXT",
                "Cette étape nécessite une boussole, que votre téléphone ne semble pas avoir. Réglez l'azimut avec une boussole classique.",
                StringKeys.NecessiteBoussole, nameof(AnimationScript.MessageCompassOkPressed)),
            MessageOk = script => script.MessageCompassOkPressed,
        });
        (script.TitleTextOrientation, script.m_SubTitle, script.m_TitleBarProgression) = (parts.Title, parts.Subtitle, parts.Progress);
        (script.m_Text1, script.m_Text2, script.m_Text3, script.m_Text4) = (parts.Steps[0], parts.Steps[1], parts.Steps[2], parts.Steps[3]);
        script.m_CommencerText = parts.Start;
        (script.m_MessageCompass, script.m_CompassMSGTXT) = (parts.Message, parts.MessageText);
    }

    /// <summary>The animation's stage, its pieces and its player (one looping pass of <see cref="DishTurnAnimation.Length"/> s).</summary>
    private static (DishTurnAnimation, Animator, Text[]) BuildAnimation(Transform card)
    {
        var stageObject = Ui.Node(card, "Animation", Anchors.Fill(12));
        var stage = stageObject.AddComponent<AnimationStage>();
        // Positions and sizes below are in these 1000 by 600 units, with y going up.
        stage.width = 1000f;
        stage.height = 600f;
        var on = stageObject.transform;
        // The rose, the target and the dish share this centre, so turning the last two keeps them
        // in line with the graduations.
        const float cx = 500f, cy = 300f;

        AnimationStage.Show(stage.Piece(on, "Rose", cx, cy, 520f, 520f), AzimuthInstructionPictures.Rose);
        // The rose is shown at its drawn size, where the longest marks run from 212 to 242 from
        // the centre; 178 puts the letters inside them.
        const float letters = 178f;
        Text[] cardinalPoints =
        [
            Cardinal(stage, on, "North", CardinalPoints.French[0], cx, cy + letters, Color.From255(214, 40, 40)),
            Cardinal(stage, on, "East", CardinalPoints.French[1], cx + letters, cy, Palette.Ink),
            Cardinal(stage, on, "South", CardinalPoints.French[2], cx, cy - letters, Palette.Ink),
            Cardinal(stage, on, "West", CardinalPoints.French[3], cx - letters, cy, Palette.Ink),
        ];

        // The bearing to reach: a dashed ray out to a satellite beyond the rim.
        var target = stage.Piece(on, "Target", cx, cy, 600f, 600f);
        // The ray runs from 10 to 250 from the centre and the satellite reaches 297, still inside
        // the stage's half height of 300. Both are drawn pointing north, and turning their parent
        // swings them to the azimuth together.
        var targetRay = AnimationStage.Show(Within(target, "TargetRay", cx, cy + 130f, 26f, 240f), AzimuthInstructionPictures.Dashes, AzimuthInstructionPictures.Target);
        AnimationStage.Show(Within(target, "Satellite", cx, cy + 268f, 58f, 58f), AzimuthInstructionPictures.Satellite);

        // The dish, turning about its mast at the rose's centre, with the ray it points along and its ring;
        // its picture is drawn 300 across and shown a little smaller, clear of the rose's letters.
        const float dishSize = 240f, k = dishSize / 300f;
        var dish = stage.Piece(on, "Dish", cx, cy, 300f, 300f);
        // Added before the picture, so that the bowl covers the foot of the ray, which starts at
        // the centre.
        var dishRay = AnimationStage.Show(WithinDish(dish, "DishRay", cx, cy + 124f, 22f, 248f), AzimuthInstructionPictures.Ray, AzimuthInstructionPictures.Heading);
        AnimationStage.Show(WithinDish(dish, "DishPicture", cx, cy, dishSize, dishSize), AzimuthInstructionPictures.Dish);
        // The phone spans 64 to 146 down the 300-high picture, so its middle, 105, is 45 above the
        // centre; at the shown scale of 0.8 that makes 36.
        var ringRect = WithinDish(dish, "Ring", cx, cy + 45f * k, 130f, 130f);
        var ring = AnimationStage.Show(ringRect, AzimuthInstructionPictures.Ring, AzimuthInstructionPictures.Heading);

        var reading = Ui.Label(on, "Reading", Anchors.Fill(), "", 46f, TextAnchor.MiddleLeft, Palette.Ink, bold: true);
        // The box spans 10 to 230 across, clear of the rose, whose left edge is at 240.
        stage.Place(reading.rectTransform, 120f, 555f, 220f, 80f);
        // Created last to lie over every other piece: Sample turns it white and opaque at both
        // ends of the pass to hide the jump of the loop.
        var cover = AnimationStage.Show(stage.Piece(on, "Cover", cx, cy, 1000f, 600f), (Texture2D?)null, Color.clear);

        // Initializers run in written order, and the azimuth setter turns the target only if it is
        // already assigned. Set before target, azimuth would leave the mark pointing north.
        var animation = new DishTurnAnimation
        {
            dish = dish.transform,
            target = target.transform,
            dishRay = dishRay,
            targetRay = targetRay,
            ring = ring,
            ringRect = ringRect,
            cover = cover,
            reading = reading,
            azimuth = DishTurnAnimation.DefaultAzimuth,
        };
        var player = stageObject.AddComponent<Animator>();
        // Sample multiplies the phase by the same Length, so phase 0.5 is 5 s into the turn.
        player.AddState(new AnimationState("DishTurn", DishTurnAnimation.Length, loop: true, animation));
        return (animation, player, cardinalPoints);

        // Takes stage coordinates, like the pieces themselves. The rectangle passed on, 600 a side
        // from (200, 0), must stay equal to the Target piece's, or its children shift.
        RectTransform Within(RectTransform parent, string name, float x, float y, float w, float h)
        {
            var rt = Ui.Node(parent.transform, name, Anchors.Fill()).GetComponent<RectTransform>()!;
            AnimationStage.PlaceWithin(rt, cx - 300f, cy - 300f, 600f, 600f, x, y, w, h);
            return rt;
        }

        // The same for the dish, whose square is 300 a side from (350, 150).
        RectTransform WithinDish(RectTransform parent, string name, float x, float y, float w, float h)
        {
            var rt = Ui.Node(parent.transform, name, Anchors.Fill()).GetComponent<RectTransform>()!;
            AnimationStage.PlaceWithin(rt, cx - 150f, cy - 150f, 300f, 300f, x, y, w, h);
            return rt;
        }
    }

    /// <summary>
    /// The letters are children of the stage, not of the dish, so they stay upright and still while
    /// it turns.
    /// </summary>
    private static Text Cardinal(AnimationStage stage, Transform on, string name, string letter, float x, float y, Color colour)
    {
        var label = Ui.Label(on, name, Anchors.Fill(), letter, 50f, TextAnchor.MiddleCenter, colour, bold: true);
        stage.Place(label.rectTransform, x, y, 90f, 70f);
        return label;
    }
}
