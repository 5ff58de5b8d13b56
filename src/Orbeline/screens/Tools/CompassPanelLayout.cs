using Orbeline.Assets;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The compass panel: the azimuth, the dial under the satellite's mark, the needle on the dial, the sound
/// switch, and the message that a compass is needed.
/// </summary>
internal static class CompassPanelLayout
{
    private const float DialSize = 840f;

    /// <param name="dialogs">The screen's dialogs layer, where the message that a compass is needed goes.</param>
    public static void Build(Transform root, Transform dialogs, ToolsScript tools)
    {
        var page = ToolPage.ToolPanel(root, nameof(ToolsScript.m_CompassCanvas), nameof(ToolsScript.TitleTextOrientation), "Orientation",
            StringKeys.Orientation, InstallationProgress.Orientation, out tools.TitleTextOrientation, out var progress);
        tools.m_CompassCanvas = page;
        var compass = page.AddComponent<CompassScript>();
        var pictures = page.AddComponent<PanelPictures>();
        compass.m_TitleBarProgression = progress;
        compass.m_BeepClip = CompassSounds.Beep;
        compass.m_ToneClip = CompassSounds.Tone;

        ToolPage.Label(page.transform, "AzimutCaption", Anchors.Box(0.1f, 0.853f, 0.9f, 0.895f), "Azimut", StringKeys.Azimut, 44f, colour: Palette.Caption);
        compass.m_Longitude = Ui.Label(page.transform, nameof(CompassScript.m_Longitude), Anchors.Box(0.2f, 0.792f, 0.8f, 0.853f), ToolPanelsLayout.NoAngle, 100f,
            TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        // Beside the true azimuth, the one a magnetic compass reads.
        compass.m_MagneticAzimuthText = ToolPage.Label(page.transform, nameof(CompassScript.m_MagneticAzimuthText), Anchors.Box(0.18f, 0.762f, 0.82f, 0.792f),
            "", null, 34f, colour: Palette.Caption);
        compass.m_MagneticAzimuthText.gameObject.SetActive(false);

        compass.m_soundButton = Ui.Button(page.transform, nameof(CompassScript.m_soundButton), Anchors.At(0.88f, 0.735f, 130f, 130f), "",
            compass.SoundPressed, Color.white);
        var soundPicture = (Image)compass.m_soundButton.targetGraphic!;
        // The sound button's two small pictures stay with the screen: its script switches them.
        var screenPictures = Ui.PicturesOf(page.transform);
        soundPicture.sprite = screenPictures.Get(ToolsPictures.SoundOn);
        soundPicture.preserveAspect = true;
        compass.m_AudioOnSprite = screenPictures.Get(ToolsPictures.SoundOn);
        compass.m_AudioOffSprite = screenPictures.Get(ToolsPictures.SoundOff);

        // The dial is turned so that the azimuth stands at its top, under the satellite's mark; the needle
        // on it points at the heading, and reaches the mark when the dish is on the azimuth.
        var dial = pictures.Picture(page.transform, nameof(CompassScript.m_CompassBody), Anchors.At(0.5f, 0.46f, DialSize, DialSize), CompassPictures.Dial);
        compass.m_CompassBody = dial.rectTransform;
        compass.m_CardinalPoints =
        [
            CardinalPoint(dial.transform, "North", 0.5f, 0.83f, "N", Color.From255(220, 50, 47)),
            CardinalPoint(dial.transform, "East", 0.83f, 0.5f, "E", Palette.Ink),
            CardinalPoint(dial.transform, "South", 0.5f, 0.17f, "S", Palette.Ink),
            CardinalPoint(dial.transform, "West", 0.17f, 0.5f, "O", Palette.Ink),
        ];
        // The needle turns about the dial's centre, where its picture's turning point stands.
        float scale = DialSize / CompassPictures.Size, below = CompassPictures.NeedleHeight - CompassPictures.NeedlePivotY;
        var needle = pictures.Picture(dial.transform, nameof(CompassScript.m_Target),
            new Anchors(0.5f, 0.5f, 0.5f, 0.5f, -CompassPictures.NeedleWidth / 2f * scale, -below * scale, CompassPictures.NeedleWidth / 2f * scale,
                CompassPictures.NeedlePivotY * scale), CompassPictures.Needle);
        needle.preserveAspect = false;
        needle.rectTransform.pivot = new Vector2(0.5f, below / (float)CompassPictures.NeedleHeight);
        compass.m_Target = needle.rectTransform;
        compass.m_SatImage = pictures.Picture(page.transform, nameof(CompassScript.m_SatImage), Anchors.At(0.5f, 0.715f, 154f, 192f),
            CompassPictures.Target);

        // The guide written out, under the dial: the heading, the turn still to make, and the banner of the tone's band.
        compass.m_HeadingText = ToolPage.Label(page.transform, nameof(CompassScript.m_HeadingText), Anchors.Box(0.06f, 0.197f, 0.94f, 0.235f),
            "", null, 36f, colour: Palette.Caption);
        compass.m_DifferenceText = ToolPage.Label(page.transform, nameof(CompassScript.m_DifferenceText), Anchors.Box(0.06f, 0.152f, 0.94f, 0.195f),
            "", null, 44f, colour: Palette.Ink, bold: true);
        var onTarget = Ui.Panel(page.transform, nameof(CompassScript.m_OnTarget), Anchors.Box(0.1f, 0.097f, 0.9f, 0.147f), Palette.Go, blocksTouches: false);
        onTarget.cornerRadius = 40f;
        ToolPage.Label(onTarget.transform, "Text", Anchors.Fill(16), "", null, 42f, colour: Color.white, bold: true);
        compass.m_OnTarget = onTarget.gameObject;
        onTarget.gameObject.SetActive(false);

        ToolPage.Back(page, compass.BackBtnPressed);
        compass.m_NextBtn = ToolPage.Next(page, compass.NextBtnPressed, nameof(CompassScript.m_NextBtn)).gameObject;

        var message = Ui.Panel(dialogs, nameof(CompassScript.m_MessageCompass), Anchors.Fill(), Palette.Shade);
        compass.m_MessageCompass = Dialog.Mark(message.gameObject, compass.MessageCompassOkPressed);
        var box = Ui.Panel(message.transform, "Box", Anchors.Box(0.08f, 0.38f, 0.92f, 0.62f), Color.white);
        box.cornerRadius = 24f;
        // Set by the compass in every language but French, which the layout carries.
        compass.m_CompassMSGTXT = ToolPage.Label(box.transform, nameof(CompassScript.m_CompassMSGTXT), Anchors.Box(0.05f, 0.38f, 0.95f, 0.95f),
            "Cette étape nécessite une boussole, que votre téléphone ne semble pas avoir. Réglez l'azimut avec une boussole classique.", null, 42f);
        Ui.Button(box.transform, nameof(CompassScript.MessageCompassOkPressed), Anchors.Box(0.3f, 0.07f, 0.7f, 0.3f), "OK", compass.MessageCompassOkPressed);
        message.gameObject.SetActive(false);
    }

    private static Text CardinalPoint(Transform dial, string name, float x, float y, string letter, Color colour) =>
        Ui.Label(dial, name, Anchors.At(x, y, 140f, 110f), letter, 76f, TextAnchor.MiddleCenter, colour, bold: true);
}
