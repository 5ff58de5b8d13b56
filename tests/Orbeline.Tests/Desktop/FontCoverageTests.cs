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
}
