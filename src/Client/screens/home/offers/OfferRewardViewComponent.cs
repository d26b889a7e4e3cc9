using Helpers.Audio;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using UI.MVVM;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>
/// One content slot of an offer: the item's picture, then for a lure pack or an item bundle the info button, for
/// anything else its currency icon and the amount in groups of three digits.
/// </summary>
public abstract class OfferContentSlotViewComponent : ViewComponent
{
    [Authored]
    internal Image? _rewardIcon;

    [Authored]
    internal Image? _currencyIcon;

    [Authored]
    internal GameObject? _infoIcon;

    [Authored]
    internal TextLabel? _amountLabel;

    [Authored]
    internal UIButton? _rewardInfoButton;

    [Authored]
    internal CurrencyIconSprites? _currencyIconSprites;

    internal VirtualItemReference? _currentOfferContent;

    internal bool _rewardTypeLurePack;

    protected override void Initialize() =>
        _rewardInfoButton!.OnClickBehaviour.Event.AddListener(() => OnRewardInfoButtonClicked().Forget(GameObject.Runtime?.Log, "OfferContentSlotViewComponent.OnRewardInfoButtonClicked"));

    /// <summary>Shows <paramref name="rewardReference"/>; completes when its picture is in place.</summary>
    protected async Task ShowContentAsync(VirtualItemReference rewardReference)
    {
        ArgumentNullException.ThrowIfNull(rewardReference);
        _currentOfferContent = rewardReference;
        var sprite = await SpriteLoader.LoadSizedSpriteAsync(rewardReference.ContentKey, SpriteSizes.M);
        _rewardIcon!.Sprite = sprite;
        _rewardIcon.Enabled = true;
        _rewardIcon.SetNativeSize();
        var configuration = rewardReference.Config;
        switch (configuration)
        {
            case VirtualItemLurePack:
                _rewardTypeLurePack = true;
                ShowInfo();
                break;
            case VirtualItemItemBundle:
                _rewardTypeLurePack = false;
                ShowInfo();
                break;
            default:
                _rewardInfoButton!.GameObject.SetActive(false);
                _currencyIcon!.Sprite = _currencyIconSprites!.GetIconSprite(configuration);
                _currencyIcon.SetNativeSize();
                _currencyIcon.Enabled = true;
                _currencyIcon.GameObject.SetActive(true);
                _infoIcon!.SetActive(false);
                _amountLabel!.Text = rewardReference.Amount.FormatNumberWithSpace();
                break;
        }
    }

    /// <summary>
    /// Plays the click, then opens the bubble of the content: a lure pack's details, or the power-ups an item bundle
    /// holds. Anything else has no info button.
    /// </summary>
    internal async Task OnRewardInfoButtonClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        try
        {
            switch (_currentOfferContent?.Config)
            {
                case VirtualItemLurePack when _rewardTypeLurePack:
                    await OnLurePackClickedAsync(_currentOfferContent);
                    break;
                case VirtualItemItemBundle bundle:
                    await OnPowerUpClickedAsync(bundle.Items.ToList());
                    break;
            }
        }
        catch (Exception error)
        {
            GameObject.Runtime?.Log.Unhandled(error, "The offer content's info failed to open");
        }
    }

    /// <summary>Hands a tapped lure pack to the slot's owner.</summary>
    protected abstract Task OnLurePackClickedAsync(VirtualItemReference lurePack);

    /// <summary>Hands the contents of a tapped item bundle to the slot's owner.</summary>
    protected abstract Task OnPowerUpClickedAsync(IReadOnlyList<VirtualItemReference> contents);

    private void ShowInfo()
    {
        _rewardInfoButton!.GameObject.SetActive(true);
        _infoIcon!.SetActive(true);
        _currencyIcon!.GameObject.SetActive(false);
        _amountLabel!.Text = string.Empty;
    }
}

/// <summary>One content slot of the offer card.</summary>
public interface IOfferRewardViewComponent
{
    Task SetRewardElementsAsync(VirtualItemReference rewardReference);

    void SetActionsCallback(Func<VirtualItemReference, Task>? onLurePackClicked, Func<IReadOnlyList<VirtualItemReference>, Task>? onPowerUpClicked);
}

/// <summary>A content slot of the offer card; its info button calls back the card.</summary>
public class OfferRewardViewComponent : OfferContentSlotViewComponent, IOfferRewardViewComponent
{
    private Func<VirtualItemReference, Task>? _onLurePackClicked;
    private Func<IReadOnlyList<VirtualItemReference>, Task>? _onPowerUpClicked;

    public Task SetRewardElementsAsync(VirtualItemReference rewardReference) => ShowContentAsync(rewardReference);

    public void SetActionsCallback(Func<VirtualItemReference, Task>? onLurePackClicked, Func<IReadOnlyList<VirtualItemReference>, Task>? onPowerUpClicked)
    {
        _onLurePackClicked = onLurePackClicked;
        _onPowerUpClicked = onPowerUpClicked;
    }

    protected override Task OnLurePackClickedAsync(VirtualItemReference lurePack) => _onLurePackClicked?.Invoke(lurePack) ?? Task.CompletedTask;

    protected override Task OnPowerUpClickedAsync(IReadOnlyList<VirtualItemReference> contents) =>
        _onPowerUpClicked?.Invoke(contents) ?? Task.CompletedTask;
}

/// <summary>One content slot of the feed's offer tile, which knows its place among the tile's slots.</summary>
public interface IOfferFeedRewardViewComponent
{
    Task SetRewardElementsAsync(VirtualItemReference rewardReference, int rewardIndex);

    void SetActionsCallback(Func<VirtualItemReference, int, Task>? onLurePackClicked,
        Func<IReadOnlyList<VirtualItemReference>, int, Task>? onPowerUpClicked);
}

/// <summary>A content slot of the feed's offer tile; its info button calls back the tile with the slot's index.</summary>
public class OfferFeedRewardViewComponent : OfferContentSlotViewComponent, IOfferFeedRewardViewComponent
{
    internal int _rewardIndex;

    private Func<VirtualItemReference, int, Task>? _onLurePackClicked;
    private Func<IReadOnlyList<VirtualItemReference>, int, Task>? _onPowerUpClicked;

    public Task SetRewardElementsAsync(VirtualItemReference rewardReference, int rewardIndex)
    {
        _rewardIndex = rewardIndex;
        return ShowContentAsync(rewardReference);
    }

    public void SetActionsCallback(Func<VirtualItemReference, int, Task>? onLurePackClicked,
        Func<IReadOnlyList<VirtualItemReference>, int, Task>? onPowerUpClicked)
    {
        _onLurePackClicked = onLurePackClicked;
        _onPowerUpClicked = onPowerUpClicked;
    }

    protected override Task OnLurePackClickedAsync(VirtualItemReference lurePack) =>
        _onLurePackClicked?.Invoke(lurePack, _rewardIndex) ?? Task.CompletedTask;

    protected override Task OnPowerUpClickedAsync(IReadOnlyList<VirtualItemReference> contents) =>
        _onPowerUpClicked?.Invoke(contents, _rewardIndex) ?? Task.CompletedTask;
}
