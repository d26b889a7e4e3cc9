using Kavel.Repository.Client;

namespace TidecallClient.Data.Meta;

/// <summary>The settings of the ranked mode: the rank ladder and the energy a duel costs.</summary>
public class RankedModeConfig : Item, IMemoryItem
{
    public RankedModeConfig()
    {
        Id = string.Empty;
        Ranks = new List<SoloRank>();
    }

    public RankedModeConfig(string id, IEnumerable<SoloRank> ranks, int duelEnergyCost)
    {
        Id = id;
        Ranks = ranks.ToList();
        DuelEnergyCost = duelEnergyCost;
    }

    public List<SoloRank> Ranks { get; }

    /// <summary>Energy that one duel costs.</summary>
    public int DuelEnergyCost { get; }

    public override object Clone() => this;

    /// <summary>One rank of the ladder.</summary>
    public class SoloRank
    {
        public SoloRank(int rank, int positionsCount, int? winsPerCheckpoint, int trophyMultiplierForNextLeague, List<RewardPoint> rewardPoints)
        {
            Rank = rank;
            PositionsCount = positionsCount;
            WinsPerCheckpoint = winsPerCheckpoint;
            TrophyMultiplierForNextLeague = trophyMultiplierForNextLeague;
            RewardPoints = rewardPoints;
        }

        public int Rank { get; }

        /// <summary>Positions within the rank.</summary>
        public int PositionsCount { get; }

        public int? WinsPerCheckpoint { get; }

        public int TrophyMultiplierForNextLeague { get; }

        public List<RewardPoint> RewardPoints { get; }
    }

    /// <summary>The rewards of one position of a rank.</summary>
    public class RewardPoint
    {
        public RewardPoint(int position, IEnumerable<VirtualItemReference> rewards, VirtualItemReference? achievementReward)
        {
            Position = position;
            Rewards = rewards.ToList();
            AchievementReward = achievementReward;
        }

        public int Position { get; }

        public List<VirtualItemReference> Rewards { get; }

        public VirtualItemReference? AchievementReward { get; }
    }
}
