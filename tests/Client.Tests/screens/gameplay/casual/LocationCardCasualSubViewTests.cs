/*
 * Drives the casual location card against an in-memory store and checks what it shows, how it
 * animates and what its back button opens. The constructor builds a chrome fixture, fills it with
 * two regions, one flag entry and a small translation table, and places the card on the fixture's
 * canvas. A test first sets the play mode and transition records with Enter, then shows the card,
 * then changes the transition or presses back. Card actions are posted to the main thread and take
 * effect only as the fixture steps frames. The nested LocationScreen stands at the far end of the
 * route and records what it is handed.
 */
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Tests.Ui.Framework.Navigation;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Ui.Transit;
using Tidecall.Client.Tests.Ui.Framework;
using UI.MVVM;
using UI.MVVM.Gameplay.Casual;

namespace Tidecall.Client.Tests.Screens.Gameplay.Casual;

public sealed class LocationCardCasualSubViewTests : IDisposable
{
    /// <summary>
    /// Cove is listed by the second region and has a flag entry, Harbour only fills the first
    /// region, and Nowhere is in no region and has no entry, which drives the fallback cases.
    /// </summary>
    private const string Cove = "test_cove", Harbour = "test_harbour", Nowhere = "test_nowhere";

    private readonly ChromeFixture _fixture;

    private readonly LocationCardCasualSubView _card;
    private readonly LocationScreen _locationScreen;
    private readonly List<string> _engineLog = [];

    public LocationCardCasualSubViewTests()
    {
        // The model needs the fixture's store and the fixture needs the binding, so the lambda
        // captures the variable rather than a value. It must not run before the model is assigned
        // below, or it would bind null.
        LocationCardCasualSubViewModel? model = null;
        _fixture = new ChromeFixture(binder => binder.Bind<LocationCardCasualSubViewModel>().FromInstance(model!));
        var store = _fixture.Store;
        model = new LocationCardCasualSubViewModel(store.Of<PlayModeInfoData>(), store.Of<Region>(), store.Of<AssetMapEntry>(),
            store.Of<UiToSceneTransitionData>(), new UpdateUiToSceneAnimationDataAction(store.Factory), store.Of<UserTourRecord>(),
            store.Of<LiveOpTour>());
        model.Construct(new Tidecall.Client.Tests.Fishing.Machine.RecordingAnalytics(), _fixture.Screen.Logger);
        var regions = _fixture.Store.Of<Region>();
        var assetMap = _fixture.Store.Of<AssetMapEntry>();
        var localization = new Tidecall.Client.Tests.Data.TableLocalizationManager();
        // The second region is built with 5, yet the tests expect Cove to show region 2, so the
        // number on the card is not that argument.
        _fixture.Put(
            new Region(regions, assetMap, localization, "test_first", 1, [new Location(regions, Harbour, 1, [])]),
            new Region(regions, assetMap, localization, "test_second", 5, [new Location(regions, Cove, 1, [])]));
        // The entry is found by the prefix plus the location id, and supplies both the sprite key
        // and the name key that the first test expects.
        _fixture.Put(new AssetMapEntry("location_flag_" + Cove, "LocationFlag_TestCove", "Location_TestCove_Name", null, null, null));
        _locationScreen = new LocationScreen();
        // Message and exception text are joined because the wording a test looks for may sit in
        // either one.
        _fixture.Screen.Host.Runtime.Log.LineLogged += entry => _engineLog.Add(entry.Message + " " + entry.Exception?.Message);
        _fixture.Screen.Router.RegisterView<ILocationInfoView>(_locationScreen);
        _fixture.Screen.Content.RegisterText("Localization", """
            [
              { "Key": "Region_Number", "Translations": { "EN": "Region #NUMBER#" } },
              { "Key": "Location_TestCove_Name", "Translations": { "EN": "Test Cove" } }
            ]
            """);
        var translations = new LocalizationManager(_fixture.Screen.Content, _fixture.Screen.Host.Runtime.Preferences, _fixture.Screen.Host.Runtime.Log);
        _card = new LocationCardCasualLayout().Build(_fixture.Screen.Content);
        // Inactive children are included so that labels hidden at this point also translate
        // through the test table.
        foreach (var text in _card.GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true))
        {
            text.Manager = translations;
        }
        _card.Transform.SetParent(_fixture.CanvasObject.Transform, worldPositionStays: false);
        _fixture.Screen.Scene.Add(_fixture.CanvasObject);
        _fixture.Step();
        _fixture.Journal.Take();
    }

    public void Dispose() => _fixture.Dispose();

    private Animator Animator => _card._animator!;

    /// <summary>
    /// Rewrites the one play mode record and then the transition record, blocking on each call so
    /// both are stored on return. Single throws unless the store holds exactly one record of each
    /// kind.
    /// </summary>
    private void Enter(string locationId, AnimationType transition = AnimationType.None)
    {
        var playMode = _fixture.Store.Of<PlayModeInfoData>();
        var record = playMode.GetAsync(_ => true).AsTask().Result.Single();
        record.LocationId = locationId;
        playMode.UpdateAsync(record).AsTask().Wait();
        SetTransition(transition);
    }

    private void SetTransition(AnimationType type)
    {
        var transitions = _fixture.Store.Of<UiToSceneTransitionData>();
        var record = transitions.GetAsync(_ => true).AsTask().Result.Single();
        record.AnimationType = type;
        transitions.UpdateAsync(record).AsTask().Wait();
    }

    /// <summary>
    /// The id is set before Show because the card's back action fails without one. The wait ends
    /// when both the region text and the name key are filled, which also holds for an unlisted
    /// location, since that yields "Region 0" and its own id as key.
    /// </summary>
    private void ShowCard(string locationId)
    {
        _card.SetLocationId(locationId);
        InFrame(_card.Show);
        _fixture.RunUntil(() => _card._regionNumberLabel!.Text.Length > 0 && _card._locationNameLabel!.GetComponent<LocalizedText>()!.LocalizationKey.Length > 0);
        _fixture.Step();
    }

    // The card loads its flag through the content store of the running frame, as it does in the game.
    private void InFrame(Action action)
    {
        // Posting only queues the action; the step that follows runs it.
        _fixture.Screen.Host.Runtime.MainThread.Post(_ => action(), null);
        _fixture.Step();
    }

    private void PressBack()
    {
        // The click takes one step and three more follow, giving the work it starts some frames to
        // move on before the test looks.
        InFrame(() => _card._backButton!.Raise(ButtonBehaviourType.PointerClick));
        _fixture.Step(3);
    }

    [Fact]
    public void The_card_shows_the_region_number_the_name_and_the_flag_of_its_entry()
    {
        Enter(Cove);

        ShowCard(Cove);

        Assert.Equal(("Region 2", "Test Cove"), (_card._regionNumberLabel!.Text, _card._locationNameLabel!.Text));
        Assert.Equal("LocationFlag_TestCove", _card._locationFlagIcon!.Sprite?.Key);
    }

    [Fact]
    public void A_location_without_a_flag_entry_is_named_by_its_id_and_its_flag_cleared_and_one_no_region_lists_is_region_0()
    {
        // A sprite is planted first, so the final null proves that the card cleared it and not
        // merely that none was ever set.
        _card._locationFlagIcon!.Sprite = new Sprite("stale", System.Numerics.Vector2.One);
        Enter(Nowhere);

        ShowCard(Nowhere);

        Assert.Equal("Region 0", _card._regionNumberLabel!.Text);
        // The key is compared instead of the text because the table has no translation for this
        // id.
        Assert.Equal(Nowhere, _card._locationNameLabel!.GetComponent<LocalizedText>()!.LocalizationKey);
        Assert.Null(_card._locationFlagIcon.Sprite);
    }

    /// <summary>
    /// Each row gives the transition, the Cast flag before it and the flag expected after. WindDown
    /// turns false into true and WindUp turns true into false, while InstantWindDown appears with
    /// both starting values to show that it leaves the flag as it was.
    /// </summary>
    public static TheoryData<AnimationType, bool, bool> Transitions => new()
    {
        { AnimationType.WindDown, false, true },
        { AnimationType.InstantWindDown, false, false },
        { AnimationType.InstantWindDown, true, true },
        { AnimationType.None, true, true },
        { AnimationType.WindUp, true, false },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void The_cast_animation_follows_wind_down_and_wind_up_only(AnimationType type, bool castBefore, bool castAfter)
    {
        Enter(Cove);
        ShowCard(Cove);
        // The flag is set by hand after showing, so the starting value does not depend on what
        // Enter or Show did to it.
        Animator.SetBool("Cast", castBefore);

        SetTransition(type);

        Assert.Equal(castAfter, Animator.GetBool("Cast"));
    }

    [Fact]
    public void A_wind_down_plays_the_card_away_and_hides_it_and_hiding_lowers_the_cast()
    {
        Enter(Cove);
        ShowCard(Cove);

        // WindDown raises Cast, as the rows above show, so finding it lowered once the card is
        // hidden must be the work of hiding.
        SetTransition(AnimationType.WindDown);
        _fixture.RunUntil(() => !_card.IsVisible());

        Assert.False(Animator.GetBool("Cast"));
    }

    [Fact]
    public void Back_winds_the_scene_up_before_it_opens_the_fish_tab_with_the_tour_the_player_is_in_there()
    {
        // Both tours have a user record at Cove, so only their state can tell them apart: the
        // finished one must be passed over for "tour_now".
        _fixture.Put<LiveOpBase>(
            new LiveOpTour(null!, "tour_over", "tour_config", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, null, LiveOpBase.LiveOpState.Finished),
            new LiveOpTour(null!, "tour_now", "tour_config", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, null, LiveOpBase.LiveOpState.InProgress));
        _fixture.Put(new UserTourRecord("r1", "u1", "b1", Cove, "tour_over", []), new UserTourRecord("r2", "u1", "b2", Cove, "tour_now", []));
        // Starting from WindDown makes the WindUp seen by the screen a real change caused by the
        // back button.
        Enter(Cove, AnimationType.WindDown);
        ShowCard(Cove);
        // Giving the screen the repository makes it note the transition type at the moment it
        // receives the location.
        _locationScreen.Transitions = _fixture.Store.Of<UiToSceneTransitionData>();

        PressBack();
        _fixture.RunUntil(() => _locationScreen.Location != null);

        // The order matters: the tab is chosen before the location is handed over, and by then the
        // stored transition already reads WindUp.
        Assert.Equal(["tab 1", "location test_cove test_second 2 True tour_now (seen after WindUp)"], _locationScreen.Journal.Take());
        Assert.Empty(_fixture.Screen.Logger.UnhandledExceptions);
    }

    [Fact]
    public void Back_with_no_tour_in_progress_has_no_tour_and_back_where_no_region_lists_the_location_warns_and_opens_region_0()
    {
        Enter(Nowhere);
        ShowCard(Nowhere);

        PressBack();
        _fixture.RunUntil(() => _locationScreen.Location != null);

        var location = _locationScreen.Location!;
        // With no region found the id stays null and the number 0, but the screen still opens with
        // the location id.
        Assert.Equal((Nowhere, (string?)null, 0, (string?)null), (location.LocationId, (string?)location.RegionId, location.RegionNumber, location.ActiveTourId));
        Assert.Contains(_fixture.Screen.Logger.Lines, line => line.StartsWith("Warning [LocationCardCasualSubViewModel]", StringComparison.Ordinal));
    }

    [Fact]
    public void Back_before_the_location_is_known_fails_and_opens_nothing()
    {
        Enter(Cove, AnimationType.WindDown);
        // Show is called directly because ShowCard would set the location id, and the wait covers
        // the region label alone for the same reason.
        InFrame(_card.Show);
        _fixture.RunUntil(() => _card._regionNumberLabel!.Text.Length > 0);

        PressBack();

        Assert.Contains(_engineLog, line => line.Contains("Location ID is not set.", StringComparison.Ordinal));
        // The unchanged WindDown shows that the missing id stops the back action before it touches
        // the transition record.
        Assert.Equal(AnimationType.WindDown, _fixture.Store.Of<UiToSceneTransitionData>().GetAsync(_ => true).AsTask().Result.Single().AnimationType);
        Assert.Null(_locationScreen.Location);
    }

    /// <summary>The location screen as the router sees it: it journals the tab and the location it is handed.</summary>
    private sealed class LocationScreen : ILocationInfoView
    {
        private bool _visible;

        public Journal Journal { get; } = new();

        public LocationData? Location { get; private set; }

        /// <summary>
        /// Left null by the tests that do not care about the transition; the journal line then has
        /// no "seen after" part.
        /// </summary>
        public Kavel.Repository.Client.IRepository<UiToSceneTransitionData>? Transitions { get; set; }

        public void SetActiveTab(int tabIndex) => Journal.Add("tab " + tabIndex);

        public int GetActiveTabIndex() => 1;

        public void SetLocationData(LocationData locationData)
        {
            // The null-conditional chain yields null without a repository. With one, the read
            // happens during the hand-over, so it captures the order of events and not the final
            // state.
            var seen = Transitions?.GetAsync(_ => true).AsTask().Result.Single().AnimationType;
            Journal.Add($"location {locationData.LocationId} {locationData.RegionId} {locationData.RegionNumber} {locationData.IsUnlocked} {locationData.ActiveTourId}"
                + (seen == null ? "" : $" (seen after {seen})"));
            // Set last, so a test waiting for Location to be non-null finds the journal line
            // already written.
            Location = locationData;
        }

        public bool IsVisible() => _visible;

        public ObjectContext? LocalContext => null;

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

        /// <summary>
        /// Visibility flips at once and the returned task is already complete, so a caller awaiting
        /// this screen is never held up by an animation.
        /// </summary>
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
}
