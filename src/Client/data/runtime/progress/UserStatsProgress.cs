/*
 * Holds one snapshot of a player's lifetime totals and looks up the best catch on demand. The long
 * constructor stores its arguments as given, and the properties declared here have no setters, so
 * new totals need a new instance. Of the best catch only the id is kept; each read of
 * BestCatchRecord asks the repository passed to the constructor.
 */
using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime;

/// <summary>The player's lifetime statistics.</summary>
public class UserStatsProgress : UserData, IEquatable<UserStatsProgress>
{
    /// <summary>
    /// Null after the parameterless constructor. BestCatchRecord tests the id first, so such an
    /// instance yields null and does not reach the exception for a missing repository.
    /// </summary>
    private readonly IRepository<UserCatchRecord>? _catchRecordRepository;

    public UserStatsProgress()
    {
    }

    public UserStatsProgress(
        IRepository<UserCatchRecord> catchRecordRepository,
        string id,
        string userId,
        int totalFishCaught,
        int totalPlayerXP,
        int totalGoldEarned,
        int powerUpsUsed,
        int maxStarFishCaught,
        long? timeForBestCatchEver,
        long? timeForDuelBestCatchEver,
        int leaderboardPlace,
        int previousLeagueRanking,
        string? bestCatchRecordId)
    {
        _catchRecordRepository = catchRecordRepository;
        Id = id;
        UserId = userId;
        TotalFishCaught = totalFishCaught;
        TotalPlayerXP = totalPlayerXP;
        TotalGoldEarned = totalGoldEarned;
        PowerUpsUsed = powerUpsUsed;
        MaxStarFishCaught = maxStarFishCaught;
        TimeForBestCatchEver = timeForBestCatchEver;
        TimeForDuelBestCatchEver = timeForDuelBestCatchEver;
        LeaderboardPlace = leaderboardPlace;
        PreviousLeagueRanking = previousLeagueRanking;
        BestCatchRecordId = bestCatchRecordId;
    }

    public int TotalFishCaught { get; }

    public int TotalPlayerXP { get; }

    public int TotalGoldEarned { get; }

    public int PowerUpsUsed { get; }

    public int MaxStarFishCaught { get; }

    /// <summary>The date-time ticks of the best catch.</summary>
    public long? TimeForBestCatchEver { get; }

    /// <summary>The date-time ticks of the best duel catch.</summary>
    public long? TimeForDuelBestCatchEver { get; }

    public int LeaderboardPlace { get; }

    public int PreviousLeagueRanking { get; }

    public string? BestCatchRecordId { get; }

    /// <summary>The best catch; none without an id, the repository's not-found error for an unknown one.</summary>
    public UserCatchRecord? BestCatchRecord => BestCatchRecordId == null
        ? null
        : (_catchRecordRepository ?? throw new InvalidOperationException($"The statistics \"{Id}\" were built without a catch repository."))
            .Get(BestCatchRecordId);

    /// <summary>
    /// Compares ids alone: two snapshots with the same id, one with 10 fish caught and one with 20,
    /// are equal, so this cannot detect changed totals.
    /// </summary>
    public bool Equals(UserStatsProgress? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as UserStatsProgress);

    /// <summary>
    /// Ordinal like Equals, so equal ids give equal hashes; a null Id throws here, although Equals
    /// accepts one.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    /// <summary>
    /// The shallow copy shares the repository, so its BestCatchRecord still resolves.
    /// </summary>
    public override object Clone() => MemberwiseClone();
}
