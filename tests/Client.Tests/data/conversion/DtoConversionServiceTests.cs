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
internal sealed class FixedPriceStoreService : IStoreService
{
    public string GetPriceLocalized(StoreProduct storeProduct) => "1.99";
}

public sealed class DtoConversionServiceTests : IDisposable
{
    private static readonly Guid PlayerId = Guid.Parse("00000000-0000-0000-0000-000000000042");
    private static readonly DateTimeOffset At = DateTimeOffset.UnixEpoch;

    private readonly InstalledRepositories _store = new();
    private readonly FixedPriceStoreService _storeService = new();
    private readonly DtoConversionService _conversion;

    public DtoConversionServiceTests()
    {
        _conversion = new DtoConversionService(_store.Factory, new TableLocalizationManager(), _storeService);
        Store(_store.Of<AssetMapEntry>(), new AssetMapEntry("fish_cod", "P_cod", "Cod_Name", null, null, null));
    }

    public void Dispose() => _store.Dispose();

    private static void Store<T>(IRepository<T> repository, params T[] records) where T : class, IItem =>
        repository.CreateAsync(records).AsTask().Wait();

    private void StoreUpgradeTable(int levels)
    {
        var entry = new FishUpgradeLevelConfigDto.CardUpgradeByRarity(1, 10, 5);
        Store(_store.Of<FishUpgradeLevelConfig>(), Enumerable.Range(1, levels)
            .Select(level => _conversion.Convert(new FishUpgradeLevelConfigDto(level, entry, entry, entry, entry))!).ToArray());
    }

    private void StoreTourRecord(string locationId) =>
        Store(_store.Of<UserTourRecord>(), _conversion.Convert(new UserTourRecordDto(Guid.NewGuid(), PlayerId, null, locationId, Guid.NewGuid(), null))!);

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

    [Theory]
    [MemberData(nameof(LiveOps))]
    public void A_live_operation_becomes_the_record_of_its_kind_with_its_times_and_state(LiveOpBaseDto dto, Type kind)
    {
        var record = _conversion.Convert(dto)!;

        Assert.IsType(kind, record);
        Assert.Equal((dto.Id.ToString(), dto.ConfigId, dto.StartDate, dto.EndDate, dto.UpcomingStartDate, (int)dto.EventState),
            (record.Id, record.ConfigId, record.StartDate, record.EndDate, record.UpcomingStartDate, (int)record.EventState));
        if (record is LiveOpSeason season)
        {
            // The wire counts seasons from 0, the record from 1.
            Assert.Equal(8, season.SeasonNumber);
        }
    }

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
        _store.Of<InventoryItemBase>().CreateAsync(record).AsTask().Wait();

        Assert.IsType(kind, record);
        Assert.Equal((dto.Id.ToString(), PlayerId.ToString(), dto.ConfigId), (record.Id, record.UserId, record.ConfigId));
        var slave = (dynamic)_store.Container.Resolve(typeof(IRepository<>).MakeGenericType(kind));
        Assert.Same(record, (object)slave.Get(record.Id));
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
                Assert.Same(wire.ClaimedRewards, pass.ClaimedRewards);
                break;
            case InventoryItemFish fish:
                Assert.Equal(4, fish.Level);
                break;
        }
    }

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
        StoreUpgradeTable(20);

        var record = _conversion.Convert(dto)!;
        _store.Of<VirtualItemBase>().CreateAsync(record).AsTask().Wait();

        Assert.Equal(holders[0], record.GetType());
        var holding = RepositoryInstaller.InMemoryRecordTypes.Where(type => type.IsSubclassOf(typeof(VirtualItemBase)))
            .Where(type => ((dynamic)_store.Container.Resolve(typeof(IRepository<>).MakeGenericType(type))).GetSingleOrDefault(record.Id) != null);
        Assert.Equal(holders, holding);
        Assert.Equal(dto.Id, record.Id);
    }

    [Fact]
    public void Every_fish_gets_the_highest_level_of_the_stored_upgrade_table()
    {
        StoreUpgradeTable(20);

        var fish = (VirtualItemFish)_conversion.Convert(new VirtualItemFishDto("fish_cod", Wire.FishRarity.Rare, 2, 1, 3, 10, 30))!;

        Assert.Equal((20, TidecallClient.Data.Common.FishRarity.Rare, 2, 10f, 30f), (fish.MaxLevel, fish.Rarity, fish.UnlocksAtLicenseLvl, fish.MinLength, fish.MaxLength));
    }

    [Fact]
    public void A_virtual_item_converted_before_the_upgrade_table_is_stored_fails()
    {
        Assert.Throws<InvalidOperationException>(() => _conversion.Convert(new VirtualItemCurrencyDto("currency_coins")));
    }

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
        var perk = _conversion.Convert(dto)!;

        Assert.IsType(kind, perk);
        Assert.Equal("p", perk.PerkConfigId);
        Assert.Equal(factor, (float?)kind.GetProperty("Factor")?.GetValue(perk));
    }

    [Fact]
    public void Unknown_kinds_of_the_polymorphic_families_fail_with_their_texts()
    {
        StoreUpgradeTable(1);

        Assert.Equal("Unknown perk type: PerkBaseDto", Assert.Throws<InvalidOperationException>(() => _conversion.Convert(new PerkBaseDto("p"))).Message);
        Assert.Equal("Unknown VirtualItemBase type: VirtualItemBaseDto",
            Assert.Throws<NotImplementedException>(() => _conversion.Convert(new VirtualItemBaseDto("x"))).Message);
        Assert.Equal("Unknown PerkConfigBaseDto type: ", Assert.Throws<NotImplementedException>(() => _conversion.Convert((PerkConfigBaseDto?)null)).Message);
        Assert.ThrowsAny<InvalidOperationException>(() => _conversion.Convert((LiveOpConfigBaseDto?)null));
        Assert.Throws<InvalidOperationException>(() => _conversion.Convert(new NotificationBroadcastDto(Guid.NewGuid(), DateTime.UnixEpoch, 1)));
    }

    [Fact]
    public void Perk_and_live_operation_configurations_become_their_kinds()
    {
        var factor = (FactorBasedPerkConfig)_conversion.Convert(new FactorBasedPerkConfigDto("perk_reel", 0.2f));
        var gain = (FishRarityChanceGainPerkConfig)_conversion.Convert(new FishRarityChanceGainPerkConfigDto("perk_luck", 1, 2, 3, 4));
        var liveEvent = (LiveOpConfigEvent)_conversion.Convert(new LiveOpConfigEventDto("event", TimeSpan.FromMinutes(10), Reference("currency_gems", 5),
            [new LiveOpConfigEventDto.EventLevelDefinition(1, 100, Reference("currency_coins", 50))]));
        var season = (LiveOpConfigSeason)_conversion.Convert(new LiveOpConfigSeasonDto("season", TimeSpan.FromDays(30), TimeSpan.FromDays(2),
            new LiveOpConfigSeasonDto.BonusBankConfigType(5, 10, 1, 2, Reference("currency_gems")),
            [new LiveOpConfigSeasonDto.SeasonTierConfig(0, LiveOpConfigSeasonDto.SeasonPassType.Pro, 30, [Reference("currency_coins")])]));

        Assert.Equal(("perk_reel", 0.2f), (factor.Id, factor.Factor));
        Assert.Equal(("perk_luck", 4f), (gain.Id, gain.LegendaryGainModifier));
        Assert.Equal((TimeSpan.FromMinutes(10), 5, 100), (liveEvent.DurationTimeToFish, liveEvent.TimeToFishReloadPrice!.Amount, Assert.Single(liveEvent.Levels).RequiredPoints));
        var tier = Assert.Single(season.Tiers);
        Assert.Equal((TidecallClient.Data.Common.SeasonPassType.Pro, 30, 5), (tier.SeasonPassTypeRequired, tier.TokensRequired, season.BonusBankConfig!.MaxSteps));
        Assert.IsType<LiveOpConfigLeague>(_conversion.Convert(new LiveOpConfigLeagueDto("league")));
        Assert.IsType<LiveOpConfigTour>(_conversion.Convert(new LiveOpConfigTourDto("tour")));
    }
}
