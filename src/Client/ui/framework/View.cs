using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Utility;

namespace UI.MVVM;

/// <summary>Whether a view's one-time set-up has completed, readable without knowing its view-model type.</summary>
internal interface IInitializedView
{
    bool IsInitialized { get; }
}

/// <summary>
/// A screen: one show/hide container paired with one view model. The set-up runs once (sub-views, widgets,
/// bindings, button callbacks); every show enables the view model (the sub-views' status, the data load, the
/// data-change subscription) through a single-flight guard and every hide disables it. Failures on the set-up
/// and show path are logged and never reach the caller.
/// </summary>
public abstract class View<TViewModel> : Displayable, IView, IDisposable, IInitializedView
    where TViewModel : class, IViewModel
{
    [Authored(Optional = true)]
    internal UIContainer? _uiViewComponent;

    [Authored(Optional = true)]
    internal List<ViewComponent> _viewComponentsList = [];

    private readonly List<ISubView> _subViews = [];
    private readonly List<IViewComponent> _viewComponents = [];
    private UIEvent? _onShowEnded;
    private UIEvent? _onHideEnded;
    private ScreenOpenEvent? _screenOpenEvent;
    private ScreenCloseEvent? _screenCloseEvent;
    private readonly HashSet<ISubView> _activeSubViews = [];
    private readonly ConcurrentTaskGuard _enableViewModelGuard = new();
    private bool _dataBindingsSetUp;
    private bool _actionCallbacksSetUp;

    /// <summary>The bottom navigation bar.</summary>
    protected INavigationView NavigationView { get; private set; } = null!;

    protected ITopBarController TopBarController { get; private set; } = null!;

    protected TViewModel ViewModel { get; private set; } = null!;

    /// <summary>The sub-views that belong to this view, fixed at injection.</summary>
    protected IReadOnlyList<ISubView> SubViews => _subViews;

    /// <summary>The widgets beneath the view; widgets add and remove themselves.</summary>
    protected IReadOnlyList<IViewComponent> ViewComponents => _viewComponents;

    protected ILogger Logger { get; private set; } = null!;

    protected ILocalizationManager LocalizationManager { get; private set; } = null!;

    /// <summary>The screen router.</summary>
    protected ViewManager ViewManager { get; private set; } = null!;

    /// <summary>The one-time set-up has completed.</summary>
    public bool IsInitialized { get; private set; }

    protected ITimeSynchronizationService TimeSynchronizationService { get; private set; } = null!;

    /// <summary>Whether this view sends the screen open and close analytics events.</summary>
    protected abstract bool SendShowAndHideAnalyticEvents { get; }

    protected override VisibilityState VisibilityState => Container.VisibilityState;

    public virtual ObjectContext? LocalContext => GetComponent<ObjectContext>();

    private UIContainer Container =>
        _uiViewComponent ??= GetComponent<UIContainer>()
            ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no UI container.");

    /// <summary>Called once by the container, before any widget beneath the view is created and before the first start.</summary>
    public void Construct(TViewModel viewModel, INavigationView navigationView, ITopBarController topBarViewController,
        List<ISubView> subViews, ViewManager viewManager, ILogger logger,
        ITimeSynchronizationService timeSynchronizationService, ILocalizationManager localizationManager)
    {
        ViewModel = viewModel;
        NavigationView = navigationView;
        TopBarController = topBarViewController;
        Logger = logger;
        ViewManager = viewManager;
        TimeSynchronizationService = timeSynchronizationService;
        LocalizationManager = localizationManager;
        var context = LocalContext;
        _subViews.Clear();
        _subViews.AddRange(subViews.Where(subView => !ReferenceEquals(subView, this) && subView.ParentContext == context));
        _viewComponents.Clear();
        _viewComponents.AddRange(GameObject.GetComponentsInChildren<IViewComponent>(includeInactive: true));
    }

    public virtual bool IsVisible() => Container.IsVisible;

    public virtual void AddViewComponent(IViewComponent viewComponent)
    {
        ArgumentNullException.ThrowIfNull(viewComponent);
        if (_viewComponents.Contains(viewComponent))
        {
            return;
        }
        _viewComponents.Add(viewComponent);
        viewComponent.InitializeViewComponent();
    }

    public virtual void RemoveViewComponent(IViewComponent viewComponent) => _viewComponents.Remove(viewComponent);

    /// <summary>Releases what a screen holds beyond its scene object; the base holds nothing.</summary>
    public virtual void Dispose()
    {
    }

    /// <summary>Installs the show-ended and hide-ended events on the container; an override calls the base first.</summary>
    protected override void OnEnable()
    {
        _onShowEnded ??= new UIEvent();
        _onHideEnded ??= new UIEvent();
        var container = Container;
        _screenOpenEvent = new ScreenOpenEvent(Name);
        _screenCloseEvent = new ScreenCloseEvent(Name);
        container.OnVisible = _onShowEnded;
        container.OnHidden = _onHideEnded;
        // Enabling again must not add the listeners a second time.
        _onShowEnded.RemoveListener(HandleShowEnded);
        _onShowEnded.AddListener(HandleShowEnded);
        _onHideEnded.RemoveListener(HandleHideEnded);
        _onHideEnded.AddListener(HandleHideEnded);
    }

    /// <summary>Registers the screen with the router, then sets it up unless a show did so already.</summary>
    protected override void Start()
    {
        ViewManager.RegisterView<View<TViewModel>>(this);
        if (!IsInitialized)
        {
            SetupView();
        }
    }

    protected virtual void OnShowEnded()
    {
    }

    protected virtual void OnHideEnded()
    {
    }

    /// <summary>Binds the view model's bindables; runs once.</summary>
    protected virtual void SetupDataBindings()
    {
    }

    /// <summary>Finds the screen's sub-views and widgets; runs at the set-up, before the bindings.</summary>
    protected abstract void Initialize();

    /// <summary>Runs at every show, before the view model is enabled.</summary>
    protected abstract void ShowView();

    /// <summary>Runs at every hide, before the view model is disabled.</summary>
    protected abstract void HideView();

    /// <summary>Wires the buttons; runs once.</summary>
    protected virtual void SetupActionCallbacks()
    {
    }

    /// <summary>The view model's data load failed; the base logs it.</summary>
    protected virtual void OnLoadDataError(Exception exception) => Logger.LogUnhandledException(exception);

    /// <summary>
    /// The one-time set-up. A failure is logged and leaves the view not initialized, so the next show runs it
    /// again: the steps that completed before (sub-views set up, bindings, callbacks) are not repeated.
    /// </summary>
    protected void SetupView()
    {
        try
        {
            Initialize();
            foreach (var subView in _subViews)
            {
                if (subView is IInitializedView { IsInitialized: true })
                {
                    continue;
                }
                subView.InitializeSubView(this);
            }
            foreach (var viewComponent in _viewComponents.ToList())
            {
                viewComponent.InitializeViewComponent();
            }
            if (!_dataBindingsSetUp)
            {
                SetupDataBindings();
                _dataBindingsSetUp = true;
            }
            if (!_actionCallbacksSetUp)
            {
                SetupActionCallbacks();
                _actionCallbacksSetUp = true;
            }
            IsInitialized = true;
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    public override void Show() => Show(instant: false);

    public override void InstantShow() => Show(instant: true);

    public override void Hide() => Hide(instant: false);

    public override void InstantHide() => Hide(instant: true);

    private void Show(bool instant)
    {
        if (!IsInitialized)
        {
            SetupView();
        }
        if (IsVisible())
        {
            return;
        }
        SetRectMasksEnabled(true);
        if (instant)
        {
            Container.InstantShow();
        }
        else
        {
            Container.Show();
        }
        // Runs synchronously up to its first unfinished wait; it logs its own failures.
        ExecuteShowSequence().Forget(Logger, "View.ExecuteShowSequence");
        if (SendShowAndHideAnalyticEvents)
        {
            ViewModel.SendAnalyticEvent(_screenOpenEvent ??= new ScreenOpenEvent(Name), false);
        }
    }

    private void Hide(bool instant)
    {
        if (!IsVisible())
        {
            return;
        }
        if (instant)
        {
            Container.InstantHide();
        }
        else
        {
            Container.Hide();
        }
        _enableViewModelGuard.CancelExecution();
        _activeSubViews.Clear();
        HideView();
        DisableViewModel();
        if (SendShowAndHideAnalyticEvents && IsInitialized)
        {
            ViewModel.SendAnalyticEvent(_screenCloseEvent ??= new ScreenCloseEvent(Name), false);
        }
    }

    /// <summary><see cref="ShowView"/>, then the enabling of the view model; any failure is logged.</summary>
    protected virtual async Task ExecuteShowSequence()
    {
        try
        {
            ShowView();
            await EnableViewModelAsync();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    /// <summary>
    /// Wires the sub-views, loads the data and subscribes to data changes. A newer enabling, or a hide,
    /// cancels this one at its next step.
    /// </summary>
    protected virtual Task EnableViewModelAsync() => _enableViewModelGuard.RunAsync(EnableViewModelAsync);

    private async Task EnableViewModelAsync(CancellationToken cancellationToken)
    {
        await EnableChildSubViewsLifecycleEventsAsync();
        cancellationToken.ThrowIfCancellationRequested();
        await UpdateDataAsync();
        cancellationToken.ThrowIfCancellationRequested();
        SubscribeToDataChanges();
    }

    /// <summary>Waits for the view model's data load; a failure goes to <see cref="OnLoadDataError"/> and is rethrown.</summary>
    protected async Task UpdateDataAsync()
    {
        try
        {
            await ViewModel.UpdateDataAsync();
        }
        catch (Exception error)
        {
            OnLoadDataError(error);
            throw;
        }
    }

    // A failure was logged by OnLoadDataError already; it goes no further.
    private async Task ReloadDataAsync()
    {
        try
        {
            await UpdateDataAsync();
        }
        catch (Exception)
        {
        }
    }

    protected void SubscribeToDataChanges() => ViewModel.SubscribeToDataChanges();

    protected void UnsubscribeFromDataChanges() => ViewModel.UnsubscribeFromDataChanges();

    /// <summary>Adds the activation handlers to every sub-view and starts their status evaluation.</summary>
    protected Task EnableChildSubViewsLifecycleEventsAsync()
    {
        if (_subViews.Count == 0)
        {
            return Task.CompletedTask;
        }
        var started = new Task[_subViews.Count];
        for (int i = 0; i < _subViews.Count; i++)
        {
            var subView = _subViews[i];
            subView.Activated += OnSubViewActivated;
            subView.Deactivated += OnSubViewDeactivated;
            started[i] = subView.EnableLifecycleEventsAsync();
        }
        return Task.WhenAll(started);
    }

    /// <summary>Shows a sub-view that became active; one reported active twice is warned about and not shown again.</summary>
    protected virtual void OnSubViewActivated(ISubView subView)
    {
        if (!_activeSubViews.Add(subView))
        {
            Logger.LogWarning("SubView " + subView.GetType().Name + " is already active in View " + GetType().Name);
            return;
        }
        subView.Show();
    }

    /// <summary>Hides a sub-view that became inactive, whether or not it was in the active set.</summary>
    protected virtual void OnSubViewDeactivated(ISubView subView)
    {
        _activeSubViews.Remove(subView);
        subView.Hide();
    }

    /// <summary>Unwires the sub-views and disables them, then the view's own lifecycle events and data subscription.</summary>
    protected void DisableViewModel()
    {
        foreach (var subView in _subViews)
        {
            subView.Activated -= OnSubViewActivated;
            subView.Deactivated -= OnSubViewDeactivated;
            subView.DeactivateSubView();
        }
        DisableLifecycleEvents();
        UnsubscribeFromDataChanges();
    }

    protected virtual void DisableLifecycleEvents()
    {
    }

    /// <summary>
    /// Reloads the view model's data without waiting, refreshes the visible sub-views and every badge
    /// sub-view (hidden ones too: their data decide whether they appear), then the top bar.
    /// </summary>
    public override void UpdateView()
    {
        ReloadDataAsync().Forget(Logger, "View.UpdateView");
        foreach (var subView in _subViews)
        {
            if (subView.IsVisible() || subView is SubView<BadgeSubViewModel>)
            {
                subView.UpdateView();
            }
        }
        TopBarController.UpdateView();
    }

    /// <summary>The one widget of the authored list that is a <typeparamref name="T"/> with this tag (none: untagged).</summary>
    protected T GetViewComponent<T>(string? tag = null) where T : class
    {
        var wanted = string.IsNullOrEmpty(tag) ? null : tag;
        T? match = null;
        int count = 0;
        foreach (var viewComponent in _viewComponentsList)
        {
            if (viewComponent is T typed && viewComponent.Tag == wanted)
            {
                match ??= typed;
                count++;
            }
        }
        if (count > 1)
        {
            throw new ViewComponentNotFoundException(
                $"Found {count} components of type {typeof(T).FullName} registered to this view where one was expected");
        }
        if (match == null || match is Component { IsDestroyed: true })
        {
            throw new ViewComponentNotFoundException(
                "Could not find component of type " + typeof(T).FullName + " registered to this view");
        }
        return match;
    }

    /// <summary>Every widget of the authored list that is a <typeparamref name="T"/>, in list order.</summary>
    protected IReadOnlyList<T> GetViewComponents<T>() where T : class => _viewComponentsList.OfType<T>().ToList();

    /// <summary>The one sub-view that is a <typeparamref name="T"/>.</summary>
    protected T GetSubView<T>() where T : class
    {
        T? match = null;
        int count = 0;
        foreach (var subView in _subViews)
        {
            if (subView is T typed)
            {
                match ??= typed;
                count++;
            }
        }
        if (count > 1)
        {
            throw new SubViewNotFoundException(
                $"Found {count} SubViews of type {typeof(T).FullName} registered to this view where one was expected");
        }
        if (match == null || match is Component { IsDestroyed: true })
        {
            throw new SubViewNotFoundException("Could not find SubView of type " + typeof(T).FullName + " registered to this view");
        }
        return match;
    }

    /// <summary>Every sub-view that is a <typeparamref name="T"/>, in order.</summary>
    protected IReadOnlyList<T> GetSubViews<T>() where T : class => _subViews.OfType<T>().ToList();

    private void HandleShowEnded() => OnShowEnded();

    private void HandleHideEnded()
    {
        OnHideEnded();
        SetRectMasksEnabled(false);
    }
}
