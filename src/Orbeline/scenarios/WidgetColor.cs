using Orbeline.Engine;

namespace Orbeline.Scenarios;

/// <summary>
/// The colour a scenario and the dump read for an object: a selectable's target graphic (a button's
/// background), otherwise the object's own graphic.
/// </summary>
public static class WidgetColor
{
    public static Graphic? GraphicOf(GameObject go) =>
        go.GetComponent<Selectable>()?.targetGraphic ?? go.GetComponent<Graphic>();

    /// <summary>
    /// The colour a screen gave the widget: a button's background colour times the colour of the state it is
    /// in (a screen colours a button through its colour set), a plain graphic's own colour, a 3D object's (a
    /// label in the sky) its renderer's; null without any of them. The fades' opacity multiplier is left out.
    /// </summary>
    public static Color? Of(GameObject go)
    {
        var selectable = go.GetComponent<Selectable>();
        var graphic = selectable?.targetGraphic ?? go.GetComponent<Graphic>();
        if (graphic == null) return go.GetComponent<Renderer>()?.color;
        if (selectable == null) return graphic.color;
        return graphic.color * selectable.colors.ColorOf(selectable.state);
    }
}
