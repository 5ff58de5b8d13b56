using Orbeline.Engine;

namespace Orbeline.Platform.Camera;

/// <summary>
/// A real camera's live picture. Playing opens the device and captures on a thread of its own, which converts
/// each frame into one of three buffers kept for the feed's life: one being written, the latest whole frame,
/// and the one the window uploads (<see cref="TryTakeFrame"/>), so neither side waits for the other nor
/// allocates. While it plays, its <see cref="Texture"/> names the feed as its external source. A device that
/// cannot be opened, or is lost while streaming, is one line in the log and a feed that does not play.
/// </summary>
public sealed class WebcamCameraFeed : ICameraFeed
{
    /// <summary>How long the capture thread waits for a frame before it looks whether it should stop.</summary>
    private const int WaitMilliseconds = 100;

    private readonly object _handOver = new();
    private Thread? _thread;
    private volatile bool _stopping;
    private volatile bool _playing;
    private byte[] _writing = [], _latest = [], _taken = [];
    private bool _fresh;

    public WebcamCameraFeed(string deviceName, int width, int height)
    {
        DeviceName = deviceName;
        RequestedWidth = width;
        RequestedHeight = height;
    }

    public string DeviceName { get; }
    public int RequestedWidth { get; }
    public int RequestedHeight { get; }

    /// <summary>True from a successful start until stopped or until the device is lost.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The picture, of the size the camera delivers; null when the feed never started or was stopped.</summary>
    public Texture2D? Texture { get; private set; }

    public void Play()
    {
        if (_playing) return;
        // A feed whose device was lost has a finished thread left: let it go before starting again.
        Join();
        try
        {
            var device = V4l2Device.Open(DeviceName, RequestedWidth, RequestedHeight);
            if (device == null) return;
            int size = device.Width * device.Height * 4;
            lock (_handOver)
            {
                if (_writing.Length != size)
                {
                    _writing = new byte[size];
                    _latest = new byte[size];
                    _taken = new byte[size];
                }
                _fresh = false;
            }
            _stopping = false;
            Texture = Texture2D.External(device.Width, device.Height, "camera " + DeviceName, this);
            _playing = true;
            _thread = new Thread(() => Capture(device)) { IsBackground = true, Name = "Webcam capture" };
            _thread.Start();
            Log.Debug($"Camera {LogText.Outside(DeviceName)} plays {device.Width}x{device.Height} (asked {RequestedWidth}x{RequestedHeight})");
        }
        catch (Exception e)
        {
            // The C library missing (not Linux) or a thread refused: the feed stays off.
            _playing = false;
            Texture = null;
            Log.Error($"Webcam: cannot capture from {LogText.Outside(DeviceName)}: {e.GetType().Name}");
        }
    }

    public void Stop()
    {
        if (_thread == null) return;
        Join();
        Texture = null;
        Log.Debug($"Camera {LogText.Outside(DeviceName)} stopped");
    }

    /// <summary>
    /// On the window's thread: the latest frame, when one arrived since the last call, as RGBA of the
    /// <see cref="Texture"/>'s size. The buffer stays the caller's until the next call.
    /// </summary>
    public bool TryTakeFrame(out byte[] rgba)
    {
        lock (_handOver)
        {
            if (!_fresh)
            {
                rgba = _taken;
                return false;
            }
            (_taken, _latest) = (_latest, _taken);
            _fresh = false;
            rgba = _taken;
            return true;
        }
    }

    private void Join()
    {
        if (_thread == null) return;
        _stopping = true;
        _thread.Join();
        _thread = null;
        _playing = false;
    }

    private void Capture(V4l2Device device)
    {
        try
        {
            while (!_stopping)
            {
                var result = device.Read(WaitMilliseconds, _writing);
                if (result == CaptureResult.Lost) break;
                if (result != CaptureResult.Frame) continue;
                lock (_handOver)
                {
                    (_writing, _latest) = (_latest, _writing);
                    _fresh = true;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"Webcam: capture from {LogText.Outside(DeviceName)} failed: {e.GetType().Name}");
        }
        finally
        {
            device.Dispose();
            _playing = false;
        }
    }
}
