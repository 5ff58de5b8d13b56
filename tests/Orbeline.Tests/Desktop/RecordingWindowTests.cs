using System.Globalization;
using System.Text.Json;

namespace Orbeline.Tests.Desktop;

/// <summary>
/// A session in the real window, played by xdotool as a person plays it, recorded with --record; the scenario it
/// writes replays headless to the same screen and the same stored satellite.
/// </summary>
public sealed class RecordingWindowTests
{
    /// <summary>The session's own scenario only waits and looks: what is recorded is what xdotool does.</summary>
    private static string Watching(TempFolder work) => string.Join('\n',
        ScenarioSteps.Shown(1).TrimEnd(),
        "until CloseInternetMsg active 15", "dump " + work.File("s1.json"),
        "until CloseInternetMsg hidden 30", "dump " + work.File("s2.json"),
        "until m_EnterLatLongMsg active 30", "dump " + work.File("s3.json"),
        "until m_LatitudeIn text 48.85 30", "dump " + work.File("s3-typed.json"),
        "until m_EnterLatLongMsg hidden 60", "dump " + work.File("s4.json"),
        "until scene 2 30", ScenarioSteps.FadedIn.TrimEnd(), "dump " + work.File("s5.json"),
        "until scene 1 30", ScenarioSteps.FadedIn.TrimEnd(), "wait 1", "dump " + work.File("s6.json"),
        "wait 60") + "\n";

    [Fact]
    public void A_session_that_types_a_site_and_chooses_a_satellite_replays_headless_to_the_same_screen_and_satellite()
    {
        VirtualDisplay.SkipUnlessAvailable();
        using var work = new TempFolder();
        File.WriteAllText(work.File("watch.scn"), Watching(work));
        using var display = VirtualDisplay.Open(work.Path);
        var program = display.Start(work.Path, "--home", "home", "--window", "1280x800", "--record", "session.scn", "--scenario", "watch.scn");
        string window = display.WindowId();

        Click(display, window, VirtualDisplay.WaitForDump(work.File("s1.json"), program), o => o.Name == "CloseInternetMsg");
        Click(display, window, VirtualDisplay.WaitForDump(work.File("s2.json"), program), o => o.Name == "ShowEnterLatLongMsg");
        var dialog = VirtualDisplay.WaitForDump(work.File("s3.json"), program);
        display.Xdotool("windowfocus", "--sync", window);
        Click(display, window, dialog, o => o.Name == "m_LatitudeIn");
        display.Xdotool("type", "--delay", "30", "48.85");
        // The keys and the buttons reach the window by two connections: a click sent at once after the last key
        // can be read first, and takes the field's keyboard away before that key lands. A person's hand is slower.
        VirtualDisplay.WaitForDump(work.File("s3-typed.json"), program);
        Click(display, window, dialog, o => o.Name == "m_LongitudeIn");
        display.Xdotool("type", "--delay", "30", "2.35");
        // Enter ends the typing and confirms the dialog.
        display.Xdotool("key", "Return");
        Click(display, window, VirtualDisplay.WaitForDump(work.File("s4.json"), program), o => o.Name == "SelectSatScene");
        // The fifth satellite of the list as it opens, well inside its view.
        var list = VirtualDisplay.WaitForDump(work.File("s5.json"), program);
        var satellite = Objects(list).Where(o => o.Tag == "satButton" && o.Active).Skip(4).First();
        Click(display, window, list, o => o.Path == satellite.Path && o.Rect == satellite.Rect);
        var chosen = VirtualDisplay.WaitForDump(work.File("s6.json"), program);
        display.Xdotool("windowfocus", "--sync", window);
        display.Xdotool("key", "ctrl+q");
        var (code, output) = display.Finish(program, 30);
        Assert.True(code == 0, output);

        string satName = StoredSatellite(chosen);
        Assert.Contains(satName, satellite.Text);
        string recorded = File.ReadAllText(work.File("session.scn"));
        foreach (string line in new[] { "tap CloseInternetMsg", "tap ShowEnterLatLongMsg", "type m_LatitudeIn 48.85", "type m_LongitudeIn 2.35", "key enter", "tap SelectSatScene", "tap text:" + satellite.Text })
            Assert.Contains(line, recorded);
        Assert.EndsWith("quit", recorded.TrimEnd());

        // The replay looks once it has done what the session did, before its quit.
        int quit = recorded.TrimEnd().LastIndexOf('\n');
        File.WriteAllText(work.File("replay.scn"), recorded[..quit] + "\ndump " + work.File("replay.json") + "\nquit\n");
        var replay = Executable.Run(work.Path, "--headless", "--home", "replay-home", "--scenario", "replay.scn");
        Assert.True(replay.code == 0, replay.output + "\n" + recorded);
        using var replayed = JsonDocument.Parse(File.ReadAllBytes(work.File("replay.json")));
        Assert.Equal(chosen.GetProperty("scene").GetInt32(), replayed.RootElement.GetProperty("scene").GetInt32());
        Assert.Equal(satName, StoredSatellite(replayed.RootElement));
    }

    [Fact]
    public void On_the_real_device_a_recording_is_refused_and_the_file_named_for_it_is_left_as_it_was()
    {
        VirtualDisplay.SkipUnlessAvailable();
        using var work = new TempFolder();
        File.WriteAllText(work.File("session.scn"), "wait 1\n");
        File.WriteAllText(work.File("quit.scn"), "wait 2\nquit\n");
        Directory.CreateDirectory(work.File("iio"));
        using var display = VirtualDisplay.Open(work.Path);
        var program = display.StartProgram("dotnet", work.Path,
            [Executable.Dll, "--home", "home", "--device", "real", "--record", "session.scn", "--scenario", "quit.scn"],
            new Dictionary<string, string> { ["ORBELINE_IIO_ROOT"] = work.File("iio") });
        var (code, output) = display.Finish(program, 60);

        Assert.True(code == 0, output);
        Assert.Contains("--record ignored", output);
        Assert.Equal("wait 1\n", File.ReadAllText(work.File("session.scn")));
    }

    private static string StoredSatellite(JsonElement dump) =>
        dump.GetProperty("preferences").GetProperty("satName").GetProperty("value").GetString()!;

    private sealed record Shown(string Path, string Name, string Tag, string Text, bool Active, (double x, double y, double w, double h) Rect);

    private static IEnumerable<Shown> Objects(JsonElement dump) => dump.GetProperty("objects").EnumerateArray().Select(o =>
    {
        var r = o.GetProperty("rect");
        return new Shown(o.GetProperty("path").GetString()!, o.GetProperty("name").GetString()!, o.GetProperty("tag").GetString()!,
            o.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "",
            o.GetProperty("active").GetBoolean(), (r[0].GetDouble(), r[1].GetDouble(), r[2].GetDouble(), r[3].GetDouble()));
    });

    /// <summary>Clicks the centre of the active object the dump shows, where the window shows the phone screen.</summary>
    private static void Click(VirtualDisplay display, string window, JsonElement dump, Func<Shown, bool> which)
    {
        var target = Objects(dump).First(o => o.Active && which(o));
        var screen = dump.GetProperty("window").GetProperty("screen");
        double scale = screen[2].GetDouble() / dump.GetProperty("screenWidth").GetDouble();
        double x = screen[0].GetDouble() + (target.Rect.x + target.Rect.w / 2) * scale;
        double y = screen[1].GetDouble() + (target.Rect.y + target.Rect.h / 2) * scale;
        display.Xdotool("mousemove", "--window", window, I(x), I(y), "click", "1");
    }

    private static string I(double v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);
}
