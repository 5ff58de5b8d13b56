using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Screens.Main;

/// <summary>
/// The site dialog's search field at the top of its box, a status line under it, and the list of towns
/// found, laid over the rest of the box while it shows (made last, so that it is drawn and touched first).
/// </summary>
internal static class SiteSearchLayout
{
    /// <summary>The part of the box's height the field and its status line take at its top.</summary>
    public const float Top = 0.8f;

    /// <summary>Where the field ends: the box's right edge, or the button beside it.</summary>
    public const float FieldEnd = 0.95f, FieldEndBesideButton = 0.7f;

    /// <summary>The room the list of towns takes, in the box's height: under the field, down to the box's bottom.</summary>
    public const float ResultsBottom = 0.02f, ResultsTop = 0.865f;

    public static SiteSearch Build(Transform box, InputField latitude, InputField longitude)
    {
        var search = box.gameObject.AddComponent<SiteSearch>();
        search.m_LatitudeIn = latitude;
        search.m_LongitudeIn = longitude;
        search.m_SearchIn = Ui.Input(box, nameof(SiteSearch.m_SearchIn), Anchors.Box(0.05f, 0.87f, 0.95f, 0.97f), "Ville (3 lettres ou plus)", 42f,
            StringKeys.RechercherLieu);
        search.m_SearchIn.characterLimit = 120;
        // Beside the field once a geocoder is set: the one way the search goes online.
        var online = Ui.Button(box, nameof(SiteSearch.SearchOnline), Anchors.Box(0.72f, 0.87f, 0.95f, 0.97f), "Adresse", search.SearchOnline,
            Palette.Secondary, fontSize: 34f, key: StringKeys.RechercherEnLigne);
        online.gameObject.SetActive(false);
        search.m_SearchOnline = online;
        search.m_SearchStatus = Ui.Label(box, nameof(SiteSearch.m_SearchStatus), Anchors.Box(0.05f, Top, 0.95f, 0.865f), "", 32f,
            TextAnchor.MiddleLeft, Palette.Caption);
        search.m_SearchStatus.bestFit = true;
        search.m_SearchStatus.gameObject.SetActive(false);

        // The rows, under the field; their backing only as tall as the rows shown, so the coordinates stay in view under a short list.
        var results = Ui.Node(box, nameof(SiteSearch.m_Results), Anchors.Box(0.03f, ResultsBottom, 0.97f, ResultsTop));
        var backing = Ui.Panel(results.transform, "Backing", Anchors.Fill(), Color.white);
        backing.cornerRadius = 12f;
        backing.outlineWidth = 3f;
        backing.outlineColor = Palette.InputOutline;
        search.m_ResultsBacking = backing.rectTransform;
        search.m_Results = results;
        var buttons = new Button[SiteSearch.Shown];
        var texts = new Text[SiteSearch.Shown];
        float row = 1f / SiteSearch.Shown;
        for (int i = 0; i < SiteSearch.Shown; i++)
        {
            var button = Ui.Button(results.transform, "Result" + i, Anchors.Box(0.02f, 1f - (i + 1) * row + 0.006f, 0.98f, 1f - i * row - 0.006f), "",
                null, i % 2 == 0 ? Palette.Well : Color.white);
            texts[i] = Ui.Label(button.transform, "Text", new Anchors(0, 0, 1, 1, 24, 0, -24, 0), "", 40f, TextAnchor.MiddleLeft, Palette.Ink);
            texts[i].wrap = false;
            texts[i].bestFit = true;
            buttons[i] = button;
        }
        search.m_ResultButtons = buttons;
        search.m_ResultTexts = texts;
        results.SetActive(false);
        return search;
    }
}
