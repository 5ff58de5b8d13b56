/*
 * Checks that LogText.Outside turns text from elsewhere into a single printable log line, so that
 * it cannot start a line of its own. The cases cover escaping, null, broken surrogate pairs and
 * the length limit.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain text, accents é and ° kept", "plain text, accents é and ° kept")]
    [InlineData("3.3\nOrbelineLog forged line", "3.3\\nOrbelineLog forged line")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("nul\0bell\a esc\u001b[31m", "nul\\u0000bell\\u0007 esc\\u001b[31m")]
    [InlineData("next\u0085line\u2028sep\u2029para", "next\\u0085line\\u2028sep\\u2029para")]
    [InlineData("bidi \u202Eevil", "bidi \\u202eevil")]
    [InlineData("whole pair \ud83d\udce1", "whole pair \ud83d\udce1")]
    [InlineData(@"back\slash", @"back\\slash")]
    [InlineData(null, "")]
    public void Outside_text_becomes_one_printable_line(string? outside, string logged) =>
        Assert.Equal(logged, LogText.Outside(outside));

    [Fact]
    public void Half_of_a_surrogate_pair_is_escaped()
    {
        // Built at run time: a test attribute cannot carry half a pair.
        Assert.Equal("half \\ud800 pair, \\udc00", LogText.Outside("half " + (char)0xD800 + " pair, " + (char)0xDC00));
    }

    [Fact]
    public void A_long_text_is_cut_and_marked()
    {
        string cut = LogText.Outside(new string('x', 10_000) + "\n", 50);
        Assert.Equal(new string('x', 50) + LogText.CutMark, cut);
        // Three characters with a limit of 3 fit exactly, so no mark is added.
        Assert.Equal("abc", LogText.Outside("abc", 3));
    }
}
