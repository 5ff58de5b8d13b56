/*
 * Checks that PanelText.Add drops the minus sign once the rounded digits are all zero: −0.004
 * shows as 0.0 with one decimal, but −0.005 as −0.01 with two.
 */
using Orbeline.Desktop.Simulator;

namespace Orbeline.Tests.Simulator;

public class PanelTextTests
{
    [Theory]
    [InlineData(-0.0001f, "0.00", "0.00")]
    [InlineData(-0.004f, "0.0", "0.0")]
    [InlineData(-0.005f, "0.00", "-0.01")]
    [InlineData(-12.5f, "0.0", "-12.5")]
    [InlineData(2.115f, "+0.00;-0.00;0.00", "+2.12")]
    [InlineData(-1e-6f, "+0.00;-0.00;0.00", "0.00")]
    public void Readouts_keep_the_sign_only_where_it_shows(float value, string format, string expected) =>
        Assert.Equal(expected, new PanelText().Add(value, format).ToString());
}
