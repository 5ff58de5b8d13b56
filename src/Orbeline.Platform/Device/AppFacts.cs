using System.Globalization;
using Orbeline.Engine;
using Orbeline.Platform.Settings;

namespace Orbeline.Platform.Device;

/// <summary>Facts about the device and the installed app, and the few requests the app makes of the system.</summary>
public interface IAppFacts
{
    /// <summary>The installed app's identifier ("com.Mervanto.Orbeline" or one of its language editions).</summary>
    string Identifier { get; }

    string PlatformName { get; }

    /// <summary>The system language as a name such as "German", or "Unknown".</summary>
    string SystemLanguage { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Whether the screen stays on while the app runs.</summary>
    bool KeepScreenOn { get; set; }

    /// <summary>Lets the platform free the pictures nothing references any more.</summary>
    void ReleaseUnusedPictures();
}

/// <inheritdoc cref="IAppFacts"/>
public sealed class AppFacts : IAppFacts
{
    /// <summary>The identifier the deployment settings give when none is set.</summary>
    public const string DefaultIdentifier = DeploymentSettings.DefaultAppIdentifier;
    public const int DefaultScreenWidth = 1080, DefaultScreenHeight = 1920;

    private bool _keepScreenOn;

    public string Identifier { get; set; } = DefaultIdentifier;
    public string PlatformName { get; set; } = DetectPlatformName();
    public string SystemLanguage { get; set; } = Device.SystemLanguage.Detect();
    public int ScreenWidth { get; private set; } = DefaultScreenWidth;
    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>How many times the app asked to release the pictures nothing uses any more.</summary>
    public int ReleaseRequests { get; private set; }

    public event Action? ReleaseRequested;

    public bool KeepScreenOn
    {
        get => _keepScreenOn;
        set
        {
            if (_keepScreenOn == value) return;
            _keepScreenOn = value;
            Log.Debug(value ? "Screen kept on" : "Screen may sleep");
        }
    }

    public void ReleaseUnusedPictures()
    {
        ReleaseRequests++;
        ReleaseRequested?.Invoke();
    }

    /// <summary>Sets the screen size from "WxH" (as given by --screen); false when the text is not such a size.</summary>
    public bool TrySetScreen(string text)
    {
        string[] parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w is < 1 or > 16384 || h is < 1 or > 16384)
            return false;
        ScreenWidth = w;
        ScreenHeight = h;
        return true;
    }

    private static string DetectPlatformName() =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";
}
