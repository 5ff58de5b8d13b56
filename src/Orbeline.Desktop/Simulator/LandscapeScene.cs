namespace Orbeline.Desktop.Simulator;

/// <summary>The marks of the virtual camera's horizon that never move: the four cardinal letters, with their bearings.</summary>
public static class LandscapeScene
{
    public static readonly (string label, float bearing)[] Cardinals = [("N", 0f), ("E", 90f), ("S", 180f), ("W", 270f)];
}
