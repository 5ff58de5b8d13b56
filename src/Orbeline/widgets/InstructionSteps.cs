using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>The numbered instructions of a guide screen: a round badge with the step's number beside its text.</summary>
public static class InstructionSteps
{
    /// <summary>
    /// Lays the steps out top to bottom in equal rows inside <paramref name="area"/>; each text label is named
    /// after its field and carries its French text and key. The texts shrink to fit their row when a
    /// language needs more room.
    /// </summary>
    public static Text[] Build(Transform area, float fontSize, params (string field, string text, string key)[] steps)
    {
        var labels = new Text[steps.Length];
        float row = 1f / steps.Length;
        for (int i = 0; i < steps.Length; i++)
        {
            float top = 1f - i * row, bottom = top - row;
            var line = Ui.Node(area, "Step" + (i + 1), Anchors.Box(0f, bottom, 1f, top));
            var badge = Ui.Panel(line.transform, "Badge", new Anchors(0f, 0.5f, 0f, 0.5f, 0f, -34f, 68f, 34f), Palette.Accent, blocksTouches: false);
            badge.cornerRadius = 34f;
            Ui.Label(badge.transform, "Number", Anchors.Fill(), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 38f,
                TextAnchor.MiddleCenter, Palette.AccentText, bold: true);
            var (field, text, key) = steps[i];
            labels[i] = Ui.Label(line.transform, field, new Anchors(0f, 0f, 1f, 1f, 92f, 4f, 0f, -4f), text, fontSize, TextAnchor.MiddleLeft, Palette.Ink, key: key);
            labels[i].bestFit = true;
        }
        return labels;
    }
}
