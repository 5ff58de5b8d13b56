using Orbeline.Engine;

namespace Orbeline.Platform.Magnetics;

public static class DeclinationHook
{
    /// <summary>
    /// (latitude, longitude) → declination in degrees at sea level at the clock's time, or null when the
    /// model's coefficients cannot be loaded (logged once).
    /// </summary>
    public static Func<double, double, double?> Create(Func<DateTime>? clock = null)
    {
        clock ??= () => DateTime.UtcNow;
        MagneticModel? model = null;
        bool failed = false;
        return (latitude, longitude) =>
        {
            if (failed) return null;
            try
            {
                model ??= MagneticModel.LoadDefault();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                failed = true;
                Log.Error($"DeclinationHook: magnetic model unavailable: {e.Message}");
                return null;
            }
            return model.DeclinationAt(latitude, longitude, clock());
        };
    }
}
