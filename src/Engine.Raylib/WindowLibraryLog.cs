using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Raylib;

/// <summary>
/// Takes raylib's log lines (its warnings and errors only: <see cref="RaylibHost.TraceLevel"/>) into the game's log
/// instead of raylib's own printing to standard output. Lines raylib writes before a game's log is attached wait
/// for it. One warning is no news: a glyph taller than the atlas's size (accents over capitals, tall brackets) is
/// packed at its own height and drawn whole, so it is not passed on.
/// </summary>
internal static class WindowLibraryLog
{
    private static readonly object Gate = new();
    private static readonly List<(TraceLogLevel Level, string Text)> Waiting = new();
    private static EngineLog? _log;
    private static bool _installed;

    /// <summary>Routes raylib's lines to this class; done once, before the window opens.</summary>
    public static unsafe void Install()
    {
        if (_installed)
        {
            return;
        }
        _installed = true;
        RL.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Sends raylib's lines to <paramref name="log"/> from now on, the waiting ones first.</summary>
    public static void Attach(EngineLog log)
    {
        List<(TraceLogLevel, string)> waiting;
        lock (Gate)
        {
            _log = log;
            waiting = [.. Waiting];
            Waiting.Clear();
        }
        foreach (var (level, text) in waiting)
        {
            Write(log, level, text);
        }
    }

    /// <summary>Stops sending to <paramref name="log"/> (its runtime is going away).</summary>
    public static void Detach(EngineLog log)
    {
        lock (Gate)
        {
            if (ReferenceEquals(_log, log))
            {
                _log = null;
            }
        }
    }

    /// <summary>True for a line of raylib's that tells the player or a developer nothing worth reading.</summary>
    internal static bool IsNoise(string text) =>
        text.StartsWith("FONT: ", StringComparison.Ordinal) && text.Contains("bigger than expected", StringComparison.Ordinal);

    private static void Write(EngineLog log, TraceLogLevel level, string text)
    {
        if (IsNoise(text))
        {
            return;
        }
        var line = "[raylib] " + text;
        if (level >= TraceLogLevel.Error)
        {
            log.Error(line);
        }
        else if (level == TraceLogLevel.Warning)
        {
            log.Warning(line);
        }
        else
        {
            log.Info(line);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnLine(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            var text = Format(format, arguments);
            EngineLog? log;
            lock (Gate)
            {
                log = _log;
                if (log == null)
                {
                    Waiting.Add(((TraceLogLevel)level, text));
                    return;
                }
            }
            Write(log, (TraceLogLevel)level, text);
        }
        catch (Exception)
        {
            // Nothing may escape into raylib's C code; a line that can not be written is dropped.
        }
    }

    private static unsafe string Format(sbyte* format, sbyte* arguments)
    {
        if (OperatingSystem.IsLinux())
        {
            // One pass only: a va_list can be read once.
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int written = vsnprintf(buffer, size, format, arguments);
            if (written >= 0)
            {
                return Encoding.UTF8.GetString(buffer, Math.Min(written, size - 1));
            }
        }
        return Marshal.PtrToStringUTF8((IntPtr)format) ?? string.Empty;
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
