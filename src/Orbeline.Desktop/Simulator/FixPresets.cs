using Orbeline.Platform.Location;

namespace Orbeline.Desktop.Simulator;

/// <summary>Places the simulated fix can be set to with one click, and the steppers' arithmetic.</summary>
public static class FixPresets
{
    /// <summary>Accuracy of a preset fix when none is set yet: that of a --fix given without one.</summary>
    public const float DefaultAccuracy = LocationFixText.DefaultHorizontalAccuracy;

    public static readonly (string name, float latitude, float longitude)[] Cities =
    [
        ("Paris", 48.85f, 2.35f),
        ("Lisbon", 38.72f, -9.14f),
        ("Cape Town", -33.92f, 18.42f),
        ("New York", 40.71f, -74.01f),
        ("Sydney", -33.87f, 151.21f),
    ];

    /// <summary>
    /// The latitude a step away, kept within the poles and rounded to the step's hundredths. A latitude of 0
    /// means "no fix" to the app, so a step onto the equator lands just past it instead.
    /// </summary>
    public static float StepLatitude(float latitude, float step)
    {
        float next = Math.Clamp(Round(latitude + step), -90f, 90f);
        if (next == 0f) next = step > 0f ? 0.01f : -0.01f;
        return next;
    }

    /// <summary>The longitude a step away, wrapped into [−180, 180).</summary>
    public static float StepLongitude(float longitude, float step)
    {
        float next = Round(longitude + step);
        next = ((next + 180f) % 360f + 360f) % 360f - 180f;
        return Round(next);
    }

    public static LocationFix At(float latitude, float longitude, LocationFix? previous = null) =>
        new(latitude, longitude,
            previous?.HorizontalAccuracy is > 0f and var h ? h : DefaultAccuracy,
            previous?.VerticalAccuracy is > 0f and var v ? v : LocationFixText.DefaultVerticalAccuracy);

    private static float Round(float v) => MathF.Round(v * 100f) / 100f;
}
