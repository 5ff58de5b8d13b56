using System.Globalization;

namespace Orbeline.Platform.Magnetics;

/// <summary>
/// Gauss coefficients of a spherical-harmonic main-field model with their secular variation,
/// read from the usual coefficient file: a header line with the epoch, then lines "n m g h gdot hdot" in nT
/// and nT/year, closed by a line of nines.
/// </summary>
public sealed class MagneticCoefficients
{
    /// <summary>
    /// How long a main-field model holds after its epoch: its secular variation is a straight line fitted for
    /// five years, after which the next model is issued.
    /// </summary>
    public const double LifetimeYears = 5.0;

    public MagneticCoefficients(double epoch, int maxDegree, string name = "")
    {
        Epoch = epoch;
        Name = name;
        MaxDegree = maxDegree;
        int size = maxDegree + 1;
        G = new double[size, size];
        H = new double[size, size];
        GDot = new double[size, size];
        HDot = new double[size, size];
    }

    public double Epoch { get; }

    /// <summary>The model's name as its header gives it ("WMM-2025"), empty when the header names none.</summary>
    public string Name { get; }
    public int MaxDegree { get; }
    public double[,] G { get; }
    public double[,] H { get; }
    public double[,] GDot { get; }
    public double[,] HDot { get; }

    public static MagneticCoefficients Parse(string text)
    {
        string[] lines = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0) throw new FormatException("empty coefficient file");
        string[] header = Fields(lines[0]);
        double epoch = double.Parse(header[0], CultureInfo.InvariantCulture);

        var rows = new List<(int n, int m, double g, double h, double gd, double hd)>();
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].StartsWith("9999", StringComparison.Ordinal)) break;
            string[] f = Fields(lines[i]);
            if (f.Length < 6) throw new FormatException($"coefficient line {i + 1} has {f.Length} fields");
            rows.Add((int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture),
                Number(f[2]), Number(f[3]), Number(f[4]), Number(f[5])));
        }
        if (rows.Count == 0) throw new FormatException("no coefficients");

        int maxDegree = rows.Max(r => r.n);
        var c = new MagneticCoefficients(epoch, maxDegree, header.Length > 1 ? header[1] : "");
        foreach (var r in rows)
        {
            if (r.m > r.n || r.m < 0 || r.n < 1) throw new FormatException($"bad degree/order {r.n} {r.m}");
            c.G[r.n, r.m] = r.g;
            c.H[r.n, r.m] = r.h;
            c.GDot[r.n, r.m] = r.gd;
            c.HDot[r.n, r.m] = r.hd;
        }
        return c;
    }

    /// <summary>
    /// A null separator splits at any white space, so column widths and tabs don't matter.
    /// </summary>
    private static string[] Fields(string line) => line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    private static double Number(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
