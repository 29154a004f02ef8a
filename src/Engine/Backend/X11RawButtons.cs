using System.Runtime.InteropServices;

namespace MergeDefense.Engine.Backend;

/// <summary>
/// Left-button presses and releases as the X server reports them, read over a second display connection that selects
/// XInput2 raw button events on the root window. The drawing library compares its button state once per poll, so a
/// press and release that reach it in the same poll (a synthetic click, a light touchpad tap) leave no trace there; the
/// raw events still carry both. Everything here is optional: without libX11/libXi, without the extension or on another
/// system <see cref="TryOpen"/> gives none and the window relies on polling alone.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private static int errorsSeen;

    private readonly IntPtr display;
    private readonly nuint root;
    private readonly int opcode;
    private readonly Api api;
    private bool disposed;

    private X11RawButtons(IntPtr display, nuint root, int opcode, Api api)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        this.api = api;
    }

    /// <summary>One button change: true for a press; the pointer's position on the root window when it was read.</summary>
    public readonly record struct Change(bool Down, int RootX, int RootY);

    /// <summary>Connects and selects the raw button events, or gives none when any piece is missing.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            if (!Api.TryLoad(out var api))
            {
                return null;
            }

            var dpy = api.XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero)
            {
                return null;
            }

            var name = Marshal.StringToHGlobalAnsi("XInputExtension");
            int op, ev, err;
            int has = api.XQueryExtension(dpy, name, &op, &ev, &err);
            Marshal.FreeHGlobal(name);
            int major = 2, minor = 2;
            if (has == 0 || api.XIQueryVersion(dpy, &major, &minor) != 0 || major < 2)
            {
                api.XCloseDisplay(dpy);
                return null;
            }

            nuint rootWindow = api.XDefaultRootWindow(dpy);
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };

            // the default X error handler ends the process: catch this request's errors ourselves, then put it back
            errorsSeen = 0;
            var old = api.XSetErrorHandler(&OnXError);
            api.XISelectEvents(dpy, rootWindow, &mask, 1);
            api.XSync(dpy, 0);
            api.XSetErrorHandler(old);
            if (errorsSeen != 0)
            {
                api.XCloseDisplay(dpy);
                return null;
            }

            return new X11RawButtons(dpy, rootWindow, op, api);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            return null;
        }
    }

    /// <summary>Reads every waiting event without blocking and adds the left-button changes to <paramref name="into"/>.</summary>
    public void Drain(List<Change> into)
    {
        if (disposed)
        {
            return;
        }

        XEvent ev;
        while (api.XPending(display) > 0)
        {
            api.XNextEvent(display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Head.Type != GenericEvent || cookie->Head.Extension != opcode)
            {
                continue;
            }

            if (api.XGetEventData(display, cookie) == 0)
            {
                continue;
            }

            try
            {
                int evtype = cookie->Head.EvType;
                if (evtype is XIRawButtonPress or XIRawButtonRelease)
                {
                    var raw = (XIRawEventHead*)cookie->Data;
                    if (raw->Detail == 1)
                    {
                        int rx = 0, ry = 0;
                        nuint r, c;
                        int wx, wy;
                        uint m;
                        api.XQueryPointer(display, root, &r, &c, &rx, &ry, &wx, &wy, &m);
                        into.Add(new Change(evtype == XIRawButtonPress, rx, ry));
                    }
                }
            }
            finally
            {
                api.XFreeEventData(display, cookie);
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            api.XCloseDisplay(display);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        errorsSeen++;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    // the fields every generic event starts with
    [StructLayout(LayoutKind.Sequential)]
    private struct GenericHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public GenericHead Head;
        public uint Cookie;
        public void* Data;
    }

    // the leading fields of XIRawEvent, up to the button number
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public GenericHead Head;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    // XEvent is a union padded to 24 longs
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct XEvent
    {
        public int Type;
    }

    /// <summary>The few Xlib and libXi entry points, bound at run time so that a machine without them just goes without.</summary>
    private sealed class Api
    {
        public delegate* unmanaged<IntPtr, IntPtr> XOpenDisplay;
        public delegate* unmanaged<IntPtr, int> XCloseDisplay;
        public delegate* unmanaged<IntPtr, nuint> XDefaultRootWindow;
        public delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int> XQueryExtension;
        public delegate* unmanaged<IntPtr, int> XPending;
        public delegate* unmanaged<IntPtr, XEvent*, int> XNextEvent;
        public delegate* unmanaged<IntPtr, XGenericEventCookie*, int> XGetEventData;
        public delegate* unmanaged<IntPtr, XGenericEventCookie*, void> XFreeEventData;
        public delegate* unmanaged<IntPtr, int, int> XSync;
        public delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> XQueryPointer;
        public delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>> XSetErrorHandler;
        public delegate* unmanaged<IntPtr, int*, int*, int> XIQueryVersion;
        public delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int> XISelectEvents;

        public static bool TryLoad(out Api api)
        {
            api = new Api();
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi))
            {
                return false;
            }

            bool ok = true;
            IntPtr F(IntPtr lib, string name)
            {
                if (NativeLibrary.TryGetExport(lib, name, out var p))
                {
                    return p;
                }

                ok = false;
                return IntPtr.Zero;
            }

            api.XOpenDisplay = (delegate* unmanaged<IntPtr, IntPtr>)F(x11, "XOpenDisplay");
            api.XCloseDisplay = (delegate* unmanaged<IntPtr, int>)F(x11, "XCloseDisplay");
            api.XDefaultRootWindow = (delegate* unmanaged<IntPtr, nuint>)F(x11, "XDefaultRootWindow");
            api.XQueryExtension = (delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int>)F(x11, "XQueryExtension");
            api.XPending = (delegate* unmanaged<IntPtr, int>)F(x11, "XPending");
            api.XNextEvent = (delegate* unmanaged<IntPtr, XEvent*, int>)F(x11, "XNextEvent");
            api.XGetEventData = (delegate* unmanaged<IntPtr, XGenericEventCookie*, int>)F(x11, "XGetEventData");
            api.XFreeEventData = (delegate* unmanaged<IntPtr, XGenericEventCookie*, void>)F(x11, "XFreeEventData");
            api.XSync = (delegate* unmanaged<IntPtr, int, int>)F(x11, "XSync");
            api.XQueryPointer = (delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)F(x11, "XQueryPointer");
            api.XSetErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>>)F(x11, "XSetErrorHandler");
            api.XIQueryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)F(xi, "XIQueryVersion");
            api.XISelectEvents = (delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int>)F(xi, "XISelectEvents");
            return ok;
        }
    }
}
