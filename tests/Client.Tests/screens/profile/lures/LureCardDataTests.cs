/*
 * Checks how a lure card is put together from a fish's configuration, its region, the player's
 * licence and level and the fish cards held, and when two cards count as equal. The constructor
 * stores the asset-map rows and upgrade table that LureCardData.Create looks up, and the tests add
 * the region and fish they need before calling it. The equality test skips Create and builds cards
 * directly, to vary one value at a time.
 */
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM.InventoryView.SubViews;

namespace Tidecall.Client.Tests.Screens.Profile.Lures;

public sealed class LureCardDataTests
{
    private readonly DataFixture _data = new();

    public LureCardDataTests()
    {
        DataFixture.Store(_data.AssetMap,
            new AssetMapEntry("region_bay", "Region_Bay", "Region_Bay_Name", null, null, null),
            new AssetMapEntry("fish_cod", "P_cod", null, null, null, null));
        // The first cost is level - 1, which makes level 1 free; the starting-level test depends
        // on that.
        for (var level = 1; level <= 5; level++)
        {
            _data.UpgradeRow(level, level - 1, level, level, level);
        }
    }

    /// <summary>
    /// Both conditions have to hold. Without a licence a fish that needs level 1 still opens, while
    /// one that needs level 2 stays locked even at player level 9. Reaching the region exactly at
    /// its level, 5 of 5, is enough.
    /// </summary>
    [Theory]
    [InlineData(5, 5, null, 1, true)]
    [InlineData(5, 4, null, 1, false)]
    [InlineData(5, 9, null, 2, false)]
    [InlineData(5, 9, 2, 2, true)]
    [InlineData(5, 9, 3, 4, false)]
    public void A_fish_is_unlocked_once_the_region_is_reached_and_its_licence_level_is_high_enough(
        int regionUnlocksAt, int playerLevel, int? licenceLevel, int fishLicenceLevel, bool unlocked)
    {
        var region = _data.Region("bay", regionUnlocksAt, _data.Location("bay_harbour", 1, "fish_cod"));
        var fish = _data.FishConfig("fish_cod", unlocksAtLicenseLvl: fishLicenceLevel, maxLevel: 5);
        var licence = licenceLevel is { } level ? _data.OwnedLicense("license_bay", level) : null;

        var card = LureCardData.Create(fish, null, null, region, _data.AssetMap, licence, playerLevel);

        Assert.Equal(unlocked, card.IsUnlocked);
    }

    [Fact]
    public void A_fish_the_player_does_not_own_starts_at_its_starting_level_with_the_cards_held()
    {
        var region = _data.Region("bay", 1, _data.Location("bay_harbour", 1, "fish_cod"));
        var fish = _data.FishConfig("fish_cod", maxLevel: 5, minLength: 10, maxLength: 30);
        var cards = new InventoryItemFishCurrency(_data.VirtualItems, "cards", "player", "currency_cod", 7);

        // The first null is the owned fish, so the card has no inventory id and its level comes
        // from the upgrade table. The 7 cards held are still counted.
        var card = LureCardData.Create(fish, null, cards, region, _data.AssetMap, null, 3);

        // The common upgrade of level 1 costs no card, so the common fish starts at level 2.
        Assert.Equal(("fish_cod_bay", null, 2, 7, "Region_Bay_Name", 1), (card.Id, card.InventoryItemId, card.CurrentLevel, card.CurrencyAmountOwned, card.RegionLocalizationKey, card.RegionNumber));
        // The length of 18 lies two fifths of the way from 10 to 30, in line with level 2 of 5.
        Assert.Equal((string.Empty, "P_cod", 2, 200, 18f), (card.NameLocalizationKey, card.IconAddressableKey, card.NrCardsToNextLevel, card.NrCoinsToNextLevel, card.MinLength));
    }

    [Fact]
    public void Cards_are_equal_when_fish_owned_cards_level_and_unlock_state_agree()
    {
        LureCardData Card(int owned, int level, bool unlocked, float minLength) =>
            new("fish_cod_bay", "fish_cod", null, "name", "icon", owned, unlocked, 1, FishRarity.Common, 5, 1, level, "region", 1, 100, minLength, 30, 1, 3, 1, 1, 10);

        // Only the minimum length differs here, 10 against 99, so it plays no part in equality.
        Assert.Equal(Card(3, 2, true, 10), Card(3, 2, true, 99));
        Assert.NotEqual(Card(3, 2, true, 10), Card(4, 2, true, 10));
        Assert.NotEqual(Card(3, 2, true, 10), Card(3, 3, true, 10));
        Assert.NotEqual(Card(3, 2, true, 10), Card(3, 2, false, 10));
    }
}
