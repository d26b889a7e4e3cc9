using System.Globalization;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using UI.MVVM.Interfaces.ViewComponents;

namespace UI.MVVM.HomeScreen.ViewComponents;

/// <summary>
/// The strip of a catch's rewards: the coins and the season tokens, each sized to its amount's text. A half
/// whose reward the catch lacks is hidden.
/// </summary>
public class CatchRewardViewComponent : ViewComponent, ICatchRewardViewComponent
{
    [Authored]
    internal TextLabel? _coinRewardAmountLabel;

    [Authored]
    internal TextLabel? _seasonPassTokenAmountLabel;

    [Authored]
    internal RectTransform? _coinRewardAmountRect;

    [Authored]
    internal RectTransform? _seasonPassTokenRewardAmountRect;

    protected override void Initialize()
    {
    }

    public void SetData(CurrentCatch currentCatch)
    {
        ArgumentNullException.ThrowIfNull(currentCatch);
        // Gems are currencies too: the coin half shows the coins only.
        Show(Find(currentCatch, config => config is VirtualItemCurrency { Id: VirtualItemCurrency.ID_COINS }),
            _coinRewardAmountLabel!, _coinRewardAmountRect!);
        Show(Find(currentCatch, config => config is VirtualItemSeasonPassToken), _seasonPassTokenAmountLabel!, _seasonPassTokenRewardAmountRect!);
    }

    private static VirtualItemReference? Find(CurrentCatch currentCatch, Func<VirtualItemBase, bool> kind) =>
        currentCatch.Rewards.FirstOrDefault(reward => kind(reward.Config));

    private void Show(VirtualItemReference? reward, TextLabel label, RectTransform rect)
    {
        // The half is the amount with its icon: the amount's parent, unless the amount sits on the strip itself.
        var half = rect.Parent is { } parent && parent != Transform ? parent.GameObject : rect.GameObject;
        half.SetActive(reward != null);
        if (reward == null)
        {
            return;
        }
        label.Text = reward.Amount.ToString(CultureInfo.InvariantCulture);
        rect.SetSizeWithCurrentAnchors(0, label.PreferredWidth);
    }
}
