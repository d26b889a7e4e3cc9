using Kavel.Repository.Client;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace TidecallClient.Data.Runtime.Inventory;

/// <summary>The player's pass of one season: the tokens gathered and which tier rewards were claimed.</summary>
public class InventoryItemSeasonPassSubscription : InventoryItemBase
{
    /// <summary>The configuration id of the free pass.</summary>
    public const string DEFAULT_CONFIG_ID = "season_pass_basic";

    private readonly IRepository<LiveOpSeason>? _seasonRepository;

    public InventoryItemSeasonPassSubscription()
    {
    }

    public InventoryItemSeasonPassSubscription(
        IRepository<VirtualItemBase> configRepository,
        IRepository<LiveOpSeason> seasonRepository,
        string id,
        string userId,
        string configId,
        string seasonEventId,
        int tokens,
        bool[] claimedRewards,
        bool isBonusBankRewardClaimed)
        : base(configRepository, id, userId, configId)
    {
        _seasonRepository = seasonRepository;
        SeasonEventId = seasonEventId;
        Tokens = tokens;
        ClaimedRewards = claimedRewards;
        IsBonusBankRewardClaimed = isBonusBankRewardClaimed;
    }

    /// <summary>The id of the season this pass is for.</summary>
    public string? SeasonEventId { get; }

    public int Tokens { get; }

    /// <summary>One flag per tier: whether its reward was claimed.</summary>
    public bool[]? ClaimedRewards { get; }

    public bool IsBonusBankRewardClaimed { get; }

    public VirtualItemSeasonPassProduct? Config => (VirtualItemSeasonPassProduct?)ConfigBase;

    public LiveOpSeason SeasonPass => (_seasonRepository
        ?? throw new InvalidOperationException($"Season pass \"{Id}\" was built without a season repository.")).Get(SeasonEventId!);

    /// <summary>
    /// Whether the tier at <paramref name="index"/> can be claimed: enough tokens, a pass at least as high as the
    /// tier requires, and not claimed yet. An index past the season's last tier fails.
    /// </summary>
    public bool IsRewardAtIndexClaimable(int index)
    {
        var season = SeasonPass.Config
            ?? throw new InvalidOperationException($"Season \"{SeasonEventId}\" has no season configuration.");
        var tier = season.Tiers[index];
        var pass = Config ?? throw new InvalidOperationException($"Season pass \"{Id}\" has no pass configuration.");
        return Tokens >= tier.TokensRequired
            && pass.SeasonPassType >= tier.SeasonPassTypeRequired
            && !IsRewardClaimed(index);
    }

    /// <summary>Whether the tier's reward was claimed; an index beyond the flags counts as not claimed.</summary>
    public bool IsRewardClaimed(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return ClaimedRewards != null && index < ClaimedRewards.Length && ClaimedRewards[index];
    }
}
