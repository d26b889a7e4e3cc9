using Kavel.Repository.Client;

namespace Tidecall.Client.Screens.Store;

/// <summary>The section of the store screen: the screen opens the one the navigation record names.</summary>
public enum StoreContentSection
{
    Offers = 0,
    SeasonPass = 1,
    ItemPacks = 2,
    Coins = 3,
    Gems = 4,
    Energy = 5,
    PowerUps = 6,
}

/// <summary>The one in-memory record that tells the store screen which section to open.</summary>
public class StoreNavigationData : Item, IMemoryItem
{
    public StoreContentSection ActiveStoreContentSection { get; set; }

    public override object Clone() => new StoreNavigationData { Id = Id, ActiveStoreContentSection = ActiveStoreContentSection };
}
