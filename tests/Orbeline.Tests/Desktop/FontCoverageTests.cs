using Orbeline.Desktop.Window;

namespace Orbeline.Tests.Desktop;

public sealed class FontCoverageTests
{
    [Fact]
    public void Every_loaded_character_can_be_looked_up()
    {
        // A character beyond the lookup table is drawn as "?", as the zoom-out minus once was.
        Assert.All(FontSet.Codepoints(), c => Assert.InRange(c, 0, FontFace.LookupSize - 1));
        Assert.Contains(0x2212, FontSet.Codepoints());
        Assert.Contains('°', FontSet.Codepoints());
    }

    [Fact]
    public void One_fontconfig_lookup_finds_a_regular_and_a_bold_face_whose_advances_the_layout_can_use()
    {
        // The test machine has fontconfig and a sans-serif font with a bold face (the test script installs them).
        var located = FontSet.Locate();

        Assert.NotNull(located.Regular);
        Assert.NotNull(located.Bold);
        Assert.NotEqual(located.Regular!.File, located.Bold!.File);
        // Advances are those of the face at its fixed metrics size, scaled: never zero, bold wider than regular.
        Assert.True(located.Regular.Advance('m', 40f) > 10f);
        Assert.True(located.Bold.Advance('m', 40f) > located.Regular.Advance('m', 40f));
        Assert.Equal(located.Regular.Advance('?', 40f), located.Regular.Advance('\u4e2d', 40f));
    }
}
