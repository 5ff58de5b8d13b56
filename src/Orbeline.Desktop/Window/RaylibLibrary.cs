using Orbeline.Platform.Native;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The window library's native part: the package ships it for a few machines (x64 Linux among them, not
/// arm64); elsewhere the system's libraylib (5.5, the version the bindings are written for) is loaded.
/// </summary>
public static class RaylibLibrary
{
    private static readonly NativeLibraryFallback s_fallback =
        new(Raylib_cs.Raylib.NativeLibName, ["libraylib.so", "libraylib.so.550", "libraylib.so.5.5.0"]);
    private static int s_registered;

    /// <summary>Installs the fallback before the first call into the library; once per process.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 0) s_fallback.Register(typeof(Raylib_cs.Raylib).Assembly);
    }

    /// <summary>
    /// Whether the library can be loaded, loading it when it can: what draws the window or an icon checks this
    /// first, since a missing library would otherwise end the program with the runtime's trace.
    /// </summary>
    public static bool IsAvailable => s_fallback.TryLoad(typeof(Raylib_cs.Raylib).Assembly);

    /// <summary>The sentence for a start that needs the library and cannot have it (the line before it says where it was looked for).</summary>
    public const string Missing = "Orbeline cannot draw without its window library (raylib 5.5); install it, or run with --headless.";

    /// <summary>Which library was loaded, once one was.</summary>
    public static string? Loaded => s_fallback.Loaded;
}
