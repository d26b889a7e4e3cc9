/*
 * Ties pass progress to one season through SeasonEventId, next to a token count and the claim
 * flags.
 */
namespace SharedContracts.DTOs.Inventory;

/// <summary>The player's season pass: tokens and claimed tiers.</summary>
public class InventoryItemSeasonPassSubscriptionDto : InventoryItemBaseDto
{
    public InventoryItemSeasonPassSubscriptionDto(Guid id, Guid userId, string configId, Guid seasonEventId, int tokens, bool[] claimedRewards, bool isBonusBankRewardClaimed)
        : base(id, userId, configId)
    {
        SeasonEventId = seasonEventId;
        Tokens = tokens;
        ClaimedRewards = claimedRewards;
        IsBonusBankRewardClaimed = isBonusBankRewardClaimed;
    }

    public Guid SeasonEventId { get; }

    public int Tokens { get; }

    /// <summary>
    /// The array is kept by reference, so its elements remain writable through this getter although
    /// the property has no setter.
    /// </summary>
    public bool[] ClaimedRewards { get; }

    public bool IsBonusBankRewardClaimed { get; }
}
