using System.Runtime.InteropServices;
using Orbeline.Engine;

namespace Orbeline.Desktop.Window;

/// <summary>One press or release of the left mouse button, in the order the X server saw them.</summary>
public readonly record struct ButtonChange(bool down);

/// <summary>
/// The left mouse button's presses and releases as the X server delivers them, on a connection of our own.
/// The window library only keeps the button's state, read once a frame, so a press and its release that both
/// come between two frames (a quick click, a tap on a touchpad) would leave no trace there. The X input
/// extension's raw button events reach every client that asks for them, whoever else listens to the window.
/// Where there is no X server with that extension (Wayland alone, another system), <see cref="TryOpen"/>
/// gives null and the window reads the button's state as before.
/// </summary>
public sealed unsafe partial class X11Buttons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const nuint XACardinal = 6;

    private readonly nint _display;
    private readonly nuint _root;
    private readonly int _opcode;
    private readonly nuint _pidAtom;
    private bool _disposed;

    private X11Buttons(nint display, nuint root, int opcode, nuint pidAtom)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
        _pidAtom = pidAtom;
    }

    /// <summary>A connection to the display the window opened on, listening to the button; null where there is none.</summary>
    public static X11Buttons? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display = 0;
        try
        {
            display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) return Close(display);
            // 2.1 and later deliver raw events during the window library's own grab of the button, as from a press to its release.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0) return Close(display);
            nuint root = XDefaultRootWindow(display);
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            SetBit(bits, XIRawButtonPress);
            SetBit(bits, XIRawButtonRelease);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = bits };
            if (XISelectEvents(display, root, &mask, 1) != 0) return Close(display);
            XFlush(display);
            return new X11Buttons(display, root, opcode, XInternAtom(display, "_NET_WM_PID", 0));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != 0) Close(display);
            Log.Debug("Window: no X input extension here (" + e.GetType().Name + "), the mouse button is read once a frame");
            return null;
        }
    }

    private static X11Buttons? Close(nint display)
    {
        XCloseDisplay(display);
        return null;
    }

    private static void SetBit(byte* bits, int bit) => bits[bit >> 3] |= (byte)(1 << (bit & 7));

    /// <summary>
    /// The changes of the left button since the last call, oldest first, as many as <paramref name="into"/>
    /// holds (the rest wait for the next call); never waits for the X server.
    /// </summary>
    public int Read(Span<ButtonChange> into)
    {
        if (_disposed) return 0;
        int count = 0;
        XEvent e;
        while (count < into.Length && XPending(_display) > 0)
        {
            XNextEvent(_display, &e);
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            var raw = (XIRawEvent*)cookie->data;
            if ((cookie->evtype == XIRawButtonPress || cookie->evtype == XIRawButtonRelease) && raw->detail == LeftButton)
                into[count++] = new ButtonChange(cookie->evtype == XIRawButtonPress);
            XFreeEventData(_display, cookie);
        }
        return count;
    }

    /// <summary>
    /// Where the pointer is now, in the pixels of this program's window, when that window is the one under it
    /// (not covered there by another); false otherwise. The windows under the pointer are followed down from
    /// the screen's root to the one that carries this process's id.
    /// </summary>
    public bool PointerInOwnWindow(out int x, out int y)
    {
        x = y = 0;
        if (_disposed) return false;
        nuint window = _root;
        for (int depth = 0; depth < MaxDepth; depth++)
        {
            if (XQueryPointer(_display, window, out _, out nuint child, out _, out _, out x, out y, out _) == 0) return false;
            if (depth > 0 && IsOwn(window)) return true;
            if (child == 0) return false;
            window = child;
        }
        return false;
    }

    /// <summary>Window managers put a frame or two around a window: deeper than this is not a window of ours.</summary>
    private const int MaxDepth = 6;

    private bool IsOwn(nuint window) => IsOwn(_display, _pidAtom, window);

    /// <summary>
    /// This program's window on the display as the X server knows it, found by the process id the window
    /// library sets on it (a window manager's frames around it looked into); 0 without an X server or before
    /// the window is there. On a connection of its own, opened and closed here: it runs off the frame thread.
    /// </summary>
    public static nuint FindOwnWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return 0;
        nint display = 0;
        try
        {
            display = XOpenDisplay(0);
            if (display == 0) return 0;
            return Search(display, XInternAtom(display, "_NET_WM_PID", 0), XDefaultRootWindow(display), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
        finally
        {
            if (display != 0) XCloseDisplay(display);
        }

        static nuint Search(nint display, nuint pidAtom, nuint parent, int depth)
        {
            if (depth >= MaxDepth || XQueryTree(display, parent, out _, out _, out nint children, out uint count) == 0) return 0;
            try
            {
                var list = (nuint*)children;
                for (uint i = 0; i < count; i++)
                    if (IsOwn(display, pidAtom, list[i])) return list[i];
                for (uint i = 0; i < count; i++)
                    if (Search(display, pidAtom, list[i], depth + 1) is var found and not 0) return found;
                return 0;
            }
            finally
            {
                if (children != 0) XFree(children);
            }
        }
    }

    private static bool IsOwn(nint display, nuint pidAtom, nuint window)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XACardinal, out _, out int format, out nuint items, out _, out nint data) != 0)
            return false;
        if (data == 0) return false;
        // Format-32 properties come back as an array of C longs.
        bool own = format == 32 && items == 1 && *(long*)data == Environment.ProcessId;
        XFree(data);
        return own;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct XEvent
    {
        public int type;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, XEvent* e);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode,
        out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
