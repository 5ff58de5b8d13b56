namespace Orbeline.Tests;

/// <summary>
/// Where sounds begin and how long they last in a recording: an RMS envelope over 5 ms windows, a sound
/// being a run of windows above a threshold. Gaps shorter than <see cref="BridgeSeconds"/> are bridged, so a
/// sound's own quiet instants never split it, while the shortest silence between two beeps (0.26 s minus a
/// beep) still does.
/// </summary>
public sealed class SoundOnsets
{
    public const double WindowSeconds = 0.005;
    public const double BridgeSeconds = 0.03;

    /// <summary>RMS above which a window counts as sound; the null sink's silence is exactly 0.</summary>
    public const float Threshold = 0.02f;

    private SoundOnsets(Wav wav)
    {
        int window = (int)(wav.SampleRate * WindowSeconds);
        // The windows' exact length: a whole number of samples, a hair under 5 ms at 44.1 kHz.
        _window = window / (double)wav.SampleRate;
        envelope = new float[wav.Samples.Length / window];
        for (int w = 0; w < envelope.Length; w++)
        {
            double sum = 0;
            for (int i = w * window; i < (w + 1) * window; i++) sum += wav.Samples[i] * wav.Samples[i];
            envelope[w] = (float)Math.Sqrt(sum / window);
        }
        sampleRate = wav.SampleRate;
        samples = wav.Samples;

        int bridge = (int)Math.Round(BridgeSeconds / _window);
        int start = -1, lastOn = -1;
        for (int w = 0; w <= envelope.Length; w++)
        {
            bool on = w < envelope.Length && envelope[w] > Threshold;
            if (on)
            {
                if (start < 0) start = w;
                lastOn = w;
            }
            else if (start >= 0 && (w - lastOn > bridge || w == envelope.Length))
            {
                sounds.Add(new Sound(Onset(start, window), (lastOn + 1) * _window, start, lastOn + 1));
                start = -1;
            }
        }
    }

    private readonly double _window;

    public float[] envelope { get; }
    public int sampleRate { get; }
    public float[] samples { get; }
    public List<Sound> sounds { get; } = [];

    public static SoundOnsets Of(Wav wav) => new(wav);

    /// <summary>A sound, from its first sample above the threshold to the end of its last loud window.</summary>
    public readonly record struct Sound(double Start, double End, int FirstWindow, int EndWindow)
    {
        public double Length => End - Start;
    }

    /// <summary>The onset to the sample: the first sample of the sound's first window (or the window before) above the threshold.</summary>
    private double Onset(int firstWindow, int window)
    {
        int from = Math.Max(0, (firstWindow - 1) * window);
        for (int i = from; i < (firstWindow + 1) * window && i < samples.Length; i++)
            if (Math.Abs(samples[i]) > Threshold) return i / (double)sampleRate;
        return firstWindow * _window;
    }

    /// <summary>The lowest and the median envelope between two times of the recording.</summary>
    public (float minimum, float median) Level(double from, double to)
    {
        var levels = envelope[Window(from)..Window(to)].ToArray();
        Array.Sort(levels);
        return (levels[0], levels[levels.Length / 2]);
    }

    /// <summary>The largest step from one sample to the next between two times: a seam or a cut shows as a jump.</summary>
    public float MaxStep(double from, double to)
    {
        float max = 0f;
        for (int i = (int)(from * sampleRate); i + 1 < Math.Min(samples.Length, (int)(to * sampleRate)); i++)
            max = Math.Max(max, Math.Abs(samples[i + 1] - samples[i]));
        return max;
    }

    private int Window(double seconds) => Math.Clamp((int)(seconds / _window), 0, envelope.Length);

    /// <summary>The pitch of a stretch of the recording, from its rising zero crossings.</summary>
    public double PitchHz(double from, double to)
    {
        int a = (int)(from * sampleRate), b = Math.Min(samples.Length - 1, (int)(to * sampleRate));
        int first = -1, last = -1, crossings = 0;
        for (int i = a; i < b; i++)
        {
            if (samples[i] < 0f && samples[i + 1] >= 0f)
            {
                if (first < 0) first = i;
                last = i;
                crossings++;
            }
        }
        return crossings < 2 ? 0 : (crossings - 1) * (double)sampleRate / (last - first);
    }
}
