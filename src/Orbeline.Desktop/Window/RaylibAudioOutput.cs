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

    public bool Available => !_closed;

    /// <summary>
    /// Opens the audio device and starts its stream. Without a device the output is silent and standard error
    /// says so in one line; the native libraries' own complaints on the way show only in a verbose run
    /// (<see cref="NativeChatter"/>).
    /// </summary>
    public static IAudioOutput Open()
    {
        NativeChatter.ApplyToSound();
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                var output = new RaylibAudioOutput();
                output.Start();
                return output;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug("Audio: " + e.Message);
        }
        Log.Notice(NoDevice);
        return new SilentAudioOutput();
    }

    /// <summary>What a start without a sound device says.</summary>
    public const string NoDevice = "Audio: no audio device, running silent";

    private void Start()
    {
        Volatile.Write(ref s_mixer, _mixer);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    public IAudioVoice CreateVoice(short[] samples, int sampleRate) => _mixer.CreateVoice(samples, sampleRate);

    /// <summary>How long closing the device may take before the program leaves without it.</summary>
    public static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Closes the device, waiting for it at most <see cref="CloseLimit"/>. The sound library's close joins
    /// the device's own thread, and a sound server that died mid-tone leaves that thread waiting on it for
    /// ever: the close then goes on by itself on a background thread, which the process's end takes with it,
    /// and one line says so.
    /// </summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        var stream = _stream;
        var closing = new Thread(() =>
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
            Volatile.Write(ref s_mixer, null);
        })
        { IsBackground = true, Name = "Audio close" };
        closing.Start();
        if (!closing.Join(CloseLimit))
            Log.Notice("Audio: the sound device did not close within " + CloseLimit.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " s (its sound server may have gone); leaving without it");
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
/// The loudspeaker of a window start, looked for once the window has shown its first frame (or, sooner, when
/// a voice is first asked for): the search costs a start several milliseconds that the first frame need not
/// wait for. Until then, and without a device, it is silent. Used on the frame thread.
/// </summary>
public sealed class LateAudioOutput : IAudioOutput
{
    private static readonly SilentAudioOutput Silent = new();
    private readonly Func<IAudioOutput> _open;
    private IAudioOutput? _opened;
    private bool _disposed;

    /// <param name="open">Looks for the device; Raylib's by default.</param>
    public LateAudioOutput(Func<IAudioOutput>? open = null) => _open = open ?? RaylibAudioOutput.Open;

    /// <summary>The device has been looked for (found or not).</summary>
    public bool Searched => _opened != null;

    public bool Available => _opened?.Available ?? false;

    /// <summary>Looks for the device, once; nothing after <see cref="Dispose"/>.</summary>
    public void Open()
    {
        if (_opened == null && !_disposed) _opened = _open();
    }

    public IAudioVoice CreateVoice(short[] samples, int sampleRate)
    {
        Open();
        return (_opened ?? Silent).CreateVoice(samples, sampleRate);
    }

    public void Dispose()
    {
        _disposed = true;
        _opened?.Dispose();
    }
}

/// <summary>
/// What the native libraries print on their own: the window library's lines (its start, OpenGL, a sound card
/// it cannot open) and, on a machine without a sound card, a few dozen lines from ALSA. A run that is not
/// verbose keeps them off standard error, where the program says what matters in lines of its own. Set once,
/// before the window is opened; ALSA's part just before the sound device is first looked for, which is also
/// when that library is first loaded.
/// </summary>
public static unsafe partial class NativeChatter
{
    /// <summary>The window library's level, as the last <see cref="Apply"/> set it (warnings when none did).</summary>
    public static TraceLogLevel Level { get; private set; } = TraceLogLevel.Warning;

    private static bool s_verbose;
    private static int s_soundSettled;

    public static void Apply(bool verbose)
    {
        s_verbose = verbose;
        Level = verbose ? TraceLogLevel.Warning : TraceLogLevel.None;
        Raylib.SetTraceLogLevel(Level);
    }

    /// <summary>ALSA's lines as <see cref="Apply"/> settled them, once, before the sound device is looked for.</summary>
    public static void ApplyToSound()
    {
        if (Interlocked.Exchange(ref s_soundSettled, 1) == 0) SetAlsaHandler(s_verbose ? null : &Ignore);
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

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
