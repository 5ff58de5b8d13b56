using Orbeline.Platform.Audio;

namespace Orbeline.Assets;

/// <summary>
/// The compass's two sounds, generated once per process (a few milliseconds): a short beep that repeats
/// faster as the phone nears the azimuth, and the continuous tone that replaces it on target. Both are the
/// same note with the same soft overtones, so the beeps seem to run together into the tone.
/// </summary>
public static class CompassSounds
{
    public const int SampleRate = 44100;

    /// <summary>A5: clear on a phone's small loudspeaker without being shrill.</summary>
    public const int NoteHz = 880;

    /// <summary>The beep's length in seconds, well under the shortest gap between two beeps (0.26 s).</summary>
    public const float BeepSeconds = 0.12f;

    /// <summary>One second of tone: a whole number of cycles of every overtone, so the loop has no seam.</summary>
    public const int ToneSamples = SampleRate;

    private const float BeepPeak = 0.6f;
    private const float TonePeak = 0.45f;

    public static PcmClip Beep { get; } = MakeBeep();
    public static PcmClip Tone { get; } = MakeTone();

    /// <summary>
    /// The beep: a 4 ms rise, a quick decay and a 20 ms close to silence; it begins and ends at rest, so it
    /// does not click.
    /// </summary>
    private static PcmClip MakeBeep()
    {
        int n = (int)(BeepSeconds * SampleRate);
        const float attack = 0.004f, decay = 0.045f, close = 0.02f;
        var wave = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float rise = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
            float toEnd = BeepSeconds - t;
            float fall = toEnd < close ? 0.5f - 0.5f * MathF.Cos(MathF.PI * toEnd / close) : 1f;
            wave[i] = Note(i) * rise * fall * MathF.Exp(-MathF.Max(0f, t - attack) / decay);
        }
        return new PcmClip(ToPcm(wave, BeepPeak), SampleRate);
    }

    private static PcmClip MakeTone()
    {
        var wave = new float[ToneSamples];
        for (int i = 0; i < wave.Length; i++) wave[i] = Note(i);
        return new PcmClip(ToPcm(wave, TonePeak), SampleRate);
    }

    /// <summary>The note with two soft overtones, which make it rounder than a bare sine.</summary>
    private static float Note(int sample)
    {
        double phase = 2.0 * Math.PI * NoteHz * sample / SampleRate;
        return (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase));
    }

    private static short[] ToPcm(float[] wave, float peak)
    {
        float max = 0f;
        foreach (float v in wave) max = MathF.Max(max, MathF.Abs(v));
        float scale = max > 0f ? peak * short.MaxValue / max : 0f;
        var pcm = new short[wave.Length];
        for (int i = 0; i < wave.Length; i++) pcm[i] = (short)MathF.Round(wave[i] * scale);
        return pcm;
    }
}
