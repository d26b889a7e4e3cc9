using Helpers.Audio;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The map button beside the cast panel.</summary>
public interface IMapButtonViewComponent : IViewComponent
{
    ButtonBehaviour AddBehaviour(ButtonBehaviourType behaviourName);

    void SetMapNotificationState(bool state);
}

/// <summary>The duel button of the ranked screen's play tab.</summary>
public interface IDuelButtonViewComponent : IViewComponent
{
    void SetupActionCallbacks(Action onDuelButtonClick);

    void SetEnabledState(bool enabled);
}

/// <summary>Tips shown and hidden by their holder.</summary>
public interface ITipsViewComponent : IViewComponent
{
}

/// <summary>Tips about the map, shown and hidden by their holder.</summary>
public interface IMapTipsViewComponent : IViewComponent
{
}

/// <summary>Tips about the licence, shown and hidden by their holder.</summary>
public interface ILicenseTipsViewComponent : IViewComponent
{
}

/// <summary>The map button: a click plays the click sound and blocks input for a tenth of a second; it leads nowhere yet.</summary>
public class MapButtonViewComponent : ViewComponent, IMapButtonViewComponent
{
    /// <summary>Seconds the input stays blocked after a click.</summary>
    public const float BlockSeconds = 0.1f;

    [Authored]
    internal UIButton? _mapButton;

    [Authored(Optional = true)]
    internal Image? _regionImage;

    [Authored(Optional = true)]
    internal string? _disableMaterial;

    [Authored]
    internal Image? _mapNotification;

    protected override void Initialize() => _mapButton!.OnClickBehaviour.Event.AddListener(OnClick);

    public virtual ButtonBehaviour AddBehaviour(ButtonBehaviourType behaviourName) => _mapButton!.AddBehaviour(behaviourName);

    public virtual void SetMapNotificationState(bool state) => _mapNotification!.Enabled = state;

    private static void OnClick()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        if (UIBlocker.Instance is { } blocker)
        {
            blocker.ActivateBlocker(true);
            blocker.InvokeDeactivateBlocker(BlockSeconds);
        }
    }
}

/// <summary>The duel button: runs its installed callback; disabled, it takes no taps and turns grey.</summary>
public class DuelButtonViewComponent : ViewComponent, IDuelButtonViewComponent
{
    [Authored]
    internal UIButton? _duelButton;

    [Authored]
    internal Image? _duelButtonImage;

    [Authored(Optional = true)]
    internal string? _grayscaleMaterial = UIMaterials.Greyscale;

    private string? _initialMaterial;
    private Action? _onClickAction;

    protected override void Initialize()
    {
        _duelButton!.OnClickBehaviour.Event.AddListener(OnClick);
        _initialMaterial = _duelButtonImage!.Material;
    }

    public virtual void SetupActionCallbacks(Action onDuelButtonClick) => _onClickAction = onDuelButtonClick;

    public virtual void SetEnabledState(bool enabled)
    {
        _duelButton!.Interactable = enabled;
        _duelButtonImage!.Material = enabled ? _initialMaterial : _grayscaleMaterial;
    }

    private void OnClick() => _onClickAction?.Invoke();
}

/// <summary>Tips without behaviour of their own.</summary>
public class TipsViewComponent : ViewComponent, ITipsViewComponent
{
    protected override void Initialize()
    {
    }
}

/// <summary>Map tips without behaviour of their own.</summary>
public class MapTipsViewComponent : ViewComponent, IMapTipsViewComponent
{
    protected override void Initialize()
    {
    }
}

/// <summary>Licence tips without behaviour of their own.</summary>
public class LicenseTipsViewComponent : ViewComponent, ILicenseTipsViewComponent
{
    protected override void Initialize()
    {
    }
}
