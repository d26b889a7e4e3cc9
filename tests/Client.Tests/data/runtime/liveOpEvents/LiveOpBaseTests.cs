/*
 * Checks how live events report their state, configuration and season number. Events keep the
 * state they are given and find their configuration by id in a shared repository, which the
 * constructor fills with one tour and one league configuration. The tests read that configuration
 * through both the typed and the untyped property.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Runtime.LiveOpEvents;
using Tidecall.Client.Tests.Data;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Data.Runtime.LiveOpEvents;

public class LiveOpBaseTests
{
    private readonly InMemoryRepository<LiveOpConfigBase> _configs = new();

    public LiveOpBaseTests()
    {
        DataFixture.Store<LiveOpConfigBase>(_configs, new LiveOpConfigTour("tour_config"), new LiveOpConfigLeague("league_config"));
    }

    private LiveOpTour Tour(string configId, LiveOpState state, DateTimeOffset start, DateTimeOffset end) =>
        new(_configs, "tour_1", configId, start, end, null, state);

    [Theory]
    [InlineData(LiveOpState.Awaiting)]
    [InlineData(LiveOpState.Upcoming)]
    [InlineData(LiveOpState.InProgress)]
    [InlineData(LiveOpState.Finished)]
    public void State_is_the_one_the_backend_sent_whatever_the_dates(LiveOpState state)
    {
        // Dates long past: the record still reports the backend's state.
        var tour = Tour("tour_config", state, DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddDays(1));

        Assert.Equal(state, tour.EventState);
    }

    [Fact]
    public void Configuration_of_another_kind_reads_as_none_and_a_missing_one_fails()
    {
        var now = DateTimeOffset.UnixEpoch;

        Assert.Equal("tour_config", Tour("tour_config", LiveOpState.InProgress, now, now).Config!.Id);
        // The league configuration is found but is not a tour one, so the typed property gives
        // null instead of a cast error. The untyped property still returns it.
        Assert.Null(Tour("league_config", LiveOpState.InProgress, now, now).Config);
        Assert.IsType<LiveOpConfigLeague>(Tour("league_config", LiveOpState.InProgress, now, now).ConfigBase);
        // No configuration is stored under this id, and the lookup throws; null is reserved for
        // the wrong kind.
        Assert.Throws<InvalidOperationException>(() => Tour("event_config", LiveOpState.InProgress, now, now).ConfigBase);
    }

    [Fact]
    public void Season_built_from_number_zero_is_season_one()
    {
        // The configuration id has no entry in the repository, which does not matter because the
        // number is worked out without it.
        var season = new LiveOpSeason(_configs, "s", "season_config", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, null, LiveOpState.Upcoming, 0);

        Assert.Equal(1, season.SeasonNumber);
        // The parameterless constructor does not add one, so the number stays at zero.
        Assert.Equal(0, new LiveOpSeason().SeasonNumber);
    }
}
