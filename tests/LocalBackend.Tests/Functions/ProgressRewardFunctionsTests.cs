/*
 * Tests the ClaimProgressReward call for a location's two rewards, one for all its fish being
 * unlocked and one for all being at the highest level. A test writes the meadow licence level, and
 * if needed the millpond fish, into a new player's stored state, then claims over the wire. Gems
 * are read from the state before and after, so a refusal or a replay can be shown to pay nothing.
 * The claimed flags are checked in the answer, and StartGame must list the location's progress
 * once.
 */
using SharedContracts.DTOs.Inventory;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;
using WireRewardType = SharedContracts.Requests.ClaimProgressRewardRequest.UserRegionProgressRewardType;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>
/// The two collection rewards of a location. The millpond's five fish open at licence level 1 and the reed bank's
/// chub and pike at level 3 of the meadow licence; the millpond pays 20 gems for all fish unlocked and 100 for
/// all at the highest level.
/// </summary>
public sealed class ProgressRewardFunctionsTests : IAsyncLifetime
{
    private static readonly string[] Millpond = ["fish_perch", "fish_roach", "fish_bream", "fish_rudd", "fish_tench"];
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tidecall-backend-tests", Guid.NewGuid().ToString("N"));
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(dataFolder: _data);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Taken from the game data's upgrade table, so the rows hold whatever the highest level is.
    /// </summary>
    private int MaxFishLevel => _backend.Host.GameData.FishUpgradeLevels.Max(level => level.Level);

    /// <summary>
    /// With fishLevel null the new player's fish are left as they are; otherwise the player gets
    /// all five millpond fish at that level.
    /// </summary>
    private (Guid Player, string Token) Player(int meadowLicence = 1, int? fishLevel = null)
    {
        var (player, token) = _backend.NewPlayer();
        _backend.Host.States.Update(player, state =>
        {
            var index = state.Inventory.FindIndex(item => item is InventoryItemLicenseDto && item.ConfigId == "license_meadow");
            var licence = (InventoryItemLicenseDto)state.Inventory[index];
            state.Inventory[index] = new InventoryItemLicenseDto(licence.Id, licence.UserId, licence.ConfigId, meadowLicence, licence.Points, licence.LicenseType,
                licence.PerkSlots);
            if (fishLevel is { } level)
            {
                // Removes millpond fish already held before adding the five, so none is held twice
                // at different levels.
                state.Inventory.RemoveAll(item => item is InventoryItemFishDto && Millpond.Contains(item.ConfigId));
                state.Inventory.AddRange(Millpond.Select(fish => new InventoryItemFishDto(Guid.NewGuid(), player, fish, level)));
            }
            return 0;
        });
        return (player, token);
    }

    private long Gems(Guid player) => _backend.Host.States.Update(player, state =>
        state.Inventory.OfType<InventoryItemCurrencyDto>().Single(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_gems").Amount);

    private Task<ClaimProgressRewardResponse> ClaimAsync(string token, string location, WireRewardType type) =>
        _backend.AskAsync<ClaimProgressRewardResponse>("ClaimProgressReward", new ClaimProgressRewardRequest(location, type), token);

    public static TheoryData<string, string, WireRewardType, int, int?, int> Claims => new()
    {
        // case, location, reward, meadow licence level, millpond fish level (-1: the highest), gems granted (0: refused)
        { "all fish open at level 1", "meadow_millpond", WireRewardType.UnlockedAllFish, 1, null, 20 },
        { "chub and pike still closed", "meadow_reedbank", WireRewardType.UnlockedAllFish, 2, null, 0 },
        { "the licence opens the reed bank", "meadow_reedbank", WireRewardType.UnlockedAllFish, 3, null, 20 },
        { "unowned fish are level 1", "meadow_millpond", WireRewardType.AllFishMaxLvl, 1, null, 0 },
        { "one level short", "meadow_millpond", WireRewardType.AllFishMaxLvl, 1, -2, 0 },
        { "every fish at the highest level", "meadow_millpond", WireRewardType.AllFishMaxLvl, 1, -1, 100 },
        { "an unknown location", "nowhere", WireRewardType.UnlockedAllFish, 1, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public async Task A_claim_pays_once_when_its_measure_is_complete_and_a_replay_pays_nothing(string @case, string location, WireRewardType type,
        int licence, int? fishLevel, int granted)
    {
        // The rows cannot read the game data, which exists only once the backend runs, so they
        // carry markers: -1 becomes the highest level and -2 one below it. If the highest were 10,
        // they would give 10 and 9.
        int? level = fishLevel switch { -1 => MaxFishLevel, -2 => MaxFishLevel - 1, _ => null };
        var (player, token) = Player(licence, level);
        var before = Gems(player);

        // Zero in the row stands for a refusal, which must also leave the gems untouched.
        if (granted == 0)
        {
            var refused = await Assert.ThrowsAsync<HttpRequestException>(() => ClaimAsync(token, location, type));
            Assert.Contains("InvalidRequestException", refused.Message);
            Assert.Equal(before, Gems(player));
            return;
        }
        var answer = await ClaimAsync(token, location, type);
        // The same claim again, while its measure is still complete: only the fact that it was
        // already paid can refuse it.
        var replay = await Assert.ThrowsAsync<HttpRequestException>(() => ClaimAsync(token, location, type));

        Assert.Contains("InvalidRequestException", replay.Message);
        // Read after the replay, so a second payment would show here as twice the grant.
        Assert.Equal(before + granted, Gems(player));
        var reward = Assert.Single(answer.Reward.Items);
        Assert.Equal(("currency_gems", granted), (reward.VirtualItemDefinitionId, reward.Amount));
        // Exactly the flag of the claimed reward is set and the other stays false.
        Assert.Equal((location, type == WireRewardType.UnlockedAllFish, type == WireRewardType.AllFishMaxLvl),
            (answer.UserLocationProgress.LocationId, answer.UserLocationProgress.IsRewardClaimedUnlockedAllFish, answer.UserLocationProgress.IsRewardClaimedAllFishMaxLevel));
        var start = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), token);
        Assert.Single(start.UserLocationProgresses, progress => progress.LocationId == location);
        // The case text only labels the row in the test output; this line uses the parameter,
        // since xUnit's analyzers object to unused theory parameters.
        Assert.NotNull(@case);
    }

    [Fact]
    public async Task Both_rewards_of_a_location_are_kept_on_one_progress_record()
    {
        // Licence level 1 opens the millpond's fish and the highest fish level completes the other
        // measure, so one player can claim both.
        var (_, token) = Player(1, MaxFishLevel);

        await ClaimAsync(token, "meadow_millpond", WireRewardType.UnlockedAllFish);
        var second = await ClaimAsync(token, "meadow_millpond", WireRewardType.AllFishMaxLvl);

        // The second answer must still carry the first claim's flag, which would be lost if each
        // reward had its own record.
        Assert.Equal((true, true), (second.UserLocationProgress.IsRewardClaimedUnlockedAllFish, second.UserLocationProgress.IsRewardClaimedAllFishMaxLevel));
    }
}
