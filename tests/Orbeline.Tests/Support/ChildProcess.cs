using System.Collections.Concurrent;
using System.Diagnostics;

namespace Orbeline.Tests;

/// <summary>
/// Every program the tests start for longer than a moment (the program itself, displays, daemons, builds) is
/// started here, so that none of them outlives the test run however it ends: a test that fails or times out
/// kills what it started, a run that ends normally kills what is left, and a run that is killed outright takes
/// its children with it, since each is started with the kernel's parent-death signal set (by setpriv).
/// </summary>
/// <remarks>
/// The kernel sends that signal when the thread that started the child ends, not the process; a test's thread
/// is a pool thread that may end while its child runs, so every child is started from one thread that lives as
/// long as the test run.
/// </remarks>
public static class ChildProcess
{
    /// <summary>How the parent's death reaches the child: killed outright, or asked to end (a script that cleans up behind it).</summary>
    public enum OnParentDeath { Kill, Terminate }

    private static readonly string? SetPriv = new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);
    private static readonly BlockingCollection<(ProcessStartInfo start, TaskCompletionSource<Process> started)> Requests = new();
    private static readonly ConcurrentBag<Process> Started = [];

    static ChildProcess()
    {
        var starter = new Thread(() =>
        {
            foreach (var (start, started) in Requests.GetConsumingEnumerable())
            {
                try { started.SetResult(Process.Start(start)!); }
                catch (Exception e) { started.SetException(e); }
            }
        })
        { IsBackground = true, Name = "Child process starter" };
        starter.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillLeftovers();
    }

    /// <summary>Starts a program (its arguments in the argument list); it ends at the latest with the test run.</summary>
    public static Process Start(ProcessStartInfo start, OnParentDeath onParentDeath = OnParentDeath.Kill)
    {
        if (start.Arguments.Length > 0) throw new ArgumentException("give the arguments in ArgumentList", nameof(start));
        // A program that is not there fails to start as it would without the wrapper, rather than in setpriv.
        if (Wrapper(start.FileName, onParentDeath == OnParentDeath.Kill ? "KILL" : "TERM") is string[] wrapper)
        {
            start.FileName = wrapper[0];
            for (int i = 1; i < wrapper.Length; i++) start.ArgumentList.Insert(i - 1, wrapper[i]);
        }
        var started = new TaskCompletionSource<Process>(TaskCreationOptions.RunContinuationsAsynchronously);
        Requests.Add((start, started));
        var process = started.Task.GetAwaiter().GetResult();
        Started.Add(process);
        return process;
    }

    /// <summary>
    /// A command that dies with its parent, for a program that another starts (xvfb-run's command): the
    /// command itself where setpriv is missing.
    /// </summary>
    public static string[] DyingWithParent(params string[] command) =>
        Wrapper(command[0], "KILL") is string[] wrapper ? [.. wrapper, .. command[1..]] : command;

    private static string[]? Wrapper(string program, string signal) =>
        SetPriv != null && Resolve(program) is string path ? [SetPriv, "--pdeathsig", signal, "--", path] : null;

    /// <summary>Kills a started program and everything it started, if it still runs.</summary>
    public static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Gone already, or disposed by its test.
        }
    }

    private static void KillLeftovers()
    {
        foreach (var process in Started) Kill(process);
    }

    private static string? Resolve(string program)
    {
        if (program.Contains('/')) return File.Exists(program) ? program : null;
        return Executable.Which(program);
    }
}
