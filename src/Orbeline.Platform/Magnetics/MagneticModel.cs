namespace Orbeline.Platform.Magnetics;

/// <summary>
/// Main-field synthesis of a spherical-harmonic model (Schmidt semi-normalised Gauss coefficients with a
/// linear secular variation) at a geodetic place on the WGS84 ellipsoid.
/// </summary>
public sealed class MagneticModel
{
    public const string DefaultAssetName = "WMM2025.COF";

    private const double ReferenceRadiusKm = 6371.2;
    private const double EquatorialRadiusKm = 6378.137;
    private const double Flattening = 1.0 / 298.257223563;
    private const double Deg2Rad = Math.PI / 180.0;
    private const int MaxStackScratch = 512;

    private static readonly Lazy<MagneticModel> s_default = new(() => Load(DefaultAssetPath()));

    private readonly MagneticCoefficients _c;
    private readonly double[] _schmidt;

    public MagneticModel(MagneticCoefficients coefficients)
    {
        _c = coefficients;
        int size = _c.MaxDegree + 1;
        _schmidt = new double[size * size];
        for (int n = 0; n <= _c.MaxDegree; n++)
            for (int m = 0; m <= n; m++)
                _schmidt[n * size + m] = m == 0 ? 1.0 : Math.Sqrt(2.0 * Factorial(n - m) / Factorial(n + m));
    }

    public double Epoch => _c.Epoch;

    /// <summary>The model's name, for what is said about it ("WMM-2025").</summary>
    public string Name => _c.Name.Length > 0 ? _c.Name : "the magnetic model";

    /// <summary>The decimal years the model holds for: from its epoch to the end of its life.</summary>
    public double ValidFrom => _c.Epoch;
    public double ValidUntil => _c.Epoch + MagneticCoefficients.LifetimeYears;

    public bool HoldsAt(double decimalYear) => decimalYear >= ValidFrom && decimalYear <= ValidUntil;

    /// <summary>
    /// Null while the model holds at <paramref name="time"/>; otherwise one sentence saying so. The figures
    /// are still computed outside it (the secular variation carried on), only less trustworthy.
    /// </summary>
    public string? ValidityWarning(DateTime time)
    {
        if (HoldsAt(DecimalYear.From(time))) return null;
        return FormattableString.Invariant(
            $"the magnetic model {Name} holds from {ValidFrom:0.0} to {ValidUntil:0.0}, not on {time:yyyy-MM-dd}: the magnetic azimuth and the declination may be off");
    }

    /// <summary>The model shipped in the assets folder beside the program, loaded once.</summary>
    public static MagneticModel LoadDefault() => s_default.Value;

    public static MagneticModel Load(string path) => new(MagneticCoefficients.Parse(File.ReadAllText(path)));

    public static string DefaultAssetPath() => Path.Combine(AppContext.BaseDirectory, "assets", DefaultAssetName);

    /// <summary>Declination in degrees (east positive) at sea level at the given time.</summary>
    public double DeclinationAt(double latitude, double longitude, DateTime time) =>
        FieldAt(latitude, longitude, 0.0, DecimalYear.From(time)).Declination;

    /// <summary>The field at a geodetic latitude and longitude (degrees), height above the ellipsoid (km), decimal year.</summary>
    public MagneticField FieldAt(double latitude, double longitude, double heightKm, double decimalYear)
    {
        // The synthesis divides by cos(latitude): keep clear of the exact poles.
        latitude = Math.Clamp(latitude, -89.99999, 89.99999);
        double phi = latitude * Deg2Rad;
        double lambda = longitude * Deg2Rad;

        // Geodetic to geocentric spherical coordinates.
        double e2 = Flattening * (2.0 - Flattening);
        double sinPhi = Math.Sin(phi), cosPhi = Math.Cos(phi);
        double rc = EquatorialRadiusKm / Math.Sqrt(1.0 - e2 * sinPhi * sinPhi);
        double p = (rc + heightKm) * cosPhi;
        double z = (rc * (1.0 - e2) + heightKm) * sinPhi;
        double r = Math.Sqrt(p * p + z * z);
        double phiC = Math.Asin(z / r);

        double dt = decimalYear - _c.Epoch;
        int nMax = _c.MaxDegree;
        int size = nMax + 1;
        double x = Math.Sin(phiC);          // cos of the colatitude
        double s = Math.Cos(phiC);          // sin of the colatitude

        // The device asks again whenever its site moves (a gpsd fix does every second): the scratch stays
        // on the stack for a model of the usual degree.
        int cells = size * size + 2 * size;
        Span<double> scratch = cells <= MaxStackScratch ? stackalloc double[cells] : new double[cells];
        Span<double> pnm = scratch[..(size * size)];
        Span<double> cosM = scratch.Slice(size * size, size);
        Span<double> sinM = scratch.Slice(size * size + size, size);

        // Associated Legendre functions without the Condon-Shortley phase, unnormalised; pnm[n * size + m].
        for (int m = 0; m <= nMax; m++)
        {
            double pmm = 1.0;
            for (int k = 1; k <= m; k++) pmm *= (2 * k - 1) * s;
            pnm[m * size + m] = pmm;
            if (m + 1 <= nMax) pnm[(m + 1) * size + m] = x * (2 * m + 1) * pmm;
            for (int n = m + 2; n <= nMax; n++)
                pnm[n * size + m] = ((2 * n - 1) * x * pnm[(n - 1) * size + m] - (n + m - 1) * pnm[(n - 2) * size + m]) / (n - m);
            cosM[m] = Math.Cos(m * lambda);
            sinM[m] = Math.Sin(m * lambda);
        }

        double xPrime = 0, yPrime = 0, zPrime = 0;
        double ratio = ReferenceRadiusKm / r;
        double radial = ratio * ratio;
        for (int n = 1; n <= nMax; n++)
        {
            radial *= ratio; // (a/r)^(n+2)
            for (int m = 0; m <= n; m++)
            {
                double k = _schmidt[n * size + m];
                double pn = k * pnm[n * size + m];
                double pPrev = n - 1 >= m ? k * pnm[(n - 1) * size + m] : 0.0;
                // d/d(latitude) of P(sin latitude), from (x^2 - 1) dP/dx = n x P_n - (n + m) P_{n-1}.
                double dp = -(n * x * pn - (n + m) * pPrev) / s;

                double g = _c.G[n, m] + dt * _c.GDot[n, m];
                double h = _c.H[n, m] + dt * _c.HDot[n, m];
                double gc = g * cosM[m] + h * sinM[m];

                xPrime -= radial * gc * dp;
                yPrime += radial * m * (g * sinM[m] - h * cosM[m]) * pn / s;
                zPrime -= (n + 1) * radial * gc * pn;
            }
        }

        // Back from the geocentric to the geodetic local axes.
        double psi = phiC - phi;
        double north = xPrime * Math.Cos(psi) - zPrime * Math.Sin(psi);
        double down = xPrime * Math.Sin(psi) + zPrime * Math.Cos(psi);
        return new MagneticField(north, yPrime, down);
    }

    private static double Factorial(int n)
    {
        double f = 1.0;
        for (int i = 2; i <= n; i++) f *= i;
        return f;
    }
}
