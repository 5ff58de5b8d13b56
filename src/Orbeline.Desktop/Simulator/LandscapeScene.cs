namespace Orbeline.Desktop.Simulator;

/// <summary>A block standing on the horizon between two bearings, its roof at an elevation (degrees).</summary>
public readonly record struct LandscapeBuilding(float FromBearing, float ToBearing, float RoofElevation);

/// <summary>A tree on the horizon at a bearing: its top's elevation and its crown's angular radius (degrees).</summary>
public readonly record struct LandscapeTree(float Bearing, float TopElevation, float CrownRadius);

/// <summary>
/// The fixed surroundings of the virtual camera: obstacles at known bearings and elevations, mostly on the
/// southern half where dishes in the northern hemisphere aim, so a line of sight can be judged on screen.
/// </summary>
public static class LandscapeScene
{
    public static readonly LandscapeBuilding[] Buildings =
    [
        new(62f, 78f, 8f),
        new(150f, 160f, 24f),
        new(196f, 214f, 12f),
        new(292f, 318f, 16f),
    ];

    public static readonly LandscapeTree[] Trees =
    [
        new(20f, 10f, 3f),
        new(118f, 18f, 4.5f),
        new(176f, 9f, 2.5f),
        new(234f, 20f, 5f),
        new(252f, 14f, 3.5f),
        new(340f, 6f, 2f),
    ];

    /// <summary>The cardinal marks drawn on the horizon, with their bearings.</summary>
    public static readonly (string label, float bearing)[] Cardinals = [("N", 0f), ("E", 90f), ("S", 180f), ("W", 270f)];
}
