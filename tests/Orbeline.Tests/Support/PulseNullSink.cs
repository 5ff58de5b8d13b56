using System.Diagnostics;

namespace Orbeline.Tests;

/// <summary>
/// A sound server of the test's own, with a sink that plays into nothing: a program pointed at it
/// (<see cref="Server"/>, for PULSE_SERVER) plays in real time, and <see cref="Record"/> captures what it
/// plays from the sink's monitor. The daemon lives in a runtime folder of its own, reads no configuration of
/// the machine's, and is stopped by the process id it wrote there, so tests side by side never share one.
/// </summary>
public sealed class PulseNullSink : IDisposable
{
    public const string SinkName = "orbeline_capture";

    private readonly TempFolder _runtime = new();
    private readonly TempFolder _home = new();

    private PulseNullSink() { }

    /// <summary>The address a client is given in PULSE_SERVER.</summary>
    public string Server => "unix:" + Path.Combine(_runtime.Path, "pulse", "native");

    /// <summary>Whether this machine has the daemon and the recorder (the test script installs them).</summary>
    public static bool Installed => Found("pulseaudio") && Found("parecord");

    /// <summary>Starts the daemon: no default script (only the two modules loaded here), never leaving by itself.</summary>
    public static PulseNullSink Start()
    {
        var sink = new PulseNullSink();
        try
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(sink._runtime.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var (code, output) = sink.Run("pulseaudio", TimeSpan.FromSeconds(20), "-n", "--daemonize=yes", "--exit-idle-time=-1",
                "--disallow-exit", "--use-pid-file=yes", "--disable-shm=yes",
                "--load=module-native-protocol-unix auth-anonymous=1", "--load=module-null-sink sink_name=" + SinkName + " rate=44100 channels=1");
            if (code != 0) throw new InvalidOperationException("pulseaudio did not start (" + code + "): " + output);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (!File.Exists(Path.Combine(sink._runtime.Path, "pulse", "native")) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            return sink;
        }
        catch
        {
            sink.Dispose();
            throw;
        }
    }

    /// <summary>The environment a client of this server runs with (the server takes clients without a cookie).</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["PULSE_SERVER"] = Server };

    /// <summary>The daemon keeps its socket, its process id and its cookie in folders of its own.</summary>
    private void ApplyToDaemon(ProcessStartInfo start)
    {
        start.Environment["XDG_RUNTIME_DIR"] = _runtime.Path;
        start.Environment["HOME"] = _home.Path;
    }

    /// <summary>Starts recording the sink's monitor, mono 16-bit at 44.1 kHz, into a WAV file.</summary>
    public Recorder Record(string wavPath)
    {
        var start = new ProcessStartInfo("parecord")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string a in new[] { "-d", SinkName + ".monitor", "--file-format=wav", "--format=s16le", "--rate=44100", "--channels=1",
                     "--latency-msec=10", wavPath })
            start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = Server;
        return new Recorder(Process.Start(start)!, wavPath);
    }

    /// <summary>Kills the daemon outright, as a crash would: its clients are left waiting on a server that is gone.</summary>
    public void Kill()
    {
        string pidFile = Path.Combine(_runtime.Path, "pulse", "pid");
        if (!File.Exists(pidFile) || !int.TryParse(File.ReadAllText(pidFile).Trim(), out int pid)) return;
        try
        {
            using var daemon = Process.GetProcessById(pid);
            daemon.Kill();
            daemon.WaitForExit(5000);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Gone already.
        }
    }

    public void Dispose()
    {
        string pidFile = Path.Combine(_runtime.Path, "pulse", "pid");
        if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out int pid))
        {
            try
            {
                using var daemon = Process.GetProcessById(pid);
                daemon.Kill();
                daemon.WaitForExit(5000);
            }
            catch (ArgumentException)
            {
                // Gone already.
            }
            catch (InvalidOperationException)
            {
            }
        }
        _runtime.Dispose();
        _home.Dispose();
    }

    private (int code, string output) Run(string program, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        ApplyToDaemon(start);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " did not finish within " + limit.TotalSeconds + " s");
        }
        return (process.ExitCode, stderr.GetAwaiter().GetResult() + stdout.GetAwaiter().GetResult());
    }

    private static bool Found(string program) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    /// <summary>A running recorder; stopping it (an interrupt, which lets it close the file) gives the samples.</summary>
    public sealed class Recorder : IDisposable
    {
        private readonly Process _process;
        private readonly string _path;

        internal Recorder(Process process, string path)
        {
            _process = process;
            _path = path;
        }

        /// <summary>Stops the recorder and reads what it wrote.</summary>
        public Wav Stop()
        {
            if (!_process.HasExited)
            {
                Interrupt(_process.Id);
                if (!_process.WaitForExit(5000)) _process.Kill();
            }
            _process.WaitForExit();
            return Wav.Read(_path);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }

        private static void Interrupt(int pid)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-INT", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
            kill.WaitForExit();
        }
    }
}

/// <summary>A mono 16-bit WAV file's samples, as floats in [−1, 1].</summary>
public sealed record Wav(float[] Samples, int SampleRate)
{
    public static Wav Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int rate = 44100, channels = 1, bits = 16, at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            int body = at + 8;
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
            }
            else if (id == "data")
            {
                // A recorder stopped by a signal may leave the size unwritten: the data runs to the end.
                int length = size <= 0 || body + size > bytes.Length ? bytes.Length - body : size;
                if (bits != 16 || channels != 1) throw new InvalidDataException($"expected mono 16-bit, got {channels} channels of {bits} bits");
                var samples = new float[length / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, body + 2 * i) / 32768f;
                return new Wav(samples, rate);
            }
            at = body + size + (size & 1);
        }
        throw new InvalidDataException(path + " holds no samples");
    }
}
