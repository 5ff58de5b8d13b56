using System.Runtime.InteropServices;

namespace Orbeline.Desktop.Window;

/// <summary>
/// The C library's heap, where the OpenGL driver keeps its copies of the pictures: the GNU C library gives the
/// blocks freed in its middle back to the system only when asked. Elsewhere (another C library, another
/// system) asking does nothing.
/// </summary>
public static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>Gives the heap's free pages back to the system.</summary>
    public static void Trim()
    {
        if (s_unavailable) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
