using System.Diagnostics;
using Orbeline.Engine;

namespace Orbeline.Platform.Device;

public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>
/// Hands a URL to the desktop's opener as one argument, never through a shell, so that no character of the
/// URL is interpreted. The launch itself can be replaced (tests, headless runs).
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _launch;

    public DesktopUrlOpener(string opener = "xdg-open", Func<ProcessStartInfo, bool>? launch = null)
    {
        Opener = opener;
        _launch = launch ?? StartDetached;
    }

    public string Opener { get; }

    /// <summary>URLs are built from the settings: logged as one bounded line.</summary>
    internal const int MaxLoggedUrl = 2048;

    public void Open(string url)
    {
        Log.Debug($"Open URL {LogText.Outside(url, MaxLoggedUrl)}");
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        if (!_launch(start)) Log.Error($"DesktopUrlOpener: could not run {Opener}");
    }

    private static bool StartDetached(ProcessStartInfo start)
    {
        try
        {
            using Process? p = Process.Start(start);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}

/// <summary>Only logs and remembers the URLs: for headless runs.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url)
    {
        Log.Debug($"Open URL {LogText.Outside(url, DesktopUrlOpener.MaxLoggedUrl)}");
        _opened.Add(url);
    }
}
