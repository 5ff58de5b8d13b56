namespace Orbeline.Platform.Audio;

/// <summary>
/// The phone's loudspeaker: clips of mono 16-bit PCM played once or looping. Telling a voice to play or stop
/// returns at once; the sound itself is made off the frame thread.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when no audio device could be opened; voices then play silently.</summary>
    bool Available { get; }

    /// <summary>A voice for one clip; the samples are copied.</summary>
    IAudioVoice CreateVoice(short[] samples, int sampleRate);
}

/// <summary>One clip ready to play, with its own pitch and volume.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(bool loop);
    void Stop();
    bool IsPlaying { get; }

    /// <summary>1 is the clip's own pitch; 2 an octave up.</summary>
    float Pitch { get; set; }

    /// <summary>0 silent to 1 full.</summary>
    float Volume { get; set; }
}

/// <summary>
/// Output for a machine without sound (and for headless runs): voices keep their state but make no sound.
/// A one-shot clip counts as finished at once; a loop plays until stopped.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool Available => false;

    public IAudioVoice CreateVoice(short[] samples, int sampleRate) => new SilentVoice();

    public void Dispose() { }

    private sealed class SilentVoice : IAudioVoice
    {
        public bool IsPlaying { get; private set; }
        public float Pitch { get; set; } = 1f;
        public float Volume { get; set; } = 1f;

        public void Play(bool loop) => IsPlaying = loop;
        public void Stop() => IsPlaying = false;
        public void Dispose() => IsPlaying = false;
    }
}
