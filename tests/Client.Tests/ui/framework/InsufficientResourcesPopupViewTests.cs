/*
 * Tests the popup that tells the player a resource has run out and offers the way to the store.
 * The constructor adds the popup to a headless scene and registers a counting store view with the
 * router, so a test can see whether navigation took place. Open starts the popup on the main
 * thread and returns a task that stays pending until the popup has closed. The tests then raise
 * button clicks and compare the popup's look, the store's show count, the router's state and the
 * journal.
 */
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using ResourceType = UI.MVVM.InsufficientResourcesPopupViewModel.ResourceType;

namespace Tidecall.Client.Tests.Ui.Framework;

public sealed class InsufficientResourcesPopupViewTests : IDisposable
{
    private readonly ScreenFixture _fixture = new(bind => bind.Bind<InsufficientResourcesPopupViewModel>().AsSingle());
    private readonly InsufficientResourcesPopupView _popup;
    private readonly StoreScreen _store = new();

    /// <summary>The store screen as the router sees it: it counts its shows.</summary>
    private sealed class StoreScreen : IStoreView
    {
        /// <summary>
        /// Show, InstantShow and ShowAsync all raise this count, so navigation is counted whichever
        /// of them the router calls.
        /// </summary>
        public int Shows { get; private set; }

        /// <summary>
        /// Stays true after the first show, because the hide methods change nothing.
        /// </summary>
        public bool IsVisible() => Shows > 0;

        public ObjectContext? LocalContext => null;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void Show() => Shows++;

        public void Hide()
        {
        }

        public void InstantShow() => Show();

        public void InstantHide()
        {
        }

        public Task ShowAsync()
        {
            Show();
            // Already complete, so whoever awaits the store's show needs no frames for it.
            return Task.CompletedTask;
        }

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }
    }

    public InsufficientResourcesPopupViewTests()
    {
        Tidecall.Client.Art.ArtContent.Register(_fixture.Content);
        _popup = _fixture.Add(new InsufficientResourcesPopupLayout());
        _fixture.Host.Step();
        // Registered under the interface, so a request for IStoreView leads to this counting
        // instance.
        _fixture.Router.RegisterView<IStoreView>(_store);
        _fixture.Journal.Take();
    }

    public void Dispose() => _fixture.Dispose();

    private Task Open(ResourceType type)
    {
        var task = _fixture.Host.Runtime.RunOnMainThread(() => _popup.ShowPopupAsync(type));
        _fixture.Host.Step();
        return task;
    }

    [Theory]
    [InlineData(ResourceType.Energy, "Insufficient_Energy", "icon_energy_L")]
    [InlineData(ResourceType.Gems, "Insufficient_Gems", "icon_gem_L")]
    public void Cancel_closes_the_popup_with_the_resource_s_look_and_changes_no_screen(ResourceType type, string title, string icon)
    {
        var closed = Open(type);
        // Thirty frames give the show animation time to run before the button is tapped.
        _fixture.Host.Step(30);

        Assert.Equal(title, _popup._titleText!.GetComponent<LocalizedText>()!.LocalizationKey);
        Assert.Equal(icon, _popup._icon!.Sprite!.Key);
        _popup._cancelButton!.Raise(ButtonBehaviourType.PointerClick);
        _fixture.Host.RunUntil(() => closed.IsCompleted, 30);

        Assert.True(closed.IsCompletedSuccessfully);
        Assert.False(_popup.IsVisible());
        Assert.Equal(0, _store.Shows);
        // The filter keeps only screen events, so other journal lines cannot break the exact
        // comparison.
        Assert.Equal(["ui_screen_open InsufficientResourcesPopup False", "ui_screen_close InsufficientResourcesPopup False"],
            _fixture.Journal.Take().Where(line => line.StartsWith("ui_screen", StringComparison.Ordinal)));
    }

    [Fact]
    public void Go_to_store_asks_for_the_store_once_as_a_single_instance_and_a_second_tap_changes_nothing()
    {
        var closed = Open(ResourceType.Gems);
        _fixture.Host.Step(30);

        _popup._goToShopButton!.Raise(ButtonBehaviourType.PointerClick);
        // No frame is stepped between the three taps. The first one wins: the second store tap
        // must not raise the count to 2, and the Cancel tap must not undo the choice.
        _popup._goToShopButton.Raise(ButtonBehaviourType.PointerClick);
        _popup._cancelButton!.Raise(ButtonBehaviourType.PointerClick);
        _fixture.Host.RunUntil(() => closed.IsCompleted, 30);
        _fixture.Host.Step();

        Assert.Equal(1, _store.Shows);
        // The router must hold the very same store instance with a backstack of one entry, so the
        // store was not pushed twice.
        Assert.Same(_store, _fixture.Router.ActiveView);
        Assert.Equal(1, _fixture.Router.Backstack.Count);
        Assert.False(_popup.IsVisible());
    }

    [Fact]
    public void A_resource_without_an_entry_fails_before_anything_is_shown()
    {
        // Takes the Energy entry away, so opening the popup for that type finds no title or icon
        // to show.
        _popup._configs.RemoveAll(config => config.Type == ResourceType.Energy);

        var closed = Open(ResourceType.Energy);
        _fixture.Host.Step();

        // Task.Exception is an AggregateException; the error that was thrown sits inside it.
        Assert.IsType<InvalidOperationException>(closed.Exception!.InnerException);
        Assert.False(_popup.IsVisible());
    }
}
