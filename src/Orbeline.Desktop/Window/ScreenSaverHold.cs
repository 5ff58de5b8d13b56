using System.ComponentModel;
using System.Diagnostics;
using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>
/// Holds the desktop's screen saver off while the app asks for the screen to stay on, as video players do:
/// "xdg-screensaver suspend WINDOW", which finds the desktop's own way (its screen-saver service, or the X
/// server's blanking), and "xdg-screensaver resume WINDOW" once the app stops asking or the window closes.
/// The program runs with its arguments, never through a shell, on a worker, so that no frame waits for it.
/// Nothing of it is fatal: the first failure writes one line and the hold is not tried again.
/// </summary>
public sealed class ScreenSaverHold : IDisposable
{
    public const string Program = "xdg-screensaver";

    /// <summary>What a start writes when the screen saver cannot be held off, before the reason.</summary>
    public const string CannotHold = "Screen: the screen saver cannot be held off: ";

    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(5);

    private readonly Func<ulong> _windowId;
    private string? _window;
    private readonly string _program;
    private readonly Func<ProcessStartInfo, int?> _run;
    private readonly object _gate = new();
    private Task _queue = Task.CompletedTask;
    private bool _held, _disposed;
    private int _failed;

    /// <param name="windowId">The window's X11 id; 0 where there is none (no X server).</param>
    /// <param name="run">Runs the program and gives its exit code, null when it could not be started (tests replace it).</param>
    /// <param name="program">The program to run, <see cref="Program"/> but in tests.</param>
    public ScreenSaverHold(ulong windowId, Func<ProcessStartInfo, int?>? run = null, string program = Program)
        : this(() => windowId, run, program)
    {
    }

    /// <param name="windowId">Finds the window's X11 id, the first time the hold is asked for, off the frame thread; 0 where there is none.</param>
    public ScreenSaverHold(Func<ulong> windowId, Func<ProcessStartInfo, int?>? run = null, string program = Program)
    {
        _program = program;
        _windowId = windowId;
        _run = run ?? RunAndWait;
    }

    /// <summary>
    /// The open window's X11 id, as the X server knows it (the window library's own handle is not that id),
    /// 0 without an X server.
    /// </summary>
    public static ulong WindowId() => X11Buttons.FindOwnWindow();

    /// <summary>Called every frame with whether the app asks for the screen to stay on; acts only on a change.</summary>
    public void Follow(bool keepOn)
    {
        if (keepOn == _held || _disposed) return;
        _held = keepOn;
        Queue(keepOn ? "suspend" : "resume");
    }

    /// <summary>Lets the screen saver go again if it was held, and waits a little for that to be said.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Follow(false);
        _disposed = true;
        Task last;
        lock (_gate) last = _queue;
        last.Wait(RunLimit);
    }

    private void Queue(string verb)
    {
        lock (_gate) _queue = _queue.ContinueWith(_ => Apply(verb), TaskScheduler.Default);
    }

    private void Apply(string verb)
    {
        if (Volatile.Read(ref _failed) != 0) return;
        if (_window == null && _windowId() is var id and not 0)
            _window = "0x" + id.ToString("x", System.Globalization.CultureInfo.InvariantCulture);
        if (_window == null)
        {
            Fail("the window has no X11 id");
            return;
        }
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(verb);
        start.ArgumentList.Add(_window);
        int? code = _run(start);
        if (code == null) Fail(_program + " could not be run (it comes with xdg-utils)");
        else if (code != 0) Fail(_program + " " + verb + " ended with code " + code);
        else Log.Debug("Screen: " + _program + " " + verb + " " + _window);
    }

    private void Fail(string reason)
    {
        if (Interlocked.Exchange(ref _failed, 1) == 0) Log.Notice(CannotHold + reason);
    }

    /// <summary>
    /// The exit code; a program still running after the limit (holding the saver off itself) counts as done.
    /// Its output is read to its end and dropped, so that a helper it leaves behind to hold the saver off can
    /// still write, and the process is let go once both streams end.
    /// </summary>
    private static int? RunAndWait(ProcessStartInfo start)
    {
        try
        {
            var process = Process.Start(start);
            if (process == null) return null;
            var drained = Task.WhenAll(process.StandardOutput.BaseStream.CopyToAsync(Stream.Null),
                process.StandardError.BaseStream.CopyToAsync(Stream.Null));
            int code = process.WaitForExit(RunLimit) ? process.ExitCode : 0;
            drained.ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
            return code;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
