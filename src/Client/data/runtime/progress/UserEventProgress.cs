/*
 * Records one player's points and remaining fishing time in an event as a fixed snapshot: nothing
 * here counts the time down or adds points, so new progress means a new instance, and Clone can
 * return this one.
 */
using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime;

/// <summary>The player's progress in one live event.</summary>
public class UserEventProgress : UserData, IEquatable<UserEventProgress>
{
    public UserEventProgress()
        : this(string.Empty, string.Empty, string.Empty, string.Empty, 0, TimeSpan.Zero)
    {
    }

    public UserEventProgress(string id, string userId, string eventId, string locationId, int points, TimeSpan fishingTime)
    {
        Id = id;
        UserId = userId;
        EventId = eventId;
        LocationId = locationId;
        Points = points;
        FishingTime = fishingTime;
    }

    public string EventId { get; }

    public string LocationId { get; }

    public int Points { get; }

    /// <summary>The fishing time the player has left in the event.</summary>
    public TimeSpan FishingTime { get; }

    /// <summary>
    /// The same instance passes at once; otherwise every value must match, so a change in points or
    /// time alone makes two snapshots unequal.
    /// </summary>
    public bool Equals(UserEventProgress? other) =>
        ReferenceEquals(this, other)
        || (other is not null
            && string.Equals(Id, other.Id, StringComparison.Ordinal)
            && string.Equals(UserId, other.UserId, StringComparison.Ordinal)
            && string.Equals(EventId, other.EventId, StringComparison.Ordinal)
            && string.Equals(LocationId, other.LocationId, StringComparison.Ordinal)
            && Points == other.Points
            && FishingTime == other.FishingTime);

    public override bool Equals(object? obj) => Equals(obj as UserEventProgress);

    /// <summary>
    /// Uses a subset of the compared values: snapshots with equal ids and 10 points but 5 and 3
    /// minutes left share a hash, and Equals separates them.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Id, EventId, Points);

    public override object Clone() => this;
}
