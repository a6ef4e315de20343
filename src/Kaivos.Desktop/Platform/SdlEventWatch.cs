using System.Reflection;
using System.Runtime.InteropServices;
using EngineKey = Kaivos.Engine.Input.Key;

namespace Kaivos.Desktop.Platform;

/// <summary>
/// Sees every mouse and key event SDL queues for the window, as it is queued. MonoGame only keeps the
/// latest button and key state per frame, so a click or tap shorter than a frame vanished, and on X11 the
/// global mouse state it reads stays put while a button is held, so drags were never seen.
/// </summary>
internal sealed class SdlEventWatch : IDisposable
{
    private const string Library = "SDL2";

    // Event types and offsets of the SDL 2 event structs (SDL_events.h); they are part of SDL's stable ABI.
    private const uint WindowEvent = 0x200;
    private const byte WindowLeave = 11;
    private const uint KeyDown = 0x300;
    private const uint KeyUp = 0x301;
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const uint WindowShown = 0x4;
    private const uint WindowHidden = 0x8;
    private const uint WindowMinimized = 0x40;

    private static readonly (int Scancode, EngineKey Key)[] Scancodes =
    [
        (80, EngineKey.Left), (79, EngineKey.Right), (82, EngineKey.Up), (81, EngineKey.Down),
        (41, EngineKey.Escape), (44, EngineKey.Space), (40, EngineKey.Enter), (88, EngineKey.Enter),
        (42, EngineKey.Backspace), (68, EngineKey.F11), (69, EngineKey.F12),
        (26, EngineKey.W), (4, EngineKey.A), (22, EngineKey.S), (7, EngineKey.D),
        (30, EngineKey.Digit1), (31, EngineKey.Digit2), (32, EngineKey.Digit3), (33, EngineKey.Digit4),
        (75, EngineKey.PageUp), (78, EngineKey.PageDown),
    ];

    private readonly DesktopInput input;
    private readonly EventFilter callback;
    private bool disposed;

    static SdlEventWatch() => NativeLibrary.SetDllImportResolver(typeof(SdlEventWatch).Assembly, Resolve);

    private SdlEventWatch(DesktopInput input)
    {
        this.input = input;
        callback = OnEvent; // kept in a field: SDL holds only the function pointer
        SDL_AddEventWatch(Marshal.GetFunctionPointerForDelegate(callback), IntPtr.Zero);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    /// <summary>Starts watching, or returns null with the reason when SDL cannot be reached.</summary>
    public static SdlEventWatch? TryStart(DesktopInput input, out string? error)
    {
        try
        {
            error = null;
            return new SdlEventWatch(input);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = e.Message;
            return null;
        }
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        // Called by SDL on the thread that pumps events, which is the game's main thread.
        var type = (uint)Marshal.ReadInt32(e, 0);
        switch (type)
        {
            case WindowEvent when Marshal.ReadByte(e, 12) == WindowLeave:
                input.OnPointerLeft();
                break;
            case MouseMotion:
                input.OnPointerMoved(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                break;
            case MouseButtonDown or MouseButtonUp when Marshal.ReadByte(e, 16) == LeftButton:
                input.OnPointerButton(type == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                break;
            case KeyDown or KeyUp when Marshal.ReadByte(e, 13) == 0: // key repeats are not presses
                var scancode = Marshal.ReadInt32(e, 16);
                foreach (var (code, key) in Scancodes)
                {
                    if (code == scancode)
                    {
                        input.OnKey(key, type == KeyDown);
                    }
                }
                break;
        }
        return 1;
    }

    /// <summary>
    /// Whether the window is minimised or hidden, as SDL last heard from the window system. MonoGame tells
    /// only the focus, and a window manager may minimise a window without taking the focus from it first.
    /// </summary>
    public static bool Minimized(IntPtr window) =>
        window != IntPtr.Zero && (SDL_GetWindowFlags(window) & (WindowHidden | WindowMinimized)) != 0;

    /// <summary>
    /// Brings the window forward: shown and restored when minimised, then raised and given the focus (on X11 SDL
    /// asks the window manager to activate it). Called on the main thread.
    /// </summary>
    public static void BringForward(IntPtr window)
    {
        if (window == IntPtr.Zero)
        {
            return;
        }
        var flags = SDL_GetWindowFlags(window);
        if ((flags & WindowHidden) != 0)
        {
            SDL_ShowWindow(window);
        }
        if ((flags & WindowMinimized) != 0)
        {
            SDL_RestoreWindow(window);
        }
        SDL_RaiseWindow(window);
    }

    /// <summary>
    /// Lets SDL read what the window system sent and not yet read. After the window was destroyed from outside
    /// this takes in its unmapping, so SDL knows the window is no longer shown and does not wait, as it closes it,
    /// for an unmapping that can no longer come. True while SDL still counts the window as shown.
    /// </summary>
    public static bool TakeInPendingEvents(IntPtr window)
    {
        SDL_PumpEvents();
        return window != IntPtr.Zero && (SDL_GetWindowFlags(window) & WindowShown) != 0;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        SDL_DelEventWatch(Marshal.GetFunctionPointerForDelegate(callback), IntPtr.Zero);
    }

    // The SDL that MonoGame ships and has already loaded, under its file name on each system.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }
        var file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        return NativeLibrary.TryLoad(file, assembly, path, out var handle) ? handle : IntPtr.Zero;
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(IntPtr filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(IntPtr filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern uint SDL_GetWindowFlags(IntPtr window);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_ShowWindow(IntPtr window);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_PumpEvents();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_RestoreWindow(IntPtr window);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_RaiseWindow(IntPtr window);
}
