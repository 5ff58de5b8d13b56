using System.Runtime.InteropServices;

namespace Orbeline.Engine;

/// <summary>
/// Memory for a picture's pixels, outside the managed heap, given back to the system the moment it is freed. On
/// Linux each picture is a mapping of its own: from the C library's heap a freed picture would come back only
/// when the heap is trimmed, and freeing a large block there also raises the size from which the library maps
/// blocks of its own, so that the graphics driver's later copies of pictures would stay in the heap too.
/// Elsewhere, the runtime's native memory.
/// </summary>
internal static unsafe partial class PixelMemory
{
    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20;
    private static readonly bool s_mapped = OperatingSystem.IsLinux();

    /// <summary><paramref name="bytes"/> bytes, all zero.</summary>
    public static byte* Allocate(int bytes)
    {
        if (!s_mapped) return (byte*)NativeMemory.AllocZeroed((nuint)bytes);
        nint at = Map(0, (nuint)bytes, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
        if (at == -1) throw new OutOfMemoryException("No memory for a picture of " + bytes + " bytes.");
        return (byte*)at;
    }

    public static void Free(byte* pixels, int bytes)
    {
        if (!s_mapped) NativeMemory.Free(pixels);
        else Unmap((nint)pixels, (nuint)bytes);
    }

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static partial nint Map(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static partial int Unmap(nint address, nuint length);
}
