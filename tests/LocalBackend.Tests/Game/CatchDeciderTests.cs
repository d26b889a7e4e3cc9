/*
 * Checks how a catch is decided: the chance of each fish at a location, then the weight, length,
 * points, perks and rewards of the fish drawn. The tests use the shipped game data and call the
 * decider directly, with no backend running. Chances are compared as shares per rarity, while
 * decided catches are drawn with seeded random numbers so that a run can be repeated. Where the
 * effect of perks is measured, the same seed is drawn with and without them, or the base catch is
 * compared with the boosted one in the same result.
 */
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Enums;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Game;

public sealed class CatchDeciderTests
{
    /// <summary>
    /// Loaded once and shared by the tests of the class, so a test must not change it.
    /// </summary>
    private static readonly GameDataStore Data = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName));
    private readonly CatchDecider _decider = new(Data);

    /// <summary>
    /// Finds the region by searching for the location's id, as Decide needs both. An unknown id
    /// makes First throw, which fails the test at once.
    /// </summary>
    private static (SharedContracts.DTOs.Meta.RegionDto Region, SharedContracts.DTOs.Meta.LocationDto Location) Place(string locationId)
    {
        var region = Data.Regions.First(candidate => candidate.Locations!.Any(location => location.Id == locationId));
        return (region, region.Locations!.First(location => location.Id == locationId));
    }

    /// <summary>
    /// Adds up the chances of the fish of one rarity, giving that rarity's share between 0 and 1; a
    /// rarity with no open fish gives 0.
    /// </summary>
    private double ShareOf(FishRarity rarity, string locationId, int playerLevel, int licenceLevel, LicenseType type, params PerkBaseDto[] perks) =>
        _decider.Chances(Place(locationId).Location, playerLevel, licenceLevel, type, perks)
            .Where(chance => chance.Fish.Rarity == rarity).Sum(chance => chance.Chance);

    [Theory]
    [InlineData("meadow_millpond", 1)]
    [InlineData("meadow_deep_lake", 1)]
    [InlineData("meadow_deep_lake", 5)]
    [InlineData("fjord_skerries", 10)]
    public void Chances_cover_only_fish_the_licence_opens_and_sum_to_one(string locationId, int licenceLevel)
    {
        var chances = _decider.Chances(Place(locationId).Location, 1, licenceLevel, LicenseType.Basic, []);

        Assert.Equal(1.0, chances.Sum(chance => chance.Chance), 6);
        Assert.NotEmpty(chances);
        // The lowest licence level that opens a fish here. It matters where the licence is below
        // it: with licence 1 and an easiest fish at 3, Max(1, 3) = 3 admits the fish of level 3,
        // so the location still has something to catch.
        var lowest = Place(locationId).Location.Fishes!.Select(id => Data.VirtualItems.OfType<VirtualItemFishDto>().First(fish => fish.Id == id))
            .Min(fish => fish.UnlocksAtLicenseLvl);
        Assert.All(chances, chance => Assert.True(chance.Fish.UnlocksAtLicenseLvl <= Math.Max(licenceLevel, lowest)));
    }

    [Fact]
    public void Higher_levels_pro_licences_and_rarity_power_ups_make_rare_fish_likelier()
    {
        const string lake = "meadow_deep_lake";
        // The baseline: player level 1, licence level 10, basic licence, no perks. Each comparison
        // below changes just one of these, so a failure points to a single cause.
        var plain = ShareOf(FishRarity.Legendary, lake, 1, 10, LicenseType.Basic);

        Assert.True(ShareOf(FishRarity.Legendary, lake, 20, 10, LicenseType.Basic) > plain);
        Assert.True(ShareOf(FishRarity.Legendary, lake, 1, 10, LicenseType.Pro) > plain);
        Assert.True(ShareOf(FishRarity.Legendary, lake, 1, 10, LicenseType.Basic, new CatchFishRarityChanceGainPerkDto("perk_rarity_chance")) > plain);
        // The shares sum to one, so what the rare fish gain has to be taken from others; here the
        // common fish must lose.
        Assert.True(ShareOf(FishRarity.Common, lake, 1, 10, LicenseType.Basic, new CatchFishRarityChanceGainPerkDto("perk_rarity_chance"))
                    < ShareOf(FishRarity.Common, lake, 1, 10, LicenseType.Basic));
    }

    [Fact]
    public void A_decided_catch_lies_within_the_fishes_ranges_and_its_rewards_follow_the_rules()
    {
        var state = new PlayerProgression(Data).NewPlayer(Guid.NewGuid(), DateTimeOffset.UnixEpoch);
        var (region, location) = Place("meadow_millpond");
        // One generator runs through all 200 casts, so they differ from one another while the
        // fixed seed keeps the whole series the same on each run.
        var random = new Random(7);

        for (var cast = 0; cast < 200; cast++)
        {
            var decided = _decider.Decide(state, region, location, GameMode.Casual, [], random, Guid.NewGuid());

            var fish = Data.VirtualItems.OfType<VirtualItemFishDto>().Single(item => item.Id == decided.Catch.BaseCatchDto.CaughtFishConfigId);
            var caught = decided.Catch.BaseCatchDto;
            Assert.Contains(fish.Id, location.Fishes!);
            Assert.InRange(caught.Weight, fish.MinWeight, fish.MaxWeight);
            Assert.InRange(caught.Length, fish.MinLength, fish.MaxLength);
            // The points range is looked up by licence type and rarity; the new player's licence
            // is a basic one.
            var range = Data.LicenceEconomy.PointsAndCoinsPerFishRarityData!.Single(row => row.LicenseType == LicenseType.Basic && row.FishRarity == fish.Rarity);
            Assert.InRange(caught.Points, range.Points.Min, range.Points.Max);
            Assert.Equal(Data.Catch.ExperiencePerRarity[(int)fish.Rarity], decided.Experience);
            // The event points the event screen's legend shows.
            Assert.Equal(new[] { 1, 3, 6, 18 }[(int)fish.Rarity], decided.EventPoints);
            // With no perks passed in, the boosted catch must have the points of the base catch.
            Assert.Equal(caught.Points, decided.Catch.BoostedCatchDto.Points);
            Assert.Empty(decided.Catch.AppliedPerkDtos);
            Assert.Contains(decided.Catch.RewardDtos, reward => reward.VirtualItemId == FishCards.IdOf(fish.Id) && reward.Amount == Data.Catch.FishCardsPerCatch);
        }
    }

    [Fact]
    public void Boosting_perks_raise_the_boosted_catch_and_leave_the_base_catch()
    {
        var state = new PlayerProgression(Data).NewPlayer(Guid.NewGuid(), DateTimeOffset.UnixEpoch);
        // Gives the player a perch at level 3, so that the level reported with the catch can be
        // told from the level 1 of a fish not held.
        state.Inventory.Add(new InventoryItemFishDto(Guid.NewGuid(), state.PlayerId, "fish_perch", 3));
        var (region, location) = Place("meadow_millpond");
        // The first two perks change the catch; the reeling perk does not and is there to show
        // that it is not listed as applied.
        PerkBaseDto[] perks = [new CatchPointsAddPerkDto("perk_points_add", null), new CatchWeightPerkDto("perk_weight"), new GameplayReelingPerkDto("perk_reeling")];

        var decided = _decider.Decide(state, region, location, GameMode.Casual, perks, new Random(3), Guid.NewGuid());

        var (plain, boosted) = (decided.Catch.BaseCatchDto, decided.Catch.BoostedCatchDto);
        // The points perk carries no value of its own here, and the boost is still 10. The weight
        // perk adds a tenth: 2.00 becomes 2.20, within a tolerance of 0.02.
        Assert.Equal(plain.Points + 10, boosted.Points);
        Assert.Equal(plain.Weight * 1.1, boosted.Weight, 0.02);
        Assert.Equal(["perk_points_add", "perk_weight"], decided.Catch.AppliedPerkDtos.Select(perk => perk.PerkConfigId));
        Assert.Equal(plain.CaughtFishConfigId == "fish_perch" ? 3 : 1, plain.Level);
    }

    [Fact]
    public void The_perks_of_the_caught_fishs_licence_slot_add_to_its_coins_and_points_and_no_other_fish_gets_them()
    {
        var state = new PlayerProgression(Data).NewPlayer(Guid.NewGuid(), DateTimeOffset.UnixEpoch);
        // The position is kept because the loop below swaps the whole licence item at that index
        // before each draw.
        var index = state.Inventory.FindIndex(item => item is InventoryItemLicenseDto && item.ConfigId == "license_meadow");
        var licence = (InventoryItemLicenseDto)state.Inventory[index];
        // The same licence without perk slots; the copy below differs from it only in its slots,
        // so any difference in the catch comes from the slot's perks.
        var plain = new InventoryItemLicenseDto(licence.Id, licence.UserId, licence.ConfigId, 10, 0, LicenseType.Basic, []);
        // Slot 0 of the meadow licence is the pike's.
        var drawn = new InventoryItemLicenseDto(licence.Id, licence.UserId, licence.ConfigId, 10, 0, LicenseType.Basic,
            [new InventoryItemLicenseDto.PerkSlot(0, [new CatchCoinsAddPerkDto("perk_coins_add", 7f), new CatchPointsAddPerkDto("perk_points_add", 3f)])]);
        var (region, location) = Place("meadow_deep_lake");
        var pikes = 0;

        for (var seed = 0; seed < 60; seed++)
        {
            // Both draws start from a new generator with the same seed, so they must bring up the
            // same fish.
            state.Inventory[index] = plain;
            var without = _decider.Decide(state, region, location, GameMode.Casual, [], new Random(seed), Guid.NewGuid()).Catch;
            state.Inventory[index] = drawn;
            var with = _decider.Decide(state, region, location, GameMode.Casual, [], new Random(seed), Guid.NewGuid()).Catch;

            var pike = with.BaseCatchDto.CaughtFishConfigId == "fish_pike";
            pikes += pike ? 1 : 0;
            // Checked before the amounts, since points and coins can only be compared when both
            // draws caught the same fish.
            Assert.Equal(without.BaseCatchDto.CaughtFishConfigId, with.BaseCatchDto.CaughtFishConfigId);
            Assert.Equal(without.BoostedCatchDto.Points + (pike ? 3 : 0), with.BoostedCatchDto.Points);
            Assert.Equal(Coins(without.RewardDtos) + (pike ? 7 : 0), Coins(with.RewardDtos));
            // Both perks of the slot count as applied for a pike, and none for another fish.
            Assert.Equal(pike ? 2 : 0, with.AppliedPerkDtos.Count);
        }
        // At least one pike and at least one other fish must have turned up, otherwise one of the
        // two cases would have passed without being tried.
        Assert.InRange(pikes, 1, 59);
    }

    /// <summary>
    /// Sums the coin rewards, so coins split over several entries are counted together and a catch
    /// without coins gives 0.
    /// </summary>
    private static long Coins(IEnumerable<SharedContracts.DTOs.VirtualItemReferenceDto> rewards) =>
        rewards.Where(reward => reward.VirtualItemId == Data.Catch.CoinsItemId).Sum(reward => reward.Amount);
}
