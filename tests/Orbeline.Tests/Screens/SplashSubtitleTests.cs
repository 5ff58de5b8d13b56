/*
 * Stores a language code, starts the app and reads the splash subtitle with no frame stepped by
 * the test, so the text must already be translated when Start returns.
 */
using Orbeline.Catalogue;
using Orbeline.Engine;

namespace Orbeline.Tests.Screens;

public sealed class SplashSubtitleTests
{
    [Theory]
    [InlineData("Fr", "Pointage de parabole")]
    [InlineData("En", "Satellite dish pointing")]
    [InlineData("Al", "Ausrichtung der Satellitenschüssel")]
    public void The_splash_subtitle_speaks_the_stored_language_from_the_first_frame(string language, string subtitle)
    {
        using var t = new TestApp();
        t.prefs.SetString("language", language);
        t.app.Start();

        Assert.Equal(subtitle, FrameDriver.TextOf(t.driver.Require("m_splash/Subtitle")));
    }
}
