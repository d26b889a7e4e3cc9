/*
 * Tests the tour fishing screen, above all when the tour's end screen may open while a fishing
 * attempt is under way. The constructor builds the view models on the fixture's store, seeds
 * records and backend answers, shows the screen for one tour and clears what the opening logged.
 * Gate scenarios are lists of words that Step turns into scene states, button presses, record
 * updates and checks. ScreenRequestRouter takes the place of real navigation: it notes the screens
 * asked for and holds popups open until a test closes them.
 */
using Gameplay.Domain.Model;
using InGameMessages;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using SharedContracts.DTOs;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Engine;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Transit;
using Tidecall.Client.Screens.Events;
using UI.MVVM;
using UI.MVVM.Gameplay.Tour;
using UI.MVVM.Gameplay.View;
using UI.MVVM.LevelUp;

namespace Tidecall.Client.Tests.Screens.Gameplay.Tour;

/// <summary>The router of the fishing screens' tests: the screens it is asked for, in order, and its connection popups held open.</summary>
internal sealed class ScreenRequestRouter(EngineRuntime runtime) : ViewManager(new RecordingLogger(), new TableLocalizationManager(), runtime.Scenes, BackKey.Get(runtime))
{
    /// <summary>
    /// Answers still owed to popups, oldest first. Code awaiting one stays suspended until
    /// CloseOldestPopup completes it.
    /// </summary>
    private readonly List<TaskCompletionSource<bool>> _open = [];

    public List<string> Opened { get; } = [];

    /// <summary>
    /// Counts popups asked for; closing one does not lower it.
    /// </summary>
    public int Popups { get; private set; }

    /// <summary>When set, opening a tab screen fails with it.</summary>
    public Exception? TabFailure { get; set; }

    /// <summary>
    /// The returned task is left unfinished on purpose of the test: a caller that waits for the
    /// player's answer is held at that point.
    /// </summary>
    public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
        string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null,
        ConfirmPopupStyle style = ConfirmPopupStyle.Default)
    {
        Popups++;
        var answer = new TaskCompletionSource<bool>();
        _open.Add(answer);
        return answer.Task;
    }

    /// <summary>
    /// Answers with true, as if confirmed. A popup must be open, otherwise the index throws. The
    /// entry leaves the list before its task completes, because the waiting code may continue
    /// inside SetResult and ask for another popup.
    /// </summary>
    public void CloseOldestPopup()
    {
        var oldest = _open[0];
        _open.RemoveAt(0);
        oldest.SetResult(true);
    }

    /// <summary>
    /// Notes the view's type name and returns no view, so callers get null and preShowAction is not
    /// run. The class constraint has to be repeated on the override for TView? to mean a nullable
    /// reference.
    /// </summary>
    public override Task<TView?> ExecuteThenShowAsync<TView>(BackstackRequestType backstackRequestType, Func<TView, Task>? preShowAction,
        bool hidePreviousView = true) where TView : class
    {
        Opened.Add(typeof(TView).Name);
        return Task.FromResult<TView?>(null);
    }

    /// <summary>
    /// The request is noted before the failure is returned, so Opened lists a screen that failed to
    /// open as well. Entries read like "ILocationInfoView tab 0".
    /// </summary>
    public override Task<TView?> ShowTabViewAsync<TView>(BackstackRequestType backstackRequestType, int tabIndex, bool hidePreviousView = true)
        where TView : class
    {
        Opened.Add($"{typeof(TView).Name} tab {tabIndex}");
        return TabFailure is { } failure ? Task.FromException<TView?>(failure) : Task.FromResult<TView?>(null);
    }
}

/// <summary>A reload of the player state that reads nothing.</summary>
internal sealed class NoReload() : LoadAllUserDataAction(null!, null!, null!, null!, null!, null!, null!)
{
    /// <summary>
    /// Completes at once without touching the dependencies, which is why the base can be given
    /// nulls.
    /// </summary>
    public override Task ExecuteAsync(bool updateViews) => Task.CompletedTask;
}

/// <summary>The tour fishing screen over a scripted scene, with its card, recorded bars, router and backend.</summary>
[Collection(SceneSingletonsCollection.Name)]
public sealed class TourGameplayViewTests : IDisposable
{
    /// <summary>
    /// The tour on screen. It must be a valid GUID, since the bucket answer parses it; OtherTour
    /// differs from it so that a finish of the wrong tour can be tried.
    /// </summary>
    private const string Tour = "6a1f6d1e-0f9b-4c50-9d52-1d2e3f4a5b6c";
    private const string OtherTour = "0e2d8c3b-1111-4c50-9d52-1d2e3f4a5b6c";

    private readonly GameplayPartsFixture _parts;
    private readonly RecordingBars _bars = new();
    /// <summary>
    /// Not readonly, because it is assigned inside a lambda while the fixture is being built.
    /// </summary>
    private ScreenRequestRouter _router = null!;
    private readonly TourGameplayView _screen;
    private readonly TourGameplayViewModel _model;
    private readonly RecordingLogger _logger;

    public TourGameplayViewTests()
    {
        // Both view models need the fixture's store and so are created after it. The lambda
        // captures the variables, and the bindings must run after both have been assigned.
        TourGameplayViewModel? model = null;
        TourLocationCardSubViewModel? card = null;
        _parts = new GameplayPartsFixture(binder =>
        {
            binder.Bind<TourGameplayViewModel>().FromInstance(model!);
            binder.Bind<TourLocationCardSubViewModel>().FromInstance(card!);
            binder.Bind<TourCastSubViewModel>().To<TourCastSubViewModel>().AsSingle();
            binder.Bind<CatchSubViewModel>().To<CatchSubViewModel>().AsSingle();
            binder.Bind<TourHelpPopupSubViewModel>().To<TourHelpPopupSubViewModel>().AsSingle();
            binder.Bind<Tidecall.Engine.Injection.ISceneObjectInstantiationService>().To<Tidecall.Client.Tests.Screens.Home.Locations.ProjectWideInstantiation>().AsSingle();
            binder.Bind<LoadAllUserDataAction>().FromInstance(new NoReload());
            binder.Bind<EnergyBarSubViewModel>().To<EnergyBarSubViewModel>().AsSingle();
            // The router needs the engine runtime of the fixture's screens, hence a callback. It
            // must have run when the fixture's constructor returns, because the view model below
            // receives _router.
            binder.Bind<BackendAPI.Services_Abstraction.IUserService>().FromInstance(new BackendAPI.Services.UserService());
        }, screens => _router = new ScreenRequestRouter(screens.Host.Runtime), _bars);
        _logger = _parts.Screens.Logger;
        var store = _parts.Store;
        var factory = store.Factory;
        model = new TourGameplayViewModel(factory, new TableLocalizationManager(), new UpdateUiToSceneAnimationDataAction(factory),
            new CastAction(store.Backend, factory, new Tidecall.Client.Tests.Actions.RecordingPerks(), new GetActiveEventByEventTypeAction(factory),
                store.Conversion, new Tidecall.Client.Tests.Actions.EquippedPowerUps()),
            new UpdateLastPlayedGameModeDataAction(factory),
            new EndFishingAction(store.Backend, factory, new NoReload(), new RecordingLogger(), new Tidecall.Client.Tests.Actions.RecordingUpgrades(), store.Conversion),
            _router);
        model.Construct(new NoAnalytics(), _logger);
        card = new TourLocationCardSubViewModel(factory.RepositoryOf<PlayModeInfoData>(), factory.RepositoryOf<Region>(),
            factory.RepositoryOf<AssetMapEntry>(), factory.RepositoryOf<UiToSceneTransitionData>(), factory.RepositoryOf<UserAccountInfo>(),
            factory.RepositoryOf<UserProgress>(), factory.RepositoryOf<LiveOpTour>(), new TidecallClient.Services.Implementations.FlagInfoService(factory.RepositoryOf<Player.FlagInfo>()),
            factory.RepositoryOf<UserTourRecord>(), new UpdateUiToSceneAnimationDataAction(factory), store.Backend, _logger);
        card.Construct(new NoAnalytics(), _logger);
        _model = model;
        // Records and backend answers must be in place before the screen is built and shown, as
        // its card and cast panel read them.
        Seed();

        _screen = new TourGameplayLayout().Build(_parts.Screens.Content);
        _screen.Transform.SetParent(_parts.Singletons.Canvas.Transform, worldPositionStays: false);
        _screen.Transform.SetAsFirstSibling();
        _parts.Screens.Scene.Add(_parts.Singletons.Canvas);
        _parts.Host.Step();
        _parts.InFrame(() =>
        {
            // The tour is chosen before the show, and the second that follows gives the loading
            // time to finish.
            _screen.SetLiveOpTour(Tour);
            _screen.InstantShow();
        });
        _parts.Run(1f);
        // Bar calls and errors from the opening are dropped, so tests see their own. The backend's
        // calls are kept, so a test that counts them has to start from a baseline.
        _bars.Calls.Clear();
        _logger.UnhandledExceptions.Clear();
        // Swapped in once the panel exists, so that a refused cast is noted by the recorder.
        Part<TourCastSubView>()._insufficientResourcesPopup = _noEnergy;
    }

    /// <summary>
    /// A field initialiser runs before the constructor's body, so this object exists when the
    /// constructor hands it to the cast panel, although it is declared further down.
    /// </summary>
    private readonly RecordingInsufficientResourcesPopup _noEnergy = new GameObject("InsufficientResources").AddComponent<RecordingInsufficientResourcesPopup>();

    public void Dispose() => _parts.Dispose();

    /// <summary>The player in the tour at the millpond, energy for two casts of 3, and a bucket where the player has 40.</summary>
    private void Seed()
    {
        var store = _parts.Store;
        _parts.Records.PlayMode(GameMode.Tour, "meadow_millpond");
        store.Put(new UserAccountInfo("account", GameplayRecords.Player, "Local Angler", "DE", "EN"));
        // The player has a record in both tours, so a finish of the other one is ignored for being
        // off screen, not for being unknown.
        store.Put(new UserTourRecord("record", GameplayRecords.Player, "bucket", "meadow_millpond", Tour, []),
            new UserTourRecord("record_other", GameplayRecords.Player, "bucket", "fjord_harbour", OtherTour, []));
        store.Put<LiveOpBase>(TourRecord(Tour, LiveOpBase.LiveOpState.InProgress), TourRecord(OtherTour, LiveOpBase.LiveOpState.InProgress));
        store.Put(new TourModeConfig([], castEnergyCost: 3, bucketSize: 50));
        store.Put(store.Conversion.Convert(new VirtualItemEnergyDto("energy", 30, TimeSpan.FromMinutes(5), 1))!);
        store.Put<InventoryItemBase>(EnergyRecord(6));
        store.Put(store.Conversion.Convert(new global::SharedContracts.DTOs.Meta.RegionDto("meadow", 1, [new global::SharedContracts.DTOs.Meta.LocationDto("meadow_millpond", 1, [])]))!);
        store.Put(new AssetMapEntry("location_meadow_millpond", "Location_MeadowMillpond", "Millpond_Name", null, null, null),
            new AssetMapEntry("location_flag_meadow_millpond", "Flag_GB", null, null, null, null),
            new AssetMapEntry("region_meadow", "Region_Meadow", "Meadow_Name", null, null, null));
        // The bucket lists the player alone, which is why the card later shows position 1.
        store.Backend.Answer<GetTourBucketRequest>("GetTourBucket", _ => new GetTourBucketResponse(Guid.Parse(Tour), "meadow_millpond", Guid.NewGuid(),
            [new GetTourBucketResponse.UserRecordView(Guid.Parse(GameplayRecords.Player), "Bucket Name", "SE", 40, 7)]));
        store.Backend.Answer<CastRequest>("Cast", _ => new CastResponse(new CurrentCatchDto(Guid.NewGuid(), Guid.Parse(GameplayRecords.Player), false, false,
            Caught(), Caught(), [new VirtualItemReferenceDto(10, "currency_coins")], []), []));
    }

    /// <summary>
    /// New ids come with each call, so the two catches in one cast answer are separate records.
    /// </summary>
    private static CatchRecordDto Caught() =>
        new(Guid.NewGuid(), Guid.Parse(GameplayRecords.Player), GameplayRecords.Fish, [new VirtualItemReferenceDto(10, "currency_coins")], 1f, 20f, 1, 30, 0.4f);

    /// <summary>
    /// Id and state are the sole differences between these records, so updating a tour to Finished
    /// changes nothing else about it.
    /// </summary>
    private LiveOpTour TourRecord(string id, LiveOpBase.LiveOpState state) =>
        new(_parts.Store.Of<LiveOpConfigBase>(), id, "tour_weekly", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddDays(6), null, state);

    private InventoryItemEnergy EnergyRecord(int owned) =>
        new(_parts.Store.Of<VirtualItemBase>(), "energy", GameplayRecords.Player, "energy", owned, DateTimeOffset.UnixEpoch);

    /// <summary>
    /// Replaces the seeded energy record under the same id. An amount below the cast cost of 3
    /// makes the next cast fail for lack of energy.
    /// </summary>
    private void Energy(int owned) => _parts.Store.Of<InventoryItemBase>().UpdateAsync(EnergyRecord(owned)).AsTask().Wait();

    private T Part<T>() where T : class => _screen.GameObject.GetComponentInChildren<T>(includeInactive: true)!;

    private void Enter(string state)
    {
        _parts.InFrame(() => _parts.Scene.Enter(state));
        _parts.Run(0.5f);
    }

    private void Press(UIButton button)
    {
        _parts.InFrame(() => button.Raise(ButtonBehaviourType.PointerClick));
        _parts.Run(0.2f);
        // The cast button's own shield would swallow the next step's presses.
        _parts.Run(1f);
    }

    /// <summary>
    /// Counts since the screen was created, not since the last step. Tab screens carry a suffix in
    /// Opened and cannot match.
    /// </summary>
    private int EndScreens => _router.Opened.Count(opened => opened == nameof(TourEndedView));

    /// <summary>Runs one step of a gate scenario; a step "=N" checks that N tour end screens have opened so far.</summary>
    private void Step(string step)
    {
        switch (step)
        {
            // Updates the stored tour within a frame and gives the screen time to react. Only the
            // id separates the two words.
            case "finish":
            case "finish other":
                _parts.InFrame(() => _parts.Store.Of<LiveOpBase>()
                    .UpdateAsync(TourRecord(step == "finish" ? Tour : OtherTour, LiveOpBase.LiveOpState.Finished)).AsTask().Wait());
                _parts.Run(0.2f);
                break;
            // One short of the 3 that a cast costs, so it must come before "cast" in a scenario.
            case "no energy":
                Energy(2);
                break;
            // Idle comes first because it shows the panel holding the button. The scene is then
            // moved to the cast state by hand, even when the cast itself was refused or failed.
            case "cast":
                Enter("FishingStateIdle");
                Press(Part<CastButtonViewComponent>()._castButton!);
                Enter("FishingStateCast");
                break;
            // Takes over from the answer set in Seed, so it has to precede "cast".
            case "fail casts":
                _parts.Store.Backend.AnswerAsync<CastRequest>("Cast", _ => Task.FromException<object>(new TimeoutException("Cast")));
                break;
            // A check, not an action: the energy popup was shown exactly once.
            case "energy popup":
                Assert.Equal([InsufficientResourcesPopupViewModel.ResourceType.Energy], _noEnergy.Shown);
                break;
            case "close popup":
                _parts.InFrame(_router.CloseOldestPopup);
                _parts.Run(0.2f);
                break;
            case "reel":
                Enter("FishingStateReelToHook");
                Enter("FishingStateReel");
                break;
            // The attempt is finished by closing the panel of the lost fish, so the state that
            // shows the panel must be entered before its button is pressed.
            case "lost fish":
                Enter("FishingStatePullFish");
                Enter("FishingStateNoCatch");
                Press(Part<UI.MVVM.HomeScreen.ViewComponents.FailViewComponent>()._closeScreenButton!);
                break;
            // The two words differ in the upgrade: null for a plain catch, a record with level 2
            // for a level-up.
            case "collect":
            case "collect level-up":
                var licenceUp = step == "collect" ? null : new UpgradeData(null, null, null, null, 2, "License_Up", "License_Up_Sub");
                Enter("FishingStateCatch");
                _parts.InFrame(() =>
                {
                    // The result is set before the end is broadcast, so that whoever handles the
                    // broadcast finds it.
                    _model.CollectFish.SetPropertyValue(new EndFishingResult(null, licenceUp));
                    _model.BroadcastFishingEnded();
                });
                _parts.Run(0.5f);
                break;
            // Other words are read as "=N": the first character is cut off and the rest parsed, so
            // "=1" expects one end screen so far. A misspelt step therefore fails with a
            // FormatException instead of passing unnoticed.
            default:
                Assert.Equal(int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture), EndScreens);
                break;
        }
    }

    /// <summary>
    /// In "a finish while reeling" the cast starts an attempt, so the finish opens nothing (=0)
    /// until the catch is collected (=1). A refused cast starts no attempt and the end screen opens
    /// at once. A failed cast holds it until the popup is closed. Finishing the same tour twice
    /// still gives one screen, even after a further attempt.
    /// </summary>
    public static TheoryData<string, string[]> GateScenarios => new()
    {
        { "a finish with the gate open", ["finish", "=1"] },
        { "a finish while reeling", ["cast", "reel", "finish", "=0", "collect", "=1"] },
        { "a finish after a level-up", ["cast", "reel", "finish", "=0", "collect level-up", "=1"] },
        { "a refused cast", ["no energy", "cast", "finish", "=1", "energy popup"] },
        { "a lost fish", ["cast", "reel", "finish", "=0", "lost fish", "=1"] },
        { "a failed cast", ["fail casts", "cast", "finish", "=0", "close popup", "=1"] },
        { "another tour", ["finish other", "=0", "cast", "reel", "collect", "=0"] },
        { "the same tour twice", ["finish", "finish", "=1", "cast", "reel", "collect", "=1"] },
    };

    /// <summary>
    /// The scenario name merely labels the case; the steps decide what happens.
    /// </summary>
    [Theory]
    [MemberData(nameof(GateScenarios))]
    public void The_tour_end_screen_waits_for_the_attempt_under_way_and_opens_once_for_the_tour_on_screen(string scenario, string[] steps)
    {
        Assert.NotNull(scenario);
        foreach (var step in steps)
        {
            Step(step);
        }
        // Applies to the failed cast too: its time-out must not surface as an unhandled error.
        Assert.Empty(_logger.UnhandledExceptions);
    }

    [Fact]
    public void A_level_up_opens_before_the_held_tour_end_screen()
    {
        // The tour finishes during the attempt, so its end screen is held. The catch then brings a
        // level-up, and the order of Opened shows which screen came first.
        Step("cast");
        Step("finish");
        Step("collect level-up");

        Assert.Equal([nameof(ILeveledUpView), nameof(TourEndedView)], _router.Opened);
        // The sequence must not leave the interface blocked once both screens have been asked for.
        Assert.False(_parts.Singletons.Blocker.IsUIBlockerOn);
    }

    [Fact]
    public void Idle_shows_the_panel_card_and_bars_and_a_cast_hides_them_and_asks_for_the_bucket_at_each_return()
    {
        // The opening may already have asked for the bucket, so requests are counted from here.
        var buckets = _parts.Store.Backend.Calls.Count(call => call.Function == "GetTourBucket");
        Enter("FishingStateIdle");
        Assert.True(Part<TourCastSubView>().IsVisible());
        Assert.True(Part<TourLocationCardSubView>().IsVisible());
        Assert.Equal(["InstantShow", "InstantShow"], _bars.Calls);

        Step("cast");
        Assert.False(Part<TourCastSubView>().IsVisible());
        Assert.False(Part<TourLocationCardSubView>().IsVisible());
        Assert.Contains("AnimatedHide", _bars.Calls);
        Step("reel");
        Step("collect");
        Enter("FishingStateIdle");

        // Idle is entered three times, the middle one by the cast step while the scene is idle
        // already, yet the bucket is asked for just twice.
        Assert.Equal(buckets + 2, _parts.Store.Backend.Calls.Count(call => call.Function == "GetTourBucket"));
        Assert.Equal("1", Part<TourLocationCardSubView>().ownPositionView!._position!.Text);
    }

    [Fact]
    public void The_card_back_button_winds_the_scene_up_before_the_location_screen_opens_on_its_tour_tab()
    {
        // Idle brings up the card, whose back button is pressed below.
        Enter("FishingStateIdle");
        var transitions = _parts.Store.Factory.RepositoryOf<UiToSceneTransitionData>();
        string? windAtOpen = null;
        _router.Opened.Clear();

        Press(Part<TourLocationCardSubView>().backButton!);
        // Read once the press and its waiting time are over. Single also requires that exactly one
        // transition record exists.
        windAtOpen = transitions.GetAsync(_ => true).AsTask().Result.Single().AnimationType.ToString();

        Assert.Equal([$"{nameof(ILocationInfoView)} tab 0"], _router.Opened);
        Assert.Equal(nameof(AnimationType.WindUp), windAtOpen);
        Assert.Contains("ButtonClick", _parts.Audio.Played);
    }

    [Fact]
    public void The_card_names_the_tour_location_and_its_region()
    {
        var card = Part<TourLocationCardSubView>();

        // The replacements bring a raw key and an unfilled placeholder to the form "Region 1", so
        // the check does not depend on whether the label's text was translated.
        Assert.Equal("Region 1", card.regionNumber!.Text.Replace("Region_Number", "Region", StringComparison.Ordinal).Replace("#NUMBER#", "1", StringComparison.Ordinal));
        // Compares the key taken from the seeded asset map, not the text on the label.
        Assert.Equal("Millpond_Name", card.locationName!.GetComponent<LocalizedText>()!.LocalizationKey);
        Assert.Equal("Meadow_Name", card.regionName!.GetComponent<LocalizedText>()!.LocalizationKey);
    }

    [Fact]
    public void A_tour_attempt_ends_in_tour_mode_at_the_tour_location_and_keeps_its_rewards()
    {
        var store = _parts.Store;
        // The attempt needs a stored catch to end, so one is created before the call.
        store.Factory.RepositoryOf<CurrentCatch>().CreateAsync(_parts.Records.Catch()).AsTask().Wait();
        // Two rewards of the same currency, 10 and 5. They must stay two entries on the reward
        // screen instead of being merged into 15.
        store.Backend.Answer<EndFishingRequest>("EndFishing", _ => new EndFishingResponse(new ClaimedRewardDataDto(
            [new ClaimedRewardDataDto.RewardItemDto("currency_coins", 10, null), new ClaimedRewardDataDto.RewardItemDto("currency_coins", 5, null)]),
            null, null, new UserProgressDto(Guid.NewGuid(), Guid.Parse(GameplayRecords.Player), 0, 1, 100, 1, 0), null));
        EndFishingResult? collected = null;
        _model.CollectFish.BindTo(result => collected = result);

        _model.RunEndFishingAsync(true).GetAwaiter().GetResult();
        // Ending the attempt and publishing its result are separate steps: the binding above
        // receives the result from SetCollectFish, called within a frame.
        _parts.InFrame(_model.SetCollectFish);

        Assert.Equal(2, collected!.RewardScreenData!.Rewards.Count);
    }

    [Fact]
    public void A_failed_selection_forgets_the_old_location_so_the_end_of_fishing_sends_nothing()
    {
        // The empty continuation absorbs the expected failure, so Wait does not throw. The
        // constructor had already chosen a valid tour, so the error below shows that its location
        // was dropped and not kept for the next attempt.
        _model.SetLiveOpTour("no-such-tour").ContinueWith(_ => { }).Wait();

        var failure = Assert.ThrowsAsync<InvalidOperationException>(() => _model.EndFishingAsync(true)).Result;
        Assert.Equal("Location ID must be set before ending fishing.", failure.Message);
        Assert.DoesNotContain(_parts.Store.Backend.Calls, call => call.Function == "EndFishing");
    }

    [Fact]
    public void A_layout_that_fails_is_logged_under_its_operation()
    {
        // The lost-fish layout needs the transition record; without it the layout throws.
        _parts.Store.Factory.RepositoryOf<UiToSceneTransitionData>().DeleteAsync(_ => true).AsTask().Wait();
        // Leaves the layout's own failure as the one error to be counted.
        _logger.UnhandledExceptions.Clear();

        Enter("FishingStateNoCatch");

        Assert.Equal(["TourGameplayView.LayOutAsync"], _logger.FailedOperations);
        Assert.IsType<InvalidOperationException>(Assert.Single(_logger.UnhandledExceptions));
    }
}
