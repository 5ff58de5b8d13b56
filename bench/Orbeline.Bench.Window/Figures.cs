using System.Diagnostics;

namespace Orbeline.Bench.Window;

/// <summary>What a stretch of frames cost: process CPU per frame (every thread, the software renderer's included), frames per second, managed bytes per frame on the frame thread.</summary>
public readonly record struct FrameCost(double cpuMs, double fps, double bytes)
{
    /// <summary>Runs the frames and measures them.</summary>
    public static FrameCost Of(int frames, Action frame)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        wall.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
        return new FrameCost(cpu / frames, frames / wall.Elapsed.TotalSeconds, bytes / (double)frames);
    }

    public static FrameCost Median(IReadOnlyList<FrameCost> costs) => new(
        Figures.Median(costs.Select(c => c.cpuMs)), Figures.Median(costs.Select(c => c.fps)), Figures.Median(costs.Select(c => c.bytes)));
}

public static class Figures
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    /// <summary>The peak resident memory of a live process in MB, from the kernel's own count; NaN once it is gone.</summary>
    public static double PeakResidentMegabytes(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return double.NaN;
    }

    /// <summary>The folder this benchmark runs from, where the app's and the floor's programs were built beside it.</summary>
    public static string Here => AppContext.BaseDirectory;

    /// <summary>Every address the app would call, on a closed loopback port.</summary>
    public static readonly Orbeline.Platform.Settings.DeploymentSettings Offline = new()
    {
        StaticMapEndpoint = "http://127.0.0.1:9/maps/api/staticmap",
        ProbeUrl = "http://127.0.0.1:9/",
        VersionServer = "http://127.0.0.1:9",
        StoreUrl = "http://127.0.0.1:9",
        TileUrl = "http://127.0.0.1:9/tiles/{z}/{x}/{y}.png",
    };

    public static void SetOffline(ProcessStartInfo start)
    {
        start.Environment["ORBELINE_STATIC_MAP_ENDPOINT"] = Offline.StaticMapEndpoint;
        start.Environment["ORBELINE_PROBE_URL"] = Offline.ProbeUrl;
        start.Environment["ORBELINE_VERSION_SERVER"] = Offline.VersionServer;
        start.Environment["ORBELINE_STORE_URL"] = Offline.StoreUrl;
        start.Environment["ORBELINE_TILE_URL"] = Offline.TileUrl;
    }
}
