/*
 * Checks ViewManager: how it finds registered screens, orders shows and hides, keeps its backstack
 * and passes modal requests to a layer in a scene. Fake screens write each call to a shared
 * journal and finish at once, so the order of lines is the order of the router's calls. A test
 * registers its screens, makes its moves, and compares the journal through Take and the backstack
 * through Stack. Stack consumes the entries it reads, so it has to come last.
 */
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework;

public sealed class ViewManagerTests : IDisposable
{
    /// <summary>
    /// No frame is ever stepped here; the host supplies the scenes and the back key that the router
    /// needs, and the fakes need no engine loop.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly RecordingLogger _logger = new();
    private readonly List<string> _journal = [];
    private readonly ViewManager _router;

    public ViewManagerTests()
    {
        // The table holds a single key, which lets the modal test tell a translated message from
        // one passed through as it is.
        _router = new ViewManager(_logger, new TableLocalizationManager().Add("Copied", "Copied to the clipboard"), _host.Runtime.Scenes, BackKey.Get(_host.Runtime));
    }

    public void Dispose() => _host.Dispose();

    private interface IHomeView : IView
    {
    }

    /// <summary>
    /// FakeScreen implements this as well as IHomeView, so each registered fake satisfies it and a
    /// request by this type has several candidates.
    /// </summary>
    private interface IStoreLikeView : IView
    {
    }

    /// <summary>
    /// No class implements this, so a request for it cannot find a screen.
    /// </summary>
    private interface IMissingView : IView
    {
    }

    /// <summary>A screen that journals what the router asks of it; its show and hide complete at once.</summary>
    private class FakeScreen(string name, List<string> journal) : IHomeView, IStoreLikeView
    {
        protected List<string> Journal { get; } = journal;

        public string Name { get; } = name;

        /// <summary>
        /// Settable from outside, so that a test can make a screen count as visible without leaving
        /// a "show" line.
        /// </summary>
        public bool Visible { get; set; }

        public bool IsVisible() => Visible;

        public void UpdateView() => Journal.Add("refresh " + Name);

        public ObjectContext? LocalContext => null;

        public void Show() => ShowAsync();

        public void Hide()
        {
            // The line is written even if the screen is already hidden, so a needless hide by the
            // router shows up in the journal.
            Journal.Add("hide " + Name);
            Visible = false;
        }

        public void InstantShow() => Show();

        public void InstantHide() => Hide();

        public Task ShowAsync()
        {
            Journal.Add("show " + Name);
            // Set before the task is returned, so the screen already counts as visible when the
            // router goes on to hide the previous one.
            Visible = true;
            return Task.CompletedTask;
        }

        public Task HideAsync()
        {
            // Goes through Hide, so the journal reads the same whichever of the two the router
            // calls.
            Hide();
            return Task.CompletedTask;
        }

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public override string ToString() => Name;
    }

    private sealed class TabbedScreen(string name, List<string> journal) : FakeScreen(name, journal), ITabContainerView
    {
        private int _tab;

        public void SetActiveTab(int tabIndex)
        {
            Journal.Add($"tab {tabIndex} {Name}");
            // Only stored and journalled; the preshow test reads it back to prove that the tab was
            // set before its callback ran.
            _tab = tabIndex;
        }

        public int GetActiveTabIndex() => _tab;
    }

    /// <summary>
    /// Each screen needs a class of its own, because the router refuses a second registration of
    /// the same type.
    /// </summary>
    private sealed class Home(List<string> journal) : FakeScreen("home", journal);

    private sealed class Store(List<string> journal) : FakeScreen("store", journal);

    private sealed class Reward(List<string> journal) : FakeScreen("reward", journal);

    /// <summary>
    /// The order home, store, reward matters: lookups by interface take the first match, and
    /// refreshes follow registration order.
    /// </summary>
    private (Home Home, Store Store, Reward Reward) RegisterThree()
    {
        var screens = (new Home(_journal), new Store(_journal), new Reward(_journal));
        _router.RegisterView(screens.Item1);
        _router.RegisterView(screens.Item2);
        _router.RegisterView(screens.Item3);
        return screens;
    }

    /// <summary>
    /// Copies before clearing, so the returned lines survive and the next call starts from an empty
    /// journal.
    /// </summary>
    private List<string> Take()
    {
        var lines = _journal.ToList();
        _journal.Clear();
        return lines;
    }

    private string Stack()
    {
        var names = new List<string>();
        var stack = _router.Backstack;
        // Read by popping: a copy is not needed once a test has made its last move.
        names.Add(stack.Peek().ToString()!);
        // PopBack returns the screen that is on top after the pop. With home below store, Peek
        // gives "store", the single pass gives "home", and the result is "store home". The bound
        // of 1 leaves the root in place, so a lone screen is read by Peek only.
        for (int i = stack.Count; i > 1; i--)
        {
            names.Add(stack.PopBack().ToString()!);
        }
        return string.Join(" ", names);
    }

    [Fact]
    public async Task A_swap_shows_the_new_screen_before_hiding_the_previous_one_unless_it_is_told_to_keep_it()
    {
        var (home, store, reward) = RegisterThree();

        Assert.Same(home, await _router.ShowAsync<Home>(BackstackRequestType.SingleInstance));
        Assert.Same(store, await _router.ShowAsync<Store>(BackstackRequestType.SingleInstance));
        Assert.Equal(["show home", "show store", "hide home"], Take());

        // Store stays visible beneath reward, yet reward is now the active view and the one that
        // going back will hide.
        Assert.Same(reward, await _router.ShowAsync<Reward>(BackstackRequestType.SingleInstance, hidePreviousView: false));
        Assert.Equal(["show reward"], Take());
        Assert.Same(reward, _router.ActiveView);
        Assert.True(store.Visible);

        await _router.GoBackAsync();
        // Store is shown again although it never left the display; going back does not check
        // whether the target is visible.
        Assert.Equal(["show store", "hide reward"], Take());
        Assert.Same(store, _router.ActiveView);
        Assert.Equal("store home", Stack());
    }

    [Fact]
    public async Task The_screen_on_top_asked_again_changes_nothing_and_hides_nothing()
    {
        RegisterThree();
        await _router.ShowAsync<Home>(BackstackRequestType.SingleInstance);
        Take();

        await _router.ShowAsync<Home>(BackstackRequestType.SingleInstance);

        // The screen is told to show again, but it is neither pushed a second time nor hidden as
        // its own predecessor.
        Assert.Equal(["show home"], Take());
        Assert.Equal("home", Stack());
    }

    [Fact]
    public async Task A_single_instance_request_for_a_deeper_screen_drops_those_above_and_hides_only_the_active_one()
    {
        RegisterThree();
        await _router.ShowAsync<Home>(BackstackRequestType.SingleInstance);
        await _router.ShowAsync<Store>(BackstackRequestType.SingleInstance);
        await _router.ShowAsync<Reward>(BackstackRequestType.SingleInstance, hidePreviousView: false);
        Take();

        await _router.ShowAsync<Home>(BackstackRequestType.SingleInstance);

        // Home is at the bottom, with store and reward above it. Both leave the stack, but only
        // reward, the active view, is hidden; store, kept visible by the previous call, gets no
        // hide line.
        Assert.Equal(["show home", "hide reward"], Take());
        Assert.Equal("home", Stack());
    }

    [Fact]
    public async Task A_screen_that_is_not_registered_is_logged_once_and_nothing_is_pushed_or_shown()
    {
        var shown = await _router.ShowAsync<IMissingView>(BackstackRequestType.SingleInstance);

        // The caller gets null instead of an exception; the failure is visible only in the logger.
        Assert.Null(shown);
        var error = Assert.IsType<KeyNotFoundException>(Assert.Single(_logger.UnhandledExceptions));
        Assert.Equal("Type of " + typeof(IMissingView).FullName + " not found", error.Message);
        Assert.Equal(0, _router.Backstack.Count);
        Assert.Empty(Take());
    }

    [Fact]
    public async Task A_failing_preshow_is_logged_once_and_leaves_the_stack_and_the_screens_as_they_were()
    {
        RegisterThree();
        await _router.ShowAsync<Home>(BackstackRequestType.SingleInstance);
        Take();

        var shown = await _router.ExecuteThenShowAsync<Store>(BackstackRequestType.SingleInstance,
            store => throw new InvalidOperationException("no data for " + store.Name));

        Assert.Null(shown);
        Assert.Equal("no data for store", Assert.Single(_logger.UnhandledExceptions).Message);
        Assert.Empty(Take());
        Assert.Equal("home", Stack());
    }

    [Fact]
    public async Task A_preshow_runs_while_the_previous_screen_is_on_display_then_the_screen_is_pushed_and_swapped_in()
    {
        var (home, store, _) = RegisterThree();
        await _router.ShowAsync<Home>(BackstackRequestType.SingleInstance);
        Take();

        var shown = await _router.ExecuteThenShowAsync<Store>(BackstackRequestType.SingleInstance, screen =>
        {
            // Records home's visibility at the moment of the callback, which proves that the swap
            // has not begun while the data is being prepared.
            _journal.Add($"prepare {screen.Name} over a visible home: {home.Visible}");
            return Task.CompletedTask;
        });

        Assert.Same(store, shown);
        Assert.Equal(["prepare store over a visible home: True", "show store", "hide home"], Take());
    }

    [Fact]
    public async Task Closing_the_top_screen_goes_back_and_closing_another_only_hides_it()
    {
        var (home, store, reward) = RegisterThree();
        await _router.ShowAsync<Home>(BackstackRequestType.SingleInstance);
        await _router.ShowAsync<Store>(BackstackRequestType.SingleInstance, hidePreviousView: false);
        Take();

        // Home is not on top, so it is hidden but keeps its place in the stack: the count stays 2
        // and store remains active.
        _router.HideScreen(home);
        Assert.Equal(["hide home"], Take());
        Assert.Same(store, _router.ActiveView);
        Assert.Equal(2, _router.Backstack.Count);

        _router.HideScreen(store);
        // Store is on top, so closing it acts as going back. Home had been hidden above but is
        // still in the stack, which is why it can be shown again.
        Assert.Equal(["show home", "hide store"], Take());
        Assert.Same(home, _router.ActiveView);
        Assert.Equal("home", Stack());
        _ = reward;
    }

    [Fact]
    public async Task Going_back_from_the_root_shows_it_again_and_keeps_it_and_before_any_show_fails()
    {
        // With an empty backstack both calls throw to the caller instead of logging.
        Assert.Throws<InvalidOperationException>(() => _router.GoBack());
        Assert.Throws<InvalidOperationException>(() => _router.HideScreen(new Home(_journal)));
        RegisterThree();
        await _router.ShowAsync<Home>(BackstackRequestType.SingleInstance);
        Take();

        _router.GoBack();

        // With a single entry nothing is popped or hidden; the root is just shown again.
        Assert.Equal(["show home"], Take());
        Assert.Equal("home", Stack());
    }

    [Fact]
    public async Task A_tabbed_screen_takes_its_tab_when_shown_and_has_it_applied_again_when_gone_back_to()
    {
        var tabbed = new TabbedScreen("card", _journal);
        _router.RegisterView(tabbed);
        RegisterThree();

        Assert.Same(tabbed, await _router.ShowTabViewAsync<TabbedScreen>(BackstackRequestType.SingleInstance, 2));
        // The tab is set before the screen is shown, so the screen never appears on its old tab.
        Assert.Equal(["tab 2 card", "show card"], Take());
        await _router.ShowAsync<Store>(BackstackRequestType.SingleInstance);
        Take();

        await _router.GoBackAsync();
        // The router remembers the tab with the stack entry and applies 2 again before showing the
        // screen.
        Assert.Equal(["tab 2 card", "show card", "hide store"], Take());

        await _router.ExecuteThenShowTabViewAsync<TabbedScreen>(BackstackRequestType.SingleInstance, 1, screen =>
        {
            _journal.Add("prepare with tab " + screen.GetActiveTabIndex());
            return Task.CompletedTask;
        });
        // The tab comes first, then the callback, then the show. Card is already on top, so
        // nothing is hidden.
        Assert.Equal(["tab 1 card", "prepare with tab 1", "show card"], Take());
    }

    [Fact]
    public async Task ShowAsync_with_a_tabbed_type_fails_its_task_and_touches_nothing()
    {
        _router.RegisterView(new TabbedScreen("card", _journal));

        // Unlike a missing screen, which is logged and gives null, this misuse reaches the caller
        // through the task and leaves the logger empty.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => _router.ShowAsync<TabbedScreen>(BackstackRequestType.SingleInstance));

        Assert.Equal("Use ShowTabViewAsync for ITabContainerView types", error.Message);
        Assert.Empty(_logger.UnhandledExceptions);
        Assert.Empty(Take());
        Assert.Equal(0, _router.Backstack.Count);
    }

    [Fact]
    public async Task The_first_registered_screen_of_a_requested_interface_is_the_one_shown()
    {
        var (home, store, _) = RegisterThree();

        // All three fakes implement the interface, so home wins by being registered first, while
        // the request by class below finds store exactly.
        Assert.Same(home, await _router.ShowAsync<IStoreLikeView>(BackstackRequestType.SingleInstance));
        Assert.Same(store, await _router.ShowAsync<Store>(BackstackRequestType.SingleInstance));
    }

    [Fact]
    public void A_refresh_updates_the_visible_registered_screens_in_registration_order_and_one_screen_per_key()
    {
        var (home, store, reward) = RegisterThree();
        store.Visible = true;
        reward.Visible = true;

        _router.UpdateActiveViews();
        home.Visible = true;
        reward.Visible = false;
        _router.UpdateActiveViews();

        // The first refresh reaches store and reward, the second home and store. Home comes first
        // there although it became visible last, because registration order decides.
        Assert.Equal(["refresh store", "refresh reward", "refresh home", "refresh store"], Take());
        // A new instance is refused too, since the key is the type and not the object.
        Assert.Throws<ArgumentException>(() => _router.RegisterView(new Home(_journal)));
    }

    /// <summary>A modal layer that journals what reaches it.</summary>
    private sealed class ModalLayer : Behaviour, IModalPopupsView
    {
        public List<string> Requests { get; } = [];

        public Task<bool> DirectConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
            string? confirmButtonLocalizationKey, string? declineButtonLocalizationKey, ConfirmPopupStyle style)
        {
            Requests.Add($"confirm {headerLocalizationKey} {bodyLocalizationKey} {confirmButtonLocalizationKey ?? "-"} {declineButtonLocalizationKey ?? "-"} {style}");
            // The answer depends on the style, so the test can see both true and false come back
            // through the router.
            return Task.FromResult(style == ConfirmPopupStyle.Default);
        }

        public async Task DirectUsingLoaderAsync(Func<Task> action)
        {
            Requests.Add("loader");
            // Awaited, so the loader's task ends only after the action's does.
            await action();
        }

        public Task<T> DirectShowModalPopupAsync<T>(IPopupViewComponent viewComponent, Func<Task<T>> action)
        {
            Requests.Add("popup widget");
            return action();
        }

        public Task<T> DirectShowModalPopupAsync<T>(IPopupSubView subView, Func<Task<T>> action)
        {
            Requests.Add("popup sub-view");
            return action();
        }

        public Task DirectShowContextualMessageAsync(string message)
        {
            Requests.Add("message " + message);
            return Task.CompletedTask;
        }
    }

    [Fact]
    public async Task The_modal_operations_go_to_the_layer_of_the_loaded_scenes_once_there_is_one_with_the_message_translated()
    {
        // With no modal layer in a loaded scene there is nobody to ask, so the request fails.
        await Assert.ThrowsAsync<InvalidOperationException>(() => _router.ConfirmWithPopupAsync("Update_Required", "Update_Required_Description"));
        // The layer is never handed to the router, which finds it through the host's scenes at the
        // next request.
        var layer = _host.Runtime.Scenes.CreateScene("Popups").CreateObject("ModalPopups").AddComponent<ModalLayer>();

        // No decline key or style is given, so the layer records "-" and Default.
        Assert.True(await _router.ConfirmWithPopupAsync("Update_Required", "Update_Required_Description", "Go_To_Store"));
        Assert.False(await _router.ConfirmWithPopupAsync("Delete", "Delete_Description", "Yes", "No", ConfirmPopupStyle.Dangerous));
        await _router.UsingLoaderAsync(() => Task.CompletedTask);
        // The key is translated before it reaches the layer, while the plain text in the next call
        // passes through unchanged.
        await _router.ShowLocalizedContextualMessageAsync("Copied");
        await _router.ShowContextualMessageAsync("Plain text");

        Assert.Equal(
        [
            "confirm Update_Required Update_Required_Description Go_To_Store - Default",
            "confirm Delete Delete_Description Yes No Dangerous",
            "loader",
            "message Copied to the clipboard",
            "message Plain text",
        ], layer.Requests);
    }
}
