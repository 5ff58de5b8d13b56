using System.Globalization;
using Orbeline.Desktop.Window;
using Orbeline.Engine;
using Orbeline.Tests.Screens;

namespace Orbeline.Tests.Desktop;

/// <summary>
/// The real program in a window on a virtual X display, with the mouse and the keyboard played by xdotool:
/// its click sends the press and the release at once, and its key the same, both quicker than a frame.
/// </summary>
public sealed class WindowInputTests
{
    private static readonly string Scenario = ScenarioSteps.Shown(1) + """
        until CloseInternetMsg active
        tap CloseInternetMsg
        dump ready.json
        until m_EnterLatLongMsg active
        dump opened.json
        until m_EnterLatLongMsg hidden
        expect m_SatChooseHelp hidden
        expect scene 1
        """;

    /// <summary>Clicks where the scenario's first dump is written, presses Escape where its second is, and waits for the program.</summary>
    private const string Script = """
        set -u
        dotnet "$1" --home home --window 1280x800 --scenario input.scn &
        app=$!
        window=$(xdotool search --sync --name '^Orbeline$' | head -n 1)
        waitfor() { for i in $(seq 300); do [ -f "$1" ] && return 0; sleep 0.05; done; echo "no $1" >&2; return 1; }
        waitfor ready.json && xdotool mousemove --window "$window" X Y click 1
        waitfor opened.json && xdotool key --delay 0 Escape
        wait $app
        """;

    [Fact]
    public void A_click_and_a_key_quicker_than_a_frame_act_on_the_phone()
    {
        Assert.SkipUnless(Executable.OnPath("xdotool"), "xdotool is not installed (the test script installs it)");
        var (x, y) = WindowPointOf("ShowEnterLatLongMsg");
        using var work = new TempFolder();
        File.WriteAllText(work.File("input.scn"), Scenario);
        File.WriteAllText(work.File("input.sh"), Script
            .Replace(" X Y ", FormattableString.Invariant($" {x} {y} "), StringComparison.Ordinal));

        var (code, output) = Executable.RunScriptInVirtualDisplay(work.Path, "input.sh");

        Assert.True(code == 0, output);
    }

    /// <summary>The centre of a widget of the main screen, in the pixels of the window as it opens.</summary>
    private static (int x, int y) WindowPointOf(string path)
    {
        using var t = MainScreenKit.Open();
        Vector2 centre = t.driver.Require(path).GetComponent<RectTransform>()!.screenRect.center;
        var options = new DesktopOptions();
        var layout = new WindowLayout(options.WindowWidth, options.WindowHeight, options.ScreenWidth, options.ScreenHeight, options.PanelWidth);
        var point = layout.ToWindow(centre);
        return ((int)MathF.Round(point.x), (int)MathF.Round(point.y));
    }
}
