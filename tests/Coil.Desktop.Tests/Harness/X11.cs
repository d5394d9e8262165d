/*
 * Talks to libX11 directly to find out whether the library loads, whether a display answers, and
 * to post a close request to a window. Each call that needs a display opens its own connection and
 * closes it again, so no state is kept between calls. IsAvailable is the check to make first,
 * since the other methods need the library to be present.
 */
using System.Runtime.InteropServices;

namespace Coil.Desktop.Tests.Harness;

/// <summary>
/// Asks a window to close the way a window manager's close button does
/// (WM_DELETE_WINDOW). `xdotool windowclose` destroys the window outright,
/// which tests a crash path instead of the player's normal way out.
/// </summary>
internal static class X11
{
    private const string Library = "libX11.so.6";
    private const int ClientMessage = 33;

    public static bool IsAvailable
    {
        get
        {
            if (!NativeLibrary.TryLoad(Library, out var handle))
            {
                return false;
            }

            NativeLibrary.Free(handle);
            return true;
        }
    }

    /// <summary>Whether an X server answers on <paramref name="display"/>.</summary>
    public static bool CanConnect(string display)
    {
        // XOpenDisplay reports failure with a null pointer, not an exception, and there is then
        // nothing to close.
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            return false;
        }

        _ = XCloseDisplay(dpy);
        return true;
    }

    public static void SendDeleteWindow(string display, ulong window)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Cannot open X display {display}");
        }

        try
        {
            // The final 0 is onlyIfExists, so the server creates a missing atom instead of
            // returning none.
            var protocols = XInternAtom(dpy, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);
            var ev = new XClientMessageEvent
            {
                type = ClientMessage,
                window = window,
                message_type = protocols,
                format = 32,
                l0 = (long)delete,
                l1 = 0, // CurrentTime
            };
            // With an empty event mask and no propagation, the event goes to the client that
            // created the window. A zero result means that the event could not be converted for
            // sending.
            if (XSendEvent(dpy, window, 0, 0, ref ev) == 0)
            {
                throw new InvalidOperationException("XSendEvent refused the close request");
            }

            // Xlib buffers requests, so this pushes the event out to the server.
            _ = XFlush(dpy);
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    // XEvent is a union padded to 24 longs; XSendEvent reads all of it.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        /// <summary>
        /// The offsets follow the 64-bit C layout: each int is followed by four bytes of padding so
        /// that the next eight-byte field is aligned.
        /// </summary>
        [FieldOffset(0)] public int type;
        [FieldOffset(8)] public ulong serial;
        [FieldOffset(16)] public int send_event;
        [FieldOffset(24)] public IntPtr display;
        [FieldOffset(32)] public ulong window;
        [FieldOffset(40)] public ulong message_type;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public long l0;
        [FieldOffset(64)] public long l1;
    }

    [DllImport(Library)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Library)]
    private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(Library)]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, ref XClientMessageEvent ev);

    [DllImport(Library)]
    private static extern int XFlush(IntPtr display);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);
}
