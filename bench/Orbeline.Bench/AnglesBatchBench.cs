using System.Diagnostics;
using System.Globalization;
using System.Text;

/// <summary>
/// <c>angles --csv</c> as a person runs it, the published program (its code compiled ahead of time, published
/// beside this benchmark by its Release build), on a generated file, its output read through a pipe; and in
/// turn with it, on the same file, a plain C program computing the three look angles of every row
/// (bench/angles-c/angles.c, built here with the machine's C compiler), so that the ratio of the two holds on
/// a slower or busier machine. Each row is another site, so the magnetic model is asked every time. Prints
/// each program's median time over the rounds, the median of the rounds' ratios, and the app's peak
/// resident memory, which stays the same whatever the file's size.
/// </summary>
internal static class AnglesBatchBench
{
    public static int Run(long rows, int rounds)
    {
        // The program as it ships: one file, run as it is.
        string app = Path.Combine(AppContext.BaseDirectory, "published", "app", "Orbeline.Desktop");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine("the published app is missing: build this benchmark with -c Release, which publishes it beside it");
            return 2;
        }
        string folder = Path.Combine(Path.GetTempPath(), "orbeline-csv-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "rows.csv");
            Generate(file, rows);
            string? c = CompileC(folder);
            var ours = new List<Timing>();
            var theirs = new List<Timing>();
            // One of each not counted: the file and both programs in the page cache.
            Measure(app, ["angles", "--csv", file]);
            if (c != null) Measure(c, [file]);
            for (int i = 0; i < rounds; i++)
            {
                ours.Add(Measure(app, ["angles", "--csv", file]));
                if (c != null) theirs.Add(Measure(c, [file]));
            }
            Report("angles --csv (published)", rows, ours);
            if (c == null) return 0;
            Report("the C program", rows, theirs);
            double ratio = Median(ours.Zip(theirs, (a, b) => a.seconds / b.seconds));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ratio to the C program: {ratio:F2} (median of {rounds} pairs run in turn; ours writes the magnetic azimuth and the declination too)"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    private readonly record struct Timing(double seconds, long peakKb, long lines, string problem);

    private static void Generate(string file, long count)
    {
        var random = new Random(17);
        using var writer = new StreamWriter(file, false, new UTF8Encoding(false), 1 << 16);
        writer.Write("latitude;longitude;satellite\n");
        for (long i = 0; i < count; i++)
        {
            double latitude = Math.Round(random.NextDouble() * 140 - 70, 4);
            double longitude = Math.Round(random.NextDouble() * 360 - 180, 4);
            double satellite = Math.Round(random.NextDouble() * 180, 1);
            // Half of the rows with the decimal comma, as a spreadsheet in French writes them.
            string text = FormattableString.Invariant($"{latitude};{longitude};{satellite}{(i % 2 == 0 ? 'E' : 'W')}\n");
            writer.Write(i % 2 == 0 ? text : text.Replace('.', ','));
        }
    }

    /// <summary>Builds the C program with the machine's compiler; null, said, when there is none.</summary>
    private static string? CompileC(string folder)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "angles-c", "angles.c");
        string program = Path.Combine(folder, "angles-c");
        foreach (string compiler in new[] { "cc", "gcc", "clang" })
        {
            try
            {
                var start = new ProcessStartInfo(compiler) { UseShellExecute = false, RedirectStandardError = true };
                foreach (string a in new[] { "-O2", "-o", program, source, "-lm" }) start.ArgumentList.Add(a);
                using var process = Process.Start(start)!;
                string errors = process.StandardError.ReadToEnd();
                process.WaitForExit();
                if (process.ExitCode == 0) return program;
                Console.Error.WriteLine($"{compiler} could not build {source}: {errors.Trim()}");
                return null;
            }
            catch (System.ComponentModel.Win32Exception) { } // not on this machine: the next one
        }
        Console.Error.WriteLine("no C compiler (cc, gcc, clang) on this machine: the C program is left out");
        return null;
    }

    private static Timing Measure(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments) start.ArgumentList.Add(a);

        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        long peakKb = 0;
        using var sampler = new Timer(_ => peakKb = Math.Max(peakKb, PeakResidentKb(process.Id)), null, 0, 20);
        long lines = 0;
        var output = process.StandardOutput;
        char[] buffer = new char[1 << 16];
        int read;
        while ((read = output.Read(buffer, 0, buffer.Length)) > 0)
            lines += buffer.AsSpan(0, read).Count('\n');
        process.WaitForExit();
        double seconds = watch.Elapsed.TotalSeconds;
        sampler.Dispose();
        string problem = process.ExitCode == 0 ? "" : $"  (exit {process.ExitCode}: {errors.Result.Trim()})";
        return new Timing(seconds, peakKb, lines, problem);
    }

    private static void Report(string what, long rows, List<Timing> runs)
    {
        double seconds = Median(runs.Select(r => r.seconds));
        string problem = runs.Select(r => r.problem).FirstOrDefault(p => p.Length > 0)
            ?? (runs.Any(r => r.lines != rows + 1) ? $"  ({runs[0].lines} lines for {rows} rows)" : "");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-26} {rows,9} rows: {seconds,6:F3} s, {rows / seconds,10:F0} rows/s, peak RSS {runs.Max(r => r.peakKb) / 1024.0,6:F1} MB{problem}"));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    /// <summary>The process's high-water mark of resident memory (VmHWM), in kB; 0 once it is gone or off Linux.</summary>
    private static long PeakResidentKb(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }
}
