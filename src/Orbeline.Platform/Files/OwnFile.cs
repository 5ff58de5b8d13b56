using System.Globalization;
using System.Runtime.InteropServices;

namespace Orbeline.Platform.Files;

/// <summary>What a bounded read of one of the program's own files found.</summary>
public enum OwnFileStatus
{
    /// <summary>The bytes are there.</summary>
    Read,

    /// <summary>No such file (nor a link to one).</summary>
    Missing,

    /// <summary>Something that is not a file of ours: a named pipe, a device, a folder, a link out of the folder, a file over the bound.</summary>
    Refused,

    /// <summary>A file that the system would not let be read (permissions, a broken disk).</summary>
    Failed,
}

/// <summary>
/// The outcome of <see cref="OwnFile.Read"/>: the bytes, or why there are none, said as what the file is
/// ("a named pipe, not a regular file") for a line that names the file before it.
/// </summary>
public readonly record struct OwnFileRead(OwnFileStatus Status, byte[]? Bytes, string? Problem);

/// <summary>
/// Reads a file the program keeps in a folder of its own (the home, the cache) the only way such a file is
/// safe to read: only a regular file, a link only when it leads to a regular file in the same folder, and
/// never more than a bound. A named pipe would hold the read until some other program writes to it, a link
/// to /dev/zero would never end, and a huge file would be held whole in memory: each is refused before
/// anything is read, and the reason says what it is.
/// </summary>
public static partial class OwnFile
{
    public static OwnFileRead Read(string path, long maxBytes)
    {
        try
        {
            string? why = WhyNotOurs(path, out bool missing);
            if (missing) return new OwnFileRead(OwnFileStatus.Missing, null, null);
            if (why != null) return new OwnFileRead(OwnFileStatus.Refused, null, why);

            // The length of a regular file is known before it is read: an oversized one costs nothing to refuse.
            long length = new FileInfo(path).Length;
            if (length > maxBytes) return new OwnFileRead(OwnFileStatus.Refused, null, TooLarge(length, maxBytes));
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // A file that grows while it is read stops at the bound all the same.
            var bytes = new byte[Math.Min(length, maxBytes) + 1];
            int count = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (count > maxBytes) return new OwnFileRead(OwnFileStatus.Refused, null, TooLarge(count, maxBytes));
            return new OwnFileRead(OwnFileStatus.Read, count == bytes.Length ? bytes : bytes[..count], null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new OwnFileRead(OwnFileStatus.Missing, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new OwnFileRead(OwnFileStatus.Failed, null, e.Message);
        }
    }

    /// <summary>Whether the entry at <paramref name="path"/>, a link not followed, is anything but a regular file or a link (a pipe, a device, a folder).</summary>
    public static bool IsSpecial(string path) => KindOf(path) is not (FileKind.Regular or FileKind.Link or FileKind.Missing);

    /// <summary>Why the entry at <paramref name="path"/> is not a file of ours to read, or null when it is one.</summary>
    private static string? WhyNotOurs(string path, out bool missing)
    {
        missing = false;
        var kind = KindOf(path);
        if (kind == FileKind.Missing)
        {
            missing = true;
            return null;
        }
        if (kind != FileKind.Link) return kind == FileKind.Regular ? null : Describe(kind) + ", not a regular file";

        FileSystemInfo? target;
        try
        {
            target = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (IOException)
        {
            return "a link that never reaches a file (a loop, or too many links)";
        }
        if (target == null || KindOf(target.FullName) == FileKind.Missing)
        {
            // A link to nothing holds nothing: the file is written anew in its place.
            missing = true;
            return null;
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "/";
        string relative = Path.GetRelativePath(folder, target.FullName);
        if (relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative))
            return "a link to " + target.FullName + ", outside its folder";
        var targetKind = KindOf(target.FullName);
        return targetKind == FileKind.Regular ? null : "a link to " + Describe(targetKind) + ", not to a regular file";
    }

    private static string TooLarge(long length, long maxBytes) => string.Create(CultureInfo.InvariantCulture,
        $"larger ({Megabytes(length)}) than such a file can be ({Megabytes(maxBytes)})");

    private static string Megabytes(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    private enum FileKind { Missing, Regular, Directory, Link, Pipe, CharacterDevice, BlockDevice, Socket, Other }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Pipe => "a named pipe",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Socket => "a socket",
        FileKind.Link => "a link",
        _ => "not a file",
    };

    /// <summary>What the entry itself is, a link not followed, found without opening it (opening a named pipe waits).</summary>
    private static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && s_statx)
        {
            try
            {
                return KindByStatx(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                s_statx = false;
            }
        }
        // Elsewhere the framework tells links, folders and files apart; it cannot tell a pipe from a file.
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    private static bool s_statx = true;

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28; // stx_mode, a 16-bit field, in the same place on every architecture
    private const int NoSuchFile = 2, NotADirectory = 20;

    private static unsafe FileKind KindByStatx(string path)
    {
        byte* buffer = stackalloc byte[StatxSize];
        if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchFile or NotADirectory) return FileKind.Missing;
            throw new IOException("cannot look at " + path + " (error " + error.ToString(CultureInfo.InvariantCulture) + ")");
        }
        int mode = *(ushort*)(buffer + ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
