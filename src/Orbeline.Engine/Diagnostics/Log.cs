namespace Orbeline.Engine;

/// <summary>
/// Where one run's log lines go: standard error, and a ring buffer that the UI dump and the tests read back.
/// </summary>
public sealed class LogSink
{
    public const int Capacity = 2000;

    private readonly string[] _ring = new string[Capacity];
    private readonly object _gate = new();
    private int _start;
    private int _count;

    /// <summary>When false, lines are kept in the ring but not echoed to standard error.</summary>
    public bool EchoToStandardError { get; set; } = true;

    /// <summary>
    /// When false, debug lines are kept in the ring (the dump, the scenarios' log checks) but only error
    /// lines and notices reach standard error: a program started without its verbose flag.
    /// </summary>
    public bool EchoDebugLines { get; set; } = true;

    /// <summary>Where every line also goes as it is written, whatever is echoed (the run's file); null for nowhere.</summary>
    public Action<string>? Copy { get; set; }

    /// <summary>A debug line: kept, and echoed only when <see cref="EchoDebugLines"/>.</summary>
    public void WriteDebug(string line) => Write(line, EchoDebugLines);

    /// <summary>An error line or a notice: kept and echoed.</summary>
    public void Write(string line) => Write(line, echo: true);

    private void Write(string line, bool echo)
    {
        // Whatever a line quotes, it shows on a terminal in the order it was written.
        line = LogText.WithoutBidiControls(line);
        lock (_gate)
        {
            int slot = (_start + _count) % Capacity;
            _ring[slot] = line;
            if (_count < Capacity) _count++;
            else _start = (_start + 1) % Capacity;
        }
        if (echo && EchoToStandardError) Console.Error.WriteLine(line);
        Copy?.Invoke(line);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Lines()
    {
        lock (_gate)
        {
            var copy = new string[_count];
            for (int i = 0; i < _count; i++) copy[i] = _ring[(_start + i) % Capacity];
            return copy;
        }
    }

    public bool Contains(string text)
    {
        lock (_gate)
        {
            for (int i = 0; i < _count; i++)
                if (_ring[(_start + i) % Capacity].Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Clear()
    {
        lock (_gate) { _start = 0; _count = 0; }
    }
}

/// <summary>
/// The platform log: debug lines, notices, and error lines that start with <see cref="ErrorPrefix"/>. Each run of the
/// app has its own <see cref="LogSink"/>, which flows with the run (its frames, routines and the work they
/// start off the frame thread), so that two apps in one process (parallel tests) never read each other's
/// lines. Lines written outside any run (a command-line tool) go to a sink of the process.
/// </summary>
public static class Log
{
    public const int Capacity = LogSink.Capacity;

    /// <summary>What every error line of the app starts with, added here and nowhere else.</summary>
    public const string ErrorPrefix = "OrbelineLog ";

    private static readonly AsyncLocal<LogSink?> s_run = new();
    private static readonly LogSink s_outsideRuns = new();

    /// <summary>The sink of the current run.</summary>
    public static LogSink Sink => s_run.Value ?? s_outsideRuns;

    /// <summary>Gives the calling run (and all it starts from here on) a sink of its own.</summary>
    public static LogSink BeginRun()
    {
        var sink = new LogSink();
        s_run.Value = sink;
        return sink;
    }

    /// <summary>When false, the current run's lines are kept but not echoed to standard error.</summary>
    public static bool EchoToStandardError
    {
        get => Sink.EchoToStandardError;
        set => Sink.EchoToStandardError = value;
    }

    /// <summary>A line for whoever looks into a run: kept, on standard error only when the run is verbose.</summary>
    public static void Debug(string line) => Sink.WriteDebug(line);

    /// <summary>An error line: the source (a class name) and what went wrong, after <see cref="ErrorPrefix"/>.</summary>
    public static void Error(string line) => Sink.Write(ErrorPrefix + line);

    /// <summary>
    /// A line the user of the program should see on standard error even when it is not verbose, about how
    /// it runs (no sound device, the screen saver cannot be held off); not an error of the app.
    /// </summary>
    public static void Notice(string line) => Sink.Write(line);

    /// <summary>The kept lines, oldest first.</summary>
    public static string[] Lines() => Sink.Lines();

    public static bool Contains(string text) => Sink.Contains(text);

    public static void Clear() => Sink.Clear();
}
