/*
 * Runs DtoConversionService against a set of installed repositories: the tests build wire records,
 * convert them and compare the client records that come out. The helpers write to the same
 * repositories that the service reads, so what is stored before a conversion, or between two walks
 * of a deferred sequence, decides the result. Tests that convert virtual items therefore call
 * StoreUpgradeTable first, and those that depend on a tour location call StoreTourRecord. xUnit
 * creates a new instance of the class for each test case, which gives each case its own
 * InstalledRepositories and service.
 */
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Notifications;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.Perks.Configs;
using SharedContracts.DTOs.VirtualItems;
using Tidecall.Client.Tests.Core.Repository;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Notifications;
using TidecallClient.Data.Runtime.Transit;
using Repository;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;
using Wire = SharedContracts.Enums;

namespace Tidecall.Client.Tests.Data.Conversion;

/// <summary>Answers a fixed price for every product.</summary>
internal sealed class FixedPriceStoreService : Tidecall.Client.Tests.Services.FakeStoreService
{
    /// <summary>
    /// The store product test looks for this text. Its real-money product has no cost on the wire,
    /// so finding the text shows that the price came from the store service.
    /// </summary>
    public override string GetPriceLocalized(StoreProduct storeProduct) => "1.99";
}

public sealed class DtoConversionServiceTests : IDisposable
{
    /// <summary>
    /// Static because the theory data properties are static and build their records with it.
    /// </summary>
    private static readonly Guid PlayerId = Guid.Parse("00000000-0000-0000-0000-000000000042");
    private static readonly DateTimeOffset At = DateTimeOffset.UnixEpoch;

    private readonly InstalledRepositories _store = new();
    private readonly FixedPriceStoreService _storeService = new();
    private readonly DtoConversionService _conversion;

    public DtoConversionServiceTests()
    {
        // The service gets the factory of the same store that the tests write to, so a record put
        // in through _store can be found by a later conversion.
        _conversion = new DtoConversionService(_store.Factory, new TableLocalizationManager(), _storeService);
        // Top catches take their content key from this entry: fish_cod gives P_cod. An id without
        // an entry makes that conversion fail, which another test relies on.
        Store(_store.Of<AssetMapEntry>(), new AssetMapEntry("fish_cod", "P_cod", "Cod_Name", null, null, null));
    }

    /// <summary>
    /// xUnit calls this after each test case, since the instance is not shared between cases.
    /// </summary>
    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Blocks until the records are written, so the next conversion can already read them. A write
    /// whose task fails surfaces here as an AggregateException and stops the test.
    /// </summary>
    private static void Store<T>(IRepository<T> repository, params T[] records) where T : class, IItem =>
        repository.CreateAsync(records).AsTask().Wait();

    /// <summary>
    /// Stores rows for level 1 up to the given count, with the same numbers for all four rarities.
    /// The service can build these rows itself because converting a row does not need the table,
    /// whereas converting a virtual item does. ToArray finishes the conversions before the first
    /// write.
    /// </summary>
    private void StoreUpgradeTable(int levels)
    {
        var entry = new FishUpgradeLevelConfigDto.CardUpgradeByRarity(1, 10, 5);
        Store(_store.Of<FishUpgradeLevelConfig>(), Enumerable.Range(1, levels)
            .Select(level => _conversion.Convert(new FishUpgradeLevelConfigDto(level, entry, entry, entry, entry))!).ToArray());
    }

    /// <summary>
    /// Only the location matters to the callers: it is the text that replaces the LOCATION tag in
    /// reward ids. The record and tour ids are fresh, and the bucket and the catches are left out.
    /// </summary>
    private void StoreTourRecord(string locationId) =>
        Store(_store.Of<UserTourRecord>(), _conversion.Convert(new UserTourRecordDto(Guid.NewGuid(), PlayerId, null, locationId, Guid.NewGuid(), null))!);

    /// <summary>
    /// The wire constructor takes the amount first; this helper turns the order round so that the
    /// amount can default to 1. Reference("currency_gems", 5) becomes a record with amount 5 and id
    /// currency_gems.
    /// </summary>
    private static VirtualItemReferenceDto Reference(string id, int amount = 1) => new(amount, id);

    private static string IdOf(ClaimedRewardData.RewardItem item) => item.VirtualItemId;

    // Live operations and inventory

    public static TheoryData<LiveOpBaseDto, Type> LiveOps => new()
    {
        { new LiveOpEventDto(Guid.NewGuid(), "event", At, At.AddDays(1), null, LiveOpBaseDto.State.InProgress), typeof(LiveOpEvent) },
        { new LiveOpSeasonDto(Guid.NewGuid(), "season", At, At.AddDays(1), At, LiveOpBaseDto.State.Upcoming, 7), typeof(LiveOpSeason) },
        { new LiveOpLeagueDto(Guid.NewGuid(), "league", At, At.AddDays(1), null, LiveOpBaseDto.State.Finished), typeof(LiveOpLeague) },
        { new LiveOpTourDto(Guid.NewGuid(), "tour", At, At.AddDays(1), null, LiveOpBaseDto.State.Awaiting), typeof(LiveOpTour) },
    };

    /// <summary>
    /// The parameter has the base type, so the service has to pick the record by the kind it finds
    /// at run time. The four cases use four different states, and only the season has an upcoming
    /// start date, so both a present and an absent date are compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(LiveOps))]
    public void A_live_operation_becomes_the_record_of_its_kind_with_its_times_and_state(LiveOpBaseDto dto, Type kind)
    {
        var record = _conversion.Convert(dto)!;

        Assert.IsType(kind, record);
        // The wire and client states are different types, so they are compared by number.
        Assert.Equal((dto.Id.ToString(), dto.ConfigId, dto.StartDate, dto.EndDate, dto.UpcomingStartDate, (int)dto.EventState),
            (record.Id, record.ConfigId, record.StartDate, record.EndDate, record.UpcomingStartDate, (int)record.EventState));
        if (record is LiveOpSeason season)
        {
            // The wire counts seasons from 0, the record from 1.
            Assert.Equal(8, season.SeasonNumber);
        }
    }

    /// <summary>
    /// The licence case has a perk slot and the season pass case has claimed-reward flags, because
    /// the switch in the test below looks into these nested parts.
    /// </summary>
    public static TheoryData<InventoryItemBaseDto, Type> InventoryItems => new()
    {
        { new InventoryItemLicenseDto(Guid.NewGuid(), PlayerId, "license_bay", 3, 120, Wire.LicenseType.Pro,
            [new InventoryItemLicenseDto.PerkSlot(0, [new CatchLengthPerkDto("perk_length")])]), typeof(InventoryItemLicense) },
        { new InventoryItemFishCurrencyDto(Guid.NewGuid(), PlayerId, "currency_cod", 4), typeof(InventoryItemFishCurrency) },
        { new InventoryItemEnergyDto(Guid.NewGuid(), PlayerId, "energy", 4, At), typeof(InventoryItemEnergy) },
        { new InventoryItemCurrencyDto(Guid.NewGuid(), PlayerId, "currency_coins", 4), typeof(InventoryItemCurrency) },
        { new InventoryItemFishDto(Guid.NewGuid(), PlayerId, "fish_cod", 4), typeof(InventoryItemFish) },
        { new InventoryItemPowerUpDto(Guid.NewGuid(), PlayerId, "powerup", 4), typeof(InventoryItemPowerUp) },
        { new InventoryItemSeasonPassSubscriptionDto(Guid.NewGuid(), PlayerId, "seasonpass", Guid.NewGuid(), 4, [true, false], true),
            typeof(InventoryItemSeasonPassSubscription) },
    };

    [Theory]
    [MemberData(nameof(InventoryItems))]
    public void An_owned_item_becomes_the_record_of_its_kind_and_reaches_its_slave_through_the_master(InventoryItemBaseDto dto, Type kind)
    {
        var record = _conversion.Convert(dto)!;
        // The record is written through the repository of the base type only. The read further
        // down goes to the repository of the concrete kind, so it succeeds only if the write was
        // passed on.
        _store.Of<InventoryItemBase>().CreateAsync(record).AsTask().Wait();

        Assert.IsType(kind, record);
        Assert.Equal((dto.Id.ToString(), PlayerId.ToString(), dto.ConfigId), (record.Id, record.UserId, record.ConfigId));
        // The kind is known only at run time, so the repository type is closed by reflection and
        // its Get is bound through dynamic.
        var slave = (dynamic)_store.Container.Resolve(typeof(IRepository<>).MakeGenericType(kind));
        // Same instead of Equal: the repository of the kind must hold the very instance that was
        // written. The cast to object ends the dynamic binding, so the assertion is resolved at
        // compile time.
        Assert.Same(record, (object)slave.Get(record.Id));
        // Only three kinds have fields that need a closer look. Fish currency, energy, currency
        // and power-up records pass through the switch without a further check.
        switch (record)
        {
            case InventoryItemLicense license:
                Assert.Equal((3, TidecallClient.Data.Common.LicenseType.Pro), (license.Level, license.LicenseType));
                var slot = Assert.Single(license.PerkSlots);
                Assert.IsType<CatchLengthPerk>(Assert.Single(slot.Perks));
                break;
            case InventoryItemSeasonPassSubscription pass:
                var wire = (InventoryItemSeasonPassSubscriptionDto)dto;
                Assert.Equal((wire.SeasonEventId.ToString(), 4, true), (pass.SeasonEventId, pass.Tokens, pass.IsBonusBankRewardClaimed));
                // The list of claimed rewards is handed over by reference, so the record and the
                // wire object share it and a change to it through one is seen through the other.
                Assert.Same(wire.ClaimedRewards, pass.ClaimedRewards);
                break;
            case InventoryItemFish fish:
                Assert.Equal(4, fish.Level);
                break;
        }
    }

    /// <summary>
    /// A plain cast to int keeps the low 32 bits: (1 &lt;&lt; 32) + 5 would come out as 5 and -(1
    /// &lt;&lt; 40) as 0. The expected values show that the conversion stops at int.MaxValue and
    /// int.MinValue instead, while 4 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(4L, 4)]
    [InlineData((1L << 32) + 5, int.MaxValue)]
    [InlineData(-(1L << 40), int.MinValue)]
    public void Wire_amounts_beyond_32_bits_are_held_at_the_range_ends_instead_of_wrapping(long amount, int expected)
    {
        var record = (InventoryItemCurrency)_conversion.Convert(new InventoryItemCurrencyDto(Guid.NewGuid(), PlayerId, "currency_coins", amount))!;

        Assert.Equal(expected, record.AmountOwned);
    }

    // Virtual items, perks and their configurations

    public static TheoryData<VirtualItemBaseDto, Type[]> VirtualItems => new()
    {
        { new VirtualItemFishDto("fish_cod", Wire.FishRarity.Epic, 2, 1, 3, 10, 30), [typeof(VirtualItemFish)] },
        { new VirtualItemFishCurrencyDto("currency_cod"), [typeof(VirtualItemFishCurrency)] },
        { new VirtualItemLicenseDto("license_bay", "bay", [new VirtualItemLicenseDto.PerkSlot(0, "fish_cod", 2, Wire.LicenseType.Pro)],
            [new VirtualItemLicenseDto.Upgrade(1, 100)]), [typeof(VirtualItemLicense)] },
        { new VirtualItemItemBundleDto("bundle", [Reference("currency_coins", 100)]), [typeof(VirtualItemItemBundle)] },
        { new VirtualItemEnergyDto("energy", 30, TimeSpan.FromMinutes(3), 1), [typeof(VirtualItemEnergy)] },
        { new VirtualItemCurrencyDto("currency_coins"), [typeof(VirtualItemCurrency)] },
        { new VirtualItemLurePackDto("lurepack", new VirtualItemLurePackDto.PackCards(3, 0.5m, new VirtualItemLurePackDto.FactorLures(1, 0, 0), 2),
            new VirtualItemLurePackDto.PackCoins(new MinMaxDto(10, 20), 5)), [typeof(VirtualItemLurePack)] },
        { new VirtualItemPowerUpDto("powerup", "reel", 1.5m, [new GameplayReelingPerkDto("perk_reel")]), [typeof(VirtualItemPowerUp)] },
        { new VirtualItemSeasonPassProductDto("seasonpass", LiveOpConfigSeasonDto.SeasonPassType.Champion, []), [typeof(VirtualItemSeasonPassProduct)] },
        { new VirtualItemSeasonPassTokenDto("season_token"), [typeof(VirtualItemSeasonPassToken)] },
    };

    [Theory]
    [MemberData(nameof(VirtualItems))]
    public void A_virtual_item_becomes_the_record_of_its_kind_and_reaches_exactly_its_slave(VirtualItemBaseDto dto, Type[] holders)
    {
        // Without stored upgrade levels the conversion of a virtual item throws, so the table has
        // to come first for all kinds, not just for fish.
        StoreUpgradeTable(20);

        var record = _conversion.Convert(dto)!;
        _store.Of<VirtualItemBase>().CreateAsync(record).AsTask().Wait();

        Assert.Equal(holders[0], record.GetType());
        // Asks the repository of each registered subclass of VirtualItemBase whether it knows the
        // id, and keeps the types that do. The query is deferred and runs when the assertion below
        // walks it, after the write.
        var holding = RepositoryInstaller.InMemoryRecordTypes.Where(type => type.IsSubclassOf(typeof(VirtualItemBase)))
            .Where(type => ((dynamic)_store.Container.Resolve(typeof(IRepository<>).MakeGenericType(type))).GetSingleOrDefault(record.Id) != null);
        // The expected array has one type, so the test fails if no repository has the record and
        // also if a second one has it.
        Assert.Equal(holders, holding);
        Assert.Equal(dto.Id, record.Id);
    }

    /// <summary>
    /// The wire record has no 20 among its numbers, so the expected MaxLevel can only come from the
    /// table, whose rows run from 1 to 20. The other expected values are taken from the wire record
    /// itself.
    /// </summary>
    [Fact]
    public void Every_fish_gets_the_highest_level_of_the_stored_upgrade_table()
    {
        StoreUpgradeTable(20);

        var fish = (VirtualItemFish)_conversion.Convert(new VirtualItemFishDto("fish_cod", Wire.FishRarity.Rare, 2, 1, 3, 10, 30))!;

        Assert.Equal((20, TidecallClient.Data.Common.FishRarity.Rare, 2, 10f, 30f), (fish.MaxLevel, fish.Rarity, fish.UnlocksAtLicenseLvl, fish.MinLength, fish.MaxLength));
    }

    /// <summary>
    /// A currency is used on purpose as the example: it has no level, yet its conversion still
    /// needs the upgrade table.
    /// </summary>
    [Fact]
    public void A_virtual_item_converted_before_the_upgrade_table_is_stored_fails_with_a_text_naming_the_order()
    {
        var error = Assert.Throws<InvalidOperationException>(() => _conversion.Convert(new VirtualItemCurrencyDto("currency_coins")));
        // One row is enough. The same conversion then succeeds on the same service, so the earlier
        // failure is not remembered.
        StoreUpgradeTable(1);

        Assert.Equal(DtoConversionService.FishUpgradeTableMissing, error.Message);
        Assert.IsType<VirtualItemCurrency>(_conversion.Convert(new VirtualItemCurrencyDto("currency_coins")));
    }

    /// <summary>
    /// The third value is the factor that the perk should have, or null for a kind that is expected
    /// to have no factor of its own.
    /// </summary>
    public static TheoryData<PerkBaseDto, Type, float?> Perks => new()
    {
        { new CatchLengthPerkDto("p"), typeof(CatchLengthPerk), null },
        { new CatchWeightPerkDto("p"), typeof(CatchWeightPerk), null },
        { new CatchCoinsAddPerkDto("p", 2f), typeof(CatchCoinsAddPerk), 2f },
        { new CatchCoinsMulPerkDto("p", 3f), typeof(CatchCoinsMulPerk), 3f },
        { new CatchFishLevelPerkDto("p"), typeof(CatchFishLevelPerk), null },
        { new CatchFishRarityChanceGainPerkDto("p"), typeof(CatchFishRarityChanceGainPerk), null },
        { new GameplayComboBarPerkDto("p"), typeof(GameplayComboBarPerk), null },
        { new CatchPointsAddPerkDto("p", 4f), typeof(CatchPointsAddPerk), 4f },
        { new CatchPointsMulPerkDto("p", 5f), typeof(CatchPointsMulPerk), 5f },
        { new GameplayReelingPerkDto("p"), typeof(GameplayReelingPerk), null },
    };

    [Theory]
    [MemberData(nameof(Perks))]
    public void A_perk_becomes_the_perk_of_the_same_name_with_its_factor(PerkBaseDto dto, Type kind, float? factor)
    {
        // The argument has the base type PerkBaseDto, so this one overload has to tell the kinds
        // apart.
        var perk = _conversion.Convert(dto)!;

        Assert.IsType(kind, perk);
        Assert.Equal("p", perk.PerkConfigId);
        // The factor is read by reflection because the kinds share no typed access to it here. For
        // a kind without a public Factor property GetProperty returns null, the chain ends in
        // null, and that equals the expected null.
        Assert.Equal(factor, (float?)kind.GetProperty("Factor")?.GetValue(perk));
    }

    [Fact]
    public void Unknown_kinds_of_the_polymorphic_families_fail_with_their_texts()
    {
        // With the table in place, the virtual item case below gets as far as its unknown-type
        // error instead of stopping at the missing table.
        StoreUpgradeTable(1);

        // Base records are created directly to get a kind that no branch matches. The exception
        // type depends on the family: InvalidOperationException for perks, NotImplementedException
        // for virtual items.
        Assert.Equal("Unknown perk type: PerkBaseDto", Assert.Throws<InvalidOperationException>(() => _conversion.Convert(new PerkBaseDto("p"))).Message);
        Assert.Equal("Unknown VirtualItemBase type: VirtualItemBaseDto",
            Assert.Throws<NotImplementedException>(() => _conversion.Convert(new VirtualItemBaseDto("x"))).Message);
        // A null perk configuration fails and does not yield null, unlike a null perk. There is no
        // type to name, so the message ends after the colon and space.
        Assert.Equal("Unknown PerkConfigBaseDto type: ", Assert.Throws<NotImplementedException>(() => _conversion.Convert((PerkConfigBaseDto?)null)).Message);
        Assert.ThrowsAny<InvalidOperationException>(() => _conversion.Convert((LiveOpConfigBaseDto?)null));
        // A broadcast is a notification on the wire for which the conversion has no client record,
        // so it is refused like an unknown kind.
        Assert.Throws<InvalidOperationException>(() => _conversion.Convert(new NotificationBroadcastDto(Guid.NewGuid(), DateTime.UnixEpoch, 1)));
    }

    [Fact]
    public void Perk_and_live_operation_configurations_become_their_kinds()
    {
        // The casts also check the kind: a record of another type would throw InvalidCastException
        // here.
        var factor = (FactorBasedPerkConfig)_conversion.Convert(new FactorBasedPerkConfigDto("perk_reel", 0.2f));
        var gain = (FishRarityChanceGainPerkConfig)_conversion.Convert(new FishRarityChanceGainPerkConfigDto("perk_luck", 1, 2, 3, 4));
        var liveEvent = (LiveOpConfigEvent)_conversion.Convert(new LiveOpConfigEventDto("event", TimeSpan.FromMinutes(10), Reference("currency_gems", 5),
            [new LiveOpConfigEventDto.EventLevelDefinition(1, 100, Reference("currency_coins", 50))]));
        var season = (LiveOpConfigSeason)_conversion.Convert(new LiveOpConfigSeasonDto("season", TimeSpan.FromDays(30), TimeSpan.FromDays(2),
            new LiveOpConfigSeasonDto.BonusBankConfigType(5, 10, 1, 2, Reference("currency_gems")),
            [new LiveOpConfigSeasonDto.SeasonTierConfig(0, LiveOpConfigSeasonDto.SeasonPassType.Pro, 30, [Reference("currency_coins")])]));

        Assert.Equal(("perk_reel", 0.2f), (factor.Id, factor.Factor));
        // The four gains are 1, 2, 3 and 4, so reading 4 as the legendary one shows that the last
        // number went to the last rarity.
        Assert.Equal(("perk_luck", 4f), (gain.Id, gain.LegendaryGainModifier));
        Assert.Equal((TimeSpan.FromMinutes(10), 5, 100), (liveEvent.DurationTimeToFish, liveEvent.TimeToFishReloadPrice!.Amount, Assert.Single(liveEvent.Levels).RequiredPoints));
        // Assert.Single both checks that there is exactly one tier and returns it for the next
        // comparison.
        var tier = Assert.Single(season.Tiers);
        // The wire pass type is nested in the season configuration, while the client one is an
        // enumeration of its own, so Pro has to be mapped. The 5 is the first number of the bonus
        // bank configuration.
        Assert.Equal((TidecallClient.Data.Common.SeasonPassType.Pro, 30, 5), (tier.SeasonPassTypeRequired, tier.TokensRequired, season.BonusBankConfig!.MaxSteps));
        Assert.IsType<LiveOpConfigLeague>(_conversion.Convert(new LiveOpConfigLeagueDto("league")));
        Assert.IsType<LiveOpConfigTour>(_conversion.Convert(new LiveOpConfigTourDto("tour")));
    }

    // Reward ids and deferred sequences

    [Theory]
    [InlineData("lurepack_LOCATION", "bay_reef", "lurepack_bay_reef")]
    [InlineData("lurepack_LOCATION", null, "lurepack")]
    [InlineData("currency_coins", "bay_reef", "currency_coins")]
    public void A_reward_id_gets_the_tour_location_in_place_of_its_tag(string wireId, string? tourLocation, string expected)
    {
        // In the case without a location no tour record is stored. The tag then disappears
        // together with its underscore, so lurepack_LOCATION becomes lurepack.
        if (tourLocation != null)
        {
            StoreTourRecord(tourLocation);
        }

        // The location is not part of this wire record; the service finds it in the stored tour
        // record. In the third case such a record exists too, but the id has no tag and stays as
        // it is.
        var claimed = _conversion.Convert(new ClaimedRewardDataDto([new ClaimedRewardDataDto.RewardItemDto(wireId, 2, null)]))!;

        Assert.Equal(expected, IdOf(Assert.Single(claimed.Items)));
    }

    [Fact]
    public void A_tour_configuration_walked_again_follows_the_tour_record_stored_meanwhile()
    {
        var assetMap = _store.Of<AssetMapEntry>();
        // Both ids that the reward can resolve to are stored, because reading Config looks up the
        // item behind the reference.
        Store(_store.Of<VirtualItemBase>(), new VirtualItemCurrency("lurepack", assetMap), new VirtualItemCurrency("lurepack_bay_reef", assetMap));
        var config = _conversion.Convert(new TourModeConfigDto([new TourModeConfigDto.Reward(new MinMaxDto(1, 3), [Reference("lurepack_LOCATION")])], 2, 50))!;

        // This value has to be read before the tour record is stored. At this point there is no
        // location, so the id resolves to lurepack.
        var before = config.Rewards.Single().Items.Single().Config.Id;
        StoreTourRecord("bay_reef");
        // The same expression on the same config object now gives lurepack_bay_reef, because
        // walking the rewards does the work again. Code that needs a stable result has to keep the
        // items from one walk.
        var after = config.Rewards.Single().Items.Single().Config.Id;

        Assert.Equal(("lurepack", "lurepack_bay_reef"), (before, after));
        // The segment runs from 1 to 3, and the last two constructor numbers are the cast cost, 2,
        // and the bucket size, 50.
        Assert.Equal((1, 3, 2, 50), (config.Rewards.Single().Segment.Min, config.Rewards.Single().Segment.Max, config.CastEnergyCost, config.BucketSize));
    }

    [Fact]
    public void A_licence_perk_group_keeps_the_tag_of_its_lure_id()
    {
        // With this record stored, an id that went through the tag replacement would come out as
        // lure_bay_reef. The expected lure_LOCATION thus shows that the perk group leaves its id
        // alone, unlike the claimed rewards.
        StoreTourRecord("bay_reef");

        var slot = _conversion.Convert(new LicensePerkGroupDto(2, true, false, Reference("lure_LOCATION"), [new CatchWeightPerkDto("p")]))!;

        Assert.Equal((2, true, false, "lure_LOCATION"), (slot.SlotIndex, slot.CanBeAcquired, slot.IsUnlocked, slot.FishConfigId));
        Assert.IsType<CatchWeightPerk>(Assert.Single(slot.Perks!));
    }

    [Fact]
    public void Walking_a_converted_region_twice_builds_new_locations_with_the_same_fields()
    {
        var region = _conversion.Convert(new RegionDto("bay", 5, [new LocationDto("bay_reef", 3, ["fish_cod", "fish_eel"])]))!;

        // Each walk of Locations builds its objects anew, so two reads give two instances. A
        // change made to a location from one walk is not seen in the next, and comparing locations
        // by reference does not work across walks.
        var first = region.Locations.Single();
        var second = region.Locations.Single();

        Assert.NotSame(first, second);
        // The second walk is the one compared, which shows that the source is not used up by the
        // first.
        Assert.Equal(("bay_reef", 3), (second.Id, second.UnlocksAtLicenseLevel));
        Assert.Equal(new[] { "fish_cod", "fish_eel" }, second.Fishes);
        Assert.Equal(("bay", 5), (region.Id, region.UnlocksAtPlayerLevel));
    }

    // Store, offers and purchases

    [Fact]
    public void A_store_product_is_paid_in_virtual_currency_without_a_purchase_configuration_and_in_real_money_with_one()
    {
        // The two products are opposites: the first has a cost and no purchase configuration, the
        // second has a purchase configuration and no cost. The presence of the purchase
        // configuration decides the payment type.
        var store = _conversion.Convert(new StoreDto("mainStore",
        [
            new StoreProductDto("coins_small", new CostInformationDto(9.5m, "currency_gems"), [Reference("currency_coins", 100)], null),
            new StoreProductDto("gems_small", null, [Reference("currency_gems", 10)], new InAppPurchaseConfigDto(Wire.PurchaseType.Consumable, "gems_small")),
        ]))!;

        // Looking the products up by id keeps the test independent of their order. ToDictionary
        // throws if an id occurs twice.
        var byId = store.Products.ToDictionary(product => product.Id);
        // The wire cost is the decimal 9.5 and the client cost is compared as a double.
        Assert.Equal(("mainStore", StoreProduct.PaymentTypeType.VirtualCurrency, 9.5, "currency_gems"),
            (store.Name, byId["coins_small"].PaymentType, byId["coins_small"].CostInformation!.Cost, byId["coins_small"].CostInformation!.VirtualCurrencyConfigId));
        Assert.Equal((StoreProduct.PaymentTypeType.RealCurrency, "gems_small", "gems_small"),
            (byId["gems_small"].PaymentType, byId["gems_small"].ProductId, byId["gems_small"].InAppPurchaseConfig!.Id));
        Assert.Equal("1.99", byId["gems_small"].PriceLocalized);
    }

    [Fact]
    public void An_offer_is_paid_in_real_money_shown_in_the_shop_and_holds_the_stored_purchase_configuration()
    {
        // The purchase configuration is converted and stored first, because the offer takes it
        // from the repository by id.
        var stored = _conversion.Convert(new InAppPurchaseConfigDto(Wire.PurchaseType.NonConsumable, "starter_offer"))!;
        Store(_store.Of<InAppPurchaseConfig>(), stored);
        var wire = new OfferProductDto("bundle_offer", null, [Reference("bundle")], TimeSpan.FromHours(6),
            new InAppPurchaseConfigDto(Wire.PurchaseType.NonConsumable, "starter_offer"));

        var offer = _conversion.Convert(new ShopOfferDto(Guid.NewGuid(), PlayerId, wire, At, 3))!;

        // The wire offer has its own nested copy of the configuration. Getting the stored instance
        // shows that only its id is used for a lookup and that the nested copy is not converted
        // again.
        Assert.Same(stored, offer.OfferProduct!.InAppPurchaseConfig);
        Assert.Equal((StoreProduct.PaymentTypeType.RealCurrency, true, TimeSpan.FromHours(6), 3),
            (offer.OfferProduct!.PaymentType, offer.OfferProduct.ShowInShop, offer.OfferProduct.Duration, offer.Priority));
        // An id that is not in the repository leaves the configuration null and does not throw, so
        // code that reads an offer must allow for null.
        Assert.Null(_conversion.Convert(new OfferProductDto("other", null, [], TimeSpan.Zero, new InAppPurchaseConfigDto(Wire.PurchaseType.Consumable, "unknown")))!
            .InAppPurchaseConfig);
    }

    // Duels

    private DuelDto Duel(DuelDto.State state)
    {
        // The starter gets a fresh id and no entry in the dictionaries below. Only the joiner,
        // PlayerId, has catches, display data and rewards, so lookups in the tests must use that
        // id.
        var starter = Guid.NewGuid();
        // On the wire the catches are keyed by Guid, while the display and reward entries are
        // keyed by text.
        return new DuelDto(Guid.NewGuid(), starter, PlayerId, 1200f, state, null, true, false, DateTime.UnixEpoch, null, null, null,
            new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>> { [PlayerId] = [new CatchTopInfoDataDto("fish_cod", 40, Wire.FishRarity.Rare)] },
            "bay_reef",
            new Dictionary<string, DuelDto.DuelDisplayInfoData> { [PlayerId.ToString()] = new("Marit", "NO") },
            new Dictionary<string, DuelDto.DuelTotalRewardInfoData> { [PlayerId.ToString()] = new(300, 12) });
    }

    [Fact]
    public void A_duel_keys_its_player_entries_as_its_lookups_read_them()
    {
        var duel = _conversion.Convert(Duel(DuelDto.State.InProgress))!;

        // The lookups take the player id as text, in the default Guid format that ToString gives.
        // A key in another format would not be found.
        Assert.Equal(("Marit", "NO"), (duel.GetDisplayInfoData(PlayerId.ToString()).DisplayName, duel.GetDisplayInfoData(PlayerId.ToString()).CountryCode));
        Assert.Equal((300, 12), (duel.GetDuelTotalRewardInfoData(PlayerId.ToString()).Coins, duel.GetDuelTotalRewardInfoData(PlayerId.ToString()).SeasonPassTokens));
        // The Guid key of the wire dictionary has become text here, so all three kinds of player
        // entries can be read with the same key.
        var top = Assert.Single(duel.CatchTop[PlayerId.ToString()]);
        // The content key P_cod is not on the wire. It comes from the asset map entry stored in
        // the constructor.
        Assert.Equal(("fish_cod", "P_cod", 40, TidecallClient.Data.Common.FishRarity.Rare), (top.CatchId, top.ContentKey, top.Points, top.CatchRarity));
        Assert.Equal((PlayerId.ToString(), null, TidecallClient.Data.Runtime.Duel.State.InProgress, "bay_reef"),
            (duel.JoinerUserId, duel.WinnerUserId, duel.CurrentState, duel.LocationId));
    }

    /// <summary>
    /// Checks the Reserved state and the number 10. A C# cast puts any number into an enumeration
    /// without an error, so refusing it is up to the conversion.
    /// </summary>
    [Fact]
    public void Every_duel_state_the_wire_sends_converts_and_a_number_beyond_them_fails()
    {
        Assert.Equal(TidecallClient.Data.Runtime.Duel.State.Reserved, _conversion.Convert(Duel(DuelDto.State.Reserved))!.CurrentState);
        Assert.Throws<InvalidOperationException>(() => _conversion.Convert(Duel((DuelDto.State)10)));
    }

    [Fact]
    public void A_top_catch_without_an_asset_map_entry_fails_with_the_not_found_text()
    {
        // Only fish_cod has an asset map entry, so this lookup finds nothing. ThrowsAny accepts
        // subclasses of KeyNotFoundException as well.
        var error = Assert.ThrowsAny<KeyNotFoundException>(() => _conversion.Convert(new CatchTopInfoDataDto("fish_nothing", 1, Wire.FishRarity.Common)));

        // The text contains the full type name of the record, so moving or renaming AssetMapEntry
        // changes the message and this test.
        Assert.Equal("TidecallClient.Data.Meta.AssetMapping.AssetMapEntry with Id: fish_nothing not found in repository!", error.Message);
    }

    // Enumerations

    public static TheoryData<string, Type> OutOfRange => new()
    {
        { "licence type", typeof(InvalidOperationException) },
        { "rarity", typeof(InvalidOperationException) },
        { "purchase type", typeof(InvalidOperationException) },
        { "live-op state", typeof(InvalidOperationException) },
        { "challenge state", typeof(InvalidOperationException) },
        { "season-pass type", typeof(InvalidOperationException) },
        { "delivery state", typeof(NotImplementedException) },
        { "progress reward type", typeof(InvalidDataException) },
    };

    /// <summary>
    /// The theory data holds names instead of delegates because it is static, and the delegates
    /// need the _conversion field of the test instance.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_wire_number_outside_the_client_enumeration_is_refused(string enumeration, Type error)
    {
        // The rarity and season-pass cases convert virtual items. Without the table they would
        // fail with the same exception type for another reason, and the test would pass without
        // having reached the enumeration.
        StoreUpgradeTable(1);
        // Each arm casts a number that the client enumeration lacks, such as 4 for a rarity. The
        // last arm serves the progress reward type, and a name added to the data without an arm of
        // its own would end up there too.
        Action convert = enumeration switch
        {
            "licence type" => () => _conversion.Convert(new LicenseEconomyConfigDto.PointsAndCoinsPerFishRarity((Wire.LicenseType)2, Wire.FishRarity.Common, new MinMaxDto(1, 2), new MinMaxDto(1, 2))),
            "rarity" => () => _conversion.Convert(new VirtualItemFishDto("fish_cod", (Wire.FishRarity)4, 1, 1, 2, 1, 2)),
            "purchase type" => () => _conversion.Convert(new InAppPurchaseConfigDto((Wire.PurchaseType)3, "p")),
            "live-op state" => () => _conversion.Convert(new LiveOpTourDto(Guid.NewGuid(), "tour", At, At, null, (LiveOpBaseDto.State)4)),
            "challenge state" => () => _conversion.Convert(new ChallengeInfoDataDto(Guid.NewGuid(), PlayerId, "c", 0, (Wire.ChallengeStatus)3, 0, null!)),
            "season-pass type" => () => _conversion.Convert(new VirtualItemSeasonPassProductDto("pass", (LiveOpConfigSeasonDto.SeasonPassType)3, [])),
            "delivery state" => () => _conversion.Convert(new NotificationDuelFinishedDto(Guid.NewGuid(), DateTime.UnixEpoch, PlayerId, (NotificationBaseDto.DeliveryState)2, Guid.NewGuid())),
            _ => () => _conversion.Convert(new UserProgressRewardConfigDto((UserProgressRewardConfigDto.ProgressRewardType)2, "bay", null)),
        };

        var failure = Assert.ThrowsAny<Exception>(convert);

        // ThrowsAny above lets any exception through so that this check can compare the exact
        // type, which differs between the enumerations.
        Assert.IsType(error, failure);
        // Only the progress reward type has its text checked; it contains the refused number.
        if (failure is InvalidDataException)
        {
            Assert.Equal("Unknown ProgressRewardType: 2", failure.Message);
        }
    }

    // Player state

    [Fact]
    public void A_catch_takes_the_fish_id_as_its_content_key_and_the_new_record_flag_it_is_given()
    {
        // The two catches differ in weight, length, level, points and morphing value, so the
        // assertions can tell which of them a field was taken from.
        var catchDto = new CatchRecordDto(Guid.NewGuid(), PlayerId, "fish_cod", [Reference("currency_coins", 30)], 2.5f, 40f, 3, 120, 0.4f);
        var boosted = new CatchRecordDto(Guid.NewGuid(), PlayerId, "fish_cod", [], 3f, 44f, 4, 150, 0.5f);

        // Whether the catch is a new record is not part of this wire record; the caller passes it
        // as an argument.
        var current = _conversion.Convert(new CurrentCatchDto(Guid.NewGuid(), PlayerId, true, true, catchDto, boosted, [Reference("currency_coins", 30)],
            [new CatchPointsMulPerkDto("p", 1.2f)]), isNewRecord: true)!;

        // The morphing value 0.4 belongs to the base catch; the boosted one has 0.5. The content
        // key is the fish id itself and not P_cod, so the asset map plays no part here, unlike in
        // the top catches of a duel.
        Assert.Equal(("fish_cod", "fish_cod", true, 0.4f), (current.BaseCatch!.CaughtFishConfigId, current.AssetContentKey, current.NewRecord, current.BaseCatch.MorphingFishValue));
        // Level 4 and points 150 come from the boosted catch; the base catch has 3 and 120.
        Assert.Equal((4, 150, true), (current.Level, current.Points, current.FirstTimeCatch));
        Assert.IsType<CatchPointsMulPerk>(Assert.Single(current.AppliedPerks));
        Assert.Equal(30, Assert.Single(current.Rewards).Amount);
    }

    [Fact]
    public void Tour_records_mark_their_catches_as_new_records_and_keep_the_optional_bucket_absent()
    {
        var tourId = Guid.NewGuid();
        // The bucket id is null here, and the catch says nothing about being a new record.
        var record = _conversion.Convert(new UserTourRecordDto(Guid.NewGuid(), PlayerId, null, "bay_reef", tourId,
            [new CatchRecordDto(Guid.NewGuid(), PlayerId, "fish_cod", [], 1, 1, 1, 1, 0)]))!;

        // No flag is passed in for a tour catch. The conversion of the tour record sets it to true
        // by itself.
        Assert.True(Assert.Single(record.CatchRecord).NewRecord);
        // An absent bucket id stays null and does not become the text of an empty Guid.
        Assert.Equal((null, "bay_reef", tourId.ToString()), ((string?)record.BucketId, record.LocationId, record.TourId));
    }

    [Fact]
    public void Player_progress_and_account_records_carry_the_player_ids_and_numbers()
    {
        var progressId = Guid.NewGuid();
        // The numbers differ from one another, so two swapped fields would show: 50 is the current
        // experience and 200 what the next level takes.
        var progress = _conversion.Convert(new UserProgressDto(progressId, PlayerId, 50, 4, 200, 9, 2))!;
        var account = _conversion.Convert(new UserAccountInfoDto(PlayerId, "Marit", "NO", "nb"))!;
        var stats = _conversion.Convert(new UserStatsProgressDto(Guid.NewGuid(), PlayerId, 10, 500, 900, 3, 4, 7, 99, 1200L, null, 5, null))!;
        var ranked = _conversion.Convert(new UserRankedModePropertiesDto(PlayerId, 1100f, 8, 5, 3, 1, false, null))!;
        var location = _conversion.Convert(new UserLocationProgressDto(Guid.NewGuid(), PlayerId, "bay_reef", true, false))!;
        var eventId = Guid.NewGuid();
        var eventProgress = _conversion.Convert(new EventProgressDto(Guid.NewGuid(), PlayerId, eventId, "bay_reef", 70, TimeSpan.FromMinutes(4)))!;

        Assert.Equal((progressId.ToString(), PlayerId.ToString(), 50, 4, 200, 9, 2),
            (progress.Id, progress.UserId, progress.CurrentExperience, progress.CurrentLevel, progress.ExperienceToNextLevel, progress.SuccessfulCatchCount, progress.FailedCatchCount));
        // The wire account has one id, that of the player, and it serves as both Id and UserId of
        // the record. The progress record above keeps an id of its own.
        Assert.Equal((PlayerId.ToString(), PlayerId.ToString(), "Marit", "NO", "nb"), (account.Id, account.UserId, account.DisplayName, account.CountryCode, account.LanguageCode));
        // Optional times and ids that are absent on the wire stay null. They do not become 0 or an
        // empty text, so "never" can be told from a real value.
        Assert.Equal((10, 7, 5, 1200L, (long?)null, (string?)null),
            (stats.TotalFishCaught, stats.PreviousLeagueRanking, stats.LeaderboardPlace, stats.TimeForBestCatchEver, stats.TimeForDuelBestCatchEver, stats.BestCatchRecordId));
        // The ranked record also takes the player id as its Id, so it can be looked up by player.
        Assert.Equal((PlayerId.ToString(), 1100f, 8, 5), (ranked.Id, ranked.EloRating, ranked.DuelsPlayed, ranked.DuelsWon));
        Assert.Null(ranked.BestDuelCatchTopInfo);
        Assert.Equal((PlayerId.ToString(), "bay_reef", true, false),
            (location.UserId, location.LocationId, location.IsRewardClaimedUnlockedAllFish, location.IsRewardClaimedAllFishMaxLevel));
        // The event id changes from Guid to text, while the fishing time stays a TimeSpan.
        Assert.Equal((eventId.ToString(), 70, TimeSpan.FromMinutes(4)), (eventProgress.EventId, eventProgress.Points, eventProgress.FishingTime));
    }

    [Fact]
    public void League_records_challenges_achievements_and_free_packs_convert_with_their_nested_parts()
    {
        var rewardId = Guid.NewGuid();
        var league = _conversion.Convert(new LeagueRecordDto(Guid.NewGuid(), PlayerId, "Marit", "NO", 12, 2, 300, 4, 5, 1, 2, 1500, 20, 11, 250, 280, true,
            [new CollectableRewardDto(rewardId, 4, 2, true, Reference("currency_gems", 5))]))!;
        // The task specification is a loose dictionary with values of mixed types, here a number
        // and a text.
        var challenge = _conversion.Convert(new ChallengeInfoDataDto(Guid.NewGuid(), PlayerId, "catch_ten", 3, Wire.ChallengeStatus.Completed, 1700L,
            new ChallengeDataDto("catch_ten", 10, "Catch_Ten", new Dictionary<string, object?> { ["count"] = 10, ["rarity"] = "Rare" }, [Reference("currency_coins", 50)])))!;
        var achievement = _conversion.Convert(new UserRankModeAchievementDto(Guid.NewGuid(), PlayerId, "first_win", true))!;
        var shopPack = _conversion.Convert(new ShopFreePackDataDto(Guid.NewGuid(), PlayerId, 2, 1800L, Reference("lurepack")))!;
        var homePack = _conversion.Convert(new HomeFreePackDataDto(Guid.NewGuid(), PlayerId, [1L, 2L], Reference("lurepack")))!;

        var reward = Assert.Single(league.RewardsToCollect);
        // The nested reward is converted along with its league record: its Guid becomes text and
        // the item reference inside it keeps its amount of 5.
        Assert.Equal((rewardId.ToString(), 4, 2, true, 5), (reward.Id, reward.Rank, reward.RewardPointPosition, reward.IsAchievementReward, reward.Reward.Amount));
        Assert.Equal((12, "NO", 300), (league.PlayerLevel, league.CountryCode, league.Trophies));
        Assert.Equal((ChallengeInfoData.ChallengeStatus.Completed, 3, 1700L), (challenge.CurrentState, challenge.CurrentStep, challenge.ResetTimestamp));
        // The dictionary becomes JSON. The number has no quotes, the text has them, and the
        // entries keep the order in which they were added. The comparison is by exact text, so
        // added white space would fail it.
        Assert.Equal("{\"count\":10,\"rarity\":\"Rare\"}", challenge.Config!.TaskSpecification!.ToJsonString());
        Assert.Equal((PlayerId.ToString(), "first_win", true), (achievement.UserId, achievement.AchievementId, achievement.CollectedAchievementReward));
        // The shop pack has a single unlock time beside its index, while the home pack below has a
        // list of them.
        Assert.Equal((PlayerId.ToString(), 2, 1800L), (shopPack.UserId, shopPack.CurrentIndex, shopPack.UnlockTimetamp));
        Assert.Equal(new[] { 1L, 2L }, homePack.UnlockTimetamps);
        Assert.True(_conversion.Convert(new NewPlayerInfoDto(true))!.IsNewPlayer);
    }

    /// <summary>
    /// The season, league, tour and event cases have different numbers from 1 to 6. The duel case
    /// has a receiver and a delivery state instead.
    /// </summary>
    public static TheoryData<NotificationBaseDto, Type> Notifications => new()
    {
        { new NotificationLeagueStartedDto(Guid.NewGuid(), DateTime.UnixEpoch, 1, Guid.NewGuid()), typeof(NotificationLeagueStarted) },
        { new NotificationLeagueFinishedDto(Guid.NewGuid(), DateTime.UnixEpoch, 2, Guid.NewGuid()), typeof(NotificationLeagueFinished) },
        { new NotificationDuelFinishedDto(Guid.NewGuid(), DateTime.UnixEpoch, PlayerId, NotificationBaseDto.DeliveryState.Confirmed, Guid.NewGuid()), typeof(NotificationDuelFinished) },
        { new NotificationSeasonStartedDto(Guid.NewGuid(), DateTime.UnixEpoch, 3, Guid.NewGuid()), typeof(NotificationSeasonStarted) },
        { new NotificationSeasonFinishedDto(Guid.NewGuid(), DateTime.UnixEpoch, 4, Guid.NewGuid()), typeof(NotificationSeasonFinished) },
        { new NotificationTourFinishedDto(Guid.NewGuid(), DateTime.UnixEpoch, 5, Guid.NewGuid()), typeof(NotificationTourFinished) },
        { new NotificationEventFinishedDto(Guid.NewGuid(), DateTime.UnixEpoch, 6, Guid.NewGuid()), typeof(NotificationEventFinished) },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void A_server_notification_becomes_the_record_of_the_same_name(NotificationBaseDto dto, Type kind)
    {
        var record = _conversion.Convert(dto);

        Assert.IsType(kind, record);
        // These two fields are compared for all kinds; the Guid id becomes text and the time is
        // kept.
        Assert.Equal((dto.Id.ToString(), dto.Time), (record.Id, record.Time));
        // Matching the record and the wire object as a pair gives both their concrete types in one
        // step. Kinds without a case here are checked only by type, id and time.
        switch ((record, dto))
        {
            case (NotificationDuelFinished duel, NotificationDuelFinishedDto wire):
                // The duel record keeps its receiver and duel id as Guid values, so they are
                // compared without ToString.
                Assert.Equal((PlayerId, NotificationBase.DeliveryState.Confirmed, wire.DuelId), (duel.Receiver, duel.CurrentDeliveryState, duel.DuelId));
                break;
            case (NotificationLeagueStarted started, NotificationLeagueStartedDto wire):
                // Here the league id is text, unlike the ids of the duel record, so the wire value
                // has to be turned into text first.
                Assert.Equal((1, wire.LeagueId.ToString()), (started.Number, started.LeagueId));
                break;
            case (NotificationTourFinished tour, NotificationTourFinishedDto wire):
                Assert.Equal(wire.TourId, tour.TourId);
                break;
        }
    }

    // Configuration records

    [Fact]
    public void Configuration_records_copy_their_numbers_and_get_fresh_ids()
    {
        // The checkpoint wins and the achievement reward are left null, to check that optional
        // parts stay absent.
        var ranked = _conversion.Convert(new RankedModeConfigDto([new RankedModeConfigDto.SoloRankDto(1, 10, null, 2,
            [new RankedModeConfigDto.RewardPointDto(3, [Reference("currency_coins", 100)], null)])], 4))!;
        var economy = _conversion.Convert(new LicenseEconomyConfigDto([new LicenseEconomyConfigDto.PointsAndCoinsPerFishRarity(Wire.LicenseType.Pro,
            Wire.FishRarity.Legendary, new MinMaxDto(5, 9), new MinMaxDto(1, 3))], 40, null))!;
        var offers = _conversion.Convert(new OffersDisplayConfigurationDto(2, 6))!;
        var graphics = _conversion.Convert(new GraphicsConfigDto("Ultra", "Graphics_Ultra", 1f, 60, 45, 5f, 3))!;
        var levelUp = _conversion.Convert(new PlayerLevelUpConfigDto(7, [Reference("currency_coins", 300)]))!;
        var progressReward = _conversion.Convert(new UserProgressRewardConfigDto(UserProgressRewardConfigDto.ProgressRewardType.MaxLevelAllFishes, "bay_reef",
            Reference("currency_gems", 20)))!;
        // Three rarities share one entry, and the legendary one gets numbers of its own. If the
        // conversion mixed up the rarities, the legendary check below would see 2, 30 and 4
        // instead of 9, 90 and 8.
        var entry = new FishUpgradeLevelConfigDto.CardUpgradeByRarity(2, 30, 4);
        var upgrade = _conversion.Convert(new FishUpgradeLevelConfigDto(3, entry, entry, entry, new FishUpgradeLevelConfigDto.CardUpgradeByRarity(9, 90, 8)))!;

        var rank = Assert.Single(ranked.Ranks);
        Assert.Equal((4, 1, 10, (int?)null, 3), (ranked.DuelEnergyCost, rank.Rank, rank.PositionsCount, rank.WinsPerCheckpoint, Assert.Single(rank.RewardPoints).Position));
        Assert.Null(Assert.Single(rank.RewardPoints).AchievementReward);
        var row = Assert.Single(economy.PointsAndCoinsPerFishRarity);
        // The first range on the wire, 5 to 9, holds the coins and the second, 1 to 3, the points,
        // although the type name puts points first. Swapping the two arguments would still
        // compile, since both are MinMaxDto.
        Assert.Equal((TidecallClient.Data.Common.LicenseType.Pro, TidecallClient.Data.Common.FishRarity.Legendary, 5, 9, 1, 3, 40),
            (row.LicenseType, row.FishRarity, row.Coins.Min, row.Coins.Max, row.Points.Min, row.Points.Max, economy.SpinSlotPrice));
        Assert.Equal((2, 6), (offers.MaximumPopupsPerSession, offers.MaximumOffersInShop));
        Assert.Equal(("Ultra", 60, 45, 3), (graphics.GraphicConfigName, graphics.TargetFps, graphics.ThresholdFps, graphics.Priority));
        Assert.Equal((7, 300), (levelUp.Level, Assert.Single(levelUp.Rewards).Amount));
        Assert.Equal((UserProgressRewardConfig.ProgressRewardType.MaxLevelAllFishes, "bay_reef", 20),
            (progressReward.RewardType, progressReward.LocationId, progressReward.Reward.Amount));
        Assert.Equal((3, 9, 90, 8), (upgrade.Level, upgrade.Legendary.Cards, upgrade.Legendary.Coins, upgrade.Legendary.Xp));
        // None of the wire records above was given an id, so the conversion has to make one for
        // each client record.
        var ids = new[] { ranked.Id, economy.Id, offers.Id, graphics.Id, levelUp.Id, progressReward.Id, upgrade.Id };
        // The ids are generated, so the test cannot expect fixed values. It checks that each one
        // has the form of a Guid and, in the next step, that no two are equal.
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _)));
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    /// <summary>
    /// A null wire record gives a null result for the types listed here. This does not hold for all
    /// families: null perk and live operation configurations throw, as another test shows.
    /// </summary>
    [Fact]
    public void Absent_transfer_records_yield_no_record()
    {
        // The casts choose the overload of Convert, since a bare null would fit many of them.
        Assert.Null(_conversion.Convert((LiveOpBaseDto?)null));
        Assert.Null(_conversion.Convert((InventoryItemBaseDto?)null));
        // No upgrade table is stored in this test, so the null check must come before the table is
        // needed. In the opposite order this line would throw.
        Assert.Null(_conversion.Convert((VirtualItemBaseDto?)null));
        Assert.Null(_conversion.Convert((DuelDto?)null));
        Assert.Null(_conversion.Convert((CurrentCatchDto?)null, isNewRecord: false));
        Assert.Null(_conversion.Convert((VirtualItemReferenceDto?)null));
        Assert.Null(_conversion.Convert((PerkBaseDto?)null));
    }
}
