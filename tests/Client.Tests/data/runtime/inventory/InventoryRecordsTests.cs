/*
 * Checks equality, configuration lookup and cloning of inventory records. Equality is compared
 * over pairs of records that need no configuration to exist, while the second test stores real
 * configurations and reads them through the records. A record holds only a configuration id, so
 * lookup errors appear on reading and not on construction.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Runtime.Inventory;

public class InventoryRecordsTests
{
    /// <summary>
    /// Nothing is added to this repository, so equality has to work from the records' own values
    /// without resolving a configuration.
    /// </summary>
    private static readonly InMemoryRepository<VirtualItemBase> Items = new();

    /// <summary>
    /// Currency records with amounts 5 and 9 are equal because the amount is left out. For
    /// power-ups the last argument does count, so 2 and 3 make two different records.
    /// </summary>
    public static TheoryData<InventoryItemBase, InventoryItemBase?, bool> Pairs => new()
    {
        { new InventoryItemCurrency(Items, "i", "u", "currency_coins", 5), new InventoryItemCurrency(Items, "i", "u", "currency_coins", 9), true },
        { new InventoryItemCurrency(Items, "i", "u", "currency_coins", 5), new InventoryItemCurrency(Items, "i", "v", "currency_coins", 5), false },
        { new InventoryItemCurrency(Items, "i", "u", "currency_coins", 5), new InventoryItemCurrency(Items, "i", "u", "currency_gems", 5), false },
        { new InventoryItemCurrency(Items, "i", "u", "currency_coins", 5), null, false },
        { new InventoryItemPowerUp(Items, "i", "u", "powerupbait", 2), new InventoryItemPowerUp(Items, "i", "u", "powerupbait", 2), true },
        { new InventoryItemPowerUp(Items, "i", "u", "powerupbait", 2), new InventoryItemPowerUp(Items, "i", "u", "powerupbait", 3), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Inventory_records_are_equal_by_id_owner_and_configuration(InventoryItemBase first, InventoryItemBase? second, bool equal)
    {
        Assert.Equal(equal, first.Equals(second));
        // The static call reaches the override that takes an object, so both ways of comparing
        // must agree.
        Assert.Equal(equal, Equals(first, second));
    }

    [Fact]
    public void Amount_records_start_their_total_at_the_owned_amount_and_read_their_typed_configuration()
    {
        var data = new DataFixture();
        var fish = data.FishConfig("fish_pike");
        DataFixture.Store(data.VirtualItems, new VirtualItemCurrency("currency_coins", data.AssetMap));

        var coins = new InventoryItemCurrency(data.VirtualItems, "c", "u", "currency_coins", 120);
        var wrongKind = new InventoryItemCurrency(data.VirtualItems, "c", "u", "fish_pike", 1);
        var missing = new InventoryItemCurrency(data.VirtualItems, "c", "u", "currency_gems", 1);

        Assert.Equal((120, 120, "currency_coins"), (coins.AmountOwned, coins.TotalAmountCollected, coins.Config!.Id));
        Assert.Same(fish, wrongKind.ConfigBase);
        // The id resolves to a fish, which the untyped property returns as it is; the typed one
        // casts it to a currency and fails.
        Assert.Throws<InvalidCastException>(() => wrongKind.Config);
        Assert.ThrowsAny<KeyNotFoundException>(() => missing.Config);
        // Clone returns the same instance, so callers do not get an independent copy.
        Assert.Same(coins, coins.Clone());
    }
}
