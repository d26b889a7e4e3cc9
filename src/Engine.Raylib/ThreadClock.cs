using System.Runtime.InteropServices;

namespace Tidecall.Engine.Raylib;

/// <summary>
/// Processor time the calling thread has used, so that a frame's own work can be told apart from the time it spent
/// waiting for the graphics driver (a software renderer draws on threads of its own while the game's thread waits).
/// Only Linux and macOS have the clock; elsewhere <see cref="IsAvailable"/> is false and the time reads zero.
/// </summary>
internal static class ThreadClock
{
    private const int LinuxThreadCpuClock = 3, MacThreadCpuClock = 16;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly int? Clock = OperatingSystem.IsLinux() ? LinuxThreadCpuClock : OperatingSystem.IsMacOS() ? MacThreadCpuClock : null;

    public static bool IsAvailable { get; } = Clock is { } clock && Probe(clock);

    /// <summary>The calling thread's processor time so far; zero where the clock is not available.</summary>
    public static TimeSpan Now()
    {
        if (!IsAvailable || ClockGetTime(Clock!.Value, out var time) != 0)
        {
            return TimeSpan.Zero;
        }
        return TimeSpan.FromTicks(time.Seconds * TimeSpan.TicksPerSecond + time.Nanoseconds / 100);
    }

    private static bool Probe(int clock)
    {
        try
        {
            return ClockGetTime(clock, out _) == 0;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
