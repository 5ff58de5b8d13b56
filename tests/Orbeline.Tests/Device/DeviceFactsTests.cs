/*
 * Checks the small facts and services the desktop gives the app: language, links, screen size,
 * vibration and cameras. What would reach the real machine is passed in, such as an environment
 * lookup, a launch callback, a presence callback or a folder, so the tests start no browser and
 * need no webcam. The link tests also read the shared log, which they begin anew first.
 */
using System.Diagnostics;
using Orbeline.Engine;
using Orbeline.Platform.Camera;
using Orbeline.Platform.Device;

namespace Orbeline.Tests.Device;

public class DeviceFactsTests
{
    /// <summary>
    /// The language code before the underscore decides, and region, encoding and modifier are
    /// ignored. LANGUAGE is a colon-separated list whose first entry counts: pt_BR:en gives
    /// Portuguese. A code the detector does not know, such as sv, gives Unknown just as a missing
    /// locale does.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", null, "French")]
    [InlineData("de_DE@euro", null, "German")]
    [InlineData("C", "pt_BR:en", "Portuguese")]
    [InlineData("en_US.UTF-8", "fr:en", "French")]   // the preferred list outranks the locale
    [InlineData(null, null, "Unknown")]
    [InlineData("sv_SE.UTF-8", null, "Unknown")]
    public void System_language_comes_from_the_locale(string? lang, string? language, string expected)
    {
        // The lookup reads this dictionary and gives null for other names, so the locale of the
        // machine running the tests has no influence.
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(expected, SystemLanguage.Detect(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void Url_opener_passes_the_url_as_one_argument_without_a_shell()
    {
        ProcessStartInfo? seen = null;
        // The callback stands where the process would be started: it keeps the start info and
        // reports success.
        var opener = new DesktopUrlOpener("xdg-open", start => { seen = start; return true; });
        // The space, semicolon, ampersand and $(id) would be split or expanded by a shell; here
        // they must arrive unchanged in a single argument.
        const string url = "mailto:support@example.org?subject=Orbeline_Contact%20En;echo hi&x=$(id)";
        opener.Open(url);
        Assert.NotNull(seen);
        Assert.False(seen!.UseShellExecute);
        Assert.Equal("xdg-open", seen.FileName);
        Assert.Equal([url], seen.ArgumentList);
    }

    /// <summary>
    /// The scheme decides, whatever its case. A leading dash is refused because the launched
    /// program could take the text for an option, and a leading space is refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.org/store/apps/details?id=com.x", true)]
    [InlineData("HTTP://www.example.org/", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("--help", false)]
    [InlineData("-https://www.example.org/", false)]
    [InlineData(" https://www.example.org/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Url_opener_runs_only_for_web_and_mail_addresses(string url, bool opened)
    {
        Log.BeginRun().EchoToStandardError = false;
        int launches = 0;
        new DesktopUrlOpener("xdg-open", _ => { launches++; return true; }).Open(url);
        var headless = new LoggingUrlOpener();
        headless.Open(url);

        Assert.Equal(opened ? 1 : 0, launches);
        Assert.Equal(opened ? 1 : 0, headless.Opened.Count);
        // Both openers log a refusal, so a refused address gives 2 error lines and an opened one
        // 0.
        Assert.Equal(opened ? 0 : 2, Log.Lines().Count(l => l.StartsWith(Log.ErrorPrefix, StringComparison.Ordinal) && l.Contains("not opened", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Refused text leaves the size at its default of 1080x1920; a zero side is refused even though
    /// it is a number.
    /// </summary>
    [Theory]
    [InlineData("720x1280", true, 720, 1280)]
    [InlineData("1080X1920", true, 1080, 1920)]
    [InlineData("720*1280", false, 1080, 1920)]
    [InlineData("0x100", false, 1080, 1920)]
    public void Screen_size_parses(string text, bool ok, int w, int h)
    {
        var facts = new AppFacts();
        Assert.Equal(ok, facts.TrySetScreen(text));
        Assert.Equal((w, h), (facts.ScreenWidth, facts.ScreenHeight));
        Assert.Equal("com.Mervanto.Orbeline", facts.Identifier);
    }

    [Fact]
    public void Vibrator_shakes_briefly_and_counts()
    {
        var v = new Vibrator();
        // The argument is the time of the call on the same clock IsShaking is asked about: still
        // shaking 0.1 later, over by 1 later.
        v.Vibrate(10);
        Assert.True(v.IsShaking(10.1));
        Assert.False(v.IsShaking(11));
        Assert.Equal(1, v.Count);
    }

    [Fact]
    public void Virtual_camera_lists_one_camera_while_present_and_is_shown_only_while_playing()
    {
        bool present = true;
        // The lambda captures the variable, so setting it to false below reaches the service that
        // already exists.
        var cameras = new VirtualCameraService(() => present);
        CameraDevice rear = Assert.Single(cameras.Devices);
        ICameraFeed feed = cameras.Open(rear.Name, 720, 720);
        Assert.Null(cameras.PlayingFeed);
        feed.Play();
        Assert.Same(feed, cameras.PlayingFeed);
        feed.Stop();
        Assert.False(feed.IsPlaying);
        Assert.Null(cameras.PlayingFeed);
        present = false;
        Assert.Empty(cameras.Devices);
    }

    [Fact]
    public void Webcam_lists_video_nodes_and_none_on_a_machine_without_them()
    {
        using var dir = new TempFolder();
        Assert.Empty(new WebcamCameraService(dir.Path).Devices);
        // An empty file will do, because listing goes by the node's name and does not need a
        // working device.
        File.WriteAllText(dir.File("video0"), "");
        Assert.Single(new WebcamCameraService(dir.Path).Devices);
        // A folder that does not exist gives an empty list and no exception.
        Assert.Empty(new WebcamCameraService(dir.File("missing")).Devices);
    }
}
