using System.Diagnostics;
using System.Globalization;
using Orbeline.Desktop;
using Orbeline.Desktop.Commands;
using Orbeline.Desktop.Window;
using Orbeline.Engine;
using Orbeline.Scenarios;
using Orbeline.State;

namespace Orbeline.Bench.Window;

/// <summary>
/// Every screen of the app in its own window (1280 × 800, as it opens), reached as a person reaches them in one
/// run: the splash, the main screen while the location is sought (no fix, as on every start of the simulated
/// phone), the site typed, the list, the installation from the sky-finder instructions through the sky view,
/// the tools' panels (the compass after its calibration is skipped) and the recap, then the tools' hub. A screen
/// at rest is measured once it has settled (its fades, hints and downloads over): still (nothing touched, so the
/// window draws only what changes) and in motion (the phone screen and the panel drawn in every frame); a screen
/// that plays (the splash, the acquisition, the phone turning in front of the sky view) is measured as it plays.
/// Beside each, in the same run, the floor: a bare Raylib-cs loop in a window of the same size.
/// </summary>
public static class SceneBench
{
    private enum Kind
    {
        /// <summary>Measured once nothing has moved for a second (at most <see cref="SettleSeconds"/> after arriving).</summary>
        AtRest,
        /// <summary>Measured from the moment it is reached, while it plays; never in motion.</summary>
        AsItPlays,
    }

    /// <summary>
    /// A stop of the journey: the scenario lines that take a person there from the stop before, the screen that
    /// must then be open, how it is measured, what moves before every frame (the phone turning), and the most
    /// frames a figure can have while the screen lasts (the splash leaves, the acquisition ends).
    /// </summary>
    private sealed record Stop(string label, string steps, int scene, Kind kind = Kind.AtRest, Action<WindowedApp>? everyFrame = null,
        int maxFrames = int.MaxValue, int? rounds = null)
    {
        /// <summary>An object that comes by itself, waited for (at most <see cref="SettleSeconds"/>) before the steps.</summary>
        public string? comes { get; init; }
    }

    private const double SettleSeconds = 20;

    /// <summary>How long the acquisition of a first fix lasts on the main screen, less its fade-in.</summary>
    private const int AcquisitionFrames = 17 * 60;

    private static IEnumerable<Stop> Journey(Options options) =>
    [
        // The splash lasts 2.5 s of its own: one figure, from its first frame.
        new("Splash", "", SceneIndex.Splash, Kind.AsItPlays, maxFrames: 90, rounds: 1),
        new("MainScreen:acquiring", "wait 3", SceneIndex.Main, Kind.AsItPlays, maxFrames: AcquisitionFrames / options.rounds),
        // The acquisition gives up after 20 s and asks for the site; the machine is offline, so the map says so too.
        new("MainScreen", """
            type m_LatitudeIn 48.85
            type m_LongitudeIn 2.35
            tap EnterLatLong
            wait 2
            tap CloseInternetMsg
            """, SceneIndex.Main) { comes = "m_EnterLatLongMsg" },
        new("SatelliteList", """
            tap SelectSatScene
            wait 6.5
            """, SceneIndex.SatelliteList),
        new("SkyFinderInstruction", """
            tap text:19.2 E
            wait 4
            expect scene 1
            tap CloseInternetMsg
            tap StartInstallation
            wait 5.5
            """, SceneIndex.SkyFinderInstruction),
        new("SkyView:calibration", """
            tap CommencerPressed
            wait 5.5
            expect m_CalibrationCanvas active
            """, SceneIndex.SkyView),
        new("SkyView", """
            tap m_CalibrationCanvas/Skip
            tap m_messageSkip/Box/Close
            pose 158.09 31.64 0
            wait 1
            expect m_fullCircle active
            """, SceneIndex.SkyView),
        // The sky view as it is used: the phone sweeping slowly along the arc, so the camera's picture, the rig
        // and the needle change in every frame.
        new("SkyView:turning", "", SceneIndex.SkyView, Kind.AsItPlays, TurnThePhone),
        new("Tools:PlumbLine", """
            pose 158.09 31.64 0
            wait 1
            tap m_NextBtn
            wait 5.5
            expect filCanvas active
            tap HideFilHelp
            """, SceneIndex.Tools),
        new("Tools:Polarisation", """
            tap filCanvas/m_NextBtn
            wait 5.5
            expect m_PolarisationCanvas active
            """, SceneIndex.Tools),
        new("Tools:Elevation", """
            tap m_PolarisationCanvas/NextBtnPressed
            wait 5.5
            expect m_ElavationCanvas active
            """, SceneIndex.Tools),
        // Its animation loops as long as the screen is shown.
        new("AzimuthInstruction", """
            tap m_ElavationCanvas/NextBtnPressed
            wait 5.5
            """, SceneIndex.AzimuthInstruction, Kind.AsItPlays),
        new("Tools:Calibration", """
            tap CommencerPressed
            wait 5.5
            expect m_CalibrationCanvas active
            """, SceneIndex.Tools),
        new("Tools:Compass", """
            tap m_CalibrationCanvas/Skip
            tap m_messageSkip/Box/Close
            expect m_CompassCanvas active
            """, SceneIndex.Tools),
        new("Tools:Recap", """
            tap m_CompassCanvas/m_NextBtn
            wait 5.5
            expect m_FinalisationCanvas active
            """, SceneIndex.Tools),
        new("Tools:Hub", """
            tap HomeBtnPressed
            wait 5.5
            expect scene 1
            tap CloseInternetMsg
            tap ToolsBtnDown
            wait 1
            expect mainCanvas active
            """, SceneIndex.Tools),
    ];

    /// <summary>A sweep to and fro across the south, the camera 30° up, a quarter of a degree a frame.</summary>
    private static void TurnThePhone(WindowedApp app)
    {
        var device = app.Composed.Device;
        int frame = app.App.runtime.time.frameCount % 480;
        float bearing = 128f + (frame < 240 ? frame : 480 - frame) * 0.25f;
        device.SetPose(bearing, 30f, 0f);
    }

    /// <summary>What a frame in motion issued: shapes and the pixels they covered, texts, their characters and mean size.</summary>
    private readonly record struct Draws(int shapes, int area, int texts, int glyphs, int size)
    {
        public static Draws OfLastFrame() => new(DrawCount.Shapes, (int)DrawCount.Area, DrawCount.Texts, DrawCount.Glyphs,
            (int)MathF.Round((float)DrawCount.MeanTextSize));

        public override string ToString() => FormattableString.Invariant($"{shapes}/{area / 1000}k/{texts}/{glyphs}/{size}");
    }

    /// <param name="peakMb">The app's peak resident memory once this scene and those before it were shown.</param>
    /// <summary>
    /// The floor every figure is a ratio to: a bare Raylib-cs loop drawing, in every frame, 160 rectangles that
    /// cover the 1280 × 800 window once and 90 texts of 12 characters at 20 pixels, as a plain screen of an
    /// app would, run in turn with each screen's figures.
    /// </summary>
    private static readonly Draws BareLoop = new(160, 1280 * 800, 90, 90 * 12, 20);

    private sealed record Result(Stop stop, FrameCost still, double drawnShare, FrameCost motion, Draws draws, FrameCost floor, double floorPeakMb,
        double peakMb = double.NaN)
    {
        /// <summary>Pixels of the phone, as the window showed it at rest, that differ from the whole screen drawn afresh (0: identical).</summary>
        public int differing { get; init; }
    }

    public static int Run(Options options)
    {
        string home = Path.Combine(Path.GetTempPath(), "orbeline-window-bench-" + Guid.NewGuid().ToString("N"));
        var command = new CommandLineOptions { Msaa = options.msaa };
        var results = new List<Result>();
        int failed = 0;
        // One run of the app, begun here as the program begins it; the bench's window and loudspeaker are the program's.
        AppRun.Begin();
        using (var window = new DesktopWindow(WindowedApp.WindowFor(command)))
        using (var app = WindowedApp.Start(home, command, RaylibAudioOutput.Open(), settings: Figures.Offline))
        {
            // The run's log is kept, not printed.
            Log.EchoToStandardError = false;
            try
            {
                window.Attach(app.App.runtime, app.Hooks);
                var runner = new ScenarioRunner(new WindowFrameDriver(app.App.runtime, window), realTime: true);
                foreach (var stop in Journey(options))
                {
                    if (!Reach(window, app, runner, stop))
                    {
                        failed = 1;
                        break;
                    }
                    if (options.only.Count > 0 && !options.only.Contains(stop.label)) continue;
                    results.Add(Measure(window, app, stop, options) with { peakMb = PeakMegabytes() });
                    Console.Error.WriteLine("measured " + stop.label);
                }
            }
            finally
            {
                app.Hooks.Audio?.Dispose();
                app.App.runtime.Quit();
            }
        }
        try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        Print(results, options);
        return failed;
    }

    private static double PeakMegabytes()
    {
        var me = Process.GetCurrentProcess();
        me.Refresh();
        return me.PeakWorkingSet64 / 1048576.0;
    }

    /// <summary>Plays the lines that lead to a stop and, for a screen at rest, lets it settle; false (said why) when the way there failed.</summary>
    private static bool Reach(DesktopWindow window, WindowedApp app, ScenarioRunner runner, Stop stop)
    {
        var runtime = app.App.runtime;
        if (stop.comes != null && !Comes(window, app, stop.comes))
        {
            Console.Error.WriteLine($"{stop.label}: {stop.comes} did not come within {SettleSeconds} s");
            return false;
        }
        var why = new StringWriter();
        if (runner.Run(stop.label, stop.steps, why) != ScenarioRunner.Held)
        {
            Console.Error.Write("the way to " + why);
            return false;
        }
        if (runtime.scenes.activeScene?.buildIndex != stop.scene)
        {
            Console.Error.WriteLine($"{stop.label}: scene {stop.scene} is not open (scene {runtime.scenes.activeScene?.buildIndex} is)");
            return false;
        }
        if (stop.kind == Kind.AtRest && !Settle(window, runtime))
            Console.Error.WriteLine($"{stop.label}: still changing after {SettleSeconds} s; measured as it is");
        return true;
    }

    private static bool Comes(DesktopWindow window, WindowedApp app, string path)
    {
        var driver = new FrameDriver(app.App.runtime);
        double end = app.App.runtime.time.unscaledTime + SettleSeconds;
        while (driver.Find(path)?.activeInHierarchy != true)
        {
            if (app.App.runtime.time.unscaledTime >= end || window.Closed) return false;
            window.Frame();
        }
        return true;
    }

    /// <summary>Runs frames until a whole second draws no more than the window's repairs; false when that never came.</summary>
    private static bool Settle(DesktopWindow window, Runtime runtime)
    {
        double end = runtime.time.unscaledTime + SettleSeconds;
        while (runtime.time.unscaledTime < end && !window.Closed)
        {
            long presents = window.Presents;
            Frames(window, 60);
            if (window.Presents - presents <= 3) return true;
        }
        return false;
    }

    private static Result Measure(DesktopWindow window, WindowedApp app, Stop stop, Options options)
    {
        var still = new List<FrameCost>();
        var motion = new List<FrameCost>();
        var floor = new List<FrameCost>();
        var drawn = new List<double>();
        Draws draws = default;
        double floorPeak = 0;
        int differing = 0;
        int frames = Math.Min(options.frames, stop.maxFrames);
        Action frame = stop.everyFrame == null ? window.Frame : () =>
        {
            stop.everyFrame(app);
            window.Frame();
        };
        for (int round = 0; round < (stop.rounds ?? options.rounds); round++)
        {
            window.RedrawEveryFrame = false;
            long drawn0 = window.Presents;
            still.Add(FrameCost.Of(frames, frame));
            drawn.Add((window.Presents - drawn0) / (double)frames);
            draws = Draws.OfLastFrame();
            differing = Math.Max(differing, window.PhonePixelsDifferingFromWholeRedraw());
            if (stop.kind == Kind.AtRest)
            {
                window.RedrawEveryFrame = true;
                Frames(frame, 30);
                motion.Add(FrameCost.Of(frames, frame));
                draws = Draws.OfLastFrame();
                window.RedrawEveryFrame = false;
            }

            var (cost, peak) = Floor(BareLoop, frames);
            floor.Add(cost);
            floorPeak = Math.Max(floorPeak, peak);
        }
        var motionCost = motion.Count > 0 ? FrameCost.Median(motion) : new FrameCost(double.NaN, double.NaN, double.NaN);
        return new Result(stop, FrameCost.Median(still), Figures.Median(drawn), motionCost, draws, FrameCost.Median(floor), floorPeak)
            { differing = differing };
    }

    private static void Frames(DesktopWindow window, int count)
    {
        for (int i = 0; i < count && !window.Closed; i++) window.Frame();
    }

    private static void Frames(Action frame, int count)
    {
        for (int i = 0; i < count; i++) frame();
    }

    /// <summary>The bare loop, in a process of its own, issuing the given draws in every frame.</summary>
    private static (FrameCost cost, double peakMb) Floor(Draws draws, int frames)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { Path.Combine(Figures.Here, "Orbeline.Floor.dll"), "loop", Invariant(draws.shapes),
                     Invariant(draws.area), Invariant(draws.texts), Invariant(draws.glyphs), Invariant(draws.size), Invariant(frames) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the floor did not start");
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("floor ", StringComparison.Ordinal));
        if (line == null) throw new InvalidOperationException("the floor printed no figures: " + output + errors.Result);
        var f = line.Split(' ');
        double Field(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return (new FrameCost(Field(1), Field(2), Field(3)), Field(4));
    }

    private static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Print(List<Result> results, Options options)
    {
        var me = Process.GetCurrentProcess();
        me.Refresh();
        Console.WriteLine(FormattableString.Invariant(
            $"Window 1280 x 800{(options.msaa ? " with 4x multisampling" : "")}, {options.frames} frames a figure, median of {options.rounds}; CPU is the whole process's (every thread), per frame."));
        Console.WriteLine("ms: a screen at rest left alone once settled (the window draws what changes, where it changes), or one that plays (*) as it plays;");
        Console.WriteLine("motion: the whole window drawn every frame; bare: a bare Raylib-cs loop, run in turn, drawing 160 rectangles over the window");
        Console.WriteLine("and 90 texts of 12 characters at 20 px; pres/s: presents a second; diff: pixels of the phone as shown that differ from a");
        Console.WriteLine("whole redraw; peak MB: the app's peak resident memory once the screen and those before it were shown.");
        Console.WriteLine();
        Console.WriteLine($"{"screen",-24}{"ms",8}{"fps",7}{"B/fr",6}{"pres/s",8}{"diff",6} |{"motion ms",10} |{"bare ms",9}{"fps",7} |{"ms/bare",8}{"motion/bare",12} |{"peak MB",8}");
        foreach (var r in results)
        {
            bool plays = r.stop.kind == Kind.AsItPlays;
            string label = plays ? r.stop.label + " *" : r.stop.label;
            string motion = plays ? "" : r.motion.cpuMs.ToString("F2", CultureInfo.InvariantCulture);
            string motionRatio = plays ? "" : (r.motion.cpuMs / r.floor.cpuMs).ToString("F2", CultureInfo.InvariantCulture);
            Console.WriteLine(FormattableString.Invariant(
                $"{label,-24}{r.still.cpuMs,8:F2}{r.still.fps,7:F1}{r.still.bytes,6:F0}{r.drawnShare * r.still.fps,8:F1}{r.differing,6} |{motion,10} |{r.floor.cpuMs,9:F2}{r.floor.fps,7:F1} |{r.still.cpuMs / r.floor.cpuMs,8:F2}{motionRatio,12} |{r.peakMb,8:F1}"));
        }
        double floorPeak = results.Count > 0 ? results.Max(r => r.floorPeakMb) : double.NaN;
        Console.WriteLine();
        Console.WriteLine(FormattableString.Invariant(
            $"peak RSS: app {me.PeakWorkingSet64 / 1048576.0:F1} MB (after every screen), floor {floorPeak:F1} MB, ratio {me.PeakWorkingSet64 / 1048576.0 / floorPeak:F2}"));
    }
}
