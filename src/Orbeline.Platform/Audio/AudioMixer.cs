namespace Orbeline.Platform.Audio;

/// <summary>
/// The voices of a loudspeaker summed into one mono stream of floats. The frame thread tells a voice to play
/// or stop; the sound card's own thread pulls the samples with <see cref="Mix"/>. The two never wait for each
/// other: a command is one packed integer the audio side picks up at its next pull, and the audio side hands
/// back the end of a one-shot the same way, so a frame never blocks on the sound card and the sound card
/// never waits on a frame.
/// </summary>
/// <remarks>
/// Every start, stop and restart is ramped over <see cref="RampFrames"/> samples: a voice cut or begun in the
/// middle of a wave would otherwise jump, and a jump is heard as a click.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>About 2.9 ms at 44.1 kHz: short enough to keep an onset sharp, long enough not to click.</summary>
    public const int RampFrames = 128;

    private readonly object _voicesLock = new();
    private Voice[] _voices = [];

    public AudioMixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A mixer needs a positive sample rate.");
        this.SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>A voice for one clip (the samples are copied); it plays nothing until told to.</summary>
    public IAudioVoice CreateVoice(short[] samples, int clipRate)
    {
        var voice = new Voice(this, samples, clipRate);
        lock (_voicesLock) _voices = [.. Array.FindAll(_voices, v => !v.IsGone), voice];
        return voice;
    }

    /// <summary>The voices still in the mix (a disposed one stays until its fade-out has been heard).</summary>
    public int VoiceCount => Volatile.Read(ref _voices).Length;

    /// <summary>Leaves out the voices that were disposed and have fallen silent.</summary>
    private void Purge()
    {
        lock (_voicesLock)
        {
            if (Array.Exists(_voices, v => v.IsGone)) _voices = Array.FindAll(_voices, v => !v.IsGone);
        }
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the next samples of every playing voice, summed and kept within
    /// [−1, 1]. Called by the sound card's thread; allocates nothing.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var voices = Volatile.Read(ref _voices);
        for (int i = 0; i < voices.Length; i++) voices[i].MixInto(output);
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private sealed class Voice : IAudioVoice
    {
        private const int PlayingBit = 2, LoopBit = 1, GenerationShift = 2;

        private readonly AudioMixer _owner;
        private readonly float[] _clip;
        private readonly double _rateRatio;

        // Written by the frame thread, read by the audio thread.
        private int _request;
        private float _pitch = 1f, _volume = 1f;
        private bool _disposed;

        // Written by the audio thread, read by the frame thread: the generation of the last play that ended,
        // and whether the voice was heard in the last pull.
        private int _finished = -1;
        private bool _audible;

        // The audio thread's own state.
        private int _seen;
        private bool _active, _loop, _stopping;
        private double _cursor;
        private float _gain;
        private bool _tailActive;
        private double _tailCursor;
        private float _tailGain;

        public Voice(AudioMixer owner, short[] samples, int clipRate)
        {
            _owner = owner;
            _clip = new float[Math.Max(1, samples.Length)];
            for (int i = 0; i < samples.Length; i++) _clip[i] = samples[i] / 32768f;
            _rateRatio = (double)Math.Max(1, clipRate) / owner.SampleRate;
        }

        private int Generation => Volatile.Read(ref _request) >> GenerationShift;

        public bool IsPlaying
        {
            get
            {
                int request = Volatile.Read(ref _request);
                if ((request & PlayingBit) == 0) return false;
                return (request & LoopBit) != 0 || Volatile.Read(ref _finished) != request >> GenerationShift;
            }
        }

        public float Pitch
        {
            get => Volatile.Read(ref _pitch);
            set => Volatile.Write(ref _pitch, MathF.Max(0.01f, float.IsFinite(value) ? value : 1f));
        }

        public float Volume
        {
            get => Volatile.Read(ref _volume);
            set => Volatile.Write(ref _volume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
        }

        public void Play(bool loop) => Send(playing: true, loop);

        public void Stop() => Send(playing: false, loop: false);

        private void Send(bool playing, bool loop)
        {
            if (_disposed) return;
            int generation = (Generation + 1) & (int.MaxValue >> GenerationShift);
            Volatile.Write(ref _request, generation << GenerationShift | (playing ? PlayingBit : 0) | (loop ? LoopBit : 0));
        }

        /// <summary>Stops the voice; it leaves the mix once its fade-out has been heard.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            Stop();
            _disposed = true;
            _owner.Purge();
        }

        internal bool IsGone => _disposed && !Volatile.Read(ref _audible);

        internal void MixInto(Span<float> output)
        {
            TakeRequest();
            Volatile.Write(ref _audible, _active || _tailActive);
            if (!_active && !_tailActive) return;
            float volume = Volatile.Read(ref _volume);
            double step = Volatile.Read(ref _pitch) * _rateRatio;
            const float rampStep = 1f / RampFrames;
            for (int i = 0; i < output.Length; i++)
            {
                float sum = 0f;
                if (_tailActive)
                {
                    // A restart lets the showing it cut off die away under the new one, which rises as it falls.
                    _tailGain -= rampStep;
                    if (_tailGain <= 0f || _tailCursor >= _clip.Length) _tailActive = false;
                    else
                    {
                        sum += Sample(_tailCursor) * _tailGain;
                        _tailCursor += step;
                    }
                }
                if (_active)
                {
                    if (_cursor >= _clip.Length)
                    {
                        if (_loop) _cursor -= _clip.Length * Math.Floor(_cursor / _clip.Length);
                        else
                        {
                            End();
                            output[i] += sum * volume;
                            continue;
                        }
                    }
                    if (_stopping) _gain -= rampStep;
                    else if (_gain < 1f) _gain = MathF.Min(1f, _gain + rampStep);
                    if (_gain <= 0f)
                    {
                        End();
                        output[i] += sum * volume;
                        continue;
                    }
                    sum += Sample(_cursor) * _gain;
                    _cursor += step;
                }
                output[i] += sum * volume;
            }
        }

        /// <summary>The clip at a fractional position, read between its two neighbours (the next one wraps for a loop).</summary>
        private float Sample(double position)
        {
            int index = (int)position;
            float fraction = (float)(position - index);
            float a = _clip[index];
            if (fraction == 0f) return a;
            int next = index + 1;
            float b = next < _clip.Length ? _clip[next] : _loop ? _clip[0] : 0f;
            return a + (b - a) * fraction;
        }

        private void TakeRequest()
        {
            int request = Volatile.Read(ref _request);
            int generation = request >> GenerationShift;
            if (generation == _seen) return;
            _seen = generation;
            if ((request & PlayingBit) != 0)
            {
                if (_active && _gain > 0f)
                {
                    _tailActive = true;
                    _tailCursor = _cursor;
                    _tailGain = _gain;
                }
                _active = true;
                _loop = (request & LoopBit) != 0;
                _stopping = false;
                _cursor = 0.0;
                _gain = 0f;
            }
            else if (_active)
            {
                _stopping = true;
            }
        }

        private void End()
        {
            _active = false;
            _stopping = false;
            Volatile.Write(ref _finished, _seen);
        }
    }
}
