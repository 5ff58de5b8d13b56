using Orbeline.Engine;

namespace Orbeline.Chart;

/// <summary>What an installation sheet tells, its captions in the language it is drawn for.</summary>
/// <param name="Site">The site's coordinates as written for a person ("48.8500° N, 2.3500° E").</param>
/// <param name="Satellite">The satellite's name and orbital position.</param>
/// <param name="Angles">The three angles to set, each with its caption, in the order they are shown.</param>
/// <param name="Magnetic">The magnetic azimuth and the declination with their captions, when the model could give them.</param>
/// <param name="Notes">The offset dish's and the motor's lines, when they are set.</param>
/// <param name="MapAttribution">What the map picture's licence asks to be written under it, or null.</param>
public sealed record SheetFacts(string Title, string Date, string SiteCaption, string Site, string SatelliteCaption, string Satellite,
    (string Caption, string Value)[] Angles, (string Caption, string Value)[] Magnetic, string[] Notes, Texture2D Map, string? MapAttribution,
    SkyChartScene Sky, string NotesCaption, string Footer);

/// <summary>
/// The sheet an installer takes to a site, in A4 portrait proportions (150 pixels an inch): the site, the
/// satellite, the three angles in large figures, the magnetic azimuth and the declination, the offset and
/// motor figures when set, the map around the site with the line toward the satellite, and the sky chart.
/// </summary>
public static class InstallationSheet
{
    public const int Width = 1240, Height = 1754;

    private static readonly Color Band = new(0.07f, 0.17f, 0.29f);
    private static readonly Color Card = new(0.93f, 0.95f, 0.97f);

    public static Drawing Draw(SheetFacts facts)
    {
        var sheet = new Drawing(Width, Height, Color.white);
        Rectangle(sheet, 0, 0, Width, 150, Band);
        sheet.Add(new TextShape(new Vector2(60, 95), facts.Title, 54, Color.white, TextAlign.Start, true));
        sheet.Add(new TextShape(new Vector2(Width - 60, 95), facts.Date, 32, Color.white, TextAlign.End, false));

        sheet.Add(new TextShape(new Vector2(60, 215), facts.SiteCaption, 28, SkyChart.Faint, TextAlign.Start, false));
        sheet.Add(new TextShape(new Vector2(60, 262), facts.Site, SkyChart.FittingSize(facts.Site, 40, 550), SkyChart.Ink, TextAlign.Start, true));
        sheet.Add(new TextShape(new Vector2(640, 215), facts.SatelliteCaption, 28, SkyChart.Faint, TextAlign.Start, false));
        sheet.Add(new TextShape(new Vector2(640, 262), facts.Satellite, SkyChart.FittingSize(facts.Satellite, 40, Width - 700), SkyChart.Ink,
            TextAlign.Start, true));

        // The three angles, each in its card.
        const float cardTop = 310, cardHeight = 190, gap = 30;
        float cardWidth = (Width - 120 - 2 * gap) / 3f;
        for (int i = 0; i < facts.Angles.Length && i < 3; i++)
        {
            float x = 60 + i * (cardWidth + gap);
            Rectangle(sheet, x, cardTop, cardWidth, cardHeight, Card);
            sheet.Add(new TextShape(new Vector2(x + cardWidth / 2, cardTop + 58), facts.Angles[i].Caption, 30, SkyChart.Faint, TextAlign.Middle, false));
            sheet.Add(new TextShape(new Vector2(x + cardWidth / 2, cardTop + 150), facts.Angles[i].Value, 72, SkyChart.Ink, TextAlign.Middle, true));
        }

        float y = cardTop + cardHeight + 60;
        foreach (var (caption, value) in facts.Magnetic)
        {
            sheet.Add(new TextShape(new Vector2(60, y), caption, 32, SkyChart.Faint, TextAlign.Start, false));
            sheet.Add(new TextShape(new Vector2(560, y), value, 32, SkyChart.Ink, TextAlign.Start, true));
            y += 48;
        }
        foreach (string note in facts.Notes)
        {
            sheet.Add(new TextShape(new Vector2(60, y), note, SkyChart.FittingSize(note, 30, Width - 120), SkyChart.ClearColour, TextAlign.Start, true));
            y += 46;
        }

        // The map around the site, north up, with the dish's line toward the satellite; the sky chart beside it.
        float top = MathF.Max(y + 10, 760);
        const float mapSide = 560;
        sheet.Add(new PictureShape(new Rect(60, top, mapSide, mapSide), facts.Map));
        var centre = new Vector2(60 + mapSide / 2, top + mapSide / 2);
        float a = facts.Sky.Azimuth * Mathf.Deg2Rad;
        var toward = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * (mapSide / 2 - 12);
        sheet.Add(new PolylineShape([centre, toward], SkyChart.SatelliteColour, 6));
        sheet.Add(new CircleShape(centre, 12, SkyChart.SatelliteColour, Color.white, 4));
        sheet.Add(new PolygonShape([new Vector2(60, top), new Vector2(60 + mapSide, top), new Vector2(60 + mapSide, top + mapSide),
            new Vector2(60, top + mapSide)], Color.clear, SkyChart.Horizon, 2));
        if (facts.MapAttribution != null)
            sheet.Add(new TextShape(new Vector2(60 + mapSide, top + mapSide + 32), facts.MapAttribution, 22, SkyChart.Faint, TextAlign.End, false));

        const float chartWidth = 540;
        float scale = chartWidth / ChartWidth;
        sheet.AddScaled(SkyChart.Draw(facts.Sky, ChartWidth), new Vector2(Width - 60 - chartWidth, top - 20), scale);

        // Room for what the installer notes on site, under the pictures.
        float notesTop = top + mapSide + 80;
        sheet.Add(new TextShape(new Vector2(60, notesTop), facts.NotesCaption, 30, SkyChart.Faint, TextAlign.Start, false));
        for (float line = notesTop + 70; line < Height - 110; line += 64)
            sheet.Add(new PolylineShape([new Vector2(60, line), new Vector2(Width - 60, line)], SkyChart.Grid, 2));

        sheet.Add(new TextShape(new Vector2(Width / 2f, Height - 50), facts.Footer, 22, SkyChart.Faint, TextAlign.Middle, false));
        return sheet;
    }

    /// <summary>The sky chart is drawn at this width, then scaled into its place on the sheet.</summary>
    private const int ChartWidth = 1000;

    private static void Rectangle(Drawing drawing, float x, float y, float w, float h, Color fill) =>
        drawing.Add(new PolygonShape([new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h)], fill, Color.clear, 0));
}
