using System.Runtime.InteropServices;
using Orbeline.Engine;

namespace Orbeline.Platform.Camera;

/// <summary>What one wait for a camera's frame gave.</summary>
internal enum CaptureResult { Frame, NoFrameYet, Lost }

/// <summary>
/// A Linux video capture device streaming YUYV frames into buffers the kernel maps into this process. Opening
/// negotiates the format and starts the stream; <see cref="Read"/> waits for the next frame and converts it;
/// disposing stops the stream and lets the buffers and the device go. Every failure is one line in the log:
/// nothing throws. The ioctl structures are laid out as the kernel's are on 64-bit x86 and ARM (<see cref="LaidOutFor"/>):
/// on any other processor the device is not opened.
/// </summary>
internal sealed unsafe partial class V4l2Device : IDisposable
{
    private const int O_RDWR = 2, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int PROT_READ = 1, PROT_WRITE = 2, MAP_SHARED = 1;
    private const short POLLIN = 1, POLLERR = 8, POLLHUP = 0x10, POLLNVAL = 0x20;
    private const int ENOENT = 2, EINTR = 4, EIO = 5, ENXIO = 6, EAGAIN = 11, EACCES = 13, EBUSY = 16, ENODEV = 19, EISDIR = 21, ENOTTY = 25;

    private const uint CapVideoCapture = 0x1, CapStreaming = 0x04000000, CapDeviceCaps = 0x80000000;
    private const uint BufTypeVideoCapture = 1, MemoryMmap = 1, FieldNone = 1;
    private const uint FourccYuyv = 'Y' | 'U' << 8 | 'Y' << 16 | 'V' << 24;
    private const uint FourccMjpg = 'M' | 'J' << 8 | 'P' << 16 | 'G' << 24;
    private const uint BufFlagError = 0x40;
    private const uint BuffersWanted = 4, BuffersNeeded = 2;
    /// <summary>The largest side taken: beyond it a size is a driver's mistake, not a picture.</summary>
    private const uint LargestSide = 8192;

    // Request numbers: direction << 30 | size << 16 | 'V' << 8 | number.
    private const ulong VIDIOC_QUERYCAP = 0x80685600;   // read, 104 bytes
    private const ulong VIDIOC_S_FMT = 0xC0D05605;      // read and write, 208 bytes
    private const ulong VIDIOC_REQBUFS = 0xC0145608;    // read and write, 20 bytes
    private const ulong VIDIOC_QUERYBUF = 0xC0585609;   // read and write, 88 bytes
    private const ulong VIDIOC_QBUF = 0xC058560F;       // read and write, 88 bytes
    private const ulong VIDIOC_DQBUF = 0xC0585611;      // read and write, 88 bytes
    private const ulong VIDIOC_STREAMON = 0x40045612;   // write, 4 bytes
    private const ulong VIDIOC_STREAMOFF = 0x40045613;  // write, 4 bytes

    /// <summary>What the device is and can do: 104 bytes (names of 16, 32 and 32 bytes, then five words).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 104)]
    private struct Capability
    {
        [FieldOffset(84)] public uint capabilities;
        [FieldOffset(88)] public uint deviceCaps;
    }

    /// <summary>
    /// The picture's format: 208 bytes, a type word and a 200-byte union starting at 8 (it holds pointers in
    /// other members). The single-plane picture format fills its first 48 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 208)]
    private struct Format
    {
        [FieldOffset(0)] public uint type;
        [FieldOffset(8)] public uint width;
        [FieldOffset(12)] public uint height;
        [FieldOffset(16)] public uint pixelFormat;
        [FieldOffset(20)] public uint field;
        [FieldOffset(24)] public uint bytesPerLine;
        [FieldOffset(28)] public uint sizeImage;
    }

    /// <summary>A request for buffers: 20 bytes (four words, a flag byte and three reserved).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 20)]
    private struct RequestBuffers
    {
        [FieldOffset(0)] public uint count;
        [FieldOffset(4)] public uint type;
        [FieldOffset(8)] public uint memory;
    }

    /// <summary>
    /// One buffer: 88 bytes. Five words, a 16-byte time stamp at 24, a 16-byte time code at 40, the sequence
    /// and the memory kind, an 8-byte union at 64 whose first word is the mapping's offset, the length at 72.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 88)]
    private struct Buffer
    {
        [FieldOffset(0)] public uint index;
        [FieldOffset(4)] public uint type;
        [FieldOffset(8)] public uint bytesUsed;
        [FieldOffset(12)] public uint flags;
        [FieldOffset(60)] public uint memory;
        [FieldOffset(64)] public uint offset;
        [FieldOffset(72)] public uint length;
    }

    /// <summary>A descriptor to poll: 8 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int Ioctl(int fd, ulong request, void* argument);

    [LibraryImport("libc", EntryPoint = "mmap", SetLastError = true)]
    private static partial nint Map(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap", SetLastError = true)]
    private static partial int Unmap(nint address, nuint length);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(PollFd* fds, nuint count, int timeoutMilliseconds);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseFile(int fd);

    private readonly string _path;
    private int _fd;
    private readonly nint[] _maps;
    private readonly uint[] _lengths;
    private bool _streaming;

    private V4l2Device(string path, int fd, int width, int height, int stride, int buffers)
    {
        _path = path;
        _fd = fd;
        Width = width;
        Height = height;
        Stride = stride;
        _maps = new nint[buffers];
        _lengths = new uint[buffers];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Bytes from one row's start to the next's in the device's frames.</summary>
    public int Stride { get; }

    /// <summary>
    /// Opens the device and starts it streaming YUYV at the size nearest <paramref name="width"/> by
    /// <paramref name="height"/> the device offers; null, after one line in the log, when it cannot.
    /// </summary>
    public static V4l2Device? Open(string path, int width, int height)
    {
        var architecture = RuntimeInformation.ProcessArchitecture;
        if (!LaidOutFor(architecture))
        {
            Log.Error($"Webcam: {LogText.Outside(path)} is not opened: the video structures are laid out for 64-bit x86 and ARM, not {architecture}");
            return null;
        }
        int fd = OpenFile(path, O_RDWR | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            Log.Error($"Webcam: cannot open {LogText.Outside(path)}: {ErrorText(Marshal.GetLastPInvokeError())}");
            return null;
        }
        string? problem = Negotiate(fd, width, height, out var format, out uint buffers);
        if (problem != null)
        {
            CloseFile(fd);
            Log.Error($"Webcam: {LogText.Outside(path)} {problem}");
            return null;
        }
        var device = new V4l2Device(path, fd, (int)format.width, (int)format.height, (int)format.bytesPerLine, (int)buffers);
        problem = device.MapAndStream();
        if (problem != null)
        {
            device.Dispose();
            Log.Error($"Webcam: {LogText.Outside(path)} {problem}");
            return null;
        }
        return device;
    }

    /// <summary>
    /// Whether the structures above match the kernel's on a processor: their sizes and offsets are those of a
    /// 64-bit kernel's (8-byte longs and pointers, 16-byte time stamps), which the request numbers carry too.
    /// </summary>
    public static bool LaidOutFor(Architecture architecture) => architecture is Architecture.X64 or Architecture.Arm64;

    /// <summary>Checks the device captures and streams, sets the format and asks for buffers; the problem, or null.</summary>
    private static string? Negotiate(int fd, int width, int height, out Format format, out uint buffers)
    {
        format = default;
        buffers = 0;
        Capability capability = default;
        if (Ioctl(fd, VIDIOC_QUERYCAP, &capability) < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error == ENOTTY ? "is not a video device" : $"cannot be asked what it is ({ErrorText(error)})";
        }
        uint caps = (capability.capabilities & CapDeviceCaps) != 0 ? capability.deviceCaps : capability.capabilities;
        if ((caps & CapVideoCapture) == 0) return "does not capture video";
        if ((caps & CapStreaming) == 0) return "cannot stream";

        format = new Format { type = BufTypeVideoCapture, width = (uint)width, height = (uint)height, pixelFormat = FourccYuyv, field = FieldNone };
        fixed (Format* f = &format)
            if (Ioctl(fd, VIDIOC_S_FMT, f) < 0)
                return $"refused the format ({ErrorText(Marshal.GetLastPInvokeError())})";
        if (format.pixelFormat == FourccMjpg) return "offers MJPEG only, which is not decoded here";
        if (format.pixelFormat != FourccYuyv) return $"offers no YUYV (format {LogText.Outside(FourccText(format.pixelFormat))})";
        if (format.width is 0 or > LargestSide || format.height is 0 or > LargestSide || format.width % 2 != 0
            || format.bytesPerLine < format.width * 2 || format.bytesPerLine > format.width * 4)
            return $"gave an unusable size {format.width}x{format.height}";

        var request = new RequestBuffers { count = BuffersWanted, type = BufTypeVideoCapture, memory = MemoryMmap };
        if (Ioctl(fd, VIDIOC_REQBUFS, &request) < 0)
            return $"gave no buffers ({ErrorText(Marshal.GetLastPInvokeError())})";
        if (request.count < BuffersNeeded) return $"gave {request.count} buffer(s), {BuffersNeeded} are needed";
        buffers = Math.Min(request.count, BuffersWanted);
        return null;
    }

    private string? MapAndStream()
    {
        for (int i = 0; i < _maps.Length; i++)
        {
            var buffer = new Buffer { index = (uint)i, type = BufTypeVideoCapture, memory = MemoryMmap };
            if (Ioctl(_fd, VIDIOC_QUERYBUF, &buffer) < 0)
                return $"did not describe buffer {i} ({ErrorText(Marshal.GetLastPInvokeError())})";
            nint address = Map(0, buffer.length, PROT_READ | PROT_WRITE, MAP_SHARED, _fd, (nint)buffer.offset);
            if (address == -1) return $"could not map buffer {i} ({ErrorText(Marshal.GetLastPInvokeError())})";
            _maps[i] = address;
            _lengths[i] = buffer.length;
            if (Ioctl(_fd, VIDIOC_QBUF, &buffer) < 0)
                return $"did not take buffer {i} ({ErrorText(Marshal.GetLastPInvokeError())})";
        }
        uint type = BufTypeVideoCapture;
        if (Ioctl(_fd, VIDIOC_STREAMON, &type) < 0)
            return $"did not start streaming ({ErrorText(Marshal.GetLastPInvokeError())})";
        _streaming = true;
        return null;
    }

    /// <summary>
    /// Waits up to <paramref name="timeoutMilliseconds"/> for a frame and converts it into <paramref name="rgba"/>
    /// (<see cref="Width"/> by <see cref="Height"/>, four bytes a pixel). A device gone (unplugged) is one line
    /// in the log and <see cref="CaptureResult.Lost"/>.
    /// </summary>
    public CaptureResult Read(int timeoutMilliseconds, byte[] rgba)
    {
        var poll = new PollFd { fd = _fd, events = POLLIN };
        int ready = Poll(&poll, 1, timeoutMilliseconds);
        if (ready < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error == EINTR ? CaptureResult.NoFrameYet : Lost($"could not be waited for ({ErrorText(error)})");
        }
        if (ready == 0) return CaptureResult.NoFrameYet;
        if ((poll.revents & (POLLERR | POLLHUP | POLLNVAL)) != 0 && (poll.revents & POLLIN) == 0)
            return Lost("stopped delivering frames (unplugged?)");

        var buffer = new Buffer { type = BufTypeVideoCapture, memory = MemoryMmap };
        if (Ioctl(_fd, VIDIOC_DQBUF, &buffer) < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error == EAGAIN || error == EINTR) return CaptureResult.NoFrameYet;
            return Lost(error is ENODEV or EIO ? "was unplugged" : $"gave no frame ({ErrorText(error)})");
        }
        bool converted = buffer.index < _maps.Length && buffer.bytesUsed <= _lengths[buffer.index] && (buffer.flags & BufFlagError) == 0
            && YuyvToRgba.Convert(new ReadOnlySpan<byte>((void*)_maps[buffer.index], (int)buffer.bytesUsed), Width, Height, Stride, rgba);
        if (Ioctl(_fd, VIDIOC_QBUF, &buffer) < 0)
            return Lost($"did not take its buffer back ({ErrorText(Marshal.GetLastPInvokeError())})");
        // A short or damaged frame is skipped; the next one shows.
        return converted ? CaptureResult.Frame : CaptureResult.NoFrameYet;
    }

    private CaptureResult Lost(string problem)
    {
        Log.Error($"Webcam: {LogText.Outside(_path)} {problem}");
        return CaptureResult.Lost;
    }

    /// <summary>Stops the stream, unmaps the buffers and closes the device; again, nothing.</summary>
    public void Dispose()
    {
        if (_fd < 0) return;
        if (_streaming)
        {
            uint type = BufTypeVideoCapture;
            Ioctl(_fd, VIDIOC_STREAMOFF, &type);
            _streaming = false;
        }
        for (int i = 0; i < _maps.Length; i++)
        {
            if (_maps[i] == 0) continue;
            Unmap(_maps[i], _lengths[i]);
            _maps[i] = 0;
        }
        CloseFile(_fd);
        _fd = -1;
    }

    private static string ErrorText(int errno) => errno switch
    {
        ENOENT or ENODEV or ENXIO => "no such device",
        EACCES => "permission denied",
        EBUSY => "busy, in use elsewhere",
        ENOTTY => "not a video device",
        EISDIR => "a folder, not a device",
        _ => "error " + errno,
    };

    private static string FourccText(uint code) =>
        new([(char)(code & 0xFF), (char)(code >> 8 & 0xFF), (char)(code >> 16 & 0xFF), (char)(code >> 24 & 0xFF)]);
}
