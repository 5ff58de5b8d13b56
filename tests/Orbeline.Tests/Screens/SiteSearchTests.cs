/*
 * Checks the town search of the coordinates dialog: typed letters are matched against a list of
 * towns, and an online geocoder is asked only when one is registered and its button is tapped.
 * Picking a result fills the latitude and longitude fields, and the dialog then has to be
 * confirmed to make them the site. Results arrive in real time, so StepUntil alternates frames
 * with short sleeps before they are read.
 */
using Orbeline.Engine;
using Orbeline.Gazetteer;
using Orbeline.I18n;
using Orbeline.Platform.Web;
using Orbeline.State;
using Orbeline.Tests.Web;
using static Orbeline.Tests.Screens.MainScreenKit;

namespace Orbeline.Tests.Screens;

public sealed class SiteSearchTests
{
    private static string? TextAt(TestApp t, string name) => FrameDriver.TextOf(t.driver.Require(name));

    /// <summary>
    /// Stands in front of the kit's method of the same name: a name that isn't found counts as not
    /// shown, so result rows can be asked for before they exist.
    /// </summary>
    private static bool Shown(TestApp t, string name) => t.driver.Find(name)?.activeInHierarchy == true;

    /// <summary>Frames until the condition holds: the list of towns is read on a worker, in real time.</summary>
    private static void StepUntil(TestApp t, Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < limit)
        {
            t.driver.Step();
            Thread.Sleep(1);
        }
        // Asks once more after the loop, so that running out of the twenty seconds fails the test
        // here and not at a later, less telling read.
        Assert.True(condition(), "the dialog did not get there");
    }

    [Fact]
    public void Typing_Lisb_offers_Lisbon_first_and_picking_it_fills_the_coordinates_the_dialog_then_takes()
    {
        using var t = Open();
        t.driver.Tap("ShowEnterLatLongMsg");
        t.driver.Type("m_SearchIn", "Lisb");
        StepUntil(t, () => Shown(t, "m_Results/Result0"));

        Assert.Equal("Lisbon (Portugal)", TextAt(t, "m_Results/Result0"));
        Assert.Equal("Lisburn (Royaume-Uni)", TextAt(t, "m_Results/Result1"));
        // Two towns in the list match Lisb, so the third row has to stay hidden.
        Assert.False(Shown(t, "m_Results/Result2"));
        Assert.False(Shown(t, "SearchOnline")); // no geocoder is set

        t.driver.Tap("m_Results/Result0");
        Assert.Equal("38.7167", TextAt(t, "m_LatitudeIn"));
        Assert.Equal("-9.1333", TextAt(t, "m_LongitudeIn"));
        Assert.False(Shown(t, "m_Results"));
        t.driver.Tap("EnterLatLong");
        // Compared to three decimals because the site is kept in single precision, where 38.7167
        // is not exact.
        Assert.Equal(38.7167, ParametreScript.centerLocation!.latitude, 3);
        Assert.Equal(-9.1333, ParametreScript.centerLocation.longitude, 3);
    }

    [Fact]
    public void Enter_in_the_search_field_takes_the_first_town_and_elsewhere_confirms_the_dialog()
    {
        using var t = Open();
        t.driver.Tap("ShowEnterLatLongMsg");
        t.driver.Type("m_SearchIn", "Lisb");
        StepUntil(t, () => Shown(t, "m_Results/Result0"));

        // The tap gives the search field the focus, which decides what Enter means: here it takes
        // the first town and leaves the dialog open; from the longitude field it confirms.
        t.driver.Tap("m_SearchIn");
        t.driver.PressEnter();

        Assert.Equal("38.7167", TextAt(t, "m_LatitudeIn"));
        Assert.True(Shown(t, "m_EnterLatLongMsg"));
        t.driver.Tap("m_LongitudeIn");
        t.driver.PressEnter();
        Assert.False(Shown(t, "m_EnterLatLongMsg"));
        Assert.Equal(38.7167, ParametreScript.centerLocation!.latitude, 3);
    }

    [Theory]
    [InlineData("li", false, "")]
    [InlineData("xyzzy", false, "Aucune ville de 15 000 habitants ou plus ne commence ainsi.")]
    [InlineData("zürich", true, "")]
    public void Fewer_than_three_letters_show_nothing_and_an_unknown_start_says_so(string typed, bool found, string status)
    {
        using var t = Open();
        t.driver.Tap("ShowEnterLatLongMsg");
        t.driver.Type("m_SearchIn", "Lis");
        // Waits until the towns have been read, so a single frame is enough for the next text, and
        // results are already on show for li and xyzzy to clear.
        StepUntil(t, () => Shown(t, "m_Results/Result0"));

        t.driver.Type("m_SearchIn", typed);
        t.driver.Step();

        Assert.Equal(found, Shown(t, "m_Results"));
        Assert.Equal(status, Shown(t, "m_SearchStatus") ? TextAt(t, "m_SearchStatus") : "");
    }

    [Fact]
    public void With_a_geocoder_set_only_its_button_asks_it_and_an_address_found_fills_the_coordinates()
    {
        using var server = new LoopbackServer
        {
            Choose = target => target.StartsWith("/search?", StringComparison.Ordinal)
                ? LoopbackServer.Reply.Text("""[{"lat":"38.7099","lon":"-9.1365","display_name":"Rua Augusta, Lisboa, Portugal"}]""")
                : null,
        };
        using var t = Open(moreServices: (s, app) =>
            s.Register(new OnlineGeocoder(server.BaseUrl, new HttpWebClient(), null, "Orbeline/3.2 (desktop)")));
        t.driver.Tap("ShowEnterLatLongMsg");
        t.driver.Type("m_SearchIn", "Rua Augusta, Lisboa");
        // Half a second of frames at 60 a second, in which typing alone must not send a request.
        for (int i = 0; i < 30; i++) t.driver.Step();

        Assert.True(Shown(t, "SearchOnline"));
        Assert.DoesNotContain(server.Requests, r => r.StartsWith("/search?", StringComparison.Ordinal));

        t.driver.Tap("SearchOnline");
        StepUntil(t, () => Shown(t, "m_Results/Result0"));
        Assert.Single(server.Requests, r => r.StartsWith("/search?", StringComparison.Ordinal));
        Assert.Equal("Rua Augusta, Lisboa, Portugal", TextAt(t, "m_Results/Result0"));
        t.driver.Tap("m_Results/Result0");
        Assert.Equal("38.7099", TextAt(t, "m_LatitudeIn"));
    }

    [Fact]
    public void A_geocoder_that_fails_is_said_in_the_apps_language_and_its_reason_goes_to_the_log()
    {
        using var server = new LoopbackServer
        {
            Choose = target => target.StartsWith("/search?", StringComparison.Ordinal) ? LoopbackServer.Reply.Text("down", 500, "Internal Server Error") : null,
        };
        using var t = Open(moreServices: (s, app) =>
            s.Register(new OnlineGeocoder(server.BaseUrl, new HttpWebClient(), null, "Orbeline/3.2 (desktop)")));
        t.driver.Tap("ShowEnterLatLongMsg");
        t.driver.Type("m_SearchIn", "Rua Augusta, Lisboa");
        t.driver.Tap("SearchOnline");
        StepUntil(t, () => TextAt(t, "m_SearchStatus")!.StartsWith("La recherche en ligne a échoué", StringComparison.Ordinal));

        Assert.Equal(ParametreScript.getString(StringKeys.RechercheEchouee), TextAt(t, "m_SearchStatus"));
        // The status code belongs in the log line checked next and must stay out of the text the
        // user reads.
        Assert.DoesNotContain("500", TextAt(t, "m_SearchStatus"));
        Assert.Contains(Log.Lines(), l => l.StartsWith("OrbelineLog SiteSearch: the online search failed: ", StringComparison.Ordinal) && l.Contains("500"));
    }
}
