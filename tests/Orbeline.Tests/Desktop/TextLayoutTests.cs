using Orbeline.Desktop.Window;

namespace Orbeline.Tests.Desktop;

public class TextLayoutTests
{
    /// <summary>Every character is half the size wide; lines are the size high.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(char c, float size) => size * 0.5f;
        public float LineHeight(float size) => size;
    }

    private static readonly Monospace Metrics = new();

    private static string[] Lines(TextLayout layout, string text)
    {
        var lines = new string[layout.LineCount];
        for (int i = 0; i < lines.Length; i++) lines[i] = text.Substring(layout.LineStart(i), layout.LineLength(i));
        return lines;
    }

    [Theory]
    // 10 px per character at size 20; 100 px holds 10 characters.
    [InlineData("short", true, new[] { "short" })]
    [InlineData("one two three four", true, new[] { "one two", "three four" })]
    [InlineData("abcdefghijklmnop", true, new[] { "abcdefghij", "klmnop" })]
    [InlineData("first\nsecond line here", true, new[] { "first", "second", "line here" })]
    [InlineData("one two three four", false, new[] { "one two three four" })]
    [InlineData("", true, new[] { "" })]
    public void WrapsAtSpacesCutsLongWordsAndKeepsLineBreaks(string text, bool wrap, string[] expected)
    {
        var layout = new TextLayout();
        layout.Update(text, 20f, 100f, 1000f, wrap, bestFit: false, Metrics);

        Assert.Equal(expected, Lines(layout, text));
        Assert.Equal(expected.Length * 20f, layout.Height);
    }

    [Fact]
    public void LineWidthLeavesOutTheSpaceWhereTheLineBroke()
    {
        var layout = new TextLayout();
        layout.Update("one two three four", 20f, 100f, 1000f, true, false, Metrics);

        Assert.Equal(70f, layout.LineWidth(0));
        Assert.Equal(100f, layout.LineWidth(1));
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFitsAndNeverGrows()
    {
        var layout = new TextLayout();
        const string text = "a rather long label for a small box";
        layout.Update(text, 40f, 200f, 60f, true, bestFit: true, Metrics);

        Assert.True(layout.Size < 40f);
        Assert.True(layout.Height <= 60.5f);
        for (int i = 0; i < layout.LineCount; i++) Assert.True(layout.LineWidth(i) <= 200.5f);

        layout.Update("ok", 40f, 200f, 60f, true, bestFit: true, Metrics);
        Assert.Equal(40f, layout.Size);
    }

    /// <summary>
    /// Best fit goes down to three quarters of the size, or to the legible minimum when that is larger, and no
    /// further: what still does not fit keeps the lines that do, the last one cut and ended by "…" (drawn after
    /// the line's characters, counted in its width). Monospace: a character is half the size wide.
    /// </summary>
    [Theory]
    // One line, 26 characters into 200 px: at the floor (30 px, 15 px a character) 12 fit with the "…".
    [InlineData("abcdefghijklmnopqrstuvwxyz", false, 0f, 30f, new[] { "abcdefghijkl" }, new[] { true })]
    // 12 characters fit once shrunk above the floor: nothing is cut.
    [InlineData("abcdefghijkl", false, 0f, 33.3f, new[] { "abcdefghijkl" }, new[] { false })]
    // A legible minimum of 36 px stops the shrinking there: 200 / 18 leaves 10 characters and the "…".
    [InlineData("abcdefghijklmnopqrstuvwxyz", false, 36f, 36f, new[] { "abcdefghij" }, new[] { true })]
    // Wrapped into 100 × 70: two lines of 30 px fit (6 characters each); the second ends with "…", the rest is dropped.
    [InlineData("one two three four five six seven", true, 0f, 30f, new[] { "one", "two" }, new[] { false, true })]
    // A cut falls between any two characters; a space just before it goes too.
    [InlineData("one two three four", false, 0f, 30f, new[] { "one two thre" }, new[] { true })]
    [InlineData("abcdefghijk lmnop", false, 0f, 30f, new[] { "abcdefghijk" }, new[] { true })]
    public void BestFitStopsAtALegibleSizeAndCutsWhatStillDoesNotFitWithAnEllipsis(string text, bool wrap, float legible, float size,
        string[] lines, bool[] cut)
    {
        var layout = new TextLayout();
        layout.Update(text, 40f, wrap ? 100f : 200f, wrap ? 70f : 60f, wrap, bestFit: true, Metrics, legible);

        Assert.InRange(layout.Size, size - 2f, size);
        Assert.Equal(lines, Lines(layout, text));
        Assert.Equal(cut, Enumerable.Range(0, layout.LineCount).Select(layout.LineCut).ToArray());
        for (int i = 0; i < layout.LineCount; i++) Assert.True(layout.LineWidth(i) <= (wrap ? 100.5f : 200.5f));
    }

    [Fact]
    public void SameTextSizeAndBoxIsNotLaidOutAgain()
    {
        var layout = new TextLayout();
        string text = "steady label";
        Assert.True(layout.Update(text, 20f, 100f, 100f, true, false, Metrics));
        Assert.False(layout.Update(text, 20f, 100f, 100f, true, false, Metrics));
        Assert.True(layout.Update(text, 20f, 120f, 100f, true, false, Metrics));
        Assert.True(layout.Update(new string(text.AsSpan()), 20f, 120f, 100f, true, false, Metrics));
    }
}
