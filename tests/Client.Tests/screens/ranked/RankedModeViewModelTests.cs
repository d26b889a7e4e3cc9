/*
 * Tests the matchmaking of RankedModeViewModel against recording doubles. Matchmaking creates the
 * view model with its backend, hub, scenes, analytics and clock, and binds its outputs to one
 * Journal, so a test can compare what was reported and in which order. A test sets the backend's
 * answers, stores leagues or duels, then calls the view model or pushes a hub message. It then
 * checks the Journal, the called functions, the log, the analytics events or the records that
 * remain.
 */
using System.Globalization;
using Configs.Analytics;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Microsoft.Extensions.Time.Testing;
using RetryManager;
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Messaging;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.App;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Engine.Scenes;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM.RankedModeScreen.SubViewModels;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Ranked;

/// <summary>
/// The matchmaking records, backend, hub, scenes and analytics of one ranked view model, with everything it
/// reports journaled in order.
/// </summary>
internal sealed class Matchmaking : IDisposable
{
    public static readonly DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);
    public static readonly Guid DuelId = Guid.Parse("d0e10000-0000-4000-8000-0000000000d1");
    /// <summary>
    /// A field initializer runs before the constructor body, so the listener registered there
    /// already lands on the isolated bus.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();

    public Matchmaking()
    {
        // The request test reads this record with Single and expects the request time on it, so
        // exactly one must exist.
        Fixture.Put(new AnalyticEventLocalData { Id = "analytics" });
        MessageManager.Instance.RegisterListener<DuelRequestedMessage>(message => Journal.Add("requested " + message.IsDuelRequested));
        ViewModel = new RankedModeViewModel(Fixture.Factory, Logger, Hub, Scenes, new CancelDuelAction(Backend),
            new GetActiveDuelAction(Backend, Fixture.Factory, Fixture.Conversion), new RequestDuelAction(Backend), new ConfirmDuelAction(Backend),
            new UpdateUiToSceneAnimationDataAction(Fixture.Factory), new UpdatePlayModeInfoDataAction(Fixture.Factory), Clock);
        ViewModel.Construct(Analytics, Logger);
        // Binding adds no journal entry by itself: tests in which nothing is reported expect an
        // empty Journal straight after this setup.
        ViewModel.LeagueLiveOpActive.BindTo(league => Journal.Add("league " + league.Id));
        ViewModel.PlayerRank.BindTo(rank => Journal.Add("rank " + rank));
        ViewModel.ShowNoWifiSymbol.BindTo(shown => Journal.Add("no wifi " + shown));
        ViewModel.ErrorPopupData.BindTo(data => Journal.Add("error popup " + data.ShowErrorPopup));
        ViewModel.DuelConfirmationRequested.BindTo(() => Journal.Add("confirmation requested"));
        ViewModel.DuelStarted.BindTo(location => Journal.Add("started " + location));
        ViewModel.LeagueFinished.BindTo(() => Journal.Add("league finished"));
        ViewModel.DuelCanceled.BindTo(() => Journal.Add("canceled"));
        // The scenes write to the same list as the bindings, which is what lets a test see that
        // "load" comes before "started".
        Scenes.Journal = Journal;
    }

    public ActionFixture Fixture { get; } = new();

    public RecordingCloudFunctions Backend => Fixture.Backend;

    public RecordingHub Hub { get; } = new();

    public RecordingLogger Logger { get; } = new();

    public FakeTimeProvider Clock { get; } = new(Now);

    public FailableScenes Scenes { get; } = new();

    public EventJournal Analytics { get; } = new();

    public List<string> Journal { get; } = [];

    public RankedModeViewModel ViewModel { get; }

    /// <summary>
    /// Built anew from the recorded calls on each read, so a list taken earlier does not grow with
    /// later calls.
    /// </summary>
    public List<string> Functions => Backend.Calls.Select(call => call.Function).ToList();

    public LiveOpLeague League(string id, LiveOpState state, int startDaysAgo = 1)
    {
        // The state is set by the caller and not worked out from the dates, so even a Finished
        // league keeps a date six days after Now. A larger startDaysAgo means an earlier start.
        var league = new LiveOpLeague(null!, id, "league_config", Now.AddDays(-startDaysAgo), Now.AddDays(6), null, state);
        Fixture.Put(league);
        return league;
    }

    /// <summary>
    /// The duel id is constant so that calls can be matched to it, while the other two ids are new
    /// on each call. The location id "meadow_millpond" returns in the expected "load" and "started"
    /// entries.
    /// </summary>
    public static DuelDto DuelOf(DuelDto.State state) => new(DuelId, Guid.NewGuid(), Guid.NewGuid(), 1000f, state, null, true, true,
        Now.UtcDateTime, null, null, null, new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>>(), "meadow_millpond",
        new Dictionary<string, DuelDto.DuelDisplayInfoData>(), new Dictionary<string, DuelDto.DuelTotalRewardInfoData>());

    /// <summary>
    /// Uses the conversion that GetActiveDuelAction is also given, so a duel stored here has the
    /// same form as one that came from a backend answer.
    /// </summary>
    public void StoreDuel(DuelDto.State state) => Fixture.Put(Fixture.Conversion.Convert(DuelOf(state))!);

    public void Dispose()
    {
        // The view model lets go of its subscriptions first, while the fixture and the bus still
        // exist.
        ViewModel.UnsubscribeFromDataChanges();
        Fixture.Dispose();
        _bus.Dispose();
    }

    internal sealed class EventJournal : IAnalyticService
    {
        public List<(string Name, Dictionary<string, string> Data)> Events { get; } = [];

        public IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

        /// <summary>
        /// The event data is read out at the moment of sending, so the tests compare the values as
        /// they were then.
        /// </summary>
        public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties) => Events.Add((eventToSend.EventName, eventToSend.GetEventData()));
    }

    /// <summary>Location loads journaled; one that is told to fail throws.</summary>
    internal sealed class FailableScenes : IGameSceneManager
    {
        /// <summary>
        /// Settable so that Matchmaking can put its own list in place of this one.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public bool FailLocationLoad { get; set; }

        public Task LoadLocationSceneAsync(string locationId)
        {
            Journal.Add("load " + locationId);
            // The attempt is journaled before the outcome is chosen, so a failed load leaves its
            // "load" entry too. The failure is a faulted task and reaches the caller when it
            // awaits, not at the call.
            return FailLocationLoad ? Task.FromException(new InvalidOperationException("The location scene is missing.")) : Task.CompletedTask;
        }

        public Task UnloadLocationAndGameLogicScenesAsync() => Task.CompletedTask;

        public Task LoadSceneAdditiveAsync(string sceneName)
        {
            Journal.Add("load additive " + sceneName);
            return Task.CompletedTask;
        }

        /// <summary>
        /// The scene calls that throw are ones these tests do not expect, so a view model that
        /// starts using one gets an exception instead of a silent success.
        /// </summary>
        public Task<SceneLoadHandle> LoadSceneAdditiveAsync(string sceneName, bool activateOnLoad) => throw new NotSupportedException();

        public Task LoadSceneAdditiveAndActivateAsync(string sceneName) => throw new NotSupportedException();

        public Task LoadSceneSingleAsync(string sceneName) => throw new NotSupportedException();

        public Task UnloadSceneAsync(Scene scene) => throw new NotSupportedException();

        public Task UnloadSceneAsync(string sceneName) => throw new NotSupportedException();

        public Scene? GetActiveScene() => null;

        public IEnumerable<Scene> AllScenes() => [];

        public void RegisterSceneHandle(Scene scene, SceneLoadHandle handle)
        {
        }
    }
}

/// <summary>Matchmaking from the ranked view model: request, confirmation, state notices, the duel's start and the cancel.</summary>
public sealed class RankedModeViewModelTests : IDisposable
{
    private readonly Matchmaking _m = new();

    public void Dispose() => _m.Dispose();

    private void AnswerRequestAfterTimeouts(int timeouts)
    {
        var attempts = 0;
        // The counter lives in the closure and runs across calls. With timeouts = 3, attempts 1 to
        // 3 throw and the fourth answers; with 0 the first one answers.
        _m.Backend.Answer<RequestDuelRequest>("RequestDuel", _ => ++attempts <= timeouts ? throw new TimeoutException() : new RequestDuelResponse());
    }

    /// <summary>
    /// The cases sit on both sides of the limit: three time-outs are still absorbed by the three
    /// retries, while a fourth uses up the last attempt and surfaces as RetryPolicyFailedException.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    [InlineData(0, false)]
    public async Task The_request_is_retried_after_each_time_out_three_times_with_the_symbol_on_before_each_retry(int timeouts, bool fails)
    {
        AnswerRequestAfterTimeouts(timeouts);

        var request = _m.ViewModel.RequestDuelAsync();

        if (fails)
        {
            await Assert.ThrowsAsync<RetryPolicyFailedException>(() => request);
        }
        else
        {
            await request;
        }
        // One call plus one per time-out, capped at four: 0 time-outs give 1 call, 3 give 4, and 4
        // also give 4.
        Assert.Equal(Math.Min(timeouts + 1, 4), _m.Functions.Count);
        // The symbol is reported before a retry, not after each time-out. Four time-outs therefore
        // give three entries, because no retry follows the last one.
        Assert.Equal(["requested True", .. Enumerable.Repeat("no wifi True", Math.Min(timeouts, 3))], _m.Journal);
        // The fake clock has not been advanced, so the stored time equals Now exactly.
        Assert.Equal(Matchmaking.Now.UtcDateTime, _m.Fixture.All<AnalyticEventLocalData>().Single().MatchmakingRequested);
        Assert.Equal("matchmaking_start", Assert.Single(_m.Analytics.Events).Name);
    }

    [Fact]
    public async Task A_backend_error_on_the_request_is_not_retried_and_arrives_unchanged()
    {
        var refused = new InsufficientFundsException();
        _m.Backend.Answer<RequestDuelRequest>("RequestDuel", _ => throw refused);

        // Same compares the instance, so wrapping the error in a RetryPolicyFailedException or
        // rebuilding it would fail here.
        Assert.Same(refused, await Assert.ThrowsAsync<InsufficientFundsException>(_m.ViewModel.RequestDuelAsync));
        Assert.Equal(["RequestDuel"], _m.Functions);
    }

    [Fact]
    public async Task A_cancel_while_the_request_is_retried_ends_the_retries_quietly_with_one_cancel_call()
    {
        // Holds the first attempt open, so the cancel surely runs while the request is still
        // pending.
        var firstAttempt = new TaskCompletionSource<object>();
        _m.Backend.AnswerAsync<RequestDuelRequest>("RequestDuel", _ => firstAttempt.Task);
        _m.Backend.Answer<CancelActivePendingDuelRequest>("CancelActivePendingDuel", _ => new CancelActivePendingDuelResponse(true));
        // With a league in progress the cancel ends in "canceled"; without one it would report
        // "league finished".
        _m.League("lg", LiveOpState.InProgress);

        var request = _m.ViewModel.RequestDuelAsync();
        await _m.ViewModel.CancelDuelAsync();
        // The time-out arrives only after the cancel. Normally it would lead to a retry, so a
        // second "RequestDuel" below would mean that the cancel was ignored. Awaiting the request
        // also shows that it ends without an exception.
        firstAttempt.SetException(new TimeoutException());
        await request;

        Assert.Equal(["RequestDuel", "CancelActivePendingDuel"], _m.Functions);
        Assert.Equal(["requested True", "no wifi False", "requested False", "canceled"], _m.Journal);
    }

    [Fact]
    public async Task Eleven_confirmation_time_outs_confirm_the_asked_duel_and_end_in_one_handled_log_and_the_error_popup()
    {
        _m.Backend.Answer<ConfirmDuelRequest>("ConfirmDuel", _ => throw new TimeoutException());

        await _m.ViewModel.OnRequestDuelConfirmationMessageReceived(new CloudMessageRequestDuelConfirmationMessage(Matchmaking.DuelId));

        // Eleven calls are the first attempt and ten retries, which matches the ten "no wifi True"
        // entries below. The pattern also checks that each counted call names the duel from the
        // message.
        Assert.Equal(11, _m.Backend.Calls.Count(call => call.Request is ConfirmDuelRequest { DuelId: var id } && id == Matchmaking.DuelId));
        Assert.IsType<RetryPolicyFailedException>(Assert.Single(_m.Logger.HandledExceptions));
        // The order matters: the popup is raised first and the symbol is hidden last.
        Assert.Equal(["confirmation requested", .. Enumerable.Repeat("no wifi True", 10), "error popup True", "no wifi False"], _m.Journal);
    }

    [Fact]
    public async Task A_confirmation_that_fails_otherwise_is_logged_as_unhandled_and_hides_the_symbol()
    {
        // This error is not a time-out, so it is not retried: the journal shows no "no wifi True"
        // and no error popup.
        _m.Backend.Answer<ConfirmDuelRequest>("ConfirmDuel", _ => throw new InvalidRequestException());

        await _m.ViewModel.OnRequestDuelConfirmationMessageReceived(new CloudMessageRequestDuelConfirmationMessage(Matchmaking.DuelId));

        Assert.IsType<InvalidRequestException>(Assert.Single(_m.Logger.UnhandledExceptions));
        Assert.Equal(["confirmation requested", "no wifi False"], _m.Journal);
    }

    /// <summary>
    /// Without a stored duel the view model asks for the active one; with a stored duel it asks for
    /// that one by id. An InProgress answer starts the duel only in the first case, so a repeated
    /// notice does not load the location again.
    /// </summary>
    public static TheoryData<bool, DuelDto.State, string, bool> StateNotices => new()
    {
        // a duel stored before, the answered state, the function asked, whether the duel starts
        { false, DuelDto.State.InProgress, "GetActiveDuel", true },
        { false, DuelDto.State.Pending, "GetActiveDuel", false },
        { false, DuelDto.State.Negotiating, "GetActiveDuel", false },
        { false, DuelDto.State.Finished, "GetActiveDuel", false },
        { false, DuelDto.State.CanceledByStarter, "GetActiveDuel", false },
        { false, DuelDto.State.CanceledDueToConfirmationTimeout, "GetActiveDuel", false },
        { true, DuelDto.State.InProgress, "GetDuelById", false },
        { true, DuelDto.State.Finished, "GetDuelById", false },
    };

    [Theory]
    [MemberData(nameof(StateNotices))]
    public async Task A_state_notice_stores_and_starts_only_a_new_duel_in_progress(bool stored, DuelDto.State answered, string function, bool starts)
    {
        _m.League("lg", LiveOpState.InProgress);
        if (stored)
        {
            _m.StoreDuel(DuelDto.State.InProgress);
        }
        // Both functions get an answer, so a wrong choice shows up in the list of called functions
        // and not as a missing answer.
        _m.Backend.Answer<GetActiveDuelRequest>("GetActiveDuel", _ => new GetActiveDuelResponse(Matchmaking.DuelOf(answered)));
        _m.Backend.Answer<GetDuelByIdRequest>("GetDuelById", _ => new GetDuelByIdResponse(Matchmaking.DuelOf(answered)));
        _m.ViewModel.SubscribeToDataChanges();

        // Going through the channel tests the subscription as well as the handler. Nothing is
        // awaited, so the checks below rely on the handling being complete when Push returns.
        _m.Hub.Push("channel_userDuelStateUpdated", new CloudMessageUserDuelStateUpdated());

        Assert.Equal([function], _m.Functions);
        Assert.Equal(starts ? ["load meadow_millpond", "started meadow_millpond"] : new List<string>(), _m.Journal);
        Assert.Equal(starts ? ["duel_start"] : new List<string>(), _m.Analytics.Events.Select(e => e.Name));
        // Null stands for no stored duel, and SingleOrDefault throws if a second one was added. A
        // duel stored before takes over the answered state, so InProgress becomes Finished in the
        // last case; a new duel that does not start is not kept.
        int? kept = _m.Fixture.All<Duel>().SingleOrDefault() is { } duel ? (int)duel.CurrentState : null;
        Assert.Equal(starts || stored ? (int)answered : null, kept);
    }

    [Fact]
    public async Task A_duel_stored_without_a_league_in_progress_loads_nothing_and_is_dropped_so_the_next_notice_asks_for_the_active_duel()
    {
        // The only league is Finished, so the duel in progress has no league to be played in.
        _m.League("old", LiveOpState.Finished);
        _m.Backend.Answer<GetActiveDuelRequest>("GetActiveDuel", _ => new GetActiveDuelResponse(Matchmaking.DuelOf(DuelDto.State.InProgress)));
        _m.ViewModel.SubscribeToDataChanges();

        await _m.ViewModel.OnDuelStateUpdatedMessageReceived(new CloudMessageUserDuelStateUpdated());
        await _m.ViewModel.OnDuelStateUpdatedMessageReceived(new CloudMessageUserDuelStateUpdated());

        Assert.Equal(["league finished", "league finished"], _m.Journal);
        // The second "GetActiveDuel" proves that the duel was dropped after the first notice. Had
        // it stayed, the view model would have asked "GetDuelById".
        Assert.Equal(["GetActiveDuel", "GetActiveDuel"], _m.Functions);
        Assert.Empty(_m.Fixture.All<Duel>());
    }

    [Fact]
    public async Task A_failing_location_load_cancels_the_duel_and_leaves_no_duel_stored()
    {
        _m.League("lg", LiveOpState.InProgress);
        _m.Scenes.FailLocationLoad = true;
        // SetDuelStarted works from the stored duel; without one it would stop before reaching the
        // scene load.
        _m.StoreDuel(DuelDto.State.InProgress);

        await _m.ViewModel.SetDuelStarted();

        // No "started" entry follows the failed load. The league is still in progress, so the
        // cancel reports "canceled" and not "league finished".
        Assert.Equal(["load meadow_millpond", "requested False", "canceled"], _m.Journal);
        Assert.IsType<InvalidOperationException>(Assert.Single(_m.Logger.UnhandledExceptions));
        Assert.Empty(_m.Fixture.All<Duel>());
    }

    [Fact]
    public async Task A_start_without_a_stored_duel_logs_the_error_and_does_nothing_else()
    {
        // The league is present, so the missing duel is the only thing that can stop the start.
        _m.League("lg", LiveOpState.InProgress);

        await _m.ViewModel.SetDuelStarted();

        Assert.Equal(["Error [RankedModeViewModel] No active duel found."], _m.Logger.Lines);
        Assert.Empty(_m.Journal);
    }

    /// <summary>
    /// The backend's success decides whether the cancel is reported, and the league decides how:
    /// "canceled" while one is in progress, "league finished" without one. A refused cancel has no
    /// trigger.
    /// </summary>
    [Theory]
    [InlineData(true, true, "canceled")]
    [InlineData(false, true, "league finished")]
    [InlineData(true, false, null)]
    public async Task A_cancel_reports_by_the_league_and_times_the_wait_since_the_request(bool league, bool success, string? trigger)
    {
        if (league)
        {
            _m.League("lg", LiveOpState.InProgress);
        }
        AnswerRequestAfterTimeouts(0);
        _m.Backend.Answer<CancelActivePendingDuelRequest>("CancelActivePendingDuel", _ => new CancelActivePendingDuelResponse(success));
        await _m.ViewModel.RequestDuelAsync();
        // Removes the "requested True" entry of the request, so the journal below holds the cancel
        // alone.
        _m.Journal.Clear();
        // The clock moves between request and cancel, so the reported wait is the cancel time
        // minus the stored request time, here 12.5 seconds.
        _m.Clock.Advance(TimeSpan.FromSeconds(12.5));

        await _m.ViewModel.CancelDuelAsync();

        var cancel = _m.Analytics.Events.Single(e => e.Name == "matchmaking_cancel");
        // Parsed with the invariant culture so that the result does not depend on the decimal sign
        // of the machine running the test.
        Assert.Equal(12.5, double.Parse(cancel.Data["time"], CultureInfo.InvariantCulture));
        // The symbol is hidden whether or not the backend agrees; only a successful cancel adds
        // the other two entries.
        Assert.Equal(trigger == null ? ["no wifi False"] : ["no wifi False", "requested False", trigger], _m.Journal);
        Assert.Contains(success ? "Log [RankedModeViewModel] Duel canceled successfully." : "Log [RankedModeViewModel] Duel cancelation failed.",
            _m.Logger.Lines);
    }

    [Fact]
    public async Task A_removed_league_cancels_once_until_the_next_request()
    {
        var league = _m.League("lg", LiveOpState.InProgress);
        _m.Backend.Answer<CancelActivePendingDuelRequest>("CancelActivePendingDuel", _ => new CancelActivePendingDuelResponse(true));
        _m.ViewModel.SubscribeToDataChanges();

        // The deletion reaches the view model through its subscription, and the direct call below
        // stands for a second removal notice.
        await _m.Fixture.Of<LiveOpLeague>().DeleteAsync(league);
        await _m.ViewModel.OnLeagueActiveRemovedAsync();

        Assert.Equal(["CancelActivePendingDuel"], _m.Functions);
        // The first three entries are those of a successful cancel without a league. The two
        // further "league finished" entries match the two removal notices, while the backend was
        // asked only once.
        Assert.Equal(["no wifi False", "requested False", "league finished", "league finished", "league finished"], _m.Journal);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public async Task A_duel_needs_at_least_its_energy_cost(int owned, bool enough)
    {
        // The explicit type argument stores the item as InventoryItemBase; inferred, it would go
        // to the repository of InventoryItemEnergy.
        _m.Fixture.Put<InventoryItemBase>(new InventoryItemEnergy(null!, "energy", "player", "energy", owned, Matchmaking.Now));
        _m.Fixture.Put(new RankedModeConfig("ranked", [], 5));

        // The cost is 5, so owning 5 is enough and owning 4 is not: the limit itself counts.
        Assert.Equal(enough, await _m.ViewModel.IsEnoughEnergyToStartDuelAsync());
    }

    [Fact]
    public async Task The_refresh_publishes_the_later_of_two_leagues_in_progress_and_the_player_s_rank()
    {
        _m.League("earlier", LiveOpState.InProgress, startDaysAgo: 3);
        _m.League("later", LiveOpState.InProgress, startDaysAgo: 1);
        // This league starts later than the other two but is only Upcoming, so choosing by start
        // date without checking the state would publish "coming".
        _m.League("coming", LiveOpState.Upcoming, startDaysAgo: 0);
        // The expected rank 3 occurs only once among the record's values, so no other field can
        // produce it by chance.
        _m.Fixture.Put(new UserLeagueRecord("record", "u1", "Angler", 1, 100, 3, 1, 0, 1, 1000, 10, 5, 0, 0, false, [], 12, "DE"));

        await _m.ViewModel.UpdateDataAsync();

        Assert.Equal(["league later", "rank 3"], _m.Journal);
    }

    [Fact]
    public async Task Without_a_league_in_progress_the_refresh_publishes_no_league()
    {
        // Neither league is in progress and no league record is stored, so neither a league nor a
        // rank entry may appear.
        _m.League("coming", LiveOpState.Upcoming);
        _m.League("old", LiveOpState.Finished);

        await _m.ViewModel.UpdateDataAsync();

        Assert.Empty(_m.Journal);
    }
}
