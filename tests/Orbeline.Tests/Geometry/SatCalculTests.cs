using Orbeline.Geometry;

namespace Orbeline.Tests.Geometry;

public class SatCalculTests
{
    // Site latitude, site longitude, satellite longitude, then azimuth, elevation, skew as an installer reads them.
    public static TheoryData<double, double, float, float, float, float> WorkedCases => new()
    {
        { 48.85, 2.35, 19.2f, 158.09f, 31.64f, -14.21f },
        { 48.85, 2.35, 13.0f, 165.98f, 33.01f, -9.17f },
        { 48.85, 2.35, -5.0f, 189.72f, 33.50f, 6.38f },
        { -33.92, 18.42, 19.2f, 1.40f, 50.56f, 1.16f },
        { 38.72, -9.14, -30.0f, 211.35f, 40.17f, 23.95f },
        { 45.0, 170.0, -170.0f, 152.76f, 34.48f, -18.88f },
        { -17.7, 178.0, -172.0f, 30.11f, 66.26f, 28.55f },
        { 0.0, 10.0, 19.2f, 90.00f, 79.17f, -90.00f },
    };

    [Theory]
    [MemberData(nameof(WorkedCases))]
    public void Look_angles_match_the_worked_values_to_two_decimals(
        double latitude, double longitude, float satellite, float azimuth, float elevation, float skew)
    {
        Assert.Equal(azimuth, Round2(SatCalcul.getAzimuth(latitude, longitude, satellite)));
        Assert.Equal(elevation, Round2(SatCalcul.getElevation(latitude, longitude, satellite)));
        // Skew changes sign with the satellite's side and with the hemisphere: from 48.85° north a
        // satellite to the east gives -14.21 and one to the west 6.38, while from 33.92° south one
        // to the east gives 1.16.
        Assert.Equal(skew, Round2(SatCalcul.getSkew(latitude, longitude, satellite)));
    }

    [Fact]
    public void A_site_just_south_of_the_equator_keeps_the_ordinary_formula()
    {
        // The satellite is 3.47° to the east, and at 0.18° south the azimuth is already 2.97° off
        // due east. Widening the equator's special case to nearby latitudes would give 90 and fail
        // here.
        Assert.Equal(87.03f, Round2(SatCalcul.getAzimuth(-0.18, -78.47, -75.0)));
    }

    [Theory]
    [InlineData(10.0, 19.2, 90f)]     // satellite to the east
    [InlineData(10.0, -5.0, 270f)]    // satellite to the west: the dish must not point east
    [InlineData(170.0, -170.0, 90f)]  // east across the 180° meridian
    [InlineData(-170.0, 170.0, 270f)] // west across the 180° meridian
    public void On_the_equator_the_azimuth_is_due_east_or_due_west(double longitude, double satellite, float azimuth)
    {
        Assert.Equal(azimuth, SatCalcul.getAzimuth(0.0, longitude, satellite));
        // The limit of the formula from either side of the equator agrees.
        Assert.Equal(azimuth, SatCalcul.getAzimuth(0.001, longitude, satellite), 0.5f);
        Assert.Equal(azimuth, SatCalcul.getAzimuth(-0.001, longitude, satellite), 0.5f);
    }

    [Fact]
    public void Right_under_the_satellite_the_dish_looks_straight_up_with_no_skew()
    {
        Assert.Equal(90f, SatCalcul.getElevation(0.0, 19.2, 19.2));
        Assert.Equal(0f, SatCalcul.getSkew(0.0, 19.2, 19.2));
        Assert.Equal(0f, SatCalcul.getSkew(0.0, 0.0, 0.0));
    }

    [Theory]
    [InlineData(30.0, 20.0, 90f)]
    [InlineData(5.0, 20.0, -90f)]
    public void On_the_equator_the_skew_is_a_quarter_turn_by_the_side_of_the_satellite(double longitude, double satellite, float skew)
    {
        Assert.Equal(skew, Round2(SatCalcul.getSkew(0.0, longitude, satellite)));
    }

    [Fact]
    public void A_satellite_beyond_the_limb_of_the_earth_is_below_the_horizon()
    {
        // The longitudes lie 102.35° apart, more than a quarter of the way round the Earth, so no
        // latitude could bring this satellite into view.
        Assert.True(SatCalcul.getElevation(48.85, 2.35, -100.0) < 0);
        Assert.True(SatCalcul.getElevation(48.85, 2.35, 19.2) > 0);
    }

    [Fact]
    public void A_longitude_difference_of_exactly_a_right_angle_gives_a_finite_azimuth()
    {
        // 90° in single-precision radians is exactly the quarter-turn constant, where the tangent has its pole.
        float azimuth = SatCalcul.getAzimuth(10.0, 0.0, 90.0);
        // NaN and infinity fail the first check; the range excludes 360, so due north has to come
        // out as 0.
        Assert.True(float.IsFinite(azimuth) && azimuth is >= 0 and < 360, azimuth.ToString());
    }

    /// <summary>
    /// Halves move away from zero on both sides, 0.125 to 0.13 and -0.125 to -0.13, where the
    /// default rounding to even would give 0.12 and -0.12.
    /// </summary>
    private static float Round2(float value) => MathF.Round(value, 2, MidpointRounding.AwayFromZero);
}

public sealed class AngleTextTests
{
    /// <summary>
    /// The sign has to follow the rounded value: -0.004 rounds to zero and loses its minus, -0.006
    /// rounds to -0.01 and keeps it.
    /// </summary>
    [Theory]
    [InlineData(158.0867f, "158.09°")]
    [InlineData(-14.2149f, "-14.21°")]
    [InlineData(-0.004f, "0.00°")]
    [InlineData(0f, "0.00°")]
    [InlineData(-0.006f, "-0.01°")]
    public void Angles_show_two_decimals_and_never_a_negative_zero(float angle, string shown) =>
        Assert.Equal(shown, Orbeline.Geometry.AngleText.Degrees(angle));
}

public sealed class TwoDecimalsTests
{
    /// <summary>The framework's "F2", with a negative zero written as zero, as the app shows it.</summary>
    private static string Framework(double value)
    {
        string text = value.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        return text == "-0.00" ? "0.00" : text;
    }

    [Theory]
    // Exact binary halves go to the even hundredth; decimal-looking halves follow the binary value below or above them.
    [InlineData(0.125, "0.12")]
    [InlineData(-0.375, "-0.38")]
    [InlineData(2.675, "2.67")]
    [InlineData(1.005, "1.00")]
    [InlineData(0.005, "0.01")]
    [InlineData(-0.0049999, "0.00")]
    [InlineData(-0.0, "0.00")]
    [InlineData(359.995, "360.00")]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.NegativeInfinity, null)]
    [InlineData(4.9e-324, "0.00")]
    public void Edge_values_are_written_as_the_framework_writes_them(double value, string? expected)
    {
        string written = Orbeline.Geometry.AngleText.TwoDecimals(value);
        Assert.Equal(expected ?? Framework(value), written);
        Assert.Equal(Framework(value), written);
    }

    [Fact]
    public void A_million_random_values_agree_with_the_framework()
    {
        var random = new Random(2027);
        Span<char> ours = stackalloc char[Orbeline.Geometry.AngleText.MaxLength];
        for (int i = 0; i < 1_000_000; i++)
        {
            double value = (i % 4) switch
            {
                // Angles as the app computes them, and hundredths and their halves, where rounding is decided.
                0 => (random.NextDouble() - 0.5) * 720.0,
                1 => random.Next(-36000, 36000) / 100.0 + 0.005,
                2 => (random.Next(-3600000, 3600000) + 0.5) / 1000.0,
                // Any double's bits, mostly far too large or small for an angle, within what the screens have room for.
                _ => BitConverter.Int64BitsToDouble(random.NextInt64()) is var d && Math.Abs(d) < 1e25 ? d : d / 1e300,
            };
            int length = Orbeline.Geometry.AngleText.WriteTwoDecimals(value, ours);
            string expected = Framework(value);
            if (!ours[..length].SequenceEqual(expected))
                Assert.Fail($"{value:R}: {ours[..length].ToString()} where the framework writes {expected}");
        }
    }
}
