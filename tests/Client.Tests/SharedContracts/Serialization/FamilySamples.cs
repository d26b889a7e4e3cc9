/*
 * Supplies hand-written records for the polymorphic DTO families, each paired with the base type
 * it belongs to. All() is the one way in: it walks the private lists family by family and tags
 * each record with its base. Perks() serves twice, as samples in their own right and as the
 * content of perk lists nested in power-ups, season passes and licenses. The lists are kept by
 * hand and nothing here finds members by reflection, so a new family member needs its own entry.
 */
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Notifications;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.Perks.Configs;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;

namespace Tidecall.Client.Tests.SharedContracts.Serialization;

/// <summary>One filled record of every member of every polymorphic family, each field set to a value that is not its default.</summary>
internal static class FamilySamples
{
    /// <summary>
    /// Two different ids, so that records taking both in neighbouring positions show a swap of the
    /// two.
    /// </summary>
    private static readonly Guid IdA = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");
    private static readonly Guid IdB = Guid.Parse("7c9e6679-7425-40de-944b-e07fc1f90ae7");
    /// <summary>
    /// Carries a +02:00 offset, so a conversion to UTC on the way (06:30Z) would change the text
    /// even though the instant stays the same.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 8, 30, 0, TimeSpan.FromHours(2));
    /// <summary>
    /// The opposite case to Start: a zero offset, but 123 milliseconds that a format cut to whole
    /// seconds would lose.
    /// </summary>
    private static readonly DateTimeOffset End = new(2026, 3, 8, 8, 30, 0, 123, TimeSpan.Zero);
    /// <summary>
    /// UTC kind with a 789 millisecond fraction, so both the kind and the fraction have something
    /// to lose.
    /// </summary>
    private static readonly DateTime Raised = new(2026, 2, 3, 4, 5, 6, 789, DateTimeKind.Utc);
    private static readonly VirtualItemReferenceDto Coins = new(25, "currency_coins");

    /// <summary>
    /// Builds a new list on each call, so no two records share one. The three perks cover a given
    /// factor, an argument left out and an explicit null.
    /// </summary>
    private static List<PerkBaseDto> Perks() =>
        [new CatchCoinsMulPerkDto("perk_coins_mul", 1.5f), new GameplayReelingPerkDto("perk_reel"), new CatchPointsAddPerkDto("perk_points", null)];

    /// <summary>Each sample with the family base it belongs to.</summary>
    public static IEnumerable<(Type Base, object Sample)> All()
    {
        // The base is named with typeof because item.GetType() would give the concrete record and
        // lose the family.
        foreach (var item in VirtualItems()) yield return (typeof(VirtualItemBaseDto), item);
        // The three perks used for nesting are joined with the seven others, so the perk family
        // yields ten samples and no perk is listed twice.
        foreach (var item in Perks().Concat(MorePerks())) yield return (typeof(PerkBaseDto), item);
        yield return (typeof(PerkConfigBaseDto), new FactorBasedPerkConfigDto("perk_factor", 0.25f));
        yield return (typeof(PerkConfigBaseDto), new FishRarityChanceGainPerkConfigDto("perk_rarity", 1f, 2f, 3f, 4.5f));
        foreach (var item in Notifications()) yield return (typeof(NotificationBaseDto), item);
        foreach (var item in LiveOps()) yield return (typeof(LiveOpBaseDto), item);
        foreach (var item in LiveOpConfigs()) yield return (typeof(LiveOpConfigBaseDto), item);
        foreach (var item in Inventory()) yield return (typeof(InventoryItemBaseDto), item);
    }

    private static IEnumerable<PerkBaseDto> MorePerks() =>
    [
        new CatchCoinsAddPerkDto("perk_coins_add", 10f), new CatchPointsMulPerkDto("perk_points_mul", 2f),
        new CatchFishLevelPerkDto("perk_level"), new CatchFishRarityChanceGainPerkDto("perk_chance"),
        new CatchLengthPerkDto("perk_length"), new CatchWeightPerkDto("perk_weight"), new GameplayComboBarPerkDto("perk_combo"),
    ];

    /// <summary>
    /// The energy interval is 5 minutes and 500 milliseconds, which makes its text need a fraction
    /// (00:05:00.5000000). The license, bundle and lure pack hold nested records, so they test more
    /// than flat fields.
    /// </summary>
    private static IEnumerable<VirtualItemBaseDto> VirtualItems() =>
    [
        new VirtualItemCurrencyDto("currency_coins"),
        new VirtualItemFishCurrencyDto("currency_pike"),
        new VirtualItemSeasonPassTokenDto("season_token"),
        new VirtualItemEnergyDto("energy", 30, new TimeSpan(0, 0, 5, 0, 500), 2),
        new VirtualItemFishDto("fish_pike", FishRarity.Epic, 3, 1.5f, 12.25f, 40f, 130.5f),
        new VirtualItemItemBundleDto("bundle_start", [Coins, new VirtualItemReferenceDto(3, "energy")]),
        new VirtualItemLicenseDto("license_lake", "region_lake",
            [new VirtualItemLicenseDto.PerkSlot(1, "fish_pike", 2, LicenseType.Pro)],
            [new VirtualItemLicenseDto.Upgrade(2, 150)]),
        new VirtualItemLurePackDto("pack_LOCATION_gold",
            new VirtualItemLurePackDto.PackCards(4, 1.25m, new VirtualItemLurePackDto.FactorLures(2, 3, 5), 3),
            new VirtualItemLurePackDto.PackCoins(new MinMaxDto(10, 20), 5)),
        new VirtualItemPowerUpDto("powerup_luck", "Luck", 0.15m, Perks()),
        new VirtualItemSeasonPassProductDto("pass_pro", LiveOpConfigSeasonDto.SeasonPassType.Champion, Perks()),
    ];

    /// <summary>
    /// The broadcast kinds count up from 4 to 10, so each record differs from its neighbours in
    /// more than its type.
    /// </summary>
    private static IEnumerable<NotificationBaseDto> Notifications() =>
    [
        new NotificationBroadcastDto(IdA, Raised, 4),
        new NotificationEventFinishedDto(IdA, Raised, 5, IdB),
        new NotificationLeagueStartedDto(IdA, Raised, 6, IdB),
        new NotificationLeagueFinishedDto(IdA, Raised, 7, IdB),
        new NotificationSeasonStartedDto(IdA, Raised, 8, IdB),
        new NotificationSeasonFinishedDto(IdA, Raised, 9, IdB),
        new NotificationTourFinishedDto(IdA, Raised, 10, IdB),
        new NotificationPersonalDto(IdA, Raised, IdB, NotificationBaseDto.DeliveryState.Confirmed),
        new NotificationDuelFinishedDto(IdA, Raised, IdB, NotificationBaseDto.DeliveryState.Confirmed, IdA),
    ];

    /// <summary>
    /// The fifth argument takes three forms: absent, one day before Start and equal to Start. Each
    /// record also has a different state.
    /// </summary>
    private static IEnumerable<LiveOpBaseDto> LiveOps() =>
    [
        new LiveOpEventDto(IdA, "event_spring", Start, End, null, LiveOpBaseDto.State.InProgress),
        new LiveOpLeagueDto(IdA, "league", Start, End, Start.AddDays(-1), LiveOpBaseDto.State.Upcoming),
        new LiveOpTourDto(IdA, "tour_lake", Start, End, Start, LiveOpBaseDto.State.Finished),
        new LiveOpSeasonDto(IdA, "season", Start, End, null, LiveOpBaseDto.State.Awaiting, 12),
    ];

    /// <summary>
    /// Durations are chosen above and below a day: 90 minutes, 28 days, and 2 days 12 hours, which
    /// has both a day and an hour part.
    /// </summary>
    private static IEnumerable<LiveOpConfigBaseDto> LiveOpConfigs() =>
    [
        new LiveOpConfigLeagueDto("league"),
        new LiveOpConfigTourDto("tour_lake"),
        new LiveOpConfigEventDto("event_spring", TimeSpan.FromMinutes(90), Coins,
            [new LiveOpConfigEventDto.EventLevelDefinition(1, 100, Coins)]),
        new LiveOpConfigSeasonDto("season", new TimeSpan(28, 0, 0, 0), new TimeSpan(2, 12, 0, 0),
            new LiveOpConfigSeasonDto.BonusBankConfigType(3, 50, 20, 60, Coins),
            [new LiveOpConfigSeasonDto.SeasonTierConfig(0, LiveOpConfigSeasonDto.SeasonPassType.Pro, 40, [Coins])]),
    ];

    /// <summary>
    /// The currency amount of 5,000,000,000 is above int.MaxValue (2,147,483,647), so narrowing it
    /// to 32 bits would show.
    /// </summary>
    private static IEnumerable<InventoryItemBaseDto> Inventory() =>
    [
        new InventoryItemCurrencyDto(IdA, IdB, "currency_coins", 5_000_000_000L),
        new InventoryItemFishCurrencyDto(IdA, IdB, "currency_pike", 12),
        new InventoryItemPowerUpDto(IdA, IdB, "powerup_luck", 3),
        new InventoryItemEnergyDto(IdA, IdB, "energy", 17, Start),
        new InventoryItemFishDto(IdA, IdB, "fish_pike", 4),
        new InventoryItemLicenseDto(IdA, IdB, "license_lake", 2, 75, LicenseType.Pro,
            [new InventoryItemLicenseDto.PerkSlot(1, Perks())]),
        new InventoryItemSeasonPassSubscriptionDto(IdA, IdB, "pass_pro", IdB, 33, [true, false, true], true),
    ];
}
