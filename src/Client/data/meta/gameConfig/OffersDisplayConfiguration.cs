/*
 * Carries two display limits as plain data; enforcing them is left to the code that reads them.
 */
using Kavel.Repository.Client;

namespace TidecallClient.Data.Meta.GameConfig;

/// <summary>The limits on offer pop-ups per session and offers in the shop.</summary>
public class OffersDisplayConfiguration : Item, IMemoryItem
{
    /// <summary>
    /// Both limits stay 0 here, so an instance built this way states a maximum of zero, not an
    /// absent limit.
    /// </summary>
    public OffersDisplayConfiguration()
    {
        Id = string.Empty;
    }

    public OffersDisplayConfiguration(string id, int maximumPopupsPerSession, int maximumOffersInShop)
    {
        Id = id;
        MaximumPopupsPerSession = maximumPopupsPerSession;
        MaximumOffersInShop = maximumOffersInShop;
    }

    public int MaximumPopupsPerSession { get; }

    public int MaximumOffersInShop { get; }

    public override object Clone() => this;
}
