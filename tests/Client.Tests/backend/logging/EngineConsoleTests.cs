/*
 * Checks how EngineConsole passes the lines of an EngineLog to a text writer and to a log file in
 * a given folder. Each test opens a console over a log, writes inside a using block and reads the
 * results only after the block has disposed the console. The folder path decides the case: left
 * alone, the console creates the folder and its file there; taken by a plain file, no log file can
 * be made and the writer must carry everything. The fake clock is never advanced, so every line
 * bears the same stamp and can be compared exactly.
 */
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Backend.Logging;
using Tidecall.Engine;

namespace Tidecall.Client.Tests.Backend.Logging;

public sealed class EngineConsoleTests : IDisposable
{
    /// <summary>
    /// Only the parent directory exists at first. The "logs" child is left for the console to
    /// create, which also lets a test put a plain file at that path.
    /// </summary>
    private readonly string _folder = Path.Combine(Directory.CreateTempSubdirectory("tidecall-console-").FullName, "logs");
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 26, 8, 30, 0, TimeSpan.Zero));

    /// <summary>
    /// Deletes the parent rather than _folder, because _folder may be a directory in one test and a
    /// plain file in another.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);

    [Fact]
    public void Every_engine_line_goes_to_standard_output_and_to_the_log_file_a_failure_as_one_line_there_and_in_full_here()
    {
        var log = new EngineLog();
        var output = new StringWriter();
        using (new EngineConsole(log, _folder, output, _time))
        {
            log.Info("[SessionInfoService] started");
            // The wrapped IOException is what the short line must name: the outer "no record"
            // appears in the file but not on the writer.
            log.Unhandled(new InvalidOperationException("no record", new IOException("No space left on device")), "Unhandled exception");
            // Here the context equals the exception's type name, and the short line is expected to
            // give that name once, with no message. Going through Thrown gives this exception a
            // stack trace, which the "   at " check on the file relies on.
            log.Unhandled(Thrown(new global::SharedContracts.Exceptions.InvalidRequestException()), nameof(global::SharedContracts.Exceptions.InvalidRequestException));
        }

        var file = File.ReadAllText(Path.Combine(_folder, EngineConsole.LogFileName));
        Assert.StartsWith("2026-12-26 08:30:00.000 [Info] [SessionInfoService] started", file);
        Assert.Contains("[Exception] Unhandled exception" + System.Environment.NewLine + "System.InvalidOperationException: no record", file);
        Assert.Contains("   at ", file);
        // Comparing the whole array also proves that no trace line reaches the writer: three log
        // calls give exactly three lines.
        Assert.Equal(
        [
            "2026-12-26 08:30:00.000 [Info] [SessionInfoService] started",
            "2026-12-26 08:30:00.000 [Exception] Unhandled exception: IOException: No space left on device (the trace is in the log file)",
            "2026-12-26 08:30:00.000 [Exception] InvalidRequestException (the trace is in the log file)",
        ], output.ToString().Split(System.Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Without_a_log_file_a_failure_keeps_its_trace_on_standard_output()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        // A plain file at the folder's path makes creating the folder fail without any change of
        // permissions.
        File.WriteAllText(_folder, "a file where the log folder should be");
        var log = new EngineLog();
        var output = new StringWriter();
        using (new EngineConsole(log, _folder, output, _time))
        {
            log.Unhandled(Thrown(new InvalidOperationException("no record")), "Unhandled exception");
        }

        // With no file to point to, the shortened form would lose the trace, so the writer has to
        // get it in full.
        Assert.Contains("   at ", output.ToString());
    }

    /// <summary>
    /// Throws and catches the exception because the runtime fills in a stack trace only on a throw;
    /// one that is merely constructed has none. The same instance is returned.
    /// </summary>
    private static Exception Thrown(Exception failure)
    {
        try
        {
            throw failure;
        }
        catch (Exception thrown)
        {
            return thrown;
        }
    }

    [Fact]
    public void The_log_of_the_previous_run_is_kept_beside_the_new_one()
    {
        var log = new EngineLog();
        using (new EngineConsole(log, _folder, TextWriter.Null, _time))
        {
            log.Info("first run");
        }
        // The first console is already disposed here. Opening a second one over the same folder
        // must move the existing log to the previous name and start an empty one, not append.
        using (new EngineConsole(log, _folder, TextWriter.Null, _time))
        {
            log.Info("second run");
        }

        Assert.Contains("second run", File.ReadAllText(Path.Combine(_folder, EngineConsole.LogFileName)));
        Assert.DoesNotContain("first run", File.ReadAllText(Path.Combine(_folder, EngineConsole.LogFileName)));
        Assert.Contains("first run", File.ReadAllText(Path.Combine(_folder, EngineConsole.PreviousLogFileName)));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_is_said_once_and_the_lines_go_on_to_standard_output()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        File.WriteAllText(_folder, "a file where the log folder should be");
        var log = new EngineLog();
        var output = new StringWriter();
        using (new EngineConsole(log, _folder, output, _time))
        {
            log.Info("first line");
            log.Info("second line");
        }

        var lines = output.ToString().Split(System.Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Three lines are one warning plus the two logged ones, so the second line must not raise
        // the warning again.
        Assert.Equal(3, lines.Length);
        // The check stops at the opening bracket because the reason that follows is the system's
        // own text and may differ between platforms.
        Assert.StartsWith($"2026-12-26 08:30:00.000 [Warning] [EngineConsole] The log can't be written to \"{Path.Combine(_folder, EngineConsole.LogFileName)}\" (", lines[0]);
        Assert.EndsWith("); it goes to the console only.", lines[0]);
        Assert.EndsWith("[Info] second line", lines[2]);
        Assert.Equal("a file where the log folder should be", File.ReadAllText(_folder));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Standard_output_shows_warnings_and_worse_while_the_file_keeps_every_line_and_without_a_file_it_shows_all(bool withFile)
    {
        if (!withFile)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
            File.WriteAllText(_folder, "a file where the log folder should be");
        }
        var log = new EngineLog();
        var output = new StringWriter();
        // The last argument is the lowest level shown on the writer. It does not limit the file,
        // and it gives way when there is no file.
        using (new EngineConsole(log, _folder, output, _time, LogLevel.Warning))
        {
            log.Info("[SplashScreenViewModel] step");
            log.Warning("[Audio] warned");
            log.Error("[Store] failed");
            log.Unhandled(new InvalidOperationException("no record"), "Unhandled exception");
        }

        var shown = output.ToString();
        Assert.Contains("[Warning] [Audio] warned", shown);
        Assert.Contains("[Error] [Store] failed", shown);
        Assert.Contains("[Exception] Unhandled exception", shown);
        if (withFile)
        {
            Assert.DoesNotContain("step", shown);
            var file = File.ReadAllText(Path.Combine(_folder, EngineConsole.LogFileName));
            Assert.Contains("[Info] [SplashScreenViewModel] step", file);
            Assert.Contains("[Error] [Store] failed", file);
        }
        else
        {
            // The Info line is below the threshold but has no file to go to, so it must show here
            // or it would be lost.
            Assert.Contains("[Info] [SplashScreenViewModel] step", shown);
        }
    }
}
