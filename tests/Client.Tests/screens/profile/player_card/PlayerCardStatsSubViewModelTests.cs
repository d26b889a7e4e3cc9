/*
 * Checks how PlayerCardStatsSubViewModel fills PlayerStats from the repositories behind
 * ProfileRecords. The constructor joins the model to the user "player" and stores the unit
 * setting; each test then stores its own records, calls UpdateDataAsync and inspects the single
 * entry of PlayerStats. xUnit creates a new instance per test, so records stored by one test do
 * not reach the next.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services;
using Player;
using TidecallClient.Data.Runtime;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

/// <summary>The statistics page's one model: built from the stored records, and kept when the records are ambiguous.</summary>
public sealed class PlayerCardStatsSubViewModelTests
{
    private readonly ProfileRecords _records = new();
    private readonly PlayerCardStatsSubViewModel _model;

    public PlayerCardStatsSubViewModelTests()
    {
        _model = new PlayerCardStatsSubViewModel(_records, new UserService { CurrentUser = new User { UserId = "player" } });
        // Stored after the model is built, so the unit choice asserted below has to come through
        // the shared repository and not from the constructor.
        _records.Store(new MetricSettings { UseImperialSystem = true });
    }

    /// <summary>
    /// Only the id varies; the owner stays "player", so two calls with different ids give two
    /// records for the same user.
    /// </summary>
    private static UserStatsProgress Stats(string id) => new(new CatchRecords(), id, "player", 1, 2, 3, 4, 5, null, null, 6, 7, null);

    private static UserLeagueRecord League(string id, string userId) => new(id, userId, "KARL", 1, 0, 2, 0, 0, 1, 900, 0, 0, 0, 0, false, [], 3, "DE");

    [Fact]
    public void An_update_replaces_the_one_model_with_the_players_records_and_the_unit_choice()
    {
        _records.Store(Stats("stats"));
        // The second record belongs to another user, so the lookup has to filter by user id to end
        // up with "mine".
        _records.Store(League("mine", "player"), League("theirs", "someone"));
        _records.Store(new UserRankedModeProperties("player", 1000f, 3, 1, 1, 0, false, null));

        _model.UpdateDataAsync().GetAwaiter().GetResult();
        var first = _model.PlayerStats.Single();
        _model.UpdateDataAsync().GetAwaiter().GetResult();

        var model = _model.PlayerStats.Single();
        // Single together with NotSame shows that a second update replaces the entry instead of
        // appending to it or reusing the object.
        Assert.NotSame(first, model);
        Assert.Equal(("stats", "mine", "player", true), (model.UserStatsProgress?.Id, model.LeagueRecord?.Id, model.UserRankedModeProperties?.UserId, model.UseImperial));
        Assert.False(_model.GetCurrentLifecycleStatusAsync().GetAwaiter().GetResult());
    }

    [Fact]
    public void Empty_repositories_give_a_model_without_records()
    {
        _model.UpdateDataAsync().GetAwaiter().GetResult();

        var model = _model.PlayerStats.Single();
        Assert.Equal((null, null, null), (model.UserStatsProgress, model.LeagueRecord, model.UserRankedModeProperties));
    }

    [Fact]
    public void Two_statistics_records_fail_the_update_and_keep_the_previous_model()
    {
        _records.Store(Stats("stats"));
        _model.UpdateDataAsync().GetAwaiter().GetResult();
        var kept = _model.PlayerStats.Single();
        _records.Store(Stats("second"));

        // GetAwaiter().GetResult() rethrows the exception itself, where Wait() would wrap it in an
        // AggregateException and fail this type check.
        Assert.Throws<InvalidOperationException>(() => _model.UpdateDataAsync().GetAwaiter().GetResult());

        Assert.Same(kept, _model.PlayerStats.Single());
    }
}
