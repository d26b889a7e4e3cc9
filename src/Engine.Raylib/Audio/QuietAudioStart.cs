using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Raylib.Audio;

/// <summary>
/// Opens raylib's sound device without the noise a machine without one makes: raylib's and its sound backend's
/// warnings, and the lines the ALSA library writes straight to standard error while it looks for a card. The host
/// says once, in its own words, that the game runs silently.
/// </summary>
internal static class QuietAudioStart
{
    /// <summary>Opens the device and tells whether it is ready.</summary>
    public static bool InitAudioDevice()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var alsa = SilenceAlsa();
        try
        {
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        }
        finally
        {
            RestoreAlsa(alsa);
            RL.SetTraceLogLevel(RaylibHost.TraceLevel);
        }
    }

    private static unsafe (IntPtr Library, IntPtr SetHandler) SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return default;
        }
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            NativeLibrary.Free(library);
            return default;
        }
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&IgnoreAlsaError);
        return (library, setHandler);
    }

    private static unsafe void RestoreAlsa((IntPtr Library, IntPtr SetHandler) alsa)
    {
        if (alsa.Library == IntPtr.Zero)
        {
            return;
        }
        // No handler puts ALSA's own back, so that faults of a working device are still heard of.
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)alsa.SetHandler)(null);
        NativeLibrary.Free(alsa.Library);
    }

    // ALSA's handler is variadic; the arguments after the format are never read, so the fixed ones are enough.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
