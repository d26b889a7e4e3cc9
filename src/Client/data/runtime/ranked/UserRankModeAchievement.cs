/*
 * Pairs an achievement id with a flag telling whether its reward was collected. The flag has no
 * setter, so recording a collection means building a new instance.
 */
using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime;

/// <summary>A ranked-mode achievement of the player and whether its reward was collected.</summary>
public class UserRankModeAchievement : UserData, IEquatable<UserRankModeAchievement>
{
    /// <summary>
    /// Empty strings keep the non-nullable ids from being null; the collected flag stays false, the
    /// bool default.
    /// </summary>
    public UserRankModeAchievement()
    {
        UserId = string.Empty;
        AchievementId = string.Empty;
    }

    public UserRankModeAchievement(string userId, string achievementId, bool collectedAchievementReward)
    {
        UserId = userId;
        AchievementId = achievementId;
        CollectedAchievementReward = collectedAchievementReward;
    }

    public string AchievementId { get; }

    public bool CollectedAchievementReward { get; }

    public bool Equals(UserRankModeAchievement? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as UserRankModeAchievement);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    /// <summary>
    /// Hands back this very instance, which works as long as the properties declared here stay
    /// without setters.
    /// </summary>
    public override object Clone() => this;
}
