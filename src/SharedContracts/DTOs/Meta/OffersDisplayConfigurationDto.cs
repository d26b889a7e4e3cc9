namespace SharedContracts.DTOs.Meta;

/// <summary>Limits for showing offers.</summary>
public class OffersDisplayConfigurationDto
{
    public OffersDisplayConfigurationDto(int maximumPopupsPerSession, int maximumOffersInShop)
    {
        MaximumPopupsPerSession = maximumPopupsPerSession;
        MaximumOffersInShop = maximumOffersInShop;
    }

    /// <summary>Most offer pop-ups shown in one period of play.</summary>
    public int MaximumPopupsPerSession { get; }

    /// <summary>Offers shown in the shop at most.</summary>
    public int MaximumOffersInShop { get; }
}
