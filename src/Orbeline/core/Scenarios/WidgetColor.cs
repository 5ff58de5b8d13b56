using Orbeline.Engine;

namespace Orbeline.Core.Scenarios;

/// <summary>
/// The colour a scenario and the dump read for an object: a selectable's target graphic (a button's
/// background), otherwise the object's own graphic.
/// </summary>
public static class WidgetColor
{
    public static Graphic? GraphicOf(GameObject go) =>
        go.GetComponent<Selectable>()?.targetGraphic ?? go.GetComponent<Graphic>();
}
