using Orbeline.Engine;

namespace Orbeline.Platform.Magnetics;

public static class DeclinationHook
{
    /// <summary>
    /// (latitude, longitude) → declination in degrees at sea level, or null when the model's coefficients
    /// cannot be loaded (logged once). The date is the clock's at the first question, kept for every later
    /// one: a command's rows all share it, so the model adjusts its coefficients for it once.
    /// </summary>
    public static Func<double, double, double?> Create(Func<DateTime>? clock = null)
    {
        clock ??= () => DateTime.UtcNow;
        MagneticModelAt? model = null;
        bool failed = false;
        return (latitude, longitude) =>
        {
            if (failed) return null;
            try
            {
                model ??= MagneticModel.LoadDefault().At(clock());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                failed = true;
                Log.Error($"DeclinationHook: magnetic model unavailable: {e.Message}");
                return null;
            }
            return model.DeclinationAt(latitude, longitude);
        };
    }

    /// <summary>
    /// The model's warning at the clock's time (<see cref="MagneticModel.ValidityWarning"/>), or null while it
    /// holds or when it cannot be loaded (which <see cref="Create"/> says).
    /// </summary>
    public static Func<string?> ValidityWarning(Func<DateTime>? clock = null)
    {
        clock ??= () => DateTime.UtcNow;
        return () =>
        {
            try
            {
                return MagneticModel.LoadDefault().ValidityWarning(clock());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                return null;
            }
        };
    }
}
