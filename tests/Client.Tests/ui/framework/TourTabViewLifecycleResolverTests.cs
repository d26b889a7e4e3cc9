/*
 * Checks when TourTabViewLifecycleResolver reports the tour tab as active, using in-memory
 * repositories filled from each row of a table. A row gives the location played, the state of
 * tour_1 and the player's recorded location in it, and only a match in a running tour may give
 * true.
 */
using Gameplay.Domain.Model;
using Tidecall.Client.Tests.Fishing.Machine;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Ui.Framework;

public sealed class TourTabViewLifecycleResolverTests
{
    [Theory]
    [InlineData("no play mode", null, LiveOpState.InProgress, "lake", false)]
    [InlineData("no running tour", "lake", LiveOpState.Upcoming, "lake", false)]
    [InlineData("no record in the tour", "lake", LiveOpState.InProgress, null, false)]
    [InlineData("another location", "river", LiveOpState.InProgress, "lake", false)]
    [InlineData("the same location", "lake", LiveOpState.InProgress, "lake", true)]
    public async Task Active_only_when_the_location_played_is_the_player_s_location_in_the_running_tour(
        string situation, string? playedLocation, LiveOpState tourState, string? recordLocation, bool expected)
    {
        var repositories = new MemoryRepositories();
        // A null location stores no play mode at all, which is the first row's case.
        if (playedLocation != null)
        {
            repositories.Store(new PlayModeInfoData { LocationId = playedLocation });
        }
        var configs = repositories.RepositoryOf<LiveOpConfigBase>();
        repositories.Store(
            new LiveOpTour(configs, "finished", "config", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, null, LiveOpState.Finished),
            new LiveOpTour(configs, "tour_1", "config", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, null, tourState));
        // This record matches the location played but belongs to the finished tour. In the
        // "another location" row it says river while tour_1 says lake, so a resolver that accepted
        // a record from any tour would wrongly return true.
        repositories.Store(new UserTourRecord("old", "player", "bucket", playedLocation ?? "lake", "finished", []));
        if (recordLocation != null)
        {
            repositories.Store(new UserTourRecord("r", "player", "bucket", recordLocation, "tour_1", []));
        }
        var resolver = new TourTabViewLifecycleResolver(repositories);
        int callbacks = 0;
        // Both callbacks share one counter, which must stay at 0: neither subscribing nor querying
        // may call back.
        resolver.SubscribeActiveStatusListeners(() => callbacks++);
        resolver.SubscribeInactiveStatusListeners(() => callbacks++);

        Assert.True(expected == await resolver.GetCurrentLifecycleStatusAsync(), situation);
        Assert.Equal(0, callbacks);
    }
}
