using System.Runtime.InteropServices;

namespace Tidecall.Engine.Raylib;

/// <summary>Tells whether this process can open a window: a display is named and it answers.</summary>
public static class DisplayProbe
{
    private static bool? _available;

    /// <summary>True when a window can be opened; checked once per process.</summary>
    public static bool CanOpenWindow() => _available ??= Probe();

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return false;
        }
        // Connecting to the X server is the cheapest proof that a window will open; it does not map one.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return false;
            }
            unsafe
            {
                var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
                if (connection == IntPtr.Zero)
                {
                    return false;
                }
                ((delegate* unmanaged<IntPtr, int>)close)(connection);
                return true;
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
