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
        var lines = new string[layout.lineCount];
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
        Assert.Equal(expected.Length * 20f, layout.height);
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

        Assert.True(layout.size < 40f);
        Assert.True(layout.height <= 60.5f);
        for (int i = 0; i < layout.lineCount; i++) Assert.True(layout.LineWidth(i) <= 200.5f);

        layout.Update("ok", 40f, 200f, 60f, true, bestFit: true, Metrics);
        Assert.Equal(40f, layout.size);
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
