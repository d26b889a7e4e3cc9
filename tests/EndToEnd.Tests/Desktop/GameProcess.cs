using System.Diagnostics;
using System.Runtime.InteropServices;
using Tidecall.Desktop;
using Tidecall.Engine.Device;

namespace Tidecall.EndToEnd.Tests.Desktop;

/// <summary>
/// The desktop program in a process of its own, started from the build beside the tests on a data root of the
/// test's choosing and on an X display of its own (<see cref="OwnDisplay"/>), its output kept line by line. Disposing
/// it kills the process if it is still running, then ends its display.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>Generous, so that a loaded machine never fails a test; a healthy run takes a few seconds.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly OwnDisplay _display;
    private readonly List<string> _output = [];
    private readonly List<string> _errors = [];

    private GameProcess(Process process, OwnDisplay display, string dataRoot)
    {
        _process = process;
        _display = display;
        DataRoot = dataRoot;
        _process.OutputDataReceived += (_, line) => Keep(_output, line.Data);
        _process.ErrorDataReceived += (_, line) => Keep(_errors, line.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    /// <summary>The data root it was started on; its log file is under it.</summary>
    public string DataRoot { get; }

    /// <summary>The lines of its log file so far (standard output shows only its warnings and errors).</summary>
    public IReadOnlyList<string> LogLines
    {
        get
        {
            var path = Path.Combine(DataRoot, "logs", "client.log");
            try
            {
                using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.TrimEnd('\r')).ToArray();
            }
            catch (Exception missing) when (missing is FileNotFoundException or DirectoryNotFoundException)
            {
                return [];
            }
        }
    }

    /// <summary>What it wrote to standard output so far.</summary>
    public IReadOnlyList<string> Output => Copy(_output);

    /// <summary>What it wrote to standard error so far.</summary>
    public IReadOnlyList<string> Errors => Copy(_errors);

    /// <summary>Starts the program with <paramref name="dataRoot"/> as its data root and its own embedded backend.</summary>
    public static GameProcess Start(string dataRoot, IReadOnlyDictionary<string, string>? environment = null, params string[] arguments) =>
        StartProgram("Tidecall.dll", dataRoot, environment, arguments);

    /// <summary>
    /// Starts the desktop game walked by pointer to <paramref name="screen"/>, as the desktop program puts it together,
    /// on <paramref name="dataRoot"/>; it prints <see cref="Tidecall.DesktopWalk.Program.Arrived"/> once there.
    /// </summary>
    public static GameProcess StartWalkingTo(string screen, string dataRoot) => StartProgram("Tidecall.DesktopWalk.dll", dataRoot, null, [screen]);

    private static GameProcess StartProgram(string program, string dataRoot, IReadOnlyDictionary<string, string>? environment, string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment[DataPaths.RootVariable] = dataRoot;
        start.Environment.Remove(EmbeddedBackend.BackendUrlVariable);
        start.Environment.Remove(EmbeddedBackend.FunctionKeyVariable);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        DoNotPassOnAnIgnoredInterrupt();
        var display = OwnDisplay.Start();
        try
        {
            start.Environment["DISPLAY"] = display.Name;
            return new GameProcess(Process.Start(start)!, display, dataRoot);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A shell starts a background job with Ctrl+C ignored, the child inherits that, and the game rightly leaves an
    /// inherited ignore alone; so tests run from such a job would send a SIGINT nobody hears. The test process puts
    /// the default back before it starts a game (it never listens for SIGINT itself).
    /// </summary>
    private static void DoNotPassOnAnIgnoredInterrupt()
    {
        const int interrupt = 2;
        var ignored = File.ReadLines("/proc/self/status").FirstOrDefault(line => line.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (ignored != null && (Convert.ToUInt64(ignored["SigIgn:".Length..].Trim(), 16) & (1UL << (interrupt - 1))) != 0)
        {
            SetSignalDisposition(interrupt, IntPtr.Zero);
        }
    }

    /// <summary>Waits until a line of standard output satisfies <paramref name="match"/>.</summary>
    public void WaitForOutput(Func<string, bool> match, string what)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < Patience)
        {
            lock (_output)
            {
                if (_output.Any(match))
                {
                    return;
                }
                if (!_process.HasExited)
                {
                    Monitor.Wait(_output, TimeSpan.FromMilliseconds(250));
                    continue;
                }
            }
            // Ended: once the rest of its output is read, the line is there or it never comes.
            _process.WaitForExit();
            if (Output.Any(match))
            {
                return;
            }
            break;
        }
        throw new TimeoutException($"The game never printed {what}.{Environment.NewLine}{Describe()}");
    }

    /// <summary>Waits until a line of its log file satisfies <paramref name="match"/>.</summary>
    public void WaitForLog(Func<string, bool> match, string what)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < Patience)
        {
            if (LogLines.Any(match))
            {
                return;
            }
            if (_process.HasExited)
            {
                break;
            }
            lock (_output)
            {
                // Woken early by output; the log file itself is looked at again after a short wait.
                Monitor.Wait(_output, TimeSpan.FromMilliseconds(100));
            }
        }
        if (LogLines.Any(match))
        {
            return;
        }
        throw new TimeoutException($"The game never logged {what}.{Environment.NewLine}{Describe()}");
    }

    /// <summary>Waits for the end of the process and of its output; returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            throw new TimeoutException($"The game did not end.{Environment.NewLine}{Describe()}");
        }
        // The parameterless wait also waits for the redirected output to be read to its end.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Sends a signal, as a terminal's Ctrl+C (SIGINT) or a service manager's stop (SIGTERM) does.</summary>
    public void Signal(PosixSignal signal)
    {
        int number = signal switch
        {
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGTERM => 15,
            _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "Only SIGINT and SIGTERM are sent here."),
        };
        if (Kill(_process.Id, number) != 0)
        {
            throw new InvalidOperationException($"kill({_process.Id}, {number}) failed: {Marshal.GetLastPInvokeError()}.");
        }
    }

    public string Describe() =>
        (_process.HasExited ? $"exit code: {_process.ExitCode}{Environment.NewLine}" : "") +
        $"stdout:{Environment.NewLine}{string.Join(Environment.NewLine, Output)}{Environment.NewLine}" +
        $"stderr:{Environment.NewLine}{string.Join(Environment.NewLine, Errors)}{Environment.NewLine}" +
        $"log (last lines):{Environment.NewLine}{string.Join(Environment.NewLine, LogLines.TakeLast(25))}";

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(Patience);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
        _display.Dispose();
    }

    private static void Keep(List<string> lines, string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (lines)
        {
            lines.Add(line);
            Monitor.PulseAll(lines);
        }
    }

    private static IReadOnlyList<string> Copy(List<string> lines)
    {
        lock (lines)
        {
            return lines.ToArray();
        }
    }

    [DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr SetSignalDisposition(int signal, IntPtr handler);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
