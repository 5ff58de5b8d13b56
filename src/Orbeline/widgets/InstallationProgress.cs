using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>
/// The guided installation's progress, a strip under a step's title bar: one segment per step, the steps
/// done in green, the current one lit, the ones to come grey. Its screen hides it outside the installation.
/// </summary>
public static class InstallationProgress
{
    /// <summary>Where the dish will stand, plumb line, polarisation, elevation, orientation, recap.</summary>
    public const int Steps = 6;

    public const int Location = 1, PlumbLine = 2, Polarisation = 3, Elevation = 4, Orientation = 5, Recap = 6;

    private const float Gap = 0.012f;

    /// <summary>The strip for step <paramref name="step"/> (1 to <see cref="Steps"/>), under a title bar at the top of <paramref name="parent"/>.</summary>
    public static GameObject Build(Transform parent, string name, int step)
    {
        var strip = Ui.Panel(parent, name, Anchors.Band(0.91f, 0.93f), Palette.Bar, blocksTouches: false);
        float width = (1f - Gap * (Steps + 1)) / Steps;
        for (int i = 1; i <= Steps; i++)
        {
            float left = Gap + (i - 1) * (width + Gap);
            var colour = i < step ? Palette.Go : i == step ? Palette.AccentLit : Palette.SwitchOff;
            var segment = Ui.Panel(strip.transform, "Step" + i, new Anchors(left, 0.25f, left + width, 0.75f), colour, blocksTouches: false);
            segment.cornerRadius = 6f;
        }
        return strip.gameObject;
    }
}
