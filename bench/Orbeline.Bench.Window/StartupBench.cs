using System.Diagnostics;

namespace Orbeline.Bench.Window;

/// <summary>
/// Cold start of the app's window against a bare Raylib-cs window, both as they ship (published beside this
/// program by its Release build, their code compiled ahead of time), turn about in one run: the time from
/// starting the process to its first frame shown (both write "Window: first frame shown" then, the app in a
/// verbose run), to its exit
/// (the app quits right after that frame), and its peak resident memory. The counted starts use the
/// machine's caches (OpenGL's compiled shaders, the app's JIT profile) as a person's second start would,
/// after two pairs not counted; one more pair, printed on its own, starts with empty caches, as the very
/// first start on a machine does.
/// </summary>
public static class StartupBench
{
    private readonly record struct Start(double firstFrameMs, double exitMs, double peakMb, int exitCode);

    public static int Run(Options options)
    {
        if (!File.Exists(Path.Combine(Figures.Here, "published", "app", "Orbeline.Desktop")))
        {
            Console.Error.WriteLine("the published app is missing: build this benchmark with -c Release, which publishes it beside it");
            return 2;
        }
        string work = Path.Combine(Path.GetTempPath(), "orbeline-startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        string scenario = Path.Combine(work, "first-frame.scn");
        File.WriteAllText(scenario, "frames 1\nquit\n");
        ProcessStartInfo App(string? cache = null)
        {
            var start = Program(cache, Path.Combine("published", "app", "Orbeline.Desktop"), "--home", Path.Combine(work, "home"), "--window", "1280x800", "--scenario", scenario, "--verbose");
            Figures.SetOffline(start);
            return start;
        }
        ProcessStartInfo Bare(string? cache = null) => Program(cache, Path.Combine("published", "floor", "Orbeline.Floor.dll"), "window");

        string empty = Path.Combine(work, "empty-cache");
        var firstApp = Launch(App(Path.Combine(empty, "app")));
        var firstBare = Launch(Bare(Path.Combine(empty, "bare")));
        for (int i = 0; i < 2; i++)
        {
            Launch(App());
            Launch(Bare());
        }
        var apps = new List<Start>();
        var bares = new List<Start>();
        for (int i = 0; i < options.runs; i++)
        {
            apps.Add(Launch(App()));
            bares.Add(Launch(Bare()));
            Console.Error.WriteLine($"start-up pair {i + 1} of {options.runs}");
        }
        try { Directory.Delete(work, recursive: true); } catch (IOException) { }

        Console.WriteLine($"Start-up, {options.runs} starts of each, turn about, after two not counted; medians, and the median of the pairs' ratios.");
        Console.WriteLine($"{"",-26}{"app",10}{"bare window",13}{"ratio",8}");
        Row("to the first frame, ms", apps, bares, s => s.firstFrameMs);
        Row("to the exit, ms", apps, bares, s => s.exitMs);
        Row("peak RSS, MB", apps, bares, s => s.peakMb);
        Console.WriteLine(FormattableString.Invariant(
            $"with empty caches (a machine's very first start): app {firstApp.firstFrameMs:F0} ms to the first frame, bare window {firstBare.firstFrameMs:F0} ms"));
        int failed = apps.Concat(bares).Count(s => s.exitCode != 0 || double.IsNaN(s.firstFrameMs));
        if (failed > 0) Console.WriteLine($"{failed} starts failed or showed no first frame");
        return failed > 0 ? 1 : 0;
    }

    private static void Row(string name, List<Start> apps, List<Start> bares, Func<Start, double> figure)
    {
        double app = Figures.Median(apps.Select(figure)), bare = Figures.Median(bares.Select(figure));
        double ratio = Figures.Median(apps.Zip(bares, (a, b) => figure(a) / figure(b)));
        Console.WriteLine(FormattableString.Invariant($"{name,-26}{app,10:F1}{bare,13:F1}{ratio,8:F2}"));
    }

    /// <param name="cache">A cache folder of its own (empty at first), or null for the machine's.</param>
    /// <param name="program">An assembly, started by dotnet, or a program as it ships (the app's one file), started as it is.</param>
    private static ProcessStartInfo Program(string? cache, string program, params string[] args)
    {
        string path = Path.Combine(Figures.Here, program);
        bool assembly = path.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(assembly ? "dotnet" : path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (cache != null)
        {
            start.Environment["XDG_CACHE_HOME"] = cache;
            // The one file's native libraries are unpacked on a machine's first start, there.
            start.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = cache;
        }
        if (assembly) start.ArgumentList.Add(path);
        foreach (string a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static Start Launch(ProcessStartInfo start)
    {
        var clock = Stopwatch.StartNew();
        double firstFrame = double.NaN;
        using var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && double.IsNaN(Volatile.Read(ref firstFrame)) && e.Data.Contains("first frame shown", StringComparison.Ordinal))
                Volatile.Write(ref firstFrame, clock.Elapsed.TotalMilliseconds);
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        double peak = 0;
        // The kernel's high-water mark of the process, read until it is gone: the last reading is its peak.
        while (!process.HasExited)
        {
            double now = Figures.PeakResidentMegabytes(process.Id);
            if (!double.IsNaN(now)) peak = Math.Max(peak, now);
            Thread.Sleep(1);
        }
        double exit = clock.Elapsed.TotalMilliseconds;
        process.WaitForExit();
        return new Start(Volatile.Read(ref firstFrame), exit, peak, process.ExitCode);
    }
}
