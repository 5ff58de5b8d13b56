/*
 * Each public builder takes an inactive page from ToolPage.ToolPanel, adds the panel's own script
 * to it, fills the band between the title bar and the bottom bar, and adds the two bottom buttons
 * with that script's methods as handlers. References go two ways: ToolsScript receives the page
 * and the labels of fixed wording, while the panel's script receives the readings and controls it
 * works with. No builder shows its page or computes an angle, so readings start as placeholders.
 * Positions are mostly fractions of the parent node, and objects are often named with nameof, so
 * renaming a field also renames its object.
 */
using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>The tools screen's plumb-line, polarisation, elevation and recap panels (the compass has its own builder).</summary>
internal static class ToolPanelsLayout
{
    /// <summary>
    /// Shared by the single large reading of the plumb-line, polarisation and elevation panels; the
    /// recap's rows set their own smaller size, 72, because three of them share one card.
    /// </summary>
    private const float ValueSize = 110f;

    /// <summary>What an angle's label shows when there is no satellite or no site to compute it for.</summary>
    internal const string NoAngle = "—";

    /// <summary>
    /// Lays the help and the tool in two sibling nodes over the same band, so only one of them may
    /// be active at a time. The page is left with the help active and the tool's body inactive; the
    /// start button's handler is HideFilHelp.
    /// </summary>
    public static void BuildPlumbLine(Transform root, ToolsScript tools)
    {
        // The title field is filled through the out argument during this call, whereas the page
        // itself has to be stored from the return value.
        var page = ToolPage.ToolPanel(root, nameof(ToolsScript.filCanvas), nameof(ToolsScript.TitleTextFilAPlomb), "Fil à plomb", StringKeys.Filplomb,
            InstallationProgress.PlumbLine, out tools.TitleTextFilAPlomb, out var progress);
        tools.filCanvas = page;
        var plumb = page.AddComponent<FilAPlombScript>();
        plumb.m_TitleBarProgression = progress;

        // First the help, then the tool itself once the user starts it.
        var help = Ui.Node(page.transform, nameof(FilAPlombScript.m_FilAPlombInfoGO), Anchors.Band(ToolPage.ContentBottom, ToolPage.ContentTop));
        plumb.m_FilAPlombInfoGO = help;
        var helpPictures = help.AddComponent<PanelPictures>();
        // Fractions here are of the help node, not of the page. The node spans 0.09 to 0.91, a
        // height of 0.82, so this title's bottom at 0.86 lies at 0.09 + 0.86 × 0.82 = 0.795 of the
        // page.
        tools.TitreVerifSupport = ToolPage.Label(help.transform, nameof(ToolsScript.TitreVerifSupport), Anchors.Box(0.05f, 0.86f, 0.95f, 0.96f),
            "Vérification du mât", StringKeys.Verificationdusupport, 56f, bold: true);
        helpPictures.Picture(help.transform, "MastHelp", Anchors.Box(0.1f, 0.45f, 0.9f, 0.85f), ToolsPictures.MastHelp);
        tools.TextGuideMatFixation = ToolPage.Label(help.transform, nameof(ToolsScript.TextGuideMatFixation), Anchors.Box(0.06f, 0.2f, 0.94f, 0.44f),
            "Le mât de la parabole doit être bien vertical. Appuyez le téléphone debout contre le mât et redressez le mât jusqu'à ce que l'écran indique 0°.",
            StringKeys.Lematde, 42f);
        // The button gets an empty caption because its words are a label of their own, laid over
        // it, to which ToolsScript.TextCommencer can then refer.
        var start = Ui.Button(help.transform, nameof(FilAPlombScript.HideFilHelp), Anchors.Box(0.25f, 0.04f, 0.75f, 0.14f), "", plumb.HideFilHelp, Palette.Go);
        tools.TextCommencer = ToolPage.Label(start.transform, nameof(ToolsScript.TextCommencer), Anchors.Fill(12), "Commencer", StringKeys.Commencer, 48f,
            colour: Color.white, bold: true);

        var body = Ui.Node(page.transform, nameof(FilAPlombScript.m_FilAPlombBodyGO), Anchors.Band(ToolPage.ContentBottom, ToolPage.ContentTop));
        plumb.m_FilAPlombBodyGO = body;
        var bodyPictures = body.AddComponent<PanelPictures>();
        var gauge = bodyPictures.Picture(body.transform, "PlumbScale",
            Anchors.At(0.5f, 0.6f, ToolsPictures.PlumbScaleWidth, ToolsPictures.PlumbScaleHeight), ToolsPictures.PlumbScale);
        // The picture must fill its rectangle exactly, since the needle below is placed by
        // distances measured from that rectangle's top edge; margins left to keep the proportions
        // would shift the drawn hanging point away from the needle.
        gauge.preserveAspect = false;
        // The needle hangs from the scale's hanging point and turns about it.
        float hangY = -ToolsPictures.PlumbPivotY;
        // Both anchor points are the gauge's top centre, so the last four values are offsets from
        // it: left, bottom, right, top. Heights grow upwards, hence the negative hangY. With a
        // hanging point 40 below the top and a needle 300 long, the needle would run from -40 down
        // to -340.
        var needle = bodyPictures.Picture(gauge.transform, nameof(FilAPlombScript.m_TargetImage),
            new Anchors(0.5f, 1f, 0.5f, 1f, -ToolsPictures.PlumbNeedleWidth / 2f, hangY - ToolsPictures.PlumbNeedleHeight, ToolsPictures.PlumbNeedleWidth / 2f, hangY),
            ToolsPictures.PlumbNeedle);
        needle.preserveAspect = false;
        // The pivot is the middle of the needle's top edge, which the offsets above put on the
        // hanging point. With a pivot at the needle's centre, a rotation would swing its top end
        // off that point.
        needle.rectTransform.pivot = new Vector2(0.5f, 1f);
        plumb.m_TargetImage = needle;
        plumb.m_Text = Ui.Label(body.transform, nameof(FilAPlombScript.m_Text), Anchors.Box(0.1f, 0.06f, 0.9f, 0.2f), "0.00°", ValueSize,
            TextAnchor.MiddleCenter, Palette.Ink, bold: true);

        // The bottom buttons are children of the page, not of the help or the body, so switching
        // between those two does not hide them. The next button is also kept in m_NextBtn, as a
        // GameObject, so that the script can reach it.
        ToolPage.Back(page, plumb.BackBtnPressed);
        plumb.m_NextBtn = ToolPage.Next(page, plumb.NextBtnPressed, nameof(FilAPlombScript.m_NextBtn)).gameObject;
        body.SetActive(false);
    }

    /// <summary>
    /// The content is stacked from the top down in fractions of the band: guide 0.97 to 0.8,
    /// heading 0.79 to 0.72, angle 0.72 to 0.6, picture 0.58 to 0.04. The heading and the angle
    /// touch at 0.72, so enlarging either means moving the other.
    /// </summary>
    public static void BuildPolarisation(Transform root, ToolsScript tools)
    {
        var page = ToolPage.ToolPanel(root, nameof(ToolsScript.m_PolarisationCanvas), nameof(ToolsScript.TitleTextPolarisation), "Polarisation",
            StringKeys.Polarisation, InstallationProgress.Polarisation, out tools.TitleTextPolarisation, out var progress);
        tools.m_PolarisationCanvas = page;
        var polarisation = page.AddComponent<PolarisationScript>();
        polarisation.m_TitleBarProgression = progress;
        var content = Ui.Node(page.transform, "Content", Anchors.Band(ToolPage.ContentBottom, ToolPage.ContentTop));

        tools.TextGuideMettezVous = ToolPage.Label(content.transform, nameof(ToolsScript.TextGuideMettezVous), Anchors.Box(0.06f, 0.8f, 0.94f, 0.97f),
            "Placez-vous derrière la parabole, face au satellite, pour tourner la tête (LNB) dans le sens indiqué.", StringKeys.Mettezvousen, 42f);
        tools.TitreTournerLaTETE = ToolPage.Label(content.transform, nameof(ToolsScript.TitreTournerLaTETE), Anchors.Box(0.05f, 0.72f, 0.95f, 0.79f),
            "Tournez la tête (LNB) de :", StringKeys.Tournerlatete, 50f, bold: true);
        polarisation.m_Text = Ui.Label(content.transform, nameof(PolarisationScript.m_Text), Anchors.Box(0.1f, 0.6f, 0.9f, 0.72f), NoAngle, ValueSize,
            TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        // The script gives it the picture of the turn when the panel is shown.
        polarisation.m_RotationSens = Ui.Picture(content.transform, nameof(PolarisationScript.m_RotationSens), Anchors.Box(0.1f, 0.04f, 0.9f, 0.58f), (Texture2D?)null);

        ToolPage.Back(page, polarisation.BackBtnPressed);
        ToolPage.Next(page, polarisation.NextBtnPressed);
    }

    /// <summary>
    /// From the top down, the content holds the wording and the angle (0.97 to 0.53), the picture
    /// with the clinometer (0.52 to 0.3), the dish's kind (0.285 to 0.185) and the offset (0.17 to
    /// 0.02). The gaps are at most 0.015, so a taller row has to take its height from a neighbour.
    /// </summary>
    public static void BuildElevation(Transform root, ToolsScript tools)
    {
        var page = ToolPage.ToolPanel(root, nameof(ToolsScript.m_ElavationCanvas), nameof(ToolsScript.TitleTextElevation), "Élévation",
            StringKeys.Elevation, InstallationProgress.Elevation, out tools.TitleTextElevation, out var progress);
        tools.m_ElavationCanvas = page;
        var elevation = page.AddComponent<ElevationScript>();
        elevation.m_TitleBarProgression = progress;
        var content = Ui.Node(page.transform, "Content", Anchors.Band(ToolPage.ContentBottom, ToolPage.ContentTop));
        var pictures = content.AddComponent<PanelPictures>();

        tools.TextGuideApresAvoir = ToolPage.Label(content.transform, nameof(ToolsScript.TextGuideApresAvoir), Anchors.Box(0.06f, 0.8f, 0.94f, 0.97f),
            "Desserrez les écrous de l'élévation, inclinez la parabole jusqu'à ce que l'échelle du support indique l'angle affiché, puis resserrez les écrous.",
            StringKeys.Apresavoirdesserre, 40f);
        tools.TitreReglerElevSur = ToolPage.Label(content.transform, nameof(ToolsScript.TitreReglerElevSur), Anchors.Box(0.05f, 0.72f, 0.95f, 0.79f),
            "Réglez l'élévation sur :", StringKeys.Reglerlelevation, 50f, bold: true);
        elevation.m_Text = Ui.Label(content.transform, nameof(ElevationScript.m_Text), Anchors.Box(0.1f, 0.6f, 0.9f, 0.72f), NoAngle, ValueSize,
            TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        // The strip from 0.53 to 0.6 stays reserved while this line is hidden, so nothing moves
        // when it appears.
        elevation.m_OffsetScaleText = OffsetScaleLine(content.transform, Anchors.Box(0.05f, 0.53f, 0.95f, 0.6f));
        pictures.Picture(content.transform, "ElevationPicture", Anchors.Box(0.04f, 0.3f, 0.7f, 0.52f), ToolsPictures.Elevation);
        BuildClinometer(content.transform, pictures, Anchors.Box(0.72f, 0.3f, 0.96f, 0.52f));

        // The dish's kind: a motorised one gets the motor's angles on the recap.
        var kind = Ui.Panel(content.transform, "DishKindRow", Anchors.Box(0.04f, 0.185f, 0.96f, 0.285f), Palette.Well);
        kind.cornerRadius = 20f;
        ToolPage.Label(kind.transform, "DishKindCaption", Anchors.Box(0.04f, 0.05f, 0.4f, 0.95f), "Type de parabole :", StringKeys.TypeParabole, 36f,
            TextAnchor.MiddleLeft, Palette.Caption);
        // Neither of the two buttons is marked as chosen here; both are handed to the script,
        // which also receives their presses.
        elevation.m_DishFixedBtn = Ui.Button(kind.transform, nameof(ElevationScript.m_DishFixedBtn), Anchors.Box(0.42f, 0.14f, 0.68f, 0.86f), "Fixe",
            elevation.DishFixedPressed, fontSize: 40f, key: StringKeys.ParaboleFixe);
        elevation.m_DishMotorisedBtn = Ui.Button(kind.transform, nameof(ElevationScript.m_DishMotorisedBtn), Anchors.Box(0.7f, 0.14f, 0.96f, 0.86f), "Motorisée",
            elevation.DishMotorisedPressed, fontSize: 40f, key: StringKeys.ParaboleMotorisee);

        // The dish's offset angle: 0 for a prime-focus dish, whose scale reads the look elevation.
        var row = Ui.Panel(content.transform, "OffsetRow", Anchors.Box(0.04f, 0.02f, 0.96f, 0.17f), Palette.Well);
        row.cornerRadius = 20f;
        ToolPage.Label(row.transform, "OffsetCaption", Anchors.Box(0.04f, 0.05f, 0.66f, 0.95f), "Angle d'offset de votre parabole (0 pour une parabole à foyer centré) :",
            StringKeys.AngleOffset, 36f, TextAnchor.MiddleLeft, Palette.Caption);
        // The degree sign is a separate label starting where the input ends, at 0.88, so the
        // input's own text holds just the number.
        elevation.m_OffsetIn = Ui.Input(row.transform, nameof(ElevationScript.m_OffsetIn), Anchors.Box(0.68f, 0.2f, 0.88f, 0.8f), "0", 48f);
        Ui.Label(row.transform, "OffsetUnit", Anchors.Box(0.88f, 0.2f, 0.97f, 0.8f), "°", 48f, TextAnchor.MiddleLeft);

        ToolPage.Back(page, elevation.BackBtnPressed);
        ToolPage.Next(page, elevation.NextBtnPressed);
    }

    /// <summary>The clinometer beside the elevation's picture: its caption over the gauge, the needle on the gauge.</summary>
    private static void BuildClinometer(Transform parent, PanelPictures pictures, Anchors anchors)
    {
        var column = Ui.Node(parent, "Clinometer", anchors);
        ToolPage.Label(column.transform, "ClinometerCaption", Anchors.Box(0f, 0.86f, 1f, 1f), "Inclinaison de l'écran", StringKeys.Inclinaison, 30f,
            colour: Palette.Caption);
        var gauge = pictures.Picture(column.transform, "ClinometerGauge", Anchors.Box(0.3f, 0.02f, 0.7f, 0.84f), ClinometerPictures.Gauge);
        gauge.preserveAspect = false;
        // The script sits on the gauge itself rather than on the page, unlike the panels' scripts,
        // and gets its needle just below.
        var clinometer = gauge.gameObject.AddComponent<ClinometerScript>();
        // The needle is centred on the gauge with a fixed size, 0.6 of its picture's, while the
        // gauge stretches with its box. Changing the box therefore leaves the needle as it was,
        // and the factor has to be adjusted by hand.
        var needle = pictures.Picture(gauge.transform, nameof(ClinometerScript.m_ClinometerNeedle),
            Anchors.At(0.5f, 0.5f, ClinometerPictures.NeedleWidth * 0.6f, ClinometerPictures.NeedleHeight * 0.6f), ClinometerPictures.Needle);
        needle.preserveAspect = false;
        clinometer.m_ClinometerNeedle = needle;
    }

    public static void BuildRecap(Transform root, ToolsScript tools, GameObject hub)
    {
        var page = ToolPage.ToolPanel(root, nameof(ToolsScript.m_FinalisationCanvas), nameof(ToolsScript.TitleTextFinalisation), "Finalisation",
            StringKeys.Finalisation, InstallationProgress.Recap, out tools.TitleTextFinalisation, out var progress);
        tools.m_FinalisationCanvas = page;
        var recap = page.AddComponent<FinalisationScript>();
        recap.m_TitleBarProgression = progress;
        recap.m_MainCanvas = hub;
        var content = Ui.Node(page.transform, "Content", Anchors.Band(ToolPage.ContentBottom, ToolPage.ContentTop));

        tools.Text2GuideVoiciUnRecap = ToolPage.Label(content.transform, nameof(ToolsScript.Text2GuideVoiciUnRecap), Anchors.Box(0.06f, 0.9f, 0.94f, 0.98f),
            "Voici un récapitulatif des réglages de votre parabole.", StringKeys.Voiciunrecapitulatif, 42f);
        // What the angles are for: the satellite, then the site.
        recap.m_SatelliteText = ToolPage.Label(content.transform, nameof(FinalisationScript.m_SatelliteText), Anchors.Box(0.06f, 0.85f, 0.94f, 0.9f),
            "", null, 40f, colour: Palette.Ink, bold: true);
        // The key is null, as for the satellite above, because the text is data about this
        // installation and not a phrase of the language.
        recap.m_SiteText = ToolPage.Label(content.transform, nameof(FinalisationScript.m_SiteText), Anchors.Box(0.06f, 0.805f, 0.94f, 0.85f),
            "", null, 38f, colour: Palette.Ink);
        tools.Text3GuideElevAzimPolar = ToolPage.Label(content.transform, nameof(ToolsScript.Text3GuideElevAzimPolar), Anchors.Box(0.06f, 0.75f, 0.94f, 0.8f),
            "Élévation, azimut et polarisation de votre parabole :", StringKeys.ElevationAzimutPolarisation, 40f, colour: Palette.Caption);

        var card = Ui.Panel(content.transform, "Angles", Anchors.Box(0.05f, 0.42f, 0.95f, 0.745f), Color.white);
        card.cornerRadius = 24f;
        // Rows are 0.22 of the card high, so this one covers 0.74 to 0.96, the azimuth 0.36 to
        // 0.58 and the polarisation 0.06 to 0.28. The wider gap between the first two, 0.58 to
        // 0.74, is what leaves room for the offset line at 0.61 to 0.73.
        recap.m_ElevationText = AngleRow(card.transform, nameof(FinalisationScript.m_ElevationText), "Élévation", StringKeys.Elevation, 0.74f);
        recap.m_OffsetScaleText = OffsetScaleLine(card.transform, Anchors.Box(0.04f, 0.61f, 0.96f, 0.73f));
        recap.m_AzimutText = AngleRow(card.transform, nameof(FinalisationScript.m_AzimutText), "Azimut", StringKeys.Azimut, 0.36f);
        recap.m_PolarisationText = AngleRow(card.transform, nameof(FinalisationScript.m_PolarisationText), "Polarisation", StringKeys.Polarisation, 0.06f);

        // A motorised dish's angles, under the card; hidden for a fixed dish.
        recap.m_MotorText = Ui.Label(content.transform, nameof(FinalisationScript.m_MotorText), Anchors.Box(0.05f, 0.345f, 0.95f, 0.415f), "", 36f,
            TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        // Set by hand because Ui.Label is called directly; labels made through ToolPage.Label get
        // it there.
        recap.m_MotorText.bestFit = true;
        recap.m_MotorText.gameObject.SetActive(false);

        tools.Titre1AffinerLesRegl = ToolPage.Label(content.transform, nameof(ToolsScript.Titre1AffinerLesRegl), Anchors.Box(0.05f, 0.27f, 0.95f, 0.335f),
            "Affiner les réglages", StringKeys.Affinerlesreglages, 50f, bold: true);
        // The bottom edge follows the planning buttons: with Top at 0.115 the text starts at 0.125
        // and is 0.135 high. Raising Top shrinks this text, and at 0.25 no height would be left.
        tools.Text1GuideVousDevezMaintenant = ToolPage.Label(content.transform, nameof(ToolsScript.Text1GuideVousDevezMaintenant),
            Anchors.Box(0.06f, RecapPlanningLayout.Top + 0.01f, 0.94f, 0.26f),
            "Vous devez maintenant affiner l'orientation en suivant la qualité du signal sur votre décodeur ou avec un pointeur.",
            StringKeys.Vousdevezmaintenant, 42f);

        // Adds the planning component to the page and its buttons and status line to the content's
        // foot. The component is kept because the chart's page, built last, stores its image in it
        // and closes through it.
        var planning = RecapPlanningLayout.Build(page, content.transform);

        ToolPage.Back(page, recap.BackBtnPressed);
        var finish = ToolPage.Next(page, recap.HomeBtnPressed, nameof(FinalisationScript.HomeBtnPressed), caption: "", colour: Palette.Go);
        tools.TextTerminer = Ui.Label(finish.transform, nameof(ToolsScript.TextTerminer), Anchors.Fill(12), "Terminer", 48f, TextAnchor.MiddleCenter,
            Color.white, bold: true, key: StringKeys.Terminer);
        // Comes after the bottom buttons because later children are drawn over earlier ones; built
        // sooner, the chart's page would have Back and the finish button showing through on top of
        // it.
        RecapPlanningLayout.BuildChartPage(page, planning);
    }

    /// <summary>A row of the recap: the angle's name on the left, its value on the right; the row's bottom at <paramref name="bottom"/>.</summary>
    private static Text AngleRow(Transform card, string field, string caption, string key, float bottom)
    {
        // Caption and value meet at the middle of the card. The caption's object takes the field's
        // name plus "Caption", as in m_AzimutTextCaption, so it stays distinct from the value's;
        // only the value is returned, for the caller to store.
        ToolPage.Label(card, field + "Caption", Anchors.Box(0.05f, bottom, 0.5f, bottom + 0.22f), caption, key, 46f, TextAnchor.MiddleLeft, Palette.Caption);
        return Ui.Label(card, field, Anchors.Box(0.5f, bottom, 0.95f, bottom + 0.22f), NoAngle, 72f, TextAnchor.MiddleRight, Palette.Ink, bold: true);
    }

    /// <summary>The angle to set on an offset dish's own scale; hidden for a prime-focus dish.</summary>
    private static Text OffsetScaleLine(Transform parent, Anchors anchors)
    {
        // The elevation panel and the recap both hold a line with this same object name, so a
        // search by name has to start from the panel concerned. It begins empty and inactive, and
        // whoever fills it must also activate it.
        var line = Ui.Label(parent, "m_OffsetScaleText", anchors, "", 38f, TextAnchor.MiddleCenter, Palette.Go, bold: true);
        line.bestFit = true;
        line.gameObject.SetActive(false);
        return line;
    }
}
