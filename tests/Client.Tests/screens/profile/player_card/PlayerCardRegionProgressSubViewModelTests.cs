/*
 * Exercises how the progress page's rows are computed, without any view. Every test fills a
 * ProfileRecords fixture with regions, locations, fish and licences, sets the player's level last,
 * and then calls Rows, which builds a fresh model and waits for its BuildList. The assertions read
 * the returned rows: two progress measures with their rewards, the unlock requirements and the
 * sort order. Nothing is cached between a record and a row here, so all records must be stored
 * before Rows is called.
 */
using Player;
using TidecallClient.Data.Meta.AssetMapping;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

/// <summary>The progress page's rows: the two measures, the claim flags, the rewards, the requirements and the order.</summary>
public sealed class PlayerCardRegionProgressSubViewModelTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so records stored by one case
    /// are not seen by the next.
    /// </summary>
    private readonly ProfileRecords _records = new();

    /// <summary>
    /// The second argument is the claim action. No test here claims a reward, so null is enough as
    /// long as building the list leaves it alone.
    /// </summary>
    private PlayerCardRegionProgressSubViewModel Model() => new(_records, null!);

    /// <summary>
    /// GetResult rethrows a failure as the original exception, not wrapped in an
    /// AggregateException. Each call builds the list again from the records as they stand.
    /// </summary>
    private List<UserLocationStats> Rows() => Model().BuildList().GetAwaiter().GetResult();

    [Theory]
    // licence level, fish unlock levels, unlocked count
    [InlineData(null, new[] { 1, 1, 2 }, 2)]
    [InlineData(2, new[] { 1, 1, 2 }, 3)]
    [InlineData(1, new[] { 2, 3 }, 0)]
    public void Unlocked_fish_count_those_the_regions_licence_level_reaches_and_no_licence_is_level_one(int? licenceLevel, int[] unlockLevels, int unlocked)
    {
        // Ids follow the index, so level { 1, 1, 2 } becomes fish_0, fish_1 and fish_2, and equal
        // unlock levels still give distinct fish.
        var fishIds = unlockLevels.Select((level, i) => "fish_" + i).ToArray();
        for (int i = 0; i < unlockLevels.Length; i++)
        {
            _records.Data.FishConfig(fishIds[i], unlocksAtLicenseLvl: unlockLevels[i]);
        }
        _records.Region("bay", 1, _records.Location("bay", "harbour", 1, "currency_coins", "currency_gems", fishIds));
        // The null case stores neither a licence nor its configuration. The row must then count as
        // at level one: of { 1, 1, 2 } two fish are reached, while an owned level 2 reaches all
        // three.
        if (licenceLevel is { } level)
        {
            _records.Data.LicenseConfig("license_bay", "bay", 10, 20, 30);
            _records.Data.OwnedLicense("license_bay", level);
        }
        _records.Player(5);

        var row = Rows().Single();

        Assert.Equal((unlocked, unlockLevels.Length), (row.UnlockedFishProgress.CurrentProgress, row.UnlockedFishProgress.TargetProgress));
    }

    [Fact]
    public void Max_level_counts_unlocked_fish_owned_at_their_max_and_unowned_fish_as_level_one_while_unconfigured_fish_only_raise_the_targets()
    {
        _records.Data.FishConfig("max_one", maxLevel: 1);
        _records.Data.FishConfig("owned_max", maxLevel: 5);
        _records.Data.FishConfig("owned_low", maxLevel: 5);
        _records.Data.FishConfig("unowned", maxLevel: 5);
        // At level one this fish would already be at its maximum, but it unlocks at licence level
        // 4. It shows that a locked fish is left out of the max-level count.
        _records.Data.FishConfig("locked_max_one", maxLevel: 1, unlocksAtLicenseLvl: 4);
        _records.OwnedFish("owned_max", 5);
        _records.OwnedFish("owned_low", 3);
        _records.Region("bay", 1, _records.Location("bay", "harbour", 1, "currency_coins", "currency_gems",
            "max_one", "owned_max", "owned_low", "unowned", "locked_max_one", "no_config"));
        _records.Player(5);

        var row = Rows().Single();

        // Without a licence the first four fish are unlocked. The locked one and the unconfigured
        // one still count towards the target of six.
        Assert.Equal((4, 6), (row.UnlockedFishProgress.CurrentProgress, row.UnlockedFishProgress.TargetProgress));
        // Only max_one (unowned, so level 1 of 1) and owned_max (5 of 5) count. owned_low stands
        // at 3 of 5 and unowned at 1 of 5.
        Assert.Equal((2, 6), (row.UnlockedMaxFishLvlProgress.CurrentProgress, row.UnlockedMaxFishLvlProgress.TargetProgress));
    }

    [Fact]
    public void Rows_sort_by_region_level_then_licence_level_keeping_region_and_location_order_on_ties()
    {
        // Stored first although it must come last, so storing order alone cannot pass. Its licence
        // level is 1, below first_b's 3, which shows that the region's level is compared before
        // the licence level.
        _records.Region("late", 8, _records.Location("late", "late_a", 1, "currency_coins", "currency_gems"));
        _records.Region("first", 1,
            _records.Location("first", "first_b", 3, "currency_coins", "currency_gems"),
            _records.Location("first", "first_a", 1, "currency_coins", "currency_gems"),
            _records.Location("first", "first_c", 1, "currency_coins", "currency_gems"));
        _records.Region("same", 1, _records.Location("same", "same_a", 1, "currency_coins", "currency_gems"));
        _records.Player(1);

        // Ties keep the repository's region order and each region's location order.
        var tied = _records.Data.Regions.Get(_ => true).Where(region => region.Id != "late")
            .SelectMany(region => region.Id == "first" ? new[] { "first_a", "first_c" } : ["same_a"]);
        // The three level 1, licence 1 locations come first, then first_b with licence level 3,
        // then late_a from the level 8 region.
        Assert.Equal([.. tied, "first_b", "late_a"], Rows().Select(row => row.LocationId));
    }

    [Theory]
    // player level, licence level → player requirement met, location unlocked
    [InlineData(2, 3, false, false)]
    [InlineData(5, 1, true, false)]
    [InlineData(5, 3, true, true)]
    public void A_location_unlocks_with_the_regions_player_level_and_its_own_licence_level(int playerLevel, int licenceLevel, bool playerMet, bool unlocked)
    {
        _records.Region("bay", 4, _records.Location("bay", "harbour", 3, "currency_coins", "currency_gems"));
        _records.Data.LicenseConfig("license_bay", "bay", 10, 20, 30);
        _records.Data.OwnedLicense("license_bay", licenceLevel);
        _records.Player(playerLevel);

        var row = Rows().Single();

        // With player level 5 against 4 and licence level 1 against 3, the player requirement is
        // met but the location stays locked; both must hold.
        Assert.Equal((playerMet, unlocked, 4, 3), (row.PlayerLevelRequirementFulfilled, row.LocationUnlocked, row.RegionUnlocksAtPlayerLevel,
            row.LocationUnlocksAtLicenseLevel));
        Assert.Equal(("Location_harbour_Name", "Region_bay_Name", "Flag_harbour", "Location_harbour"), (row.LocationLocalizationKey,
            row.RegionLocalizationKey, row.LocationFlagAddressableContentKey, row.LocationAddressableContentKey));
    }

    [Fact]
    public void Rewards_carry_their_claim_flags_icon_keys_and_coin_or_gem_type()
    {
        // Only the coin gets an icon entry, so the gem reward below shows what an item without one
        // yields.
        DataFixture_StoreIcon("currency_coins", "icon_coin");
        _records.Region("bay", 1,
            _records.Location("bay", "harbour", 1, "currency_coins", "currency_gems"),
            _records.Location("bay", "reef", 1, "currency_gems", "currency_coins"));
        _records.Claimed("harbour", unlockedAllFish: true, allFishMaxLevel: false);
        _records.Player(1);

        var rows = Rows();

        var harbour = rows.Single(row => row.LocationId == "harbour");
        var reef = rows.Single(row => row.LocationId == "reef");
        Assert.Equal((true, false), (harbour.UnlockedFishProgress.RewardClaimed, harbour.UnlockedMaxFishLvlProgress.RewardClaimed));
        // The reef has no claim record, which reads as neither reward claimed.
        Assert.Equal((false, false), (reef.UnlockedFishProgress.RewardClaimed, reef.UnlockedMaxFishLvlProgress.RewardClaimed));
        Assert.Equal((ProgressRewardType.Coin, "icon_coin", 100), (harbour.UnlockedFishProgress.ProgressRewardType,
            harbour.UnlockedFishProgress.RewardAddressableContentKey, harbour.UnlockedFishProgress.Reward!.Amount));
        // No icon is stored for the gems, so the key is an empty string and not null or an error.
        Assert.Equal((ProgressRewardType.Gem, string.Empty), (harbour.UnlockedMaxFishLvlProgress.ProgressRewardType,
            harbour.UnlockedMaxFishLvlProgress.RewardAddressableContentKey));
        // The reef has its two reward items swapped, so the type must follow the configured item
        // and not the measure it belongs to.
        Assert.Equal((ProgressRewardType.Gem, ProgressRewardType.Coin), (reef.UnlockedFishProgress.ProgressRewardType, reef.UnlockedMaxFishLvlProgress.ProgressRewardType));
    }

    [Fact]
    public void A_location_without_its_reward_configuration_fails_the_rebuild()
    {
        // Goes straight to the inner data fixture instead of _records.Location, so no reward items
        // are given for the harbour.
        _records.Data.Region("bay", 1, _records.Data.Location("harbour", 1));
        _records.Player(1);

        // ThrowsAny accepts any exception type: the test fixes that the build fails, not how.
        Assert.ThrowsAny<Exception>(() => Rows());
    }

    private void DataFixture_StoreIcon(string itemId, string addressableKey) =>
        Tidecall.Client.Tests.Data.DataFixture.Store(_records.Data.AssetMap, new AssetMapEntry(itemId, addressableKey, null, null, null, null));
}
