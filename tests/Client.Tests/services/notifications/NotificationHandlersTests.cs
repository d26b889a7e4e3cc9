/*
 * Sends groups of notifications through the chain of handlers and checks which reloads, refreshes
 * and confirmations follow, in which order, and what a failing step leaves behind. The fakes write
 * to one shared journal, so the order of steps across them can be compared as a list of lines.
 * xUnit creates a new instance for each test case, so the journal, the repositories and the fakes
 * start empty. The reload handlers log a failure and return normally, while the duel handler lets
 * it out. The last test covers the action that clears the duel-end record.
 */
using Kavel.Actions;
using Tidecall.Client.Services.Notifications;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Fishing.Machine;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Notifications;

namespace Tidecall.Client.Tests.Services.Notifications;

public sealed class NotificationHandlersTests
{
    private static readonly DateTime At = new(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The journal shows only the first eight characters of an id, so the test ids must differ
    /// there.
    /// </summary>
    private static readonly Guid First = Guid.Parse("aaaaaaaa-0000-0000-0000-000000000001");
    private static readonly Guid Second = Guid.Parse("bbbbbbbb-0000-0000-0000-000000000002");

    private readonly Journal _journal = [];
    private readonly MemoryRepositories _repositories = new();
    private readonly RecordingLogger _logger = new();
    private readonly NotificationFunctions _functions;
    private readonly ConfirmNotificationsAction _confirm;
    private readonly RecordingUserDataReload _userData;
    private readonly RecordingLiveOpsReload _liveOps;
    private readonly RecordingDuelRefresh _duelRefresh;

    public NotificationHandlersTests()
    {
        _functions = new NotificationFunctions(_journal);
        // The confirming action is the real one; its "confirm" lines come from the fake functions
        // underneath, which therefore have to exist first.
        _confirm = new ConfirmNotificationsAction(_functions);
        _userData = new RecordingUserDataReload(_journal);
        _liveOps = new RecordingLiveOpsReload(_journal, _repositories);
        _duelRefresh = new RecordingDuelRefresh(_journal, _repositories);
    }

    /// <summary>The seven handlers in the order the container registers them.</summary>
    private List<ServerNotificationConsumerHandlerBase> Handlers() =>
    [
        new DuelFinishedNotificationHandler(_repositories, _confirm, _userData, _duelRefresh),
        new LeagueStartedNotificationHandler(_repositories, _confirm, _logger, _userData, _liveOps),
        new LeagueFinishedNotificationHandler(_repositories, _confirm, _logger, _userData, _liveOps),
        new SeasonStartedNotificationHandler(_repositories, _confirm, _logger, _liveOps),
        new SeasonFinishedNotificationHandler(_repositories, _confirm, _logger, _liveOps),
        new TourFinishedNotificationHandler(_repositories, _confirm, _logger, _userData, _liveOps),
        new EventFinishedNotificationHandler(_repositories, _confirm, _logger, _userData, _liveOps),
    ];

    /// <summary>
    /// Links the handlers one after another and returns the first, since a group entering further
    /// down would miss the handlers before it.
    /// </summary>
    private IServerNotificationConsumerHandler Chain()
    {
        var handlers = Handlers();
        IServerNotificationConsumerHandler last = handlers[0];
        foreach (var handler in handlers.Skip(1))
        {
            // The loop relies on SetNext returning the handler it was given. If it returned its
            // receiver, each pass would replace the successor of the first handler.
            last = last.SetNext(handler);
        }
        return handlers[0];
    }

    /// <summary>
    /// Groups by runtime type, as the handlers take one kind at a time. Single throws when the
    /// notifications are of mixed types or when there are none.
    /// </summary>
    private static IGrouping<Type, NotificationBase> GroupOf(params NotificationBase[] notifications) =>
        notifications.GroupBy(notification => notification.GetType()).Single();

    /// <summary>
    /// Each row holds a label, a factory that takes the id, and the expected reload lines. Where
    /// both reloads run, live ops come first with False and user data follows with True, so views
    /// are updated only by the last one. The season kinds reload live ops alone and therefore pass
    /// True there.
    /// </summary>
    public static TheoryData<string, Func<Guid, NotificationBase>, string[]> ReloadKinds => new()
    {
        { "league started", id => new NotificationLeagueStarted(id, At, 3, Guid.NewGuid()), ["live ops False", "user data True"] },
        { "league finished", id => new NotificationLeagueFinished(id, At, 3, Guid.NewGuid()), ["live ops False", "user data True"] },
        { "season started", id => new NotificationSeasonStarted(id, At, 1, Guid.NewGuid()), ["live ops True"] },
        { "season finished", id => new NotificationSeasonFinished(id, At, 1, Guid.NewGuid()), ["live ops True"] },
        { "tour finished", id => new NotificationTourFinished(id, At, 9, Guid.NewGuid()), ["live ops False", "user data True"] },
        { "event finished", id => new NotificationEventFinished(id, At, 2, Guid.NewGuid()), ["live ops False", "user data True"] },
    };

    [Theory]
    [MemberData(nameof(ReloadKinds))]
    public async Task Each_kind_is_taken_by_its_handler_along_the_chain_which_reloads_and_then_confirms_the_whole_group(
        string kind, Func<Guid, NotificationBase> make, string[] reloads)
    {
        // The label only tells the rows apart in the test output; the discard marks it as used.
        _ = kind;

        await Chain().HandleAsync(GroupOf(make(First), make(Second)));

        // Comparing the whole journal shows that two notifications cause one round of reloads and
        // one confirmation with both ids, and that the confirmation comes last.
        Assert.Equal([.. reloads, "confirm aaaaaaaa,bbbbbbbb"], _journal);
        Assert.Equal([[First, Second]], _functions.Confirmations);
        Assert.Empty(_logger.UnhandledExceptions);
    }

    /// <summary>
    /// Each text is also the start of the journal line that its step writes, which the last
    /// assertion of the test relies on.
    /// </summary>
    public static TheoryData<string> FailingSteps => new() { "live ops", "user data", "confirm" };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public async Task A_reload_handler_logs_a_failure_leaves_the_group_unconfirmed_and_reports_success(string failingStep)
    {
        var failure = new TimeoutException(failingStep);
        switch (failingStep)
        {
            case "live ops":
                _liveOps.Failure = failure;
                break;
            case "user data":
                _userData.Failure = failure;
                break;
            default:
                _functions.ConfirmationFailure = failure;
                break;
        }

        // League finished passes through all three steps, so each of them can be made to fail. The
        // plain await is a check as well: an exception that got out would fail the test.
        await Chain().HandleAsync(GroupOf(new NotificationLeagueFinished(First, At, 1, Guid.NewGuid())));

        Assert.Equal([failure], _logger.UnhandledExceptions);
        // The fake adds to this list only after its failure check, so it stays empty even when the
        // confirmation was tried and failed.
        Assert.Empty(_functions.Confirmations);
        // The failing step must have written the last line, so nothing ran after it. For example,
        // "live ops False" cut to 8 characters is "live ops".
        Assert.Equal(failingStep, _journal.Last()[..failingStep.Length]);
    }

    public static TheoryData<string, string?, bool> DuelMatches => new()
    {
        // case, stored duel id, matched
        { "the second notification names the stored duel", "dddddddd-0000-0000-0000-00000000000d", true },
        { "no duel is stored", null, false },
        { "the stored id differs in letter case only", "DDDDDDDD-0000-0000-0000-00000000000D", false },
    };

    [Theory]
    [MemberData(nameof(DuelMatches))]
    public async Task A_finished_duel_that_is_the_stored_one_leaves_a_duel_end_record_and_reloads_and_the_group_is_confirmed_anyway(
        string @case, string? storedId, bool matched)
    {
        _ = @case;
        var duelId = Guid.Parse("dddddddd-0000-0000-0000-00000000000d");
        if (storedId != null)
        {
            // The duel is given to the backend side, not to the repository, so it is stored only
            // once the refresh has run. A handler that looked before refreshing would find
            // nothing.
            _duelRefresh.BackendDuels.Add(DuelOf(storedId));
        }
        // The first notification names a random duel and only the second can match, so the handler
        // has to look through the whole group.
        var group = GroupOf(
            new NotificationDuelFinished(First, At, Guid.NewGuid(), NotificationBase.DeliveryState.NotConfirmed, Guid.NewGuid()),
            new NotificationDuelFinished(Second, At, Guid.NewGuid(), NotificationBase.DeliveryState.NotConfirmed, duelId));

        await Chain().HandleAsync(group);

        var ended = _repositories.RepositoryOf<DuelEndedNotificationData>().Get(_ => true).ToList();
        if (matched)
        {
            Assert.Equal(["duel refreshed", "user data True", "confirm aaaaaaaa,bbbbbbbb"], _journal);
            Assert.Equal(storedId, Assert.Single(ended).Duel!.Id);
        }
        else
        {
            // Without a match the user data reload and the record are left out, but both
            // notifications are still confirmed.
            Assert.Equal(["duel refreshed", "confirm aaaaaaaa,bbbbbbbb"], _journal);
            Assert.Empty(ended);
        }
    }

    [Fact]
    public async Task However_many_notifications_name_the_stored_duel_it_ends_once_with_one_reload()
    {
        var duelId = Guid.Parse("dddddddd-0000-0000-0000-00000000000d");
        _duelRefresh.BackendDuels.Add(DuelOf(duelId.ToString()));
        var third = Guid.Parse("cccccccc-0000-0000-0000-000000000003");
        // Three notifications with different ids name the same duel; the record and the reload
        // must come once, while the confirmation still lists all three ids.
        var group = GroupOf([.. new[] { First, Second, third }.Select(id =>
            new NotificationDuelFinished(id, At, Guid.NewGuid(), NotificationBase.DeliveryState.NotConfirmed, duelId))]);

        await Chain().HandleAsync(group);

        Assert.Equal(["duel refreshed", "user data True", "confirm aaaaaaaa,bbbbbbbb,cccccccc"], _journal);
        Assert.Single(_repositories.RepositoryOf<DuelEndedNotificationData>().Get(_ => true));
    }

    public static TheoryData<string> DuelFailures => new() { "refresh", "two stored duels", "reload", "confirm" };

    [Theory]
    [MemberData(nameof(DuelFailures))]
    public async Task The_duel_handler_lets_every_failure_out_and_confirms_nothing(string failure)
    {
        const string duelId = "dddddddd-0000-0000-0000-00000000000d";
        _duelRefresh.BackendDuels.Add(DuelOf(duelId));
        switch (failure)
        {
            case "refresh":
                _duelRefresh.Failure = new TimeoutException("GetActiveDuel");
                break;
            case "two stored duels":
                // A second stored duel makes the handler fail although the first one matches the
                // notification.
                _duelRefresh.BackendDuels.Add(DuelOf(Guid.NewGuid().ToString()));
                break;
            case "reload":
                _userData.Failure = new TimeoutException("StartGame");
                break;
            default:
                _functions.ConfirmationFailure = new TimeoutException("ConfirmNotificationDelivery");
                break;
        }

        // ThrowsAny accepts derived exception types, which is needed because the cases do not all
        // have to fail with the same one.
        await Assert.ThrowsAnyAsync<Exception>(() => Chain().HandleAsync(GroupOf(
            new NotificationDuelFinished(First, At, Guid.NewGuid(), NotificationBase.DeliveryState.NotConfirmed, Guid.Parse(duelId)))));

        Assert.Empty(_functions.Confirmations);
        // The duel handler is not given the logger, so the caller learns of a failure only through
        // the exception.
        Assert.Empty(_logger.UnhandledExceptions);
    }

    [Fact]
    public async Task A_group_that_no_handler_of_the_chain_takes_fails_with_the_names_of_the_types()
    {
        // Neither of the two linked handlers takes a finished tour, so the group runs off the end
        // of the chain.
        var chain = new LeagueStartedNotificationHandler(_repositories, _confirm, _logger, _userData, _liveOps);
        chain.SetNext(new SeasonStartedNotificationHandler(_repositories, _confirm, _logger, _liveOps));

        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            chain.HandleAsync(GroupOf(new NotificationTourFinished(First, At, 1, Guid.NewGuid()))));

        Assert.Equal(
            "No Tidecall.Client.Services.Notifications.IServerNotificationConsumerHandler implementation found for "
            + "TidecallClient.Data.Runtime.Notifications.NotificationBase of type TidecallClient.Data.Runtime.Notifications.NotificationTourFinished",
            failure.Message);
        // The failure comes before any reload or confirmation has started.
        Assert.Empty(_journal);
    }

    [Fact]
    public async Task Clearing_the_duel_end_record_removes_the_one_there_is_and_refuses_two()
    {
        var records = _repositories.RepositoryOf<DuelEndedNotificationData>();
        var clear = new ClearDuelEndNotificationAction(_repositories);

        // With no record stored, this call must simply return.
        await clear.ExecuteAsync();
        _repositories.Store(new DuelEndedNotificationData(DuelOf("d1")));
        await clear.ExecuteAsync();
        Assert.Equal(0, await records.CountAsync());

        _repositories.Store(new DuelEndedNotificationData(DuelOf("d2")), new DuelEndedNotificationData(DuelOf("d3")));
        await Assert.ThrowsAsync<InvalidOperationException>(() => clear.ExecuteAsync());
        // Both records are still there, so the action throws before it removes anything.
        Assert.Equal(2, await records.CountAsync());
    }

    /// <summary>
    /// Only the id varies, because that is what the handler matches on; catches, display data and
    /// rewards stay empty.
    /// </summary>
    private static Duel DuelOf(string id) => new(
        id, "player-1", "player-2", 1000f, Duel.State.Finished, "player-1", true, true, At, null, null, At,
        new Dictionary<string, IReadOnlyCollection<Duel.CatchTopInfoData>>(), "location-1",
        new Dictionary<string, Duel.DuelDisplayInfoData>(), new Dictionary<string, Duel.DuelTotalRewardInfoData>());
}
