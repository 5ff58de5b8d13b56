/*
 * Checks that the splash subtitle is in the stored language as soon as the app has started, by
 * writing the language through the service hook, which runs before the start.
 */
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Platform.Preferences;

namespace Orbeline.Tests.Screens;

public sealed class SplashSubtitleTests
{
    [Theory]
    [InlineData("Fr", "Pointage de parabole")]
    [InlineData("En", "Satellite dish pointing")]
    [InlineData("Al", "Ausrichtung der Satellitenschüssel")]
    public void The_splash_subtitle_speaks_the_stored_language_from_the_first_frame(string language, string subtitle)
    {
        // The stored language is there before the app starts.
        using var t = new TestApp(moreServices: (s, _) => s.Get<IPreferenceStore>().SetString("language", language), start: true);

        // The test steps no frame itself before this read.
        Assert.Equal(subtitle, FrameDriver.TextOf(t.driver.Require("m_splash/Subtitle")));
    }
}
