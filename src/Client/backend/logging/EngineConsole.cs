using System.Globalization;
using Tidecall.Engine;
using Tidecall.Engine.Device;

namespace Tidecall.Client.Backend.Logging;

/// <summary>
/// The engine's console: every line of the engine log goes to the log file of the user's log folder, and the lines
/// of at least <see cref="OutputLevel"/> to standard output too (a player who started the game from a terminal reads
/// its warnings and errors there, not the story of every start-up step). The file of the previous run is kept beside
/// it as <see cref="PreviousLogFileName"/>. A log file that can't be written is said once on standard output, and the
/// lines go on there alone, all of them.
/// </summary>
public sealed class EngineConsole : IDisposable
{
    public const string LogFileName = "client.log";

    public const string PreviousLogFileName = "client-prev.log";

    private readonly object _gate = new();
    private readonly EngineLog _engineLog;
    private readonly TextWriter _output;
    private readonly TimeProvider _timeProvider;
    private StreamWriter? _file;

    public EngineConsole(EngineLog engineLog, string logFolder, TextWriter output, TimeProvider timeProvider,
        LogLevel outputLevel = LogLevel.Info)
    {
        ArgumentNullException.ThrowIfNull(engineLog);
        ArgumentNullException.ThrowIfNull(logFolder);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(timeProvider);
        _engineLog = engineLog;
        _output = output;
        _timeProvider = timeProvider;
        OutputLevel = outputLevel;
        LogPath = Path.Combine(logFolder, LogFileName);
        _file = OpenLogFile(logFolder, LogPath, out var failure);
        if (failure != null)
        {
            SayLogFileLost(failure);
        }
        _engineLog.LineLogged += Write;
    }

    public string LogPath { get; }

    /// <summary>The least severe line that standard output shows while the log file is written.</summary>
    public LogLevel OutputLevel { get; }

    /// <summary>
    /// The log folder of <paramref name="paths"/>, also when it can't be made (a file stands there, no right to
    /// create it): whoever writes there finds out on writing, and goes on without the file.
    /// </summary>
    public static string LogFolderOf(DataPaths paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        try
        {
            return paths.Logs;
        }
        catch (Exception unusable) when (unusable is IOException or UnauthorizedAccessException)
        {
            return Path.Combine(paths.Root, "logs");
        }
    }

    public void Dispose()
    {
        _engineLog.LineLogged -= Write;
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static StreamWriter? OpenLogFile(string logFolder, string logPath, out Exception? failure)
    {
        failure = null;
        try
        {
            Directory.CreateDirectory(logFolder);
            if (File.Exists(logPath))
            {
                File.Move(logPath, Path.Combine(logFolder, PreviousLogFileName), overwrite: true);
            }
            return new StreamWriter(new FileStream(logPath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Without a writable log folder the console still writes to standard output.
            failure = error;
            return null;
        }
    }

    private void SayLogFileLost(Exception failure)
    {
        var reason = failure is UnauthorizedAccessException ? "permission denied" : failure.Message;
        _output.WriteLine(Format(LogLevel.Warning,
            $"[{nameof(EngineConsole)}] The log can't be written to \"{LogPath}\" ({reason}); it goes to the console only."));
    }

    private string Format(LogLevel level, string text) =>
        $"{_timeProvider.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {text}";

    private void Write(LogEntry entry)
    {
        var text = entry.Exception == null ? entry.Message : entry.Message + Environment.NewLine + entry.Exception;
        var line = Format(entry.Level, text);
        lock (_gate)
        {
            if (entry.Level >= OutputLevel || _file == null)
            {
                _output.WriteLine(line);
            }
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException lost)
            {
                // A full disk ends the file, not the game.
                _file = null;
                SayLogFileLost(lost);
            }
        }
    }
}
