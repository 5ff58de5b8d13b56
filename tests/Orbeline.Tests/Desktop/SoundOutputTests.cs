using Orbeline.Assets;
using Orbeline.Platform.Audio;

namespace Orbeline.Tests.Desktop;

/// <summary>
/// The program heard on a real sound server: the compass panel plays through the desktop's audio output
/// into a null sink of the test's own, and the recording of its monitor is measured; and without any sound
/// device the program runs on.
/// </summary>
public sealed class SoundOutputTests(ITestOutputHelper report)
{
    /// <summary>
    /// The compass, from a home that remembers only that an installation was once begun (so that the tools
    /// button opens the hub): a typed site in Paris, Astra 19.2° E chosen (azimuth 158.09°), the location service running
    /// on a fix there (the compass then reads the true heading), the hub's compass button; the phone held
    /// upright at the azimuth, then facing away, then a quarter turn off. Every address is closed: the main
    /// screen says there is no connection each time it opens.
    /// </summary>
    internal static readonly string Compass = ScenarioSteps.Shown(1) + """
        until CloseInternetMsg active
        tap CloseInternetMsg

        """ + ScenarioSteps.TypeParisAndPickAstra + """
        until CloseInternetMsg active
        tap CloseInternetMsg
        pose 158.09 0 0
        tap ToolsBtnDown

        """ + ScenarioSteps.Shown(3) + """
        tap CompassPressed

        """ + ScenarioSteps.Shown(3) + """
        tap m_CalibrationCanvas/Skip
        tap m_messageSkip/Box/Close
        expect m_CompassCanvas active
        expect m_Longitude text 158.09°
        # The compass opens now, after the calibration: its needle needs a few seconds to come round to the heading.
        wait 7
        pose 338.09 0 0
        wait 7
        pose 248.09 0 0
        wait 7
        quit
        """;

    [Fact]
    public void On_the_azimuth_the_tone_plays_and_away_from_it_beeps_come_every_sleep_time_plus_026_s()
    {
        Assert.SkipUnless(PulseNullSink.Installed, "PipeWire, its session manager, its PulseAudio server and pw-record are not installed (the test script installs them)");
        using var work = new TempFolder();
        string home = Path.Combine(work.Path, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, "preferences.json"),
            """{ "notFirstExecution": { "type": "int", "value": "0" }, "isRASceneVisited": { "type": "int", "value": "0" } }""");
        File.WriteAllText(work.File("compass.scn"), Compass);
        using var pulse = PulseNullSink.Start();
        using var recorder = pulse.Record(work.File("compass.wav"));

        var (code, output) = Executable.RunInVirtualDisplay(work.Path, pulse.Environment,
            "--home", home, "--fix", "48.85,2.35", "--scenario", "compass.scn");
        var heard = SoundOnsets.Of(recorder.Stop());

        Assert.True(code == 0, output);
        Assert.DoesNotContain("no audio device", output);
        Assert.True(heard.sounds.Count > 0, "nothing was heard");
        // The panel's first pass sets the tone going before any heading is read, and the beeps speed up while
        // the dial swings round to the heading: the tone held at the azimuth is the longest sound.
        int toneAt = heard.sounds.IndexOf(heard.sounds.MaxBy(s => s.Length));
        var tone = heard.sounds[toneAt];
        Assert.True(tone.Length > 2.5, $"the longest sound lasts {tone.Length:F3} s, not a continuous tone");
        // Over two seconds, the one-second clip's seam passes at least once: no dip, no jump, the note's pitch.
        var (minimum, median) = heard.Level(tone.Start + 0.05, tone.Start + 2.05);
        Assert.True(minimum > 0.8f * median, $"the tone dips to {minimum:F3} (median {median:F3})");
        Assert.True(heard.MaxStep(tone.Start + 0.05, tone.Start + 2.05) <= 1.2f * LargestStep(CompassSounds.Tone), "the tone jumps");
        double pitch = heard.PitchHz(tone.Start + 0.1, tone.Start + 2.0);
        Assert.InRange(pitch, CompassSounds.NoteHz - 2, CompassSounds.NoteHz + 2);

        double[] gaps = IntervalsAfter(heard, toneAt);
        string measured = string.Join(" ", gaps.Select(g => g.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)));
        report.WriteLine($"tone {tone.Length:F3} s at {pitch:F1} Hz, level {minimum:F3}..{median:F3}; beep intervals {measured}");
        Assert.True(CountNear(gaps, 1f + 0.26f) >= 3, "facing away: " + measured);
        Assert.True(CountNear(gaps, MathF.Sin(MathF.PI / 4f) + 0.26f) >= 3, "a quarter turn off: " + measured);
        // The quit comes at no set point of the beeps' cycle: it may cut the last beep short.
        var beeps = heard.sounds.Skip(toneAt + 1).ToList();
        foreach (var beep in beeps.SkipLast(1)) Assert.InRange(beep.Length, 0.05, 0.15);
        Assert.InRange(beeps[^1].Length, 0.0, 0.15);
    }

    /// <summary>
    /// No sound server answers and ALSA knows no card. Quiet, the start writes at most two lines to standard
    /// error, one of them saying the program runs silent; verbose, the native libraries' own lines and the
    /// settings come too. A map key set in the environment is never written, either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_sound_device_the_window_runs_silent_and_says_so_in_one_line_unless_verbose(bool verbose)
    {
        using var work = new TempFolder();
        string scenario = Path.Combine(work.Path, "quiet.scn");
        File.WriteAllLines(scenario, ["wait 0.5", "expect scene 0"]);
        string noConfig = Path.Combine(work.Path, "alsa.conf");
        File.WriteAllText(noConfig, "");
        string[] args = ["--home", Path.Combine(work.Path, "home"), "--scenario", scenario];

        var (code, output) = Executable.RunInVirtualDisplay(work.Path, new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = "unix:" + Path.Combine(work.Path, "no-server"),
            ["ALSA_CONFIG_PATH"] = noConfig,
            ["ORBELINE_MAPS_KEY_EN"] = "a-key-never-shown",
        }, verbose ? [.. args, "--verbose"] : args);

        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("Audio: no audio device, running silent", StringComparison.Ordinal));
        Assert.DoesNotContain("a-key-never-shown", output);
        if (!verbose)
        {
            Assert.True(lines.Length <= 2, output);
            return;
        }
        Assert.Contains(lines, l => l.StartsWith("WARNING: AUDIO", StringComparison.Ordinal) || l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Home ", StringComparison.Ordinal) && l.Contains("mapsKeyEn = (set)", StringComparison.Ordinal));
    }

    /// <summary>
    /// The window's loudspeaker is looked for once: after the first frame, or sooner when a screen wants a voice
    /// before that; never once it is closed, where voices are silent.
    /// </summary>
    [Fact]
    public void The_loudspeaker_is_looked_for_once_when_first_needed_and_never_after_closing()
    {
        int searches = 0;
        var device = new CountingOutput();
        var late = new Orbeline.Desktop.Window.LateAudioOutput(() => { searches++; return device; });
        Assert.False(late.Available);
        var voice = late.CreateVoice([1, 2, 3], 8000);
        late.Open();
        Assert.Equal((1, true, 1), (searches, late.Available, device.voices));
        late.Dispose();
        Assert.True(device.disposed);

        var closed = new Orbeline.Desktop.Window.LateAudioOutput(() => { searches++; return device; });
        closed.Dispose();
        closed.Open();
        closed.CreateVoice([1], 8000).Play(loop: false);
        Assert.Equal(1, searches);
    }

    /// <summary>A device that only counts.</summary>
    private sealed class CountingOutput : IAudioOutput
    {
        public int voices;
        public bool disposed;
        public bool Available => true;

        public IAudioVoice CreateVoice(short[] samples, int sampleRate)
        {
            voices++;
            return new SilentAudioOutput().CreateVoice(samples, sampleRate);
        }

        public void Dispose() => disposed = true;
    }

    /// <summary>The gaps between the beeps' onsets after a sound (the first beep follows the tone without a silence and is part of it).</summary>
    private static double[] IntervalsAfter(SoundOnsets heard, int sound)
    {
        var starts = heard.sounds.Skip(sound + 1).Select(s => s.Start).ToArray();
        return starts.Zip(starts.Skip(1), (a, b) => b - a).ToArray();
    }

    private static float LargestStep(PcmClip clip)
    {
        int max = 0;
        for (int i = 0; i < clip.Samples.Length; i++) max = Math.Max(max, Math.Abs(clip.Samples[(i + 1) % clip.Samples.Length] - clip.Samples[i]));
        return max / 32768f;
    }

    /// <summary>
    /// A pass of the beep loop resumes on the first frame after its wait (up to one 60 Hz frame late, 17 ms)
    /// and the sound card takes a play up at its next pull (about 10 ms later at most): measured gaps run
    /// from 5 ms short to 28 ms long, and up to 63 ms off on a machine running other test suites beside. 60 ms
    /// holds nearly all of them, far below the 0.3 s that separates the two expected gaps; the gaps while the
    /// dial swings round fall outside both.
    /// </summary>
    private const double Tolerance = 0.06;

    private static int CountNear(double[] gaps, double expected) => gaps.Count(g => Math.Abs(g - expected) <= Tolerance);
}
