/*
 * Carries an event's claimed rewards between JSON and display, while EventId stays out of the JSON
 * and has to be set in code.
 */
using System.Text.Json.Serialization;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime.Transit;

namespace LiveOps.Events;

/// <summary>The rewards claimed in a live event, for display.</summary>
public class ClaimedEventRewards : UserData
{
    [JsonPropertyName("rewardsToDisplay")]
    public List<VirtualItemReference>? RewardsToDisplay { get; set; }

    [JsonPropertyName("claimedRewardData")]
    public ClaimedRewardData? ClaimedRewardsData { get; set; }

    [JsonIgnore]
    public string? EventId { get; set; }

    /// <summary>
    /// Rewards are cloned one by one and a null list becomes an empty one; ClaimedRewardsData is
    /// assigned as it is.
    /// </summary>
    public override object Clone() => new ClaimedEventRewards
    {
        Id = Id,
        UserId = UserId,
        RewardsToDisplay = RewardsToDisplay?.Select(reward => (VirtualItemReference)reward.Clone()).ToList() ?? new List<VirtualItemReference>(),
        ClaimedRewardsData = ClaimedRewardsData,
        EventId = EventId,
    };
}
