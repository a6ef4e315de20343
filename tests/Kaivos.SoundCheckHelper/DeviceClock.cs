using System.Runtime.InteropServices;

namespace Kaivos.SoundCheckHelper;

/// <summary>
/// The sound device's own clock: how much sound it has mixed since it opened. With the wave-file output this
/// is exactly the position in the recording, however the machine is loaded: when the mixer is held up, the
/// clock waits with it, and a sound started at a moment of this clock is in the file from that moment on.
/// </summary>
internal static class DeviceClock
{
    private const string Library = "openal";
    private const int DeviceClockSoft = 0x1600;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetInteger64(IntPtr device, int parameter, int size, [Out] long[] values);

    private static GetInteger64? read;
    private static IntPtr device;
    private static readonly long[] Value = new long[1];

    /// <summary>Takes the device the game's audio opened; false (with the reason) when it has no clock to read.</summary>
    public static bool Open(out string problem)
    {
        var context = alcGetCurrentContext();
        device = context == IntPtr.Zero ? IntPtr.Zero : alcGetContextsDevice(context);
        if (device == IntPtr.Zero)
        {
            problem = "no sound device is open";
            return false;
        }
        if (!alcIsExtensionPresent(device, "ALC_SOFT_device_clock"))
        {
            problem = "the sound device has no clock (ALC_SOFT_device_clock)";
            return false;
        }
        var address = alcGetProcAddress(device, "alcGetInteger64vSOFT");
        if (address == IntPtr.Zero)
        {
            problem = "the sound device's clock cannot be read (alcGetInteger64vSOFT)";
            return false;
        }
        read = Marshal.GetDelegateForFunctionPointer<GetInteger64>(address);
        problem = "";
        return true;
    }

    /// <summary>Seconds of sound mixed so far, which is the place in the recording.</summary>
    public static double Seconds
    {
        get
        {
            read!(device, DeviceClockSoft, 1, Value);
            return Value[0] / 1e9;
        }
    }

    /// <summary>
    /// Waits until the device has mixed up to <paramref name="seconds"/>. A device whose clock stands still for
    /// <see cref="StallLimit"/> has stopped mixing, and the recording with it: that ends the script.
    /// </summary>
    public static void WaitUntil(double seconds)
    {
        var last = Seconds;
        var still = System.Diagnostics.Stopwatch.StartNew();
        for (var left = seconds - last; left > 0; left = seconds - last)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Max(left, 0.001)));
            var now = Seconds;
            if (now != last)
            {
                last = now;
                still.Restart();
            }
            else if (still.Elapsed > StallLimit)
            {
                throw new InvalidOperationException($"the sound device stopped mixing at {now:F3} s");
            }
        }
    }

    /// <summary>Far longer than any pause a busy machine gives a running mixer.</summary>
    private static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(20);

    [DllImport(Library)]
    private static extern IntPtr alcGetCurrentContext();

    [DllImport(Library)]
    private static extern IntPtr alcGetContextsDevice(IntPtr context);

    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static extern bool alcIsExtensionPresent(IntPtr device, string name);

    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr alcGetProcAddress(IntPtr device, string name);
}
