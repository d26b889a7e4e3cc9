using BackendAPI.Domain.Logging;
using Kavel.Localization.Runtime;
using Tidecall.Engine;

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
}

/// <summary>
/// The screen router. Of its operations the backend client and the actions use the confirmation question,
/// which it forwards to the modal popup layer of the loaded scenes, and the refresh of the screens on
/// display after the player's data were reloaded.
/// </summary>
public class ViewManager
{
    private readonly ILogger _logger;
    private readonly ILocalizationManager _localizationManager;
    private readonly EngineRuntime _runtime;
    private readonly List<object> _registered = [];
    private readonly Dictionary<Type, object> _registry = [];
    private IModalPopupsView? _modalPopupsView;

    public ViewManager(ILogger logger, ILocalizationManager localizationManager, EngineRuntime runtime)
    {
        _logger = logger;
        _localizationManager = localizationManager;
        _runtime = runtime;
    }

    /// <summary>
    /// Shows the modal confirmation popup (no decline button when its key is null) and completes with the
    /// player's choice. Fails when no modal popup layer is loaded.
    /// </summary>
    public virtual Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
        string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null,
        ConfirmPopupStyle style = ConfirmPopupStyle.Default) =>
        ModalPopupsView.DirectConfirmWithPopupAsync(headerLocalizationKey, bodyLocalizationKey,
            confirmButtonLocalizationKey, declineButtonLocalizationKey, style);

    /// <summary>Adds a screen to the registry under <typeparamref name="TView"/>; one screen per key.</summary>
    public virtual void RegisterView<TView>(TView view) where TView : IView
    {
        ArgumentNullException.ThrowIfNull(view);
        _registry.Add(typeof(TView), view);
        _registered.Add(view);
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

    /// <summary>The modal layer: found in the loaded scenes on first use and kept; a search that finds nothing keeps nothing.</summary>
    private IModalPopupsView ModalPopupsView =>
        _modalPopupsView ??= _runtime.FindFirstObjectByType<IModalPopupsView>(includeInactive: true)
                             ?? throw new InvalidOperationException("No modal popup layer is loaded in the scenes.");
}
