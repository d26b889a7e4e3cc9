using BackendAPI.Domain.Entities;
using TidecallClient.Data.Runtime.Transit;

namespace Tidecall.Client.Screens.Events;

/// <summary>What the end of a fishing attempt hands its screen: the reward screen's data and the licence level-up, each possibly none.</summary>
public class EndFishingResult
{
    public EndFishingResult(RewardScreenData? rewardScreenData, UpgradeData? licenseUpgradeData)
    {
        RewardScreenData = rewardScreenData;
        LicenseUpgradeData = licenseUpgradeData;
    }

    public RewardScreenData? RewardScreenData { get; }

    public UpgradeData? LicenseUpgradeData { get; }
}
