namespace SharedContracts.DTOs;

/// <summary>A reward for a loyal player.</summary>
public class LoyalPlayerRewardDto
{
    public string? UserId { get; set; }

    public VirtualItemReferenceDto? Reward { get; set; }
}
