using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// What every page of the tools screen has: a full-screen panel with its title bar, and for the tool
/// panels the installation's progress strip and the bottom bar with Back and the next step. The content
/// lies between 9 % and 91 % of the height.
/// </summary>
internal static class ToolPage
{
    public const float ContentBottom = 0.09f, ContentTop = 0.91f;

    /// <summary>A page named <paramref name="name"/>, hidden until shown, its title label named after its field.</summary>
    public static GameObject Page(Transform root, string name, string titleField, string title, string titleKey, out Text titleLabel)
    {
        var page = Ui.Panel(root, name, Anchors.Fill(), Palette.Paper);
        titleLabel = ScreenChrome.TitleBar(page.transform, "TitleBar", title, titleKey);
        titleLabel.gameObject.name = titleField;
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    /// <summary>A tool's page with the progress strip at its step of the installation.</summary>
    public static GameObject ToolPanel(Transform root, string name, string titleField, string title, string titleKey, int step,
        out Text titleLabel, out GameObject progress)
    {
        var page = Page(root, name, titleField, title, titleKey, out titleLabel);
        progress = InstallationProgress.Build(page.transform, "m_TitleBarProgression", step);
        Ui.Panel(page.transform, "BottomBar", Anchors.Band(0f, ContentBottom), Palette.Bar, blocksTouches: false);
        return page;
    }

    /// <summary>The bottom bar's left button: back.</summary>
    public static Button Back(GameObject page, Action onClick, string name = "BackBtnPressed") =>
        Ui.Button(page.transform, name, Anchors.Box(0.04f, 0.012f, 0.47f, 0.078f), "Retour", onClick, Palette.Secondary, key: StringKeys.Retour);

    /// <summary>The bottom bar's right button: on to the next step.</summary>
    public static Button Next(GameObject page, Action onClick, string name = "NextBtnPressed", string caption = "Suivant", string key = StringKeys.Suivant,
        Color? colour = null) =>
        Ui.Button(page.transform, name, Anchors.Box(0.53f, 0.012f, 0.96f, 0.078f), caption, onClick, colour, key: key);

    /// <summary>A text of the page, laid out in French with its key, named after its field.</summary>
    public static Text Label(Transform parent, string field, Anchors anchors, string french, string? key, float fontSize = 40f,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null, bool bold = false)
    {
        var label = Ui.Label(parent, field, anchors, french, fontSize, alignment, colour, bold, key);
        label.bestFit = true;
        return label;
    }
}
