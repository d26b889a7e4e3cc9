/*
 * Drives whole start-up runs against fakes and checks what each run leaves behind: milestones,
 * backend requests, analytics events, stored records, scenes and logged errors. The usual path is
 * to prepare the fakes on `_run`, call `_run.Run()`, which returns the exception the run ended
 * with or null, and then read what the fakes recorded. Preparation has to come first, because the
 * run reads the fakes while it goes. The hub wait test starts the manager itself and steps frames
 * by hand, since it has to look at a run that is still going.
 */
using BackendAPI.Services_Abstraction.CloudMessage;
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using Tidecall.Client.App;
using Tidecall.Client.App.Startup;
using Tidecall.Client.Tests.Actions;
using Gameplay.Domain.Model;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;

namespace Tidecall.Client.Tests.App.Startup;

public sealed partial class GameInitializationManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, theory rows
    /// included, starts from a fresh fixture and no state passes between them.
    /// </summary>
    private readonly StartUpRunFixture _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_run_reaches_every_milestone_in_order_sends_the_three_requests_and_leaves_the_game_ready()
    {
        // Created before the run so that there is a bootstrap scene whose unloading can be
        // observed at the end.
        var bootstrap = _run.Runtime.Scenes.CreateScene(GameInitializationManager.BootstrapSceneName);

        Assert.Null(_run.Run());

        Assert.Equal(StartUpRunFixture.Milestone, _run.Milestones);
        Assert.Equal(["GetAnonymousData", "Negotiate", "StartGame"], _run.Backend.Sent);
        Assert.Equal(["game_started", "loading_start"], _run.Analytics.Events);
        Assert.Equal(["start", "end"], _run.LoadTimes.Calls);
        Assert.Single(_run.Clock.Initializations);
        Assert.Equal(["http://127.0.0.1:1/hub"], _run.Hub.Inits);
        Assert.Single(_run.Notifications.Initializations);
        Assert.Equal(60, _run.Runtime.Application.TargetFrameRate);
        Assert.True(_run.Runtime.Screen.KeepAwake);
        Assert.True((_run.Attribution.IsStarted, _run.Attribution.AppId, _run.Attribution.CustomerUserId) ==
                    (true, "app-id", StartUpRunFixture.Player.ToString()));
        Assert.Equal(["support-id https://support.example.org/ enableLogging=True"], _run.SupportDesk.Installs);
        Assert.Equal([GameSceneManager.MenuSceneName], _run.Scenes.BackgroundLoads);
        Assert.NotNull(_run.Runtime.Scenes.GetSceneByName(GameSceneManager.MenuSceneName));
        Assert.True(bootstrap.IsUnloaded);
        // A successful run leaves the application state service uninitialized; that takes a
        // separate call to `InitializeApplicationStateService`.
        Assert.False(_run.ApplicationState.IsInitialized);
        Assert.DoesNotContain(_run.Logger.Lines, line => line.Contains("attribution-key", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs the place where a failure is planted with the milestone the run must report. "none" is
    /// the name used when no milestone was reached. The first text must match a case of the switch
    /// in the test that reads it, as any other text falls through to the hub case.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "before the first milestone", "none" },
        { "the dependency check", "auth_platform_dependencies" },
        { "the StartGame reply", "game_start" },
        { "the hub's announcement", "connection_validation" },
    };

    /// <summary>
    /// Runs the start-up twice, once with so large a share that time never forces a cut and once
    /// with none, and compares the lists of written records. Each write is paired with the
    /// milestone current at that moment, so a write that slips into another step fails the
    /// comparison even if the overall order holds.
    /// </summary>
    [Fact]
    public void A_run_cut_into_a_frame_per_slice_writes_what_a_whole_run_writes_under_the_same_steps_in_the_same_order()
    {
        static (List<(string Record, string Step)> Writes, List<int> Frames) Run(StartUpRunFixture run, TimeSpan share)
        {
            // The share and the `OnAdded` hook must both be in place before the run starts, or the
            // first writes would go unsliced or unrecorded.
            run.Manager.SliceShare = share;
            var writes = new List<(string, string)>();
            var frames = new List<int>();
            run.Repositories.OnAdded = record =>
            {
                // Writes made before any milestone is reached are filed under "none" instead of
                // failing on an empty list.
                writes.Add((record, run.Milestones.LastOrDefault() ?? "none"));
                frames.Add(run.Runtime.Time.FrameCount);
            };
            Assert.Null(run.Run());
            Assert.Equal(StartUpRunFixture.Milestone, run.Milestones);
            Assert.Equal(["GetAnonymousData", "Negotiate", "StartGame"], run.Backend.Sent);
            return (writes, frames);
        }
        using var whole = new StartUpRunFixture();

        // An hour is far more than a run takes. The frame numbers of this run are dropped, as only
        // the sliced run makes a promise about frames.
        var (wholeWrites, _) = Run(whole, TimeSpan.FromHours(1));
        var (slicedWrites, slicedFrames) = Run(_run, TimeSpan.Zero);

        Assert.Equal(wholeWrites, slicedWrites);
        // With no share of a frame to spend, each write of the saving step waits for a frame of its own, unless the write
        // before it already finished in a later frame than it began (a store that completes on another thread), which
        // starts a new slice there: so at most two records in a frame. Counted per write, not over the run: how many
        // frames the answers take to come back depends on the worker threads.
        var storedFrames = slicedWrites.Select((write, index) => (write.Step, Frame: slicedFrames[index]))
            .Where(write => write.Step == "saving_data_to_repositories").Select(write => write.Frame).ToList();
        // Guards the next check, which would pass without proving anything if few or no records
        // had been stored in this step.
        Assert.True(storedFrames.Count > 20, $"{storedFrames.Count} records stored");
        // Groups the writes by frame number: frames 7, 7, 8 pass, while 7, 7, 7 fail and frame 7
        // is named in the message.
        Assert.True(storedFrames.GroupBy(frame => frame).All(frame => frame.Count() <= 2),
            "frames storing more than two records: " + string.Join(", ", storedFrames.GroupBy(frame => frame).Where(frame => frame.Count() > 2).Select(frame => frame.Key)));
    }

    /// <summary>
    /// Plants the same exception object in one of four places and expects that very object back, so
    /// wrapping it or throwing a copy would fail the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_run_reports_the_milestone_it_reached_once_and_rethrows_the_failure_unchanged_with_the_bootstrap_scene_still_loaded(string where, string milestone)
    {
        var bootstrap = _run.Runtime.Scenes.CreateScene(GameInitializationManager.BootstrapSceneName);
        var failure = new InvalidOperationException("failed at " + where);
        switch (where)
        {
            case "before the first milestone":
                // The background load of the menu starts ahead of the first milestone, so breaking
                // it gives a failure with no milestone to report.
                _run.Scenes.BackgroundLoadFailure = failure;
                break;
            case "the dependency check":
                _run.AuthPlatform.DependencyFailure = failure;
                break;
            case "the StartGame reply":
                _run.Backend.Answer("StartGame", () => throw failure);
                break;
            default:
                // The hub is kept from announcing by itself, so that the wait ends with the
                // exception set on the announcement.
                _run.Hub.AnnouncesAtOnce = false;
                _run.Hub.Announcement.SetException(failure);
                break;
        }

        Assert.Same(failure, _run.Run());

        // A failure before the first milestone also comes before `game_started` and
        // `loading_start`, so the failure event stands alone. In the other cases it follows those
        // two, and comparing the whole list proves that it is sent just once.
        Assert.Equal(milestone == "none" ? ["loading_step_failed none"] : ["game_started", "loading_start", "loading_step_failed " + milestone],
            _run.Analytics.Events);
        Assert.Equal(milestone, _run.Manager.CurrentMilestone);
        // The bootstrap scene is unloaded only by a run that succeeds; after a failure it must
        // still be the same loaded scene.
        Assert.False(bootstrap.IsUnloaded);
        Assert.Same(bootstrap, _run.Runtime.Scenes.GetSceneByName(GameInitializationManager.BootstrapSceneName));
    }

    /// <summary>
    /// The clock must receive the server's time from the reply plus the time since the request was
    /// sent, not the bare server time, which would be late by however long the rest of the loading
    /// took.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_clock_is_set_to_the_servers_time_plus_what_passed_since_its_request_left(int secondsAfterTheAnswer)
    {
        // Recording the load's end, the last step before the clock is set, long after the answer came, takes the time.
        _run.LoadTimes.OnEnd = () => _run.Time.MoveOn(TimeSpan.FromSeconds(secondsAfterTheAnswer));
        var started = System.Diagnostics.Stopwatch.GetTimestamp();

        Assert.Null(_run.Run());

        // Real time goes on during the run and may add to the offset, so the measured duration
        // widens the upper bound. The cast drops the fraction of a millisecond and the `+ 1`
        // covers it: with 5 seconds added and a run of 12.7 ms, the offset may lie between 5000
        // and 5013.
        var ran = (long)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var set = Assert.Single(_run.Clock.Initializations) - StartUpFixture.StarterWorld().ServerTime;
        Assert.InRange(set, secondsAfterTheAnswer * 1000L, secondsAfterTheAnswer * 1000L + ran + 1);
    }

    /// <summary>
    /// Covers two ways for the hub wait to fail: no announcement at all, which ends in a timeout
    /// counted in frame time, and an announcement that fails because the player is connected
    /// elsewhere, which must come through as its own exception type.
    /// </summary>
    [Fact]
    public void A_player_connected_elsewhere_fails_the_run_in_the_hub_wait_and_the_hub_that_never_announces_fails_it_after_eight_seconds_of_frame_time()
    {
        _run.Hub.AnnouncesAtOnce = false;
        var bootstrap = _run.Runtime.Scenes.CreateScene(GameInitializationManager.BootstrapSceneName);
        // On the main thread, as the splash runs it: every step falls inside a frame, so the hub wait begins in the frame
        // that reports its milestone (begun from the test's own thread, a step could land between two frames).
        var run = _run.Runtime.RunOnMainThread(_run.Manager.InitializeGameAsync);
        _run.Host.RunUntil(() => _run.Manager.CurrentMilestone == "connection_validation");
        // Taken as soon as the milestone shows, as the base for the eight seconds. It is unscaled
        // frame time, which moves only when frames are stepped, so a slow machine does not shorten
        // the wait.
        double waitStart = _run.Runtime.Time.UnscaledTime;
        // Still starting: the scene the start-up runs in stays until the run has succeeded.
        Assert.False(bootstrap.IsUnloaded);

        // Stops just short of the eight seconds: a run that has already ended here gave up too
        // early.
        _run.Host.StepSeconds(7.9f);
        Assert.False(run.IsCompleted);
        _run.Host.RunUntil(() => run.IsCompleted);

        // The task wraps its failure in an `AggregateException`, hence `GetBaseException`. If the
        // run had not failed, the value would be null and the type check would fail as well.
        Assert.IsType<TimeoutException>(run.Exception?.GetBaseException());
        // No upper bound: the failure reaches the run through posted continuations, and frames go on being stepped
        // until it arrives, so on a busy machine the run completes some frames after the wait ended.
        Assert.True(_run.Runtime.Time.UnscaledTime - waitStart >= 8.0);
        Assert.Equal("loading_step_failed connection_validation", _run.Analytics.Events[^1]);
        Assert.False(bootstrap.IsUnloaded);

        // The first fixture has already spent its run, so the second failure gets a fixture of its
        // own.
        using var second = new StartUpRunFixture();
        second.Hub.AnnouncesAtOnce = false;
        second.Hub.Announcement.SetException(new ICloudMessageService.UserAlreadyConnectedException());
        Assert.IsType<ICloudMessageService.UserAlreadyConnectedException>(second.Run());
        Assert.Equal("loading_step_failed connection_validation", second.Analytics.Events[^1]);
    }

    [Fact]
    public void A_dismissed_sign_in_falls_back_to_the_device_id_without_a_failure()
    {
        _run.Authentication.PlayerDismisses = true;

        Assert.Null(_run.Run());

        // The order matters: the method used last is tried first, and the device id only after the
        // player dismissed it. The dismissal must not show up as a failed loading step either.
        Assert.Equal(["last method", "DeviceId"], _run.Authentication.SignIns);
        Assert.DoesNotContain(_run.Analytics.Events, name => name.StartsWith("loading_step_failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_menu_scene_already_loaded_is_not_loaded_again()
    {
        // With the scene present before the run, the run must find it and ask for no background
        // load.
        _run.Runtime.Scenes.CreateScene(GameSceneManager.MenuSceneName);

        Assert.Null(_run.Run());

        Assert.Empty(_run.Scenes.BackgroundLoads);
    }

    /// <summary>
    /// A duel turns Casual into Ranked, while Event and Tour stay as they are. The last row already
    /// has a duel in the store and still expects one record, not two.
    /// </summary>
    public static TheoryData<string, GameMode, GameMode, int> Duels => new()
    {
        // case, play mode before, play mode after, duel records after
        { "no duel", GameMode.Casual, GameMode.Casual, 0 },
        { "duel while casual", GameMode.Casual, GameMode.Ranked, 1 },
        { "duel during an event", GameMode.Event, GameMode.Event, 1 },
        { "duel during a tour", GameMode.Tour, GameMode.Tour, 1 },
        { "duel stored before", GameMode.Casual, GameMode.Ranked, 1 },
    };

    [Theory]
    [MemberData(nameof(Duels))]
    public void An_active_duel_is_stored_once_and_switches_only_a_casual_play_mode_to_ranked(string @case, GameMode before, GameMode after, int duels)
    {
        var modes = _run.Repositories.RepositoryOf<PlayModeInfoData>();
        // The fixture's store already holds exactly one play mode record, which `Single` relies
        // on; the test changes that record instead of adding another.
        var mode = modes.Get(_ => true).Single();
        mode.GameMode = before;
        modes.UpdateAsync(mode).AsTask().Wait();
        if (@case != "no duel")
        {
            _run.ActiveDuel = _run.Duel(DuelDto.State.Negotiating);
        }
        if (@case == "duel stored before")
        {
            // The stored duel is Pending while the one sent is Negotiating. The state checked
            // after the run therefore tells whether the old record was brought up to date or
            // merely kept.
            _run.Repositories.RepositoryOf<Duel>().CreateAsync(new StartUpFixture().Conversion.Convert(_run.Duel(DuelDto.State.Pending))!).AsTask().Wait();
        }

        Assert.Null(_run.Run());

        Assert.Equal(after, modes.Get(_ => true).Single().GameMode);
        var stored = _run.Repositories.RepositoryOf<Duel>().Get(_ => true).ToList();
        Assert.Equal(duels, stored.Count);
        // `Assert.All` passes on an empty list, as in the "no duel" row, so the count is checked
        // before it.
        Assert.All(stored, duel => Assert.Equal(Duel.State.Negotiating, duel.CurrentState));
        // A duel that is still being negotiated loads no location scene; one in progress does, as
        // the next test shows.
        Assert.Empty(_run.Scenes.LocationLoads);
    }

    [Fact]
    public void A_duel_in_progress_has_its_location_scene_loaded_before_the_run_ends()
    {
        _run.ActiveDuel = _run.Duel(DuelDto.State.InProgress, "coast_harbour");

        Assert.Null(_run.Run());

        Assert.Equal(["coast_harbour"], _run.Scenes.LocationLoads);
    }

    /// <summary>
    /// The run waits for the signal that a request was sent. If building the request throws, that
    /// signal has to carry the failure, otherwise the wait would not end. The status 99 makes the
    /// building of StartGame throw, so the request never reaches the backend.
    /// </summary>
    [Fact]
    public void A_request_that_fails_before_it_is_sent_ends_the_run_instead_of_leaving_it_waiting()
    {
        _run.ClientInfo.Info.AuthorizationStatus = (BackendAPI.Domain.Entities.ClientInfo.AuthStatus)99;

        var failure = _run.Run();

        Assert.IsType<ArgumentOutOfRangeException>(failure);
        Assert.Equal("authentication", _run.Manager.CurrentMilestone);
        Assert.DoesNotContain("StartGame", _run.Backend.Sent);
    }

    /// <summary>
    /// Two things break in one run: the reply to the first request, and the menu scene that was
    /// loading in the background. The caller must get the first failure, while the second, met
    /// during the clean-up, only goes to the log.
    /// </summary>
    [Fact]
    public void A_failing_menu_load_during_the_clean_up_is_logged_and_the_run_still_fails_with_its_own_failure()
    {
        _run.Runtime.SceneCatalog.Register(GameSceneManager.MenuSceneName, _ => throw new IOException("the menu is broken"));
        var updateRequired = new UpdateRequiredException();
        _run.Backend.Answer("GetAnonymousData", () => throw updateRequired);

        Assert.Same(updateRequired, _run.Run());

        // The logged text is that of the wrapping exception, not "the menu is broken", which comes
        // from the scene's builder.
        Assert.Contains(_run.Logger.HandledExceptions, error => error.Message == "Critical: Failed to load menu scene");
    }

    /// <summary>
    /// A stored preset stays as long as its name is among those sent. Otherwise Ultra is taken, but
    /// only if it was sent exactly once: "Retired" with Low and Ultra becomes Ultra, while null
    /// with only Low, or with Ultra twice, stays null and nothing is applied. Low stored with only
    /// Low sent stays Low, since Ultra is not needed then.
    /// </summary>
    public static TheoryData<string?, string[], string?, string[]> Presets => new()
    {
        // stored preset, presets sent, stored after, presets applied
        { null, ["Low", "Ultra"], "Ultra", ["Ultra"] },
        { "Low", ["Low", "Ultra"], "Low", ["Low"] },
        { "Retired", ["Low", "Ultra"], "Ultra", ["Ultra"] },
        { null, ["Low"], null, [] },
        { null, ["Ultra", "Ultra"], null, [] },
        { "Low", ["Low"], "Low", ["Low"] },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void The_stored_graphics_preset_survives_while_it_is_still_sent_and_Ultra_takes_the_place_of_a_missing_one(
        string? stored, string[] sent, string? after, string[] applied)
    {
        _run.GraphicsPresets = sent;
        var settings = _run.Repositories.RepositoryOf<GraphicsSettings>();
        // A null row leaves the fixture's settings record untouched, which is the case of a player
        // with no preset chosen yet.
        if (stored != null)
        {
            var record = settings.Get(_ => true).Single();
            record.CurrentConfig = new GraphicsConfiguration("stored", stored, stored, 1f, 60, 30, 1f, 0);
            settings.UpdateAsync(record).AsTask().Wait();
        }

        Assert.Null(_run.Run());

        Assert.Equal(after, settings.Get(_ => true).Single().CurrentConfig?.GraphicConfigName);
        Assert.Equal(applied, _run.Graphics.Applied);
        // Ending without a preset must leave exactly one handled error about what the backend
        // sent, and ending with one must leave none.
        Assert.Equal(after == null ? 1 : 0, _run.Logger.HandledExceptions.Count(error => error.Message.StartsWith("The backend sent", StringComparison.Ordinal)));
    }

    /// <summary>
    /// No run is started here: both calls must reach their services directly, each having its
    /// effect once and without a start-up before it.
    /// </summary>
    [Fact]
    public void The_full_reload_and_the_application_state_are_the_services_own()
    {
        _run.Manager.MakeFullReloadAsync().Wait();
        _run.Manager.InitializeApplicationStateService();

        Assert.Equal(1, _run.Reload.Reloads);
        Assert.True(_run.ApplicationState.IsInitialized);
    }
}
