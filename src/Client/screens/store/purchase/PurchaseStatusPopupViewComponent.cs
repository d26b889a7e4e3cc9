using Helpers.Audio;
using Kavel.Localization.Runtime;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store.Purchase;

/// <summary>The purchase status popup as the purchase runner drives it.</summary>
public interface IPurchaseStatusPopupViewComponent : IPopupViewComponent, IDisplayable
{
    /// <summary>The success state with the product's picture and, when given, its amount; completes when visible.</summary>
    Task ShowWithSuccesfullPurchaseAsync(StoreProduct productPurchased, int? amount = null);

    /// <summary>The failed state, with the translation of <paramref name="reasonKey"/> under it when given; completes when visible.</summary>
    Task ShowWithFailedPurchaseAsync(string? reasonKey = null);

    /// <summary>The pending state, its button disabled; completes when visible.</summary>
    Task ShowWithPendingPurchaseAsync();

    /// <summary>Waits for the button; completes after the press and the hide, with whether the purchase succeeded.</summary>
    Task<bool> AwaitConfirmationAsync();
}

/// <summary>
/// The popup a purchase runs under: pending (the loading indicator turning, the button disabled), success (the
/// product's reward element and "Great") or failed ("Ok"). Its button ends the success and failed states.
/// </summary>
public class PurchaseStatusPopupViewComponent : ViewComponent, IPurchaseStatusPopupViewComponent
{
    public const string PendingKey = "Purchase_Pending", PleaseWaitKey = "Please_Wait", SuccessKey = "Purchase_Successfull",
        GreatKey = "Great", FailedKey = "Purchase_Failed", OkKey = "Ok";

    [Authored]
    internal SceneObjectTemplate<RewardContainer>? _rewardElementTemplate;

    [Authored]
    internal TextLabel? _greatButtonLabel;

    [Authored]
    internal TextLabel? _purchaseStatusLabel;

    /// <summary>Why a purchase failed, under the status; empty in every other state.</summary>
    [Authored(Optional = true)]
    internal TextLabel? _failureReasonLabel;

    [Authored]
    internal RectTransform? _rewardParent;

    [Authored]
    internal UIButton? _greatButton;

    [Authored]
    internal UIAnimator? _loadingAnimator;

    private bool _purchaseSuccess;
    private TaskCompletionSource<bool>? _pendingConfirmation;
    private IAnalyticService _analyticsService = null!;

    public void Construct(IAnalyticService analyticsService) => _analyticsService = analyticsService;

    /// <summary>The container's state, for tests.</summary>
    internal VisibilityState VisibilityStateForTests => VisibilityState;

    /// <summary>Whether a confirmation waits for the button.</summary>
    internal bool IsAwaitingConfirmation => _pendingConfirmation != null;

    /// <summary>The reward elements on display.</summary>
    internal IReadOnlyList<Transform> RewardElements => _rewardParent!.Children;

    public Task ShowWithPendingPurchaseAsync()
    {
        SetLoading(true);
        _purchaseStatusLabel.SetLocalizationKey(PendingKey);
        ShowReason(null);
        _greatButtonLabel.SetLocalizationKey(PleaseWaitKey);
        SetButtonInteractable(false);
        return ShowAsync();
    }

    public Task ShowWithSuccesfullPurchaseAsync(StoreProduct productPurchased, int? amount = null)
    {
        ArgumentNullException.ThrowIfNull(productPurchased);
        SetLoading(false);
        _purchaseStatusLabel.SetLocalizationKey(SuccessKey);
        ShowReason(null);
        _greatButtonLabel.SetLocalizationKey(GreatKey);
        SetButtonInteractable(true);
        var element = Place(_rewardElementTemplate!.Build());
        element.InstantShow();
        element.SetRewardElementsAsync(productPurchased.ContentKey ?? productPurchased.ProductId, amount).Forget(GameObject.Runtime?.Log, "PurchaseStatusPopupViewComponent.SetRewardElementsAsync");
        _purchaseSuccess = true;
        return ShowAsync();
    }

    public Task ShowWithFailedPurchaseAsync(string? reasonKey = null)
    {
        SetLoading(false);
        _purchaseStatusLabel.SetLocalizationKey(FailedKey);
        ShowReason(reasonKey);
        _greatButtonLabel.SetLocalizationKey(OkKey);
        SetButtonInteractable(true);
        return ShowAsync();
    }

    private void ShowReason(string? reasonKey)
    {
        if (_failureReasonLabel == null)
        {
            return;
        }
        _failureReasonLabel.GameObject.SetActive(reasonKey != null);
        if (reasonKey != null)
        {
            _failureReasonLabel.SetLocalizationKey(reasonKey);
        }
    }

    public async Task<bool> AwaitConfirmationAsync()
    {
        var confirmation = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pendingConfirmation = confirmation;
        try
        {
            return await confirmation.Task;
        }
        finally
        {
            _pendingConfirmation = null;
            await HideAsync();
        }
    }

    public Transform GetMovableTransform() => Transform;

    protected override void Initialize()
    {
        _greatButton!.OnClickBehaviour.Event.AddListener(OnGreatButtonClick);
        SetLoading(false);
    }

    protected override void OnShowEnded() => _analyticsService.SendEvent(new ScreenOpenEvent(Name), false);

    protected override void OnHideEnded()
    {
        var elements = _rewardParent!.Children;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            elements[i].GameObject.Destroy();
        }
        _analyticsService.SendEvent(new ScreenCloseEvent(Name), false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Whoever waits for the button must not wait for ever.
        _pendingConfirmation?.TrySetResult(_purchaseSuccess);
    }

    internal void OnGreatButtonClick()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        _pendingConfirmation?.TrySetResult(_purchaseSuccess);
    }

    private RewardContainer Place(GameObject root)
    {
        root.Transform.SetParent(_rewardParent!, worldPositionStays: false);
        return root.GetComponent<RewardContainer>()!;
    }

    private void SetButtonInteractable(bool interactable)
    {
        _greatButton!.Interactable = interactable;
        if (_greatButton.GameObject.GetComponent<CanvasGroup>() is { } look)
        {
            look.Alpha = interactable ? 1f : 0.55f;
        }
    }

    // The indicator turns while the purchase is pending, and stands still out of sight otherwise.
    private void SetLoading(bool running)
    {
        var indicator = _loadingAnimator!;
        if (running)
        {
            indicator.GameObject.SetActive(true);
            indicator.Play();
        }
        else
        {
            indicator.ResetToRest();
            indicator.GameObject.SetActive(false);
        }
    }
}
