using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>The app's colours, named by their use; the layouts take them from here rather than writing them out.</summary>
public static class Palette
{
    /// <summary>Dark text on light panels.</summary>
    public static readonly Color Ink = new(0.13f, 0.16f, 0.22f, 1f);

    /// <summary>The light background of screens and dialogs.</summary>
    public static readonly Color Paper = new(0.96f, 0.97f, 0.98f, 1f);

    /// <summary>Buttons that go on, and the caption colour on them.</summary>
    public static readonly Color Accent = Color.From255(0, 122, 204);
    public static readonly Color AccentText = Color.white;

    /// <summary>Title bars and bottom bars.</summary>
    public static readonly Color Bar = Color.From255(18, 44, 74);

    /// <summary>Buttons that go back or close (cancel, later, OK of a notice).</summary>
    public static readonly Color Secondary = Color.From255(90, 100, 115);

    /// <summary>The list's cancel button, lighter on its paper dialog.</summary>
    public static readonly Color SecondaryLight = Color.From255(120, 130, 145);

    /// <summary>The current step of the installation's progress strip, bright on the dark bar.</summary>
    public static readonly Color AccentLit = Color.From255(64, 180, 255);

    /// <summary>The button that starts the installation.</summary>
    public static readonly Color Go = Color.From255(0, 150, 80);

    /// <summary>The dimmed screen behind a message or a dialog.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color DeepShade = new(0f, 0f, 0f, 0.6f);

    /// <summary>What removes or refuses: the remove button, the reason an entry was refused.</summary>
    public static readonly Color Danger = Color.From255(200, 40, 40);

    /// <summary>A text input's background, and the tint that marks bad input in it.</summary>
    public static readonly Color InputNormal = new(1f, 1f, 1f, 1f);
    public static readonly Color InputMarked = new(1f, 0.4f, 0.4f, 1f);

    /// <summary>The outline of a text input, which keeps the white field in view on a light dialog.</summary>
    public static readonly Color InputOutline = Color.From255(150, 160, 175);

    /// <summary>A recessed row that holds an input, so that the white field stands out on it.</summary>
    public static readonly Color Well = Color.From255(226, 231, 238);

    /// <summary>An input's hint, and the captions beside values.</summary>
    public static readonly Color Hint = new(0.55f, 0.58f, 0.62f, 1f);
    public static readonly Color Caption = new(0.4f, 0.45f, 0.5f, 1f);

    /// <summary>A switch's track, on and off.</summary>
    public static readonly Color SwitchOn = Accent;
    public static readonly Color SwitchOff = new(0.75f, 0.78f, 0.82f, 1f);
}
