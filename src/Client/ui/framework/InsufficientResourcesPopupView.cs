using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM;

/// <summary>The insufficient-resources popup's view model: no state; it names the resources the popup tells of.</summary>
public class InsufficientResourcesPopupViewModel : ViewModel
{
    /// <summary>A resource the player can run short of.</summary>
    public enum ResourceType
    {
        Gems = 0,
        Energy = 1,
    }
}

/// <summary>
/// Tells the player that gems or energy are missing and offers the way to the store: go-to-store opens the
/// store screen as the popup hides, cancel just closes it. A screen of its own, opened and awaited by the
/// buttons that need the resource.
/// </summary>
public class InsufficientResourcesPopupView : View<InsufficientResourcesPopupViewModel>
{
    /// <summary>The look of the popup for one resource.</summary>
    [Serializable]
    public sealed record ResourceConfiguration(InsufficientResourcesPopupViewModel.ResourceType Type, Sprite Icon, string LocalizationKey);

    [Authored]
    internal List<ResourceConfiguration> _configs = [];

    [Authored]
    internal UIButton? _goToShopButton;

    [Authored]
    internal UIButton? _cancelButton;

    [Authored]
    internal TextLabel? _titleText;

    [Authored]
    internal Image? _icon;

    private TaskCompletionSource<bool>? _confirmationTcs;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>Shows the popup for <paramref name="resourceType"/>; completes once it has closed.</summary>
    public virtual async Task ShowPopupAsync(InsufficientResourcesPopupViewModel.ResourceType resourceType)
    {
        var config = _configs.FirstOrDefault(entry => entry.Type == resourceType)
            ?? throw new InvalidOperationException($"The insufficient-resources popup has no entry for {resourceType}.");
        if (_icon != null)
        {
            _icon.Sprite = config.Icon;
        }
        _titleText.SetLocalizationKey(config.LocalizationKey);
        await ShowAsync();
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _confirmationTcs = answer;
        try
        {
            if (await answer.Task)
            {
                ViewManager.ShowAsync<IStoreView>(BackstackRequestType.SingleInstance).Forget(Logger, "InsufficientResourcesPopupView.ShowAsync");
            }
        }
        finally
        {
            _confirmationTcs = null;
            await HideAsync();
        }
    }

    protected override void Initialize()
    {
        _goToShopButton?.OnClickBehaviour.Event.AddListener(OnGoToShop);
        _cancelButton?.OnClickBehaviour.Event.AddListener(OnCancel);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    internal void OnGoToShop() => _confirmationTcs?.TrySetResult(true);

    internal void OnCancel() => _confirmationTcs?.TrySetResult(false);
}
