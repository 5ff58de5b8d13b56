/*
 * Checks AudioMixer by its output alone: each test makes voices from small synthetic clips, pulls
 * samples through Pull and compares them with the clip's 16-bit values divided by 32768. No test
 * waits for real time, as the number of samples pulled is the clock and the order of Play, Stop
 * and Pull is the time line. A start and a stop change the level over AudioMixer.RampFrames
 * samples, so a test that expects the full level first gets past that ramp.
 */
using Orbeline.Platform.Audio;

namespace Orbeline.Tests.Audio;

/// <summary>The loudspeaker's mixer, pulled the way a sound card pulls it: in blocks of uneven sizes.</summary>
public sealed class AudioMixerTests
{
    private const int Rate = 44100;
    /// <summary>
    /// The sizes add up to 5088 samples, and each call of Pull begins again with the first.
    /// </summary>
    private static readonly int[] Blocks = [441, 1, 97, 1024, 13, 512, 3000];

    /// <summary>Pulls <paramref name="count"/> samples in the uneven blocks above.</summary>
    private static float[] Pull(AudioMixer mixer, int count)
    {
        var output = new float[count];
        int done = 0, block = 0;
        while (done < count)
        {
            // The last block is cut to what is still missing: a count of 500 is pulled as 441, 1
            // and 58.
            int n = Math.Min(Blocks[block++ % Blocks.Length], count - done);
            mixer.Mix(output.AsSpan(done, n));
            done += n;
        }
        return output;
    }

    /// <summary>
    /// Neighbouring samples differ by 10, so a skipped or repeated one shows. From index 3177 the
    /// sum exceeds a short and the unchecked cast wraps it, 32770 becoming -32766; expectations
    /// come from this same array, so they wrap alike.
    /// </summary>
    private static short[] Ramp(int length) => Enumerable.Range(0, length).Select(i => (short)(1000 + 10 * i)).ToArray();

    /// <summary>
    /// A clip of 1 sample wraps at each sample, one of 300 wraps several times inside the larger
    /// blocks, and one of 4410 is longer than the largest block.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    [InlineData(4410)]
    public void A_loop_repeats_its_clip_sample_for_sample_across_every_block_boundary(int length)
    {
        var mixer = new AudioMixer(Rate);
        var clip = Ramp(length);
        var voice = mixer.CreateVoice(clip, Rate);
        voice.Play(loop: true);

        var heard = Pull(mixer, 5 * length + 3 * AudioMixer.RampFrames);

        // Skips the ramp-in, but i still counts from the start of playback, so i % length is the
        // position in the clip.
        for (int i = AudioMixer.RampFrames; i < heard.Length; i++)
            Assert.Equal(clip[i % length] / 32768f, heard[i], 6);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void A_one_shot_plays_once_and_is_no_longer_playing_once_the_sound_card_has_passed_its_end()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Ramp(1000);
        var voice = mixer.CreateVoice(clip, Rate);
        voice.Play(loop: false);
        Assert.True(voice.IsPlaying);

        var first = Pull(mixer, 999);
        Assert.True(voice.IsPlaying);
        Assert.Equal(clip[998] / 32768f, first[998], 6);

        var rest = Pull(mixer, 2000);
        // The last sample comes at full level: a clip that runs out by itself is not faded.
        Assert.Equal(clip[999] / 32768f, rest[0], 6);
        Assert.All(rest[1..], v => Assert.Equal(0f, v));
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Stopping_fades_out_within_the_ramp_without_a_jump_and_reads_as_stopped_at_once()
    {
        var mixer = new AudioMixer(Rate);
        var full = Enumerable.Repeat((short)30000, 10000).ToArray();
        var voice = mixer.CreateVoice(full, Rate);
        voice.Play(loop: true);
        // Gets past the ramp-in, so that the stop starts from the full level.
        Pull(mixer, 1000);

        voice.Stop();
        Assert.False(voice.IsPlaying);
        var heard = Pull(mixer, 3 * AudioMixer.RampFrames);

        // The largest fall allowed between two samples is an even ramp's step plus 1% for
        // rounding.
        float level = 30000 / 32768f, step = level / AudioMixer.RampFrames * 1.01f;
        Assert.True(heard[0] > level - step);
        for (int i = 1; i < heard.Length; i++) Assert.True(heard[i - 1] - heard[i] <= step, $"jump at {i}");
        Assert.All(heard[AudioMixer.RampFrames..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_restart_begins_the_clip_again_while_the_cut_off_showing_dies_away_under_it()
    {
        var mixer = new AudioMixer(Rate);
        var full = Enumerable.Repeat((short)20000, 5000).ToArray();
        var voice = mixer.CreateVoice(full, Rate);
        voice.Play(loop: false);
        var before = Pull(mixer, 2000);

        // Only 2000 of the 5000 samples have been heard, so this cuts off a voice still sounding.
        voice.Play(loop: false);
        var after = Pull(mixer, 2 * AudioMixer.RampFrames);

        float level = 20000 / 32768f;
        Assert.Equal(level, before[^1], 5);
        // The old showing ramps down as the new one ramps up: the sum holds its level, with no dip and no jump.
        Assert.All(after, v => Assert.Equal(level, v, 3));
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Voices_add_up_and_the_sum_stays_within_full_scale()
    {
        var mixer = new AudioMixer(Rate);
        var a = mixer.CreateVoice(Enumerable.Repeat((short)20000, 1000).ToArray(), Rate);
        var b = mixer.CreateVoice(Enumerable.Repeat((short)30000, 1000).ToArray(), Rate);
        var quiet = mixer.CreateVoice(Enumerable.Repeat((short)10000, 1000).ToArray(), Rate);
        quiet.Volume = 0.5f;
        a.Play(loop: true);
        quiet.Play(loop: true);
        Assert.Equal((20000 + 5000) / 32768f, Pull(mixer, 500)[^1], 4);

        b.Play(loop: true);
        // The plain sum would be 55000 / 32768, about 1.68, and is held at exactly 1.
        Assert.Equal(1f, Pull(mixer, 500)[^1]);

        b.Dispose();
        a.Stop();
        Assert.Equal(5000 / 32768f, Pull(mixer, 500)[^1], 4);
    }

    [Fact]
    public void A_clip_at_half_the_rate_lasts_twice_as_long_and_its_samples_are_read_between_neighbours()
    {
        var mixer = new AudioMixer(Rate);
        var voice = mixer.CreateVoice([0, 10000, 20000, 30000], Rate / 2);
        voice.Play(loop: false);

        var heard = Pull(mixer, 10);

        // Each output sample moves half a clip sample: index 1 lies between 0 and 10000, and index
        // 7 between the last sample and silence, which gives 15000.
        float[] expected = [0f, 5000f, 10000f, 15000f, 20000f, 25000f, 30000f, 15000f, 0f, 0f];
        // The first samples are also ramped in.
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i] / 32768f * Math.Min(1f, (i + 1f) / AudioMixer.RampFrames), heard[i], 4);
        Assert.False(voice.IsPlaying);
    }
}
