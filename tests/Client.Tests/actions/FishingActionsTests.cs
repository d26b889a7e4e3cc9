using BackendAPI.Domain.Entities;
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Notifications;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Perks;
using Tidecall.Client.Tests.Backend;
using TidecallClient.Data.Common;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Services;
using Wire = SharedContracts.Enums;

namespace Tidecall.Client.Tests.Actions;

/// <summary>
/// Holds a fixed set of equipped ids in the order given. Activation changes nothing, so a test
/// chooses the equipment only through the constructor.
/// </summary>
internal sealed class EquippedPowerUps(params string[] ids) : IPowerUpService
{
    public Task ActivatePowerUpAsync(string powerUpId) => Task.CompletedTask;

    public Task DeactivatePowerUpAsync(string powerUpId) => Task.CompletedTask;

    public IReadOnlyList<string> GetActivePowerUps() => ids;

    public Task<bool> IsPowerUpActiveAsync(string powerUpId) => Task.FromResult(ids.Contains(powerUpId));
}

/// <summary>
/// Writes clearing and aggregating into one list so that their order can be checked. Aggregating no
/// perks leaves "aggregate " with its trailing space, which the expected lists repeat.
/// </summary>
internal sealed class RecordingPerks : IPerksAggregatorService
{
    public List<string> Calls { get; } = [];

    public void AggregatePerks(IEnumerable<PerkBase> perks) => Calls.Add("aggregate " + string.Join(",", perks.Select(perk => perk.PerkConfigId)));

    public void ClearAggregatedPerks() => Calls.Add("clear");

    public float ApplyReelingPerks(float reelingTime) => reelingTime;

    public float ApplyReelingPerksModifier() => 1.1f;
}

/// <summary>
/// Records each licence level-up requested and returns a result that is merely not null, which is
/// all the tests ask of it.
/// </summary>
internal sealed class RecordingUpgrades : IUpgradeCalculationService
{
    public List<(string RegionId, int Previous, int Current)> LicenceUps { get; } = [];

    /// <summary>
    /// Throws because the tests here follow licence levels only.
    /// </summary>
    public UpgradeData CreatePlayerLevelUpgradeData(int previousLevel, int currentLevel) => throw new NotSupportedException();

    public UpgradeData CreateLicenseLevelUpgradeData(string regionId, InventoryItemLicense license, int previousLevel, int currentLevel)
    {
        LicenceUps.Add((regionId, previousLevel, currentLevel));
        return new UpgradeData(null, null, null, null, currentLevel, "Licence_Up", "Licence_Up_Sub");
    }
}

public sealed class FishingActionsTests : IDisposable
{
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    /// <summary>
    /// The same licence id appears in every player state, so the levels before and after a reload
    /// belong to one inventory item.
    /// </summary>
    private static readonly Guid Licence = Guid.Parse("00000000-0000-0000-0000-0000000000c1");
    private readonly ActionFixture _fixture = new();
    private readonly RecordingPerks _perks = new();
    private readonly RecordingUpgrades _upgrades = new();
    private readonly RecordingLogger _logger = new();

    public FishingActionsTests()
    {
        var upgrade = new FishUpgradeLevelConfigDto.CardUpgradeByRarity(1, 10, 5);
        _fixture.Put(_fixture.Conversion.Convert(new FishUpgradeLevelConfigDto(1, upgrade, upgrade, upgrade, upgrade))!);
        // The only region, with one location. A licence level-up is found by going from the
        // location to its region, which is why "nowhere" yields none.
        _fixture.Put(_fixture.Conversion.Convert(new RegionDto("meadow", 1, [new LocationDto("meadow_millpond", 1, ["fish_perch"])]))!);
        // The licence names the region "meadow", which links it to the location above. Each
        // power-up carries two perks, so the aggregation test can check the order within a
        // power-up as well as between them.
        _fixture.Put(
            _fixture.Conversion.Convert(new VirtualItemCurrencyDto("currency_coins"))!,
            _fixture.Conversion.Convert(new VirtualItemLicenseDto("license_meadow", "meadow", [], [new VirtualItemLicenseDto.Upgrade(2, 10)]))!,
            _fixture.Conversion.Convert(new VirtualItemPowerUpDto("powerup_a", "Coins", null, [new CatchCoinsAddPerkDto("perk_1", 1f), new CatchPointsAddPerkDto("perk_2", 1f)]))!,
            _fixture.Conversion.Convert(new VirtualItemPowerUpDto("powerup_b", "Points", null, [new CatchWeightPerkDto("perk_3"), new CatchLengthPerkDto("perk_4")]))!);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Each call builds a new action, but all share one perk recorder, so the entries of several
    /// casts in a test add up in a single list.
    /// </summary>
    private CastAction Cast(params string[] equipped) => new(_fixture.Backend, _fixture.Factory, _perks,
        new GetActiveEventByEventTypeAction(_fixture.Factory), _fixture.Conversion, new EquippedPowerUps(equipped));

    /// <summary>
    /// The reload gets a logger of its own, so the recorder here holds only what the end action
    /// logs itself. The reload uses the fixture's backend, so StartGame needs an answer before this
    /// action can succeed.
    /// </summary>
    private EndFishingAction End() => new(_fixture.Backend, _fixture.Factory,
        _fixture.Reload(),
        _logger, _upgrades, _fixture.Conversion);

    /// <summary>
    /// Only the points vary, as they alone decide in these tests whether a catch is a new record.
    /// </summary>
    private static CatchRecordDto Record(int points) => new(Guid.NewGuid(), Player, "fish_perch", [new VirtualItemReferenceDto(10, "currency_coins")], 1f, 20f, 1, points, 0.4f);

    /// <summary>
    /// The base and the boosted catch take separate points, so a test can raise one without the
    /// other. Any items passed are reported as changed inventory.
    /// </summary>
    private static CastResponse Caught(int basePoints, int boostedPoints, params InventoryItemBaseDto[] modified) =>
        new(new CurrentCatchDto(Guid.NewGuid(), Player, false, false, Record(basePoints), Record(boostedPoints), [new VirtualItemReferenceDto(10, "currency_coins")], []),
            [.. modified]);

    /// <summary>
    /// A complete player state in which only the licence level differs, so any level-up after a
    /// reload comes from that number.
    /// </summary>
    private static StartGameResponse State(int licenceLevel) => new(
        new UserAccountInfoDto(Player, "Angler", "NO", "en"), new UserProgressDto(Guid.NewGuid(), Player, 0, 1, 100, 0, 0), [],
        [new InventoryItemLicenseDto(Licence, Player, "license_meadow", licenceLevel, 0, Wire.LicenseType.Basic, [])],
        [], new NewPlayerInfoDto(false), [], null, new List<NotificationBaseDto>(), new UserRankedModePropertiesDto(Player, 1000f, 0, 0, 0, 0, false, []),
        [], null, [], [], new UserStatsProgressDto(Guid.NewGuid(), Player, 0, 0, 0, 0, 0, 0, 0, null, null, 0, null), []);

    /// <summary>
    /// None and the undefined value 9 both go out as Casual, so the mapping must have a fallback
    /// and must not throw.
    /// </summary>
    [Theory]
    [InlineData(GameMode.None, Wire.GameMode.Casual)]
    [InlineData(GameMode.Casual, Wire.GameMode.Casual)]
    [InlineData(GameMode.Ranked, Wire.GameMode.Ranked)]
    [InlineData(GameMode.Event, Wire.GameMode.Event)]
    [InlineData(GameMode.Tour, Wire.GameMode.Tour)]
    [InlineData((GameMode)9, Wire.GameMode.Casual)]
    public async Task A_cast_sends_the_equipped_power_ups_the_location_and_the_mapped_mode_within_five_seconds(GameMode mode, Wire.GameMode sent)
    {
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught(5, 5));

        await Cast("powerup_a").ExecuteAsync("meadow_millpond", mode);

        var call = Assert.Single(_fixture.Backend.Calls);
        var request = (CastRequest)call.Request;
        Assert.Equal((sent, "meadow_millpond", 5), (request.GameMode, request.LocationId, call.TimeoutSeconds));
        Assert.Equal(["powerup_a"], request.EquippedPowerUpConfigIds!);
        // No event is stored in this test, and the cast must then leave the field null.
        Assert.Null(request.EventId);
    }

    [Fact]
    public async Task A_running_event_travels_with_the_cast()
    {
        var running = Guid.NewGuid();
        // Runs from the epoch to the largest date, so the event is current whenever the test runs.
        _fixture.Put(_fixture.Conversion.Convert(new LiveOpEventDto(running, "event_config", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue, null, LiveOpBaseDto.State.InProgress))!);
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught(5, 5));

        await Cast().ExecuteAsync("meadow_millpond", GameMode.Casual);

        Assert.Equal(running, ((CastRequest)_fixture.Backend.Calls[0].Request).EventId);
    }

    /// <summary>
    /// With 10 points stored, 10 and 10 is no record, since a tie does not count. 11 on the base
    /// catch or 11 on the boosted one is enough, and both catches then carry the flag.
    /// </summary>
    [Theory]
    [InlineData(null, 10, 10, true)]
    [InlineData(10, 10, 10, false)]
    [InlineData(10, 11, 10, true)]
    [InlineData(10, 10, 11, true)]
    [InlineData(10, 9, 9, false)]
    public async Task A_catch_is_a_new_record_without_a_stored_one_or_with_more_points_on_either_catch(int? storedPoints, int basePoints, int boostedPoints, bool isNew)
    {
        if (storedPoints is { } points)
        {
            _fixture.Put(_fixture.Conversion.Convert(Record(points), false)!);
        }
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught(basePoints, boostedPoints));

        await Cast().ExecuteAsync("meadow_millpond", GameMode.Casual);

        var stored = Assert.Single(_fixture.All<CurrentCatch>());
        Assert.Equal((isNew, isNew), (stored.BaseCatch!.NewRecord, stored.BoostedCatch!.NewRecord));
    }

    [Fact]
    public async Task The_new_catch_replaces_the_old_one_the_changed_items_are_written_and_their_perks_aggregated_in_order()
    {
        Guid first = Guid.NewGuid(), second = Guid.NewGuid();
        // The ids are kept because the second cast's answer names the same two items, which must
        // be updated from 3 owned to 2.
        _fixture.Put<InventoryItemBase>(
            _fixture.Conversion.Convert(new InventoryItemPowerUpDto(first, Player, "powerup_a", 3))!,
            _fixture.Conversion.Convert(new InventoryItemPowerUpDto(second, Player, "powerup_b", 3))!);
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught(5, 5));
        // This cast supplies the old catch. The handlers are attached after it, so the event list
        // holds only the replacement made by the second cast.
        await Cast().ExecuteAsync("meadow_millpond", GameMode.Casual);
        var events = new List<string>();
        // Single throws if more than the one old catch is removed at once.
        _fixture.Of<CurrentCatch>().ItemsRemoved = removed => events.Add("removed " + removed.Single().Id);
        _fixture.Of<CurrentCatch>().ItemAdded = added => events.Add("added " + added.Id);
        var old = _fixture.All<CurrentCatch>().Single().Id;
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught(5, 5,
            new InventoryItemPowerUpDto(first, Player, "powerup_a", 2), new InventoryItemPowerUpDto(second, Player, "powerup_b", 2)));

        await Cast("powerup_a", "powerup_b").ExecuteAsync("meadow_millpond", GameMode.Casual);

        var current = Assert.Single(_fixture.All<CurrentCatch>());
        Assert.Equal([$"removed {old}", $"added {current.Id}"], events);
        Assert.All(_fixture.All<InventoryItemPowerUp>(), item => Assert.Equal(2, item.AmountOwned));
        // The first pair comes from the cast without power-ups. In the second, the perks of
        // powerup_a precede those of powerup_b, following the equipped order, and each aggregation
        // is preceded by a clear.
        Assert.Equal(["clear", "aggregate ", "clear", "aggregate perk_1,perk_2,perk_3,perk_4"], _perks.Calls);
    }

    [Fact]
    public async Task A_failed_cast_leaves_the_catch_the_inventory_and_the_perks_as_they_were()
    {
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught(5, 5));
        await Cast().ExecuteAsync("meadow_millpond", GameMode.Casual);
        var before = _fixture.All<CurrentCatch>().Single();
        // Replaces the accepting answer, so the next cast fails at the backend after the request
        // was made.
        _fixture.Backend.Answer<CastRequest>("Cast", _ => throw new TimeoutException());

        await Assert.ThrowsAsync<TimeoutException>(() => Cast().ExecuteAsync("meadow_millpond", GameMode.Casual));

        // Compares the instance and not only the content, so a catch removed and written again
        // would not pass.
        Assert.Same(before, _fixture.All<CurrentCatch>().Single());
        // Holds only the first cast's entries: perks may be cleared only once the answer has
        // arrived, or a timeout would leave the player without them.
        Assert.Equal(["clear", "aggregate "], _perks.Calls);
    }

    /// <summary>
    /// An event shows the granted items less the first two, so 3 leave 1 and 2 leave no screen. In
    /// the last row the licence rises from 3 to 4, but without a region no level-up is reported,
    /// while both rewards are still shown.
    /// </summary>
    public static TheoryData<GameMode, int, int, int, string, int?, bool> Ends => new()
    {
        // mode, granted items, licence before, licence after, location, reward lines shown (none: no reward screen), licence up
        { GameMode.Casual, 2, 3, 3, "meadow_millpond", 2, false },
        { GameMode.Casual, 0, 3, 4, "meadow_millpond", null, true },
        { GameMode.Tour, 1, 1, 2, "meadow_millpond", 1, true },
        { GameMode.Event, 2, 3, 3, "meadow_millpond", null, false },
        { GameMode.Event, 3, 3, 3, "meadow_millpond", 1, false },
        // The backend has granted the rewards: a location of no known region still reloads and shows them.
        { GameMode.Casual, 2, 3, 4, "nowhere", 2, false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public async Task An_end_of_fishing_reloads_the_player_and_returns_the_rewards_and_the_licence_level_up(
        GameMode mode, int granted, int before, int after, string locationId, int? shown, bool levelUp)
    {
        var reloads = 0;
        // The counter rises before it is compared: the first StartGame gives the level before,
        // every later one the level after.
        _fixture.Backend.Answer<StartGameRequest>("StartGame", _ => ++reloads == 1 ? State(before) : State(after));
        // Stores the player with the earlier licence level, which the end of fishing needs for its
        // comparison. It also counts as the first reload.
        await _fixture.Reload().ExecuteAsync(false);
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught(5, 5));
        await Cast().ExecuteAsync("meadow_millpond", GameMode.Casual);
        var catchId = _fixture.All<CurrentCatch>().Single().Id;
        // Amounts run from 1 to the number granted. For zero the answer below carries no reward
        // data at all instead of an empty list.
        var items = Enumerable.Range(1, granted).Select(amount => new ClaimedRewardDataDto.RewardItemDto("currency_coins", amount, null)).ToList();
        _fixture.Backend.Answer<EndFishingRequest>("EndFishing", _ => new EndFishingResponse(granted == 0 ? null : new ClaimedRewardDataDto(items), null, null,
            new UserProgressDto(Guid.NewGuid(), Player, 0, 1, 100, 1, 0), null));

        var result = await End().ExecuteAsync(true, mode, locationId);

        var end = _fixture.Backend.Calls.Single(call => call.Function == "EndFishing");
        // The id must be that of the stored catch, and the call must carry a limit of five
        // seconds, as the cast does.
        Assert.Equal((Guid.Parse(catchId), true, 5), (((EndFishingRequest)end.Request).CatchId, ((EndFishingRequest)end.Request).Success, end.TimeoutSeconds));
        // One reload from the preparation and one from the end action, so a second reload by the
        // action would be noticed.
        Assert.Equal(2, reloads);
        Assert.Equal(1, _fixture.Views.Refreshes);
        // A missing reward screen gives null here and matches the rows that expect none.
        Assert.Equal(shown, result.RewardScreenData?.Rewards.Count);
        Assert.Equal(levelUp, result.LicenseUpgradeData != null);
        Assert.Equal(levelUp ? [("meadow", before, after)] : [], _upgrades.LicenceUps);
        // The unknown location must be logged as an error and not thrown, since the caller still
        // needs the rewards; the other rows must log no such line.
        Assert.Equal(locationId == "nowhere", _logger.Lines.Any(line => line.StartsWith("Error EndFishingAction failed: ", StringComparison.Ordinal)));
        // Ending the round leaves the current catch in the store; it is the next cast that
        // replaces it.
        Assert.Single(_fixture.All<CurrentCatch>());
    }

    [Fact]
    public async Task An_event_catch_shows_the_rewards_after_its_first_two_in_their_order()
    {
        _fixture.Backend.Answer<StartGameRequest>("StartGame", _ => State(3));
        await _fixture.Reload().ExecuteAsync(false);
        _fixture.Backend.Answer<CastRequest>("Cast", _ => Caught(5, 5));
        await Cast().ExecuteAsync("meadow_millpond", GameMode.Event);
        // The amounts all differ, so each one tells its position. Of 11 to 15 the first two drop
        // out and 13, 14 and 15 remain in order.
        var items = new[] { 11, 12, 13, 14, 15 }.Select(amount => new ClaimedRewardDataDto.RewardItemDto("currency_coins", amount, null)).ToList();
        _fixture.Backend.Answer<EndFishingRequest>("EndFishing", _ => new EndFishingResponse(new ClaimedRewardDataDto(items), null, null,
            new UserProgressDto(Guid.NewGuid(), Player, 0, 1, 100, 1, 0), null));

        var result = await End().ExecuteAsync(true, GameMode.Event, "meadow_millpond");

        Assert.Equal([13, 14, 15], result.RewardScreenData!.Rewards.Select(reward => reward.GainedAmount));
    }

    [Fact]
    public async Task An_end_of_fishing_without_a_stored_catch_fails_before_anything_is_sent()
    {
        await Assert.ThrowsAsync<ArgumentNullException>(() => End().ExecuteAsync(true, GameMode.Casual, "meadow_millpond"));

        // Neither EndFishing nor the reload's StartGame may go out, so the stored catch has to be
        // looked up first.
        Assert.Empty(_fixture.Backend.Calls);
    }
}
