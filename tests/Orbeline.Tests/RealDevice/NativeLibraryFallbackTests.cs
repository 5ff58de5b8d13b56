/*
 * Checks the order in which NativeLibraryFallback looks for a library and the single log line it
 * leaves. The first test replaces both loaders with stubs whose handles, 11 for the package and 22
 * for the system, tell which one answered; the second uses the default loaders and a real system
 * library.
 */
using System.Runtime.InteropServices;
using Orbeline.Engine;
using Orbeline.Platform.Native;

namespace Orbeline.Tests.RealDevice;

/// <summary>The window library loaded from the package where it ships one for the machine, else from the system.</summary>
public sealed class NativeLibraryFallbackTests
{
    [Theory]
    [InlineData(true, "", "the package's raylib for")]
    [InlineData(false, "libraylib.so.550", "the system's libraylib.so.550")]
    [InlineData(false, "", null)]
    public void The_packages_library_comes_first_then_the_systems_and_one_line_says_which(bool packaged, string system, string? loaded)
    {
        Log.BeginRun();
        // The system stub knows one name only, so in the second row libraylib.so fails first and
        // the next candidate has to be tried.
        var fallback = new NativeLibraryFallback("raylib", ["libraylib.so", "libraylib.so.550"],
            (_, _, _) => packaged ? 11 : IntPtr.Zero, name => name == system ? 22 : IntPtr.Zero);

        IntPtr first = fallback.Resolve("raylib", typeof(NativeLibraryFallbackTests).Assembly, null);
        IntPtr again = fallback.Resolve("raylib", typeof(NativeLibraryFallbackTests).Assembly, null);

        Assert.Equal(packaged ? 11 : system.Length > 0 ? 22 : 0, (long)first);
        Assert.Equal(first, again);
        Assert.Equal(IntPtr.Zero, fallback.Resolve("openal", typeof(NativeLibraryFallbackTests).Assembly, null));
        // Two resolves of raylib and one of a foreign name must leave one line between them, even
        // when nothing was found.
        var said = Assert.Single(Log.Lines(), l => l.StartsWith("Native library:", StringComparison.Ordinal));
        if (loaded != null) Assert.Contains(loaded, said);
        else Assert.Contains("install it", said);
    }

    [Fact]
    public void A_library_the_package_lacks_is_loaded_from_the_system()
    {
        Log.BeginRun();
        var fallback = new NativeLibraryFallback("orbeline-no-such-library", ["libz.so.1"]);
        IntPtr handle = fallback.Resolve("orbeline-no-such-library", typeof(NativeLibraryFallbackTests).Assembly, null);
        Assert.NotEqual(IntPtr.Zero, handle);
        // Finding zlib's own export shows the handle belongs to that library, not merely that it
        // is nonzero.
        Assert.True(NativeLibrary.TryGetExport(handle, "zlibVersion", out _));
        Assert.Equal("the system's libz.so.1", fallback.Loaded);
    }
}
