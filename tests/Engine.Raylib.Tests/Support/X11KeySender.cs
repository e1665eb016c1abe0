/*
 * Finds a window by its title over a private Xlib connection and posts synthetic key events
 * straight to it. ForWindow opens the display, walks the window tree with Find and hands both
 * handles to the private constructor, so an instance has a display and a window from the start.
 * Press and Release differ only in the event type and mask they give Send, which lays out the
 * native event by hand and flushes it. The instance owns the connection: call Dispose once, after
 * the last key.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib.Tests.Support;

/// <summary>
/// Sends key presses to one X11 window, found by its title, as the X server would deliver a player's key: the
/// events go to that window only, so a test run on a desktop types into nothing else.
/// </summary>
internal sealed partial class X11KeySender : IDisposable
{
    public const ulong F12 = 0xFFC9;
    private const int KeyPress = 2;
    private const int KeyRelease = 3;
    private const long KeyPressMask = 1;
    private const long KeyReleaseMask = 2;
    /// <summary>
    /// Xlib's XEvent union is padded to 24 longs, 24 × 8 = 192 bytes on 64-bit. The buffer has the
    /// size of the whole union, not just of the key event, because XSendEvent takes a pointer to an
    /// XEvent.
    /// </summary>
    private const int EventSize = 192;
    private readonly IntPtr _display;
    private readonly IntPtr _window;

    private X11KeySender(IntPtr display, IntPtr window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>Connects to the display in DISPLAY and finds the window with the given title; throws when there is none.</summary>
    public static X11KeySender ForWindow(string title)
    {
        // A null name makes Xlib read the DISPLAY variable itself, the same one the error message
        // below quotes.
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException($"Cannot connect to the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'.");
        var window = Find(display, XDefaultRootWindow(display), title);
        if (window == IntPtr.Zero)
        {
            // No instance exists yet to own the connection, so it has to be closed here before
            // throwing.
            XCloseDisplay(display);
            throw new InvalidOperationException($"No X window is titled '{title}'.");
        }

        return new X11KeySender(display, window);
    }

    public void Press(ulong keysym) => Send(KeyPress, KeyPressMask, keysym);

    public void Release(ulong keysym) => Send(KeyRelease, KeyReleaseMask, keysym);

    private void Send(int type, long mask, ulong keysym)
    {
        Span<byte> e = stackalloc byte[EventSize];
        // Fields not written below, such as serial, subwindow, time, the coordinates and the
        // modifier state, go out as zero.
        e.Clear();
        // XKeyEvent on 64-bit: type, serial, send_event, display, window, root, subwindow, time, x, y, x_root,
        // y_root, state, keycode, same_screen.
        BitConverter.TryWriteBytes(e[0..], type);
        BitConverter.TryWriteBytes(e[24..], _display.ToInt64());
        BitConverter.TryWriteBytes(e[32..], _window.ToInt64());
        BitConverter.TryWriteBytes(e[40..], XDefaultRootWindow(_display).ToInt64());
        // Offsets follow C alignment: root is at 40, subwindow at 48, time at 56, then five 4-byte
        // ints from 64 to 80, which puts keycode at 84 and same_screen at 88. The server works
        // with keycodes, so the keysym is translated through this display's keyboard map.
        BitConverter.TryWriteBytes(e[84..], (uint)XKeysymToKeycode(_display, keysym));
        BitConverter.TryWriteBytes(e[88..], 1);
        unsafe
        {
            fixed (byte* p = e)
            {
                if (XSendEvent(_display, _window, 0, mask, (IntPtr)p) == 0)
                    throw new InvalidOperationException("The X server refused the key event.");
            }
        }

        // Xlib queues requests on the client side; without the flush the event could sit in the
        // queue while the caller waits for its effect.
        XFlush(_display);
    }

    private static IntPtr Find(IntPtr display, IntPtr window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            // The title is copied into a managed string and compared before XFree releases the
            // native buffer.
            var found = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (found)
                return window;
        }

        // A failed query and a window without children both end this branch of the search.
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
            return IntPtr.Zero;
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Children are an array of pointer-sized window ids, so entry 2 is at byte 16 on
                // 64-bit. The search goes depth first and stops at the first match.
                var match = Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
                if (match != IntPtr.Zero)
                    return match;
            }

            return IntPtr.Zero;
        }
        finally
        {
            // Runs on the early return of a match as well, so each level of the recursion frees
            // its own child list.
            XFree(children);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport(X11)]
    private static partial int XSendEvent(IntPtr display, IntPtr window, int propagate, long eventMask, IntPtr eventSend);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);
}
