using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kaivos.Desktop.Platform;

/// <summary>
/// Tells when the game's X11 window was destroyed by another program (xdotool windowclose, a crashed window
/// manager's clean-up, xkill's cousin XDestroyWindow): SDL sends nothing for it, and the next call that touches
/// the window fails with BadWindow or BadDrawable (or, from the GL layer, GLXBadDrawable or GLXBadCurrentWindow),
/// for which Xlib's default error handler ends the process at once, the profile unsaved. This handler takes those
/// errors about the game's own window and marks the window lost, so the game can close as on a normal close;
/// every other X error goes on to the handler before it.
/// The handler goes in before SDL starts its video: SDL puts back the handler it found when it shuts down, and
/// the errors of its last calls on the destroyed window come in after that.
/// </summary>
internal static class X11WindowWatch
{
    private const string X11 = "libX11.so.6";
    private const string Sdl = "SDL2";

    // X protocol error codes (X.h).
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // GLX error codes (glxproto.h), counted from the GLX extension's first error code on the display.
    private const int GlxBadDrawable = 2;
    private const int GlxBadCurrentWindow = 5;

    private const int UnmapNotify = 18;

    // SDL_SYSWM_X11 in SDL_syswm.h.
    private const int SysWmX11 = 2;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    // Kept in fields: Xlib holds only the function pointers.
    private static ErrorHandler? handler;
    private static IntPtr previous;
    private static ulong watched;
    private static IntPtr display;
    private static int glxErrorBase = -1;
    private static int lost;

    // The SDL library is found by the same resolver as the event watch's.
    static X11WindowWatch() => RuntimeHelpers.RunClassConstructor(typeof(SdlEventWatch).TypeHandle);

    /// <summary>Whether the watched window was destroyed from outside.</summary>
    public static bool Lost => Volatile.Read(ref lost) != 0;

    /// <summary>Puts the error handler in, once, before any window exists; false where there is no X library.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        if (handler is not null)
        {
            return true;
        }
        try
        {
            handler = OnError;
            previous = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(handler));
            return true;
        }
        catch (DllNotFoundException)
        {
            handler = null;
            return false;
        }
    }

    /// <summary>
    /// Starts watching the SDL window <paramref name="window"/>; false, with the reason, where it is not an X11
    /// window (Wayland, another system), the handler is not in, or the libraries cannot be reached.
    /// </summary>
    public static bool TryStart(IntPtr window, out string? reason)
    {
        reason = null;
        if (handler is null)
        {
            reason = "no X library";
            return false;
        }
        if (window == IntPtr.Zero)
        {
            reason = "not an X11 window";
            return false;
        }
        try
        {
            // SDL_SysWMinfo: an SDL_version (3 bytes, padded to 4), the subsystem, then for X11 the display and the window.
            var info = Marshal.AllocHGlobal(128);
            try
            {
                for (var i = 0; i < 128; i++)
                {
                    Marshal.WriteByte(info, i, 0);
                }
                SDL_GetVersion(info);
                if (SDL_GetWindowWMInfo(window, info) == 0 || Marshal.ReadInt32(info, 4) != SysWmX11)
                {
                    reason = "not an X11 window";
                    return false;
                }
                display = Marshal.ReadIntPtr(info, 8);
                glxErrorBase = XQueryExtension(display, "GLX", out _, out _, out var firstError) != 0 ? firstError : -1;
                watched = (ulong)Marshal.ReadInt64(info, 16);
            }
            finally
            {
                Marshal.FreeHGlobal(info);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Tells SDL the lost window is unmapped, as the window system would have for a window it unmapped: SDL then
    /// counts it hidden and closes it without waiting for an unmapping. It cannot ask the window system whether a
    /// destroyed window is mapped (the answer is an error, the attributes it reads are left unset), and a window
    /// manager that framed the window can leave SDL without the unmapping, so without this the close waits for
    /// good, the process running on with no window.
    /// </summary>
    public static void TellUnmapped()
    {
        if (display == IntPtr.Zero || !Lost)
        {
            return;
        }
        // XUnmapEvent in an XEvent (24 longs): type, serial, send_event, display, event, window, from_configure.
        var e = Marshal.AllocHGlobal(24 * 8);
        try
        {
            for (var i = 0; i < 24 * 8; i++)
            {
                Marshal.WriteByte(e, i, 0);
            }
            Marshal.WriteInt32(e, 0, UnmapNotify);
            Marshal.WriteInt32(e, 16, 1);
            Marshal.WriteIntPtr(e, 24, display);
            Marshal.WriteInt64(e, 32, (long)watched);
            Marshal.WriteInt64(e, 40, (long)watched);
            XPutBackEvent(display, e);
        }
        finally
        {
            Marshal.FreeHGlobal(e);
        }
    }

    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent on 64-bit systems: type, display, resourceid at 16, serial, then error_code at 32.
        var resource = (ulong)Marshal.ReadInt64(errorEvent, 16);
        var code = Marshal.ReadByte(errorEvent, 32);
        if (watched != 0 && IsWindowGone(resource, code, watched, glxErrorBase))
        {
            Volatile.Write(ref lost, 1);
            return 0;
        }
        return previous == IntPtr.Zero ? 0 : Marshal.GetDelegateForFunctionPointer<ErrorHandler>(previous)(display, errorEvent);
    }

    /// <summary>
    /// Whether an X error with <paramref name="code"/> about <paramref name="resource"/> says the window
    /// <paramref name="window"/> is gone. <paramref name="glxBase"/> is the GLX extension's first error code, -1
    /// where the display has no GLX. GLXBadCurrentWindow raised by the GL library itself names no window (resource
    /// 0): the game draws with one context into its one window, so the current window is the watched one.
    /// </summary>
    internal static bool IsWindowGone(ulong resource, byte code, ulong window, int glxBase)
    {
        if (code is BadWindow or BadDrawable || (glxBase >= 0 && code == glxBase + GlxBadDrawable))
        {
            return resource == window;
        }
        return glxBase >= 0 && code == glxBase + GlxBadCurrentWindow && (resource == window || resource == 0);
    }

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(X11, CallingConvention = CallingConvention.Cdecl)]
    private static extern int XPutBackEvent(IntPtr display, IntPtr xevent);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_GetVersion(IntPtr version);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowWMInfo(IntPtr window, IntPtr info);
}
