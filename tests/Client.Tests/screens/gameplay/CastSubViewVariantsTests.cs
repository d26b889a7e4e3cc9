/*
 * Tests the event and tour cast panels, where a click casts only if the player has fishing time or
 * enough energy, and otherwise may open a popup. The recording classes stand in for the popups and
 * the tour screen: they note what they were asked to do and let a test decide when a purchase
 * ends. Each test class stores its play mode, opens its panel through the fixture and then puts
 * the recorders into the panel's fields. Tests then fill the store, click the cast button and
 * compare the bus messages with what the recorders saw.
 */
using TidecallClient.Data.Common;
using InGameMessages;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Meta.LiveOps;
using UI.MVVM;
using UI.MVVM.Gameplay;
using UI.MVVM.Gameplay.Events;
using ResourceType = UI.MVVM.InsufficientResourcesPopupViewModel.ResourceType;

namespace Tidecall.Client.Tests.Screens.Gameplay;

/// <summary>The fishing-time popup: each show recorded, answered by the test, and a purchase that gives the time.</summary>
internal sealed class RecordingFishingTimePopup : IPurchaseFishingTimePopupSubView
{
    /// <summary>
    /// Source of the task handed out by the latest show, null until the first one. A further show
    /// replaces it, so Buy ends only the newest wait.
    /// </summary>
    private TaskCompletionSource? _open;

    public int Shows { get; private set; }

    public Action? OnPurchase { get; set; }

    /// <summary>
    /// The task stays pending until Buy, which keeps the caller waiting as it would on an open
    /// popup.
    /// </summary>
    public Task ShowAndAwaitPurchaseAsync()
    {
        Shows++;
        _open = new TaskCompletionSource();
        return _open.Task;
    }

    /// <summary>The player buys: the time is stored and the popup's wait ends.</summary>
    public void Buy()
    {
        // The purchase must be stored before the task completes: SetResult may run the waiting
        // code at once, and that code would still see the old time. Buy needs an earlier show, and
        // a second Buy for the same show throws because its task is already complete.
        OnPurchase?.Invoke();
        _open!.SetResult();
    }
}

/// <summary>The insufficient-resources popup with the resources it was shown for recorded.</summary>
internal sealed class RecordingInsufficientResourcesPopup : InsufficientResourcesPopupView
{
    public List<ResourceType> Shown { get; } = [];

    public override Task ShowPopupAsync(ResourceType resourceType)
    {
        Shown.Add(resourceType);
        // Nothing keeps this source, so the task never completes and the popup counts as open for
        // the rest of the test.
        return new TaskCompletionSource().Task;
    }
}

/// <summary>The tour screen's side of a tour cast, recorded.</summary>
internal sealed class RecordingTourScreen : ITourGameplayView
{
    /// <summary>
    /// Holds the three setter calls in order, with their arguments. The other members do nothing or
    /// return fixed values, so they leave no trace here.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void SetLiveOpTour(string tourId) => Calls.Add("SetLiveOpTour " + tourId);

    public void SetShowPopupAwaiting() => Calls.Add("SetShowPopupAwaiting");

    public void SetLocationId(string locationId) => Calls.Add("SetLocationId " + locationId);

    public bool IsVisible() => true;

    public Tidecall.Engine.Injection.ObjectContext? LocalContext => null;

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

[Collection(SceneSingletonsCollection.Name)]
public sealed class EventCastSubViewTests : IDisposable
{
    private const string EventId = "event_spring";

    private readonly GameplayPartsFixture _parts = new(binder =>
        binder.Bind<EventCastSubViewModel>().To<EventCastSubViewModel>().AsSingle(), null, null);
    private readonly RecordingFishingTimePopup _popup = new();
    private readonly EventCastSubView _panel;

    /// <summary>
    /// Unlike the tour tests, this doesn't call Show: the event panel is expected to be shown by
    /// the opening of its screen, which the first test checks.
    /// </summary>
    public EventCastSubViewTests()
    {
        _parts.Records.PlayMode(GameMode.Event);
        EventCastSubView? panel = null;
        _parts.Open((ui, host) => panel = ui.Place(new EventCastPanelLayout(), host));
        _panel = panel!;
        _panel._purchaseFishingTimePopupSubView = _popup;
    }

    public void Dispose() => _parts.Dispose();

    /// <summary>
    /// Stores one event per state. The first takes EventId and later ones add their index, such as
    /// event_spring1, so ids stay distinct; with no states an empty set is stored.
    /// </summary>
    private void Running(params LiveOpBase.LiveOpState[] states) =>
        _parts.Store.Put<LiveOpBase>(states.Select((state, index) => (LiveOpBase)new LiveOpEvent(_parts.Store.Of<LiveOpConfigBase>(),
            index == 0 ? EventId : EventId + index, "event", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddDays(1), null, state)).ToArray());

    /// <summary>
    /// The default id is the one the purchase in the buying test updates, so buying changes this
    /// record instead of adding another.
    /// </summary>
    private void FishingTime(TimeSpan left, string id = "progress") =>
        _parts.Store.Put(new UserEventProgress(id, GameplayRecords.Player, EventId, "meadow_millpond", 0, left));

    private void Click() => _panel.GameObject.GetComponentInChildren<CastButtonViewComponent>()!._castButton!.Raise(ButtonBehaviourType.PointerClick);

    [Fact]
    public void The_panel_is_shown_when_its_screen_opens()
    {
        Assert.True(_panel.Model.GetCurrentLifecycleStatusAsync().Result);
    }

    [Fact]
    public void With_no_fishing_time_left_a_click_offers_time_and_casts_only_on_the_next_click_after_buying()
    {
        Running(LiveOpBase.LiveOpState.InProgress);
        FishingTime(TimeSpan.Zero);
        // Waits for the update, so the five minutes are in the store before Buy ends the popup's
        // task.
        _popup.OnPurchase = () => _parts.Store.Of<UserEventProgress>()
            .UpdateAsync(new UserEventProgress("progress", GameplayRecords.Player, EventId, "meadow_millpond", 0, TimeSpan.FromMinutes(5))).AsTask().Wait();
        using var bus = new BusRecorder(UIMessageNames.Cast);

        Click();
        Assert.Equal(1, _popup.Shows);
        _popup.Buy();
        // Gives the code that waited on the popup time to finish, so the empty bus proves that
        // buying alone doesn't cast.
        _parts.Run(0.05f);
        Assert.Empty(bus.Heard);

        Click();
        Assert.Equal([UIMessageNames.Cast], bus.Heard);
        // Still one show: the second click found the bought time and had no reason to offer more.
        Assert.Equal(1, _popup.Shows);
    }

    /// <summary>
    /// Three ways to have no usable time: no event at all, an event that hasn't started, and a
    /// running event without a progress record.
    /// </summary>
    [Theory]
    [InlineData(new LiveOpBase.LiveOpState[0], false)]
    [InlineData(new[] { LiveOpBase.LiveOpState.Upcoming }, false)]
    [InlineData(new[] { LiveOpBase.LiveOpState.InProgress }, false)]
    public void Without_an_event_in_progress_or_its_progress_a_click_offers_time(LiveOpBase.LiveOpState[] states, bool withProgress)
    {
        Running(states);
        if (withProgress)
        {
            FishingTime(TimeSpan.FromMinutes(1));
        }
        using var bus = new BusRecorder(UIMessageNames.Cast);

        Click();

        Assert.Equal(1, _popup.Shows);
        Assert.Empty(bus.Heard);
    }

    [Fact]
    public void Two_events_in_progress_cast_nothing_and_show_nothing()
    {
        Running(LiveOpBase.LiveOpState.InProgress, LiveOpBase.LiveOpState.InProgress);
        using var bus = new BusRecorder(UIMessageNames.Cast);

        Click();

        // Differs from having no event in progress, where the same click shows the popup once.
        Assert.Equal(0, _popup.Shows);
        Assert.Empty(bus.Heard);
    }

    [Fact]
    public void Hiding_the_event_panel_leaves_its_buttons_shown()
    {
        _panel.Show();
        _parts.Run(0.1f);
        _panel.InstantHide();

        Assert.True(_panel.GameObject.GetComponentInChildren<CastButtonViewComponent>()!.IsVisible());
    }
}

[Collection(SceneSingletonsCollection.Name)]
public sealed class TourCastSubViewTests : IDisposable
{
    private readonly GameplayPartsFixture _parts = new(binder =>
        binder.Bind<TourCastSubViewModel>().To<TourCastSubViewModel>().AsSingle(), null, null);
    private readonly RecordingTourScreen _screen = new();
    private readonly RecordingInsufficientResourcesPopup _popup;
    private readonly TourCastSubView _panel;

    public TourCastSubViewTests()
    {
        _parts.Records.PlayMode(GameMode.Tour);
        // The cost of 3 is the limit the energy test works around: 3 and 4 cast, 2 doesn't.
        _parts.Store.Put(new TourModeConfig([], castEnergyCost: 3, bucketSize: 50));
        TourCastSubView? panel = null;
        _parts.Open((ui, host) => panel = ui.Place(new TourCastPanelLayout(), host));
        _panel = panel!;
        // The popup is a component, so it is added to a game object of its own instead of being
        // built with new.
        _popup = new Tidecall.Engine.GameObject("InsufficientResources").AddComponent<RecordingInsufficientResourcesPopup>();
        _panel._tourGameplayView = _screen;
        _panel._insufficientResourcesPopup = _popup;
        _panel.Show();
        _parts.Run(0.1f);
    }

    public void Dispose() => _parts.Dispose();

    /// <summary>
    /// Tests call this after the panel is open, so a click has to judge the amount stored by then.
    /// </summary>
    private void Energy(int owned) => _parts.Store.Put<InventoryItemBase>(
        new InventoryItemEnergy(_parts.Store.Of<TidecallClient.Data.Meta.VirtualItems.VirtualItemBase>(), "energy", GameplayRecords.Player, "energy", owned,
            DateTimeOffset.UnixEpoch));

    private void Click() => _panel.GameObject.GetComponentInChildren<CastButtonViewComponent>()!._castButton!.Raise(ButtonBehaviourType.PointerClick);

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(2, false)]
    public void A_tour_cast_needs_the_energy_of_its_cost(int owned, bool casts)
    {
        Energy(owned);
        using var bus = new BusRecorder(UIMessageNames.Cast);

        Click();

        // The outcomes exclude each other: a cast tells the tour screen to await its popup, while
        // a refusal only shows the resources popup, for energy.
        Assert.Equal(casts ? [UIMessageNames.Cast] : [], bus.Heard);
        Assert.Equal(casts ? ["SetShowPopupAwaiting"] : [], _screen.Calls);
        Assert.Equal(casts ? [] : [ResourceType.Energy], _popup.Shown);
    }

    [Fact]
    public void Without_an_energy_record_nothing_is_cast_or_shown()
    {
        // No energy is stored here. A missing record isn't treated as zero energy, which would
        // open the popup as owning 2 does.
        using var bus = new BusRecorder(UIMessageNames.Cast);

        Click();

        Assert.Empty(bus.Heard);
        Assert.Empty(_screen.Calls);
        Assert.Empty(_popup.Shown);
    }

    [Fact]
    public void Hiding_the_tour_panel_hides_its_buttons_at_once()
    {
        _panel.InstantHide();

        // Hiding can leave the button's object inactive, and the search skips inactive objects
        // unless told otherwise. No frame runs after InstantHide, so the buttons must be hidden
        // already; the event panel leaves its buttons shown.
        Assert.False(_panel.GameObject.GetComponentInChildren<CastButtonViewComponent>(includeInactive: true)!.IsVisible());
        Assert.All(_panel.PowerUpButtons, button => Assert.False(button.IsVisible()));
    }
}
