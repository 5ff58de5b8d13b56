using System.Diagnostics;
using System.Text.Json;

namespace Orbeline.Tests;

/// <summary>
/// A virtual X display held open for one test, in which the test starts the real program and plays the mouse and
/// the keyboard with xdotool between the program's dumps, reading where each control is from the last dump, as a
/// person looks before clicking. Every address the program would call is a closed loopback port.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;
    private readonly string _display, _authority;
    private readonly List<Process> _programs = [];

    private VirtualDisplay(Process server, string display, string authority)
    {
        _server = server;
        _display = display;
        _authority = authority;
    }

    /// <summary>Skips the test, saying why, where the display or xdotool cannot run.</summary>
    public static void SkipUnlessAvailable() =>
        Assert.SkipUnless(Executable.OnPath("xvfb-run") && Executable.OnPath("xdotool"), "xvfb-run and xdotool are not installed (the test script installs them)");

    /// <summary>Opens a display of the given size in a folder of the test's (which also holds the display's address).</summary>
    public static VirtualDisplay Open(string folder, string size = "1600x1000x24")
    {
        string address = Path.Combine(folder, "display.txt");
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, WorkingDirectory = folder };
        // No reset when the last program leaves: the display keeps what a test set on it (its dpi) for the next.
        foreach (string a in new[] { "-a", "-s", "-screen 0 " + size + " -noreset" }) start.ArgumentList.Add(a);
        foreach (string a in ChildProcess.DyingWithParent("bash", "-c", "printf '%s\\n%s\\n' \"$DISPLAY\" \"$XAUTHORITY\" > display.txt.tmp && mv display.txt.tmp display.txt && exec sleep 600"))
            start.ArgumentList.Add(a);
        var server = ChildProcess.Start(start, ChildProcess.OnParentDeath.Terminate);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(address))
        {
            if (server.HasExited || DateTime.UtcNow > deadline) throw new InvalidOperationException("the virtual display did not open");
            Thread.Sleep(20);
        }
        string[] lines = File.ReadAllLines(address);
        return new VirtualDisplay(server, lines[0], lines.Length > 1 ? lines[1] : "");
    }

    /// <summary>Starts the program on the display (not waited for), in a folder, offline; its output is read with <see cref="Finish"/>.</summary>
    public Process Start(string folder, params string[] args) => StartProgram("dotnet", folder, [Executable.Dll, .. args]);

    /// <summary>Starts any program on the display, offline (an installed copy of ours, the published one).</summary>
    public Process StartProgram(string program, string folder, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = Offline.Apply(new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            WorkingDirectory = folder,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        start.Environment["DISPLAY"] = _display;
        start.Environment["XAUTHORITY"] = _authority;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        foreach (string a in args) start.ArgumentList.Add(a);
        var process = ChildProcess.Start(start);
        // Read as it comes, so a full pipe never holds the program.
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _outputs[process] = output;
        _programs.Add(process);
        return process;
    }

    private readonly Dictionary<Process, System.Text.StringBuilder> _outputs = [];

    /// <summary>Waits for a program started here to end; its exit code and what it printed.</summary>
    public (int code, string output) Finish(Process program, int seconds = 120)
    {
        if (!program.WaitForExit(seconds * 1000))
        {
            ChildProcess.Kill(program);
            throw new TimeoutException("the program did not end within " + seconds + " s:\n" + Output(program));
        }
        program.WaitForExit();
        return (program.ExitCode, Output(program));
    }

    private string Output(Process program)
    {
        var output = _outputs[program];
        lock (output) return output.ToString();
    }

    /// <summary>
    /// Sets the display's dots per inch as a desktop does (its Xft.dpi resource, which programs read as they
    /// open): 192 is a scale of 2.
    /// </summary>
    public void SetDpi(int dpi) => Tool("xprop", "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi:\t" + dpi + "\n");

    /// <summary>Runs xdotool with these arguments on the display, waits for it and returns what it printed (a search's window ids).</summary>
    public string Xdotool(params string[] args) => Tool("xdotool", args);

    /// <summary>
    /// Runs an X tool (xdotool, xprop) on the display, waits for it and returns what it printed; it must succeed
    /// within a minute (a search for a window that never opens would wait for ever).
    /// </summary>
    public string Tool(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = _display;
        start.Environment["XAUTHORITY"] = _authority;
        foreach (string a in args) start.ArgumentList.Add(a);
        using var p = ChildProcess.Start(start);
        var error = p.StandardError.ReadToEndAsync();
        var said = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            ChildProcess.Kill(p);
            throw new TimeoutException(program + " " + string.Join(' ', args) + " did not finish within a minute");
        }
        p.WaitForExit();
        string output = said.Result;
        Assert.True(p.ExitCode == 0, program + " " + string.Join(' ', args) + ": " + error.Result);
        return output;
    }

    /// <summary>The program's window, once it shows (its title is the program's name).</summary>
    public string WindowId() => Xdotool("search", "--sync", "--name", "^Orbeline$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>Waits for a file the program writes (a dump), then reads it as JSON; fails after the time given.</summary>
    public static JsonElement WaitForDump(string path, Process program, int seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (File.Exists(path))
            {
                try
                {
                    using var json = JsonDocument.Parse(File.ReadAllBytes(path));
                    return json.RootElement.Clone();
                }
                catch (Exception e) when (e is JsonException or IOException)
                {
                    // Caught while it is being written: read it again.
                }
            }
            Assert.False(program.HasExited, "the program ended before writing " + Path.GetFileName(path));
            Assert.True(DateTime.UtcNow < deadline, "no " + Path.GetFileName(path) + " within " + seconds + " s");
            Thread.Sleep(25);
        }
    }

    public void Dispose()
    {
        foreach (var p in _programs)
        {
            ChildProcess.Kill(p);
            p.Dispose();
        }
        ChildProcess.Kill(_server);
        _server.Dispose();
    }
}
