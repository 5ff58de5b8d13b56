using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Orbeline.Engine;
using Orbeline.Platform.Audio;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The sound card through Raylib: one float stream that the sound card's own thread fills from an
/// <see cref="AudioMixer"/> whenever it needs samples. The frame thread only hands the mixer its commands, so
/// it never waits on the sound card, and a slow frame cannot starve a playing tone.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int SampleRate = 44100;

    // The sound card's thread reaches the mixer through this: a native callback carries no object.
    private static AudioMixer? s_mixer;

    private readonly AudioMixer _mixer = new(SampleRate);
    private AudioStream _stream;
    private bool _closed;

    private RaylibAudioOutput() { }

    public bool available => !_closed;

    /// <summary>
    /// Opens the audio device and starts its stream. Without a device the output is silent and the log says
    /// so in one line: the native libraries' own complaints on the way are kept off the console.
    /// </summary>
    public static IAudioOutput Open()
    {
        try
        {
            NativeAudioChatter.Mute();
            Raylib.InitAudioDevice();
            NativeAudioChatter.Restore();
            if (Raylib.IsAudioDeviceReady())
            {
                var output = new RaylibAudioOutput();
                output.Start();
                return output;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            NativeAudioChatter.Restore();
        }
        Log.Debug("Audio: no audio device, running silent");
        return new SilentAudioOutput();
    }

    private void Start()
    {
        Volatile.Write(ref s_mixer, _mixer);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    public IAudioVoice CreateVoice(short[] samples, int sampleRate) => _mixer.CreateVoice(samples, sampleRate);

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        Volatile.Write(ref s_mixer, null);
    }

    /// <summary>Called on the sound card's thread for the next samples; it must never throw into native code.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            var mixer = Volatile.Read(ref s_mixer);
            if (mixer != null) mixer.Mix(output);
            else output.Clear();
        }
        catch (Exception)
        {
            output.Clear();
        }
    }
}

/// <summary>
/// What the native sound libraries print while the device is looked for: Raylib's warning and, on a machine
/// without a sound card, a dozen lines from ALSA. The program says it in one line of its own instead.
/// </summary>
internal static unsafe class NativeAudioChatter
{
    public static void Mute()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        SetAlsaHandler(&Ignore);
    }

    /// <summary>Raylib's level as the window sets it (warnings and worse), and ALSA's own printer for later troubles.</summary>
    public static void Restore()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        SetAlsaHandler(null);
    }

    private static void SetAlsaHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        try
        {
            snd_lib_error_set_handler(handler);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing of it to quieten.
        }
    }

    // ALSA's handler is variadic; one that reads none of the variable arguments may ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
