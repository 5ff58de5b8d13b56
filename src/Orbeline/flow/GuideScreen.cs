using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Flow;

/// <summary>
/// Pieces the guide screens share with the installation's other steps: the heading with the progress strip,
/// the bottom bar and its buttons, icon buttons, the animation's play/pause button, a message with OK.
/// </summary>
public static class GuideScreen
{
    /// <summary>The bottom bar's height, as on the tools screen's panels.</summary>
    public const float BarTop = 0.09f;

    /// <summary>
    /// The title bar, a subtitle band under it, and the installation's progress strip at <paramref name="step"/>
    /// over the band's top edge (its screen shows it during the installation only). Labels are named after
    /// their fields and carry their French texts and keys.
    /// </summary>
    public static (Text title, Text subtitle, GameObject progress) Heading(Transform root, string titleField, string title, string titleKey,
        string subtitleField, string subtitle, string subtitleKey, int step)
    {
        var titleLabel = ScreenChrome.TitleBar(root, "TitleBar", title, titleKey);
        titleLabel.gameObject.name = titleField;
        var band = Ui.Panel(root, "SubTitleBar", Anchors.Band(0.87f, 0.93f), Palette.Bar);
        var subtitleLabel = Ui.Label(band.transform, subtitleField, new Anchors(0f, 0f, 1f, 0.66f, 16f, 4f, -16f, 0f), subtitle, 40f,
            TextAnchor.MiddleCenter, Color.white, key: subtitleKey);
        subtitleLabel.bestFit = true;
        var progress = InstallationProgress.Build(root, "m_TitleBarProgression", step);
        return (titleLabel, subtitleLabel, progress);
    }

    /// <summary>The bar along the bottom that carries the ways on.</summary>
    public static void BottomBar(Transform root) => Ui.Panel(root, "BottomBar", Anchors.Band(0f, BarTop), Palette.Bar, blocksTouches: false);

    /// <summary>A button of the bottom bar between two fractions of the width, its caption (French, with its key) shrunk to fit.</summary>
    public static Button BarButton(Transform root, string name, float left, float right, string caption, string? key, Action onClick, Color background)
    {
        var button = Ui.Button(root, name, Anchors.Box(left, 0.012f, right, 0.078f), caption, onClick, background, fontSize: 44f, key: key);
        if (button.GetComponentInChildren<Text>() is { } label) label.bestFit = true;
        return button;
    }

    /// <summary>A button showing only an icon, named after the handler it calls.</summary>
    public static Button IconButton(Transform parent, string name, Anchors anchors, PictureRecipe icon, Action onClick, Color? background = null)
    {
        var button = Ui.Button(parent, name, anchors, "", onClick, background ?? Palette.Secondary);
        Ui.Picture(button.transform, "Icon", Anchors.Fill(22), icon);
        return button;
    }

    /// <summary>The round play/pause button in the lower right corner of an animation's card; its icon follows the player.</summary>
    public static Button PlayPauseButton(Transform card, Action onClick, Animator player)
    {
        var button = Ui.Button(card, "PlayPause", new Anchors(1f, 0f, 1f, 0f, -128f, 16f, -16f, 128f), "", onClick, Palette.Accent);
        button.GetComponent<Image>()!.cornerRadius = 56f;
        var look = button.gameObject.AddComponent<PlayPauseLook>();
        look.player = player;
        look.icon = Ui.Picture(button.transform, "Icon", Anchors.Fill(26), look.IconFor(player));
        return button;
    }

    /// <summary>
    /// A message over the whole screen, hidden at first: a text (its French text and key) and an OK button
    /// bound to <paramref name="onOk"/> and named after it, which the back key presses too.
    /// </summary>
    public static GameObject Message(Transform root, string name, string textName, string text, string key, string okName, Action onOk, out Text? label)
    {
        var shade = Ui.Panel(root, name, Anchors.Fill(), Palette.Shade);
        var box = Ui.Panel(shade.transform, "Box", Anchors.Box(0.08f, 0.36f, 0.92f, 0.64f), Color.white);
        box.cornerRadius = 24f;
        label = Ui.Label(box.transform, textName, Anchors.Box(0.06f, 0.32f, 0.94f, 0.94f), text, 44f, key: key);
        label.bestFit = true;
        Ui.Button(box.transform, okName, Anchors.Box(0.3f, 0.06f, 0.7f, 0.26f), "OK", onOk);
        shade.gameObject.SetActive(false);
        return Dialog.Mark(shade.gameObject, onOk);
    }
}
