using SharedContracts.DTOs.Inventory;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Game;

public sealed class PlayerProgressionTests
{
    private static readonly GameDataStore Data = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName));
    private static readonly DateTimeOffset Start = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly PlayerProgression _progression = new(Data);

    // The energy item refills 1 every 5 minutes up to 30.
    [Theory]
    [InlineData(10, 0, 10, 0)]
    [InlineData(10, 4, 10, 0)]
    [InlineData(10, 5, 11, 5)]
    [InlineData(10, 17, 13, 15)]
    [InlineData(28, 60, 30, 60)]
    [InlineData(30, 60, 30, 0)]
    [InlineData(35, 60, 35, 0)]
    public void Energy_refills_by_whole_refill_times_up_to_its_cap(long amount, int minutes, long expected, int startMinutes)
    {
        var energy = new InventoryItemEnergyDto(Guid.NewGuid(), Guid.NewGuid(), "energy", amount, Start);

        var refilled = _progression.Refilled(energy, Start.AddMinutes(minutes));

        Assert.Equal(expected, refilled.Amount);
        Assert.Equal(Start.AddMinutes(startMinutes), refilled.RechargeStartTime);
    }

    [Fact]
    public void Experience_past_a_level_raises_the_level_grants_its_rewards_and_opens_the_regions_licences()
    {
        var state = _progression.NewPlayer(Guid.NewGuid(), Start);
        var decider = new CatchDecider(Data);
        var region = Data.Regions[0];
        var decided = decider.Decide(state, region, region.Locations![0], SharedContracts.Enums.GameMode.Casual, [], new Random(1), Guid.NewGuid());
        decided.Experience = Data.PlayerLevels.Take(5).Sum(level => level.ExperienceToNextLevel) + 5;

        _progression.Land(state, decided, Start);

        Assert.Equal((6, 5), (state.Level, state.Experience));
        Assert.Contains(state.Inventory, item => item is InventoryItemLicenseDto { ConfigId: "license_fjord" });
        var coins = state.Inventory.OfType<InventoryItemCurrencyDto>().Single(item => item.ConfigId == "currency_coins").Amount;
        var levelCoins = Data.PlayerLevels.Skip(1).Take(5).SelectMany(level => level.Rewards!).Where(reward => reward.VirtualItemId == "currency_coins").Sum(reward => reward.Amount);
        var catchCoins = decided.Catch.RewardDtos.Where(reward => reward.VirtualItemId == "currency_coins").Sum(reward => reward.Amount);
        Assert.Equal(500 + levelCoins + catchCoins, coins);
    }

    // The client fills a licence's bar to the points of the upgrade entry at index level - 1: those points open the next level.
    [Theory]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(260, 3)]
    [InlineData(3200, 10)]
    [InlineData(9000, 10)]
    public void Licence_points_open_a_level_once_they_fill_its_bar_and_never_pass_the_bar_of_the_level_reached(int points, int level)
    {
        var state = _progression.NewPlayer(Guid.NewGuid(), Start);
        var region = Data.Regions[0];
        var decided = new CatchDecider(Data).Decide(state, region, region.Locations![0], SharedContracts.Enums.GameMode.Casual, [], new Random(1), Guid.NewGuid());
        decided.LicencePoints = points;

        var (_, licence) = _progression.Land(state, decided, Start);

        var config = Data.VirtualItems.OfType<SharedContracts.DTOs.VirtualItems.VirtualItemLicenseDto>().Single(item => item.Id == licence!.ConfigId);
        var upgrades = config.Upgrades.ToList();
        Assert.Equal((level, points), (licence!.Level, licence.Points));
        if (level < upgrades.Count)
        {
            Assert.True(points < upgrades[level - 1].Points, $"{points} points at level {level} overflow the bar of {upgrades[level - 1].Points}.");
        }
    }
}
