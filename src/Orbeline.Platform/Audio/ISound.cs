namespace Orbeline.Platform.Audio;

/// <summary>A sound as the app makes it: mono 16-bit samples at a sample rate.</summary>
public sealed record PcmClip(short[] Samples, int SampleRate);

/// <summary>
/// One clip ready to play, once or in a loop, as a screen's sound player. The screen that made it releases
/// it when it goes (its voice on the output is then freed); a released player plays nothing.
/// </summary>
public interface ISoundPlayer : IDisposable
{
    /// <summary>Whether <see cref="Play"/> repeats the clip until <see cref="Stop"/>.</summary>
    bool Loop { get; set; }

    bool IsPlaying { get; }

    /// <summary>Plays the clip from its start, cutting off a showing still playing.</summary>
    void Play();

    void Stop();
}

/// <summary>The phone's loudspeaker, as the screens see it: players made from clips.</summary>
public interface ISound
{
    ISoundPlayer CreatePlayer(PcmClip clip);
}

/// <summary>Sound players on an audio output (a real device, or the silent one where there is none).</summary>
public sealed class AudioSound(IAudioOutput output) : ISound
{
    public ISoundPlayer CreatePlayer(PcmClip clip) => new Player(output.CreateVoice(clip.Samples, clip.SampleRate));

    private sealed class Player(IAudioVoice voice) : ISoundPlayer
    {
        public bool Loop { get; set; }
        public bool IsPlaying => voice.isPlaying;
        public void Play() => voice.Play(Loop);
        public void Stop() => voice.Stop();
        public void Dispose() => voice.Dispose();
    }
}
