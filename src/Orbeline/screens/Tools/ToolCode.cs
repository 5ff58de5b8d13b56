namespace Orbeline.Screens.Tools;

/// <summary>Codes by which the tools screen is told which panel to open.</summary>
public static class ToolCode
{
    public const int Hub = 0;
    public const int PlumbLine = 1;
    public const int Polarisation = 2;
    public const int Elevation = 3;
    public const int Compass = 4;
    public const int Recap = 5;
}
