/*
 * Gathers one lure's data from the local repositories and publishes it through bindables that the
 * popup's view listens to. UpdateFishInfo reads and publishes the card and the record points, and
 * is called again after an upgrade to refresh them. UpgradeFishAsync sends the upgrade and
 * publishes its result; its exceptions pass to the caller, which can then use GetMissingFundsType
 * to learn what was short. The unit setting is published separately by UpdateDataAsync.
 */
using Kavel.Actions;
using Kavel.Repository.Client;
using Player;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using UI.MVVM.InventoryView.SubViews;

namespace UI.MVVM.Common.LurePopup;

/// <summary>
/// The lure popup's model: the card of the lure asked for, the player's record points for its fish, the unit
/// setting, and the upgrade through the backend.
/// </summary>
public class LurePopupViewModel : ViewModel
{
    /// <summary>
    /// The first constant picks the coin balance out of the currency records; the second is the
    /// text of the exception GetMissingFundsType throws.
    /// </summary>
    internal const string CoinsConfigId = "currency_coins", NoMissingFundsMessage = "No missing funds";

    private readonly UpgradeFishItemAction _upgradeFishItemAction;
    private readonly IRepository<InventoryItemFish> _inventoryFishRepository;
    private readonly IRepository<InventoryItemFishCurrency> _fishCurrencyRepository;
    private readonly IRepository<UserCatchRecord> _catchRecordRepository;
    private readonly IRepository<MetricSettings> _metricSettingsRepository;
    private readonly IRepository<InventoryItemCurrency> _currencyRepository;
    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<VirtualItemFish> _fishConfigRepository;
    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;

    public LurePopupViewModel(IRepositoryFactory repositoryFactory, UpgradeFishItemAction upgradeFishItemAction)
    {
        _upgradeFishItemAction = upgradeFishItemAction;
        _inventoryFishRepository = repositoryFactory.RepositoryOf<InventoryItemFish>();
        _fishCurrencyRepository = repositoryFactory.RepositoryOf<InventoryItemFishCurrency>();
        _catchRecordRepository = repositoryFactory.RepositoryOf<UserCatchRecord>();
        _metricSettingsRepository = repositoryFactory.RepositoryOf<MetricSettings>();
        _currencyRepository = repositoryFactory.RepositoryOf<InventoryItemCurrency>();
        _licenseRepository = repositoryFactory.RepositoryOf<InventoryItemLicense>();
        _fishConfigRepository = repositoryFactory.RepositoryOf<VirtualItemFish>();
        _assetMapRepository = repositoryFactory.RepositoryOf<AssetMapEntry>();
        _userProgressRepository = repositoryFactory.RepositoryOf<UserProgress>();
    }

    /// <summary>What the player lacks for the next level.</summary>
    public enum MissingFundsType
    {
        Cards = 0,
        Coins = 1,
        CardsAndCoins = 2,
    }

    /// <summary>
    /// Set on each UpdateFishInfo call, for a newly chosen lure as well as for a refresh of the
    /// same one.
    /// </summary>
    public Bindable<LureCardData> LureCardDataBinding { get; } = new();

    /// <summary>The points of the player's record catch of the fish, -1 when there is none.</summary>
    public Bindable<int> HighScore { get; } = new();

    public Bindable<bool> UseImperialSystem { get; } = new();

    /// <summary>
    /// Set only when the backend action returns a result; the view starts its after-upgrade
    /// sequence from it.
    /// </summary>
    public Bindable<UpgradeItemResult> UpgradeFishData { get; } = new();

    /// <summary>The contextual message of a missing-funds kind; none for a value outside the three.</summary>
    public static string? MessageKeyOf(MissingFundsType missing) => missing switch
    {
        MissingFundsType.Cards => "Insufficient_Cards",
        MissingFundsType.Coins => "Insufficient_Coins",
        MissingFundsType.CardsAndCoins => "Insufficient_Cards_Coins",
        _ => null,
    };

    /// <summary>Publishes the card of the fish and the player's record points for it.</summary>
    public void UpdateFishInfo(string? inventoryItemId, string virtualItemId)
    {
        // Stays null for a fish not caught yet, and also when no owned record has the id; the card
        // is then created without an inventory fish.
        var inventoryFish = inventoryItemId == null
            ? null
            : _inventoryFishRepository.Get(owned => string.Equals(owned.Id, inventoryItemId, StringComparison.Ordinal)).FirstOrDefault();
        var fish = _fishConfigRepository.Get(virtualItemId);
        // The fish's configuration names the currency that serves as its cards. The result is null
        // when the player has no record of that currency.
        var fishCurrency = _fishCurrencyRepository.Get(cards => string.Equals(cards.ConfigId, fish.FishCurrencyConfigId, StringComparison.Ordinal)).FirstOrDefault();
        var region = fish.GetFirstContainingRegion();
        // Without a progress record the player counts as level 0.
        int playerLevel = _userProgressRepository.Get(_ => true).FirstOrDefault()?.CurrentLevel ?? 0;
        // No licence for the region gives null, but two of them make SingleOrDefault throw, so at
        // most one licence per region may be stored.
        var licence = _licenseRepository.Get(owned => string.Equals(owned.Config?.RegionId, region.Id, StringComparison.Ordinal)).SingleOrDefault();
        LureCardDataBinding.SetPropertyValue(LureCardData.Create(fish, inventoryFish, fishCurrency, region, _assetMapRepository, licence, playerLevel));
        var record = _catchRecordRepository.Get(catchRecord => string.Equals(catchRecord.CaughtFishConfigId, fish.Id, StringComparison.Ordinal)).FirstOrDefault();
        // The -1 tells a fish without a record apart from a record worth 0 points.
        HighScore.SetPropertyValue(record?.Points ?? -1);
    }

    /// <summary>Upgrades through the backend and publishes what the upgrade gave.</summary>
    public async Task UpgradeFishAsync(string itemId)
    {
        var result = await _upgradeFishItemAction.ExecuteAsync(itemId);
        // Without a result nothing is published and no level-up or reward follows, yet the method
        // still completes normally for its caller.
        if (result != null)
        {
            UpgradeFishData.SetPropertyValue(result);
        }
    }

    /// <summary>What the local records lack for the card's next level; fails when they lack nothing.</summary>
    public MissingFundsType GetMissingFundsType(LureCardData lureCardData)
    {
        int coins = _currencyRepository.Get(currency => string.Equals(currency.ConfigId, CoinsConfigId, StringComparison.Ordinal)).FirstOrDefault()?.AmountOwned ?? 0;
        // The card data carries the fish's id and not its currency's, so each held currency id is
        // converted to a fish id for the comparison.
        int cards = _fishCurrencyRepository.Get(held =>
            string.Equals(VirtualItemFish.FishCurrencyConfigIdToFishConfigId(held.ConfigId), lureCardData.FishConfigId, StringComparison.Ordinal)).FirstOrDefault()?.AmountOwned ?? 0;
        // Strictly less, so an exact amount is enough. With 500 coins of 500 and 8 cards of 10,
        // coinsShort is false and cardsShort is true, which gives Cards below.
        bool coinsShort = coins < lureCardData.NrCoinsToNextLevel, cardsShort = cards < lureCardData.NrCardsToNextLevel;
        return (cardsShort, coinsShort) switch
        {
            (true, true) => MissingFundsType.CardsAndCoins,
            (false, true) => MissingFundsType.Coins,
            (true, false) => MissingFundsType.Cards,
            _ => throw new InvalidOperationException(NoMissingFundsMessage),
        };
    }

    /// <summary>
    /// Refreshes only the unit setting; the card and the points wait for UpdateFishInfo, which
    /// needs to know the lure.
    /// </summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        UseImperialSystem.SetPropertyValue(_metricSettingsRepository.GetSingle(_ => true).UseImperialSystem);
    }
}
