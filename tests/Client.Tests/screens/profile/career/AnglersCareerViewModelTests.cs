/*
 * Exercises the career's view model over records kept by ProfileRecords. A test stores level
 * configs, regions and a player's progress, then either builds rows directly with
 * BuildLevelContentAsync or goes through UpdateDataAsync, where the rows are ready only once
 * LastRebuild has finished as well. The time-out tests set a number of failing progress reads
 * before the refresh starts. One of them runs a real scene, because the no-connection symbol lives
 * on its canvas.
 */
using AnglersCareerScreen;
using BackendAPI.Domain.Entities;
using BackendAPI.Services;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Screens.Gameplay;
using Tidecall.Client.Tests.Screens.Profile.PlayerCard;
using UI.MVVM.AnglersCareerScreen;

namespace Tidecall.Client.Tests.Screens.Profile.Career;

/// <summary>The career's rows: levels top down, reached levels, region tiles and their numbers, and the time-out retries.</summary>
[Collection(SceneSingletonsCollection.Name)]
public sealed class AnglersCareerViewModelTests
{
    private readonly ProfileRecords _records = new();
    private readonly UserService _users = new() { CurrentUser = new User { UserId = "player" } };

    private AnglersCareerViewModel Model() => new(_users, _records);

    /// <summary>
    /// Stores one config per level with a reward of level * 100 coins, so a reward's amount tells
    /// which level it came from.
    /// </summary>
    private void Levels(params int[] levels)
    {
        foreach (var level in levels)
        {
            _records.Store(new PlayerLevelUpConfig(level, [new VirtualItemReference(_records.Data.VirtualItems, level * 100, "currency_coins")]));
        }
    }

    [Fact]
    public void Levels_two_to_five_with_the_player_at_three_give_rows_five_to_one_with_the_reached_ones_unlocked()
    {
        // Stored out of order on purpose: the descending rows must come from the model's sorting.
        // Level 1 has no config, yet it must still get a row.
        Levels(3, 5, 2, 4);
        var progress = _records.Player(3);

        var rows = Model().BuildLevelContentAsync(progress).GetAwaiter().GetResult();

        Assert.Equal([(5, false), (4, false), (3, true), (2, true), (1, true)], rows.Select(row => (row.Level, row.LevelIsUnlocked)));
        // The last row is level 1, which has no config and so no rewards. Index 2 is level 3,
        // hence 3 * 100 = 300.
        Assert.Empty(rows[^1].LevelUpRewards);
        Assert.Equal(300, rows[2].LevelUpRewards.Single().Amount);
    }

    [Fact]
    public void A_region_sits_on_the_row_of_its_unlock_level_with_its_number_and_keys_and_none_on_level_one()
    {
        Levels(2, 3, 4);
        // Numbers follow the unlock level and not the order of storing: meadow (1) is 1, coast (2)
        // is 2 and fjord (4) is 3. Meadow counts although the row of level 1 shows no region.
        _records.Data.Region("meadow", 1);
        _records.Data.Region("fjord", 4);
        _records.Data.Region("coast", 2);
        // The entry is found under "anglers_career_region_" followed by the region's id. Only
        // fjord gets one.
        DataFixture.Store(_records.Data.AssetMap, new AssetMapEntry("anglers_career_region_fjord", "career_fjord", "Region_Fjord_Name", null, null, null));

        var rows = Model().BuildLevelContentAsync(_records.Player(3)).GetAwaiter().GetResult();

        var byLevel = rows.ToDictionary(row => row.Level);
        Assert.Equal(("fjord", 3, "Region_Fjord_Name", "career_fjord"), (byLevel[4].UnlockedRegion?.Id, byLevel[4].RegionNumber,
            byLevel[4].RegionLocalizationKey, byLevel[4].RegionBackgroundAddressableKey));
        // A region without its asset entry keeps its number but has no keys.
        Assert.Equal(("coast", 2, null, null), (byLevel[2].UnlockedRegion?.Id, byLevel[2].RegionNumber, byLevel[2].RegionLocalizationKey,
            byLevel[2].RegionBackgroundAddressableKey));
        // A level at which no region opens has a null region and the number 0.
        Assert.Equal((null, 0), (byLevel[3].UnlockedRegion?.Id, byLevel[3].RegionNumber));
        Assert.Null(byLevel[1].UnlockedRegion);
    }

    [Fact]
    public void A_refresh_publishes_the_rows_and_the_players_progress_and_each_build_makes_new_rows()
    {
        Levels(2, 3);
        var progress = _records.Player(2);
        var model = Model();
        UserProgress? published = null;
        model.UserProgress.BindTo(value => published = value);

        model.UpdateDataAsync().GetAwaiter().GetResult();
        // The refresh and the building of rows are separate tasks; reading LevelContents before
        // this one ends could find the rows missing.
        model.LastRebuild.GetAwaiter().GetResult();
        // The ids are copied before the second build replaces the rows. They must all differ
        // afterwards, although levels and progress are unchanged.
        var first = model.LevelContents.Select(row => row.Id).ToList();
        model.OnUserProgressChanged(progress);
        model.LastRebuild.GetAwaiter().GetResult();

        Assert.Same(progress, published);
        Assert.Equal([3, 2, 1], model.LevelContents.Select(row => row.Level));
        Assert.Empty(first.Intersect(model.LevelContents.Select(row => row.Id)));
    }

    /// <summary>
    /// Three reads are made at most. Two time-outs leave the third read to answer; three use up all
    /// the attempts and the exception reaches the caller.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Reading_the_progress_is_retried_twice_on_a_time_out_and_a_third_fails_the_refresh(int timeOuts, bool succeeds)
    {
        Levels(2);
        _records.TimeOut<UserProgress>(timeOuts);
        var model = Model();

        var refresh = model.UpdateDataAsync();

        if (succeeds)
        {
            refresh.GetAwaiter().GetResult();
            model.LastRebuild.GetAwaiter().GetResult();
            Assert.Equal([2, 1], model.LevelContents.Select(row => row.Level));
        }
        else
        {
            Assert.ThrowsAny<Exception>(() => refresh.GetAwaiter().GetResult());
            Assert.Empty(model.LevelContents);
        }
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Each_retried_time_out_blinks_the_no_connection_symbol_which_a_read_that_answers_puts_away(int timeOuts, bool symbolShown)
    {
        Levels(2);
        _records.TimeOut<UserProgress>(timeOuts);
        var timingOut = (TimingOutRepository<UserProgress>)_records.RepositoryOf<UserProgress>();
        _records.Player(2);
        using var screens = new Tidecall.Client.Tests.Ui.Framework.ScreenFixture();
        Tidecall.Client.Art.ArtContent.Register(screens.Content);
        var singletons = new SceneSingletons(screens);
        screens.Scene.Add(singletons.Canvas);
        // Stays null until the posted callback has run on the main thread, which is why the wait
        // below matches on a non-null, completed task.
        Task? refresh = null;

        screens.Host.Runtime.MainThread.Post(_ => refresh = Model().UpdateDataAsync(), null);
        screens.Host.RunUntil(() => refresh is { IsCompleted: true }, timeoutSeconds: 10);
        // Another second of frames lets the symbol finish appearing or going away before its
        // visibility is checked.
        screens.Host.Step(1f / 60f, 60);

        // Both cases give three reads: min(2, 2) + 1 and min(3, 2) + 1. A time-out on the third
        // read isn't retried.
        Assert.Equal(Math.Min(timeOuts, 2) + 1, timingOut.Reads);
        // One flag serves both checks: the symbol stays up exactly when the refresh has failed.
        Assert.Equal(symbolShown, refresh!.IsFaulted);
        Assert.Equal(symbolShown, singletons.Symbol.IsVisible());
    }

    [Fact]
    public void Rows_are_equal_by_their_content_and_the_same_reward_sequence()
    {
        VirtualItemReference[] rewards = [];
        Assert.Equal(new LevelContent(3, true, null, "k", "b", 1, rewards), new LevelContent(3, true, null, "k", "b", 1, rewards));
        // An empty array and an empty list hold the same elements, yet the rows differ: rewards
        // are not compared element by element.
        Assert.NotEqual(new LevelContent(3, true, null, "k", "b", 1, rewards), new LevelContent(3, true, null, "k", "b", 1, new List<VirtualItemReference>()));
        Assert.NotEqual(new LevelContent(3, true, null, "k", "b", 1, rewards), new LevelContent(3, false, null, "k", "b", 1, rewards));
    }
}
