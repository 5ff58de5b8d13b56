using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.State;

namespace Orbeline.Widgets;

/// <summary>The four cardinal points' letters on a compass face, north, east, south, west, in the current language.</summary>
public static class CardinalPoints
{
    /// <summary>The layouts' French letters.</summary>
    public static readonly string[] French = ["N", "E", "S", "O"];

    /// <summary>
    /// Outside French, gives the four labels the string table's letters (four, separated by spaces); a table
    /// entry that is not four letters leaves the layout's.
    /// </summary>
    public static void Translate(Text[] northEastSouthWest)
    {
        if (ParametreScript.language == "Fr") return;
        string[] letters = ParametreScript.getString(StringKeys.PointsCardinaux).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (letters.Length != northEastSouthWest.Length) return;
        for (int i = 0; i < letters.Length; i++) northEastSouthWest[i].text = letters[i];
    }
}
