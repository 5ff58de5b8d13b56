using System.Diagnostics;
using Orbeline.Tests.Web;

namespace Orbeline.Tests;

/// <summary>The real built program (Orbeline.Desktop.dll beside the test assembly), run as a person would run it.</summary>
public static class Executable
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Orbeline.Desktop.dll");

    /// <summary>
    /// Runs the program with arguments in a folder and returns its exit code and what it printed. Every address
    /// it would call is a closed loopback port.
    /// </summary>
    public static (int code, string output) Run(string workingDirectory, params string[] args) =>
        Run(null, workingDirectory, args);

    /// <summary>The same, with the map, the probe and the version check sent to a loopback server.</summary>
    public static (int code, string output) Run(LoopbackServer? server, string workingDirectory, params string[] args)
    {
        var start = Offline.Apply(new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = workingDirectory,
        });
        if (server != null)
        {
            start.Environment["ORBELINE_STATIC_MAP_ENDPOINT"] = server.BaseUrl + LoopbackServer.StaticMapPath;
            start.Environment["ORBELINE_PROBE_URL"] = server.BaseUrl + LoopbackServer.ProbePath;
            start.Environment["ORBELINE_VERSION_SERVER"] = server.BaseUrl;
        }
        start.ArgumentList.Add(Dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(90_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the executable did not finish");
        }
        process.WaitForExit();
        return (process.ExitCode, stderr.GetAwaiter().GetResult() + stdout.GetAwaiter().GetResult());
    }
}
