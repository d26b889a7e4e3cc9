/*
 * Tests how claimed rewards become screen lines with amounts before and after the claim. The
 * constructor prepares asset names, item definitions and an inventory that already includes the
 * claimed amounts. Item builds rewards, nested ones included, and Screen combines them with the
 * inventory as it stands at that call. Each line matches its reward to an owned item by
 * configuration id and subtracts the gain to find the earlier amount. Names and pictures are
 * looked up only when a line's keys are read.
 */
using BackendAPI.Domain.Entities;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Runtime.Rewards;

public class RewardScreenDataTests
{
    private readonly DataFixture _data = new();
    /// <summary>
    /// Tests may add to this list, but must do so before calling Screen, which builds the lines in
    /// its constructor.
    /// </summary>
    private readonly List<InventoryItemBase> _inventory = new();

    public RewardScreenDataTests()
    {
        // Only coins and the small pack have asset entries. Lines for other items can still be
        // built as long as their keys are not read.
        DataFixture.Store(_data.AssetMap,
            new AssetMapEntry("currency_coins", "icon_coins", "coins_name", null, null, null),
            new AssetMapEntry("pack_small", "icon_pack", "pack_name", null, null, null));
        // The type argument is spelled out because the three items have different classes and
        // share only the base type.
        DataFixture.Store<VirtualItemBase>(_data.VirtualItems,
            new VirtualItemCurrency("currency_coins", _data.AssetMap),
            new VirtualItemLurePack("pack_small", null, null, _data.AssetMap),
            new VirtualItemItemBundle("bundle", Array.Empty<VirtualItemReference>(), _data.AssetMap));
        // The inventory id "coins" differs from the configuration id "currency_coins" on purpose,
        // as rewards name the latter.
        _inventory.Add(new InventoryItemCurrency(_data.VirtualItems, "coins", "p", "currency_coins", 120));
        _inventory.Add(new InventoryItemFishCurrency(_data.VirtualItems, "pike_cards", "p", "currency_pike", 8));
        // The line for currency_pike is expected to find this owned fish, so the two configuration
        // ids must keep the same ending.
        _inventory.Add(new InventoryItemFish(_data.VirtualItems, _data.Licenses, _data.Regions, "pike", "p", "fish_pike", 2));
        _inventory.Add(new InventoryItemLicense(_data.VirtualItems, "licence", "p", "license_north", 2, 40, default,
            Array.Empty<TidecallClient.Data.Runtime.Inventory.License.LicensePerkSlot>()));
        // Season passes of several seasons share the configuration id and are left out of the index.
        _inventory.Add(new InventoryItemSeasonPassSubscription(_data.VirtualItems, null!, "s1", "p", "season_pass_basic", "season_1", 0, Array.Empty<bool>(), false));
        _inventory.Add(new InventoryItemSeasonPassSubscription(_data.VirtualItems, null!, "s2", "p", "season_pass_basic", "season_2", 0, Array.Empty<bool>(), false));
    }

    /// <summary>
    /// No sub-items are passed as null, not as an empty array, which is why a plain line has null
    /// SubItems.
    /// </summary>
    private ClaimedRewardData.RewardItem Item(string id, int amount, params ClaimedRewardData.RewardItem[] subItems) =>
        new(_data.VirtualItems, id, amount, subItems.Length == 0 ? null : subItems);

    private RewardScreenData Screen(params ClaimedRewardData.RewardItem[] items) => new(new ClaimedRewardData(items), _inventory);

    /// <summary>
    /// Current is the owned amount after the claim: 120 coins less 50 gained gives 70 before. A
    /// licence goes from 0 to 1 although the owned one is at level 2, and gems missing from the
    /// inventory count up from 0 to the 30 gained.
    /// </summary>
    [Theory]
    [InlineData("currency_coins", 50, 70, 120)]
    [InlineData("currency_pike", 3, 5, 8)]
    [InlineData("license_north", 1, 0, 1)]
    [InlineData("currency_gems", 30, 0, 30)]
    public void Line_shows_the_amount_before_and_after_the_claim(string itemId, int gained, int previous, int current)
    {
        var line = Assert.Single(Screen(Item(itemId, gained)).Rewards);

        Assert.Equal((previous, current, gained), (line.PreviousAmount, line.CurrentAmount, line.GainedAmount));
    }

    [Fact]
    public void Pack_line_holds_the_lines_of_its_contents_each_against_the_same_inventory()
    {
        var screen = Screen(Item("pack_small", 1, Item("currency_coins", 50), Item("currency_pike", 3)), Item("currency_coins", 10));

        // Contents stay inside the pack's line and are not repeated at the top level.
        Assert.Equal(new[] { "pack_small", "currency_coins" }, screen.Rewards.Select(line => line.RewardItem.VirtualItemId));
        var pack = screen.Rewards[0];
        Assert.True(pack.IsCardPack);
        Assert.Equal(("icon_pack", "pack_name"), (pack.ContentKey, pack.LocalizationKey));
        // Coins inside the pack are worked out from the full 120, giving 70 and 120; the separate
        // reward of 10 coins does not shift them. Pike cards go from 8 - 3 = 5 to 8.
        Assert.Equal(new[] { (70, 120), (5, 8) }, pack.SubItems!.Select(line => (line.PreviousAmount, line.CurrentAmount)));
        Assert.Equal("pike", pack.SubItems![1].FishItem!.Id);
        Assert.Null(pack.SubItems[0].FishItem);
        Assert.Null(screen.Rewards[1].SubItems);
        Assert.False(screen.Rewards[1].IsCardPack);
    }

    [Fact]
    public void Bundle_counts_as_a_card_pack_and_a_missing_item_fails_when_its_keys_are_read()
    {
        var screen = Screen(Item("bundle", 1), Item("currency_gone", 1));

        Assert.True(screen.Rewards[0].IsCardPack);
        // The screen was built with the unknown item without complaint; the failure comes only
        // with this read.
        Assert.ThrowsAny<KeyNotFoundException>(() => screen.Rewards[1].ContentKey);
    }

    [Fact]
    public void Two_owned_records_of_one_item_fail_the_lines()
    {
        // The index holds one record per configuration id, so a second record for coins makes
        // building the screen throw. This is also why season passes, which repeat their id, are
        // kept out of it.
        _inventory.Add(new InventoryItemCurrency(_data.VirtualItems, "coins_again", "p", "currency_coins", 1));

        Assert.Throws<ArgumentException>(() => Screen(Item("currency_coins", 1)));
    }

    [Fact]
    public void Clone_has_a_list_of_its_own_with_the_same_lines()
    {
        var screen = Screen(Item("currency_coins", 5));

        var clone = (RewardScreenData)screen.Clone();

        Assert.NotSame(screen.Rewards, clone.Rewards);
        // The copy is shallow: a change to the clone's list leaves the source list alone, but both
        // hold the same line objects.
        Assert.Same(screen.Rewards[0], clone.Rewards[0]);
        Assert.Empty(new RewardScreenData().Rewards);
    }
}
