using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using StbImageSharp;

namespace Orbeline.Tests.Desktop;

/// <summary>
/// The simulator panel in the real window, driven by xdotool as a person drives it: each control is clicked where
/// the last dump says it shows, with xdotool's click (its press and release quicker than a frame), a click held
/// a moment, or a press-drag-release.
/// </summary>
public sealed class SimulatorPanelWindowTests
{
    private const string Window = "980x850";

    [Fact]
    public void Every_kind_of_control_answers_a_quick_click_a_held_click_and_a_drag()
    {
        VirtualDisplay.SkipUnlessAvailable();
        using var work = new TempFolder();
        File.WriteAllText(work.File("panel.scn"), Dumps(work, 3));
        using var display = VirtualDisplay.Open(work.Path);
        var program = display.Start(work.Path, "--home", "home", "--window", Window, "--scenario", "panel.scn");
        string window = display.WindowId();

        var ready = VirtualDisplay.WaitForDump(work.File("d0.json"), program);
        var controls = Controls(ready);
        // A slider jumps to a click (quicker than a frame) at three quarters of its track: a bearing of 270°.
        Click(display, window, SliderPoint(controls["Pose/Bearing"], 0.75));
        // Another held a moment, at a quarter of the elevation's track (−45°), let go and at once (between the
        // same two frames) a press on the rotation's track, dragged to its middle, which it follows (180°).
        var (ex, ey) = SliderPoint(controls["Pose/Elevation"], 0.25);
        var (rx, ry) = SliderPoint(controls["Pose/Rotation"], 0.1);
        var (mx, _) = SliderPoint(controls["Pose/Rotation"], 0.5);
        display.Xdotool("mousemove", "--window", window, ex, ey, "mousedown", "1", "sleep", "0.15", "mouseup", "1",
            "mousemove", "--window", window, rx, ry, "mousedown", "1", "sleep", "0.2",
            "mousemove", "--window", window, mx, ry, "sleep", "0.2", "mouseup", "1");
        // A switch, a stepper's plus, a button and a header, each with a click quicker than a frame.
        Click(display, window, Centre(controls["Sensors/Compass"]));
        Click(display, window, Centre(controls["Sensors/x/+"]));
        Click(display, window, Centre(controls["Surroundings/Clear"]));
        Click(display, window, Centre(controls["Track"]));

        var after = VirtualDisplay.WaitForDump(work.File("d1.json"), program);
        var pose = after.GetProperty("device").GetProperty("pose");
        Assert.Equal(270, pose[0].GetDouble(), 1.0);
        Assert.Equal(-45, pose[1].GetDouble(), 1.0);
        Assert.Equal(180, pose[2].GetDouble(), 2.0);
        var device = after.GetProperty("device");
        Assert.False(device.GetProperty("sensors").GetProperty("compass").GetBoolean());
        Assert.True(device.GetProperty("hardIronOffset")[0].GetDouble() > 0, "the stepper did not step");
        Assert.Equal(0, device.GetProperty("obstacles").GetArrayLength());
        Assert.Equal(0, Controls(after)["Track"].GetProperty("value").GetDouble());

        // The wheel over the panel scrolls it; dragging its bar to the bottom shows its last row whole.
        var panel = Rect(after.GetProperty("window").GetProperty("panel"));
        var centre = Centre(panel);
        display.Xdotool("mousemove", "--window", window, centre.x, centre.y, "click", "5", "click", "5");
        var scrolled = VirtualDisplay.WaitForDump(work.File("d2.json"), program);
        var simulator = scrolled.GetProperty("window").GetProperty("simulator");
        Assert.True(simulator.GetProperty("scroll").GetDouble() > 0, "the wheel did not scroll the panel");
        string barX = I(panel.x + panel.w - 3), top = I(panel.y + 5), bottom = I(panel.y + panel.h + 40);
        display.Xdotool("mousemove", "--window", window, barX, top, "mousedown", "1", "sleep", "0.2",
            "mousemove", "--window", window, barX, bottom, "sleep", "0.2", "mouseup", "1");
        var end = VirtualDisplay.WaitForDump(work.File("d3.json"), program);
        simulator = end.GetProperty("window").GetProperty("simulator");
        double most = simulator.GetProperty("contentHeight").GetDouble() - panel.h;
        Assert.Equal(most, simulator.GetProperty("scroll").GetDouble(), 1.0);
        var last = simulator.GetProperty("controls").EnumerateArray().Last();
        Assert.True(last.GetProperty("shown").GetBoolean(), "the last control is cut off: " + last);

        var (code, output) = display.Finish(program);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void The_panel_drawn_from_its_own_picture_is_the_panel_drawn_straight()
    {
        Assert.SkipUnless(Executable.OnPath("xvfb-run"), "xvfb-run is not installed (the test script installs it)");
        using var work = new TempFolder();
        string[] shots = [work.File("picture.png"), work.File("straight.png")];
        for (int i = 0; i < 2; i++)
        {
            // A pose off the presets and the readings it gives, the camera view turned with it.
            File.WriteAllLines(work.File("shot.scn"), ["pose 123.4 12 30", "wait 3", "screenshot window " + shots[i], "dump " + work.File("d.json")]);
            string[] args = ["--home", work.File("home"), "--window", Window, "--scenario", "shot.scn"];
            var (code, output) = Executable.RunInVirtualDisplay(work.Path, i == 0 ? args : [.. args, "--full-redraw"]);
            Assert.True(code == 0, output);
        }
        using var json = JsonDocument.Parse(File.ReadAllBytes(work.File("d.json")));
        var panel = Rect(json.RootElement.GetProperty("window").GetProperty("panel"));
        var a = ImageResult.FromMemory(File.ReadAllBytes(shots[0]), ColorComponents.RedGreenBlue);
        var b = ImageResult.FromMemory(File.ReadAllBytes(shots[1]), ColorComponents.RedGreenBlue);
        int differing = 0;
        for (int y = (int)panel.y; y < (int)(panel.y + panel.h); y++)
            for (int x = (int)panel.x; x < (int)(panel.x + panel.w); x++)
            {
                int k = (y * a.Width + x) * 3;
                if (a.Data[k] != b.Data[k] || a.Data[k + 1] != b.Data[k + 1] || a.Data[k + 2] != b.Data[k + 2]) differing++;
            }
        Assert.True(differing == 0, $"{differing} pixels of the panel differ");
    }

    /// <summary>A scenario that writes a dump, then gives the test a few seconds to act before the next, <paramref name="after"/> times.</summary>
    private static string Dumps(TempFolder work, int after)
    {
        var lines = new List<string> { "wait 3", "dump " + work.File("d0.json") };
        for (int i = 1; i <= after; i++)
        {
            lines.Add("wait 2.5");
            lines.Add("dump " + work.File($"d{i}.json"));
        }
        return string.Join('\n', lines) + "\n";
    }

    private static Dictionary<string, JsonElement> Controls(JsonElement dump) =>
        dump.GetProperty("window").GetProperty("simulator").GetProperty("controls").EnumerateArray()
            .ToDictionary(c => c.GetProperty("name").GetString()!);

    private static (double x, double y, double w, double h) Rect(JsonElement r) =>
        (r[0].GetDouble(), r[1].GetDouble(), r[2].GetDouble(), r[3].GetDouble());

    private static (string x, string y) Centre((double x, double y, double w, double h) r) => (I(r.x + r.w / 2), I(r.y + r.h / 2));

    private static (string x, string y) Centre(JsonElement control) => Centre(Rect(control.GetProperty("rect")));

    /// <summary>A point along a slider's track (its rectangle in the dump), from its least value to its most.</summary>
    private static (string x, string y) SliderPoint(JsonElement control, double fraction)
    {
        var r = Rect(control.GetProperty("rect"));
        return (I(r.x + r.w * fraction), I(r.y + r.h / 2));
    }

    private static void Click(VirtualDisplay display, string window, (string x, string y) at) =>
        display.Xdotool("mousemove", "--window", window, at.x, at.y, "click", "1");

    private static string I(double v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);
}
