using System.Text.Json;

namespace Orbeline.Tests.Desktop;

/// <summary>
/// The window as a desktop program: made for the display it opens on, its size kept for the next run, F11 for
/// full screen, Ctrl+Q to quit through the app's quit, and the panel at the display's scale.
/// </summary>
public sealed class WindowSizeWindowTests
{
    [Fact]
    public void The_window_fits_the_display_F11_fills_it_Ctrl_Q_quits_as_the_app_does_and_the_next_run_opens_at_the_last_size()
    {
        VirtualDisplay.SkipUnlessAvailable();
        using var work = new TempFolder();
        File.WriteAllText(work.File("first.scn"), string.Join('\n',
            "wait 2", "dump " + work.File("d0.json"),
            // The quit handlers take the chosen satellite out of the store; the rest is written before the program ends.
            "pref set satName text Astra 1KR", "pref set kept text yes",
            // Each step waits for what the keys did, however long the machine takes to send them.
            "until log Window: full screen 60", "dump " + work.File("d1.json"),
            "until log Window: back in its window 60", "dump " + work.File("d1-back.json"),
            "wait 2", "dump " + work.File("d2.json"),
            "wait 60") + "\n");
        using var display = VirtualDisplay.Open(work.Path);
        var program = display.Start(work.Path, "--home", "home", "--scenario", "first.scn");
        string window = display.WindowId();

        var opened = Window(VirtualDisplay.WaitForDump(work.File("d0.json"), program));
        Assert.False(opened.GetProperty("fullScreen").GetBoolean());
        int width = opened.GetProperty("width").GetInt32(), height = opened.GetProperty("height").GetInt32();
        Assert.True(width <= 1600 && height <= 1000 && height >= 800, $"{width}x{height} is not made for a 1600x1000 display");
        Assert.Equal("beside", opened.GetProperty("panelPlace").GetString());
        // It shows the program's icon, and its class is the one the desktop entry names.
        Assert.Contains("_NET_WM_ICON(CARDINAL)", display.Tool("xprop", "-id", window, "_NET_WM_ICON"));
        Assert.Contains("\"Orbeline\"", display.Tool("xprop", "-id", window, "WM_CLASS"));

        // Keys as a keyboard sends them, to the window that has the focus.
        display.Xdotool("windowfocus", "--sync", window);
        display.Xdotool("key", "F11");
        var full = Window(VirtualDisplay.WaitForDump(work.File("d1.json"), program));
        Assert.True(full.GetProperty("fullScreen").GetBoolean());
        Assert.Equal((1600, 1000), (full.GetProperty("width").GetInt32(), full.GetProperty("height").GetInt32()));

        // Out of full screen, then a size of the person's own.
        display.Xdotool("key", "F11");
        VirtualDisplay.WaitForDump(work.File("d1-back.json"), program);
        display.Xdotool("windowsize", window, "1100", "780");
        var resized = Window(VirtualDisplay.WaitForDump(work.File("d2.json"), program));
        Assert.False(resized.GetProperty("fullScreen").GetBoolean());
        Assert.Equal((1100, 780), (resized.GetProperty("width").GetInt32(), resized.GetProperty("height").GetInt32()));

        display.Xdotool("windowfocus", "--sync", window);
        display.Xdotool("key", "ctrl+q");
        var (code, output) = display.Finish(program, 30);
        Assert.True(code == 0, output);
        string preferences = File.ReadAllText(Path.Combine(work.Path, "home", "preferences.json"));
        Assert.Contains("\"kept\"", preferences);
        Assert.DoesNotContain("satName", preferences);
        // The run's log, every line of it, in a file of its own in the state folder.
        string log = Assert.Single(Directory.GetFiles(Path.Combine(work.Path, "state", "orbeline"), "run-*.log"));
        Assert.Contains("Window: full screen", File.ReadAllText(log));

        File.WriteAllText(work.File("second.scn"), "wait 1.5\ndump " + work.File("again.json") + "\n");
        var again = display.Start(work.Path, "--home", "home", "--scenario", "second.scn");
        Assert.True(display.Finish(again).code == 0);
        var reopened = Window(Read(work.File("again.json")));
        Assert.Equal((1100, 780), (reopened.GetProperty("width").GetInt32(), reopened.GetProperty("height").GetInt32()));
    }

    [Fact]
    public void On_a_display_of_twice_the_density_the_panel_is_drawn_twice_as_large()
    {
        VirtualDisplay.SkipUnlessAvailable();
        using var work = new TempFolder();
        File.WriteAllText(work.File("dpi.scn"), "wait 2\ndump " + work.File("d.json") + "\n");
        using var display = VirtualDisplay.Open(work.Path, "2560x1600x24");
        display.SetDpi(192);
        var (code, output) = display.Finish(display.Start(work.Path, "--home", "home", "--scenario", "dpi.scn"));
        Assert.True(code == 0, output);

        var window = Window(Read(work.File("d.json")));
        Assert.Equal(2, window.GetProperty("scale").GetDouble());
        Assert.Equal(800, window.GetProperty("panel")[2].GetDouble());
        double row = window.GetProperty("simulator").GetProperty("rowHeight").GetDouble();
        Assert.True(row >= 44, $"rows of {row} px are not at twice the size");
    }

    private static JsonElement Window(JsonElement dump) => dump.GetProperty("window");

    private static JsonElement Read(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        return json.RootElement.Clone();
    }
}
