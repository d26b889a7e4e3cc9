using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>The popup that offers a finished season's unclaimed rewards.</summary>
public interface IClaimPreviousSeasonRewardSubView : IPopupSubView
{
    /// <summary>Shows the popup for the season and completes once the player pressed collect and the popup has hidden.</summary>
    Task ShowAndAwaitConfirmAsync(string seasonId);
}

/// <summary>
/// The finished season's rewards with one collect button: the regular rewards on its tiles (as many as it has
/// tiles), or the bank's coins alone. Collect is the only way out.
/// </summary>
public class ClaimPreviousSeasonRewardSubView : SubView<ClaimPreviousSeasonRewardViewModel>, IClaimPreviousSeasonRewardSubView
{
    [Authored] internal UIButton? collectButton;
    [Authored] internal GameObject? regularRewardsContainer;
    [Authored] internal GameObject? bankRewardContainer;
    [Authored(Optional = true)] internal TextLabel? titleLabel;
    [Authored(Optional = true)] internal TextLabel? claimYourRewardsLabel;
    [Authored(Optional = true)] internal TextLabel? bankAmountLabel;

    private IReadOnlyList<IRewardContainer> _rewardContainers = [];

    /// <summary>The reward tiles, in the order they were found.</summary>
    internal IReadOnlyList<IRewardContainer> RewardContainers => _rewardContainers;

    /// <summary>The last filling of the tiles, for whoever waits for the pictures.</summary>
    internal Task LastFill { get; private set; } = Task.CompletedTask;

    public Transform GetMovableTransform() => Transform;

    public Task ShowAndAwaitConfirmAsync(string seasonId) => ViewManager.ShowModalPopupAsync(this, async () =>
    {
        ViewModel.SetSeasonId(seasonId);
        await ShowAsync();
        await ButtonUtils.AwaitButtonPressed(collectButton!);
        await HideAsync();
        return true;
    });

    protected override void Initialize()
    {
        _rewardContainers = GetViewComponents<IRewardContainer>();
        titleLabel.SetLocalizationKey("Claim_Your_Rewards");
        claimYourRewardsLabel.SetLocalizationKey("Claim_Your_Bank_Coins");
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    protected override void SetupDataBindings()
    {
        ViewModel.UnclaimedRegularRewards.BindTo(OnRegularRewards);
        ViewModel.UnclaimedBankReward.BindTo(OnBankReward);
    }

    private void OnRegularRewards(List<(int Amount, string IconAddressableKey)> rewards)
    {
        regularRewardsContainer!.SetActive(true);
        bankRewardContainer!.SetActive(false);
        (LastFill = FillTilesAsync(rewards)).Forget(Logger, "ClaimPreviousSeasonRewardSubView.FillTilesAsync");
    }

    private async Task FillTilesAsync(List<(int Amount, string IconAddressableKey)> rewards)
    {
        for (int tile = 0; tile < _rewardContainers.Count; tile++)
        {
            var container = _rewardContainers[tile];
            if (tile < rewards.Count)
            {
                await container.SetRewardElementsAsync(rewards[tile].IconAddressableKey, rewards[tile].Amount);
                container.Show();
            }
            else
            {
                container.Hide();
            }
        }
    }

    private void OnBankReward()
    {
        regularRewardsContainer!.SetActive(false);
        bankRewardContainer!.SetActive(true);
        if (bankAmountLabel != null)
        {
            bankAmountLabel.Text = ViewModel.BankRewardAmount.FormatNumberWithSpace();
        }
    }
}
