using System.Runtime;
using Orbeline.Platform.Settings;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The runtime's multicore JIT for the window's start: a start records which methods it compiles, in the
/// cache folder; the next start compiles them ahead on spare cores while the window opens, instead of one by
/// one as the first frame reaches them. Without a writable cache folder the start just compiles as it goes.
/// A published program, whose code was compiled ahead of time, has nothing to gain from it and goes without.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "window-start.jitprofile";

    /// <summary>The runtime setting a published program carries as false (see the project file).</summary>
    public const string Switch = "Orbeline.Desktop.StartupJitProfile";

    /// <summary>
    /// Starts the profile when the command line opens the window (no command, no <c>--headless</c>): only
    /// those starts share what they compile, and headless runs, many at once in the tests, leave the file
    /// alone. Call first thing, before the code it is to speed up runs.
    /// </summary>
    public static void BeginForWindow(string[] args, Func<string, string?> environment)
    {
        bool command = args.Length > 0 && !args[0].StartsWith('-');
        if (command || Array.IndexOf(args, "--headless") >= 0) return;
        if (AppContext.TryGetSwitch(Switch, out bool wanted) && !wanted) return;
        string folder = CacheFolder.Resolve(environment);
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is lost but a faster start.
        }
    }
}
