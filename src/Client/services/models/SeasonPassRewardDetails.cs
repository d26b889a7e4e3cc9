using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;

namespace TidecallClient.Services.Models;

/// <summary>One reward slot of the season-pass track as the player sees it, with the player's standing on it.</summary>
public sealed class SeasonPassRewardDetails
{
    public SeasonPassRewardDetails(
        bool canBeClaimed,
        bool isClaimed,
        SeasonPassType seasonPassTypeRequired,
        SeasonPassType userSeasonPassType,
        int rewardTierIndex,
        int userTierIndex,
        int tokensRequired,
        int userTokens,
        int tierNumber,
        int rewardAmount,
        string iconAddressableKey,
        string nameLocalizationKey,
        int maxBonusBankReward,
        bool isBonusBank,
        Type rewardConfigType,
        VirtualItemReference reward,
        int tokensRequiredPerBankStep,
        int rewardAmountPerBankStep)
    {
        CanBeClaimed = canBeClaimed;
        IsClaimed = isClaimed;
        SeasonPassTypeRequired = seasonPassTypeRequired;
        UserSeasonPassType = userSeasonPassType;
        RewardTierIndex = rewardTierIndex;
        UserTierIndex = userTierIndex;
        TokensRequired = tokensRequired;
        UserTokens = userTokens;
        TierNumber = tierNumber;
        RewardAmount = rewardAmount;
        IconAddressableKey = iconAddressableKey;
        NameLocalizationKey = nameLocalizationKey;
        MaxBonusBankReward = maxBonusBankReward;
        IsBonusBank = isBonusBank;
        RewardConfigType = rewardConfigType;
        Reward = reward;
        TokensRequiredPerBankStep = tokensRequiredPerBankStep;
        RewardAmountPerBankStep = rewardAmountPerBankStep;
    }

    /// <summary>The reward can be claimed now; for the bonus bank, the player has reached the last tier.</summary>
    public bool CanBeClaimed { get; }

    /// <summary>The tier reward is claimed already; always false for the bonus bank.</summary>
    public bool IsClaimed { get; }

    public SeasonPassType SeasonPassTypeRequired { get; }

    public SeasonPassType UserSeasonPassType { get; }

    /// <summary>The slot's index on the track, from 0.</summary>
    public int RewardTierIndex { get; }

    public int UserTierIndex { get; }

    public int TokensRequired { get; }

    public int UserTokens { get; }

    /// <summary>The number shown to the player: the index plus one.</summary>
    public int TierNumber { get; }

    public int RewardAmount { get; }

    public string IconAddressableKey { get; }

    public string NameLocalizationKey { get; }

    public int MaxBonusBankReward { get; }

    /// <summary>The slot lies past the last tier.</summary>
    public bool IsBonusBank { get; }

    /// <summary>The class of the reward's configuration record.</summary>
    public Type RewardConfigType { get; }

    public VirtualItemReference Reward { get; }

    public int TokensRequiredPerBankStep { get; }

    public int RewardAmountPerBankStep { get; }
}
