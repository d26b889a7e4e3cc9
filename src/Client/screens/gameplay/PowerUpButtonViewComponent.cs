using System.Globalization;
using Helpers.Audio;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>
/// One power-up of the cast panel: its owned amount as "x" and the number, an outline while it is equipped,
/// and a click that asks the panel to switch it. It takes no taps while none is owned.
/// </summary>
public class PowerUpButtonViewComponent : ViewComponent
{
    [Authored]
    internal string? _powerUpType;

    [Authored]
    internal UIButton? _powerUpButton;

    [Authored]
    internal Image? _powerUpBackgroundImage;

    [Authored]
    internal Image? _powerUpOutlineImage;

    [Authored]
    internal Image? _powerUpImage;

    [Authored]
    internal TextLabel? _powerUpAmountText;

    private bool _isSelected;
    private Action<string>? _powerUpClickAction;

    /// <summary>The config id of the power-up this button stands for.</summary>
    public string PowerUpType => _powerUpType ?? string.Empty;

    /// <summary>Whether the button shows the equipped look.</summary>
    public bool IsSelected => _isSelected;

    /// <summary>Whether the button takes taps (a power-up is owned).</summary>
    public bool IsUsable => _powerUpButton!.Interactable;

    protected override void Initialize()
    {
        _powerUpButton!.OnClickBehaviour.Event.AddListener(OnClick);
        PowerUpUnequipped();
    }

    public void SetupActionCallback(Action<string> callback) => _powerUpClickAction = callback;

    public void PowerUpEquipped()
    {
        if (_isSelected)
        {
            return;
        }
        _powerUpOutlineImage!.Enabled = true;
        _isSelected = true;
    }

    public void PowerUpUnequipped()
    {
        if (!_isSelected)
        {
            return;
        }
        _powerUpOutlineImage!.Enabled = false;
        _isSelected = false;
    }

    public void UpsetPowerUpButtonComponentValues(InventoryItemPowerUp powerUpItem) => SetPowerUpAmount(powerUpItem.AmountOwned);

    public void SetPowerUpAmount(long amount)
    {
        _powerUpAmountText!.Text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        if (amount > 0)
        {
            _powerUpButton!.Interactable = true;
            _powerUpImage!.Color = _powerUpImage.Color with { A = 1f };
            return;
        }
        PowerUpUnequipped();
        _powerUpButton!.Interactable = false;
        // None owned reads as faded.
        _powerUpImage!.Color = _powerUpImage.Color with { A = 0.4f };
    }

    public ButtonBehaviour AddBehaviour(ButtonBehaviourType behaviourName) => _powerUpButton!.AddBehaviour(behaviourName);

    private void OnClick()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        _powerUpClickAction?.Invoke(PowerUpType);
    }
}
