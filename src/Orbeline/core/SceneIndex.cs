namespace Orbeline;

/// <summary>Build indexes of the seven screens.</summary>
public static class SceneIndex
{
    public const int Splash = 0;
    public const int Main = 1;
    public const int SatelliteList = 2;
    public const int Tools = 3;
    public const int SkyView = 4;
    public const int AzimuthInstruction = 5;
    public const int SkyFinderInstruction = 6;

    /// <summary>The scene names; the splash opens the main screen by name.</summary>
    public static readonly string[] Names =
    {
        "Splash", "MainScreen", "SatelliteList", "Tools", "SkyView", "AzimuthInstruction", "SkyFinderInstruction",
    };
}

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
