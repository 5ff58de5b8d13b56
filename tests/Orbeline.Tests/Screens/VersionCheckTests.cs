/*
 * Tests the main screen's check for a newer published version, from reading the downloaded text to
 * the notice and its update button. VersionCheck.Evaluate is tested alone with fixed bodies; the
 * other tests run the app against a loopback server, or a closed port, and wait for the notice or
 * a log line. The static showVersionMsg flag must be raised before the screen opens and is lowered
 * by the check, which limits it to one request.
 */
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Screens.Main;
using Orbeline.State;
using Orbeline.Tests.Web;
using static Orbeline.Tests.Screens.MainScreenKit;

namespace Orbeline.Tests.Screens;

public sealed class VersionCheckTests
{
    /// <summary>
    /// The running version is 3.2. "3.21" has four characters and is greater, so the notice shows;
    /// "3.2" is equal and only logged. "3.2.1" has five characters and is refused for its length,
    /// while "v3" and the empty text are short enough but are not numbers. Surrounding white space
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData("3.21", true, null)]
    [InlineData("3.3\n", true, null)]
    [InlineData(" 4 ", true, null)]
    [InlineData("3.2", false, "Version actuel =3.2 version distante=3.2")]
    [InlineData("3.1", false, "Version actuel =3.2 version distante=3.1")]
    [InlineData("3.2.1", false, "Contenu error:3.2.1")]
    [InlineData("", false, "Texte téléchargé illisible : ")]
    [InlineData("v3", false, "Texte téléchargé illisible : v3")]
    // What the server sends reaches the log as one printable line: it cannot forge a line of its own.
    [InlineData("3\nOrbelineLog forged", false, "Contenu error:3\\nOrbelineLog forged")]
    [InlineData("1\n\a", false, "Texte téléchargé illisible : 1\\n\\u0007")]
    public void The_version_file_is_read_as_a_number_of_at_most_four_characters(string body, bool notice, string? logLine)
    {
        var outcome = VersionCheck.Evaluate(null, body, 3.2f);
        Assert.Equal(notice, outcome.ShowNotice);
        Assert.Equal(logLine, outcome.LogLine);
    }

    /// <summary>
    /// The reply is set before the server is handed over, so the first request already finds it.
    /// The caller owns the server and disposes it.
    /// </summary>
    private static LoopbackServer VersionServer(string body)
    {
        var server = new LoopbackServer();
        server.Set(LoopbackServer.VersionPath, LoopbackServer.Reply.Text(body));
        return server;
    }

    /// <summary>
    /// The flag is raised in the before callback because the screen looks at it while opening; set
    /// later, no request would be made.
    /// </summary>
    private static TestApp OpenWithServer(string versionServer, LoggingUrlOpener? opener = null, string identifier = AppFacts.DefaultIdentifier) =>
        Open(new AppFacts { SystemLanguage = "French", Identifier = identifier },
            before: _ => ParametreScript.showVersionMsg = true,
            moreServices: (s, _) =>
            {
                s.Register(SettingsOn(versionServer));
                if (opener != null) s.Register<IUrlOpener>(opener);
            });

    [Fact]
    public void A_newer_published_version_shows_the_notice_whose_update_button_opens_the_store_page()
    {
        using var server = VersionServer("3.21");
        var opener = new LoggingUrlOpener();
        using var t = OpenWithServer(server.BaseUrl, opener);
        // The download finishes some frames after opening, so the test steps until the notice
        // appears instead of checking at once.
        Until(t, () => Shown(t, "m_CanvasMsgVersion"));
        Assert.True(Shown(t, "m_CanvasMsgVersion"));
        Assert.Equal(1, server.CountOf(LoopbackServer.VersionPath));
        Assert.False(ParametreScript.showVersionMsg);

        t.driver.Tap("InstallNewVersion");
        Assert.False(Shown(t, "m_CanvasMsgVersion"));
        Assert.Equal(new[] { "https://store.test/store/apps/details?id=com.Mervanto.Orbeline" }, opener.Opened);
    }

    [Fact]
    public void An_unknown_identifier_opens_nothing_and_later_only_closes_the_notice()
    {
        using var server = VersionServer("9");
        var opener = new LoggingUrlOpener();
        using var t = OpenWithServer(server.BaseUrl, opener, identifier: "org.example.other");
        Until(t, () => Shown(t, "m_CanvasMsgVersion"));
        t.driver.Tap("InstallNewVersion");
        // The identifier belongs to no known edition, so there is no store page and the opener
        // must stay untouched.
        Assert.Empty(opener.Opened);

        // Loads the main screen again in the same run and gives a second check time to happen; the
        // count staying at 1 shows the lowered flag is respected.
        t.runtime.scenes.LoadNow(SceneIndex.Main);
        t.driver.Wait(3);
        Assert.Equal(1, server.CountOf(LoopbackServer.VersionPath));
    }

    [Fact]
    public void An_overlong_body_is_only_logged()
    {
        using var server = VersionServer("3.2.1");
        using var t = OpenWithServer(server.BaseUrl);
        Until(t, () => Log.Contains("Contenu error:"));
        Assert.True(Log.Contains("Contenu error:3.2.1"));
        // A few more frames give a wrongly raised notice the chance to appear after the log line.
        t.driver.Frames(5);
        Assert.False(Shown(t, "m_CanvasMsgVersion"));
    }

    [Fact]
    public void An_unreachable_server_is_only_logged_with_the_error()
    {
        using var t = OpenWithServer("http://127.0.0.1:" + LoopbackServer.ClosedPort());
        const string prefix = "Erreur de connexion pour vérifier la version : ";
        Until(t, () => Log.Contains(prefix));
        // Single also fails if the error was logged twice.
        string line = Log.Lines().Single(l => l.Contains(prefix));
        // Only requires some text after the prefix, as the wording of a connection error varies
        // with the system.
        Assert.True(line.Length > line.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length, "the error follows");
        Assert.False(Shown(t, "m_CanvasMsgVersion"));
    }
}
