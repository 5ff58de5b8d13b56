/*
 * Checks the two clips of CompassSounds, the beep and the looping tone, by measuring their samples
 * without playing them. LargestStep finds the steepest change between neighbouring samples, which
 * a click would raise, and Pitch estimates the frequency from zero crossings. The tone also serves
 * as the measure for the beep: its largest step, scaled to the beep's peak, bounds the beep's own.
 */
using Orbeline.Assets;
using Orbeline.Platform.Audio;

namespace Orbeline.Tests.Audio;

public sealed class CompassSoundsTests
{
    private static int LargestStep(short[] s, bool acrossTheSeam)
    {
        // The index wraps, so with the seam included the last pair is the final sample and the
        // first one.
        int max = 0;
        int end = acrossTheSeam ? s.Length : s.Length - 1;
        for (int i = 0; i < end; i++) max = Math.Max(max, Math.Abs(s[(i + 1) % s.Length] - s[i]));
        return max;
    }

    private static double Pitch(short[] s, int from, int to)
    {
        int first = -1, last = -1, crossings = 0;
        for (int i = from; i < to - 1; i++)
        {
            if (s[i] >= 0 || s[i + 1] < 0) continue;
            if (first < 0) first = i;
            last = i;
            crossings++;
        }
        // N upward crossings enclose N - 1 whole periods, so 3 crossings spread over 100 samples
        // mean one period per 50 samples. The range must hold at least two crossings, or the
        // divisor is zero.
        return (crossings - 1) * (double)CompassSounds.SampleRate / (last - first);
    }

    [Fact]
    public void The_beep_rises_and_falls_from_rest_so_it_does_not_click_and_ends_long_before_the_next_one()
    {
        PcmClip beep = CompassSounds.Beep;
        short[] s = beep.Samples;
        // Widened to int first, because Math.Abs on a short of -32768 throws.
        int peak = s.Max(v => Math.Abs((int)v));
        int peakAt = Array.FindIndex(s, v => Math.Abs((int)v) == peak);

        Assert.Equal(CompassSounds.SampleRate, beep.SampleRate);
        Assert.True(s.Length < 0.26 * beep.SampleRate / 2, "longer than half the shortest gap between two beeps");
        Assert.InRange(peakAt, 0.002 * beep.SampleRate, 0.02 * beep.SampleRate);
        // At rest at both ends, and nowhere a step steeper than the steady note at the beep's peak makes.
        Assert.True(Math.Abs((int)s[0]) < peak / 100 && Math.Abs((int)s[^1]) < peak / 100);
        var tone = CompassSounds.Tone.Samples;
        double steadyStep = LargestStep(tone, acrossTheSeam: false) * (double)peak / tone.Max(v => Math.Abs((int)v));
        Assert.True(LargestStep(s, acrossTheSeam: false) <= steadyStep * 1.02);
        Assert.InRange(Pitch(s, 0, s.Length / 2), CompassSounds.NoteHz - 5, CompassSounds.NoteHz + 5);
    }

    [Fact]
    public void The_tone_is_the_same_note_and_loops_without_a_seam()
    {
        short[] s = CompassSounds.Tone.Samples;

        Assert.InRange(Pitch(s, 0, s.Length), CompassSounds.NoteHz - 0.5, CompassSounds.NoteHz + 0.5);
        // From its last sample back to its first the wave goes on as within the clip: no jump to hear.
        Assert.Equal(LargestStep(s, acrossTheSeam: false), LargestStep(s, acrossTheSeam: true));
        // Compares the bend centred on the last sample with the one centred on the first, since a
        // change of slope at the seam can pass the step check above.
        Assert.True(Math.Abs(s[0] - 2 * s[^1] + s[^2]) <= Math.Abs(s[1] - 2 * s[0] + s[^1]) + 200, "the wave bends at the seam");
    }
}
