using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The recap's two buttons at the foot of its content, the sky chart and the installation sheet, the line
/// that says where the sheet went, and the sky chart's page over the recap (closed by its button or the back key).
/// </summary>
internal static class RecapPlanningLayout
{
    /// <summary>The top of the buttons' row in the content's height: the recap's texts stand above it.</summary>
    public const float Top = 0.115f;

    public static RecapPlanning Build(GameObject page, Transform content)
    {
        var planning = page.AddComponent<RecapPlanning>();
        Ui.Button(content, nameof(RecapPlanning.ShowSkyChart), Anchors.Box(0.05f, 0.045f, 0.485f, Top), "Carte du ciel", planning.ShowSkyChart,
            Palette.Accent, fontSize: 40f, key: StringKeys.CarteDuCiel);
        Ui.Button(content, nameof(RecapPlanning.ExportSheet), Anchors.Box(0.515f, 0.045f, 0.95f, Top), "Fiche d'installation", planning.ExportSheet,
            Palette.Secondary, fontSize: 40f, key: StringKeys.FicheInstallation);
        var status = Ui.Label(content, nameof(RecapPlanning.m_SheetStatus), Anchors.Box(0.04f, 0f, 0.96f, 0.042f), "", 30f, TextAnchor.MiddleCenter,
            Palette.Caption);
        status.bestFit = true;
        status.gameObject.SetActive(false);
        planning.m_SheetStatus = status;
        return planning;
    }

    /// <summary>The chart's page: made after the recap's bottom bar, so that it lies over all of the recap.</summary>
    public static void BuildChartPage(GameObject page, RecapPlanning planning)
    {
        var chart = ToolPage.Page(page.transform, nameof(RecapPlanning.m_SkyChartPage), "SkyChartTitle", "Carte du ciel", StringKeys.CarteDuCiel, out _);
        // The chart's own proportions (1000 by 1160) across the page's width.
        planning.m_SkyChartImage = Ui.Picture(chart.transform, nameof(RecapPlanning.m_SkyChartImage), Anchors.Box(0.04f, 0.215f, 0.96f, 0.815f), (Texture2D?)null,
            Color.clear);
        Ui.Button(chart.transform, nameof(RecapPlanning.CloseSkyChart), Anchors.Box(0.25f, 0.025f, 0.75f, 0.1f), "Fermer", planning.CloseSkyChart,
            key: StringKeys.Fermer);
        // The recap holds it as a dialog: the back key closes it before the recap hears the key.
        if (page.GetComponent<DialogLayer>() == null) page.AddComponent<DialogLayer>();
        planning.m_SkyChartPage = Dialog.Mark(chart, planning.CloseSkyChart);
    }
}
