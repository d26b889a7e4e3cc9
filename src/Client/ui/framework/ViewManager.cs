using BackendAPI.Domain.Logging;
using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.Scenes;

namespace UI.MVVM;

/// <summary>The look of a confirmation popup.</summary>
public enum ConfirmPopupStyle
{
    Default = 0,
    Dangerous = 1,
}

/// <summary>The modal popup layer of a scene; reached only through the screen router.</summary>
public interface IModalPopupsView
{
    /// <summary>Asks a confirmation question with the translated texts of the keys; true when the player confirmed.</summary>
    Task<bool> DirectConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
        string? confirmButtonLocalizationKey, string? declineButtonLocalizationKey, ConfirmPopupStyle style);

    /// <summary>Runs <paramref name="action"/> under the modal loader; carries the action's failure.</summary>
    Task DirectUsingLoaderAsync(Func<Task> action);

    /// <summary>Runs a popup widget's interaction in the layer, drawn above every screen while it runs.</summary>
    Task<T> DirectShowModalPopupAsync<T>(IPopupViewComponent viewComponent, Func<Task<T>> action);

    /// <summary>Runs a popup sub-view's interaction in the layer.</summary>
    Task<T> DirectShowModalPopupAsync<T>(IPopupSubView subView, Func<Task<T>> action);

    /// <summary>Shows an already translated short message; completes once it has been shown and hidden again.</summary>
    Task DirectShowContextualMessageAsync(string message);

    /// <summary>
    /// Shows an already translated short message for a caller that does not wait for it: asked for from inside the
    /// running interaction, it is queued behind it instead of refused. Awaiting it from inside that interaction would
    /// wait for ever; the router's <see cref="ViewManager.ShowContextualMessageLater"/> never does.
    /// </summary>
    Task EnqueueContextualMessageAsync(string message) => DirectShowContextualMessageAsync(message);
}

/// <summary>
/// The screen router: every screen registers with it at its first start, and every other part of the client
/// opens, re-opens and closes screens only through it. It keeps the back stack of screens and the one active
/// screen, and it is the only way to the modal popup layer of the loaded scenes. A screen asked for before a scene
/// that builds it later has done so is built at once (<see cref="IScreensBuiltLater"/>).
/// </summary>
public class ViewManager
{
    private readonly List<object> _registered = [];
    private readonly Dictionary<Type, object> _views = [];
    private IView? _activeView;
    private readonly BackstackProvider<IView> _backstackProvider = new();
    private IModalPopupsView? _modalPopupsView;
    private readonly ILogger _logger;
    private readonly ILocalizationManager _localizationManager;
    private readonly SceneManager _scenes;

    /// <summary>
    /// A router over the loaded <paramref name="scenes"/>, where it finds the modal layer; the
    /// <paramref name="backKey"/> goes back through this router's stack from now on (a soft reload builds a new router).
    /// </summary>
    public ViewManager(ILogger logger, ILocalizationManager localizationManager, SceneManager scenes, BackKey backKey)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(backKey);
        _logger = logger;
        _localizationManager = localizationManager;
        _scenes = scenes;
        backKey.Router = this;
    }

    /// <summary>The screen most recently swapped in; none before the first show.</summary>
    internal IView? ActiveView => _activeView;

    /// <summary>The back stack of screens, top first.</summary>
    internal BackstackProvider<IView> Backstack => _backstackProvider;

    /// <summary>Adds a screen to the registry under <typeparamref name="TView"/>; one screen per key.</summary>
    public virtual void RegisterView<TView>(TView view) where TView : IView
    {
        ArgumentNullException.ThrowIfNull(view);
        _views.Add(typeof(TView), view);
        _registered.Add(view);
    }

    /// <summary>
    /// Pushes the registered <typeparamref name="TView"/> and swaps it in. A tabbed screen fails the task (it
    /// is shown with <see cref="ShowTabViewAsync{TView}"/>); any other failure is logged and the task
    /// completes with no screen.
    /// </summary>
    public virtual async Task<TView?> ShowAsync<TView>(BackstackRequestType backstackRequestType, bool hidePreviousView = true)
        where TView : class, IView
    {
        if (typeof(ITabContainerView).IsAssignableFrom(typeof(TView)))
        {
            throw new ArgumentException("Use ShowTabViewAsync for ITabContainerView types");
        }
        try
        {
            var view = GetView<TView>();
            _backstackProvider.PushToBackstack(view, backstackRequestType);
            await HandleViewSwapAsync(view, hidePreviousView);
            return view;
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
            return null;
        }
    }

    /// <summary>
    /// Prepares the registered <typeparamref name="TView"/> with <paramref name="preShowAction"/> while the
    /// previous screen is still on display, then pushes it and swaps it in. Failures are logged and the task
    /// completes with no screen; one before the push leaves the stack and the screens untouched.
    /// </summary>
    public virtual async Task<TView?> ExecuteThenShowAsync<TView>(BackstackRequestType backstackRequestType,
        Func<TView, Task>? preShowAction, bool hidePreviousView = true) where TView : class, IView
    {
        try
        {
            var view = GetView<TView>();
            if (preShowAction != null)
            {
                await preShowAction(view);
            }
            _backstackProvider.PushToBackstack(view, backstackRequestType);
            await HandleViewSwapAsync(view, hidePreviousView);
            return view;
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
            return null;
        }
    }

    /// <summary>Pushes the registered tabbed screen, requests tab <paramref name="tabIndex"/> and swaps it in; failures are logged.</summary>
    public virtual async Task<TView?> ShowTabViewAsync<TView>(BackstackRequestType backstackRequestType, int tabIndex,
        bool hidePreviousView = true) where TView : class, ITabContainerView
    {
        try
        {
            var view = GetView<TView>();
            _backstackProvider.PushToBackstack(view, backstackRequestType);
            view.SetActiveTab(tabIndex);
            await HandleViewSwapAsync(view, hidePreviousView);
            return view;
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
            return null;
        }
    }

    /// <summary>Requests tab <paramref name="tabIndex"/> before the preshow action runs, then as <see cref="ExecuteThenShowAsync{TView}"/>.</summary>
    public virtual Task<TView?> ExecuteThenShowTabViewAsync<TView>(BackstackRequestType backstackRequestType, int tabIndex,
        Func<TView, Task>? preShowAction, bool hidePreviousView = true) where TView : class, ITabContainerView
    {
        try
        {
            GetView<TView>().SetActiveTab(tabIndex);
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
            return Task.FromResult<TView?>(null);
        }
        return ExecuteThenShowAsync(backstackRequestType, preShowAction, hidePreviousView);
    }

    /// <summary>Leaves the top screen without waiting for the swap; fails before the first show.</summary>
    public virtual void GoBack() => GoBackAsync().Forget(_logger, "ViewManager.GoBackAsync");

    /// <summary>Leaves the top screen; completes when the swap has completed. Fails before the first show.</summary>
    public virtual Task GoBackAsync()
    {
        var target = _backstackProvider.PopBack();
        if (target is ITabContainerView tabbed)
        {
            // Applied again when the screen shows again.
            tabbed.SetActiveTab(tabbed.GetActiveTabIndex());
        }
        return HandleViewSwapAsync(target, hidePreviousView: true);
    }

    /// <summary>Closes a screen: goes back when it is the top of the back stack, else just hides it.</summary>
    public virtual void HideScreen(IDisplayable screenToHide)
    {
        ArgumentNullException.ThrowIfNull(screenToHide);
        if (ReferenceEquals(_backstackProvider.Peek(), screenToHide))
        {
            GoBack();
        }
        else
        {
            screenToHide.Hide();
        }
    }

    /// <summary>Refreshes every registered screen that is visible, in registration order; hidden ones are skipped.</summary>
    public virtual void UpdateActiveViews()
    {
        foreach (var registered in _registered.ToList())
        {
            if (registered is IView view && view.IsVisible())
            {
                view.UpdateView();
            }
        }
    }

    /// <summary>
    /// Asks a confirmation question in the modal layer (the buttons read "Yes" and "No" when their keys are
    /// left out) and completes with the player's choice. Fails when no modal popup layer is loaded.
    /// </summary>
    public virtual Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
        string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null,
        ConfirmPopupStyle style = ConfirmPopupStyle.Default) =>
        ModalPopupsView.DirectConfirmWithPopupAsync(headerLocalizationKey, bodyLocalizationKey,
            confirmButtonLocalizationKey, declineButtonLocalizationKey, style);

    /// <summary>Runs <paramref name="action"/> under the modal loader; its failure reaches the caller.</summary>
    public virtual Task UsingLoaderAsync(Func<Task> action) => ModalPopupsView.DirectUsingLoaderAsync(action);

    /// <summary>Runs a popup widget's interaction through the modal popup queue.</summary>
    public virtual Task<T> ShowModalPopupAsync<T>(IPopupViewComponent viewComponent, Func<Task<T>> action) =>
        ModalPopupsView.DirectShowModalPopupAsync(viewComponent, action);

    /// <summary>Runs a popup sub-view's interaction through the modal popup queue.</summary>
    public virtual Task<T> ShowModalPopupAsync<T>(IPopupSubView subView, Func<Task<T>> action) =>
        ModalPopupsView.DirectShowModalPopupAsync(subView, action);

    /// <summary>Shows a short, already translated message in the modal layer.</summary>
    public virtual Task ShowContextualMessageAsync(string message) => ModalPopupsView.DirectShowContextualMessageAsync(message);

    /// <summary>Translates the key, then shows the text as a short message.</summary>
    public virtual Task ShowLocalizedContextualMessageAsync(string localizationKey) =>
        ShowContextualMessageAsync(_localizationManager.GetTranslation(localizationKey));

    /// <summary>
    /// Shows an already translated short message without waiting for it. Asked for while a popup's interaction runs
    /// (from inside it, too), it comes once that popup has closed; a failure is logged.
    /// </summary>
    public virtual void ShowContextualMessageLater(string message) =>
        ModalPopupsView.EnqueueContextualMessageAsync(message).Forget(_logger, "ViewManager.ShowContextualMessageLater");

    // A screen the loaded scenes build later is built now, the scene's parts in their order up to the one that holds it.
    private TView GetView<TView>() where TView : class
    {
        if (FindRegistered<TView>() is { } view)
        {
            return view;
        }
        if (_scenes.FindFirstObjectByType<IScreensBuiltLater>(includeInactive: true) is { } later)
        {
            while (later.BuildNextNow())
            {
                if (FindRegistered<TView>() is { } built)
                {
                    return built;
                }
            }
        }
        throw new KeyNotFoundException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Type of {0} not found", typeof(TView).FullName));
    }

    private TView? FindRegistered<TView>() where TView : class
    {
        foreach (var registered in _registered)
        {
            if (registered is TView view)
            {
                return view;
            }
        }
        return null;
    }

    // The show starts before the hide, and both animate at the same time.
    private Task HandleViewSwapAsync(IView newActiveView, bool hidePreviousView = true)
    {
        var show = newActiveView.ShowAsync();
        var hide = _activeView != null && !ReferenceEquals(_activeView, newActiveView) && hidePreviousView
            ? _activeView.HideAsync()
            : Task.CompletedTask;
        _activeView = newActiveView;
        return Task.WhenAll(show, hide);
    }

    /// <summary>The modal layer: found in the loaded scenes on first use and kept; a search that finds nothing keeps nothing.</summary>
    private IModalPopupsView ModalPopupsView =>
        _modalPopupsView ??= _scenes.FindFirstObjectByType<IModalPopupsView>(includeInactive: true)
                             ?? throw new InvalidOperationException("No modal popup layer is loaded in the scenes.");
}
