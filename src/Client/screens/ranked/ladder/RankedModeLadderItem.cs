using Kavel.Repository.Client;
using TidecallClient.Data.Meta;

namespace UI.MVVM.RankedModeScreen.DataModels;

/// <summary>
/// One row of the ranked ladder: a plain step, the player's or the checkpoint's step, a rank milestone or a reward
/// point. Equality leaves the two reward references out, so a rebuild that changes nothing keeps every row.
/// </summary>
public sealed class RankedModeLadderItem : Item, IEquatable<RankedModeLadderItem>
{
    public RankedModeLadderItem(string id, int trophies, int rank, int soloRankPosition, int playerTrophies, int soloRankCheckpointTrophies,
        VirtualItemReference? achievementReward, VirtualItemReference? regularReward, string achievementRewardID, string? regularRewardID,
        bool rewardCollected, LadderItemType itemType)
    {
        Id = id;
        Trophies = trophies;
        Rank = rank;
        SoloRankPosition = soloRankPosition;
        PlayerTrophies = playerTrophies;
        SoloRankCheckpointTrophies = soloRankCheckpointTrophies;
        AchievementReward = achievementReward;
        RegularReward = regularReward;
        AchievementRewardID = achievementRewardID;
        RegularRewardID = regularRewardID;
        RewardCollected = rewardCollected;
        ItemType = itemType;
    }

    public enum LadderItemType
    {
        Step = 0,
        MyPosition = 1,
        RankReward = 2,
        RegularReward = 3,
        Lock = 4,
    }

    /// <summary>The ladder step, counted from 1 at the bottom.</summary>
    public int Trophies { get; }

    public int Rank { get; }

    /// <summary>The step's place within its rank; 1 is the rank's milestone step.</summary>
    public int SoloRankPosition { get; }

    public int PlayerTrophies { get; }

    public int SoloRankCheckpointTrophies { get; }

    /// <summary>The rank's one-time reward while it is not collected.</summary>
    public VirtualItemReference? AchievementReward { get; }

    public VirtualItemReference? RegularReward { get; }

    /// <summary>Empty when nothing of the achievement can be collected.</summary>
    public string AchievementRewardID { get; }

    /// <summary>Empty on a milestone and null on a reward point when nothing can be collected.</summary>
    public string? RegularRewardID { get; }

    /// <summary>True when nothing on the row can be collected now.</summary>
    public bool RewardCollected { get; }

    public LadderItemType ItemType { get; }

    public override object Clone() => this;

    public bool Equals(RankedModeLadderItem? other) =>
        other is not null
        && string.Equals(Id, other.Id, StringComparison.Ordinal)
        && Trophies == other.Trophies
        && Rank == other.Rank
        && SoloRankPosition == other.SoloRankPosition
        && PlayerTrophies == other.PlayerTrophies
        && SoloRankCheckpointTrophies == other.SoloRankCheckpointTrophies
        && string.Equals(AchievementRewardID, other.AchievementRewardID, StringComparison.Ordinal)
        && string.Equals(RegularRewardID, other.RegularRewardID, StringComparison.Ordinal)
        && RewardCollected == other.RewardCollected
        && ItemType == other.ItemType;

    public override bool Equals(object? obj) => Equals(obj as RankedModeLadderItem);

    public override int GetHashCode() => HashCode.Combine(Id, Trophies, Rank, SoloRankPosition, PlayerTrophies, RewardCollected, ItemType);

    public override string ToString() => $"{ItemType} {Trophies}";
}
