/*
 * Builds the object tree of the satellite list screen and hands LoadSatListScript the pieces it
 * works on. Build adds that component first, because the helpers after it bind their buttons to
 * its methods and store labels, inputs and panels in its fields. Satellite buttons are not placed
 * here: the list receives a template, and SelectSatScript on the button handles the taps. The add,
 * remove and message dialogs go in the dialogs layer and are left inactive, so showing one means
 * activating its object.
 */
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Screens.SatelliteList;

/// <summary>
/// Scene 2, the satellite list: title bar, the tall scrolling content that receives one button per
/// satellite, a bottom bar with the return button and either the add button (choose-one mode) or
/// select all / deselect all (multi-select mode), the add dialog and the message box.
/// </summary>
public sealed class SatelliteListLayout : IScreenLayout
{
    /// <summary>
    /// Build is static, so no instance is needed. A static class could not implement IScreenLayout,
    /// hence a sealed class with a private constructor.
    /// </summary>
    private SatelliteListLayout() { }

    private static readonly Color ListBackground = Color.From255(10, 24, 48);

    public static void Build(Scene scene)
    {
        var (canvas, layers) = ScreenChrome.Screen(scene, ListBackground);
        var list = canvas.gameObject.AddComponent<LoadSatListScript>();
        list.m_SatellitesFile = PackagedCatalogue.ReadText();
        list.m_SatButtonPrefab = SatButtonTemplate(scene.pictures);

        var content = layers.content;
        var title = ScreenChrome.TitleBar(content, "TitleBar", "Choisissez un satellite");
        title.gameObject.name = "m_TitreGO";
        title.fontSize = 52f;
        title.bestFit = true;
        list.m_TitreGO = title;

        // The list starts at 0.095 of the height, just above the bottom bar, which ends at 0.09.
        // Change the two bands together or the bar and the list will overlap.
        var scroll = Ui.ScrollView(content, "m_ScrollView", Anchors.Band(0.095f, 0.925f), out _);
        list.m_ScrollView = scroll.gameObject;
        // Over the empty list, where the buttons would be: why no satellite shows at the site.
        list.m_EmptyListText = Ui.Label(content, nameof(LoadSatListScript.m_EmptyListText), new Anchors(0f, 0.55f, 1f, 0.85f, 70, 0, -70, 0), "",
            44f, TextAnchor.MiddleCenter, Color.white);
        // The label starts both inactive and empty, so showing it takes two steps: setting the
        // reason and activating the object.
        list.m_EmptyListText.gameObject.SetActive(false);

        BuildListBottomBar(content, list);
        BuildAddSatDialog(layers.dialogs, list);
        BuildSatInvisibleMessage(layers.dialogs, list);
        // The label is discarded because this text is fixed and comes with its key; the list keeps
        // only the panel to activate.
        list.m_AddedInvisibleMsg = Message(layers.dialogs, nameof(LoadSatListScript.m_AddedInvisibleMsg),
            "Le satellite a été ajouté, mais il est sous l'horizon depuis votre emplacement : la liste ne montre que les satellites visibles d'ici.",
            StringKeys.AjouteSousHorizon, out _);
        BuildRemoveSatDialog(layers.dialogs, list);
    }

    /// <summary>
    /// The satellite button: its height is set by the list from its position, its caption by the button
    /// itself; the horizontal anchors stay as here.
    /// </summary>
    private static Template SatButtonTemplate(PictureStore pictures) => new("SatButton", () =>
    {
        var go = new GameObject("SatButton", LoadSatListScript.SatButtonTag);
        var rect = go.AddComponent<RectTransform>();
        // A small vertical inset keeps touching buttons apart on screen; the anchors carry the layout.
        new Anchors(0.03f, 0f, 0.97f, 1f, 0, 4, 0, -4).ApplyTo(rect);
        // This image is the button's target graphic, so the state colours below concern the
        // background and not the caption. The normal and disabled colours come from ButtonMark
        // because SelectSat later calls ButtonMark.Toggle on this same button in multi-select
        // mode.
        var image = go.AddComponent<Image>();
        image.color = Color.white;
        image.cornerRadius = 14f;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors = new ColorBlock
        {
            normalColor = ButtonMark.Unmarked,
            highlightedColor = Color.From255(30, 70, 190, 150),
            pressedColor = Color.From255(60, 110, 220, 220),
            disabledColor = ButtonMark.DisabledUnmarked,
        };
        // The text stays empty until SelectSatScript.Start composes it from the longitude, side
        // and name. The caption ends 24 units from the right edge; ShowRemoveButton moves that to
        // 150, which leaves 20 units before the remove button, whose left edge is at 130.
        var caption = Ui.Label(go.transform, "Text", new Anchors(0, 0, 1, 1, 36, 6, -24, -6), "", 44f, TextAnchor.MiddleLeft, Color.white);
        caption.bestFit = true;
        caption.wrap = false;
        // Both click handlers are bound to the component added here, in the same run of the
        // factory, so the button acts on the satellite held by its own SelectSatScript.
        var select = go.AddComponent<SelectSatScript>();
        select.m_Caption = caption;
        button.onClick.AddListener(select.SelectSat);
        // At the right end of an added satellite's button: a bin, on a button of its own, that asks before removing.
        var remove = Ui.Button(go.transform, nameof(SelectSatScript.RemoveSatPressed), new Anchors(1, 0, 1, 1, -130, 10, -14, -10), "",
            select.RemoveSatPressed, Palette.Danger);
        // Every copy shows the screen's one bin.
        Ui.Picture(remove.transform, "Bin", Anchors.Fill(14), pictures.Get(SatelliteListPictures.Bin));
        select.m_RemoveBtn = remove;
        // Hidden by default: ShowRemoveButton activates it and narrows the caption in the same
        // call. Activating the object directly would leave the caption running under the bin.
        remove.gameObject.SetActive(false);
        return go;
    });

    private static void BuildListBottomBar(Transform canvas, LoadSatListScript list)
    {
        var bar = Ui.Panel(canvas, "BottomBar", Anchors.Band(0f, 0.09f), Palette.Bar);
        var back = Ui.Button(bar.transform, "Retour", Anchors.Box(0.03f, 0.15f, 0.22f, 0.85f), "", list.Retour);
        Ui.Picture(back.transform, "Arrow", Anchors.Fill(18), SatelliteListPictures.BackArrow);

        // The caption is a mark followed by words, and no key is passed with it. Its Text goes to
        // the list, and whoever rewrites it has to put AddSatBtnMark back in front.
        list.m_AddSatBtn = Ui.Button(bar.transform, "m_AddSatBtn", Anchors.Box(0.26f, 0.15f, 0.97f, 0.85f),
            LoadSatListScript.AddSatBtnMark + "Ajouter un satellite", list.ShowAddSatDialog, fontSize: 46f);
        list.m_AddSatBtnText = list.m_AddSatBtn.GetComponentInChildren<Text>();

        // This panel covers exactly the same rectangle as the add button. Both are left active
        // here, so the choice between them falls to whoever uses m_AddSatBtn and m_PanalButton.
        var panel = Ui.Node(bar.transform, "m_PanalButton", Anchors.Box(0.26f, 0.15f, 0.97f, 0.85f));
        list.m_PanalButton = panel;
        // These anchors are fractions of the panel, not of the bar: the two halves end at 0.49 and
        // start at 0.51, leaving a gap of 2% of the panel's width.
        var selectAll = Ui.Button(panel.transform, "ToutSelectionner", Anchors.Box(0f, 0f, 0.49f, 1f), "Tout sélectionner", list.ToutSelectionner, fontSize: 40f, key: StringKeys.Toutselectionner);
        var deselectAll = Ui.Button(panel.transform, "ToutDeselectionner", Anchors.Box(0.51f, 0f, 1f, 1f), "Tout désélectionner", list.ToutDeselectionner, fontSize: 40f, key: StringKeys.Toutdeselectionner);
        list.m_ToutSelect = CaptionOf(selectAll, "m_ToutSelect");
        list.m_ToutDeselect = CaptionOf(deselectAll, "m_ToutDeselect");
    }

    /// <summary>A button's caption label, renamed after the field that references it.</summary>
    private static Text CaptionOf(Button button, string name)
    {
        // The button must already have a Text beneath it; without one the null gets past the "!"
        // and the next line throws.
        var caption = button.GetComponentInChildren<Text>()!;
        caption.gameObject.name = name;
        caption.bestFit = true;
        return caption;
    }

    private static void BuildAddSatDialog(Transform canvas, LoadSatListScript list)
    {
        var dialog = Ui.Panel(canvas, "m_AddSatDialog", Anchors.Fill(), Palette.DeepShade);
        // The closing action comes first and the confirming one second, the same two methods the
        // Cancel and OK buttons call. Both have the same shape, so swapping them would still
        // compile.
        list.m_AddSatDialog = Dialog.Mark(dialog.gameObject, list.HideAddSatDialog, list.AddSatDialogValidate);
        var box = Ui.Panel(dialog.transform, "Box", Anchors.Box(0.06f, 0.26f, 0.94f, 0.76f), Palette.Paper);
        box.cornerRadius = 24f;
        // Everything below is anchored in fractions of the box, with y going up. The box takes
        // half of the layer's height, so the name input's band, 0.68 to 0.79, is 0.055 of that
        // height.
        var t = box.transform;
        list.m_AddSatDialogTitle = Ui.Label(t, "Title", Anchors.Band(0.88f, 0.97f, 40), "Ajouter un satellite", 54f, TextAnchor.MiddleCenter, Palette.Ink, bold: true, key: StringKeys.AjouterUnSatellite);
        list.m_AddSatDialogNameCaption = Ui.Label(t, "NameCaption", Anchors.Band(0.8f, 0.87f, 48), "Nom", 42f, TextAnchor.MiddleLeft, key: StringKeys.Nom);
        list.m_AddSatDialogName = Ui.Input(t, "m_AddSatDialogName", Anchors.Band(0.68f, 0.79f, 40), "Nom du satellite", hintKey: StringKeys.Nomdusatellite);
        list.m_AddSatDialogLongCaption = Ui.Label(t, "LongitudeCaption", Anchors.Band(0.59f, 0.66f, 48), "Longitude (plus de 0, jusqu'à 180°)", 42f, TextAnchor.MiddleLeft, key: StringKeys.Longitude0a180);
        list.m_AddSatDialogLong = Ui.Input(t, "m_AddSatDialogLong", Anchors.Band(0.47f, 0.58f, 40), "19.2");
        // The handlers are attached once both inputs are stored in the list, so a change in either
        // one finds the other already set.
        list.m_AddSatDialogName.onValueChanged.Add(list.AddSatNameTyped);
        list.m_AddSatDialogLong.onValueChanged.Add(list.AddSatLongitudeTyped);
        list.m_AddSatDialogWestCaption = Ui.Label(t, "WestCaption", Anchors.Box(0.08f, 0.34f, 0.4f, 0.43f), "Ouest", 44f, TextAnchor.MiddleRight, key: StringKeys.Ouest);
        // The side is entered here and not as a minus sign, in line with SelectSatScript, which
        // keeps an unsigned longitude and a separate "E" or "W".
        list.m_AddSatDialogOrient = Ui.Switch(t, "m_AddSatDialogOrient", Anchors.Box(0.43f, 0.345f, 0.57f, 0.425f), isOn: true);
        list.m_AddSatDialogEastCaption = Ui.Label(t, "EastCaption", Anchors.Box(0.6f, 0.34f, 0.92f, 0.43f), "Est", 44f, TextAnchor.MiddleLeft, key: StringKeys.Est);
        // Why an entry was refused, between the inputs and the buttons.
        list.m_AddSatDialogError = Ui.Label(t, nameof(LoadSatListScript.m_AddSatDialogError), Anchors.Band(0.17f, 0.32f, 44), "", 36f,
            TextAnchor.MiddleCenter, Palette.Danger, bold: true);
        // The refusal text varies in length while its band is fixed between the switch row, which
        // starts at 0.34, and the buttons, which end at 0.14.
        list.m_AddSatDialogError.bestFit = true;
        var cancel = Ui.Button(t, "HideAddSatDialog", Anchors.Box(0.05f, 0.03f, 0.48f, 0.14f), "Annuler", list.HideAddSatDialog,
            background: Palette.SecondaryLight, key: StringKeys.Annuler);
        list.m_AddSatDialogCancelText = cancel.GetComponentInChildren<Text>();
        Ui.Button(t, "AddSatDialogValidate", Anchors.Box(0.52f, 0.03f, 0.95f, 0.14f), "OK", list.AddSatDialogValidate);
        dialog.gameObject.SetActive(false);
    }

    /// <summary>The question before an added satellite is taken out of the list, naming it as its button does.</summary>
    private static void BuildRemoveSatDialog(Transform dialogs, LoadSatListScript list)
    {
        var dialog = Ui.Panel(dialogs, nameof(LoadSatListScript.m_RemoveSatDialog), Anchors.Fill(), Palette.DeepShade);
        // A tap on a button's bin reaches the list through SelectSatScript.RemoveSatPressed and
        // AskToRemove; the answer comes back through one of these two methods, closing action
        // first.
        list.m_RemoveSatDialog = Dialog.Mark(dialog.gameObject, list.CancelRemoveSat, list.ConfirmRemoveSat);
        var box = Ui.Panel(dialog.transform, "Box", Anchors.Box(0.06f, 0.37f, 0.94f, 0.63f), Palette.Paper);
        box.cornerRadius = 24f;
        Ui.Label(box.transform, "Question", Anchors.Band(0.68f, 0.94f, 40), "Retirer ce satellite de la liste ?", 46f, TextAnchor.MiddleCenter,
            Palette.Ink, bold: true, key: StringKeys.RetirerSatellite);
        // Empty until a satellite is in question, so the name has to be set each time before the
        // dialog is shown. With wrapping off and best fit on, a long name shrinks on its single
        // line.
        list.m_RemoveSatName = Ui.Label(box.transform, nameof(LoadSatListScript.m_RemoveSatName), Anchors.Band(0.4f, 0.66f, 40), "", 44f,
            TextAnchor.MiddleCenter, Palette.Ink);
        list.m_RemoveSatName.wrap = false;
        list.m_RemoveSatName.bestFit = true;
        Ui.Button(box.transform, nameof(LoadSatListScript.CancelRemoveSat), Anchors.Box(0.05f, 0.07f, 0.48f, 0.33f), "Annuler", list.CancelRemoveSat,
            background: Palette.SecondaryLight, key: StringKeys.Annuler);
        Ui.Button(box.transform, nameof(LoadSatListScript.ConfirmRemoveSat), Anchors.Box(0.52f, 0.07f, 0.95f, 0.33f), "Retirer", list.ConfirmRemoveSat,
            background: Palette.Danger, key: StringKeys.Retirer);
        dialog.gameObject.SetActive(false);
    }

    /// <summary>A message with an OK button that closes it, as the back key does.</summary>
    private static GameObject Message(Transform dialogs, string name, string text, string key, out Text label)
    {
        var panel = Ui.Panel(dialogs, name, Anchors.Fill(), Palette.DeepShade);
        var messageBox = panel.gameObject.AddComponent<MessageBoxScript>();
        // Only a closing action is given, since there is nothing to confirm: the OK button and the
        // dialog's own closing run the same method.
        Dialog.Mark(panel.gameObject, messageBox.OnOkPressed);
        var box = Ui.Panel(panel.transform, "Box", Anchors.Box(0.08f, 0.36f, 0.92f, 0.64f), Palette.Paper);
        box.cornerRadius = 24f;
        label = Ui.Label(box.transform, "Message", Anchors.Band(0.32f, 0.95f, 40), text, 44f, key: key);
        label.bestFit = true;
        Ui.Button(box.transform, "OnOkPressed", Anchors.Box(0.3f, 0.06f, 0.7f, 0.26f), "OK", messageBox.OnOkPressed);
        // Returned inactive, so the caller has to keep the object in order to show the message
        // later.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// SelectSatScript.Choose activates this panel when the satellite's elevation at the site is
    /// below 0, then returns without storing the choice or leaving the screen. An elevation of -0.5
    /// brings it up; exactly 0 is accepted, and with no site the test is skipped.
    /// </summary>
    private static void BuildSatInvisibleMessage(Transform canvas, LoadSatListScript list)
    {
        var panel = Ui.Panel(canvas, "m_messageBoxGO", Anchors.Fill(), Palette.DeepShade);
        var messageBox = panel.gameObject.AddComponent<MessageBoxScript>();
        Dialog.Mark(panel.gameObject, messageBox.OnOkPressed);
        var box = Ui.Panel(panel.transform, "Box", Anchors.Box(0.08f, 0.38f, 0.92f, 0.62f), Palette.Paper);
        box.cornerRadius = 24f;
        // Unlike in Message, the label is kept in a field of the list, so its text can still be
        // reached after the build.
        list.m_MessageSatInvisible = Ui.Label(box.transform, "m_MessageSatInvisible", Anchors.Band(0.35f, 0.95f, 40),
            "Ce satellite est sous l'horizon : il n'est pas visible depuis votre emplacement.", 46f, key: StringKeys.Cesatelliteestinvisible);
        Ui.Button(box.transform, "OnOkPressed", Anchors.Box(0.3f, 0.07f, 0.7f, 0.3f), "OK", messageBox.OnOkPressed);
        list.m_messageBoxGO = panel.gameObject;
        panel.gameObject.SetActive(false);
    }
}
