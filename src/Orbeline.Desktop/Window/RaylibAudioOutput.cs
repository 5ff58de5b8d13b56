using Raylib_cs;
using Orbeline.Engine;
using Orbeline.Platform.Audio;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The sound card through Raylib: each voice is a mono 16-bit stream that <see cref="Update"/> refills from
/// its clip once a frame, wrapping round for a loop, so a continuous tone plays without a gap.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per stream buffer half: about 46 ms at 44.1 kHz, two of them queued.</summary>
    public const int ChunkFrames = 2048;

    private readonly List<Voice> _voices = new(8);
    private bool _closed;

    private RaylibAudioOutput() { }

    public bool available => !_closed;

    /// <summary>Opens the audio device; without one, logs one line and gives a silent output.</summary>
    public static IAudioOutput Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
                return new RaylibAudioOutput();
            }
        }
        catch (DllNotFoundException) { }
        Log.Debug("Audio: no audio device, running silent");
        return new SilentAudioOutput();
    }

    public IAudioVoice CreateVoice(short[] samples, int sampleRate)
    {
        var voice = new Voice(this, samples, sampleRate);
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Refill();
    }

    public void Dispose()
    {
        if (_closed) return;
        for (int i = _voices.Count - 1; i >= 0; i--) _voices[i].Dispose();
        Raylib.CloseAudioDevice();
        _closed = true;
    }

    private sealed unsafe class Voice : IAudioVoice
    {
        private readonly RaylibAudioOutput _owner;
        private readonly short[] _clip;
        private readonly short[] _chunk = new short[ChunkFrames];
        private readonly AudioStream _stream;
        private int _cursor;
        private bool _loop, _playing, _disposed;
        private int _drainChunks;
        private float _pitch = 1f, _volume = 1f;

        public Voice(RaylibAudioOutput owner, short[] samples, int sampleRate)
        {
            _owner = owner;
            _clip = samples.Length > 0 ? (short[])samples.Clone() : new short[1];
            _stream = Raylib.LoadAudioStream((uint)Math.Max(1, sampleRate), 16, 1);
        }

        public bool isPlaying => _playing;

        public float pitch
        {
            get => _pitch;
            set { _pitch = MathF.Max(0.01f, value); if (!_disposed) Raylib.SetAudioStreamPitch(_stream, _pitch); }
        }

        public float volume
        {
            get => _volume;
            set { _volume = Math.Clamp(value, 0f, 1f); if (!_disposed) Raylib.SetAudioStreamVolume(_stream, _volume); }
        }

        public void Play(bool loop)
        {
            if (_disposed) return;
            Raylib.StopAudioStream(_stream);
            _loop = loop;
            _cursor = 0;
            _drainChunks = 0;
            _playing = true;
            // Both halves of the stream's buffer are filled before it starts.
            Fill();
            Fill();
            Raylib.PlayAudioStream(_stream);
        }

        public void Stop()
        {
            if (_disposed) return;
            _playing = false;
            Raylib.StopAudioStream(_stream);
        }

        internal void Refill()
        {
            if (!_playing) return;
            while (_playing && Raylib.IsAudioStreamProcessed(_stream)) Fill();
        }

        private void Fill()
        {
            int written = 0;
            while (written < ChunkFrames)
            {
                if (_cursor >= _clip.Length)
                {
                    if (!_loop) break;
                    _cursor = 0;
                }
                int n = Math.Min(ChunkFrames - written, _clip.Length - _cursor);
                Array.Copy(_clip, _cursor, _chunk, written, n);
                _cursor += n;
                written += n;
            }
            if (written < ChunkFrames) Array.Clear(_chunk, written, ChunkFrames - written);
            if (written == 0 && ++_drainChunks > 2)
            {
                // The clip has played out and the queued buffers with it.
                Stop();
                return;
            }
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
        }

        public void Dispose()
        {
            if (_disposed) return;
            Stop();
            Raylib.UnloadAudioStream(_stream);
            _disposed = true;
            _owner._voices.Remove(this);
        }
    }
}
