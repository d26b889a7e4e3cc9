namespace Tidecall.Client.Screens.Store;

/// <summary>The kind of product a tile or a purchase is about.</summary>
public enum ProductType
{
    Offer = 0,
    SeasonPass = 1,
    LurePack = 2,
    PowerupPack = 3,
    Powerup = 4,
    Coins = 5,
    Gems = 6,
    Energy = 7,
    FreePack = 8,
    PowerupPopup = 9,
    SeasonPassInfoPopup = 10,
    License = 11,
}
