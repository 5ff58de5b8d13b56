/*
 * Checks the magnetic field model against known values, its handling of dates, and the two
 * shortcuts built on it. LoadDefault gives the built-in model; FieldAt takes a position and a
 * decimal year, while DeclinationAt takes a DateTime. DeclinationHook ties the declination to a
 * clock, and At fixes the date once for many positions, so both have to agree with the plain
 * model.
 */
using Orbeline.Platform.Magnetics;

namespace Orbeline.Tests.Magnetics;

public class MagneticModelTests
{
    private static readonly DateTime Day = new(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(48.85, 2.35, 2.12)]     // Paris
    [InlineData(-33.92, 18.42, -26.84)] // Cape Town
    [InlineData(38.72, -9.14, -0.86)]   // Lisbon
    public void Declination_matches_reference_values(double lat, double lon, double expected)
    {
        // Positive is east of true north and negative west. The date matters as much as the place,
        // since the field drifts: the reference values hold for Day.
        double d = MagneticModel.LoadDefault().DeclinationAt(lat, lon, Day);
        Assert.InRange(d, expected - 0.05, expected + 0.05);
    }

    [Fact]
    public void Field_at_epoch_has_the_published_size_and_dip()
    {
        // At the model's epoch, at (0, 0), the field is weak (about 32 800 nT) and points up (southern dip).
        MagneticField f = MagneticModel.LoadDefault().FieldAt(0, 0, 0, 2025.0);
        // The range leaves room around the expected 32 800 nT. Down is positive towards the
        // ground, so a negative value means that the field points up.
        Assert.InRange(f.Total, 31000, 34500);
        Assert.True(f.Down < 0);
        // High northern latitude: strong and steeply downward.
        MagneticField north = MagneticModel.LoadDefault().FieldAt(80, 0, 0, 2025.0);
        Assert.InRange(north.Inclination, 80, 90);
        Assert.InRange(north.Total, 54000, 58000);
    }

    [Fact]
    public void Secular_variation_moves_the_field_with_time()
    {
        var model = MagneticModel.LoadDefault();
        // Same place, four years apart. At 0.1 to 0.2 degrees a year the change is 0.4 to 0.8, and
        // the accepted range is a little wider.
        double early = model.FieldAt(48.85, 2.35, 0, 2025.0).Declination;
        double late = model.FieldAt(48.85, 2.35, 0, 2029.0).Declination;
        // Declination in western Europe grows eastward by roughly 0.1 to 0.2 degrees a year.
        Assert.InRange(late - early, 0.3, 1.0);
    }

    /// <summary>
    /// The fraction is the days elapsed over the length of that year: 23 December has 356 days
    /// before it, and 356 / 365 = 0.975. 2028 is a leap year, so 1 July gives 182 / 366 = 0.497;
    /// dividing by 365 would give 0.499 and fail.
    /// </summary>
    [Theory]
    [InlineData(2025, 1, 1, 2025.0)]
    [InlineData(2026, 12, 23, 2026.975)]
    [InlineData(2028, 7, 1, 2028.497)]
    public void Decimal_year_counts_elapsed_days(int y, int m, int d, double expected) =>
        Assert.Equal(expected, DecimalYear.From(new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Utc)), 3);

    /// <summary>
    /// The dates lie just inside and just outside both ends: 31 December 2029 is still below
    /// 2030.0, and 2 January 2030 is above it.
    /// </summary>
    [Theory]
    [InlineData(2025, 1, 1, false)]
    [InlineData(2029, 12, 31, false)]
    [InlineData(2024, 12, 31, true)]
    [InlineData(2030, 1, 2, true)]
    public void The_model_names_the_dates_it_holds_for(int y, int m, int d, bool warned)
    {
        var model = MagneticModel.LoadDefault();
        string? warning = model.ValidityWarning(new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Utc));

        Assert.Equal((2025.0, 2030.0), (model.ValidFrom, model.ValidUntil));
        if (!warned) Assert.Null(warning);
        else Assert.Equal($"the magnetic model WMM-2025 holds from 2025.0 to 2030.0, not on {y:D4}-{m:D2}-{d:D2}: " +
            "the magnetic azimuth and the declination may be off", warning);
    }

    [Fact]
    public void Parse_rejects_an_empty_or_broken_file()
    {
        Assert.Throws<FormatException>(() => MagneticCoefficients.Parse(""));
        // The coefficient row stops after its first value, so it cannot be read in full.
        Assert.Throws<FormatException>(() => MagneticCoefficients.Parse("2025.0 X 1/1/2025\n 1 0 -29351.8\n"));
    }
}

public class DeclinationHookTests
{
    /// <summary>
    /// The place and date are those of the Lisbon case above, so the expected value is the same,
    /// here compared to one decimal.
    /// </summary>
    [Fact]
    public void Hook_gives_the_declination_at_the_clock_time() =>
        Assert.Equal(-0.86, DeclinationHook.Create(() => new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc))(38.72, -9.14)!.Value, 1);
}

public class MagneticModelAtTests
{
    [Fact]
    public void The_model_at_a_date_gives_the_field_the_model_gives_for_that_date()
    {
        var model = MagneticModel.LoadDefault();
        var at = model.At(2027.3);
        // Latitudes run from -89.5 to 84.5 and longitudes from -180 to 180, 13 × 17 = 221
        // positions, with both ends of the longitude range on the same meridian.
        for (double lat = -89.5; lat <= 90; lat += 14.5)
            for (double lon = -180; lon <= 180; lon += 22.5)
            {
                // The third argument is 0.3 and not 0, so a version that ignored it in one of the
                // two calls would show up as a difference.
                MagneticField expected = model.FieldAt(lat, lon, 0.3, 2027.3), actual = at.FieldAt(lat, lon, 0.3);
                Assert.Equal(expected.North, actual.North, 1e-6);
                Assert.Equal(expected.East, actual.East, 1e-6);
                Assert.Equal(expected.Down, actual.Down, 1e-6);
            }
    }
}
