/*
 * Checks how ServerNotificationConsumerService fetches, groups, hands out and confirms
 * notifications, with recording fakes around it. The fake functions, the handlers and both reload
 * fakes write into one shared journal, so a test can compare the whole sequence of calls across
 * them. A typical test calls InitializeAsync, queues answers on the functions, raises a signal on
 * the hub, then reads the journal and the logger. xUnit builds a new instance for each test, so
 * the journal, queues and handlers start fresh.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services;
using Kavel.Actions;
using RetryManager;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Messaging;
using SharedContracts.Responses;
using Tidecall.Client.Services.Notifications;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Fishing.Machine;
using TidecallClient.Data.Runtime.Notifications;
using TidecallClient.Services.Implementations;

namespace Tidecall.Client.Tests.Services.Notifications;

public sealed class ServerNotificationConsumerServiceTests
{
    /// <summary>
    /// Notifications built here share this one time, so the order seen by the tests can only come
    /// from the response and not from sorting by date.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 24, 18, 0, 0, DateTimeKind.Utc);

    private readonly Journal _journal = [];
    private readonly MemoryRepositories _repositories = new();
    private readonly RecordingLogger _logger = new();
    private readonly RecordingHub _hub = new();
    /// <summary>
    /// Fetching needs a signed-in user; one of the failing rows sets CurrentUser to null to show
    /// that.
    /// </summary>
    private readonly UserService _users = new() { CurrentUser = new User { UserId = "player-1" } };
    private readonly NotificationFunctions _functions;
    private readonly RecordingUserDataReload _userData;
    private readonly RecordingLiveOpsReload _liveOps;
    /// <summary>
    /// Tests pick handlers by position: 0 takes duels, 1 seasons and 2 tours. Reordering the list
    /// in the constructor would set a Gate or Failure on the wrong kind.
    /// </summary>
    private readonly List<Handler> _handlers;
    private readonly ServerNotificationConsumerService _service;

    /// <summary>
    /// Wires the fakes to the same journal and gives the handlers and the service the same confirm
    /// action. Confirmations made at start-up and those made by a handler therefore both go through
    /// _functions and show up as "confirm" lines.
    /// </summary>
    public ServerNotificationConsumerServiceTests()
    {
        _functions = new NotificationFunctions(_journal);
        _userData = new RecordingUserDataReload(_journal);
        _liveOps = new RecordingLiveOpsReload(_journal, _repositories);
        var confirm = new ConfirmNotificationsAction(_functions);
        _handlers =
        [
            new Handler(typeof(NotificationDuelFinished), _journal, confirm, _repositories),
            new Handler(typeof(NotificationSeasonFinished), _journal, confirm, _repositories),
            new Handler(typeof(NotificationTourFinished), _journal, confirm, _repositories),
        ];
        _service = new ServerNotificationConsumerService(_hub, _functions, _users, new DtoConversionService(_repositories, null!, null!),
            confirm, _handlers, _userData, _liveOps, _logger);
    }

    /// <summary>A handler of one kind that records the group it was given and confirms it, unless told to fail.</summary>
    private sealed class Handler(Type kind, Journal journal, ConfirmNotificationsAction confirm, MemoryRepositories repositories)
        : ServerNotificationConsumerHandlerBase(repositories, confirm)
    {
        /// <summary>
        /// Holds the handler after its journal line and before its confirmation, which keeps the
        /// run open for as long as a test needs. Null means no wait.
        /// </summary>
        public TaskCompletionSource? Gate { get; set; }

        /// <summary>
        /// Thrown after the journal line and before ConfirmAsync, so a failing group is seen as
        /// handed over but not as confirmed.
        /// </summary>
        public Exception? Failure { get; set; }

        public override Type NotificationType => kind;

        protected override async Task HandleNotificationsAsync(IEnumerable<NotificationBase> notifications)
        {
            // Copied to a list because the group is walked twice, once for the journal line and
            // once for the confirmation.
            var group = notifications.ToList();
            // Writes the kind and the first eight characters of each id, so two duels give
            // "NotificationDuelFinished d1000000,d2000000".
            journal.Add($"{kind.Name} " + string.Join(",", group.Select(notification => notification.Id[..8])));
            if (Gate != null)
            {
                await Gate.Task;
            }
            if (Failure != null)
            {
                throw Failure;
            }
            await ConfirmAsync(group);
        }
    }

    private static NotificationBaseDto Duel(string id) =>
        new NotificationDuelFinishedDto(Id(id), At, Guid.NewGuid(), NotificationBaseDto.DeliveryState.NotConfirmed, Guid.NewGuid());

    private static NotificationBaseDto Season(string id) => new NotificationSeasonFinishedDto(Id(id), At, 4, Guid.NewGuid());

    private static NotificationBaseDto Tour(string id) => new NotificationTourFinishedDto(Id(id), At, 4, Guid.NewGuid());

    /// <summary>
    /// Pads the prefix with zeros to the first eight digits of a Guid: "a1" becomes
    /// a1000000-0000-0000-0000-000000000000. The prefix must be hexadecimal and at most eight
    /// characters long, or Guid.Parse throws.
    /// </summary>
    private static Guid Id(string prefix) => Guid.Parse(prefix.PadRight(8, '0') + "-0000-0000-0000-000000000000");

    private static GetNotificationsResponse Response(params NotificationBaseDto[] notifications) => new([.. notifications]);

    [Fact]
    public async Task Notifications_pending_at_start_up_are_confirmed_in_one_call_without_being_handled()
    {
        // Both ids must land in one "confirm" line, and no handler line may appear although
        // handlers for both kinds are registered.
        await _service.InitializeAsync([Duel("a1"), Season("b2")]);
        // Has its own hub but shares _functions and the journal, so a confirmation wrongly sent
        // for an empty or null list would add a second line to the one expected below.
        var second = new ServerNotificationConsumerService(new RecordingHub(), _functions, _users, null!,
            new ConfirmNotificationsAction(_functions), _handlers, _userData, _liveOps, _logger);
        await second.InitializeAsync([]);
        await second.InitializeAsync(null);

        Assert.Equal(["confirm a1000000,b2000000"], _journal);
    }

    [Fact]
    public async Task A_connection_before_initialisation_starts_no_run_and_every_later_one_fetches_once()
    {
        _hub.Connect();
        // Gives work that was queued by the connection a turn before the journal is checked for
        // being empty.
        await Task.Yield();
        Assert.Empty(_journal);

        await _service.InitializeAsync(null);
        // Only one answer is queued for two connections, so the first run handles c3 and the
        // second leaves nothing but its "GetNotifications" line.
        _functions.Answer(Response(Tour("c3")));
        _hub.Connect();
        _hub.Connect();

        Assert.Equal(["GetNotifications", "NotificationTourFinished c3000000", "confirm c3000000", "GetNotifications"], _journal);
    }

    [Fact]
    public async Task Groups_follow_the_order_of_their_first_member_and_keep_the_response_order_within()
    {
        await _service.InitializeAsync(null);
        // The second duel comes after the season on purpose: it must join d1 in the first group
        // rather than form a third one.
        _functions.Answer(Response(Duel("d1"), Season("5e"), Duel("d2")));

        // The text in the message does not select anything; what gets handled depends on the
        // fetched answer. The journal is read without waiting, so the run has to finish inside
        // Push.
        _hub.Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("whatever kind"));

        Assert.Equal(["GetNotifications", "NotificationDuelFinished d1000000,d2000000", "confirm d1000000,d2000000",
            "NotificationSeasonFinished 5e000000", "confirm 5e000000"], _journal);
        Assert.Empty(_logger.UnhandledExceptions);
    }

    [Fact]
    public async Task An_empty_answer_calls_no_handler_and_confirms_nothing()
    {
        await _service.InitializeAsync(null);
        _functions.Answer(Response());

        _hub.Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("x"));

        Assert.Equal(["GetNotifications"], _journal);
    }

    [Fact]
    public async Task Five_time_outs_are_retried_at_once_in_every_run_and_a_sixth_ends_the_run()
    {
        await _service.InitializeAsync(null);

        // Two runs of five time-outs each: the second gets its own five retries.
        for (var run = 0; run < 2; run++)
        {
            _functions.TimeOut(5);
            _functions.Answer(Response(Tour($"e{run}")));
            _hub.Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("x"));
        }
        // Two runs of five time-outs and one success make 2 x 6 = 12 calls. A retry budget shared
        // between runs would be used up before the second run got its answer.
        Assert.Equal(12, _journal.Count(line => line == "GetNotifications"));
        Assert.Equal(["confirm e0000000", "confirm e1000000"], _journal.Where(line => line.StartsWith("confirm", StringComparison.Ordinal)));
        Assert.Empty(_logger.UnhandledExceptions);

        // Drops the twelve earlier fetches so that the next check counts the calls of the third
        // run alone.
        _journal.Clear();
        _functions.TimeOut(6);
        _functions.Answer(Response(Tour("f1")));
        _hub.Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("x"));

        // One first call and five retries make six, all timing out. The queued answer f1 is never
        // asked for, so no handler or confirm line follows.
        Assert.Equal(Enumerable.Repeat("GetNotifications", 6), _journal);
        Assert.Equal("Max amount of retries reached", Assert.IsType<RetryPolicyFailedException>(Assert.Single(_logger.UnhandledExceptions)).Message);
    }

    /// <summary>
    /// Each row holds a label, a step that prepares the failure and the exact exception type the
    /// logger must receive. The step takes the test instance as an argument because this static
    /// property has none of its own. In the last row a convertible tour comes first, which shows
    /// that the whole answer is converted before any handler runs.
    /// </summary>
    public static TheoryData<string, Action<ServerNotificationConsumerServiceTests>, Type> FailedFetches => new()
    {
        { "no signed-in user", test => test._users.CurrentUser = null, typeof(InvalidOperationException) },
        {
            "another call failure", test => test._functions.Answers.Enqueue(() => Task.FromException<GetNotificationsResponse>(new HttpRequestException("500"))),
            typeof(HttpRequestException)
        },
        {
            "a kind the conversion does not know", test => test._functions.Answer(Response(Tour("a1"), new NotificationBroadcastDto(Id("b1"), At, 1))),
            typeof(InvalidOperationException)
        },
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public async Task A_failed_fetch_ends_the_run_before_any_handler_and_the_next_signal_runs_again(
        string @case, Action<ServerNotificationConsumerServiceTests> arrange, Type failure)
    {
        // The label only tells the rows apart in the test results; the discard counts as a use of
        // the parameter.
        _ = @case;
        await _service.InitializeAsync(null);
        arrange(this);

        _hub.Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("x"));

        Assert.IsType(failure, Assert.Single(_logger.UnhandledExceptions));
        Assert.DoesNotContain(_journal, line => !line.StartsWith("GetNotifications", StringComparison.Ordinal));
        // These failures are not retried as time-outs are, so there is one fetch at most. Zero is
        // allowed as well, for a run that stops before its call when nobody is signed in.
        Assert.True(_journal.Count <= 1);
        // Undoes whatever the row arranged, both the missing user and any answer still queued, so
        // that the next signal starts from the same state in all rows.
        _users.CurrentUser = new User { UserId = "player-1" };
        _functions.Answers.Clear();
        _functions.Answer(Response(Tour("a2")));
        _hub.Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("x"));
        Assert.Contains("confirm a2000000", _journal);
    }

    [Fact]
    public async Task A_failing_handler_ends_the_run_at_its_group_and_later_groups_stay_unconfirmed()
    {
        await _service.InitializeAsync(null);
        // Fails the duel handler, whose group comes first in the answer; the season group must
        // then not even reach its handler.
        _handlers[0].Failure = new TimeoutException("GetActiveDuel");
        _functions.Answer(Response(Duel("d1"), Season("5e")));

        _hub.Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("x"));

        Assert.Equal(["GetNotifications", "NotificationDuelFinished d1000000"], _journal);
        // The logger must get the very exception the handler threw, not a wrapper around it.
        Assert.Same(_handlers[0].Failure, Assert.Single(_logger.UnhandledExceptions));
    }

    [Fact]
    public async Task Messages_in_quick_succession_each_fetch_once_one_run_after_the_other()
    {
        await _service.InitializeAsync(null);
        var gate = new TaskCompletionSource();
        // Stops the first run inside the tour handler, while it is still unfinished, so that the
        // other two messages arrive during it.
        _handlers[2].Gate = gate;
        _functions.Answer(Response(Tour("a1")));
        _functions.Answer(Response(Tour("a2")));
        _functions.Answer(Response(Tour("a3")));

        for (var i = 0; i < 3; i++)
        {
            _hub.Push(Channels.NEW_NOTIFICATION, new CloudMessageNewNotification("x"));
        }
        // Three messages are in, yet only one fetch has happened: the other two runs wait instead
        // of fetching alongside the first.
        Assert.Equal(["GetNotifications", "NotificationTourFinished a1000000"], _journal);

        // The first run already awaits the gate's task, so clearing the property does not free it;
        // only SetResult does. Later runs find no gate.
        _handlers[2].Gate = null;
        // The waiting runs go on on the thread pool once the first lets go of the lock; the last confirmation is
        // the last line any of them writes.
        var done = _journal.WhenAsync(lines => lines.Count(line => line.StartsWith("confirm", StringComparison.Ordinal)) == 3);
        gate.SetResult();
        // The limit turns a run that never finishes into a failed test instead of a hanging one.
        await done.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(["GetNotifications", "NotificationTourFinished a1000000", "confirm a1000000",
            "GetNotifications", "NotificationTourFinished a2000000", "confirm a2000000",
            "GetNotifications", "NotificationTourFinished a3000000", "confirm a3000000"], _journal);
    }

    [Fact]
    public async Task A_live_op_update_reloads_the_live_operations_without_refresh_then_the_player_state_with_one()
    {
        await _service.InitializeAsync(null);

        _hub.Push(Channels.LIVE_OP_UPDATED, new CloudMessageLiveOpUpdated());

        // The flag in each line is the refresh argument. The order matters too: refreshing only
        // with the second reload means that both sets of data are new by then.
        Assert.Equal(["live ops False", "user data True"], _journal);
        Assert.Contains("Log CloudMessageLiveOpUpdated received, reloading live ops and user data", _logger.Lines);
    }

    [Fact]
    public void A_consumer_without_handlers_is_refused()
    {
        // The empty handler list is rejected by the constructor itself, so no initialisation or
        // signal is needed to see the error.
        Assert.Throws<ArgumentException>(() => new ServerNotificationConsumerService(_hub, _functions, _users, null!,
            new ConfirmNotificationsAction(_functions), [], _userData, _liveOps, _logger));
    }
}
