/*
 * Checks that a reference to a virtual item resolves its item, and that item's asset keys, only
 * when they are read. The constructor fills two in-memory repositories, one with asset entries and
 * one with items. A reference finds its item by id in the second, and the item finds its entry by
 * the same id in the first, so a gap in either one surfaces as an error naming the missing type
 * and id.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;

namespace Tidecall.Client.Tests.Data.Meta;

public class VirtualItemReferenceTests
{
    /// <summary>
    /// Minimal concrete item, needed because the lookup under test lives in the abstract base
    /// class.
    /// </summary>
    private sealed class Currency : VirtualItemBase
    {
        public Currency(IRepository<AssetMapEntry> assetMap, string id)
            : base(assetMap)
        {
            Id = id;
        }

        public override object Clone() => this;
    }

    private readonly InMemoryRepository<AssetMapEntry> _assetMap = new();
    private readonly InMemoryRepository<VirtualItemBase> _virtualItems = new();

    public VirtualItemReferenceTests()
    {
        // A constructor can't await, so it blocks until the entry is stored and the tests start
        // with filled repositories.
        _assetMap.CreateAsync(new AssetMapEntry("currency_coins", "icon_coins", "coins_name", null, null, null)).AsTask().Wait();
        _virtualItems.CreateAsync(new Currency(_assetMap, "currency_coins")).AsTask().Wait();
        _virtualItems.CreateAsync(new Currency(_assetMap, "currency_unmapped")).AsTask().Wait();
    }

    [Fact]
    public void Reference_reads_its_item_and_that_items_keys_from_the_asset_map()
    {
        var reference = new VirtualItemReference(_virtualItems, 25, "currency_coins");

        Assert.Equal("currency_coins", reference.Config.Id);
        Assert.Equal(("icon_coins", "coins_name", 25), (reference.ContentKey, reference.LocalizationKey, reference.Amount));
        Assert.Same(reference, reference.Clone());
    }

    [Theory]
    [InlineData("currency_gems", "TidecallClient.Data.Meta.VirtualItems.VirtualItemBase with Id: currency_gems not found in repository!")]
    [InlineData("currency_unmapped", "TidecallClient.Data.Meta.AssetMapping.AssetMapEntry with Id: currency_unmapped not found in repository!")]
    public void Unknown_item_or_missing_asset_entry_fails_when_read_not_when_built(string itemId, string message)
    {
        var reference = new VirtualItemReference(_virtualItems, 1, itemId);

        Assert.Equal(message, Assert.ThrowsAny<KeyNotFoundException>(() => reference.ContentKey).Message);
        Assert.Equal(message, Assert.ThrowsAny<KeyNotFoundException>(() => reference.LocalizationKey).Message);
        // Only the unknown item makes Config fail. currency_unmapped is stored as an item and
        // lacks just its asset entry, so its error belongs to the two keys.
        if (itemId == "currency_gems")
        {
            Assert.Equal(message, Assert.ThrowsAny<KeyNotFoundException>(() => reference.Config).Message);
        }
    }
}
