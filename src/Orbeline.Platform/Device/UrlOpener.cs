using System.Diagnostics;
using Orbeline.Engine;

namespace Orbeline.Platform.Device;

public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>
/// The URLs the app opens: a web page or a mail to write, nothing else. The URLs are built from settings, so
/// a value that is no such URL (a file, another program's scheme, a text starting with "-" that the desktop's
/// opener would read as an option of its own) is refused with a log line and nothing is run.
/// </summary>
public static class OpenableUrl
{
    private static readonly string[] Schemes = ["https", "http", "mailto"];

    public static bool Allows(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        // The text itself must begin with the scheme: what the opener is handed is the text, not the parsed form.
        return Array.IndexOf(Schemes, parsed.Scheme) >= 0 && url.StartsWith(parsed.Scheme + ":", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Logs the refusal of a URL that <see cref="Allows"/> does not let through.</summary>
    internal static void Refuse(string source, string url) =>
        Log.Error($"{source}: not opened, only https, http and mailto addresses are: {LogText.Outside(url, DesktopUrlOpener.MaxLoggedUrl)}");
}

/// <summary>
/// Hands a URL to the desktop's opener as one argument, never through a shell, so that no character of the
/// URL is interpreted, and only a URL that <see cref="OpenableUrl"/> allows. The launch itself can be
/// replaced (tests, headless runs).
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
        if (!OpenableUrl.Allows(url))
        {
            OpenableUrl.Refuse(nameof(DesktopUrlOpener), url);
            return;
        }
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

/// <summary>Only logs and remembers the URLs it would open: for headless runs.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url)
    {
        if (!OpenableUrl.Allows(url))
        {
            OpenableUrl.Refuse(nameof(LoggingUrlOpener), url);
            return;
        }
        Log.Debug($"Open URL {LogText.Outside(url, DesktopUrlOpener.MaxLoggedUrl)}");
        _opened.Add(url);
    }
}
