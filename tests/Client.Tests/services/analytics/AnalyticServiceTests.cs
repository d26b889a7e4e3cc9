/*
 * Checks how analytics events travel from SendEvent to the outlets, and which player properties go
 * with them. Events sent on the main thread are delivered within the call, while those from other
 * threads are queued and delivered when the headless host steps a frame. Tests run code on the
 * host's main thread with Run, send from worker threads, and read the results from recording
 * outlets or from the sinks of the two real contexts. A failed delivery must end in the logger and
 * not at the caller. The data service behind the player properties is also tested by itself.
 */
using System.Text.Json;
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure;
using BackendAPI.Services;
using Kavel.Repository.Client;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Tests.Backend;
using Tidecall.Engine.Hosting;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Services;

namespace Tidecall.Client.Tests.Services.Analytics;

public sealed class AnalyticServiceTests : IDisposable
{
    /// <summary>
    /// The order counts: the keys are compared as a sequence, placed between the event's own keys
    /// and "environment".
    /// </summary>
    private static readonly string[] UserPropertyKeys =
    [
        "user_id", "app_version", "build_guid", "platform", "device_model", "os_version", "res_coins", "res_gems",
        "res_energy", "player_level", "player_xp", "install_time", "global_install_version", "player_is_paying",
    ];

    private readonly HeadlessHost _host = new();
    private readonly RecordingLogger _logger = new();
    private readonly UserService _users = new() { CurrentUser = new User { UserId = "player-7" } };
    /// <summary>
    /// Shared by the outlets of one test, so that it shows the order of deliveries across them. It
    /// is a plain list, which is enough because the tests expect deliveries on the main thread
    /// only.
    /// </summary>
    private readonly List<string> _deliveries = [];
    private readonly AttributionContext _attribution;
    private readonly AnalyticsServiceContext _analytics;

    public AnalyticServiceTests()
    {
        _attribution = new AttributionContext(_host.Runtime.DataPaths, _host.Runtime.TimeProvider);
        _analytics = new AnalyticsServiceContext(_host.Runtime.DataPaths, _host.Runtime.TimeProvider);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without arguments the service gets the two real contexts, attribution first. Its data
    /// service has no records and no equipped power-ups, so the player properties take their
    /// fallback values.
    /// </summary>
    private AnalyticService Service(params IAnalyticsContext[] outlets) =>
        new(outlets.Length > 0 ? outlets : [_attribution, _analytics], _logger, _users, DataService(new PowerUps()),
            new EnvironmentConfiguration { Environment = EnvironmentType.Qa }, _host.Runtime.MainThread);

    /// <summary>
    /// Puts each record into the repository for its type, and refuses a type it has no repository
    /// for. Repositories without a record stay empty, which is how the tests reach the fallback
    /// values.
    /// </summary>
    private AnalyticsDataService DataService(IPowerUpService powerUps, params IItem[] records)
    {
        var currencies = new InMemoryRepository<InventoryItemCurrency>();
        var energies = new InMemoryRepository<InventoryItemEnergy>();
        var progress = new InMemoryRepository<UserProgress>();
        var local = new InMemoryRepository<LocalGameData>();
        foreach (var record in records)
        {
            Task created = record switch
            {
                InventoryItemCurrency currency => currencies.CreateAsync(currency).AsTask(),
                InventoryItemEnergy energy => energies.CreateAsync(energy).AsTask(),
                UserProgress userProgress => progress.CreateAsync(userProgress).AsTask(),
                LocalGameData localGameData => local.CreateAsync(localGameData).AsTask(),
                _ => throw new ArgumentException(record.GetType().Name),
            };
            // Blocks until the record is stored, so that the data service below sees it on its
            // first read.
            created.GetAwaiter().GetResult();
        }
        return new AnalyticsDataService(powerUps, currencies, energies, progress, local, _host.Runtime.Application);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_event_from_the_main_thread_reaches_attribution_then_analytics_with_its_environment(bool withUserProperties)
    {
        // The real attribution context comes last, because its sink keeps the parameters, which
        // the recording outlets do not store.
        var service = Service(new Outlet("attribution", _deliveries), new Outlet("analytics", _deliveries), _attribution);

        _host.Run(() =>
        {
            service.SendEvent(new ScreenOpenEvent("HomeScreen"), withUserProperties);
            // Delivered before the call returns, not on a later frame.
            Assert.Equal(3, _deliveries.Count + _attribution.Sink.Events.Count);
            return Task.CompletedTask;
        });

        Assert.Equal(["attribution ui_screen_open", "analytics ui_screen_open"], _deliveries);
        var keys = _attribution.Sink.Events.Single().Parameters.Select(parameter => parameter.Key).ToList();
        // With user properties the event carries 16 keys: its own one, the 14 of the player and
        // the environment. Without them it carries two.
        string[] expected = withUserProperties
            ? ["screen_name", .. UserPropertyKeys, "environment"]
            : ["screen_name", "environment"];
        Assert.Equal(expected, keys);
        var parameters = _attribution.Sink.Events.Single().Parameters.ToDictionary();
        // The environment value Qa is sent in lower case.
        Assert.Equal("qa", parameters["environment"]);
        if (withUserProperties)
        {
            Assert.Equal("player-7", parameters["user_id"]);
            Assert.Equal("Headless", parameters["platform"]);
        }
    }

    [Fact]
    public void Each_outlet_appends_one_json_line_per_event_to_its_file_in_the_analytics_folder()
    {
        var service = Service();

        _host.Run(() =>
        {
            service.SendEvent(new NoDataEvent(AnalyticEventNames.OnApplicationPause), false);
            service.SendEvent(new NotificationPermissionEvent(false), false);
            return Task.CompletedTask;
        });

        // Both contexts must have written the same two events, each to its own file, and must
        // still hold them in memory.
        foreach (var sink in new[] { _attribution.Sink, _analytics.Sink })
        {
            Assert.Equal(_host.Runtime.DataPaths.Analytics, Path.GetDirectoryName(sink.FilePath));
            var lines = File.ReadAllLines(sink.FilePath);
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("on_application_pause", first.RootElement.GetProperty("event").GetString());
            // An event without data of its own still carries the environment, and nothing else
            // when user properties are off.
            Assert.Equal("{\"environment\":\"qa\"}", first.RootElement.GetProperty("parameters").GetRawText());
            using var second = JsonDocument.Parse(lines[1]);
            // The event was built with false, which is reported as "rejected".
            Assert.Equal("rejected", second.RootElement.GetProperty("parameters").GetProperty("status").GetString());
            Assert.Equal(["on_application_pause", "notification_permission"], sink.Events.Select(recorded => recorded.Name));
        }
    }

    [Fact]
    public void Events_from_a_worker_thread_wait_for_the_next_frame_and_arrive_on_the_main_thread_in_order()
    {
        // The outlet gets the main thread's context so that it can record, for each delivery,
        // whether it ran there.
        var outlet = new Outlet("outlet", _deliveries) { MainThread = _host.Runtime.MainThread };
        var service = Service(outlet);

        var worker = new Thread(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                service.SendEvent(new LoadingStepFailedEvent(i.ToString()), false);
            }
        });
        worker.Start();
        // Joining first means that all ten events have been sent before the check, so the empty
        // list shows that they wait for a frame.
        worker.Join();
        Assert.Empty(_deliveries);

        _host.Step(1);

        // The loop index travels as the instruction id, so the lines must end in 0 to 9 in sending
        // order.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"outlet loading_step_failed {i}"), outlet.WithInstruction);
        Assert.All(outlet.OnMainThread, Assert.True);
    }

    [Fact]
    public void A_main_thread_event_goes_out_before_the_events_still_queued_from_other_threads()
    {
        var outlet = new Outlet("outlet", _deliveries);
        var service = Service(outlet);

        // Run holds the main thread for the whole block, so the queued event cannot be drained
        // between the worker's end and the direct send.
        _host.Run(() =>
        {
            var worker = new Thread(() => service.SendEvent(new NoDataEvent("queued"), false));
            worker.Start();
            // Without the join the worker might send after the direct event, and the order would
            // prove nothing.
            worker.Join();
            service.SendEvent(new NoDataEvent("direct"), false);
            return Task.CompletedTask;
        });
        _host.Step(1);

        Assert.Equal(["outlet direct", "outlet queued"], _deliveries);
    }

    [Fact]
    public void An_event_queued_just_as_the_drain_finds_the_queue_empty_goes_out_in_that_same_drain()
    {
        var outlet = new Outlet("outlet", _deliveries);
        var service = Service(outlet);
        var late = true;
        // The hook runs when a drain finds the queue empty, the moment at which an event from
        // another thread could be left behind. Sending from inside it produces that timing on each
        // run without relying on luck.
        service.DrainFoundQueueEmpty = () =>
        {
            if (late)
            {
                // Cleared before sending, because the hook runs again once the late event is
                // drained and would otherwise send without end.
                late = false;
                SendFromWorker(service, "late");
            }
        };

        SendFromWorker(service, "first");
        _host.Step(1);

        Assert.Equal(["outlet first", "outlet late"], _deliveries);
        // Further frames must not deliver either event a second time.
        _host.Step(2);
        Assert.Equal(2, _deliveries.Count);
    }

    /// <summary>
    /// Returns only after the worker has ended, so the event is already queued when the caller goes
    /// on.
    /// </summary>
    private static void SendFromWorker(AnalyticService service, string name)
    {
        var worker = new Thread(() => service.SendEvent(new NoDataEvent(name), false));
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void Events_queued_from_many_threads_while_frames_run_are_all_delivered_in_each_threads_order()
    {
        const int threads = 6;
        const int perThread = 400;
        var outlet = new Outlet("outlet", _deliveries);
        var service = Service(outlet);

        // LongRunning asks for a thread per sender instead of pool threads, so that the senders
        // really compete with each other and with the frames.
        var senders = Enumerable.Range(0, threads).Select(thread => Task.Factory.StartNew(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // The id holds sender and position, such as "3:50", so that the order can later be
                // checked for each sender separately.
                service.SendEvent(new LoadingStepFailedEvent($"{thread}:{i}"), false);
                if (i % 50 == 0)
                {
                    Thread.Yield();
                }
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        // Frames run while the senders work, so that events arrive before, during and after
        // drains.
        while (!Task.WhenAll(senders).IsCompleted)
        {
            _host.Step(1);
        }
        // Nothing else is sent from here on: every event must have been picked up by a drain already posted.
        _host.Step(2);

        // 6 threads with 400 events each make 2400 deliveries, none lost and none doubled.
        Assert.Equal(threads * perThread, outlet.WithInstruction.Count);
        for (var thread = 0; thread < threads; thread++)
        {
            var prefix = $"outlet loading_step_failed {thread}:";
            var order = outlet.WithInstruction.Where(line => line.StartsWith(prefix, StringComparison.Ordinal))
                .Select(line => int.Parse(line[prefix.Length..])).ToList();
            // Only the order within one sender is guaranteed, so the lines are split by sender.
            // "outlet loading_step_failed 3:50" loses its prefix for sender 3 and leaves 50.
            Assert.Equal(Enumerable.Range(0, perThread), order);
        }
    }

    /// <summary>
    /// The last column counts how often the first outlet was tried with the bad event. It is 0
    /// where building the parameters fails, as no outlet is called then, and 1 where the first
    /// outlet itself throws.
    /// </summary>
    public static TheoryData<string, Func<AnalyticServiceTests, AnalyticEvent>, bool, bool, int> FailedDeliveries => new()
    {
        // case, event, user properties, signed in, outlets reached
        { "own key clashes with a user property", _ => new Clashing("res_coins"), true, true, 0 },
        { "own key clashes with the environment", _ => new Clashing("environment"), false, true, 0 },
        { "user properties without a signed-in user", _ => new NoDataEvent("x"), true, false, 0 },
        { "power-ups map without a key", _ => new CastStartEvent("Casual", new Dictionary<string, string>()), false, true, 0 },
        { "first outlet fails", _ => new NoDataEvent(Outlet.FailingName), false, true, 1 },
    };

    [Theory]
    [MemberData(nameof(FailedDeliveries))]
    public void A_failed_delivery_is_logged_dropped_and_never_thrown(string @case, Func<AnalyticServiceTests, AnalyticEvent> build,
        bool userProperties, bool signedIn, int outletsReached)
    {
        // The case name only labels the row in the test results; the discard marks it as used.
        _ = @case;
        var first = new Outlet("first", _deliveries) { FailsOnce = true };
        var second = new Outlet("second", _deliveries);
        var service = Service(first, second);
        if (!signedIn)
        {
            _users.CurrentUser = null;
        }

        _host.Run(() =>
        {
            service.SendEvent(build(this), userProperties);
            // A normal event after the bad one shows that the service keeps working. It is sent
            // without user properties, so it also succeeds in the row without a signed-in user.
            service.SendEvent(new NoDataEvent("after"), false);
            return Task.CompletedTask;
        });

        Assert.Single(_logger.UnhandledExceptions);
        Assert.Equal(outletsReached, first.Attempts.Count(name => name != "after"));
        // "fails" is missing for the second outlet too: once an outlet throws, the outlets after
        // it do not get that event.
        Assert.Equal(["first after", "second after"], _deliveries);
    }

    [Fact]
    public void Without_records_the_player_properties_say_unknown()
    {
        var data = DataService(new PowerUps());

        // ToDictionary throws on a repeated key, so this also shows that the three groups of
        // properties do not overlap.
        var merged = data.GetPlayerVirtualCurrencyData().Concat(data.GetPlayerLevelAndXpData()).Concat(data.GetUserMiscData()).ToDictionary();

        // Missing numbers become "-1" and missing install data an empty string, while a missing
        // paying flag counts as not paying.
        Assert.Equal(new Dictionary<string, string>
        {
            ["res_coins"] = "-1", ["res_gems"] = "-1", ["res_energy"] = "-1", ["player_level"] = "-1", ["player_xp"] = "-1",
            ["install_time"] = "", ["global_install_version"] = "", ["player_is_paying"] = "0",
        }, merged);
    }

    [Fact]
    public void The_player_properties_come_from_the_first_matching_records()
    {
        var installed = new DateTime(2026, 3, 4, 5, 6, 7);
        // Gems are stored before coins, so the amounts must be found by currency id and not by
        // position. The unknown power-up id must be ignored.
        var data = DataService(new PowerUps("powerupspeedreel", "somethingelse"),
            new InventoryItemCurrency(null!, "c1", "p", "currency_gems", 40),
            new InventoryItemCurrency(null!, "c2", "p", "currency_coins", 1250),
            new InventoryItemEnergy(null!, "e1", "p", "energy", 17, DateTimeOffset.UnixEpoch),
            new UserProgress(null!, null!, null!, "u1", "p", 880, 6, 1000, 3, 1),
            new LocalGameData { InstallTime = installed, ApplicationVersion = "0.9.1", PayingUser = true });

        var merged = data.GetPlayerVirtualCurrencyData().Concat(data.GetPlayerLevelAndXpData()).Concat(data.GetUserMiscData()).ToDictionary();

        Assert.Equal(new Dictionary<string, string>
        {
            ["res_coins"] = "1250", ["res_gems"] = "40", ["res_energy"] = "17", ["player_level"] = "6", ["player_xp"] = "880",
            ["install_time"] = installed.ToString(System.Globalization.CultureInfo.CurrentCulture),
            ["global_install_version"] = "0.9.1", ["player_is_paying"] = "1",
        }, merged);
        // All three keys are present even when unequipped. "powerupspeedreel" sets the speed to
        // "1" and the others stay "0".
        Assert.Equal(new Dictionary<string, string> { ["power_up_weight"] = "0", ["power_up_speed"] = "1", ["power_up_luck"] = "0" },
            data.GetEquippedPowerUps());
    }

    /// <summary>
    /// Carries one key of the test's choosing, so that it can collide with a key that the service
    /// adds itself.
    /// </summary>
    private sealed class Clashing(string key) : AnalyticEvent("clashing")
    {
        public override Dictionary<string, string> GetEventData() => new() { [key] = "mine" };
    }

    /// <summary>
    /// Offers a fixed set of equipped power-ups. Changing it throws, so a test would notice if
    /// analytics tried to equip anything.
    /// </summary>
    private sealed class PowerUps(params string[] active) : IPowerUpService
    {
        public Task ActivatePowerUpAsync(string powerUpId) => throw new NotSupportedException();

        public Task DeactivatePowerUpAsync(string powerUpId) => throw new NotSupportedException();

        public IReadOnlyList<string> GetActivePowerUps() => active;

        public Task<bool> IsPowerUpActiveAsync(string powerUpId) => Task.FromResult(active.Contains(powerUpId));
    }

    /// <summary>Records each delivery as "name event", into a list shared by the outlets of one test.</summary>
    private sealed class Outlet(string name, List<string> deliveries) : IAnalyticsContext
    {
        public const string FailingName = "fails";

        /// <summary>
        /// When left null, deliveries are recorded as being on the main thread, so OnMainThread
        /// says something only in a test that sets this.
        /// </summary>
        public Tidecall.Engine.Tasks.MainThreadSynchronizationContext? MainThread { get; init; }

        public bool FailsOnce { get; init; }

        public List<string> Attempts { get; } = [];

        public List<string> WithInstruction { get; } = [];

        public List<bool> OnMainThread { get; } = [];

        public void SendEvent(string eventName, Dictionary<string, string> parameters)
        {
            // Noted before the possible throw, so Attempts includes failed deliveries while the
            // shared list holds only successful ones.
            Attempts.Add(eventName);
            // Throws only for the one failing name, so other events, such as the one sent after
            // it, still get through the same outlet.
            if (FailsOnce && eventName == FailingName)
            {
                throw new IOException("The outlet is gone.");
            }
            deliveries.Add($"{name} {eventName}");
            if (parameters.TryGetValue("instruction_id", out var instruction))
            {
                WithInstruction.Add($"{name} {eventName} {instruction}");
            }
            OnMainThread.Add(MainThread?.IsMainThread ?? true);
        }
    }
}
