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

    /// <summary>The same, with the map (static or tiles), the probe and the version check sent to a loopback server.</summary>
    public static (int code, string output) Run(LoopbackServer? server, string workingDirectory, params string[] args) =>
        Launch("dotnet", [Dll, .. args], server, workingDirectory, TimeSpan.FromSeconds(90));

    /// <summary>The same, with environment variables set (a null value removes the variable).</summary>
    public static (int code, string output) RunWith(IReadOnlyDictionary<string, string?> environment, string workingDirectory, params string[] args) =>
        Launch("dotnet", [Dll, .. args], null, workingDirectory, TimeSpan.FromSeconds(90), environment);

    /// <summary>The same, with a loopback server for the map, the probe and the version check.</summary>
    public static (int code, string output) RunWith(LoopbackServer server, IReadOnlyDictionary<string, string?> environment, string workingDirectory, params string[] args) =>
        Launch("dotnet", [Dll, .. args], server, workingDirectory, TimeSpan.FromSeconds(90), environment);

    /// <summary>Runs the program in a window on a virtual X display (xvfb-run), offline.</summary>
    public static (int code, string output) RunInVirtualDisplay(string workingDirectory, params string[] args) =>
        RunInVirtualDisplay(workingDirectory, null, args);

    /// <summary>The same, with environment variables set (the sound server to use; a null value removes the variable).</summary>
    public static (int code, string output) RunInVirtualDisplay(string workingDirectory, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Launch("xvfb-run", ["-a", "-s", "-screen 0 1600x1000x24", .. ChildProcess.DyingWithParent("dotnet", Dll), .. args], null, workingDirectory,
            TimeSpan.FromSeconds(120), environment);

    /// <summary>
    /// Runs a bash script on a virtual X display (xvfb-run), offline, beside what it starts there (the program,
    /// whose path it gets as its first argument, and the X tools that play a person at the keyboard).
    /// </summary>
    public static (int code, string output) RunScriptInVirtualDisplay(string workingDirectory, string script,
        IReadOnlyDictionary<string, string?>? environment = null, params string[] args) =>
        Launch("xvfb-run", ["-a", "-s", "-screen 0 1600x1000x24", .. ChildProcess.DyingWithParent("bash", script, Dll), .. args], null, workingDirectory,
            TimeSpan.FromSeconds(120), environment);

    /// <summary>Whether a program is on the PATH.</summary>
    public static bool OnPath(string program) => Which(program) != null;

    /// <summary>The first file of that name in the PATH's folders, or null.</summary>
    public static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    private static (int code, string output) Launch(string program, string[] args, LoopbackServer? server, string workingDirectory, TimeSpan limit,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = Offline.Apply(new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        });
        if (server != null)
        {
            start.Environment["ORBELINE_STATIC_MAP_ENDPOINT"] = server.BaseUrl + LoopbackServer.StaticMapPath;
            start.Environment["ORBELINE_PROBE_URL"] = server.BaseUrl + LoopbackServer.ProbePath;
            start.Environment["ORBELINE_VERSION_SERVER"] = server.BaseUrl;
            start.Environment["ORBELINE_TILE_URL"] = server.TileTemplate;
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        foreach (string a in args) start.ArgumentList.Add(a);
        Process process;
        try
        {
            // xvfb-run is asked to end, so that it takes its display down with it.
            process = ChildProcess.Start(start, program == "xvfb-run" ? ChildProcess.OnParentDeath.Terminate : ChildProcess.OnParentDeath.Kill);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException(program + " is needed here (the test script installs it): " + e.Message);
        }
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(limit))
            {
                ChildProcess.Kill(process);
                throw new TimeoutException(program + " did not finish within " + limit.TotalSeconds + " s");
            }
            process.WaitForExit();
            return (process.ExitCode, stderr.GetAwaiter().GetResult() + stdout.GetAwaiter().GetResult());
        }
    }
}
