using System.Globalization;

namespace Orbeline.Map;

/// <summary>Round distances for a scale bar or a grid: 1, 2 or 5 times a power of ten metres.</summary>
public static class MapScale
{
    /// <summary>The largest round distance of at most <paramref name="metres"/> (1 m at the least).</summary>
    public static double RoundDown(double metres)
    {
        if (!(metres >= 1)) return 1;
        double power = Math.Pow(10, Math.Floor(Math.Log10(metres)));
        foreach (double step in (double[])[5, 2, 1])
            if (step * power <= metres * (1 + 1e-12)) return step * power;
        return power;
    }

    /// <summary>A distance as a scale bar writes it: "50 m", "200 m", "1 km", "20 km".</summary>
    public static string Text(double metres) => metres < 1000
        ? metres.ToString("0", CultureInfo.InvariantCulture) + " m"
        : (metres / 1000).ToString("0", CultureInfo.InvariantCulture) + " km";
}
