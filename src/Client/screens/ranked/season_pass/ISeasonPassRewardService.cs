using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services.Models;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>
/// The season pass's arithmetic: the tier in progress, which tiers can be claimed, the bonus bank and what each
/// reward slot shows. Pure reads of the repositories; every call sees the records as they are now.
/// </summary>
public interface ISeasonPassRewardService
{
    /// <summary>Whether the tier of the running season can be claimed now; false when no season runs.</summary>
    bool IsRewardAtIndexClaimable(int index);

    /// <summary>Slot 0 to n of the running season (n being the bonus bank), or none when no season runs.</summary>
    SeasonPassRewardDetails? GetRewardDetails(int index);

    /// <summary>The player's progress in the season, from the player's pass of it or none.</summary>
    TierData CalculateTierData(LiveOpSeason season, InventoryItemSeasonPassSubscription? subscription);

    /// <summary>Whether a season runs and the slot is the one after its last tier.</summary>
    bool IsBonusBankReward(int index);

    /// <summary>
    /// The claimable, unclaimed rewards of the season with that id (of the running season without one), the bank
    /// last; none when there is no such season, no pass of it or nothing to claim.
    /// </summary>
    List<SeasonPassRewardDetails>? GetAllUnclaimedRewards(string? seasonId = null);
}
