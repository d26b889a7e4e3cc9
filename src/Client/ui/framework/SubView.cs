using Tidecall.Engine;
using Tidecall.Engine.Injection;

namespace UI.MVVM;

/// <summary>
/// A part of a screen with its own sub-view model. Its parent sets it up once, listens to its status while the
/// parent is visible, and shows or hides it as its view model becomes active or inactive. A sub-view neither
/// registers with the router nor sets itself up at its first start, and sends no screen events unless its
/// class says so.
/// </summary>
public abstract class SubView<TViewModel> : View<TViewModel>, ISubView
    where TViewModel : class, ISubViewModel
{
    private IView? _parentView;
    private bool _hasRegisteredForLifecycleEvents;

    public Action<ISubView>? Activated { get; set; }

    public Action<ISubView>? Deactivated { get; set; }

    protected override bool SendShowAndHideAnalyticEvents => false;

    /// <summary>The per-object context the binding component of this object binds into; none for any other.</summary>
    public virtual ObjectContext? ParentContext => GetComponent<ContextBinding>()?.TargetContext as ObjectContext;

    protected override void Start()
    {
    }

    public virtual void InitializeSubView(IView parentView)
    {
        if (IsInitialized)
        {
            throw new SubViewAlreadyInitializedException($"SubView of type {GetType()} already initialized");
        }
        _parentView = parentView;
        SetupView();
    }

    public virtual Task EnableLifecycleEventsAsync()
    {
        if (_hasRegisteredForLifecycleEvents)
        {
            return Task.CompletedTask;
        }
        _hasRegisteredForLifecycleEvents = true;
        ViewModel.Activated += ActivateView;
        ViewModel.Deactivated += DeactivateView;
        return ViewModel.EnableLifecycleEventsAsync();
    }

    public virtual Task ActivateSubViewAsync() => EnableViewModelAsync();

    public virtual void DeactivateSubView() => DisableViewModel();

    public virtual void SetSceneObjectActive(bool isActive) => GameObject.SetActive(isActive);

    /// <summary>Keeps listening while the parent is on display; stops once it is not (or never, without a parent).</summary>
    protected override void DisableLifecycleEvents()
    {
        if (_parentView == null || _parentView.IsVisible())
        {
            return;
        }
        _hasRegisteredForLifecycleEvents = false;
        ViewModel.Deactivated -= DeactivateView;
        ViewModel.Activated -= ActivateView;
        ViewModel.DisableLifecycleEvents();
    }

    protected void ActivateView(ISubViewModel viewModel) => Activated?.Invoke(this);

    protected void DeactivateView(ISubViewModel viewModel) => Deactivated?.Invoke(this);
}
