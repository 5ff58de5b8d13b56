using Orbeline.Engine;

namespace Orbeline.Platform.Camera;

public readonly record struct CameraDevice(string Name, bool IsFrontFacing);

/// <summary>A live camera picture that a screen starts, stops and shows on a surface.</summary>
public interface ICameraFeed
{
    string DeviceName { get; }
    int RequestedWidth { get; }
    int RequestedHeight { get; }
    bool IsPlaying { get; }

    /// <summary>
    /// The live picture while the feed plays, for a quad or an image; null before and after. It holds no
    /// pixels: the host draws the picture itself wherever the texture is used (see <see cref="Texture2D.externalSource"/>).
    /// </summary>
    Texture2D? Texture { get; }

    void Play();
    void Stop();
}

/// <summary>The platform's cameras: a list, and a feed made for one of them.</summary>
public interface ICameraService
{
    IReadOnlyList<CameraDevice> Devices { get; }
    ICameraFeed Open(string deviceName, int width, int height);
}

/// <summary>
/// The simulated rear camera. Its picture is the landscape drawn by the renderer from the phone's true pose;
/// the renderer asks <see cref="PlayingFeed"/> whether a screen shows it at all.
/// </summary>
public sealed class VirtualCameraService : ICameraService
{
    public const string RearCameraName = "Virtual rear camera";

    /// <summary>The rear camera's field of view across the picture's height, in degrees.</summary>
    public const float VerticalFieldOfView = 60f;

    private readonly Func<bool> _present;
    private readonly Func<(int width, int height)>? _pictureSize;
    private readonly List<VirtualCameraFeed> _feeds = [];

    /// <param name="present">Whether the phone has its camera (the simulator's switch).</param>
    /// <param name="pictureSize">
    /// The size of the picture the camera delivers, which, as on a real phone, need not be the one asked
    /// for; the requested size when not given. The desktop gives the phone screen's, so that a backdrop
    /// filling the screen shows the landscape undistorted.
    /// </param>
    public VirtualCameraService(Func<bool>? present = null, Func<(int width, int height)>? pictureSize = null)
    {
        _present = present ?? (() => true);
        _pictureSize = pictureSize;
    }

    public IReadOnlyList<CameraDevice> Devices =>
        _present() ? [new CameraDevice(RearCameraName, false)] : [];

    public ICameraFeed Open(string deviceName, int width, int height)
    {
        _feeds.RemoveAll(f => !f.IsPlaying);
        var feed = new VirtualCameraFeed(deviceName, width, height,
            () => _present() && deviceName == RearCameraName, _pictureSize);
        _feeds.Add(feed);
        return feed;
    }

    /// <summary>The feed being played, if any: only then is there a picture to draw. Asked once a frame.</summary>
    public ICameraFeed? PlayingFeed
    {
        get
        {
            for (int i = _feeds.Count - 1; i >= 0; i--)
                if (_feeds[i].IsPlaying) return _feeds[i];
            return null;
        }
    }
}

/// <summary>
/// A feed of a simulated camera. While it plays, its <see cref="Texture"/> names the feed itself as its
/// external source, so the host can tell which picture to draw there.
/// </summary>
public sealed class VirtualCameraFeed : ICameraFeed
{
    private readonly Func<bool> _available;
    private readonly Func<(int width, int height)>? _pictureSize;

    /// <param name="available">Whether the camera exists when the feed starts; a missing one never plays.</param>
    public VirtualCameraFeed(string deviceName, int width, int height, Func<bool>? available = null,
        Func<(int width, int height)>? pictureSize = null)
    {
        DeviceName = deviceName;
        RequestedWidth = width;
        RequestedHeight = height;
        _available = available ?? (() => true);
        _pictureSize = pictureSize;
    }

    public string DeviceName { get; }
    public int RequestedWidth { get; }
    public int RequestedHeight { get; }
    public bool IsPlaying { get; private set; }
    public Texture2D? Texture { get; private set; }

    public void Play()
    {
        if (IsPlaying) return;
        if (!_available())
        {
            Log.Error($"VirtualCameraFeed: no camera {DeviceName}, nothing to play");
            return;
        }
        var (width, height) = _pictureSize?.Invoke() ?? (RequestedWidth, RequestedHeight);
        Texture = Texture2D.External(Math.Max(1, width), Math.Max(1, height), "camera " + DeviceName, this);
        IsPlaying = true;
        Log.Debug($"Camera {DeviceName} plays {RequestedWidth}x{RequestedHeight}");
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Texture = null;
        Log.Debug($"Camera {DeviceName} stopped");
    }
}

/// <summary>
/// Real cameras, listed from the video device nodes; a machine without any lists none. Their feeds capture
/// from the device itself; the window asks <see cref="PlayingFeed"/> which one to show.
/// </summary>
public sealed class WebcamCameraService : ICameraService
{
    private readonly string _deviceDirectory;
    private readonly List<WebcamCameraFeed> _feeds = [];

    public WebcamCameraService(string deviceDirectory = "/dev") => _deviceDirectory = deviceDirectory;

    public IReadOnlyList<CameraDevice> Devices
    {
        get
        {
            try
            {
                if (!Directory.Exists(_deviceDirectory)) return [];
                return Directory.EnumerateFileSystemEntries(_deviceDirectory, "video*")
                    .Order(StringComparer.Ordinal)
                    .Select(path => new CameraDevice(path, false))
                    .ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Webcam: cannot list the cameras in {LogText.Outside(_deviceDirectory)}: {e.GetType().Name}");
                return [];
            }
        }
    }

    public ICameraFeed Open(string deviceName, int width, int height)
    {
        lock (_feeds)
        {
            _feeds.RemoveAll(f => !f.IsPlaying);
            var feed = new WebcamCameraFeed(deviceName, width, height);
            _feeds.Add(feed);
            return feed;
        }
    }

    /// <summary>The feed being played, if any. Asked once a frame, by the window.</summary>
    public WebcamCameraFeed? PlayingFeed
    {
        get
        {
            lock (_feeds)
            {
                for (int i = _feeds.Count - 1; i >= 0; i--)
                    if (_feeds[i].IsPlaying) return _feeds[i];
                return null;
            }
        }
    }
}

public static class CameraServices
{
    /// <summary>
    /// The service named by the "camera" setting: "virtual" (default), whose pictures have the given size,
    /// or "webcam".
    /// </summary>
    public static ICameraService Create(string? setting, Func<bool>? virtualCameraPresent = null,
        Func<(int width, int height)>? virtualPictureSize = null)
    {
        string name = string.IsNullOrWhiteSpace(setting) ? "virtual" : setting.Trim().ToLowerInvariant();
        if (name == "webcam") return new WebcamCameraService();
        if (name != "virtual") Log.Error($"CameraServices: unknown camera \"{LogText.Outside(setting)}\", using virtual");
        return new VirtualCameraService(virtualCameraPresent, virtualPictureSize);
    }
}
