namespace Orbeline.Platform.Device;

/// <summary>The screens' test that the phone gives them no heading: a message then says a compass is needed.</summary>
public static class CompassCheck
{
    /// <summary>
    /// No compass, one switched off, or one that has not delivered a first reading yet. A heading of exactly
    /// 0 is due north, not a missing compass.
    /// </summary>
    public static bool GivesNoHeading(this ICompass compass) => !compass.IsPresent || !compass.Enabled || !compass.HasReading;
}
