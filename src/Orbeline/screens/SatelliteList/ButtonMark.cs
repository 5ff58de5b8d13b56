using Orbeline.Engine;

namespace Orbeline.Screens.SatelliteList;

/// <summary>
/// The favourite mark of a satellite button, held in the button's normal colour alone: the button is
/// marked exactly when that colour equals <see cref="Marked"/>; any other colour, the template's own
/// included, counts as unmarked.
/// </summary>
public static class ButtonMark
{
    public static readonly Color Marked = Color.From255(100, 0, 0, 255);
    public static readonly Color Unmarked = Color.From255(0, 20, 154, 90);

    /// <summary>
    /// How a non-interactive button looks, marked or not. The chosen satellite's button is never
    /// interactive, yet select all marks it and returning saves it, so its mark must still show through
    /// the disabled look. Only the appearance follows the mark; the mark itself stays the normal colour.
    /// </summary>
    public static readonly Color DisabledMarked = Color.From255(140, 50, 60, 170);
    public static readonly Color DisabledUnmarked = Color.From255(120, 130, 145, 140);

    public static bool IsMarked(Button button) => button.colors.normalColor == Marked;

    public static void Set(Button button, bool marked)
    {
        button.colors.normalColor = marked ? Marked : Unmarked;
        button.colors.disabledColor = marked ? DisabledMarked : DisabledUnmarked;
    }

    public static void Toggle(Button button) => Set(button, !IsMarked(button));
}
