/*
 * Checks SessionInfoService, which keeps one stored record of the current and the previous
 * session. The application state service drives it: a pause (true) stamps the end, and a resume
 * (false) moves the current start and end to the previous session and stamps a new start. Tests
 * send these notifications, advance the fixture's clock between them and read the record back from
 * the repository. The same record answers whether this is the first session of the day.
 */
using Assets.Scripts.Actions.Initialize;
using BackendAPI.Domain.Entities;
using BackendAPI.Services;
using Tidecall.Client.Tests.Actions.Initialize;
using Tidecall.Client.Tests.Backend.Application;

namespace Tidecall.Client.Tests.Backend.Session;

public sealed class SessionInfoServiceTests : IDisposable
{
    private static readonly DateTimeOffset T1 = SeedingFixture.Now;

    private readonly SeedingFixture _fixture = new();
    private readonly EngineApplicationStateService _appState = new(new RecordingLogger());

    public SessionInfoServiceTests()
    {
        _appState.Initialize();
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Creating the service is enough to make it hear _appState, so some tests drop the returned
    /// object. Without seeding the repository starts with no record.
    /// </summary>
    private SessionInfoService Service(bool seeded)
    {
        var repository = _fixture.Device(seeded ? new InitializeSessionInfoDataAction(_fixture.Factory) : null);
        return new SessionInfoService(repository, _appState, _fixture.Time);
    }

    /// <summary>
    /// Reading through Assert.Single also checks each time that there is exactly one record, so a
    /// resume that added a second would fail here.
    /// </summary>
    private SessionInfo Stored() => Assert.Single(_fixture.Factory.RepositoryOf<SessionInfo>().Get(_ => true));

    [Fact]
    public async Task Without_a_record_it_is_the_first_session_of_the_day_and_a_resume_creates_the_record()
    {
        var service = Service(seeded: false);

        Assert.True(await service.FirstSessionOfTheDayAsync());
        // Asking the question must not create the record; only the resume below does.
        Assert.Empty(_fixture.Factory.RepositoryOf<SessionInfo>().Get(_ => true));

        await _appState.NotifyOnApplicationPauseAsync(false);

        var record = Stored();
        Assert.Equal(T1, record.SessionStart);
        Assert.Equal(TimeSpan.Zero, record.SessionStart.Offset);
        // There was no earlier session to move, so the other three times keep their default value.
        Assert.Equal((default(DateTimeOffset), default(DateTimeOffset), default(DateTimeOffset)),
            (record.SessionEnd, record.LastSessionStart, record.LastSessionEnd));
    }

    [Fact]
    public async Task A_freshly_seeded_record_makes_the_first_session_of_the_day()
    {
        Assert.True(await Service(seeded: true).FirstSessionOfTheDayAsync());
    }

    [Fact]
    public async Task A_pause_ends_the_session_and_the_resume_moves_it_to_the_previous_one()
    {
        var service = Service(seeded: true);
        await _appState.NotifyOnApplicationPauseAsync(false);
        var firstStart = Stored().SessionStart;
        _fixture.Time.Advance(TimeSpan.FromMinutes(10));
        var t1 = _fixture.Time.GetUtcNow();

        await _appState.NotifyOnApplicationPauseAsync(true);
        Assert.Equal(t1, Stored().SessionEnd);

        _fixture.Time.Advance(TimeSpan.FromMinutes(5));
        var t2 = _fixture.Time.GetUtcNow();
        await _appState.NotifyOnApplicationPauseAsync(false);

        var record = Stored();
        // With the first start at 0 minutes, t1 is minute 10 and t2 minute 15. The resume copies
        // the end without clearing it, so SessionEnd and LastSessionEnd are both t1.
        Assert.Equal((t2, t1, firstStart, t1), (record.SessionStart, record.SessionEnd, record.LastSessionStart, record.LastSessionEnd));
        service.Dispose();
    }

    [Fact]
    public async Task Two_resumes_without_a_pause_copy_the_unchanged_end_again()
    {
        Service(seeded: true);
        await _appState.NotifyOnApplicationPauseAsync(true);
        var end = Stored().SessionEnd;

        await _appState.NotifyOnApplicationPauseAsync(false);
        _fixture.Time.Advance(TimeSpan.FromHours(1));
        // The start stamped by the first resume, T1, now becomes the previous start. No pause came
        // in between, so the same end is copied once more.
        await _appState.NotifyOnApplicationPauseAsync(false);

        Assert.Equal(end, Stored().LastSessionEnd);
        Assert.Equal(T1, Stored().LastSessionStart);
    }

    /// <summary>
    /// The first pair lies almost 24 hours apart but within one UTC date, so it is not a first
    /// session. The second is two seconds apart across midnight and is one.
    /// </summary>
    public static TheoryData<string, string, bool> Starts => new()
    {
        { "2024-05-01T23:59:00Z", "2024-05-01T00:01:00Z", false },
        { "2024-05-02T00:00:01Z", "2024-05-01T23:59:59Z", true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public async Task The_first_session_of_the_day_compares_the_utc_dates_of_the_last_two_starts(string start, string lastStart, bool first)
    {
        var service = Service(seeded: true);
        var record = Stored();
        record.SessionStart = DateTimeOffset.Parse(start, System.Globalization.CultureInfo.InvariantCulture);
        record.LastSessionStart = DateTimeOffset.Parse(lastStart, System.Globalization.CultureInfo.InvariantCulture);
        // The edited times go through the repository, so the service has to read the stored record
        // when it is asked.
        await _fixture.Factory.RepositoryOf<SessionInfo>().UpdateAsync(record);

        Assert.Equal(first, await service.FirstSessionOfTheDayAsync());
    }

    [Fact]
    public async Task The_record_survives_a_restart_and_a_disposed_service_hears_no_more_pauses()
    {
        var service = Service(seeded: true);
        await _appState.NotifyOnApplicationPauseAsync(false);
        service.Dispose();
        _fixture.Time.Advance(TimeSpan.FromDays(1));
        await _appState.NotifyOnApplicationPauseAsync(true);
        var start = Stored().SessionStart;
        // The pause came after Dispose, so the end must still be unset; a service that was still
        // listening would have stamped it.
        Assert.Equal(default, Stored().SessionEnd);

        _fixture.Restart();

        // The seeding action runs again over stored data and must leave the existing record and
        // its start as they are.
        Service(seeded: true);
        Assert.Equal(start, Stored().SessionStart);
    }
}
