using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Orbeline.Catalogue;
using Orbeline.Geometry;
using Orbeline.Screens.Tools;
using Orbeline.State;
using Orbeline.Desktop;
using Orbeline.Desktop.Commands;
using Orbeline.Desktop.Window;
using Orbeline.Engine;
using Orbeline.Platform.Location;

namespace Orbeline.Bench.Window;

/// <summary>
/// Every screen in the app's own window (1280 × 800, as it opens), measured twice: still (nothing touched, so
/// the window draws only what changes) and in motion (the phone screen and the panel drawn in every frame, as
/// when something on them moves all the time); and beside each, in the same run, the floor: a bare Raylib-cs
/// loop in a window of the same size issuing as many shapes and texts per frame as the app's frame in motion.
/// </summary>
public static class SceneBench
{
    /// <summary>
    /// A screen to measure: how to get there, whether its scaled time is held (the splash would leave), and what
    /// moves before every frame measured (the phone turning in front of the sky view).
    /// </summary>
    private sealed record Case(string label, int scene, Action<WindowedApp>? prepare = null, bool holdTime = false,
        Action<WindowedApp>? everyFrame = null);

    /// <summary>
    /// Every screen of the app's screen table, the tools screen once per tool panel, so that a new screen is
    /// measured as soon as it is declared; a screen needs a line in <see cref="Prepare"/> only when it needs
    /// more than its build index to open.
    /// </summary>
    private static IEnumerable<Case> Cases()
    {
        foreach (var screen in SceneIndex.All)
        {
            if (screen.Index == SceneIndex.Tools)
            {
                foreach (var field in typeof(ToolCode).GetFields(BindingFlags.Public | BindingFlags.Static))
                {
                    if (!field.IsLiteral) continue;
                    int tool = (int)field.GetRawConstantValue()!;
                    yield return new Case(screen.Name + ":" + field.Name, screen.Index, app =>
                    {
                        Prepare(app, screen.Index);
                        ParametreScript.toolToLoad = tool;
                    });
                }
                continue;
            }
            int index = screen.Index;
            yield return new Case(screen.Name, index, app => Prepare(app, index), holdTime: index == SceneIndex.Splash);
            // The sky view as it is used: the phone sweeping slowly along the arc, so the camera's picture, the rig
            // and the needle change in every frame.
            if (index == SceneIndex.SkyView)
                yield return new Case(screen.Name + ":turning", index, app => Prepare(app, index), everyFrame: TurnThePhone);
        }
    }

    /// <summary>A sweep to and fro across the south, the camera 30° up, a quarter of a degree a frame.</summary>
    private static void TurnThePhone(WindowedApp app)
    {
        var device = app.Composed.Device;
        int frame = app.App.runtime.time.frameCount % 480;
        float bearing = 128f + (frame < 240 ? frame : 480 - frame) * 0.25f;
        device.SetPose(bearing, 30f, 0f);
    }

    /// <summary>
    /// What a screen needs before it opens: the list, a choice to make; the tools, an installation under way at a
    /// site; the sky view the same, with the favourites a choice on the list leaves, and the phone pointed at the
    /// satellite.
    /// </summary>
    private static void Prepare(WindowedApp app, int scene)
    {
        var prefs = app.Composed.Preferences;
        switch (scene)
        {
            case SceneIndex.SatelliteList:
                ParametreScript.isChoosingOneSatScene = true;
                break;
            case SceneIndex.Tools:
                InstallingInParis(app);
                break;
            case SceneIndex.SkyView:
                InstallingInParis(app);
                ParametreScript.previousLevel = SceneIndex.Main;
                prefs.SetString(PreferenceKeys.Favourites, DefaultFavourites());
                app.Composed.Device.PlacePose(158.09f, 31.64f, 0f);
                break;
        }
    }

    private static void InstallingInParis(WindowedApp app)
    {
        var prefs = app.Composed.Preferences;
        prefs.SetString(PreferenceKeys.SatName, "Astra 1KR/1L/1M/1N");
        prefs.SetFloat(PreferenceKeys.SatLongitude, 19.2f);
        prefs.SetString(PreferenceKeys.SatEW, "E");
        ParametreScript.centerLocation ??= new GoogleMapLocation();
        ParametreScript.centerLocation.latitude = 48.85;
        ParametreScript.centerLocation.longitude = 2.35;
        ParametreScript.isInstallation = true;
    }

    /// <summary>Every fifth satellite above Paris's horizon, as the list leaves them after 19.2° East is chosen (those near it left out).</summary>
    private static string DefaultFavourites()
    {
        var visible = EffectiveCatalogue.Read(null, PackagedCatalogue.ReadText(), s => SatCalcul.getElevation(48.85, 2.35, s.signedLongitude) > 0f);
        return RecordList.Write(visible.Where((s, i) => i % 5 == 0 && !(s.orientation == "E" && MathF.Abs(19.2f - s.longitude) < 10f)));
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

    private sealed record Result(Case @case, FrameCost still, double drawnShare, FrameCost motion, Draws draws, FrameCost floor, double floorPeakMb,
        double peakMb = double.NaN)
    {
        /// <summary>Pixels of the phone, as the window showed it at rest, that differ from the whole screen drawn afresh (0: identical).</summary>
        public int differing { get; init; }
    }

    public static int Run(Options options)
    {
        string home = Path.Combine(Path.GetTempPath(), "orbeline-window-bench-" + Guid.NewGuid().ToString("N"));
        var command = new CommandLineOptions { Fix = new LocationFix(48.85f, 2.35f, 5f, 5f), Msaa = options.msaa };
        var results = new List<Result>();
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
                foreach (var c in Cases())
                {
                    if (options.only.Count > 0 && !options.only.Contains(c.label)) continue;
                    if (!Open(window, app, c)) continue;
                    results.Add(Measure(window, app, c, options) with { peakMb = PeakMegabytes() });
                    app.App.runtime.time.timeScale = 1f;
                    Console.Error.WriteLine("measured " + c.label);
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
        return 0;
    }

    private static double PeakMegabytes()
    {
        var me = Process.GetCurrentProcess();
        me.Refresh();
        return me.PeakWorkingSet64 / 1048576.0;
    }

    private static bool Open(DesktopWindow window, WindowedApp app, Case c)
    {
        var runtime = app.App.runtime;
        if (c.scene != SceneIndex.Splash)
        {
            c.prepare?.Invoke(app);
            runtime.scenes.LoadNow(c.scene);
        }
        if (c.holdTime) runtime.time.timeScale = 0f;
        // Fades in, the first downloads tried (and refused: every address is closed), the screen settled.
        Frames(window, c.holdTime ? 30 : 240);
        if (runtime.scenes.activeScene?.buildIndex == c.scene) return true;
        Console.Error.WriteLine($"{c.label}: scene {c.scene} did not stay open (scene {runtime.scenes.activeScene?.buildIndex} is)");
        return false;
    }

    private static Result Measure(DesktopWindow window, WindowedApp app, Case c, Options options)
    {
        var still = new List<FrameCost>();
        var motion = new List<FrameCost>();
        var floor = new List<FrameCost>();
        var drawn = new List<double>();
        Draws draws = default;
        double floorPeak = 0;
        int differing = 0;
        for (int round = 0; round < options.rounds; round++)
        {
            Action frame = c.everyFrame == null ? window.Frame : () =>
            {
                c.everyFrame(app);
                window.Frame();
            };
            window.RedrawEveryFrame = false;
            Frames(frame, 30);
            long drawn0 = window.Presents;
            still.Add(FrameCost.Of(options.frames, frame));
            drawn.Add((window.Presents - drawn0) / (double)options.frames);
            differing = Math.Max(differing, window.PhonePixelsDifferingFromWholeRedraw());

            window.RedrawEveryFrame = true;
            Frames(frame, 30);
            motion.Add(FrameCost.Of(options.frames, frame));
            draws = Draws.OfLastFrame();
            window.RedrawEveryFrame = false;

            var (cost, peak) = Floor(BareLoop, options.frames);
            floor.Add(cost);
            floorPeak = Math.Max(floorPeak, peak);
        }
        return new Result(c, FrameCost.Median(still), Figures.Median(drawn), FrameCost.Median(motion), draws, FrameCost.Median(floor), floorPeak)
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
        Console.WriteLine("still: nothing touched (the window draws what changes, where it changes); motion: the whole window drawn every frame;");
        Console.WriteLine("bare: a bare Raylib-cs loop, run in turn, drawing 160 rectangles over the window and 90 texts of 12 characters at 20 px;");
        Console.WriteLine("pres/s: presents a second while still; diff: pixels of the phone shown at rest that differ from a whole redraw.");
        Console.WriteLine();
        Console.WriteLine($"{"scene",-24}{"still ms",9}{"fps",7}{"B/fr",6}{"pres/s",8}{"diff",6} |{"motion ms",10}{"fps",7} |{"bare ms",9}{"fps",7} |{"still/bare",11}{"motion/bare",12} |{"peak MB",8}");
        foreach (var r in results)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"{r.@case.label,-24}{r.still.cpuMs,9:F2}{r.still.fps,7:F1}{r.still.bytes,6:F0}{r.drawnShare * r.still.fps,8:F1}{r.differing,6} |{r.motion.cpuMs,10:F2}{r.motion.fps,7:F1} |{r.floor.cpuMs,9:F2}{r.floor.fps,7:F1} |{r.still.cpuMs / r.floor.cpuMs,11:F2}{r.motion.cpuMs / r.floor.cpuMs,12:F2} |{r.peakMb,8:F1}"));
        }
        double floorPeak = results.Count > 0 ? results.Max(r => r.floorPeakMb) : double.NaN;
        Console.WriteLine();
        Console.WriteLine(FormattableString.Invariant(
            $"peak RSS: app {me.PeakWorkingSet64 / 1048576.0:F1} MB (after every scene), floor {floorPeak:F1} MB, ratio {me.PeakWorkingSet64 / 1048576.0 / floorPeak:F2}"));
    }
}
