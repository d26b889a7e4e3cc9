using System.Globalization;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The event screen's play button in its four looks.</summary>
public interface ITimeToFishButtonViewComponent
{
    /// <summary>Replaces whatever the button did before: only the last callback given runs.</summary>
    void SetButtonPressedCallback(Func<Task> callback);

    void EnableFullTimeState();

    void EnableDefaultState();

    void EnableWarningState();

    /// <summary>The refill look with its gem price.</summary>
    void EnableReEnterState(int reEnterCost);

    /// <summary>Grey and not pressable once every level is cleared.</summary>
    void SetEventEndReachedState(bool isEventEndReached);
}

/// <summary>
/// The play button: "EnterEvent" with the whole fishing time, "Play" with some of it, "EventAboutToEnd" when the
/// event ends first, and "EnterEvent" with the price beside the gem once the time is used up.
/// </summary>
public class TimeToFishButtonViewComponent : ViewComponent, ITimeToFishButtonViewComponent
{
    public const string FULL_TIME_LOCALIZATION_KEY = "EnterEvent";
    public const string DEFAULT_LOCALIZATION_KEY = "Play";
    public const string WARNING_LOCALIZATION_KEY = "EventAboutToEnd";
    public const string RE_ENTER_LOCALIZATION_KEY = "EnterEvent";

    [Authored]
    internal TextLabel? _buttonLabel;

    [Authored]
    internal UIButton? _button;

    [Authored]
    internal GameObject? _priceIconObject;

    [Authored]
    internal TextLabel? _priceAmountLabel;

    [Authored]
    internal GreyscaleUIController? _greyscaleUIController;

    protected override void Initialize()
    {
    }

    public void SetButtonPressedCallback(Func<Task> callback)
    {
        ButtonUtils.OnButtonPressed(_button!);
        ButtonUtils.OnButtonPressed(_button!, callback);
    }

    public void EnableFullTimeState() => SetLook(FULL_TIME_LOCALIZATION_KEY, null);

    public void EnableDefaultState() => SetLook(DEFAULT_LOCALIZATION_KEY, null);

    public void EnableWarningState() => SetLook(WARNING_LOCALIZATION_KEY, null);

    public void EnableReEnterState(int reEnterCost) => SetLook(RE_ENTER_LOCALIZATION_KEY, reEnterCost);

    public void SetEventEndReachedState(bool isEventEndReached)
    {
        _greyscaleUIController?.SetGreyscale(isEventEndReached);
        if (_button != null)
        {
            _button.Interactable = !isEventEndReached;
        }
    }

    private void SetLook(string labelKey, int? price)
    {
        _priceIconObject?.SetActive(price != null);
        if (_priceAmountLabel != null)
        {
            _priceAmountLabel.GameObject.SetActive(price != null);
            _priceAmountLabel.Text = price?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
        }
        _buttonLabel.SetLocalizationKey(labelKey);
    }
}
