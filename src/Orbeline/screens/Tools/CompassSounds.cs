using Orbeline.Platform.Audio;

namespace Orbeline.Screens.Tools;

/// <summary>The compass's two sounds, generated once per process: a short beep and a tone that loops without a seam.</summary>
internal static class CompassSounds
{
    public const int SampleRate = 44100;

    /// <summary>1050 Hz is exactly 42 samples a period at 44.1 kHz, so a loop of whole periods joins without a click.</summary>
    public const float Frequency = 1050f;

    private const int SamplesPerPeriod = 42;
    private const float Amplitude = 0.5f * short.MaxValue;

    private static PcmClip? _beep, _tone;

    /// <summary>80 ms of the tone with 5 ms fades at both ends: short enough for the quickest pace, 0.26 s.</summary>
    public static PcmClip Beep => _beep ??= MakeBeep();

    /// <summary>Whole periods of the tone at full level, played in a loop while the dish is on target.</summary>
    public static PcmClip Tone => _tone ??= MakeTone();

    private static PcmClip MakeBeep()
    {
        int length = SampleRate * 80 / 1000, fade = SampleRate * 5 / 1000;
        var samples = new short[length];
        for (int i = 0; i < length; i++)
        {
            float envelope = Math.Min(1f, Math.Min(i, length - 1 - i) / (float)fade);
            samples[i] = Sample(i, envelope);
        }
        return new PcmClip(samples, SampleRate);
    }

    private static PcmClip MakeTone()
    {
        var samples = new short[SamplesPerPeriod * 105]; // 0.1 s
        for (int i = 0; i < samples.Length; i++) samples[i] = Sample(i, 1f);
        return new PcmClip(samples, SampleRate);
    }

    private static short Sample(int index, float envelope) =>
        (short)MathF.Round(Amplitude * envelope * MathF.Sin(2 * MathF.PI * Frequency * index / SampleRate));
}
