namespace TidecallClient.Services.Models;

/// <summary>The player's position on the season-pass track.</summary>
public sealed class TierData
{
    public TierData(int totalTiers, int userCurrentTierIndex, int userTokens, int tokensRequired, int nextClaimableTierIndex)
    {
        TotalTiers = totalTiers;
        UserCurrentTierIndex = userCurrentTierIndex;
        UserTokens = userTokens;
        TokensRequired = tokensRequired;
        NextClaimableTierIndex = nextClaimableTierIndex;
    }

    public int TotalTiers { get; }

    public int UserCurrentTierIndex { get; }

    /// <summary>Tokens gathered inside the current tier step.</summary>
    public int UserTokens { get; }

    /// <summary>Tokens of the current tier step.</summary>
    public int TokensRequired { get; }

    public int NextClaimableTierIndex { get; }
}
