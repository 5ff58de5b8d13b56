using System.Collections;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Orbeline.Assets;
using Orbeline.Desktop.Window;
using Orbeline.Engine;
using Orbeline.Platform.Audio;
using Xunit.Abstractions;

namespace Orbeline.Tests.Desktop;

/// <summary>
/// The desktop's audio output on a real sound server: the compass's beeps and tone go to a null sink, and
/// the recording of its monitor is measured; and without any sound device the program runs on.
/// </summary>
public sealed class SoundOutputTests(ITestOutputHelper report)
{
    private const float Azimuth = 158f;

    [Fact]
    public void On_the_azimuth_the_tone_plays_and_away_from_it_beeps_come_every_sleep_time_plus_026_s()
    {
        if (!PulseNullSink.Installed)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") is null or "", "pulseaudio and parecord are needed (the test script installs them)");
            return;
        }
        using var work = new TempFolder();
        using var pulse = PulseNullSink.Start();
        string wavPath = Path.Combine(work.Path, "compass.wav");
        using var recorder = pulse.Record(wavPath);
        Thread.Sleep(500);

        // Pointed at the azimuth, then opposite it (sleep time 1), then a quarter turn off (sleep time sin 45°).
        PlayCompass(pulse, (Azimuth, 2.5), (Azimuth + 180f, 6.0), (Azimuth + 90f, 5.0));
        Thread.Sleep(300);
        var heard = SoundOnsets.Of(recorder.Stop());

        Assert.True(heard.sounds.Count > 0, "nothing was heard");
        var tone = heard.sounds[0];
        Assert.True(tone.Length > 2.0, $"the first sound lasts {tone.Length:F3} s, not a continuous tone");
        // Over two seconds, the one-second clip's seam passes at least once: no dip, no jump, the note's pitch.
        var (minimum, median) = heard.Level(tone.Start + 0.05, tone.Start + 2.05);
        Assert.True(minimum > 0.8f * median, $"the tone dips to {minimum:F3} (median {median:F3})");
        Assert.True(heard.MaxStep(tone.Start + 0.05, tone.Start + 2.05) <= 1.2f * LargestStep(CompassSounds.Tone), "the tone jumps");
        Assert.InRange(heard.PitchHz(tone.Start + 0.1, tone.Start + 2.0), CompassSounds.NoteHz - 2, CompassSounds.NoteHz + 2);

        double[] gaps = Intervals(heard);
        report.WriteLine($"tone {tone.Length:F3} s at {heard.PitchHz(tone.Start + 0.1, tone.Start + 2.0):F1} Hz, level {minimum:F3}..{median:F3}; "
            + "beep intervals " + string.Join(" ", gaps.Select(g => g.ToString("F3", System.Globalization.CultureInfo.InvariantCulture))));
        Assert.True(CountNear(gaps, 1f + 0.26f) >= 3, "facing away: " + string.Join(", ", gaps.Select(g => g.ToString("F3"))));
        Assert.True(CountNear(gaps, MathF.Sin(MathF.PI / 4f) + 0.26f) >= 3, "a quarter turn off: " + string.Join(", ", gaps.Select(g => g.ToString("F3"))));
        foreach (var beep in heard.sounds.Skip(2)) Assert.InRange(beep.Length, 0.05, 0.15);
    }

    [Fact]
    public void Without_a_sound_device_the_window_runs_silent_and_says_so_in_one_line()
    {
        using var work = new TempFolder();
        string scenario = Path.Combine(work.Path, "quiet.scn");
        File.WriteAllLines(scenario, ["wait 0.5", "expect scene 0"]);
        string noConfig = Path.Combine(work.Path, "alsa.conf");
        File.WriteAllText(noConfig, "");

        // No sound server answers, and ALSA knows no card.
        var (code, output) = Executable.RunInVirtualDisplay(work.Path, new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = "unix:" + Path.Combine(work.Path, "no-server"),
            ["ALSA_CONFIG_PATH"] = noConfig,
        }, "--home", Path.Combine(work.Path, "home"), "--scenario", scenario);

        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var aboutSound = lines.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal)).ToArray();
        Assert.True(aboutSound.Length == 1, string.Join("\n", aboutSound));
        Assert.Contains("no audio device", aboutSound[0]);
    }

    private static double[] Intervals(SoundOnsets heard)
    {
        // The first beep follows the tone without a silence, so the intervals begin at the second.
        var starts = heard.sounds.Skip(1).Select(s => s.Start).ToArray();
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
    /// and the sound card takes a play up at its next pull (about 10 ms later at most): 40 ms holds both with
    /// room for a busy machine, far below the 0.3 s between the two expected gaps.
    /// </summary>
    private const double Tolerance = 0.04;

    private static int CountNear(double[] gaps, double expected) => gaps.Count(g => Math.Abs(g - expected) <= Tolerance);

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    private static void PlayCompass(PulseNullSink pulse, params (float heading, double seconds)[] steps)
    {
        setenv("PULSE_SERVER", pulse.Server, 1);
        using var output = RaylibAudioOutput.Open();
        unsetenv("PULSE_SERVER");
        Assert.True(output.available, "the audio output did not open on the test's sound server");
        // The output's stream plays silence from here on; the monitor's first second of it is not recorded.
        Thread.Sleep(1500);

        var runtime = new Runtime();
        runtime.services.Register<ISound>(new AudioSound(output));
        CompassSoundFixture? fixture = null;
        runtime.scenes.Register(0, "Compass", scene => fixture = scene.Create("Compass").AddComponent<CompassSoundFixture>());
        runtime.scenes.LoadNow(0);
        var clock = Stopwatch.StartNew();
        double last = 0;
        foreach (var (heading, seconds) in steps)
        {
            fixture!.heading = heading;
            double until = clock.Elapsed.TotalSeconds + seconds;
            while (clock.Elapsed.TotalSeconds < until)
            {
                double now = clock.Elapsed.TotalSeconds;
                runtime.Frame((float)(now - last));
                runtime.EndFrame();
                last = now;
                Thread.Sleep(16);
            }
        }
    }
}

/// <summary>The compass's sound rule on its own: the beep loop over the two players, from a heading.</summary>
public sealed class CompassSoundFixture : Behaviour
{
    public float azimut = 158f;
    public float heading;
    private float _audioSleepTime;
    private ISoundPlayer? _beep, _tone;

    public override void Start()
    {
        var sound = Service<ISound>();
        _beep = sound.CreatePlayer(CompassSounds.Beep);
        _tone = sound.CreatePlayer(CompassSounds.Tone);
        _tone.Loop = true;
        StartCoroutine(StartBeep());
    }

    public override void Update() => _audioSleepTime = MathF.Abs(MathF.Sin((azimut - heading) * 0.017453292f * 0.5f));

    private IEnumerator StartBeep()
    {
        while (true)
        {
            if (_audioSleepTime < 0.01f)
            {
                if (!_tone!.IsPlaying) _tone.Play();
            }
            else
            {
                if (_tone!.IsPlaying) _tone.Stop();
                _beep!.Play();
            }
            yield return new WaitForSeconds(_audioSleepTime + 0.26f);
        }
    }
}
