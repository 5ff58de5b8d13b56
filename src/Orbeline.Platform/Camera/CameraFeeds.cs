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

    private readonly Func<bool> _present;
    private readonly List<VirtualCameraFeed> _feeds = [];

    public VirtualCameraService(Func<bool>? present = null) => _present = present ?? (() => true);

    public IReadOnlyList<CameraDevice> Devices =>
        _present() ? [new CameraDevice(RearCameraName, false)] : [];

    public ICameraFeed Open(string deviceName, int width, int height)
    {
        _feeds.RemoveAll(f => !f.IsPlaying);
        var feed = new VirtualCameraFeed(deviceName, width, height);
        _feeds.Add(feed);
        return feed;
    }

    /// <summary>The feed being played, if any: only then is there a picture to draw.</summary>
    public ICameraFeed? PlayingFeed => _feeds.LastOrDefault(f => f.IsPlaying);
}

public sealed class VirtualCameraFeed(string deviceName, int width, int height) : ICameraFeed
{
    public string DeviceName { get; } = deviceName;
    public int RequestedWidth { get; } = width;
    public int RequestedHeight { get; } = height;
    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        Log.Debug($"Camera {DeviceName} plays {RequestedWidth}x{RequestedHeight}");
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Log.Debug($"Camera {DeviceName} stopped");
    }
}

/// <summary>
/// Real cameras, listed from the video device nodes; a machine without any lists none. Capturing a picture
/// from them is left to the renderer's side.
/// </summary>
public sealed class WebcamCameraService : ICameraService
{
    private readonly string _deviceDirectory;

    public WebcamCameraService(string deviceDirectory = "/dev") => _deviceDirectory = deviceDirectory;

    public IReadOnlyList<CameraDevice> Devices
    {
        get
        {
            if (!Directory.Exists(_deviceDirectory)) return [];
            return Directory.EnumerateFileSystemEntries(_deviceDirectory, "video*")
                .Order(StringComparer.Ordinal)
                .Select(path => new CameraDevice(path, false))
                .ToList();
        }
    }

    public ICameraFeed Open(string deviceName, int width, int height) => new VirtualCameraFeed(deviceName, width, height);
}

public static class CameraServices
{
    /// <summary>The service named by the "camera" setting: "virtual" (default) or "webcam".</summary>
    public static ICameraService Create(string? setting, Func<bool>? virtualCameraPresent = null)
    {
        string name = string.IsNullOrWhiteSpace(setting) ? "virtual" : setting.Trim().ToLowerInvariant();
        if (name == "webcam") return new WebcamCameraService();
        if (name != "virtual") Log.Error($"OrbelineLog CameraServices: unknown camera \"{setting}\", using virtual");
        return new VirtualCameraService(virtualCameraPresent);
    }
}
