using SharedContracts.DTOs;

namespace SharedContracts.DTOs.Meta;

/// <summary>Ranks and rewards of the ranked mode.</summary>
public class RankedModeConfigDto
{
    public RankedModeConfigDto(IReadOnlyList<RankedModeConfigDto.SoloRankDto>? ranks, int duelEnergyCost)
    {
        Ranks = ranks;
        DuelEnergyCost = duelEnergyCost;
    }

    /// <summary>The ranks.</summary>
    public IReadOnlyList<RankedModeConfigDto.SoloRankDto>? Ranks { get; }

    /// <summary>Energy a duel costs.</summary>
    public int DuelEnergyCost { get; }

    /// <summary>One rank of the ranked mode.</summary>
    public class SoloRankDto
    {
        public SoloRankDto(
            int rank,
            int positionsCount,
            int? winsPerCheckpoint,
            int trophyMultiplierForNextLeague,
            IReadOnlyList<RankedModeConfigDto.RewardPointDto>? rewardPoints)
        {
            Rank = rank;
            PositionsCount = positionsCount;
            WinsPerCheckpoint = winsPerCheckpoint;
            TrophyMultiplierForNextLeague = trophyMultiplierForNextLeague;
            RewardPoints = rewardPoints;
        }

        /// <summary>Rank number.</summary>
        public int Rank { get; }

        /// <summary>Positions within the rank.</summary>
        public int PositionsCount { get; }

        /// <summary>Wins between checkpoints.</summary>
        public int? WinsPerCheckpoint { get; }

        /// <summary>Trophy multiplier carried to the next league.</summary>
        public int TrophyMultiplierForNextLeague { get; }

        /// <summary>Reward points of the rank.</summary>
        public IReadOnlyList<RankedModeConfigDto.RewardPointDto>? RewardPoints { get; }
    }

    /// <summary>A reward point within a rank.</summary>
    public class RewardPointDto
    {
        public RewardPointDto(
            int position,
            IReadOnlyList<VirtualItemReferenceDto>? rewards,
            VirtualItemReferenceDto? achievementReward)
        {
            Position = position;
            Rewards = rewards;
            AchievementReward = achievementReward;
        }

        /// <summary>Position of the reward point.</summary>
        public int Position { get; }

        /// <summary>Rewards.</summary>
        public IReadOnlyList<VirtualItemReferenceDto>? Rewards { get; }

        /// <summary>Achievement reward.</summary>
        public VirtualItemReferenceDto? AchievementReward { get; }
    }

    /// <summary>A position within a rank.</summary>
    public class SoloRankPositionDetailDto
    {
        public SoloRankPositionDetailDto(int rank, int positionInRank)
        {
            Rank = rank;
            PositionInRank = positionInRank;
        }

        public int Rank { get; }

        public int PositionInRank { get; }
    }
}
