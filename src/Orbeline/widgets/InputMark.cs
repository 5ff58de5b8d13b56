using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>
/// The mark of a text input whose content was refused: its background in the error tint, and its hint
/// hidden, so that an empty marked field does not look filled. Cleared at the next attempt.
/// </summary>
public static class InputMark
{
    public static void Set(InputField field)
    {
        if (field.image != null) field.image.color = Palette.InputMarked;
        field.hintHidden = true;
    }

    public static void Clear(InputField field)
    {
        if (field.image != null) field.image.color = Palette.InputNormal;
        field.hintHidden = false;
    }
}
