namespace SharedContracts.Enums;

/// <summary>Rarity of a fish.</summary>
public enum FishRarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}
