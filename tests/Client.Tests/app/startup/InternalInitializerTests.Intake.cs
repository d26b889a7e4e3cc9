/*
 * Tests how the two backend replies, the world configuration and the player's state, are converted
 * and written to the repositories. `Intake` does both steps the way the tests need them, with
 * `PlayerState` supplying the player's reply. The fixture's `Added` list receives one type name
 * per write, and the tests compare it with `SavingOrder`, so adding, removing or moving a write
 * means changing that array too.
 */
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.Notifications;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Responses;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.App.Startup;

public sealed partial class InternalInitializerTests
{
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");

    /// <summary>A player's state with one record in every list; the optional parts can be left out.</summary>
    private static StartGameResponse PlayerState(bool withOptionalParts = true, bool withInventory = true) => new(
        new UserAccountInfoDto(Player, "Angler", "NO", "en"),
        new UserProgressDto(Guid.NewGuid(), Player, 10, 2, 280, 3, 1),
        withOptionalParts ? [new EventProgressDto(Guid.NewGuid(), Player, Guid.NewGuid(), "meadow_millpond", 1, TimeSpan.FromMinutes(5))] : null,
        withInventory ? [new InventoryItemCurrencyDto(Guid.NewGuid(), Player, "currency_coins", 100)] : null!,
        [new CatchRecordDto(Guid.NewGuid(), Player, "fish_perch", [], 1f, 10f, 1, 10, 0.5f), new CatchRecordDto(Guid.NewGuid(), Player, "fish_pike", [], 4f, 60f, 2, 40, 0.5f)],
        new NewPlayerInfoDto(false),
        [],
        null,
        new List<NotificationBaseDto>(),
        new UserRankedModePropertiesDto(Player, 1000f, 0, 0, 0, 0, false, []),
        [],
        withOptionalParts ? new LeagueRecordDto(Guid.NewGuid(), Player, "Angler", "NO", 3, 1, 10, 2, 1, 0, 1, 1000, 0, 0, 0, 0, false, []) : null,
        withOptionalParts ? [] : null,
        withOptionalParts ? [new UserRankModeAchievementDto(Guid.NewGuid(), Player, "achievement_1", false)] : null,
        new UserStatsProgressDto(Guid.NewGuid(), Player, 3, 30, 60, 0, 0, 0, 0, null, null, 0, null),
        [new UserLocationProgressDto(Guid.NewGuid(), Player, "meadow_millpond", true, false)]);

    /// <summary>
    /// Both conversions are arguments of the saving call, so they finish before the first write; a
    /// reply that cannot be converted leaves the repositories untouched.
    /// </summary>
    private void Intake(GetAnonymousDataResponse configuration, StartGameResponse player) =>
        Wait(() => _fixture.Run.SaveDataToRepositoriesAsync(_fixture.Run.ConvertConfigurationData(configuration), _fixture.Run.ConvertPlayerData(player)));

    /// <summary>
    /// One name per write, not per record: two catch records give a single "UserCatchRecord". An
    /// empty list still counts as a write, as "UserTourRecord" shows, whose list in `PlayerState`
    /// is empty; a null one does not.
    /// </summary>
    private static readonly string[] SavingOrder =
    [
        "FishUpgradeLevelConfig", "GraphicsConfiguration", "LiveOpBase", "Store", "OffersDisplayConfiguration", "InAppPurchaseConfig",
        "LicenseEconomyConfig", "RankedModeConfig", "TourModeConfig", "PlayerLevelUpConfig", "UserProgressRewardConfig", "Region", "PerkConfig",
        "VirtualItemBase", "LiveOpConfigBase", "UserAccountInfo", "UserProgress", "UserEventProgress", "InventoryItemBase", "UserCatchRecord",
        "NewPlayerInfo", "ShopOffer", "ChallengeInfoData", "UserRankedModeProperties", "UserLeagueRecord", "UserTourRecord",
        "UserRankModeAchievement", "UserStatsProgress", "UserLocationProgress",
    ];

    [Fact]
    public void The_twenty_nine_writes_notify_in_the_saving_order_and_every_catch_record_is_marked_new()
    {
        // The period runs from the Unix epoch to the largest date, so the tour is under way
        // whenever the test runs.
        var tour = new LiveOpTourDto(Guid.NewGuid(), "tour_config", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue, null, LiveOpBaseDto.State.InProgress);

        Intake(StartUpFixture.StarterWorld(tour), PlayerState());

        Assert.Equal(SavingOrder, _fixture.Repositories.Added);
        var catches = _fixture.Repositories.RepositoryOf<UserCatchRecord>().Get(_ => true);
        // Counted first, because `Assert.All` would also pass if no catch had been stored.
        Assert.Equal(2, catches.Count());
        Assert.All(catches, record => Assert.True(record.NewRecord));
    }

    /// <summary>
    /// With no share of a frame to spend, the writes spread over many frames. The saving must still
    /// keep their order and must not return while one of them is outstanding.
    /// </summary>
    [Fact]
    public void Writes_cut_over_frames_keep_the_saving_order_and_all_end_before_the_saving_returns()
    {
        _fixture.Manager.SliceShare = TimeSpan.Zero;
        var frames = new List<int>();
        _fixture.Repositories.OnAdded = _ => frames.Add(_fixture.Host.Runtime.Time.FrameCount);
        // Starts at -1, a count no list can have, so a saving that never returned cannot be taken
        // for one that wrote nothing.
        int writesWhenDone = -1;

        Wait(async () =>
        {
            await _fixture.Run.SaveDataToRepositoriesAsync(_fixture.Run.ConvertConfigurationData(StartUpFixture.StarterWorld()), _fixture.Run.ConvertPlayerData(PlayerState()));
            // Read right after the await: a write still pending at this point would make the
            // number smaller than the length of `SavingOrder`.
            writesWhenDone = _fixture.Repositories.Added.Count;
        });

        Assert.Equal(SavingOrder, _fixture.Repositories.Added);
        Assert.Equal(SavingOrder.Length, writesWhenDone);
        // No frame number appears twice, so each write had a frame of its own.
        Assert.Equal(frames.Count, frames.Distinct().Count());
    }

    [Fact]
    public void Absent_optional_parts_write_nothing_and_an_absent_list_fails_the_conversion()
    {
        Intake(StartUpFixture.StarterWorld(), PlayerState(withOptionalParts: false));

        // `Except` keeps the order of what remains but also drops duplicates, which is harmless
        // here because no name occurs twice in `SavingOrder`.
        Assert.Equal(SavingOrder.Except(["UserEventProgress", "UserLeagueRecord", "UserTourRecord", "UserRankModeAchievement"]), _fixture.Repositories.Added);
        Assert.Empty(_fixture.Repositories.RepositoryOf<UserRankModeAchievement>().Get(_ => true));

        // The inventory is not optional: null is refused during the conversion, before anything is
        // written, and the exception names the missing part of the reply.
        var failure = Assert.Throws<ArgumentNullException>(() => _fixture.Run.ConvertPlayerData(PlayerState(withInventory: false)));
        Assert.Equal(nameof(StartGameResponse.UserInventory), failure.ParamName);
    }

    [Fact]
    public void The_virtual_items_hold_the_converted_items_then_one_location_pack_per_lure_pack_and_location()
    {
        var world = StartUpFixture.StarterWorld();
        var basic = world.VirtualItems.OfType<VirtualItemLurePackDto>().First();
        // The location tag in the id is what makes this lure pack one to be multiplied by
        // location; its cards and coins are borrowed from an existing pack.
        world.VirtualItems.Add(new VirtualItemLurePackDto("lurepack_" + VirtualItemLurePackLocationSpecific.TAG_LOCATION, basic.Cards, basic.Coins));
        var stored = new List<VirtualItemBase>();
        // Subscribed before the intake, since the event reports only what is added from then on.
        _fixture.Repositories.RepositoryOf<VirtualItemBase>().ItemsAdded += items => stored.AddRange(items);

        Intake(world, PlayerState());

        int converted = world.VirtualItems.Count;
        // The converted items come first, in the order sent. With 8 items and 3 locations, entries
        // 0 to 7 are the items and 8 to 10 the location packs, one for each location.
        Assert.Equal(world.VirtualItems.Select(item => item.Id), stored.Take(converted).Select(item => item.Id));
        // Locations are flattened region by region, which is also the order the packs must have.
        // The cast below fails if anything but a location pack follows the items.
        var locations = world.Regions.SelectMany(region => region.Locations!).Select(location => location.Id).ToList();
        Assert.Equal(locations, stored.Skip(converted).Cast<VirtualItemLurePackLocationSpecific>().Select(pack => pack.LocationId));
    }
}
