using System.Diagnostics;

namespace Orbeline.Tests;

/// <summary>
/// A sound server of the test's own, with a sink that plays into nothing: PipeWire with its session manager and
/// its PulseAudio server (which the program's sound library speaks to), on a D-Bus session bus of their own. A
/// program pointed at it (<see cref="Environment"/>) plays in real time, and <see cref="Record"/> captures what
/// it plays from the sink's monitor. The daemons live in a runtime folder of their own, read no configuration of
/// the user's, and are stopped by the processes started here, so tests side by side never share one.
/// </summary>
/// <remarks>
/// PipeWire rather than PulseAudio: with its session manager and its PulseAudio server it comes to 33 packages
/// on top of what the other tests need, where PulseAudio's daemon brings 74 (its ALSA plugins pull in a video
/// codec library among others).
/// </remarks>
public sealed class PulseNullSink : IDisposable
{
    public const string SinkName = "orbeline_capture";

    private static readonly string[] Programs = ["dbus-daemon", "pipewire", "wireplumber", "pipewire-pulse", "pw-cli", "pw-record"];

    private readonly TempFolder _runtime = new();
    private readonly TempFolder _home = new();
    private readonly List<Process> _daemons = [];
    private Process? _pulse;

    private PulseNullSink() { }

    /// <summary>The address a client is given in PULSE_SERVER.</summary>
    public string Server => "unix:" + Path.Combine(_runtime.Path, "pulse", "native");

    /// <summary>Whether this machine has the daemons and the recorder (the test script installs them).</summary>
    public static bool Installed => Programs.All(Executable.OnPath);

    /// <summary>Starts the bus, PipeWire, its session manager and its PulseAudio server, then the sink.</summary>
    public static PulseNullSink Start()
    {
        var sink = new PulseNullSink();
        try
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(sink._runtime.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // A graph that moves in blocks of about 46 ms: a machine busy with the rest of the suite still feeds
            // it in time (at the 10 ms a sound library may ask for, the busiest moments break the tone).
            string conf = Path.Combine(sink._home.Path, ".config", "pipewire", "pipewire.conf.d");
            Directory.CreateDirectory(conf);
            File.WriteAllText(Path.Combine(conf, "quantum.conf"), "context.properties = { default.clock.rate = 44100 default.clock.min-quantum = 2048 default.clock.quantum = 2048 }\n");
            sink.Daemon("dbus-daemon", "--session", "--nofork", "--address=unix:path=" + Path.Combine(sink._runtime.Path, "bus"));
            sink.WaitFor("bus");
            sink.Daemon("pipewire");
            sink.WaitFor("pipewire-0");
            sink.Daemon("wireplumber");
            sink._pulse = sink.Daemon("pipewire-pulse");
            sink.WaitFor(Path.Combine("pulse", "native"));
            var (code, output) = sink.Run("pw-cli", TimeSpan.FromSeconds(20), "create-node", "adapter",
                "{ factory.name=support.null-audio-sink node.name=" + SinkName + " media.class=Audio/Sink audio.position=[MONO] audio.rate=44100 object.linger=true }");
            if (code != 0) throw new InvalidOperationException("the null sink was not made (" + code + "): " + output);
            return sink;
        }
        catch
        {
            sink.Dispose();
            throw;
        }
    }

    /// <summary>The environment a client of this server runs with: its address, and the sink as its default.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["PULSE_SERVER"] = Server, ["PULSE_SINK"] = SinkName };

    /// <summary>The daemons keep their sockets and state in folders of their own, and meet on their own bus.</summary>
    private void ApplyToDaemon(ProcessStartInfo start)
    {
        start.Environment["XDG_RUNTIME_DIR"] = _runtime.Path;
        start.Environment["HOME"] = _home.Path;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home.Path, ".config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_home.Path, ".local", "state");
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(_runtime.Path, "bus");
        start.Environment.Remove("DISPLAY");
    }

    private Process Daemon(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        ApplyToDaemon(start);
        var process = ChildProcess.Start(start);
        // What they say is read and dropped, so that a full pipe never holds them.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _daemons.Add(process);
        return process;
    }

    private void WaitFor(string socket)
    {
        string path = Path.Combine(_runtime.Path, socket);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!File.Exists(path))
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("the sound server's " + socket + " did not come");
            Thread.Sleep(20);
        }
    }

    /// <summary>Starts recording the sink's monitor, mono 16-bit at 44.1 kHz, into a WAV file.</summary>
    public Recorder Record(string wavPath)
    {
        var start = new ProcessStartInfo("pw-record")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string a in new[] { "--target", SinkName, "-P", "{ stream.capture.sink=true }", "--rate", "44100", "--channels", "1",
                     "--format", "s16", wavPath })
            start.ArgumentList.Add(a);
        ApplyToDaemon(start);
        return new Recorder(ChildProcess.Start(start), wavPath);
    }

    /// <summary>Kills the PulseAudio server outright, as a crash would: its clients are left waiting on a server that is gone.</summary>
    public void Kill()
    {
        try
        {
            if (_pulse is { HasExited: false }) _pulse.Kill();
            _pulse?.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Gone already.
        }
    }

    public void Dispose()
    {
        // The last started first: the bus goes once nothing speaks on it.
        for (int i = _daemons.Count - 1; i >= 0; i--)
        {
            try
            {
                if (!_daemons[i].HasExited) _daemons[i].Kill();
                _daemons[i].WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            _daemons[i].Dispose();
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
