/*
 * Checks how PlayerProgression changes a player's state: energy refills, granted rewards, landed
 * catches and fish upgrades paid for in cards and coins. Apart from the refill test, the tests
 * start from NewPlayer, set the state or the decided catch to a chosen value, make the call and
 * read the inventory back. The upgrade tests share FishOwner to set holdings, Holdings to read
 * them and CommonCost for the price. Expected values come mostly from the same loaded game data
 * the code under test uses, so the levels' rewards and prices can be retuned there without editing
 * these tests.
 */
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Game;

public sealed class PlayerProgressionTests
{
    /// <summary>
    /// Static, so the content is read once and shared by the test instances; tests must change only
    /// player state, never this store.
    /// </summary>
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

        // With 10 energy and 17 minutes, three whole refills give 13 and the start moves to minute
        // 15, so the 2 minutes left over still count towards the next one. From 28, the cap of 30
        // is reached and the start becomes the moment asked for, minute 60. Energy already at or
        // above the cap keeps both its amount and its start.
        var refilled = _progression.Refilled(energy, Start.AddMinutes(minutes));

        Assert.Equal(expected, refilled.Amount);
        Assert.Equal(Start.AddMinutes(startMinutes), refilled.RechargeStartTime);
    }

    // A reward of energy fills up to the cap and never past it; energy already above it (an older save) is kept.
    [Theory]
    [InlineData(10, 12, 22)]
    [InlineData(25, 12, 30)]
    [InlineData(30, 12, 30)]
    [InlineData(42, 12, 42)]
    public void An_energy_reward_fills_up_to_the_cap_and_no_further(long held, int granted, long expected)
    {
        var state = _progression.NewPlayer(Guid.NewGuid(), Start);
        var index = state.Inventory.FindIndex(item => item is InventoryItemEnergyDto);
        var energy = (InventoryItemEnergyDto)state.Inventory[index];
        // The entry is replaced at its index under the same ids, with only the amount and the
        // recharge start chosen here. That start equals the time given to Grant below, so no
        // refill can add to the result: 25 + 12 stops at 30 because of the cap alone.
        state.Inventory[index] = new InventoryItemEnergyDto(energy.Id, energy.UserId, energy.ConfigId, held, Start);

        _progression.Grant(state, energy.ConfigId, granted, Start);

        Assert.Equal(expected, state.Inventory.OfType<InventoryItemEnergyDto>().Single().Amount);
    }

    [Fact]
    public void Experience_past_a_level_raises_the_level_grants_its_rewards_and_opens_the_regions_licences()
    {
        var state = _progression.NewPlayer(Guid.NewGuid(), Start);
        var decider = new CatchDecider(Data);
        var region = Data.Regions[0];
        // The fixed seed makes the draw repeatable. Only the catch's own rewards matter from it,
        // because the experience is overwritten on the next line.
        var decided = decider.Decide(state, region, region.Locations![0], SharedContracts.Enums.GameMode.Casual, [], new Random(1), Guid.NewGuid());
        // The sum pays for levels 1 to 5 exactly, and the 5 extra points must remain as progress
        // inside level 6. That is why the assertion below expects (6, 5) and not the total
        // experience.
        decided.Experience = Data.PlayerLevels.Take(5).Sum(level => level.ExperienceToNextLevel) + 5;

        _progression.Land(state, decided, Start);

        Assert.Equal((6, 5), (state.Level, state.Experience));
        Assert.Contains(state.Inventory, item => item is InventoryItemLicenseDto { ConfigId: "license_fjord" });
        var coins = state.Inventory.OfType<InventoryItemCurrencyDto>().Single(item => item.ConfigId == "currency_coins").Amount;
        // A level's rewards sit on the row of the level reached. Going from 1 to 6 therefore pays
        // rows 2 to 6, and Skip(1) leaves out the row of the starting level.
        var levelCoins = Data.PlayerLevels.Skip(1).Take(5).SelectMany(level => level.Rewards!).Where(reward => reward.VirtualItemId == "currency_coins").Sum(reward => reward.Amount);
        var catchCoins = decided.Catch.RewardDtos.Where(reward => reward.VirtualItemId == "currency_coins").Sum(reward => reward.Amount);
        // 500 is what a new player holds in coins. The catch's own coins are added because Land
        // pays them out together with the level rewards.
        Assert.Equal(500 + levelCoins + catchCoins, coins);
    }

    /// <summary>A new player holding a common fish at <paramref name="level"/>, <paramref name="cards"/> of its cards and <paramref name="coins"/> coins.</summary>
    private (Tidecall.LocalBackend.Players.PlayerState State, InventoryItemFishDto Fish) FishOwner(int level, long cards, long coins)
    {
        var state = _progression.NewPlayer(Guid.NewGuid(), Start);
        var config = Data.VirtualItems.OfType<VirtualItemFishDto>().First(fish => fish.Rarity == SharedContracts.Enums.FishRarity.Common);
        // Any copy of this fish or its cards that the new player already has is taken out first;
        // otherwise the Single calls in Holdings would find two entries and throw.
        state.Inventory.RemoveAll(item => item is InventoryItemFishDto && item.ConfigId == config.Id
            || item is InventoryItemFishCurrencyDto && item.ConfigId == FishCards.IdOf(config.Id));
        var fish = new InventoryItemFishDto(Guid.NewGuid(), state.PlayerId, config.Id, level);
        state.Inventory.Add(fish);
        state.Inventory.Add(new InventoryItemFishCurrencyDto(Guid.NewGuid(), state.PlayerId, FishCards.IdOf(config.Id), cards));
        // The exact type comparison passes over entries of classes derived from the plain currency
        // one, which a simple "is" test would let in.
        var coinsIndex = state.Inventory.FindIndex(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_coins");
        var held = (InventoryItemCurrencyDto)state.Inventory[coinsIndex];
        state.Inventory[coinsIndex] = new InventoryItemCurrencyDto(held.Id, held.UserId, held.ConfigId, coins);
        return (state, fish);
    }

    /// <summary>
    /// Reads the four values an upgrade may change into a tuple of plain numbers. Tuples compare by
    /// value, so one taken before a call stays as it was and can be compared whole with one taken
    /// after it.
    /// </summary>
    private static (int Level, long Cards, long Coins, long Experience) Holdings(Tidecall.LocalBackend.Players.PlayerState state, Guid fishId)
    {
        var fish = state.Inventory.OfType<InventoryItemFishDto>().Single(item => item.Id == fishId);
        var cards = state.Inventory.OfType<InventoryItemFishCurrencyDto>().Single(item => item.ConfigId == FishCards.IdOf(fish.ConfigId)).Amount;
        var coins = state.Inventory.OfType<InventoryItemCurrencyDto>().Single(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_coins").Amount;
        return (fish.Level, cards, coins, state.TotalExperience);
    }

    /// <summary>
    /// Rows are keyed by the level an upgrade leads to: going from 1 to 2 costs what row 2 says.
    /// Single throws when a level has no row, so callers must stay within the table.
    /// </summary>
    private static FishUpgradeLevelConfigDto.CardUpgradeByRarity CommonCost(int level) => Data.FishUpgradeLevels.Single(row => row.Level == level).Common;

    [Fact]
    public void Upgrading_a_fish_takes_the_next_levels_cards_and_coins_once_per_call_and_grants_its_experience()
    {
        // The holdings have to cover both upgrades, or the second call would be refused instead of
        // paid.
        var (state, fish) = FishOwner(1, 100, 10_000);
        var (second, third) = (CommonCost(2), CommonCost(3));

        _progression.UpgradeFish(state, fish.Id, Start);
        _progression.UpgradeFish(state, fish.Id, Start);

        // Two calls are two paid levels: the wire carries nothing that would make the second a replay.
        Assert.Equal((3, 100L - second.Cards - third.Cards, 10_000L - second.Coins - third.Coins, (long)(second.Xp + third.Xp)),
            Holdings(state, fish.Id));
    }

    /// <summary>
    /// A -1 is a marker that the test replaces with a value from the game data: the highest level
    /// for the level, and one less than the next upgrade costs for cards or coins. The other
    /// numbers are used as they are.
    /// </summary>
    public static TheoryData<string, int, long, long, Type> Refusals => new()
    {
        { "not the player's", 1, 100, 10_000, typeof(InvalidRequestException) },
        { "at the highest level", -1, 100, 10_000, typeof(InvalidRequestException) },
        { "one card short", 1, -1, 10_000, typeof(InsufficientFundsException) },
        { "one coin short", 1, 100, -1, typeof(InsufficientFundsException) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_upgrade_takes_nothing(string refusal, int level, long cards, long coins, Type expected)
    {
        int maxLevel = Data.FishUpgradeLevels.Max(row => row.Level);
        level = level < 0 ? maxLevel : level;
        // At the highest level no further row exists, so Min falls back to the last one. Its price
        // only serves to fill the markers; without the limit, CommonCost would throw before the
        // upgrade is tried.
        var next = CommonCost(Math.Min(level + 1, maxLevel));
        var (state, fish) = FishOwner(level, cards < 0 ? next.Cards - 1 : cards, coins < 0 ? next.Coins - 1 : coins);
        var before = Holdings(state, fish.Id);
        // A fresh id matches no fish in the inventory, while the player's real fish stays there to
        // show that it was left alone.
        var target = refusal == "not the player's" ? Guid.NewGuid() : fish.Id;

        // Assert.Throws wants exactly this type, so a shortage of funds and an invalid request
        // can't pass for one another.
        Assert.Throws(expected, () => _progression.UpgradeFish(state, target, Start));

        Assert.Equal(before, Holdings(state, fish.Id));
    }

    [Fact]
    public void An_upgrade_that_raises_the_player_level_answers_that_levels_rewards_once()
    {
        var (state, fish) = FishOwner(1, 100, 10_000);
        // One point short of level 2, so the experience of the first upgrade crosses the
        // threshold. The second upgrade must not reach level 3, or its answer would not be empty.
        state.Experience = Data.PlayerLevels[0].ExperienceToNextLevel - 1;

        var first = _progression.UpgradeFish(state, fish.Id, Start);
        var second = _progression.UpgradeFish(state, fish.Id, Start);

        Assert.Equal(2, state.Level);
        var expected = (Data.PlayerLevels.Single(row => row.Level == 2).Rewards ?? []).Select(reward => (reward.VirtualItemId, reward.Amount));
        // The sequences are compared in order, so the answer has to list the rewards as the
        // level's row does. A row without rewards counts as an empty list.
        Assert.Equal(expected, first.Select(reward => (reward.VirtualItemDefinitionId, reward.Amount)));
        Assert.Empty(second);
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
        // Replaces the points the catch decided, so that the new player's licence ends with
        // exactly the number in the test row.
        decided.LicencePoints = points;

        var (_, licence) = _progression.Land(state, decided, Start);

        var config = Data.VirtualItems.OfType<SharedContracts.DTOs.VirtualItems.VirtualItemLicenseDto>().Single(item => item.Id == licence!.ConfigId);
        var upgrades = config.Upgrades.ToList();
        Assert.Equal((level, points), (licence!.Level, licence.Points));
        // At the last level there is no further bar to overflow, so the check is skipped: 3200 and
        // 9000 points both give level 10 and the points are kept uncapped. Below it, 100 points at
        // level 2 are compared with the entry at index 1.
        if (level < upgrades.Count)
        {
            Assert.True(points < upgrades[level - 1].Points, $"{points} points at level {level} overflow the bar of {upgrades[level - 1].Points}.");
        }
    }
}
