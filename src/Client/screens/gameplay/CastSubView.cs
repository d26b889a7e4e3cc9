using InGameMessages;
using InGameMessages.Messages;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>
/// The cast panel: the cast button, whose hold time sets the cast strength and whose click casts, and a row
/// of power-up buttons that switch a power-up between equipped and not for the next cast. It speaks to the
/// scene only through the message bus.
/// </summary>
public abstract class CastSubView<TViewModel> : SubView<TViewModel>, ICastSubView where TViewModel : CastSubViewModel
{
    /// <summary>Hold times in seconds that map to cast duration 0 and 1.</summary>
    private const float _minDuration = 0f;
    private const float _maxDuration = 0.3f;

    private ICastButtonViewComponent? _castButtonViewComponent;
    private float _castPointerDownTime;
    private List<PowerUpButtonViewComponent> _powerUpViewComponents = [];

    /// <summary>The panel's power-up buttons, in layout order.</summary>
    public IReadOnlyList<PowerUpButtonViewComponent> PowerUpButtons => _powerUpViewComponents;

    /// <summary>The panel's view model (its tests drive it).</summary>
    internal TViewModel Model => ViewModel;

    protected override bool SendShowAndHideAnalyticEvents => false;

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.PowerUps.BindTo(OnPowerUpItemsChanged);
        ViewModel.EquippedPowerUpIds.BindTo(OnEquippedPowerUpIdsChanged);
    }

    protected override void Initialize()
    {
        _powerUpViewComponents = GameObject.GetComponentsInChildren<PowerUpButtonViewComponent>().ToList();
        _castButtonViewComponent = GetViewComponent<ICastButtonViewComponent>();
    }

    protected override void ShowView()
    {
        _castButtonViewComponent!.InstantShow();
        foreach (var button in _powerUpViewComponents)
        {
            button.InstantShow();
        }
    }

    protected override void HideView()
    {
        _castButtonViewComponent!.InstantHide();
        foreach (var button in _powerUpViewComponents)
        {
            button.InstantHide();
        }
    }

    protected override void SetupActionCallbacks()
    {
        _castButtonViewComponent!.AddBehaviour(ButtonBehaviourType.PointerClick).Event.AddListener(OnCastButtonClick);
        _castButtonViewComponent.AddBehaviour(ButtonBehaviourType.PointerDown).Event.AddListener(OnCastPointerDown);
        _castButtonViewComponent.AddBehaviour(ButtonBehaviourType.PointerUp).Event.AddListener(OnCastPointerUp);
        foreach (var button in _powerUpViewComponents)
        {
            button.SetupActionCallback(OnPowerUpButtonClick);
        }
    }

    /// <summary>Casts: the scene's idle state starts the cast on "Cast".</summary>
    protected virtual void OnCastButtonClick() => MessageManager.Instance.BroadcastMessage(UIMessageNames.Cast);

    public virtual void SetupActionCallbacks(Action onMapButtonClicked)
    {
    }

    /// <summary>Real time, so that slow motion in the scene does not stretch the hold.</summary>
    protected void OnCastPointerDown() => _castPointerDownTime = (float)Time.RealtimeSinceStartup;

    /// <summary>Tells the scene how long the button was held, on every release, also off the button.</summary>
    protected void OnCastPointerUp()
    {
        float held = (float)Time.RealtimeSinceStartup - _castPointerDownTime;
        float duration = Math.Clamp((held - _minDuration) / (_maxDuration - _minDuration), 0f, 1f);
        MessageManager.Instance.BroadcastMessage(new CastDurationMessage(duration));
    }

    private void OnPowerUpButtonClick(string powerUpType) => OnPowerUpButtonClickAsync(powerUpType).Forget(Logger, "CastSubView.OnPowerUpButtonClick");


    private async Task OnPowerUpButtonClickAsync(string powerUpType)
    {
        try
        {
            if (await ViewModel.IsPowerUpEquipped(powerUpType))
            {
                await ViewModel.UnequipPowerUpAsync(powerUpType);
                ButtonOf(powerUpType)?.PowerUpUnequipped();
            }
            else
            {
                await ViewModel.EquipPowerUpAsync(powerUpType);
                ButtonOf(powerUpType)?.PowerUpEquipped();
            }
        }
        catch (Exception error)
        {
            // A power-up the player does not own changes nothing; the button keeps its look.
            Logger.LogHandledException(error);
        }
    }

    private void OnPowerUpItemsChanged(CollectionChange<InventoryItemPowerUp> change)
    {
        if (change.Kind is not (CollectionChangeKind.Add or CollectionChangeKind.Replace) || change.NewItems.Count == 0)
        {
            return;
        }
        var powerUp = change.NewItems[0];
        ButtonOf(powerUp.ConfigId)?.UpsetPowerUpButtonComponentValues(powerUp);
    }

    private void OnEquippedPowerUpIdsChanged(IReadOnlyList<string> ids)
    {
        foreach (var button in _powerUpViewComponents)
        {
            button.PowerUpUnequipped();
        }
        foreach (var id in ids)
        {
            ButtonOf(id)?.PowerUpEquipped();
        }
    }

    private PowerUpButtonViewComponent? ButtonOf(string powerUpType) =>
        _powerUpViewComponents.SingleOrDefault(button => button.PowerUpType == powerUpType);
}
