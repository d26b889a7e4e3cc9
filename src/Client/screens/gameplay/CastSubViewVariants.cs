using InGameMessages;
using Tidecall.Engine;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;
using UI.MVVM.Gameplay;
using UI.MVVM.Layout;
using ResourceType = UI.MVVM.InsufficientResourcesPopupViewModel.ResourceType;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The casual screen's cast panel: it casts at once, and hiding it leaves its buttons as they are.</summary>
public sealed class CasualCastSubView : CastSubView<CastSubViewModel>
{
    protected override void HideView()
    {
    }
}

/// <summary>The duel screen's cast panel: it casts at once, and hiding it hides its buttons at once.</summary>
public sealed class DuelCastSubView : CastSubView<CastSubViewModel>;

/// <summary>
/// The live-event screen's cast panel: it casts only while the player has fishing time left in the running
/// event, and otherwise offers fishing time for sale (the player presses cast again after buying). It is shown
/// as soon as its screen opens, and hiding it leaves its buttons as they are.
/// </summary>
public sealed class EventCastSubView : CastSubView<EventCastSubViewModel>
{
    /// <summary>The event's fishing-time purchase popup; the one on the panel's screen when none is set.</summary>
    [Authored(Optional = true)]
    internal IPurchaseFishingTimePopupSubView? _purchaseFishingTimePopupSubView;

    protected override void HideView()
    {
    }

    protected override void OnCastButtonClick() => CastOrOfferTimeAsync().Forget(Logger, "EventCastSubView.CastOrOfferTimeAsync");

    /// <summary>The screen the panel lies on: its topmost view, or the panel itself when it lies on none.</summary>
    private GameObject ScreenRoot()
    {
        var root = GameObject;
        for (var parent = root.Transform.Parent; parent != null; parent = parent.Parent)
        {
            if (parent.GameObject.GetComponent<IView>() != null)
            {
                root = parent.GameObject;
            }
        }
        return root;
    }

    private async Task CastOrOfferTimeAsync()
    {
        try
        {
            if (ViewModel.HasTimeLeft())
            {
                MessageManager.Instance.BroadcastMessage(UIMessageNames.Cast);
                return;
            }
            var popup = _purchaseFishingTimePopupSubView ??= ScreenRoot().GetComponentInChildren<IPurchaseFishingTimePopupSubView>(includeInactive: true)
                ?? throw new InvalidOperationException("The event cast panel found no fishing-time purchase popup on its screen.");
            await popup.ShowAndAwaitPurchaseAsync();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>
/// The tour screen's cast panel: it casts only when the player owns the energy of one tour cast, holding the
/// tour's end screen back for the attempt; otherwise it tells the player energy is missing.
/// </summary>
public sealed class TourCastSubView : CastSubView<TourCastSubViewModel>
{
    /// <summary>The tour screen; the one the panel lies on when none is set.</summary>
    [Authored(Optional = true)]
    internal ITourGameplayView? _tourGameplayView;

    /// <summary>The shared insufficient-resources popup; the one loaded in the scenes when none is set.</summary>
    [Authored(Optional = true)]
    internal InsufficientResourcesPopupView? _insufficientResourcesPopup;

    protected override void OnCastButtonClick()
    {
        try
        {
            if (ViewModel.IsEnoughEnergy())
            {
                var screen = _tourGameplayView ??= GameObject.GetComponentInParent<ITourGameplayView>()
                    ?? throw new InvalidOperationException("The tour cast panel lies on no tour screen.");
                screen.SetShowPopupAwaiting();
                base.OnCastButtonClick();
                return;
            }
            var popup = _insufficientResourcesPopup ??= GameObject.Runtime?.FindFirstObjectByType<InsufficientResourcesPopupView>(includeInactive: true)
                ?? throw new InvalidOperationException("The tour cast panel found no insufficient-resources popup.");
            ShowInsufficientEnergyAsync(popup).Forget(Logger, "TourCastSubView.ShowInsufficientEnergyAsync");
        }
        catch (Exception error)
        {
            // No tour configuration or no energy record: nothing is cast or shown.
            Logger.LogUnhandledException(error);
        }
    }

    private async Task ShowInsufficientEnergyAsync(InsufficientResourcesPopupView popup)
    {
        try
        {
            await popup.ShowPopupAsync(ResourceType.Energy);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}
