namespace Orbeline.Desktop.Window;

/// <summary>The blink of a focused input's caret: shown for the first 0.55 s of every second.</summary>
public static class Caret
{
    public static bool IsOn(double seconds) => seconds % 1.0 < 0.55;
}
