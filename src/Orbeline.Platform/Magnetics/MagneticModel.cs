namespace Orbeline.Platform.Magnetics;

/// <summary>
/// Main-field synthesis of a spherical-harmonic model (Schmidt semi-normalised Gauss coefficients with a
/// linear secular variation) at a geodetic place on the WGS84 ellipsoid.
/// </summary>
public sealed class MagneticModel
{
    public const string DefaultAssetName = "WMM2025.COF";

    private const int MaxStackScratch = 512;

    private static readonly Lazy<MagneticModel> s_default = new(() => new(MagneticCoefficients.Parse(
        Files.Packaged.ReadText(typeof(MagneticModel).Assembly, "assets/" + DefaultAssetName)
        ?? throw new InvalidOperationException("the program carries no " + DefaultAssetName))));

    private readonly MagneticCoefficients _c;
    private readonly double[] _schmidt;
    private readonly MagneticSynthesis _synthesis;

    public MagneticModel(MagneticCoefficients coefficients)
    {
        _c = coefficients;
        _synthesis = new MagneticSynthesis(_c.MaxDegree);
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

    public int MaxDegree => _c.MaxDegree;

    /// <summary>The model the program carries, loaded once.</summary>
    public static MagneticModel LoadDefault() => s_default.Value;

    public static MagneticModel Load(string path) => new(MagneticCoefficients.Parse(File.ReadAllText(path)));

    /// <summary>Declination in degrees (east positive) at sea level at the given time.</summary>
    public double DeclinationAt(double latitude, double longitude, DateTime time) =>
        FieldAt(latitude, longitude, 0.0, DecimalYear.From(time)).Declination;

    /// <summary>The field at a geodetic latitude and longitude (degrees), height above the ellipsoid (km), decimal year.</summary>
    public MagneticField FieldAt(double latitude, double longitude, double heightKm, double decimalYear)
    {
        // The device asks again whenever its site moves (a gpsd fix does every second): the coefficients of
        // the moment stay on the stack for a model of the usual degree.
        int count = _synthesis.Count;
        Span<double> scratch = 2 * count <= MaxStackScratch ? stackalloc double[2 * count] : new double[2 * count];
        Span<double> g = scratch[..count], h = scratch[count..];
        CoefficientsAt(decimalYear, g, h);
        return _synthesis.FieldAt(g, h, latitude, longitude, heightKm);
    }

    /// <summary>
    /// The model at one moment, its coefficients adjusted for the time once: for many places at the same date
    /// (a batch of sites), each asked for in a fraction of <see cref="FieldAt"/>'s time.
    /// </summary>
    public MagneticModelAt At(double decimalYear)
    {
        var g = new double[_synthesis.Count];
        var h = new double[_synthesis.Count];
        CoefficientsAt(decimalYear, g, h);
        return new MagneticModelAt(_synthesis, g, h, decimalYear);
    }

    /// <inheritdoc cref="At(double)"/>
    public MagneticModelAt At(DateTime time) => At(DecimalYear.From(time));

    /// <summary>The Gauss coefficients moved along their secular variation to the year, times the Schmidt factors, in the synthesis's order.</summary>
    private void CoefficientsAt(double decimalYear, Span<double> g, Span<double> h)
    {
        double dt = decimalYear - _c.Epoch;
        int size = _c.MaxDegree + 1;
        g.Clear();
        h.Clear();
        for (int n = 1; n <= _c.MaxDegree; n++)
            for (int m = 0; m <= n; m++)
            {
                double k = _schmidt[n * size + m];
                g[MagneticSynthesis.Index(n, m)] = k * (_c.G[n, m] + dt * _c.GDot[n, m]);
                h[MagneticSynthesis.Index(n, m)] = k * (_c.H[n, m] + dt * _c.HDot[n, m]);
            }
    }

    private static double Factorial(int n)
    {
        double f = 1.0;
        for (int i = 2; i <= n; i++) f *= i;
        return f;
    }
}

/// <summary>The magnetic model at one moment: its coefficients adjusted for that time, asked for at any place.</summary>
public sealed class MagneticModelAt
{
    private readonly MagneticSynthesis _synthesis;
    private readonly double[] _g, _h;

    internal MagneticModelAt(MagneticSynthesis synthesis, double[] g, double[] h, double decimalYear)
    {
        _synthesis = synthesis;
        _g = g;
        _h = h;
        DecimalYear = decimalYear;
    }

    public double DecimalYear { get; }

    /// <summary>The field at a geodetic latitude and longitude (degrees) and height above the ellipsoid (km).</summary>
    public MagneticField FieldAt(double latitude, double longitude, double heightKm = 0.0) =>
        _synthesis.FieldAt(_g, _h, latitude, longitude, heightKm);

    /// <summary>Declination in degrees (east positive) at sea level.</summary>
    public double DeclinationAt(double latitude, double longitude) => FieldAt(latitude, longitude).Declination;
}

/// <summary>
/// The field from coefficients already adjusted for the time and scaled by the Schmidt factors, stored degree
/// by degree (see <see cref="Index"/>). The sums run degree by degree: the terms of one degree do not depend
/// on one another, so the processor works on several at once, where a walk along each order would wait on
/// the Legendre recurrence at every step.
/// </summary>
internal sealed class MagneticSynthesis
{
    private const double ReferenceRadiusKm = 6371.2;
    private const double EquatorialRadiusKm = 6378.137;
    private const double Flattening = 1.0 / 298.257223563;
    private const double Deg2Rad = Math.PI / 180.0;
    private const int MaxStackDegree = 24;

    // The recurrence P(n,m) = a·x·P(n−1,m) − b·P(n−2,m), and n + m of the derivative, in the coefficients' order.
    private readonly double[] _a, _b, _nPlusM;

    public MagneticSynthesis(int maxDegree)
    {
        MaxDegree = maxDegree;
        Count = (maxDegree + 1) * (maxDegree + 2) / 2;
        _a = new double[Count];
        _b = new double[Count];
        _nPlusM = new double[Count];
        for (int n = 0; n <= maxDegree; n++)
            for (int m = 0; m <= n; m++)
            {
                int i = Index(n, m);
                _a[i] = n == m ? 0.0 : (2.0 * n - 1.0) / (n - m);
                _b[i] = n - m < 2 ? 0.0 : (n + m - 1.0) / (n - m);
                _nPlusM[i] = n + m;
            }
    }

    public int MaxDegree { get; }

    /// <summary>Coefficients a model of this degree has (n and m from 0, the unused n = 0 included).</summary>
    public int Count { get; }

    /// <summary>Where the coefficient of degree n and order m is: the degrees one after another, each from m = 0 to n.</summary>
    public static int Index(int n, int m) => n * (n + 1) / 2 + m;

    public MagneticField FieldAt(ReadOnlySpan<double> g, ReadOnlySpan<double> h, double latitude, double longitude, double heightKm)
    {
        int nMax = MaxDegree;
        // The synthesis divides by cos(latitude): keep clear of the exact poles.
        latitude = Math.Clamp(latitude, -89.99999, 89.99999);
        double phi = latitude * Deg2Rad;
        double lambda = longitude * Deg2Rad;

        // Geodetic to geocentric spherical coordinates.
        const double e2 = Flattening * (2.0 - Flattening);
        var (sinPhi, cosPhi) = Math.SinCos(phi);
        double rc = EquatorialRadiusKm / Math.Sqrt(1.0 - e2 * sinPhi * sinPhi);
        double p = (rc + heightKm) * cosPhi;
        double z = (rc * (1.0 - e2) + heightKm) * sinPhi;
        double r = Math.Sqrt(p * p + z * z);
        double x = z / r;                   // sin of the geocentric latitude, cos of the colatitude
        double s = p / r;                   // its cosine, sin of the colatitude

        int size = nMax + 1;
        Span<double> scratch = nMax <= MaxStackDegree ? stackalloc double[4 * size] : new double[4 * size];
        Span<double> cosM = scratch[..size], sinM = scratch.Slice(size, size);
        // P(n−1, m) and P(n−2, m) of the degree before, unnormalised, without the Condon-Shortley phase.
        Span<double> previous = scratch.Slice(2 * size, size), beforeThat = scratch.Slice(3 * size, size);

        // cos and sin of m·λ by the angle-sum recurrences, from the one pair.
        var (sinL, cosL) = Math.SinCos(lambda);
        cosM[0] = 1.0;
        for (int m = 1; m <= nMax; m++)
        {
            cosM[m] = cosM[m - 1] * cosL - sinM[m - 1] * sinL;
            sinM[m] = sinM[m - 1] * cosL + cosM[m - 1] * sinL;
        }
        previous[0] = 1.0; // P(0, 0)

        double xPrime = 0, yPrime = 0, zPrime = 0;
        double ratio = ReferenceRadiusKm / r;
        double radial = ratio * ratio;
        double pmm = 1.0;
        for (int n = 1; n <= nMax; n++)
        {
            radial *= ratio; // (a/r)^(n+2)
            pmm *= (2 * n - 1) * s;
            int row = Index(n, 0);
            // The degree's rows, sliced to its n + 1 orders, so that the loop reads them without further checks.
            ReadOnlySpan<double> gRow = g.Slice(row, n + 1), hRow = h.Slice(row, n + 1);
            ReadOnlySpan<double> aRow = _a.AsSpan(row, n + 1), bRow = _b.AsSpan(row, n + 1), nPlusM = _nPlusM.AsSpan(row, n + 1);
            Span<double> p1 = previous[..(n + 1)], p2 = beforeThat[..(n + 1)];
            ReadOnlySpan<double> cosRow = cosM[..(n + 1)], sinRow = sinM[..(n + 1)];
            // Σ gc·P, Σ gc·(n+m)·P(n−1), Σ m·gs·P over the orders of this degree, with gc and gs the
            // coefficients turned by m·λ; the field's three parts follow from them.
            double sumP = 0, sumPrevious = 0, sumEast = 0, order = 0;
            p1[n] = 0.0;
            for (int m = 0; m < gRow.Length; m++, order++)
            {
                double before = p1[m];
                double pn = m == n ? pmm : aRow[m] * x * before - bRow[m] * p2[m];
                double gnm = gRow[m], hnm = hRow[m], c = cosRow[m], sn = sinRow[m];
                double gc = gnm * c + hnm * sn;
                sumP += gc * pn;
                sumPrevious += gc * nPlusM[m] * before;
                sumEast += order * (gnm * sn - hnm * c) * pn;
                p2[m] = before;
                p1[m] = pn;
            }
            // d/d(latitude) of P(sin latitude), from (x^2 - 1) dP/dx = n x P_n - (n + m) P_{n-1}, the 1/s left for the end.
            xPrime += radial * (n * x * sumP - sumPrevious);
            yPrime += radial * sumEast;
            zPrime -= radial * (n + 1) * sumP;
        }
        double inverseS = 1.0 / s;
        xPrime *= inverseS;
        yPrime *= inverseS;

        // Back from the geocentric to the geodetic local axes: psi = geocentric − geodetic latitude.
        double cosPsi = s * cosPhi + x * sinPhi, sinPsi = x * cosPhi - s * sinPhi;
        double north = xPrime * cosPsi - zPrime * sinPsi;
        double down = xPrime * sinPsi + zPrime * cosPsi;
        return new MagneticField(north, yPrime, down);
    }
}
