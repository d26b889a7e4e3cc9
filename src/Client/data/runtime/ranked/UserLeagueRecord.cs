/*
 * Carries one player's league standing, ladder progress and rating, together with the rewards
 * still to collect. Values come in through the long constructor, which checks and converts
 * nothing, while the parameterless one fills in placeholders. The properties declared here have no
 * setters, and on that basis Clone hands out the same instance for both the record and its nested
 * rewards. Equality and hashing look only at the id.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;

namespace TidecallClient.Data.Runtime;

/// <summary>One player's standing in the ranked league; the league tables hold one per listed player.</summary>
public class UserLeagueRecord : UserData, IEquatable<UserLeagueRecord>
{
    /// <summary>
    /// Sets only the members whose language default would not do; the other numbers stay 0 and
    /// IsRatingRankReached stays false.
    /// </summary>
    public UserLeagueRecord()
    {
        // A fresh GUID per instance, so two default-built records do not share a user id.
        UserId = Guid.NewGuid().ToString();
        DisplayName = "Unknown";
        CountryCode = "Unknown";
        // 1 leaves a multiplied value unchanged, whereas the int default of 0 would turn it into
        // 0.
        TrophyMultiplier = 1;
        // Differs from the int default, so a default-built record can be told from one whose level
        // was given as 0.
        PlayerLevel = -1;
        RewardsToCollect = new List<CollectableReward>();
    }

    public UserLeagueRecord(
        string id,
        string userId,
        string displayName,
        int league,
        int trophies,
        int rank,
        int soloRankPosition,
        int soloRankCheckpointWins,
        int trophyMultiplier,
        int rating,
        int ratingDuels,
        int ratingWins,
        int soloRankCheckpointTrophies,
        int highestReachedRewardPointTrophies,
        bool isRatingRankReached,
        IEnumerable<CollectableReward> rewardsToCollect,
        int playerLevel,
        string countryCode)
    {
        Id = id;
        UserId = userId;
        DisplayName = displayName;
        League = league;
        Trophies = trophies;
        Rank = rank;
        SoloRankPosition = soloRankPosition;
        SoloRankCheckpointWins = soloRankCheckpointWins;
        TrophyMultiplier = trophyMultiplier;
        Rating = rating;
        RatingDuels = ratingDuels;
        RatingWins = ratingWins;
        SoloRankCheckpointTrophies = soloRankCheckpointTrophies;
        HighestReachedRewardPointTrophies = highestReachedRewardPointTrophies;
        IsRatingRankReached = isRatingRankReached;
        // Keeps the sequence itself, not a copy: a lazy query would run again on each enumeration,
        // and later changes to a list passed in would show through.
        RewardsToCollect = rewardsToCollect;
        PlayerLevel = playerLevel;
        CountryCode = countryCode;
    }

    public string DisplayName { get; }

    /// <summary>The league number.</summary>
    public int League { get; }

    public int Trophies { get; }

    public int Rank { get; }

    /// <summary>The position on the rank ladder.</summary>
    public int SoloRankPosition { get; }

    /// <summary>The wins counted towards the next ladder checkpoint.</summary>
    public int SoloRankCheckpointWins { get; }

    public int TrophyMultiplier { get; }

    public int Rating { get; }

    public int RatingDuels { get; }

    public int RatingWins { get; }

    /// <summary>The trophies at the last ladder checkpoint.</summary>
    public int SoloRankCheckpointTrophies { get; }

    public int HighestReachedRewardPointTrophies { get; }

    public bool IsRatingRankReached { get; }

    /// <summary>The rewards waiting to be collected.</summary>
    public IEnumerable<CollectableReward> RewardsToCollect { get; }

    public int PlayerLevel { get; }

    public string CountryCode { get; }

    /// <summary>
    /// Two records with one id are equal even if trophies or rank differ, so compare those values
    /// directly to find out whether a standing moved.
    /// </summary>
    public bool Equals(UserLeagueRecord? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as UserLeagueRecord);

    /// <summary>
    /// Must stay in step with Equals, hence the same ordinal rule on the same id; a null Id throws.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    /// <summary>
    /// No copy is made, so a setter added to this class would let a change to a "clone" reach the
    /// original; Clone would then have to copy.
    /// </summary>
    public override object Clone() => this;

    /// <summary>A league reward waiting to be collected.</summary>
    public class CollectableReward : Item
    {
        /// <summary>
        /// The rank and position are stored as given, with no range check.
        /// </summary>
        public CollectableReward(string id, int rank, int rewardPointPosition, bool isAchievementReward, VirtualItemReference reward)
        {
            Id = id;
            Rank = rank;
            RewardPointPosition = rewardPointPosition;
            IsAchievementReward = isAchievementReward;
            Reward = reward;
        }

        public int Rank { get; }

        public int RewardPointPosition { get; }

        public bool IsAchievementReward { get; }

        public VirtualItemReference Reward { get; }

        /// <summary>
        /// Shares the instance on the same condition as the enclosing record: no property declared
        /// here can be set after construction.
        /// </summary>
        public override object Clone() => this;
    }
}
