/*
 * Checks CrashReportLogger together with a real CrashReporter by reading the report file it
 * writes. Each test has its own temporary folder and a fixed clock, so headings carry a known
 * time. Reports may reach the disk after the logging call returns, so tests wait for a number of
 * headings before they look at the text.
 */
using BackendAPI.Infrastructure.Logger;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Backend.Logging;

namespace Tidecall.Client.Tests.Backend.Logging;

public sealed class CrashReportLoggerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tidecall-crash-").FullName;
    private readonly CrashReporter _reporter;

    public CrashReportLoggerTests()
    {
        _reporter = new CrashReporter(_folder, new FakeTimeProvider(new DateTimeOffset(2026, 12, 26, 8, 0, 0, TimeSpan.Zero)));
    }

    /// <summary>
    /// Throws when the folder is missing, so a test that deletes it must make it again before it
    /// ends.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string WaitForReports(int count)
    {
        // Captured by the polling lambda, so the text returned is the one that met the count.
        var text = string.Empty;
        Assert.True(SpinWait.SpinUntil(() =>
        {
            text = File.Exists(_reporter.ReportPath) ? File.ReadAllText(_reporter.ReportPath) : string.Empty;
            // Splitting gives one part more than there are headings: two reports give three parts,
            // and an empty text gives one part, so zero reports.
            return text.Split("=== ").Length - 1 >= count;
        }, TimeSpan.FromSeconds(10)), "the reports were not written");
        return text;
    }

    /// <summary>
    /// Throws and catches the exception, since it has no stack trace until it is thrown.
    /// </summary>
    private static Exception Thrown(Exception exception)
    {
        try
        {
            throw exception;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_lost_without_a_failure()
    {
        // A file already has this path, so the reporter can neither create the folder nor write a
        // report inside it.
        var notAFolder = Path.Combine(_folder, "logs");
        File.WriteAllText(notAFolder, "a file where the log folder should be");
        var reporter = new CrashReporter(notAFolder, TimeProvider.System);

        reporter.RecordException(Thrown(new TimeoutException("Cast")));

        Assert.Equal("a file where the log folder should be", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void Once_the_game_closed_its_reporter_no_report_is_written_and_the_ones_before_are_kept()
    {
        var logger = new CrashReportLogger(_reporter);
        logger.LogHandledException(Thrown(new TimeoutException("Cast")));
        // The first report must be on disk before the reporter is closed, so that the count of one
        // below is certain.
        WaitForReports(1);

        _reporter.Dispose();
        logger.LogHandledException(Thrown(new InvalidOperationException("Failed to load menu scene")));
        _reporter.RecordException(Thrown(new TaskCanceledException("The operation was canceled.")));

        var text = File.ReadAllText(_reporter.ReportPath);
        Assert.Equal(1, text.Split("=== ").Length - 1);
        Assert.Contains("Message: Cast", text);
        Directory.Delete(_folder, recursive: true);
        logger.LogHandledException(Thrown(new InvalidOperationException("late")));
        Assert.False(Directory.Exists(_folder), "a report after closing made the folder again");
        // Put back for the test's Dispose, whose delete would fail without it.
        Directory.CreateDirectory(_folder);
    }

    [Fact]
    public void Lines_become_the_log_of_the_next_report_with_their_kind_in_front()
    {
        var logger = new CrashReportLogger(_reporter);

        logger.Log("[SessionInfoService] started");
        logger.LogWarning("[Hub] slow");
        logger.LogError("[Store] no products");
        logger.LogHandledException(Thrown(new TimeoutException("Cast")));

        var report = WaitForReports(1);
        Assert.Contains("=== non-fatal 2026-12-26T08:00:00.0000000+00:00", report);
        // Line endings are unified first, so the expected text matches on any platform.
        Assert.Contains("  Log:[SessionInfoService] started\n  Warning:[Hub] slow\n  Error:[Store] no products\n", report.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_handled_exception_is_a_non_fatal_report_carrying_its_message_and_original_stack_but_not_its_type()
    {
        var failure = Thrown(new TimeoutException("Cast"));

        new CrashReportLogger(_reporter).LogHandledException(failure);

        var report = WaitForReports(1);
        // The report names the logger's wrapper type, while the message and stack are those of the
        // caught exception.
        Assert.Contains("Type: " + typeof(CrashReportLogger.HandledException).FullName, report);
        Assert.Contains("Message: Cast", report);
        Assert.Contains(failure.StackTrace!.Trim(), report);
    }

    [Theory]
    [InlineData(true, "=== fatal ")]
    [InlineData(false, "=== non-fatal ")]
    public void An_unhandled_exception_is_a_fatal_report_of_its_own_type_once_the_reporter_reports_uncaught_exceptions_as_fatal(
        bool reportAsFatal, string expectedHeading)
    {
        // The setting changes only the heading: with false the report is non-fatal, yet it still
        // carries the exception's own type.
        _reporter.ReportUncaughtExceptionsAsFatal = reportAsFatal;

        new CrashReportLogger(_reporter).LogUnhandledException(Thrown(new KeyNotFoundException("Duel 7 not found")));

        var report = WaitForReports(1);
        Assert.StartsWith(expectedHeading, report);
        Assert.Contains("Type: System.Collections.Generic.KeyNotFoundException", report);
        Assert.Contains("Message: Duel 7 not found", report);
    }

    [Fact]
    public void Every_report_after_the_user_id_is_set_carries_it()
    {
        var logger = new CrashReportLogger(_reporter);
        logger.LogHandledException(new Exception("before sign-in"));
        // Waits until the first report is written before the user id changes, so it cannot pick up
        // the new one.
        WaitForReports(1);

        _reporter.UserId = "player-7";
        logger.LogHandledException(new Exception("handled"));
        WaitForReports(2);
        _reporter.ReportUncaughtExceptionsAsFatal = true;
        logger.LogUnhandledException(new Exception("unhandled"));

        // The text starts with a heading, so the empty part before it is removed and index 0 is
        // the report from before sign-in.
        var reports = WaitForReports(3).Split("=== ", StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("User: (none)", reports[0]);
        Assert.All(reports[1..], report => Assert.Contains("User: player-7", report));
    }

    [Fact]
    public void The_reporters_operations_are_found_by_name_and_without_the_fatal_one_nothing_is_recorded_as_fatal()
    {
        var found = new CrashReportLogger(_reporter);
        Assert.NotNull(found.CreateLoggedException);
        Assert.NotNull(found.LogExceptionAsFatal);

        _reporter.ReportUncaughtExceptionsAsFatal = true;
        // Passes the found creating operation on but null for the fatal one, as if the reporter
        // had no such operation.
        var withoutFatal = new CrashReportLogger(_reporter, found.CreateLoggedException, logExceptionAsFatal: null);
        withoutFatal.LogUnhandledException(new Exception("lost"));
        withoutFatal.LogHandledException(new Exception("kept"));

        var report = WaitForReports(1);
        // Leaves time for a wrongly recorded second report to reach the file, which is then read
        // afresh for the last check.
        Thread.Sleep(100);
        // "non-fatal 2026" contains "fatal 2026", so the non-fatal headings are taken out before
        // searching for a fatal one.
        Assert.DoesNotContain("fatal 2026", report.Replace("non-fatal 2026", string.Empty, StringComparison.Ordinal));
        Assert.DoesNotContain("lost", File.ReadAllText(_reporter.ReportPath));
    }
}
