/*
 * Tests the flag button that steps through the six languages of the main screen, and how the
 * language is picked at start. A stored code comes first; without one the system language is
 * mapped to a code, which is then stored. Each test opens the main screen with prepared
 * preferences or system facts, then compares the preference, the static ParametreScript.language,
 * the flag and the translated title, which have to agree.
 */
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.State;
using Orbeline.Widgets;
using static Orbeline.Tests.Screens.MainScreenKit;

namespace Orbeline.Tests.Screens;

public sealed class LanguageChooserTests
{
    /// <summary>
    /// The flag is the sprite of the button's image; it is null when no flag has been put on it.
    /// </summary>
    private static Texture2D? FlagShown(TestApp t) => t.driver.Require("m_LanguageBtn").GetComponent<Image>()!.sprite;

    private static string? FlagNameShown(TestApp t) => FlagShown(t)?.name;

    [Fact]
    public void Six_presses_of_the_flag_return_to_the_start_storing_each_language_and_relabelling_the_screen()
    {
        // A stored "Fr" fixes where the cycle starts, whatever the system language is.
        using var t = Open(before: t => t.prefs.SetString("language", "Fr"));
        Assert.Equal("flag-fr", FlagNameShown(t));
        var seen = new List<string>();
        var titles = new List<string>();
        for (int press = 0; press < 6; press++)
        {
            t.driver.Tap("m_LanguageBtn");
            t.driver.Step();
            // The screen fades in again after a change of language, and that has to pass before
            // the next press.
            PastFadeIn(t);
            seen.Add(t.prefs.GetString("language"));
            Assert.Equal(ParametreScript.language, seen[^1]);
            Assert.Equal("flag-" + seen[^1].ToLowerInvariant(), FlagNameShown(t));
            titles.Add(FrameDriver.TextOf(t.driver.Require("m_TitleText"))!);
        }
        Assert.Equal(new[] { "En", "Es", "Po", "Al", "It", "Fr" }, seen);
        // Index 3 is the title after the fourth press, the German "Al", and index 5 the one after
        // the sixth, back in French.
        Assert.Equal("Standort", titles[3]);
        Assert.Equal("Localisation", titles[5]);
        Assert.Equal(6, titles.Count);
    }

    [Fact]
    public void A_change_of_language_keeps_the_site_and_the_chosen_satellite()
    {
        using var t = Open(before: t => { SetSite(48.85, 2.35); ChooseSatellite(t, Astra, 19.2f, "E"); });
        t.driver.Tap("m_LanguageBtn");
        t.driver.Step();
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
        // The site lives in a static record and must come through the change of language
        // unaltered.
        Assert.Equal(48.85, ParametreScript.centerLocation!.latitude);
        Assert.Equal("  " + Astra + "  19.2 E", FrameDriver.TextOf(t.driver.Require("SatInfoText")));
    }

    [Theory]
    [InlineData("Dutch", "En")]
    [InlineData("Unknown", "En")]
    [InlineData("German", "Al")]
    [InlineData("Portuguese", "Po")]
    [InlineData("Spanish", "Es")]
    [InlineData("Italian", "It")]
    [InlineData("French", "Fr")]
    public void A_first_run_takes_the_system_language_and_stores_it(string system, string code)
    {
        // Nothing is stored beforehand, so the system's name for the language decides. Names
        // without a table of their own, here Dutch and Unknown, end up as "En".
        using var t = Open(new AppFacts { SystemLanguage = system });
        Assert.Equal(code, t.prefs.GetString("language"));
        Assert.Equal(code, ParametreScript.language);
    }

    [Fact]
    public void A_stored_choice_wins_over_the_system_and_an_unknown_one_leaves_the_flag_as_laid_out()
    {
        // Each app is disposed of at the end of its block, before the next one starts and sets the
        // static language again.
        using (var t = Open(new AppFacts { SystemLanguage = "German" }, before: t => t.prefs.SetString("language", "Es")))
        {
            Assert.Equal("Es", ParametreScript.language);
            Assert.Equal("flag-es", FlagNameShown(t));
        }
        using (var t = Open(new AppFacts { SystemLanguage = "German" }, before: t => t.prefs.SetString("language", "Xx")))
        {
            // The unknown code is kept rather than replaced by the system's German. It has no flag
            // and no place in the cycle, so a press leaves it stored as it was.
            Assert.Equal("Xx", ParametreScript.language);
            Assert.Null(FlagShown(t));
            t.driver.Tap("m_LanguageBtn");
            t.driver.Step();
            Assert.Equal("Xx", t.prefs.GetString("language"));
        }
    }

    [Fact]
    public void A_first_run_on_a_german_system_shows_german_texts_from_the_first_screen()
    {
        using var t = new TestApp(moreServices: (s, _) => s.Register<IAppFacts>(new AppFacts { SystemLanguage = "German" }), start: true);
        // Runs from the app's own start through the screens before the main one. The limit of 1200
        // frames ends the loop if the main screen is not reached, and the next assertion then
        // fails.
        for (int i = 0; i < 1200 && t.scene.buildIndex != SceneIndex.Main; i++) t.driver.Step();
        Assert.Equal(SceneIndex.Main, t.scene.buildIndex);
        Assert.Equal("Standort", FrameDriver.TextOf(t.driver.Require("m_TitleText")));
        Assert.Equal("Al", t.prefs.GetString("language"));
    }

    [Fact]
    public void The_six_flags_are_distinct_pictures()
    {
        var flags = new[] { Flags.Fr, Flags.En, Flags.Es, Flags.Po, Flags.Al, Flags.It }.Select(f => f.Draw()).ToList();
        var centres = flags.Select(f => f.GetPixel(Flags.Width / 2, Flags.Height / 2)).ToList();
        var corners = flags.Select(f => f.GetPixel(2, 2)).ToList();
        // Two flags may share a centre or a corner colour, but not both: the pair has to be unique
        // among the six.
        var signatures = centres.Zip(corners, (c, k) => (c, k)).Distinct().Count();
        Assert.Equal(6, signatures);
        // The corner must also be opaque, with alpha equal to 1 at two decimals.
        Assert.All(flags, f => Assert.Equal(1f, f.GetPixel(2, 2).a, 2));
    }
}
