using System.Globalization;
using Tidecall.Engine;
using Tidecall.Engine.Device;

namespace Tidecall.Client.Backend.Logging;

/// <summary>
/// The engine's console: every line of the engine log goes to the log file of the user's log folder, and the lines
/// of at least <see cref="OutputLevel"/> to standard output too (a player who started the game from a terminal reads
/// its warnings and errors there, not the story of every start-up step). A failure takes one line naming its cause on
/// standard output, and its full trace goes to the file. The file of the previous run is kept beside it as
/// <see cref="PreviousLogFileName"/>. A log file that can't be written is said once on standard output, and the lines
/// go on there alone, all of them, traces included.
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
        var full = Format(entry.Level, entry.Exception == null ? entry.Message : entry.Message + Environment.NewLine + entry.Exception);
        lock (_gate)
        {
            // A failure takes one line on the console, its cause by name; its whole trace goes to the file, and to the
            // console only when there is no file to keep it.
            if (entry.Level >= OutputLevel || _file == null)
            {
                _output.WriteLine(entry.Exception == null || _file == null ? full : Format(entry.Level, OneLine(entry.Message, entry.Exception)));
            }
            try
            {
                _file?.WriteLine(full);
            }
            catch (IOException lost)
            {
                // A full disk ends the file, not the game.
                _file = null;
                SayLogFileLost(lost);
            }
        }
    }

    /// <summary>The line a failure takes on the console: what was logged, then the failure's innermost cause by type and message.</summary>
    internal static string OneLine(string message, Exception failure)
    {
        var cause = failure is AggregateException aggregate ? aggregate.Flatten().InnerExceptions.FirstOrDefault() ?? failure : failure;
        while (cause.InnerException != null)
        {
            cause = cause.InnerException;
        }
        var name = cause.GetType().Name;
        // The default message ("Exception of type ... was thrown.") says no more than the type's name.
        var said = cause.Message.StartsWith("Exception of type ", StringComparison.Ordinal) ? name : $"{name}: {cause.Message}";
        var text = string.Equals(message, failure.GetType().Name, StringComparison.Ordinal) || string.Equals(message, name, StringComparison.Ordinal)
            ? said
            : $"{message}: {said}";
        return text.ReplaceLineEndings(" ") + " (the trace is in the log file)";
    }
}
