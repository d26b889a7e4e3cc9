/*
 * Drives the event fishing screen through whole attempts and checks the order of what the player
 * would meet. The constructor fills the store, answers the backend's "StartGame", builds the view
 * model and the screen, shows it and then clears the recordings, so a test sees only its own
 * effects. Tests enter fishing states by name, and helpers such as Cast, EndReeling, Collect and
 * CompleteTile each run frames up to a known signal. The tile, popup, reward screen, router and
 * level-up screen write into one shared journal, which gives a single order across them. Doubles
 * that return unfinished tasks hold an attempt until the test lets it go on.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Exceptions;
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Screens.Gameplay;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Services;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;
using UI.MVVM.HomeScreen.ViewComponents;
using UI.MVVM.LevelUp;
using UI.MVVM.Layout;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;
using Wire = SharedContracts.Enums;

namespace Tidecall.Client.Tests.Screens.Events;

/// <summary>
/// The event fishing screen over a scripted scene, with its cast panel, event tile and ended popup recorded, the
/// real countdown, and recorded bars, router, reward and level-up screens and backend, on a stepped clock.
/// </summary>
[Collection(SceneSingletonsCollection.Name)]
public sealed class EventGameplayViewTests : IDisposable
{
    /// <summary>
    /// The region, the backend's event progress, the screen and the checkpoint checks use this same
    /// id; the progress would not belong to the screen's location otherwise.
    /// </summary>
    private const string Location = "meadow_millpond";
    private const string EventConfig = "event_weekend";
    private static readonly Guid Player = Guid.Parse(GameplayRecords.Player);
    /// <summary>
    /// Ties the stored event to the progress in the backend's answer.
    /// </summary>
    private static readonly Guid EventId = Guid.Parse("00000000-0000-0000-0000-0000000000e1");

    /// <summary>
    /// One journal for all recorded parts, so that the order between them can be compared and not
    /// just the order within each.
    /// </summary>
    private readonly Journal _journal = new();
    private readonly RecordingBars _bars = new();
    private readonly GameplayPartsFixture _parts;
    private readonly EventGameplayViewModel _model;
    private readonly EventGameplayView _screen;
    private readonly RecordingLogger _logger;
    private readonly Rewards _rewards;
    /// <summary>
    /// Set by the callback handed to the fixture in the constructor.
    /// </summary>
    private Router _router = null!;

    // What the backend's "StartGame" answers: the licence level, the points and the fishing time.
    private int _licenceLevel = 1;
    /// <summary>
    /// Starts under the first level's 20 points. AnswerEndFishing changes these three fields, and
    /// the next "StartGame" answer carries the new values.
    /// </summary>
    private int _points = 10;
    private TimeSpan _fishingTime = TimeSpan.FromMinutes(12);

    public EventGameplayViewTests()
    {
        // The model needs the fixture's store, while the fixture needs the bindings first. The
        // callback therefore captures the variable, and must not run before the model is assigned
        // further down.
        EventGameplayViewModel? model = null;
        _rewards = new Rewards(_journal);
        _parts = new GameplayPartsFixture(binder =>
        {
            binder.Bind<EventGameplayViewModel>().FromInstance(model!);
            binder.Bind<CatchSubViewModel>().To<CatchSubViewModel>().AsSingle();
            // Transient, so the recorded cast panel and the recorded tile, which share this model
            // type, each get an instance of their own.
            binder.Bind<RecordingPanelModel>().To<RecordingPanelModel>().AsTransient();
            binder.Bind<BackendAPI.Services_Abstraction.IUserService>().FromInstance(new BackendAPI.Services.UserService());
            binder.Bind<IRewardScreenView>().FromInstance(_rewards);
        }, screens => _router = new Router(screens.Host.Runtime, _journal), _bars);
        _logger = _parts.Screens.Logger;
        var store = _parts.Store;
        var factory = store.Factory;
        // The location lies in the region "meadow", whose licence can be upgraded to level 2. A
        // test that raises the licence from 1 to 2 thereby brings up the level-up screen.
        store.Put(store.Conversion.Convert(new RegionDto("meadow", 1, [new LocationDto(Location, 1, [GameplayRecords.Fish])]))!);
        store.Put(store.Conversion.Convert(new global::SharedContracts.DTOs.VirtualItems.VirtualItemLicenseDto("license_meadow", "meadow", [],
            [new global::SharedContracts.DTOs.VirtualItems.VirtualItemLicenseDto.Upgrade(2, 10)]))!);
        var items = factory.RepositoryOf<VirtualItemBase>();
        // Two levels, at 20 and 45 points. A catch that brings the total to 25 clears the first
        // only, and one that brings it to 45 clears the last.
        store.Put<LiveOpConfigBase>(new LiveOpConfigEvent(EventConfig, TimeSpan.FromMinutes(20), new VirtualItemReference(items, 20, VirtualItemCurrency.ID_GEMS),
            [new LiveOpConfigEvent.EventLevelDefinition(1, 20, new VirtualItemReference(items, 500, VirtualItemCurrency.ID_COINS)),
             new LiveOpConfigEvent.EventLevelDefinition(2, 45, new VirtualItemReference(items, 1000, VirtualItemCurrency.ID_COINS))]));
        PutEvent(LiveOpState.InProgress);
        // State is called anew for each request, so a later reload reports the points, time and
        // licence level of that moment. The answer must be in place before the reload below asks
        // for it.
        store.Backend.Answer<StartGameRequest>("StartGame", _ => State());
        store.Reload().ExecuteAsync(false).GetAwaiter().GetResult();
        _parts.Records.PlayMode(GameMode.Event, Location);

        model = new EventGameplayViewModel(factory, new TableLocalizationManager(), new ClearCheckpointDataAction(factory),
            new UpdateOrCreateCheckpointDataAction(factory, _parts.Clock), new UpdateUiToSceneAnimationDataAction(factory),
            new CastAction(store.Backend, factory, new RecordingPerks(), new GetActiveEventByEventTypeAction(factory), store.Conversion, new EquippedPowerUps()),
            new UpdateLastPlayedGameModeDataAction(factory),
            new EndFishingAction(store.Backend, factory, store.Reload(), new RecordingLogger(), new RecordingUpgrades(), store.Conversion),
            _logger, new EventLevelProgressionService());
        // The model is created here with new, so Construct is called by hand, before any view uses
        // the model.
        model.Construct(new NoAnalytics(), _logger);
        _model = model;

        _screen = new Layout().Build(_parts.Screens.Content);
        _screen.Transform.SetParent(_parts.Singletons.Canvas.Transform, worldPositionStays: false);
        // Later siblings lie on top, so the screen goes beneath whatever the canvas already holds.
        _screen.Transform.SetAsFirstSibling();
        _parts.Screens.Scene.Add(_parts.Singletons.Canvas);
        _parts.Host.Step();
        // The layout creates the tile and the popup, so they can take their journal only once the
        // screen is built. Until then they record nothing.
        Tile.Journal = Popup.Journal = _journal;
        // The location is set before the screen shows, in the same frame.
        _parts.InFrame(() =>
        {
            _screen.SetLocationId(Location);
            _screen.InstantShow();
        });
        // Lets the opening run out, so that its bar calls, journal lines and requests are dropped
        // below instead of counting in a test.
        _parts.Run(1f);
        _bars.Calls.Clear();
        _journal.Take();
        _parts.Store.Backend.Calls.Clear();
    }

    public void Dispose() => _parts.Dispose();

    /// <summary>
    /// Inactive objects are searched too, because a hidden part must still be found. A part missing
    /// from the layout gives null in spite of the return type.
    /// </summary>
    private T Part<T>() where T : class => _screen.GameObject.GetComponentInChildren<T>(includeInactive: true)!;

    private RecordingTile Tile => Part<RecordingTile>();

    private RecordingEndedPopup Popup => Part<RecordingEndedPopup>();

    private TimeToFishGameplayTimerViewComponent Timer => Part<TimeToFishGameplayTimerViewComponent>();

    private IReadOnlyList<CasualCheckpointData> Checkpoints => _parts.Store.All<CasualCheckpointData>();

    /// <summary>
    /// Puts the event into the given state. The record with the same id is deleted first, so there
    /// is one event throughout; its start lies an hour back on the stepped clock and its end 23
    /// hours ahead.
    /// </summary>
    private void PutEvent(LiveOpState state)
    {
        var events = _parts.Store.Of<LiveOpBase>();
        events.DeleteAsync(item => item.Id == EventId.ToString()).AsTask().Wait();
        var start = _parts.Clock.GetUtcNow() - TimeSpan.FromHours(1);
        _parts.Store.Put<LiveOpBase>(new LiveOpEvent(_parts.Store.Of<LiveOpConfigBase>(), EventId.ToString(), EventConfig, start, start + TimeSpan.FromDays(1),
            null, state));
    }

    /// <summary>
    /// The whole player state as the backend reports it. Only the event's points and fishing time
    /// and the licence level vary between calls, through the fields above.
    /// </summary>
    private StartGameResponse State() => new(
        new UserAccountInfoDto(Player, "Angler", "NO", "en"), new UserProgressDto(Guid.NewGuid(), Player, 0, 7, 100, 0, 0),
        [new EventProgressDto(Guid.Parse("00000000-0000-0000-0000-0000000000f1"), Player, EventId, Location, _points, _fishingTime)],
        [new InventoryItemLicenseDto(Guid.Parse("00000000-0000-0000-0000-0000000000c1"), Player, "license_meadow", _licenceLevel, 0, Wire.LicenseType.Basic, [])],
        [], new NewPlayerInfoDto(false), [], null, new List<NotificationBaseDto>(), new UserRankedModePropertiesDto(Player, 1000f, 0, 0, 0, 0, false, []),
        [], null, [], [], new UserStatsProgressDto(Guid.NewGuid(), Player, 0, 0, 0, 0, 0, 0, 0, null, null, 0, null), []);

    /// <summary>
    /// A landed fish worth 12 coins, the same amount that AnswerEndFishing lists as its first item.
    /// </summary>
    private static CastResponse Caught()
    {
        var record = new CatchRecordDto(Guid.NewGuid(), Player, GameplayRecords.Fish, [new VirtualItemReferenceDto(12, VirtualItemCurrency.ID_COINS)], 1f, 20f, 1, 30, 0.4f);
        return new CastResponse(new CurrentCatchDto(Guid.NewGuid(), Player, false, false, record, record, [new VirtualItemReferenceDto(12, VirtualItemCurrency.ID_COINS)], []), []);
    }

    /// <summary>The backend's end of an event catch: its coins and a second item, then <paramref name="levelRewards"/> coins for a level.</summary>
    private void AnswerEndFishing(int? levelRewards, int pointsAfter, int licenceLevelAfter = 1) =>
        _parts.Store.Backend.Answer<EndFishingRequest>("EndFishing", _ =>
        {
            // These changes happen when the request is answered, not when the answer is
            // registered. Until fishing ends, a reload still gives the old points and the full
            // twelve minutes.
            _points = pointsAfter;
            _licenceLevel = licenceLevelAfter;
            _fishingTime -= TimeSpan.FromSeconds(30);
            // These two items are there each time, yet the tests see a reward screen only when a
            // level amount follows them, and then with "rewards 1". The level's reward alone is
            // shown there.
            List<ClaimedRewardDataDto.RewardItemDto> items = [new(VirtualItemCurrency.ID_COINS, 12, null), new(VirtualItemCurrency.ID_GEMS, 1, null)];
            if (levelRewards is { } amount)
            {
                items.Add(new(VirtualItemCurrency.ID_COINS, amount, null));
            }
            return new EndFishingResponse(new ClaimedRewardDataDto(items), null, null, new UserProgressDto(Guid.NewGuid(), Player, 0, 7, 100, 1, 0), null);
        });

    /// <summary>
    /// Enters a state of the scripted scene and runs half a second, so that the shows and hides it
    /// starts can finish.
    /// </summary>
    private void Enter(string state)
    {
        _parts.InFrame(() => _parts.Scene.Enter(state));
        _parts.Run(0.5f);
    }

    /// <summary>
    /// Frames until <paramref name="condition"/> holds: the backend's answers and the device store's writes finish
    /// beside the frames, so a step's end is waited for rather than counted in frames.
    /// </summary>
    private void RunUntil(Func<bool> condition) => _parts.Host.RunUntil(condition, 20);

    private CatchSubView Panel => Part<CatchSubView>();

    /// <summary>The cast, up to the attempt's pending-result signal (made right after the countdown started).</summary>
    private Task Cast()
    {
        // An attempt replaces the pending result, so waiting for a different object also works
        // when an earlier attempt has left its own behind.
        var before = _screen.PendingResult;
        _parts.InFrame(() => _parts.Scene.Enter("FishingStateCast"));
        RunUntil(() => _screen.PendingResult != before);
        return _screen.PendingResult!;
    }

    /// <summary>The end of reeling, up to the collect button's return once the end of fishing is through.</summary>
    private void EndReeling(bool fishOnHook)
    {
        _parts.InFrame(() => _parts.Scene.EndReeling(fishOnHook));
        // The button's return is the sign that the request has been dealt with, whether it
        // succeeded or failed.
        RunUntil(() => Panel._collectButton!.Enabled);
    }

    /// <summary>Lets the tile's progression through and waits until the attempt's result has been processed.</summary>
    private void CompleteTile()
    {
        // Completed inside a frame, since the code awaiting the progression may go on at once on
        // the caller. It needs a progression already under way; without one nothing completes and
        // the wait below has no end to see.
        _parts.InFrame(Tile.Complete);
        RunUntil(() => _screen.PendingResult!.IsCompleted);
        _parts.Run(0.2f);
    }

    /// <summary>From idle to a landed fish whose end of fishing the backend has answered, as far as the collect.</summary>
    private void CastAndLand()
    {
        // The end of fishing is not answered here: a test calls AnswerEndFishing first, as
        // EndReeling sends that request.
        _parts.Store.Backend.Answer<CastRequest>("Cast", _ => Caught());
        Enter("FishingStateIdle");
        Cast();
        Enter("FishingStateReelToHook");
        Enter("FishingStateReel");
        Enter("FishingStatePullFish");
        EndReeling(true);
        Enter("FishingStateCatch");
    }

    /// <summary>The collect, up to the tile's progression it leads to.</summary>
    private void Collect()
    {
        // Goes through the model and not the button. The journal is only looked at, so the line is
        // still there for the test to take.
        _parts.InFrame(_model.SetCollectFish);
        RunUntil(() => _journal.Lines.Contains("tile progression"));
    }

    /// <summary>
    /// Names the shown parts in this fixed order, which the expected strings must follow.
    /// </summary>
    private string Visible() => string.Join(" ", new (string Name, bool Shown)[]
    {
        ("cast", Part<RecordingCastPanel>().IsVisible()),
        ("tile", Tile.IsVisible()),
        ("reel", Part<ReelViewComponent>().IsVisible()),
        ("hud", Part<CasualHudSubView>().IsVisible()),
        ("lost", Part<FailViewComponent>().IsVisible()),
        ("timer", Timer.IsVisible()),
    }.Where(part => part.Shown).Select(part => part.Name));

    /// <summary>
    /// Everything is shown beforehand, so a row proves what a state hides and not what it shows.
    /// Idle hides the lost-fish part, PullFish and NoCatch hide the reel and the hud, Catch hides
    /// the reel. PullFish alone stops the countdown, and the ranked name stands for one the screen
    /// does not react to.
    /// </summary>
    public static TheoryData<string, string, string[], bool> States => new()
    {
        // state, shown afterwards (all shown before), bar calls, countdown still running
        { "FishingStateIdle", "cast tile reel hud timer", ["InstantShow", "InstantShow"], true },
        { "FishingStateReelToHook", "cast tile reel hud lost timer", [], true },
        { "FishingStateReel", "cast tile reel hud lost timer", [], true },
        { "FishingStatePullFish", "cast tile lost timer", [], false },
        { "FishingStateNoCatch", "cast tile lost timer", [], true },
        { "FishingStateCatch", "cast tile hud lost timer", [], true },
        { "FishingStateIdleRanked", "cast tile reel hud lost timer", [], true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_fishing_state_lays_the_screen_out_and_other_names_change_nothing(string state, string visible, string[] bars, bool counting)
    {
        _parts.InFrame(() =>
        {
            foreach (var part in new IDisplayable[] { Part<RecordingCastPanel>(), Tile, Part<ReelViewComponent>(), Part<CasualHudSubView>(), Part<FailViewComponent>(), Timer })
            {
                part.InstantShow();
            }
            // Started by hand, so that a countdown at rest afterwards was stopped by the state.
            Timer.StartTimer();
        });
        _parts.Run(0.5f);
        // Drops bar calls made while the parts were being shown, leaving those of the state under
        // test.
        _bars.Calls.Clear();

        Enter(state);

        Assert.Equal(visible, Visible());
        Assert.Equal(bars, _bars.Calls);
        Assert.Equal(counting, Timer.IsCounting);
        var transition = _parts.Store.All<UiToSceneTransitionData>().Single().AnimationType;
        // Only the two states that end an attempt ask the scene to wind down at once; the others
        // leave the stored transition at None.
        Assert.Equal(state is "FishingStateNoCatch" or "FishingStateCatch" ? AnimationType.InstantWindDown : AnimationType.None, transition);
    }

    /// <summary>
    /// The full path of a successful attempt. The total goes from 10 to 25 points, past the first
    /// level at 20, and the licence goes from 1 to 2, so both the reward screen and the level-up
    /// screen have cause to appear.
    /// </summary>
    [Fact]
    public void An_attempt_runs_cast_checkpoint_countdown_catch_tile_rewards_and_level_up_in_that_order()
    {
        _parts.Store.Backend.Answer<CastRequest>("Cast", _ => Caught());
        AnswerEndFishing(levelRewards: 500, pointsAfter: 25, licenceLevelAfter: 2);
        Enter("FishingStateIdle");
        _bars.Calls.Clear();
        // Taken before the cast, so that the checkpoint's time can be pinned to the cast and not
        // to the countdown's appearance two seconds later.
        var closedBefore = _parts.Clock.GetUtcNow().UtcDateTime;

        var pending = Cast();

        // The cast, then the checkpoint of this event at the cast's moment, and the countdown two seconds later.
        Assert.Equal(["Cast"], _parts.Store.Backend.Calls.Select(call => call.Function));
        var checkpoint = Assert.Single(Checkpoints);
        Assert.Equal((Location, EventId.ToString()), (checkpoint.LocationId, checkpoint.ActiveEventId));
        Assert.InRange(checkpoint.GameClosedTime, closedBefore, closedBefore.AddSeconds(0.1));
        // One call for each of the two bars.
        Assert.Equal(["AnimatedHide", "AnimatedHide"], _bars.Calls);
        Assert.Equal("", Visible());
        Assert.True(Timer.IsCounting);
        // 1.9 and then 0.2 seconds fall on either side of the two-second delay. The countdown
        // already runs during that delay and is merely not visible yet.
        _parts.Run(1.9f);
        Assert.False(Timer.IsVisible());
        _parts.Run(0.2f);
        Assert.True(Timer.IsVisible());
        Assert.False(pending.IsCompleted);

        Enter("FishingStateReelToHook");
        Enter("FishingStateReel");
        Enter("FishingStatePullFish");
        EndReeling(true);
        Enter("FishingStateCatch");
        Assert.False(Timer.IsCounting);
        // The catch is landed and the backend has answered, but nothing may follow until the
        // player collects.
        Assert.Empty(_journal.Lines);
        Assert.False(pending.IsCompleted);

        Collect();

        // The tile first, under the blocker, the countdown gone; nothing else until its progression is through.
        Assert.Equal(["tile progression"], _journal.Take());
        // The blocker keeps input off while the tile plays, and must be gone once the attempt is
        // over.
        Assert.True(_parts.Singletons.Blocker.IsUIBlockerOn);
        Assert.False(Timer.IsVisible());
        CompleteTile();

        Assert.Equal(["rewards 1", "show ILeveledUpView hide=False", $"level up {LeveledUpCalledFrom.EndFishing}", "level up closed"], _journal.Take());
        Assert.False(_parts.Singletons.Blocker.IsUIBlockerOn);
        Assert.True(pending.IsCompletedSuccessfully);
        // 25 of 45 points: the event goes on, and so does the checkpoint.
        Assert.Single(Checkpoints);
    }

    /// <summary>
    /// The reward screen is the failing step. Its exception must neither escape nor leave the
    /// player stuck, so the log, the scene's reset message, the blocker and the pending result are
    /// each checked.
    /// </summary>
    [Fact]
    public void A_failing_step_of_the_result_is_logged_resets_the_scene_and_leaves_no_blocker_on()
    {
        // Listens from here on, before the step that sends the message.
        using var bus = new BusRecorder(GameplayMessages.InvalidActionState);
        AnswerEndFishing(levelRewards: 500, pointsAfter: 25);
        CastAndLand();
        // Set only after the landing; the double fails once and then works again.
        _rewards.FailWith = new InvalidOperationException("The reward screen broke.");
        Collect();
        CompleteTile();

        Assert.Equal("The reward screen broke.", Assert.Single(_logger.UnhandledExceptions).Message);
        // Landing a fish may put "NewFish" messages on the bus as well; they are left out of the
        // comparison.
        Assert.Equal([GameplayMessages.InvalidActionState], bus.Heard.Where(heard => !heard.StartsWith("NewFish ", StringComparison.Ordinal)));
        Assert.False(_parts.Singletons.Blocker.IsUIBlockerOn);
        // The pending result completes normally even though a step failed, so whoever awaits it is
        // released.
        Assert.True(_screen.PendingResult!.IsCompletedSuccessfully);
    }

    public static TheoryData<string, bool, bool> ReelEnds => new()
    {
        // failure, logged as handled, countdown stopped
        { "time-out", true, true },
        { "event over", true, true },
        { "other", false, false },
    };

    [Theory]
    [MemberData(nameof(ReelEnds))]
    public void A_failed_end_of_fishing_hides_the_loader_and_only_a_time_out_or_an_ended_event_is_swallowed(string failure, bool handled, bool stopped)
    {
        // The same instance is compared later, so the log must hold this very exception and not a
        // wrapped one.
        Exception error = failure switch
        {
            "time-out" => new TimeoutException("EndFishing"),
            "event over" => new EventIsInactiveException(),
            _ => new InvalidOperationException("EndFishing broke."),
        };
        _parts.Store.Backend.AnswerAsync<EndFishingRequest>("EndFishing", _ => Task.FromException<object>(error));
        // No cast is made in this test, so the catch that fishing is to end with is stored
        // directly, and the countdown is started by hand below.
        _parts.Store.Factory.RepositoryOf<CurrentCatch>().CreateAsync(_parts.Records.Catch(2)).AsTask().Wait();
        _parts.InFrame(Timer.StartTimer);
        _logger.HandledExceptions.Clear();
        var panel = Part<CatchSubView>();

        EndReeling(true);

        // For "other" the list stays empty, as that failure is not treated as an expected one.
        Assert.Equal(handled ? [error] : [], _logger.HandledExceptions);
        // The button is back and the fade is at zero in all three cases; only the logging and the
        // countdown depend on the kind of failure.
        Assert.Equal((true, 0f), (panel._collectButton!.Enabled, panel._collectButtonFade!._canvasGroup!.Alpha));
        Assert.Equal(!stopped, Timer.IsCounting);
    }

    /// <summary>
    /// The flag tells which of the logger's two lists must hold the exception.
    /// </summary>
    public static TheoryData<string, bool> CastFailures => new()
    {
        { "time-out", true },
        { "authentication", true },
        { "task cancelled", true },
        { "other", false },
    };

    /// <summary>
    /// A failed cast is answered in two stages: the popup first, and the time-out message only
    /// after the player has confirmed it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CastFailures))]
    public void A_failed_cast_is_logged_by_kind_and_answered_with_the_popup_and_then_the_time_out(string failure, bool handled)
    {
        using var bus = new BusRecorder(GameplayMessages.RequestTimedOut);
        Exception error = failure switch
        {
            "time-out" => new TimeoutException("Cast"),
            "authentication" => new AuthenticationFailedException(),
            "task cancelled" => new TaskCanceledException("Cast"),
            _ => new InvalidOperationException("Cast broke."),
        };
        _parts.Store.Backend.AnswerAsync<CastRequest>("Cast", _ => Task.FromException<object>(error));
        Enter("FishingStateIdle");
        // Cleared after the idle state, so that the single entry expected below stems from the
        // cast.
        _logger.HandledExceptions.Clear();
        _logger.UnhandledExceptions.Clear();

        // Cast is not used here because it waits for a new pending result; this test waits for the
        // popup's journal line.
        _parts.InFrame(() => _parts.Scene.Enter("FishingStateCast"));
        RunUntil(() => _journal.Lines.Count > 0);

        Assert.Same(error, Assert.Single(handled ? _logger.HandledExceptions : _logger.UnhandledExceptions));
        Assert.Empty(handled ? _logger.UnhandledExceptions : _logger.HandledExceptions);
        Assert.Equal(["popup Error/Check_Internet_Connection/Ok"], _journal.Take());
        // The popup is still open, so the message must not have gone out yet.
        Assert.Empty(bus.Heard);
        // A cast that failed must leave no checkpoint to resume from.
        Assert.DoesNotContain(Checkpoints, checkpoint => checkpoint.LocationId == Location);

        // Confirms the open popup, which lets the code awaiting it go on to the message.
        _parts.InFrame(() => _router.Answer(true));
        RunUntil(() => bus.Heard.Count > 0);

        Assert.Equal([GameplayMessages.RequestTimedOut], bus.Heard);
    }

    [Fact]
    public void An_event_that_finishes_while_no_attempt_was_cast_shows_the_ended_popup_then_the_home_feed()
    {
        PutEvent(LiveOpState.Finished);

        // The refresh notices the finished event. Its task is dropped and the journal watched
        // instead, so the frames keep running while the popup and the visit home take place.
        _parts.InFrame(() => _ = _model.UpdateDataAsync());
        RunUntil(() => _journal.Lines.Contains("home tab 0"));

        Assert.Equal(["ended popup", "home tab 0"], _journal.Take());
    }

    /// <summary>
    /// The event ends while a landed fish waits to be collected. The ended popup must queue behind
    /// everything that the attempt still owes the player, and come once.
    /// </summary>
    [Fact]
    public void An_event_that_finishes_during_an_attempt_ends_it_after_its_tile_rewards_and_level_up_with_one_popup()
    {
        AnswerEndFishing(levelRewards: 500, pointsAfter: 25, licenceLevelAfter: 2);
        CastAndLand();
        // Replaced after the landing, so the attempt itself began in a running event.
        PutEvent(LiveOpState.Finished);
        _parts.InFrame(() => _ = _model.UpdateDataAsync());
        _parts.Run(0.5f);
        // Held back while the catch waits to be collected.
        Assert.Empty(_journal.Lines);

        Collect();
        CompleteTile();
        RunUntil(() => _journal.Lines.Contains("home tab 0"));

        Assert.Equal(["tile progression", "rewards 1", "show ILeveledUpView hide=False", $"level up {LeveledUpCalledFrom.EndFishing}", "level up closed",
            "ended popup", "home tab 0"], _journal.Take());
    }

    /// <summary>
    /// Here the points end the event for the player and not its state: 45 points reach the last
    /// level. The licence stays at 1, so no level-up screen comes between the rewards and the
    /// popup.
    /// </summary>
    [Fact]
    public void A_catch_that_clears_the_last_level_ends_the_attempt_with_the_ended_popup_and_forgets_the_checkpoint_while_the_event_runs()
    {
        AnswerEndFishing(levelRewards: 1000, pointsAfter: 45);
        CastAndLand();
        // Shows that there was a checkpoint, without which the empty list at the end would prove
        // nothing.
        Assert.Single(Checkpoints);

        Collect();
        CompleteTile();
        RunUntil(() => _journal.Lines.Contains("home tab 0"));

        Assert.Equal(["tile progression", "rewards 1", "ended popup", "home tab 0"], _journal.Take());
        Assert.Empty(Checkpoints);
        // The event is still running, so the popup can only have come from the cleared level.
        Assert.Equal(LiveOpState.InProgress, _parts.Store.All<LiveOpEvent>().Single().EventState);
    }

    /// <summary>
    /// Two causes for the popup meet: the cleared last level and the finished event. The popup is
    /// held open so that both paths reach it while it shows. No level reward is answered, hence no
    /// "rewards" line.
    /// </summary>
    [Fact]
    public void When_the_last_level_is_cleared_and_the_event_finishes_in_one_attempt_the_popup_shows_once()
    {
        AnswerEndFishing(levelRewards: null, pointsAfter: 45);
        CastAndLand();
        Popup.HoldOpen = true;
        PutEvent(LiveOpState.Finished);
        _parts.InFrame(() => _ = _model.UpdateDataAsync());

        Collect();
        CompleteTile();
        RunUntil(() => _journal.Lines.Contains("ended popup"));
        // Half a second more gives a second popup the time to appear, if there were one.
        _parts.Run(0.5f);
        Assert.Equal(["tile progression", "ended popup"], _journal.Take());
        _parts.InFrame(Popup.Close);
        RunUntil(() => _journal.Lines.Contains("home tab 0"));
        _parts.Run(0.5f);

        // The other path waited for the same popup rather than showing it again.
        var after = _journal.Take();
        // Assert.All passes on an empty list, so this line makes sure that the visit home took
        // place. Each path may go home by itself, so the number of visits is left open.
        Assert.NotEmpty(after);
        Assert.All(after, line => Assert.Equal("home tab 0", line));
    }

    /// <summary>
    /// A lost fish needs no collect: closing the lost-fish part starts the tile. The points stay at
    /// 10, so neither rewards nor a level-up follow.
    /// </summary>
    [Fact]
    public void A_lost_fish_shows_the_tiles_progression_at_once_hides_the_countdown_and_then_waits_for_a_second_one()
    {
        AnswerEndFishing(levelRewards: null, pointsAfter: 10);
        _parts.Store.Backend.Answer<CastRequest>("Cast", _ => Caught());
        Enter("FishingStateIdle");
        Cast();
        // Longer than the countdown's two-second delay, so it has appeared, and its absence later
        // means that it was hidden again.
        _parts.Run(2.5f);
        EndReeling(false);
        Enter("FishingStateNoCatch");

        _parts.InFrame(() => Part<FailViewComponent>()._closeScreenButton!.Raise(Tidecall.Engine.UIKit.ButtonBehaviourType.PointerClick));
        // Both calls arrive before the test completes any progression, so the second does not wait
        // for the first.
        RunUntil(() => _journal.Lines.Count == 2);

        Assert.Equal(["tile progression", "tile progression"], _journal.Take());
        Assert.False(Timer.IsVisible());
        Assert.False(_screen.PendingResult!.IsCompleted);
        // The tile keeps only its latest progression, so this completes the second one. The first
        // stays open and yet the attempt ends, which shows that the second is the one waited for.
        CompleteTile();
        Assert.True(_screen.PendingResult!.IsCompletedSuccessfully);
        Assert.Empty(_journal.Lines);
    }

    [Fact]
    public void The_fishing_time_reaches_the_countdown_and_leaving_the_screen_forgets_the_checkpoint()
    {
        _parts.Store.Backend.Answer<CastRequest>("Cast", _ => Caught());
        AnswerEndFishing(levelRewards: null, pointsAfter: 12);
        Enter("FishingStateIdle");
        Cast();
        Assert.Single(Checkpoints);
        _parts.InFrame(() => _ = _model.UpdateDataAsync());
        _parts.Run(0.1f);
        // The countdown has been running since the cast, so up to six seconds (0.1 minutes) may be
        // gone from the twelve minutes. Fishing has not ended, so the backend's 30 seconds are not
        // yet taken off.
        Assert.InRange(Timer.CurrentTime, TimeSpan.FromMinutes(11.9), TimeSpan.FromMinutes(12));

        _parts.InFrame(() => _screen.Hide());
        RunUntil(() => Checkpoints.Count == 0);
    }

    /// <summary>The screen as its layout builds it, with the cast panel, the event tile and the ended popup recorded.</summary>
    private sealed class Layout : ViewLayout<EventGameplayView>
    {
        public override string Key => "EventGameplayTestScreen";

        protected override void Build(LayoutBuilder ui, EventGameplayView view)
        {
            // Parts placed later lie on top, so the ended popup comes last.
            ui.Place(new RecordingCastPanelLayout(), view);
            ui.Place(new HudLayout(), view);
            var reel = ui.Place(new ReelButtonLayout(), view);
            var banner = ui.Place(new HookBannerLayout(), view);
            var caption = ui.Place(new CaptionLayout(), view);
            var lost = ui.Place(new LostFishLayout(), view);
            ui.Place(new RecordingTileLayout(), view);
            var timer = ui.Place(new TimeToFishGameplayTimerLayout(), view);
            ui.Place(new CatchLayout(), view);
            var ended = ui.Place(new RecordingEndedPopupLayout(), view);
            // The screen's list takes the view components only. The cast panel, hud, tile and
            // catch panel are sub views and stay out of it.
            view._viewComponentsList = [reel, banner, caption, lost, timer, ended];
        }
    }

    private sealed class RecordingCastPanelLayout : ViewLayout<RecordingCastPanel>
    {
        public override string Key => "RecordingCastPanel";
    }

    private sealed class RecordingTileLayout : ViewLayout<RecordingTile>
    {
        public override string Key => "RecordingEventTile";
    }

    private sealed class RecordingEndedPopupLayout : ViewLayout<RecordingEndedPopup>
    {
        public override string Key => "RecordingEndedPopup";
    }

    /// <summary>The router with its popups, screens and home visits journalled; popups stay open until answered.</summary>
    private sealed class Router(EngineRuntime runtime, Journal journal) : ViewManager(new RecordingLogger(), new TableLocalizationManager(), runtime.Scenes, BackKey.Get(runtime))
    {
        /// <summary>
        /// Popups not yet answered, oldest first.
        /// </summary>
        private readonly List<TaskCompletionSource<bool>> _open = [];
        /// <summary>
        /// The one view this router can hand out; a request for another type gets null.
        /// </summary>
        private readonly LevelUp _levelUp = new(journal);

        public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
            string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
        {
            journal.Add($"popup {headerLocalizationKey}/{bodyLocalizationKey}/{confirmButtonLocalizationKey}");
            // Left unfinished, so the caller stays at its await until Answer is called.
            var answer = new TaskCompletionSource<bool>();
            _open.Add(answer);
            return answer.Task;
        }

        /// <summary>
        /// Answers the oldest open popup. One must be open, as the index fails on an empty list.
        /// </summary>
        public void Answer(bool confirmed)
        {
            var oldest = _open[0];
            // Removed before the result is set, because the waiting code may run at once and open
            // another popup.
            _open.RemoveAt(0);
            oldest.SetResult(confirmed);
        }

        public override async Task<TView?> ExecuteThenShowAsync<TView>(BackstackRequestType backstackRequestType, Func<TView, Task>? preShowAction,
            bool hidePreviousView = true) where TView : class
        {
            // Written before the pre-show action runs, so "show" precedes the "level up" line
            // which that action causes.
            journal.Add($"show {typeof(TView).Name} hide={hidePreviousView}");
            // For a view type other than the level-up one the pre-show action is not run at all.
            if (_levelUp is not TView view)
            {
                return null;
            }
            if (preShowAction != null)
            {
                await preShowAction(view);
            }
            return view;
        }

        public override Task<TView?> ShowTabViewAsync<TView>(BackstackRequestType backstackRequestType, int tabIndex, bool hidePreviousView = true)
            where TView : class
        {
            // Only the visit is noted; no home screen is built, and the caller gets null for the
            // view.
            journal.Add($"home tab {tabIndex}");
            return Task.FromResult<TView?>(null);
        }

        public override void UpdateActiveViews()
        {
        }
    }

    /// <summary>
    /// The parts of a view that the recorded reward and level-up screens have no use for: showing
    /// and hiding do nothing and finish at once, and the view reports itself as not visible even
    /// after Show.
    /// </summary>
    private abstract class JournalView(Journal journal) : IView
    {
        /// <summary>
        /// Hands the constructor's journal on to the derived views.
        /// </summary>
        protected Journal Journal => journal;

        public ObjectContext? LocalContext => null;

        public bool IsVisible() => false;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void InstantShow()
        {
        }

        public void InstantHide()
        {
        }

        public Task ShowAsync() => Task.CompletedTask;

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }
    }

    private sealed class LevelUp(Journal journal) : JournalView(journal), ILeveledUpView
    {
        public Task SetLevelUpDataAsync(UpgradeData upgradeData, LeveledUpCalledFrom calledFrom)
        {
            // The caller is part of the line, so a test can tell that the end of fishing opened
            // the screen.
            Journal.Add("level up " + calledFrom);
            return Task.CompletedTask;
        }

        /// <summary>
        /// Finishes at once, as if the player had closed the screen, so a test need not dismiss it.
        /// </summary>
        public Task AwaitViewClosedAsync()
        {
            Journal.Add("level up closed");
            return Task.CompletedTask;
        }
    }

    private sealed class Rewards(Journal journal) : JournalView(journal), IRewardScreenView
    {
        /// <summary>
        /// The exception for the next call to ShowAndAwaitRewardsCollectedAsync only; that call
        /// resets it to null.
        /// </summary>
        public Exception? FailWith { get; set; }

        public Task AwaitRewardsCollectedAsync() => Task.CompletedTask;

        public void CancelRewardSequence()
        {
        }

        public Task ShowAndAwaitRewardsCollectedAsync(RewardScreenData? rewardScreenData)
        {
            // A failing call returns before it writes to the journal, so it leaves no "rewards"
            // line.
            if (FailWith is { } failure)
            {
                FailWith = null;
                // The failure travels in the returned task and surfaces where the caller awaits
                // it, as with a screen that breaks while open.
                return Task.FromException(failure);
            }
            // Counts the rewards handed over. Without data the number is simply missing from the
            // line.
            Journal.Add($"rewards {rewardScreenData?.Rewards.Count}");
            return Task.CompletedTask;
        }
    }
}

/// <summary>The view model of the recorded panels: always active, no data.</summary>
internal sealed class RecordingPanelModel : SubViewModel
{
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}

/// <summary>A cast panel that only shows and hides.</summary>
internal sealed class RecordingCastPanel : SubView<RecordingPanelModel>, ICastSubView
{
    protected override bool SendShowAndHideAnalyticEvents => false;

    /// <summary>
    /// The callback is dropped, so this panel never opens the map.
    /// </summary>
    public void SetupActionCallbacks(Action onMapButtonClicked)
    {
    }

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}

/// <summary>An event tile whose level progression completes when the test says so.</summary>
internal sealed class RecordingTile : SubView<RecordingPanelModel>, IEventTileGameplaySubView
{
    /// <summary>
    /// The progression of the latest call, or null before the first.
    /// </summary>
    private TaskCompletionSource<bool>? _progression;

    public Journal? Journal { get; set; }

    protected override bool SendShowAndHideAnalyticEvents => false;

    public Task ShowAndAwaitLevelProgressionAsync()
    {
        Journal?.Add("tile progression");
        // Shown for real, so that the tile's visibility can be checked like that of the other
        // parts.
        Show();
        // A fresh source for each call. An earlier one that is still open is let go and can no
        // longer be completed.
        _progression = new TaskCompletionSource<bool>();
        return _progression.Task;
    }

    /// <summary>
    /// Does nothing before the first progression, and a repeated call has no effect.
    /// </summary>
    public void Complete() => _progression?.TrySetResult(true);

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}

/// <summary>An ended popup that closes at once, or when the test closes it.</summary>
internal sealed class RecordingEndedPopup : ViewComponent, IEventEndedPopupViewComponent
{
    private TaskCompletionSource<bool>? _open;

    public Journal? Journal { get; set; }

    /// <summary>
    /// Must be set before the popup is asked for; an open popup is not affected by a later change.
    /// </summary>
    public bool HoldOpen { get; set; }

    public Task ShowAndAwaitConfirmAsync()
    {
        // Written when the popup opens and not when it closes, so a popup shown twice would leave
        // two lines.
        Journal?.Add("ended popup");
        if (!HoldOpen)
        {
            return Task.CompletedTask;
        }
        _open = new TaskCompletionSource<bool>();
        return _open.Task;
    }

    /// <summary>
    /// Ends a popup that was held open. One that closed by itself has no source, and then nothing
    /// happens.
    /// </summary>
    public void Close() => _open?.TrySetResult(true);

    protected override void Initialize()
    {
    }
}
