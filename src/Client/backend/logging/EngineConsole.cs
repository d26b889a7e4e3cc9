using System.Globalization;
using Tidecall.Engine;

namespace Tidecall.Client.Backend.Logging;

/// <summary>
/// The engine's console: every line of the engine log goes to standard output and to the log file of the
/// user's log folder. The file of the previous run is kept beside it as <see cref="PreviousLogFileName"/>.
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

    public EngineConsole(EngineLog engineLog, string logFolder, TextWriter output, TimeProvider timeProvider)
    {
        ArgumentNullException.ThrowIfNull(engineLog);
        ArgumentNullException.ThrowIfNull(logFolder);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(timeProvider);
        _engineLog = engineLog;
        _output = output;
        _timeProvider = timeProvider;
        LogPath = Path.Combine(logFolder, LogFileName);
        _file = OpenLogFile(logFolder, LogPath);
        _engineLog.LineLogged += Write;
    }

    public string LogPath { get; }

    public void Dispose()
    {
        _engineLog.LineLogged -= Write;
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static StreamWriter? OpenLogFile(string logFolder, string logPath)
    {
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
            return null;
        }
    }

    private void Write(LogEntry entry)
    {
        var text = entry.Exception == null ? entry.Message : entry.Message + Environment.NewLine + entry.Exception;
        var line = $"{_timeProvider.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{entry.Level}] {text}";
        lock (_gate)
        {
            _output.WriteLine(line);
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk ends the file, not the game.
                _file = null;
            }
        }
    }
}
