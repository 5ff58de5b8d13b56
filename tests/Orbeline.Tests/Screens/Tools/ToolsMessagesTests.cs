/*
 * Covers the tools screen's message panels: the rating question and its follow-ups, the exit
 * confirmation, the privacy policy with its hidden debug panel, and the links and mail subject
 * built for them. The panel tests open the hub through OpenHub or ToolsKit, tap widgets or press
 * Back, and read which panels are active. Whether the rating question appears depends on the
 * isAppRated preference, read at start-up, and on whether it was already asked in this run. Link
 * and subject rules are tested directly on static methods, with the shared log read for the
 * refusals.
 */
using System.Diagnostics;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Settings;
using Orbeline.Screens.Tools;
using Orbeline.State;
using static Orbeline.Tests.Screens.Tools.ToolsKit;

namespace Orbeline.Tests.Screens.Tools;

public sealed class ToolsMessagesTests
{
    /// <summary>
    /// Registers only the fakes that are passed in; a null argument leaves the service TestApp
    /// provides.
    /// </summary>
    private static TestApp OpenHub(RecordingUrlOpener? urls = null, FakeFacts? facts = null) =>
        Open(ToolCode.Hub, moreServices: (s, _) =>
        {
            if (urls != null) s.Register<IUrlOpener>(urls);
            if (facts != null) s.Register<IAppFacts>(facts);
        });

    /// <summary>
    /// Each row gives the two answers tapped in turn, the app identifier, whether the answer is
    /// stored, and the URL opened, if any. The unknown identifier org.example.copy still counts as
    /// answered but has no store page to open. In the mail row "%20%20" is the empty edition of the
    /// plain identifier between its two separating spaces.
    /// </summary>
    [Theory]
    // Yes, I like it: rate it now (the store page of this edition opens) or later (nothing stored).
    [InlineData("MsgAimezOui", "MsgNoterOui", "com.Mervanto.OrbelineEs", true, "http://127.0.0.1:9/store/apps/details?id=com.Mervanto.OrbelineEs")]
    [InlineData("MsgAimezOui", "MsgNoterOui", "org.example.copy", true, null)]
    [InlineData("MsgAimezOui", "MsgNoterPlusTard", "com.Mervanto.Orbeline", false, null)]
    // No: write to us (the mail app opens) or not; either answer counts.
    [InlineData("MsgAimezNon", "MsgContacterOui", "com.Mervanto.Orbeline", true, "mailto:support@mervanto.com?subject=Orbeline_Contact%20%20Linux%20v3.2%20Fr")]
    [InlineData("MsgAimezNon", "MsgContacterNon", "com.Mervanto.Orbeline", true, null)]
    public void The_first_exit_asks_the_question_and_every_answer_ends_on_the_exit_confirmation(
        string first, string second, string identifier, bool answered, string? opened)
    {
        var urls = new RecordingUrlOpener();
        using var t = OpenHub(urls, new FakeFacts { Identifier = identifier });

        t.driver.Tap("m_ExitBtn");
        Assert.True(Shown(t, "m_CanvasMsgAimez"));
        Assert.False(t.prefs.HasKey("isAppRated")); // asked is not answered
        t.driver.Tap(first);
        t.driver.Tap(second);

        Assert.True(Shown(t, "m_ExitMSG"));
        Assert.False(Shown(t, "m_CanvasMsgAimez") || Shown(t, "m_CanvasMsgNoter") || Shown(t, "m_CanvasMsgContact"));
        Assert.Equal(answered, t.prefs.HasKey("isAppRated"));
        // Compares the whole list, so a second or unexpected URL fails as surely as a missing one.
        Assert.Equal(opened is null ? [] : [opened], urls.opened);

        // Asked once a run: the next exit goes straight to the confirmation.
        t.driver.Tap("ExitCancelPressed");
        t.driver.Tap("m_ExitBtn");
        Assert.True(Shown(t, "m_ExitMSG"));
        Assert.False(Shown(t, "m_CanvasMsgAimez"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_later_run_asks_again_only_when_the_question_was_never_answered(bool answeredBefore, bool asked)
    {
        // Builds the app by hand because the preference must be written before TryStartUp reads
        // the stored state; OpenHub would run that first.
        using var t = new TestApp();
        // The stored value is 0 on purpose: it is the presence of the key, not its value, that
        // marks the question as answered.
        if (answeredBefore) t.prefs.SetInt("isAppRated", 0);
        ParametreScript.TryStartUp(t.prefs);
        t.Open(SceneIndex.Tools);
        PastFadeIn(t);

        t.driver.Tap("m_ExitBtn");

        Assert.Equal(asked, Shown(t, "m_CanvasMsgAimez"));
        Assert.Equal(!asked, Shown(t, "m_ExitMSG"));
    }

    /// <summary>
    /// The first column is the answer tapped before Back is pressed: null stays on the first
    /// question, the others move on to its rating or contact follow-up.
    /// </summary>
    [Theory]
    [InlineData(null, "m_CanvasMsgAimez")]
    [InlineData("MsgAimezOui", "m_CanvasMsgNoter")]
    [InlineData("MsgAimezNon", "m_CanvasMsgContact")]
    public void Over_an_unanswered_question_the_back_key_toggles_the_exit_confirmation_and_the_question_stays(string? answer, string question)
    {
        using var t = OpenHub();
        t.driver.Tap("m_ExitBtn");
        if (answer != null) t.driver.Tap(answer);
        Assert.True(Shown(t, question));

        // Two full rounds of open and close show that toggling leaves no state behind, and the
        // question is checked again after each press.
        foreach (bool confirmation in new[] { true, false, true, false })
        {
            t.driver.PressBack();
            Assert.Equal(confirmation, Shown(t, "m_ExitMSG"));
            Assert.True(Shown(t, question));
        }
        // Leaving is null as long as the fader has not begun a change, so none of the four presses
        // started to leave the screen.
        Assert.Null(Leaving(t));
    }

    [Fact]
    public void With_no_question_open_the_back_key_on_the_hub_toggles_the_exit_confirmation()
    {
        using var t = OpenHub();
        foreach (bool confirmation in new[] { true, false, true })
        {
            t.driver.PressBack();
            Assert.Equal(confirmation, Shown(t, "m_ExitMSG"));
        }
        Assert.False(Shown(t, "m_CanvasMsgAimez"));
    }

    [Fact]
    public void The_debug_panel_leaves_the_policys_close_in_sight_and_one_back_returns_to_the_policy()
    {
        using var t = OpenHub();
        t.driver.Tap("PrivacyPolicy");
        // The press count comes from the controller's constant, so this test keeps working if the
        // threshold changes.
        for (int i = 0; i < ToolsMessagesScript.DebugPresses; i++) t.driver.Tap("ShowDebug");
        Assert.True(Shown(t, "m_Debug"));

        Rect Of(string path) => t.driver.Require(path).GetComponent<RectTransform>()!.screenRect;
        var close = Of("m_PrivacyPolicy/ClosePrivacyPolicy");
        var debug = Of("m_Debug");
        // Passes when the two vertical spans do not overlap; touching edges are allowed. With a
        // panel at 100..900, a button at 0..100 passes and one at 50..150 fails. Horizontal
        // positions are not compared.
        Assert.True(close.yMax <= debug.y || close.y >= debug.yMax, $"the debug panel ({debug.y:0}..{debug.yMax:0}) hides the policy's Close ({close.y:0}..{close.yMax:0})");

        // One Back closes only the topmost panel, the debug one, and must not fall through to the
        // policy beneath it.
        t.driver.PressBack();
        Assert.False(Shown(t, "m_Debug"));
        Assert.True(Shown(t, "m_PrivacyPolicy"));

        // The policy's Close, pressed over the debug panel, closes both.
        for (int i = 0; i < ToolsMessagesScript.DebugPresses; i++) t.driver.Tap("ShowDebug");
        // The path names the policy's own button, as the debug panel has a close button of its own
        // that would leave the policy open.
        t.driver.Tap("m_PrivacyPolicy/ClosePrivacyPolicy");
        Assert.False(Shown(t, "m_Debug") || Shown(t, "m_PrivacyPolicy"));
    }

    [Fact]
    public void Quitting_from_the_confirmation_is_the_platforms_quit_whose_handlers_forget_the_satellite()
    {
        using var t = OpenForParis(ToolCode.Hub);
        // Marks the question as answered, so the exit button goes straight to the confirmation
        // that the next tap needs.
        ParametreScript.isAppRated = true;
        t.driver.Tap("m_ExitBtn");
        t.driver.Tap("ExitConfirmPressed");

        // Checked together with the cleared keys below: the satellite is forgotten by the quit
        // handlers, so an exit that bypassed the runtime would leave the keys behind.
        Assert.True(t.runtime.hasQuit);
        Assert.False(t.prefs.HasKey("satName") || t.prefs.HasKey("satLongitude") || t.prefs.HasKey("satEW"));
    }

    [Fact]
    public void The_support_mail_reaches_the_desktops_opener_as_one_argument_with_the_subject_encoded()
    {
        ProcessStartInfo? launched = null;
        // The launch delegate captures the start info and reports success, so no mail program is
        // started by the test.
        var opener = new DesktopUrlOpener(launch: start => { launched = start; return true; });
        using var t = Open(ToolCode.Hub, language: "En", moreServices: (s, _) =>
        {
            s.Register<IUrlOpener>(opener);
            s.Register<IAppFacts>(new FakeFacts { Identifier = "com.Mervanto.OrbelineEn", PlatformName = "Linux" });
        });

        // Calls the controller directly, since only the link matters here and not the panels that
        // lead to it.
        Controller<ToolsMessagesScript>(t, "Messages").SendMail();

        Assert.NotNull(launched);
        Assert.Equal("xdg-open", launched.FileName);
        // ArgumentList must hold a single item. A raw space in the subject would make an invalid
        // link, hence %20 throughout.
        Assert.Equal(["mailto:support@mervanto.com?subject=Orbeline_Contact%20En%20Linux%20v3.2%20En"], launched.ArgumentList);
    }

    /// <summary>
    /// The subject joins edition, platform, "v" plus version, and language with single spaces, so
    /// an empty edition leaves two spaces in a row. The third row covers the encoding: "+" becomes
    /// %2B, "é" its two UTF-8 bytes %C3%A9, and version 4 prints without decimals.
    /// </summary>
    [Theory]
    [InlineData("com.Mervanto.OrbelineEn", "Linux", 3.2f, "En", "Orbeline_Contact En Linux v3.2 En", "Orbeline_Contact%20En%20Linux%20v3.2%20En")]
    [InlineData("com.Mervanto.Orbeline", "Linux", 3.2f, "Fr", "Orbeline_Contact  Linux v3.2 Fr", "Orbeline_Contact%20%20Linux%20v3.2%20Fr")]
    [InlineData("com.Mervanto.OrbelineAl", "C++ OS é", 4f, "Al", "Orbeline_Contact Al C++ OS é v4 Al", "Orbeline_Contact%20Al%20C%2B%2B%20OS%20%C3%A9%20v4%20Al")]
    public void The_mail_subject_names_edition_platform_version_and_language_and_encodes_spaces_as_percent_20(
        string identifier, string platform, float version, string language, string subject, string encoded)
    {
        Assert.Equal(subject, ToolsMessagesScript.MailSubject(identifier, platform, version, language));
        Assert.Equal(encoded, ToolsMessagesScript.EncodeSubject(subject));
    }

    /// <summary>
    /// An invisible direction control is dropped and the address still works. Characters that would
    /// end the address or add fields (?, &amp;, #, a space), a missing @ and an empty address all
    /// give null.
    /// </summary>
    [Theory]
    [InlineData("support@mervanto.com", "mailto:support@mervanto.com?subject=S")]
    [InlineData("sup\u202Eport@mervanto.com", "mailto:support@mervanto.com?subject=S")]
    [InlineData("support@mervanto.com?cc=all@x.com&body=hi", null)]
    [InlineData("support@mervanto.com&cc=x@y.z", null)]
    [InlineData("sup port@mervanto.com", null)]
    [InlineData("support@mervanto.com#x", null)]
    [InlineData("support", null)]
    [InlineData("", null)]
    public void A_support_address_that_would_change_the_mail_link_writes_no_mail(string address, string? link)
    {
        Assert.Equal(link, AppEdition.SupportMail(address, "S"));
        // A refusal must also leave a trace, or a misconfigured address would look like a dead
        // button.
        if (link == null) Assert.Contains(Log.Lines(), l => l.Contains("is not a plain mail address; no mail is written"));
    }

    /// <summary>
    /// The base may end in a slash or not without doubling it, and a port is kept. Other schemes
    /// and a host without a scheme give null, so they can never reach the URL opener as a store
    /// page.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/", "https://play.google.com/store/apps/details?id=com.Mervanto.OrbelineEn")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/store/apps/details?id=com.Mervanto.OrbelineEn")]
    [InlineData("https://play.\u202Egoogle.com", "https://play.google.com/store/apps/details?id=com.Mervanto.OrbelineEn")]
    [InlineData("mailto:x@y.z?body=", null)]
    [InlineData("file:///etc", null)]
    [InlineData("play.google.com", null)]
    public void Only_a_web_store_address_opens_a_store_page(string store, string? page)
    {
        Assert.Equal(page, AppEdition.StorePage(store, DeploymentSettings.StorePagePath, "com.Mervanto.OrbelineEn"));
        if (page == null) Assert.Contains(Log.Lines(), l => l.Contains("is not an http or https address"));
    }

    [Fact]
    public void Bidirectional_controls_leave_the_subject_and_every_log_line()
    {
        // The controls sit inside the identifier and the platform name, yet the edition is still
        // read as "Al" and the platform as "Linux".
        Assert.Equal("Orbeline_Contact Al Linux v3.2 En", ToolsMessagesScript.MailSubject("com.Mervanto.OrbelineAl\u202E", "Li\u2066nux", 3.2f, "En"));
        Log.Error("a line \u202Ereversed\u202C here");
        // This looks for a whole line equal to the text, prefix included, so a leftover control
        // character would make it fail.
        Assert.Contains("OrbelineLog a line reversed here", Log.Lines());
    }

    [Fact]
    public void Every_eleventh_press_of_the_hidden_button_opens_the_debug_panel()
    {
        using var t = OpenHub();
        t.driver.Tap("PrivacyPolicy");
        Assert.True(Shown(t, "m_PrivacyPolicy"));

        // Ten presses must not be enough; the eleventh, tapped separately below, opens the panel.
        for (int i = 0; i < 10; i++) t.driver.Tap("ShowDebug");
        Assert.False(Shown(t, "m_Debug"));
        t.driver.Tap("ShowDebug");
        Assert.True(Shown(t, "m_Debug"));
        Assert.True(Shown(t, "m_textDebug"));
        // The sensor diagnostics fill it at once.
        Assert.StartsWith("Gravity x = ", TextOf(t, "m_textDebug"));

        // Its close button goes back to the policy; the policy's closes both.
        t.driver.Tap("CloseDebug");
        Assert.False(Shown(t, "m_Debug"));
        Assert.True(Shown(t, "m_PrivacyPolicy"));
        // Presses 12 to 22: a further full eleven is what opens the panel the second time.
        for (int i = 0; i < 11; i++) t.driver.Tap("ShowDebug");
        Assert.True(Shown(t, "m_Debug"));
        // Called on the controller rather than tapped, which tests the closing logic independently
        // of what lies on top of the button.
        Controller<ToolsMessagesScript>(t, "Messages").ClosePrivacyPolicy();
        Assert.False(Shown(t, "m_Debug") || Shown(t, "m_PrivacyPolicy"));
    }
}
