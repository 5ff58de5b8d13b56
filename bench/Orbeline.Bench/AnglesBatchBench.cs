using System.Diagnostics;
using System.Globalization;
using System.Text;

/// <summary>
/// <c>angles --csv</c> on generated files of a tenth of the rows and of all of them, run as a person runs
/// it (the built executable, output read through a pipe): rows per second, and the peak resident memory
/// of the process, which stays the same whatever the file's size. Each row is another site, so the
/// magnetic model is asked every time.
/// </summary>
internal static class AnglesBatchBench
{
    public static int Run(long rows)
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbeline-csv-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (long count in new[] { Math.Max(1, rows / 10), rows })
            {
                string file = Path.Combine(folder, "rows-" + count + ".csv");
                Generate(file, count);
                Measure(file, count);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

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

    private static void Measure(string file, long count)
    {
        string desktop = Path.Combine(AppContext.BaseDirectory, "Orbeline.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { desktop, "angles", "--csv", file, "--motor", "--offset", "20" }) start.ArgumentList.Add(a);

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

        string problem = process.ExitCode == 0 && lines == count + 1 ? "" : $"  (exit {process.ExitCode}, {lines} lines: {errors.Result.Trim()})";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"angles --csv, {count,9} rows: {seconds,6:F2} s, {count / seconds,10:F0} rows/s, peak RSS {peakKb / 1024.0,6:F1} MB{problem}"));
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
