using Kavel.Repository.Client;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;

namespace BackendAPI.Domain.Entities;

/// <summary>The lines the reward screen shows for one claim or purchase: each item with its amounts before and after.</summary>
public class RewardScreenData : Item, IMemoryItem
{
    public RewardScreenData()
    {
        Rewards = new List<RewardScreenItem>();
    }

    /// <summary>
    /// Builds one line per claimed item, in order, against the player's whole inventory after the claim.
    /// Two inventory records (season passes aside) with one configuration id fail with the map's duplicate-key error.
    /// </summary>
    public RewardScreenData(ClaimedRewardData claimedRewardData, IEnumerable<InventoryItemBase> userInventory)
    {
        var inventory = userInventory.ToList();
        var owned = inventory
            .Where(item => item is not InventoryItemSeasonPassSubscription)
            .ToDictionary(item => item.ConfigId, StringComparer.Ordinal);
        var fish = inventory.OfType<InventoryItemFish>().ToList();
        Rewards = claimedRewardData.Items.Select(item => Line(item, owned, fish)).ToList();
    }

    public IReadOnlyList<RewardScreenItem> Rewards { get; set; }

    public override object Clone() => new RewardScreenData { Id = Id, Rewards = Rewards.ToList() };

    private static RewardScreenItem Line(ClaimedRewardData.RewardItem item, Dictionary<string, InventoryItemBase> owned, List<InventoryItemFish> fish)
    {
        var amountOwned = owned.TryGetValue(item.VirtualItemId, out var record) ? AmountOwned(record) : 0;
        var (current, previous) = amountOwned != 0 ? (amountOwned, amountOwned - item.Amount) : (item.Amount, 0);
        var cardsOf = fish.FirstOrDefault(owner =>
            string.Equals(VirtualItemFish.FishConfigIdToFishCurrencyConfigId(owner.ConfigId), item.VirtualItemId, StringComparison.Ordinal));
        return new RewardScreenItem(current, previous, item.Amount, item, cardsOf,
            item.SubItems?.Select(subItem => Line(subItem, owned, fish)));
    }

    private static int AmountOwned(InventoryItemBase record) => record switch
    {
        InventoryItemCurrency currency => currency.AmountOwned,
        InventoryItemEnergy energy => energy.AmountOwned,
        InventoryItemFishCurrency cards => cards.AmountOwned,
        InventoryItemPowerUp powerUp => powerUp.AmountOwned,
        _ => 0,
    };

    /// <summary>One line of the reward screen.</summary>
    public class RewardScreenItem
    {
        public RewardScreenItem(
            int currentAmount,
            int previousAmount,
            int gainedAmount,
            ClaimedRewardData.RewardItem rewardItem,
            InventoryItemFish? fishItem,
            IEnumerable<RewardScreenItem>? subItems)
        {
            CurrentAmount = currentAmount;
            PreviousAmount = previousAmount;
            GainedAmount = gainedAmount;
            RewardItem = rewardItem;
            FishItem = fishItem;
            SubItems = subItems?.ToList();
        }

        public int CurrentAmount { get; }

        public int PreviousAmount { get; }

        public int GainedAmount { get; }

        public ClaimedRewardData.RewardItem RewardItem { get; }

        /// <summary>The owned fish whose cards were granted, if any.</summary>
        public InventoryItemFish? FishItem { get; }

        /// <summary>The lines of a pack's or bundle's contents.</summary>
        public IReadOnlyList<RewardScreenItem>? SubItems { get; }

        public string? LocalizationKey => RewardItem.VirtualItem?.LocalizationKey;

        public string? ContentKey => RewardItem.VirtualItem?.ContentKey;

        /// <summary>Whether the granted item is a lure pack or an item bundle.</summary>
        public bool IsCardPack => RewardItem.VirtualItem is VirtualItemLurePack or VirtualItemItemBundle;
    }
}
