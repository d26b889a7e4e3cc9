using System.Globalization;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.Gameplay.Events;

/// <summary>A panel that offers more fishing time when it has run out.</summary>
public interface IInsufficientTimeToFishViewComponent
{
    /// <summary>Shows the minutes a purchase adds, from <paramref name="lineInWaterDuration"/> seconds.</summary>
    void SetData(int lineInWaterDuration);

    void SetupActionCallback(Func<Task> onBuyButtonClick);
}

/// <summary>
/// The out-of-fishing-time panel: "+ N minutes", a buy button that runs its action once at a time, and a back
/// button that hides it. No screen opens it yet.
/// </summary>
public class InsufficientTimeToFishViewComponent : ViewComponent, IInsufficientTimeToFishViewComponent
{
    [Authored(Optional = true)]
    internal TextLabel? _priceLabel;

    [Authored]
    internal TextLabel? _timeLabel;

    [Authored]
    internal UIButton? _buyButton;

    [Authored]
    internal UIButton? _backButton;

    private Func<Task>? _onBuyButtonClick;

    protected override void Initialize()
    {
        _buyButton!.OnClickBehaviour.Event.AddListener(() => OnBuyButtonClick().Forget(GameObject.Runtime?.Log, "InsufficientTimeToFishViewComponent.OnBuyButtonClick"));
        _backButton!.OnClickBehaviour.Event.AddListener(OnBackButtonClicked);
    }

    public void SetData(int lineInWaterDuration) =>
        _timeLabel!.Text = string.Format(CultureInfo.InvariantCulture, "+ <b>{0}</b> minutes", (int)TimeSpan.FromSeconds(lineInWaterDuration).TotalMinutes);

    public void SetupActionCallback(Func<Task> onBuyButtonClick) => _onBuyButtonClick = onBuyButtonClick;

    private async Task OnBuyButtonClick()
    {
        _buyButton!.Interactable = false;
        try
        {
            if (_onBuyButtonClick != null)
            {
                await _onBuyButtonClick();
            }
        }
        catch (Exception error)
        {
            Runtime.Log.Unhandled(error, "[InsufficientTimeToFish] The purchase failed");
        }
        finally
        {
            _buyButton.Interactable = true;
        }
    }

    private void OnBackButtonClicked() => Hide();
}
