/*
 * Runs the casual fishing screen, built from its layout with real view models and actions, over a
 * scripted scene and backend, with recorders for the bars, the router and the log. The constructor
 * leaves it shown at one location with the bar calls of start-up cleared. A test then enters a
 * scene state, or sets a property on _model inside a frame, lets time run so that animations and
 * async work can finish, and reads visible parts, popups, log entries and backend calls. A popup
 * stays open until _router.Answer is called, so tests can check what waits for it to be closed.
 */
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Events;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Transit;
using UI.MVVM;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;
using UI.MVVM.HomeScreen.ViewComponents;
using UI.MVVM.LevelUp;

namespace Tidecall.Client.Tests.Screens.Gameplay.Casual;

/// <summary>The casual fishing screen over a scripted scene, with recorded bars, router and backend.</summary>
[Collection(SceneSingletonsCollection.Name)]
public sealed class CasualGameplayViewTests : IDisposable
{
    private readonly GameplayPartsFixture _parts;
    private readonly RecordingBars _bars = new();
    /// <summary>
    /// Assigned from the callback handed to the fixture, because the router needs the runtime of a
    /// host that the fixture creates.
    /// </summary>
    private RecordingRouter _router = null!;
    private readonly CasualGameplayView _screen;
    private readonly CasualGameplayViewModel _model;
    private readonly RecordingLogger _logger;
    private readonly LevelUpScreen _levelUp = new();

    public CasualGameplayViewTests()
    {
        // Breaks a circle: the fixture takes the bindings, but the view models are made from the
        // fixture's own store. The binder callback reads both variables when it runs, so they must
        // be assigned before that, or null would be bound.
        CasualGameplayViewModel? model = null;
        LocationCardCasualSubViewModel? card = null;
        _parts = new GameplayPartsFixture(binder =>
        {
            binder.Bind<CasualGameplayViewModel>().FromInstance(model!);
            binder.Bind<LocationCardCasualSubViewModel>().FromInstance(card!);
            binder.Bind<CatchSubViewModel>().To<CatchSubViewModel>().AsSingle();
            binder.Bind<BackendAPI.Services_Abstraction.IUserService>().FromInstance(new BackendAPI.Services.UserService());
        }, screens => _router = new RecordingRouter(screens.Host.Runtime), _bars);
        _logger = _parts.Screens.Logger;
        // The router opens views by type, so the level-up screen has to be known to it before a
        // collect asks for it.
        _router.RegisterView<ILeveledUpView>(_levelUp);
        var store = _parts.Store;
        var factory = store.Factory;
        model = new CasualGameplayViewModel(factory, new TableLocalizationManager(), new ClearCheckpointDataAction(factory),
            new UpdateOrCreateCheckpointDataAction(factory), new UpdateUiToSceneAnimationDataAction(factory),
            new CastAction(store.Backend, factory, new Tidecall.Client.Tests.Actions.RecordingPerks(), new GetActiveEventByEventTypeAction(factory),
                store.Conversion, new Tidecall.Client.Tests.Actions.EquippedPowerUps()),
            new UpdateLastPlayedGameModeDataAction(factory),
            new EndFishingAction(store.Backend, factory, store.Reload(), new RecordingLogger(), new Tidecall.Client.Tests.Actions.RecordingUpgrades(), store.Conversion),
            store.Reload());
        // The model is made with new, so its logger is handed over by hand. It is the one the
        // tests read through _logger.
        model.Construct(new NoAnalytics(), _logger);
        card = new LocationCardCasualSubViewModel(factory.RepositoryOf<PlayModeInfoData>(), factory.RepositoryOf<Region>(),
            factory.RepositoryOf<AssetMapEntry>(), factory.RepositoryOf<UiToSceneTransitionData>(), new UpdateUiToSceneAnimationDataAction(factory),
            factory.RepositoryOf<UserTourRecord>(), factory.RepositoryOf<LiveOpTour>());
        card.Construct(new NoAnalytics(), _logger);
        _model = model;
        // Both the card and the cast depend on a stored play mode, so it is in place before the
        // screen is built.
        _parts.Records.PlayMode(GameMode.Casual, "meadow_millpond");

        _screen = new CasualGameplayLayout().Build(_parts.Screens.Content);
        _screen.Transform.SetParent(_parts.Singletons.Canvas.Transform, worldPositionStays: false);
        _screen.Transform.SetAsFirstSibling();
        _parts.Screens.Scene.Add(_parts.Singletons.Canvas);
        // One step after the canvas joins the scene, so the screen is part of a running scene
        // before it is given its location.
        _parts.Host.Step();
        _parts.InFrame(() =>
        {
            // The location goes in before the screen is shown, because the checkpoint kept while
            // it is shown carries this id, and ending fishing without one throws.
            _screen.SetLocationId("meadow_millpond");
            _screen.InstantShow();
        });
        // Lets the work started by showing finish. Its calls to the bars are then dropped, so a
        // test sees only its own.
        _parts.Run(1f);
        _bars.Calls.Clear();
    }

    public void Dispose() => _parts.Dispose();

    /// <summary>
    /// Finds a part by type, hidden ones included. A missing part comes back as null in spite of
    /// the return type.
    /// </summary>
    private T Part<T>() where T : class => _screen.GameObject.GetComponentInChildren<T>(includeInactive: true)!;

    private IDisplayable Card => Part<LocationCardCasualSubView>();

    /// <summary>
    /// Enters the state inside a frame and then lets half a second pass, so hides and shows have
    /// run by the time a test looks. Tests that measure time must count this half second.
    /// </summary>
    private void Enter(string state)
    {
        _parts.InFrame(() => _parts.Scene.Enter(state));
        _parts.Run(0.5f);
    }

    /// <summary>
    /// Names the visible parts in the order listed here, so the idle screen reads "cast card" and a
    /// screen with none gives an empty string. The reel and the lost fish panel are not used as
    /// IView, so their answer is taken at once in Shown; the rest are asked through View.
    /// </summary>
    private string Visible() => string.Join(" ", new (string Name, IView? View, bool? Shown)[]
    {
        ("cast", Part<CasualCastSubView>(), null),
        ("card", Part<LocationCardCasualSubView>(), null),
        ("reel", null, Part<ReelViewComponent>().IsVisible()),
        ("hud", Part<CasualHudSubView>(), null),
        ("lost", null, Part<FailViewComponent>().IsVisible()),
    }.Where(part => part.Shown ?? part.View!.IsVisible()).Select(part => part.Name));

    /// <summary>
    /// Each row gives the state, the parts then visible and the calls made to the bars. The last
    /// two names are not ones this screen lays out, and everything stays hidden for them, because
    /// the test hides the parts first.
    /// </summary>
    public static TheoryData<string, string, string[]> States => new()
    {
        { "FishingStateIdle", "cast card", ["InstantShow", "InstantShow"] },
        { "FishingStateReelToHook", "reel", [] },
        { "FishingStateReel", "hud", [] },
        { "FishingStatePullFish", "", [] },
        { "FishingStateNoCatch", "lost", [] },
        { "FishingStateCatch", "", [] },
        { "FishingStateIdleRanked", "", [] },
        { "FishingStateOnboardingCast", "", [] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_fishing_state_lays_the_screen_out_and_other_names_change_nothing(string state, string visible, string[] bars)
    {
        _parts.InFrame(() =>
        {
            // Starts from a screen with these parts hidden, so a part that is visible afterwards
            // was shown by the state under test.
            foreach (var part in new IDisplayable[] { Part<CasualCastSubView>(), Card, Part<ReelViewComponent>(), Part<CasualHudSubView>(), Part<FailViewComponent>() })
            {
                part.InstantHide();
            }
        });
        _parts.Run(0.5f);
        _bars.Calls.Clear();

        Enter(state);

        Assert.Equal(visible, Visible());
        Assert.Equal(bars, _bars.Calls);
        // Single also asserts that exactly one transition record exists, so a state must update it
        // and not add another.
        var transition = _parts.Store.Factory.RepositoryOf<UiToSceneTransitionData>().GetAsync(_ => true).AsTask().Result.Single().AnimationType;
        // Only the two states that end an attempt, without a catch or with one, ask for the
        // instant wind-down.
        Assert.Equal(state is "FishingStateNoCatch" or "FishingStateCatch" ? AnimationType.InstantWindDown : AnimationType.None, transition);
    }

    [Fact]
    public void A_cast_hides_the_panel_card_and_bars_and_a_refused_cast_shows_one_popup_and_times_out_only_once_it_is_closed()
    {
        using var bus = new BusRecorder(GameplayMessages.RequestTimedOut);
        Enter("FishingStateIdle");
        _bars.Calls.Clear();

        Enter("FishingStateCast");

        Assert.Equal("", Visible());
        Assert.Equal(["AnimatedHide", "AnimatedHide"], _bars.Calls);
        // No answer to Cast is set up in this test. By the end of this run the failure has been
        // logged once and shown in one popup, with nothing broadcast yet.
        _parts.Run(7f);
        Assert.Equal(["Error/Check_Internet_Connection/Ok/-/Default"], _router.Popups);
        // Both lists are joined, because this test cares that there is one log entry and not which
        // kind it is.
        Assert.Single(_logger.HandledExceptions.Concat(_logger.UnhandledExceptions));
        Assert.Empty(bus.Heard);

        // Closing the popup is what lets RequestTimedOut go out; sent earlier, it would reset the
        // scene beneath an open popup.
        _parts.InFrame(() => _router.Answer(true));
        _parts.Run(0.1f);

        Assert.Equal([GameplayMessages.RequestTimedOut], bus.Heard);
    }

    [Fact]
    public void Ending_fishing_before_the_location_is_known_sends_nothing_and_leaves_the_loader_off()
    {
        var model = _model;
        var failure = Assert.ThrowsAsync<InvalidOperationException>(() => NewModelWithoutLocation().EndFishingAsync(true)).Result;

        Assert.Equal("Location ID must be set before ending fishing.", failure.Message);
        // The location is checked before any request is made, and setting up the screen has sent
        // nothing either.
        Assert.Empty(_parts.Store.Backend.Calls);
        _ = model;
    }

    /// <summary>
    /// Makes a second model on the same store and never gives it a location. It gets no cast
    /// action, so it must not be used to cast.
    /// </summary>
    private CasualGameplayViewModel NewModelWithoutLocation()
    {
        var store = _parts.Store;
        var factory = store.Factory;
        return new CasualGameplayViewModel(factory, new TableLocalizationManager(), new ClearCheckpointDataAction(factory),
            new UpdateOrCreateCheckpointDataAction(factory), new UpdateUiToSceneAnimationDataAction(factory), null!,
            new UpdateLastPlayedGameModeDataAction(factory),
            new EndFishingAction(store.Backend, factory, store.Reload(), new RecordingLogger(), new Tidecall.Client.Tests.Actions.RecordingUpgrades(), store.Conversion),
            store.Reload());
    }

    [Fact]
    public void Collecting_a_licence_level_up_opens_it_over_the_screen_and_collecting_without_one_opens_nothing_and_both_release_input()
    {
        var upgrade = new UpgradeData(null, null, null, null, 2, "License_Up", "License_Up_Sub");
        // Sets the published property directly, so the screen's handling of a result is tested
        // without a cast or an end of fishing.
        _parts.InFrame(() => _model.CollectFish.SetPropertyValue(new EndFishingResult(null, upgrade)));
        _parts.Run(0.2f);
        Assert.Equal([$"level up {LeveledUpCalledFrom.EndFishing}"], _levelUp.Calls);
        // The fishing screen stays up beneath the level-up view, and input must be free again.
        Assert.True(_screen.IsVisible());
        Assert.False(_parts.Singletons.Blocker.IsUIBlockerOn);

        _levelUp.Calls.Clear();
        // A result without an upgrade and no result at all take the same path: nothing opens, but
        // input still has to be released.
        foreach (var result in new EndFishingResult?[] { new(null, null), null })
        {
            _parts.InFrame(() => _model.CollectFish.SetPropertyValue(result));
            _parts.Run(0.2f);
        }
        Assert.Empty(_levelUp.Calls);
        Assert.False(_parts.Singletons.Blocker.IsUIBlockerOn);
    }

    [Fact]
    public void Collect_pressed_on_a_catch_the_screen_never_ended_resets_the_scene_without_a_popup_or_a_reload()
    {
        using var bus = new BusRecorder(GameplayMessages.InvalidActionState, UIMessageNames.FishingEnded);
        // The panel shows the stored catch, so one must exist although no end of fishing has been
        // run for it.
        _parts.Store.Factory.RepositoryOf<CurrentCatch>().CreateAsync(_parts.Records.Catch(2)).AsTask().Wait();
        var panel = Part<CatchSubView>();
        _parts.InFrame(panel.Show);
        _parts.Run(4f);
        // Counted after the panel has had four seconds to load and play in, so any later call
        // could only come from the collect.
        var calls = _parts.Store.Backend.Calls.Count;
        // What the panel shows is its own tests' concern; only the collect's handling is looked at here.
        _logger.HandledExceptions.Clear();
        _logger.UnhandledExceptions.Clear();

        _parts.InFrame(() => panel._collectButton!.Raise(ButtonBehaviourType.PointerClick));
        _parts.Run(0.5f);

        // Storing the catch also announced a new fish, which the recorder hears, so those lines
        // are left out. FishingEnded must be missing, since the collect was refused.
        Assert.Equal([GameplayMessages.InvalidActionState], bus.Heard.Where(heard => !heard.StartsWith("NewFish ", StringComparison.Ordinal)));
        // The end of fishing was never run, so collecting throws, and the screen treats that as a
        // handled case: one log entry, no popup and no reload.
        Assert.IsType<ReadyStatusException>(Assert.Single(_logger.HandledExceptions));
        Assert.Empty(_logger.UnhandledExceptions);
        Assert.Empty(_router.Popups);
        Assert.Equal(calls, _parts.Store.Backend.Calls.Count);
    }

    [Fact]
    public void A_big_hook_sets_the_banner_up_and_sets_the_big_hooks_combo_area_and_hiding_hides_every_part()
    {
        var area = Part<ComboAreaViewComponent>();
        Assert.Equal(area._comboAreaNormal, area._comboArea!.Width, 2);
        // If both widths were equal, the check after the big hook would pass without any change.
        Assert.NotEqual(area._comboAreaNormal, area._comboAreaSmall, 2);

        _parts.InFrame(() => _model.ShowBigHookMessage.SetPropertyValue(true));
        _parts.Run(0.1f);
        // The banner and the narrower combo area both come from this one property.
        Assert.True(Part<HookAnimationTextViewComponent>().IsVisible());
        Assert.Equal(area._comboAreaSmall, area._comboArea.Width, 2);

        _parts.InFrame(() => _screen.Hide());
        _parts.Run(1f);

        Assert.Equal("", Visible());
        Assert.False(Part<HookAnimationTextViewComponent>().IsVisible());
        Assert.False(Part<CatchSubView>().IsVisible());
    }

    [Fact]
    public void An_end_of_fishing_that_times_out_lifts_the_veil_logs_once_and_collecting_then_reports_it_and_reloads_instead_of_a_catch()
    {
        var backend = _parts.Store.Backend;
        // The answer is a task that has already failed, so the error arrives through the await, as
        // a timeout of a real request would.
        backend.AnswerAsync<global::SharedContracts.Requests.EndFishingRequest>("EndFishing",
            _ => Task.FromException<object>(new TimeoutException("EndFishing")));
        _parts.Store.Factory.RepositoryOf<CurrentCatch>().CreateAsync(_parts.Records.Catch(2)).AsTask().Wait();
        var panel = Part<CatchSubView>();
        _logger.HandledExceptions.Clear();

        // The end of reeling is what sends the EndFishing request; the test does not call the
        // model for it.
        _parts.InFrame(() => _parts.Scene.EndReeling(true));
        _parts.Run(0.5f);

        Assert.IsType<TimeoutException>(Assert.Single(_logger.HandledExceptions));
        Assert.Empty(_logger.UnhandledExceptions);
        // The button can be pressed again and its fade is fully transparent, so a failed end does
        // not leave the player stuck.
        Assert.Equal((true, 0f), (panel._collectButton!.Enabled, panel._collectButtonFade!._canvasGroup!.Alpha));

        // The failure was only logged until now. Collecting publishes no result, and the screen
        // answers that with the popup.
        _parts.InFrame(_model.SetCollectFish);
        _parts.Run(0.2f);
        Assert.Equal(["Error/Check_Internet_Connection/Ok/-/Default"], _router.Popups);
        // Input stays blocked while the popup is open and is released after the reload.
        Assert.True(_parts.Singletons.Blocker.IsUIBlockerOn);
        var calls = backend.Calls.Count;

        _parts.InFrame(() => _router.Answer(true));
        _parts.Run(0.5f);

        // Skipping the earlier calls leaves only those made after the popup was closed: one
        // StartGame, which is the reload.
        Assert.Equal("StartGame", Assert.Single(backend.Calls.Skip(calls)).Function);
        Assert.Empty(_levelUp.Calls);
        Assert.False(_parts.Singletons.Blocker.IsUIBlockerOn);
    }

    [Fact]
    public void A_lucky_hook_shows_the_banner_with_its_own_text_and_size()
    {
        _parts.InFrame(() => _model.ShowLuckyHookMessage.SetPropertyValue(true));
        _parts.Run(0.1f);

        var banner = Part<HookAnimationTextViewComponent>();
        Assert.True(banner.IsVisible());
        // Checks the key and not the displayed text, so the result does not depend on a
        // translation.
        Assert.Equal("Lucky_Hook", banner._text!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
        Assert.Equal(2f, banner._uiParticleRect!.LocalScale.X);
    }

    /// <summary>
    /// The flag tells which log the error belongs in. Timeouts, failed sign-ins and cancellations
    /// count as handled, anything else as unhandled.
    /// </summary>
    public static TheoryData<string, bool> CastFailures => new()
    {
        { "timeout", true },
        { "sign-in", true },
        { "cancelled", true },
        { "other", false },
    };

    [Theory]
    [MemberData(nameof(CastFailures))]
    public void A_failed_cast_is_logged_by_its_kind_and_always_answered_by_one_connection_popup(string failure, bool handled)
    {
        Exception error = failure switch
        {
            "timeout" => new TimeoutException("Cast"),
            "sign-in" => new BackendAPI.Domain.Exceptions.AuthenticationFailedException(),
            "cancelled" => new TaskCanceledException(),
            _ => new InvalidOperationException("broken"),
        };
        // Replaces the answer to Cast with a failed task that carries this very exception.
        _parts.Store.Backend.AnswerAsync<global::SharedContracts.Requests.CastRequest>("Cast", _ => Task.FromException<object>(error));
        _logger.HandledExceptions.Clear();
        _logger.UnhandledExceptions.Clear();

        Enter("FishingStateCast");
        _parts.Run(1f);

        // The same instance must arrive, so the error may not be wrapped on its way to the log.
        // The other list has to stay empty.
        Assert.Same(error, Assert.Single(handled ? _logger.HandledExceptions : _logger.UnhandledExceptions));
        Assert.Empty(handled ? _logger.UnhandledExceptions : _logger.HandledExceptions);
        // The player sees the same popup whatever the kind of error; only the logging differs.
        Assert.Equal(["Error/Check_Internet_Connection/Ok/-/Default"], _router.Popups);
    }

    [Fact]
    public void The_checkpoint_is_kept_while_the_screen_is_shown_and_deleted_once_it_is_left()
    {
        var checkpoints = _parts.Store.Factory.RepositoryOf<CasualCheckpointData>();
        // Single asserts that showing the screen wrote one checkpoint and no more.
        Assert.Equal("meadow_millpond", checkpoints.GetAsync(_ => true).AsTask().Result.Single().LocationId);

        _parts.InFrame(() => _screen.Hide());
        _parts.Run(0.5f);

        // Hiding the screen counts as leaving it, so no checkpoint may remain to be resumed.
        Assert.Empty(checkpoints.GetAsync(_ => true).AsTask().Result);
    }

    /// <summary>The level-up screen as the router opens it: it records what it was handed.</summary>
    private sealed class LevelUpScreen : ILeveledUpView
    {
        /// <summary>
        /// Showing and hiding only flip this flag, so the async forms are complete when they return
        /// and the router has no animation to wait for.
        /// </summary>
        private bool _visible;

        public List<string> Calls { get; } = [];

        public Task SetLevelUpDataAsync(UpgradeData upgradeData, LeveledUpCalledFrom calledFrom)
        {
            // Only the reason for the call is recorded, not the upgrade data.
            Calls.Add("level up " + calledFrom);
            return Task.CompletedTask;
        }

        public bool IsVisible() => _visible;

        public Tidecall.Engine.Injection.ObjectContext? LocalContext => null;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void Show() => _visible = true;

        public void Hide() => _visible = false;

        public void InstantShow() => _visible = true;

        public void InstantHide() => _visible = false;

        public Task ShowAsync()
        {
            _visible = true;
            return Task.CompletedTask;
        }

        public Task HideAsync()
        {
            _visible = false;
            return Task.CompletedTask;
        }

        public void UpdateView()
        {
        }
    }

    [Fact]
    public void A_layout_that_fails_is_logged_under_its_operation()
    {
        // Laying out this state needs the single transition record, so deleting it makes the
        // layout throw.
        _parts.Store.Factory.RepositoryOf<UiToSceneTransitionData>().DeleteAsync(_ => true).AsTask().Wait();
        _logger.UnhandledExceptions.Clear();

        Enter("FishingStateNoCatch");

        // The exception does not come out of Enter. It is caught and logged as unhandled, under
        // the name of the operation that failed.
        Assert.Equal(["CasualGameplayView.LayOutAsync"], _logger.FailedOperations);
        Assert.IsType<InvalidOperationException>(Assert.Single(_logger.UnhandledExceptions));
    }
}
