using System.Runtime.InteropServices;
using Orbeline.Platform.Settings;

namespace Orbeline.Desktop;

/// <summary>
/// The start-up problems that leave nothing to run: no display for the window, a home folder that cannot
/// be made. Each ends the program with one sentence on standard error and <see cref="CannotStart"/>,
/// never with an exception's trace or a crash in the window's native library.
/// </summary>
public static partial class StartChecks
{
    /// <summary>Exit code of a start that cannot go on.</summary>
    public const int CannotStart = 3;

    /// <summary>
    /// Why the window cannot open here, or null when a display is there to open it on. On Linux the window
    /// library speaks X11 and does not survive a display it cannot reach (it crashes inside the window's
    /// creation), so the display is tried first.
    /// </summary>
    public static string? MissingDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "Orbeline cannot open its window: no display is set (DISPLAY); run it on a desktop, or with --headless.";
        return CanReach(display) ? null
            : $"Orbeline cannot open its window: the display {display} cannot be reached; run it on a desktop, or with --headless.";
    }

    /// <summary>
    /// The connection that found the display, held until the window has opened its own: an X server with no
    /// other client (a virtual display) resets itself when its last client leaves, and the window's opening
    /// would wait for that reset (tens of milliseconds).
    /// </summary>
    private static IntPtr s_heldDisplay;

    /// <summary>
    /// Whether an X server answers at the display (its connection then held until <see cref="ReleaseDisplay"/>);
    /// true when the X library itself is missing (the window library then says why).
    /// </summary>
    private static bool CanReach(string display)
    {
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            ReleaseDisplay();
            s_heldDisplay = connection;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>Closes the connection <see cref="MissingDisplay"/> held, once the window is open (or could not open).</summary>
    public static void ReleaseDisplay()
    {
        if (s_heldDisplay == IntPtr.Zero) return;
        XCloseDisplay(s_heldDisplay);
        s_heldDisplay = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Resolves the home folder and creates it when missing; false, with the sentence to show, when it cannot be made.</summary>
    public static bool TryPrepareHome(string? flag, Func<string, string?> environment, out string home, out string? problem)
    {
        home = "";
        problem = null;
        try
        {
            home = OrbelineHome.Prepare(flag, environment);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string folder = home.Length > 0 ? home : SafeResolve(flag, environment);
            problem = $"Orbeline cannot use its home folder {folder}: {e.Message.TrimEnd('.')}. Choose another one with --home DIR or ORBELINE_HOME.";
            return false;
        }
    }

    /// <summary>Writes the sentence and gives the exit code.</summary>
    public static int Fail(string sentence)
    {
        Console.Error.WriteLine(sentence);
        return CannotStart;
    }

    private static string SafeResolve(string? flag, Func<string, string?> environment)
    {
        try { return OrbelineHome.Resolve(flag, environment); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException) { return flag ?? "(unknown)"; }
    }
}

/// <summary>The window could not be created (no display, no OpenGL); the message is the sentence to show.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
