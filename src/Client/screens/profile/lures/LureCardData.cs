using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;

namespace UI.MVVM.InventoryView.SubViews;

/// <summary>
/// The display card of one fish species in one region: names and pictures, level, costs and gains of the
/// next level, and whether the player may use the fish. Built on demand by <see cref="Create"/> and never
/// changed afterwards. Two cards are equal when fish, owned cards, level and unlock state agree.
/// </summary>
public class LureCardData : Item, IEquatable<LureCardData>
{
    public LureCardData()
    {
        Id = string.Empty;
        FishConfigId = string.Empty;
        InventoryItemId = string.Empty;
        NameLocalizationKey = string.Empty;
        IconAddressableKey = string.Empty;
        RegionLocalizationKey = string.Empty;
    }

    public LureCardData(
        string id,
        string fishConfigId,
        string? inventoryItemId,
        string nameLocalizationKey,
        string iconAddressableKey,
        int currencyAmountOwned,
        bool isUnlocked,
        int unlocksAtLicenseLevel,
        FishRarity fishRarity,
        int maxLevel,
        int nrCardsToNextLevel,
        int currentLevel,
        string regionLocalizationKey,
        int regionNumber,
        int nrCoinsToNextLevel,
        float minLength,
        float maxLength,
        float minWeight,
        float maxWeight,
        float nextLevelLengthIncrease,
        float nextLevelWeightIncrease,
        int nextLevelXpGain)
    {
        Id = id;
        FishConfigId = fishConfigId;
        InventoryItemId = inventoryItemId;
        NameLocalizationKey = nameLocalizationKey;
        IconAddressableKey = iconAddressableKey;
        CurrencyAmountOwned = currencyAmountOwned;
        IsUnlocked = isUnlocked;
        UnlocksAtLicenseLevel = unlocksAtLicenseLevel;
        FishRarity = fishRarity;
        MaxLevel = maxLevel;
        NrCardsToNextLevel = nrCardsToNextLevel;
        CurrentLevel = currentLevel;
        RegionLocalizationKey = regionLocalizationKey;
        RegionNumber = regionNumber;
        NrCoinsToNextLevel = nrCoinsToNextLevel;
        MinLength = minLength;
        MaxLength = maxLength;
        MinWeight = minWeight;
        MaxWeight = maxWeight;
        NextLevelLengthIncrease = nextLevelLengthIncrease;
        NextLevelWeightIncrease = nextLevelWeightIncrease;
        NextLevelXpGain = nextLevelXpGain;
    }

    /// <summary>Id of the player's record of the fish; none when the player does not own it.</summary>
    public string? InventoryItemId { get; }

    public string FishConfigId { get; }

    public string NameLocalizationKey { get; }

    public string IconAddressableKey { get; }

    /// <summary>Fish cards of this species the player holds.</summary>
    public int CurrencyAmountOwned { get; }

    /// <summary>The region is reached and its licence level is high enough for the fish.</summary>
    public bool IsUnlocked { get; }

    public int UnlocksAtLicenseLevel { get; }

    public FishRarity FishRarity { get; }

    public int MaxLevel { get; }

    public int NrCardsToNextLevel { get; }

    /// <summary>The fish's level; its starting level when the player does not own it.</summary>
    public int CurrentLevel { get; }

    public string RegionLocalizationKey { get; }

    /// <summary>The region's 1-based number.</summary>
    public int RegionNumber { get; }

    public int NrCoinsToNextLevel { get; }

    /// <summary>Minimum length at the current level, in centimetres.</summary>
    public float MinLength { get; }

    public float MaxLength { get; }

    /// <summary>Minimum weight at the current level, in kilograms.</summary>
    public float MinWeight { get; }

    public float MaxWeight { get; }

    public float NextLevelLengthIncrease { get; }

    public float NextLevelWeightIncrease { get; }

    /// <summary>Experience points the next upgrade grants.</summary>
    public int NextLevelXpGain { get; }

    /// <summary>
    /// The card of <paramref name="fishConfig"/> in <paramref name="region"/>. The owned fish, cards and
    /// licence may be none; without a licence the region's licence level counts as 1. A missing asset-map
    /// entry of the fish or of "region_" + the region id fails with the repository's not-found error.
    /// </summary>
    public static LureCardData Create(
        VirtualItemFish fishConfig,
        InventoryItemFish? inventoryFish,
        InventoryItemFishCurrency? fishCurrency,
        Region region,
        IRepository<AssetMapEntry> assetMapRepository,
        InventoryItemLicense? inventoryLicense,
        int playerLevel)
    {
        var level = inventoryFish?.Level ?? fishConfig.GetStartingLevel();
        var levelInfo = fishConfig.GetNextLevelConfig(level);
        var regionEntry = assetMapRepository.Get("region_" + region.Id);
        var licenceLevel = inventoryLicense?.Level ?? 1;
        var isUnlocked = region.UnlocksAtPlayerLevel <= playerLevel && licenceLevel >= fishConfig.UnlocksAtLicenseLvl;
        return new LureCardData(
            fishConfig.Id + "_" + region.Id,
            fishConfig.Id,
            inventoryFish?.Id,
            fishConfig.LocalizationKey ?? string.Empty,
            fishConfig.ContentKey ?? string.Empty,
            fishCurrency?.AmountOwned ?? 0,
            isUnlocked,
            fishConfig.UnlocksAtLicenseLvl,
            fishConfig.Rarity,
            fishConfig.MaxLevel,
            levelInfo.CardsToNextLevel,
            level,
            regionEntry.LocalizationKey ?? string.Empty,
            region.GetRegionNumber(),
            levelInfo.CoinsToNextLevel,
            levelInfo.CurrentMinLength,
            fishConfig.MaxLength,
            levelInfo.CurrentMinWeight,
            fishConfig.MaxWeight,
            levelInfo.NextLevelLengthIncrease,
            levelInfo.NextLevelWeightIncrease,
            levelInfo.XPGain);
    }

    public bool Equals(LureCardData? other) =>
        other is not null
        && (ReferenceEquals(this, other)
            || (string.Equals(FishConfigId, other.FishConfigId, StringComparison.Ordinal)
                && CurrencyAmountOwned == other.CurrencyAmountOwned
                && CurrentLevel == other.CurrentLevel
                && IsUnlocked == other.IsUnlocked));

    public override bool Equals(object? obj) => Equals(obj as LureCardData);

    public override int GetHashCode() => HashCode.Combine(StringComparer.Ordinal.GetHashCode(FishConfigId), CurrencyAmountOwned, CurrentLevel, IsUnlocked);

    public override object Clone() => this;
}
