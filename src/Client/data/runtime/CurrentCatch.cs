using Kavel.Repository.Client;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;

namespace TidecallClient.Data.Runtime;

/// <summary>
/// The result of the current cast, decided by the backend. The queries prefer the boosted catch when there is
/// one, except <see cref="AssetContentKey"/>, which always names the base catch's model.
/// </summary>
public class CurrentCatch : UserData
{
    public CurrentCatch()
    {
    }

    public CurrentCatch(string id, string? userId, bool firstTimeCatch, UserCatchRecord baseCatch, UserCatchRecord? boostedCatch,
        IEnumerable<VirtualItemReference>? rewards, IEnumerable<PerkBase>? appliedPerks)
    {
        Id = id;
        UserId = userId;
        FirstTimeCatch = firstTimeCatch;
        BaseCatch = baseCatch;
        BoostedCatch = boostedCatch;
        Rewards = rewards?.ToList() ?? new List<VirtualItemReference>();
        AppliedPerks = appliedPerks?.ToList() ?? new List<PerkBase>();
    }

    public UserCatchRecord? BaseCatch { get; private set; }

    /// <summary>The same catch with the applied perks' boosts; absent when there is none.</summary>
    public UserCatchRecord? BoostedCatch { get; private set; }

    /// <summary>The player catches this species for the first time.</summary>
    public bool FirstTimeCatch { get; set; }

    public List<VirtualItemReference> Rewards { get; private set; } = new();

    public List<PerkBase> AppliedPerks { get; private set; } = new();

    private UserCatchRecord Preferred =>
        BoostedCatch ?? BaseCatch ?? throw new InvalidOperationException("A catch without a base catch has no values.");

    public int Level => Preferred.Level;

    public int Points => Preferred.Points;

    public float Weight => Preferred.Weight;

    public float Length => Preferred.Length;

    public bool NewRecord => Preferred.NewRecord;

    public List<VirtualItemReference>? CatchRewards =>
        BoostedCatch?.CatchRewards != null ? BoostedCatch.CatchRewards : BaseCatch?.CatchRewards;

    /// <summary>The caught fish's configuration, read through the boosted catch when there is one.</summary>
    public VirtualItemFish CaughtFish => BoostedCatch?.CaughtFish
        ?? (BaseCatch ?? throw new InvalidOperationException("A catch without a base catch has no values.")).CaughtFish;

    /// <summary>The base catch's content key, also when a boosted catch exists.</summary>
    public string? AssetContentKey => BaseCatch?.ContentKey;

    public override object Clone() => this;
}
