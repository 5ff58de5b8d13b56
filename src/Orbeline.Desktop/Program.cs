using System.Runtime.InteropServices;
using System.Text;
using Orbeline.Desktop;
using Orbeline.Desktop.Commands;
using Orbeline.Desktop.Window;
using Orbeline.Engine;
using Orbeline.Platform.Files;
using Orbeline.Platform.Location.Tracks;
using Orbeline.Platform.Magnetics;
using Orbeline.Platform.Settings;
using Orbeline.Scenarios;
using Orbeline.State;

// The window library's native part comes from the package where it has one for this machine, else from the system.
RaylibLibrary.Register();

// A start that opens the window compiles ahead, on spare cores, what the last one compiled.
StartupProfile.BeginForWindow(args, Environment.GetEnvironmentVariable);

// The usual start, the app with plain flags, goes straight to it: the commands' parser and streams would
// only delay its window.
if (PlainAppFlags.TryRead(args, out var plain)) return RunApp(plain);
return RunCommandLine(args);

static int RunCommandLine(string[] args)
{
    // A command's standard error carries its own sentences and the errors; the libraries' notes (which native
    // library was loaded) are kept for a run of the app that asks for them.
    Log.Sink.EchoDebugLines = false;
    // Standard output through one buffer: a batch of a million rows is written in large blocks.
    var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 1 << 16);
    var streams = new CommandStreams(stdout, Console.Error,
        () => new StreamReader(Console.OpenStandardInput(), Encoding.UTF8, detectEncodingFromByteOrderMarks: true, bufferSize: 1 << 16));
    try
    {
        return OrbelineCommandLine.Run(args, streams, RunApp, DeclinationHook.Create(), DeclinationHook.ValidityWarning(),
            PlaceLookup.Shipped(() => PlaceLookup.GeocoderOfSettings(Environment.GetEnvironmentVariable)));
    }
    finally
    {
        try { stdout.Flush(); }
        catch (IOException) { } // standard output closed early (a pipe to head): nothing more to say there
    }
}

static int RunApp(CommandLineOptions options)
{
    // The run's log begins here, so that what the track's reader says is kept with the rest. A track
    // that cannot be played is a bad argument, said before anything opens.
    AppRun.Begin();
    // Without --verbose, standard error gets the errors and a few notices; the run keeps every line (dumps, scenarios),
    // and writes them all to its file in the state folder.
    Log.Sink.EchoDebugLines = options.Verbose;
    using var logFile = RunLogFile.Start(StateFolder.Resolve(Environment.GetEnvironmentVariable), DateTime.Now, Environment.ProcessId, out string? noLogFile);
    if (logFile != null) Log.Sink.Copy = logFile.Write;
    else Log.Notice("Log: this run's log is not kept in a file (" + noLogFile + ")");
    RecordedTrack? track = null;
    if (options.TrackFile is string trackFile)
    {
        track = RecordedTrack.Load(trackFile, out string? problem);
        // The arguments were right; the file is not: one line that names it, without the usage.
        if (track == null) return OrbelineCommandLine.Refuse(Console.Error, "--track: " + LogText.Outside(problem ?? "", 4096), usage: null);
    }

    // What leaves nothing to run ends the start with one sentence and its own exit code, before anything is opened.
    if (!options.Headless && StartChecks.MissingDisplay(Environment.GetEnvironmentVariable) is string noDisplay)
        return StartChecks.Fail(noDisplay);
    if (!StartChecks.TryPrepareHome(options.Home, Environment.GetEnvironmentVariable, out string home, out string? noHome))
        return StartChecks.Fail(noHome!);
    // One program per home: held until the last preference write is on the disk, let go of by the system
    // however the process ends.
    using var homeLock = HomeLock.TryTake(home, out string? inUse);
    if (homeLock == null) return StartChecks.Fail(inUse!);

    if (!options.Headless) return RunWindow(home, options, track);

    using var composed = AppComposition.Compose(home, options.ScreenWidth, options.ScreenHeight,
        fix: options.Fix, headless: true, track: track, trackSpeed: options.TrackSpeed, start: true, realDevice: options.RealDevice);
    return RunHeadless(composed, options.ScenarioFile);
}

static int RunHeadless(ComposedApp composed, string? scenarioFile)
{
    var runtime = composed.Runtime;
    var driver = composed.CreateFixedStepDriver();

    int result = 0;
    if (scenarioFile != null)
    {
        result = new ScenarioRunner(driver).RunFile(scenarioFile, Console.Error);
    }
    else
    {
        // Until the app quits, or Ctrl+C or a kill asks it to, in real time: a frame each fixed step, the time
        // between them slept, so that a run left waiting costs next to nothing.
        bool interrupted = false;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; Volatile.Write(ref interrupted, true); };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref interrupted, true); });
        var pace = new RealTimePace(TimeSpan.FromSeconds(FrameDriver.FixedStep));
        while (!runtime.hasQuit && !Volatile.Read(ref interrupted))
        {
            driver.Step();
            pace.WaitForNextFrame();
        }
    }
    // Leaving the program is the platform's quit: quit handlers run.
    runtime.Quit();
    return result;
}

static int RunWindow(string home, CommandLineOptions options, RecordedTrack? track)
{
    if (!RaylibLibrary.IsAvailable) return StartChecks.Fail(RaylibLibrary.Missing);
    // The native libraries' own lines (the window's, OpenGL's, ALSA's) are settled once, before the
    // window and the loudspeaker are looked for: a run that is not verbose says what matters in its own lines.
    NativeChatter.Apply(options.Verbose);
    // The loudspeaker is looked for once the first frame is shown, which need not wait for its search.
    // Without a device the app runs silent.
    var audio = new LateAudioOutput();
    var settings = DeploymentSettingsLoader.Load(home, Environment.GetEnvironmentVariable);
    options = options with { RealDevice = options.RealDevice ?? settings.IsRealDevice };
    if (options.RealDevice == true)
    {
        // A recording replays on the simulated phone; the real device's sensors cannot be written down as its lines.
        // Its file is left as it was.
        if (options.RecordFile != null)
            Log.Error("Program: --record ignored, it records sessions of the simulated phone and this one runs on the real device");
        return RunOnRealDevice(home, options, settings, audio, track);
    }
    Orbeline.Platform.Files.LineFile? record = null;
    if (options.RecordFile is string recordFile)
    {
        try
        {
            record = Orbeline.Platform.Files.LineFile.Create(recordFile, replace: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return OrbelineCommandLine.Refuse(Console.Error, "--record: " + LogText.Outside(recordFile, 4096) + " cannot be written: " + e.Message, usage: null);
        }
    }
    // Opening the window is the longest wait of a start: the app is put together and its splash built on a
    // worker meanwhile, in the run begun above (its state and its log flow to the worker and back).
    var starting = Background<WindowedApp>.Run("App start", () => WindowedApp.Start(home, options, audio, track, settings, record));
    DesktopWindow window;
    try
    {
        window = new DesktopWindow(WindowedApp.WindowFor(options, new WindowPlacement(StateFolder.Resolve(Environment.GetEnvironmentVariable))));
    }
    catch (WindowUnavailableException e)
    {
        // The app was put together for nothing: its sound and its device are closed.
        starting.Result().Dispose();
        return StartChecks.Fail(e.Message);
    }
    finally
    {
        StartChecks.ReleaseDisplay();
    }
    WindowedApp started;
    try
    {
        started = starting.Result();
    }
    catch
    {
        window.Dispose();
        throw;
    }
    return RunStarted(window, started, options);
}

// The phone's screen alone on this machine: the window opens first, since the app's screen is the display's.
static int RunOnRealDevice(string home, CommandLineOptions options, DeploymentSettings settings, LateAudioOutput audio, RecordedTrack? track)
{
    DesktopWindow window;
    try
    {
        window = new DesktopWindow(WindowedApp.WindowFor(options));
    }
    catch (WindowUnavailableException e)
    {
        return StartChecks.Fail(e.Message);
    }
    finally
    {
        StartChecks.ReleaseDisplay();
    }
    options = options with { ScreenWidth = window.PhoneScreenWidth, ScreenHeight = window.PhoneScreenHeight };
    WindowedApp started;
    try
    {
        started = WindowedApp.Start(home, options, audio, track, settings);
    }
    catch
    {
        window.Dispose();
        throw;
    }
    return RunStarted(window, started, options);
}

// Runs the started app in its window, under the scenario when there is one, and closes both.
static int RunStarted(DesktopWindow window, WindowedApp started, CommandLineOptions options)
{
    try
    {
        Func<WindowFrameDriver, int>? scenario = null;
        if (options.ScenarioFile is string file)
            scenario = driver => new ScenarioRunner(driver, driver.Screenshot, realTime: true, windowScreenshot: driver.ScreenshotWindow,
                redrawDifference: driver.RedrawDifference).RunFile(file, Console.Error);
        return DesktopHost.Run(window, started.App, started.Hooks, scenario);
    }
    finally
    {
        // A quit that always ends: the quit handlers run, the window's pictures are freed and the window
        // closes at once; out of sight, the preferences are written and the sound device is let go of within
        // its time limit (a sound server that died can hold its close for ever).
        started.Composed.Runtime.Quit();
        started.ReleasePictures();
        window.Dispose();
        started.Dispose();
    }
}
