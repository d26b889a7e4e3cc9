/*
 * Drives the career view frame by frame. The constructor replaces the sprite loader, stores items,
 * regions, level configs and the player's progress, then places the view and waits until it can be
 * closed, so the tests start with an open track. Changes to the view run through InFrame, and Step
 * or RunUntil lets frames pass before the result is read. Rows are reached through Row, which
 * scrolls first, because the list has holders only for what is visible.
 */
using System.Numerics;
using AnglersCareerScreen;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Screens.Profile.PlayerCard;
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using UI.MVVM.AnglersCareerScreen;

namespace Tidecall.Client.Tests.Screens.Profile.Career;

/// <summary>
/// The anglers career on the menu scene's canvas: levels 2 to 12 with the player at 3, a region opening at 4 and
/// one at 1, and the rewards of every kind on levels 5 and 6. Pictures come from a loader that holds back the
/// keys a test asks it to.
/// </summary>
[Collection(nameof(SpriteLoaderTests))]
public sealed class AnglersCareerViewTests : IDisposable
{
    private const int PlayerLevel = 3, TopLevel = 12;
    private readonly ProfileRecords _records = new();
    private readonly PlayerCardFixture _fixture;
    /// <summary>
    /// Loads a test wants to keep pending, by sprite key. The entry must be added before the row
    /// asks for the key, since the loader looks here at the moment of the request.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource<Sprite>> _held = [];
    private readonly AnglersCareerView _view;

    public AnglersCareerViewTests()
    {
        // The loader is static, so it is reset here and again in Dispose; otherwise this class's
        // loader would leak into other tests.
        SpriteLoader.ResetForTests();
        // A key that isn't held loads at once and comes back as the sprite's own key, which lets
        // tests compare keys instead of pictures.
        SpriteLoader.ContentLoader = key => _held.TryGetValue(key, out var held) ? held.Task : Task.FromResult(new Sprite(key, new Vector2(40f), default));
        var texts = new TableLocalizationManager().Add("Region_Number", "Region #NUMBER#").Add("Region_Coast_Name", "Coast")
            .Add("Level_Up_Pack", "Lure pack").Add("Bundle_Name", "Starter bundle").Add("Fish_Pike", "Pike");
        _fixture = new PlayerCardFixture(texts: texts);
        var data = _records.Data;
        DataFixture.Store(data.AssetMap,
            new AssetMapEntry("currency_coins", "Currency_Coins", "Coins", null, null, null),
            new AssetMapEntry("pike", "Fish_Pike", "Fish_Pike", null, null, null),
            new AssetMapEntry("pack_small", "Pack_Small", "Pack_Small", null, null, null),
            new AssetMapEntry("bundle_start", "Bundle_Start", "Bundle_Name", null, null, null),
            new AssetMapEntry("anglers_career_region_coast", "career_coast", "Region_Coast_Name", null, null, null),
            new AssetMapEntry("anglers_career_region_meadow", "career_meadow", "Region_Meadow_Name", null, null, null));
        DataFixture.Store(data.VirtualItems, new VirtualItemCurrency("currency_coins", data.AssetMap), new VirtualItemLurePack("pack_small", null, null, data.AssetMap),
            new VirtualItemItemBundle("bundle_start", Array.Empty<VirtualItemReference>(), data.AssetMap));
        data.FishConfig("pike", FishRarity.Epic);
        data.Region("meadow", 1);
        data.Region("coast", 4);
        // Starts at 2, as level 1 has no config. Levels 5 and 6 carry three and two rewards to
        // cover the kinds; the others get level * 100 coins.
        for (int level = 2; level <= TopLevel; level++)
        {
            _records.Store(new PlayerLevelUpConfig(level, level switch
            {
                5 => [Reward(1, "pike"), Reward(12500, "currency_coins"), Reward(1, "pack_small")],
                6 => [Reward(1, "bundle_start"), Reward(300, "currency_coins")],
                _ => [Reward(level * 100, "currency_coins")],
            }));
        }
        // Stored under the id of the fixture's user, whose progress the view model reads, and
        // before the view is shown.
        _records.Player(PlayerLevel, _fixture.Users.CurrentUser!.UserId);
        _fixture.Model(new AnglersCareerViewModel(_fixture.Users, _records));
        _view = _fixture.Place(new AnglersCareerLayout());
        _fixture.InFrame(_view.Show);
        // The close button turning interactable marks the end of the opening.
        _fixture.RunUntil(() => _view.closeButton!.Interactable);
    }

    public void Dispose()
    {
        _fixture.Dispose();
        SpriteLoader.ResetForTests();
    }

    private VirtualItemReference Reward(int amount, string item) => new(_records.Data.VirtualItems, amount, item);

    private AnglersCareerListView List => _view.anglersCareerListView!;

    private float Offset => List.Content.AnchoredPosition.Y;

    /// <summary>
    /// The track runs top down: level 12 is index 0, level 4 is index 8 and level 1 is index 11.
    /// </summary>
    private static int IndexOf(int level) => TopLevel - level;

    /// <summary>The row of <paramref name="level"/>, scrolled into view first.</summary>
    private AnglersCareerRewardViewHolder Row(int level)
    {
        // The two steps give the list time to bind a holder to the row. Holders are reused, so
        // finish checking one row before asking for the next.
        _fixture.InFrame(() => List.CentreOn(IndexOf(level)));
        _fixture.Step(2);
        return (AnglersCareerRewardViewHolder)List.GetHolderIfVisible(IndexOf(level))!;
    }

    [Fact]
    public void The_track_opens_centred_on_the_level_after_the_players_with_the_reached_levels_at_full_opacity_and_the_navigation_bar_hidden()
    {
        Assert.Equal(Enumerable.Range(1, TopLevel).Reverse(), List.Data.Select(row => row.Level));
        // With the player at 3 the centred level is 4, index 8.
        Assert.Equal(List.CentredOffset(IndexOf(PlayerLevel + 1)), Offset, 0.5f);
        Assert.Equal(PlayerLevel, _view.userCurrentLevel);
        Assert.Contains("InstantHide", _fixture.Bars.Calls);

        var opacities = Enumerable.Range(0, List.VisibleHolderCount).Select(k => (AnglersCareerRewardViewHolder)List.GetVisibleHolder(k))
            .ToDictionary(holder => List.Data[holder.ItemIndex].Level, holder => holder.canvasGroup!.Alpha);
        // Levels 5 and 2 must be among the visible rows, or the check below could pass with one
        // side of the player's level missing. They expect 0.3 and 1.
        Assert.Contains(5, opacities.Keys);
        Assert.Contains(2, opacities.Keys);
        Assert.All(opacities, pair => Assert.Equal(pair.Key <= PlayerLevel ? 1f : 0.3f, pair.Value));

        _fixture.InFrame(_view.Hide);
        _fixture.Step(30);
        Assert.Equal("InstantShow", _fixture.Bars.Calls[^1]);
    }

    [Fact]
    public void A_region_tile_shows_on_its_unlock_level_with_its_number_and_name_and_never_on_level_one()
    {
        var coast = Row(4);
        Assert.True(coast.regionTile!.ActiveSelf);
        // Coast is the second region by unlock level, after meadow at 1, so #NUMBER# becomes 2.
        Assert.Equal(("Coast", "Region 2"), (coast.regionNameLabel!.Text, coast.regionNumberLabel!.Text));
        Assert.True(coast.LastBackgroundLoad.IsCompleted);
        Assert.Equal("career_coast", coast.regionBackground!.Sprite?.Key);

        var first = Row(1);
        Assert.False(first.regionTile!.ActiveSelf);
        // Level 1 has neither rewards nor a tile: nothing hangs above it and the line ends below it.
        Assert.False(first.upperConnectionContainer!.ActiveSelf);
        Assert.False(first.tailContainer!.ActiveSelf);
        // Level 7 has rewards but no region, which shows that the tile is hidden for lack of a
        // region and not for lack of rewards.
        Assert.False(Row(7).regionTile!.ActiveSelf);
    }

    [Fact]
    public void Each_reward_kind_sets_its_icon_place_frame_and_name_and_spare_elements_hide()
    {
        // The elements are filled in the order of the config: fish, coins, pack.
        var five = Row(5).anglersCareerAllRewards;
        var (fish, coins, pack) = (five[0], five[1], five[2]);
        // Only the fish moves its icon off centre and shows the rarity frame. Its name is the
        // localized text, as is the pack's, while coins show their grouped amount instead.
        Assert.Equal((new Vector2(8f, -2f), true, "Pike"), (fish.iconRT!.AnchoredPosition, fish.lureRarity!.GameObject.ActiveSelf, fish.rewardName!.Text));
        Assert.Equal(fish.rarityColorData!.GetSingleColor(FishRarity.Epic), fish.lureRarity.Color);
        Assert.Equal((Vector2.Zero, false, "12 500"), (coins.iconRT!.AnchoredPosition, coins.lureRarity!.GameObject.ActiveSelf, coins.rewardName!.Text));
        Assert.Equal((Vector2.Zero, false, "Lure pack"), (pack.iconRT!.AnchoredPosition, pack.lureRarity!.GameObject.ActiveSelf, pack.rewardName!.Text));
        _fixture.RunUntil(() => fish.LastIconLoad.IsCompleted);
        // The fish's icon is loaded under its asset key with "_S" added: "Fish_Pike" becomes
        // "Fish_Pike_S".
        Assert.Equal("Fish_Pike_S", fish.rewardIcon!.Sprite?.Key);

        var six = Row(6).anglersCareerAllRewards;
        // Level 6 has two rewards for three elements, so the third must be hidden.
        Assert.Equal([true, true, false], six.Select(element => element.GameObject.ActiveSelf));
        Assert.Equal(("Starter bundle", "300"), (six[0].rewardName!.Text, six[1].rewardName!.Text));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1 000")]
    [InlineData(12500, "12 500")]
    [InlineData(1234567, "1 234 567")]
    public void Amounts_group_by_three_digits_with_a_space(int amount, string shown) =>
        Assert.Equal(shown, AnglersCareerSingleRewardElement.SpacedThousands(amount));

    [Fact]
    public void A_recycled_row_never_shows_the_background_of_the_row_it_held_before()
    {
        // Keeps the first row's picture pending until after the second row's has arrived, the
        // order in which a late answer could overwrite the right picture.
        _held["career_meadow"] = new TaskCompletionSource<Sprite>();
        var holder = Row(4);
        var earlier = new LevelContent(8, false, _records.Data.Regions.Get("meadow"), "Region_Meadow_Name", "career_meadow", 1, []);
        var later = new LevelContent(9, false, _records.Data.Regions.Get("coast"), "Region_Coast_Name", "career_coast", 2, []);

        _fixture.InFrame(() => holder.SetData(earlier));
        // The holder showed coast's picture until now. It must be cleared as soon as new data is
        // set, without waiting for the load.
        Assert.Null(holder.regionBackground!.Sprite);
        _fixture.InFrame(() => holder.SetData(later));
        _fixture.RunUntil(() => holder.LastBackgroundLoad.IsCompleted);
        // The outdated load ends last. The extra steps give it time to do harm, and the background
        // must still be the later row's.
        _held["career_meadow"].SetResult(new Sprite("career_meadow", new Vector2(40f), default));
        _fixture.Step(3);

        Assert.Equal("career_coast", holder.regionBackground.Sprite?.Key);
    }

    [Fact]
    public void Moving_to_a_level_scrolls_smoothly_for_one_second_and_a_move_in_progress_is_not_overridden()
    {
        // MoveToLevel(6) centres the level after its argument, level 7 at index 5, just as the
        // opening centres 4 for a player at 3.
        float start = Offset, target = List.CentredOffset(IndexOf(7));
        Assert.NotEqual(start, target);

        _fixture.InFrame(() => _view.MoveToLevel(6));
        // Arrives while the first move is running and must be ignored; the final offset below is
        // still that of level 7.
        _fixture.InFrame(() => _view.MoveToLevel(1));
        _fixture.Step(28);
        Assert.True(List.IsMoving);
        // Strictly between both ends by at least one unit, so neither a jump to the target nor a
        // move that hasn't started passes.
        Assert.InRange(Offset, Math.Min(start, target) + 1f, Math.Max(start, target) - 1f);
        _fixture.Step(32);

        Assert.False(List.IsMoving);
        Assert.Equal(target, Offset, 0.5f);
    }

    /// <summary>
    /// Arguments from 0 to 11 are valid and centre levels 1 to 12. For 12 there is no following
    /// level to centre, and -1 falls below the range.
    /// </summary>
    [Theory]
    [InlineData(TopLevel)]
    [InlineData(-1)]
    public void A_level_outside_the_track_is_logged_and_scrolls_nothing(int level)
    {
        float before = Offset;

        _fixture.InFrame(() => _view.MoveToLevel(level));
        _fixture.Step(30);

        Assert.Equal(before, Offset);
        Assert.False(List.IsMoving);
        Assert.Contains($"Error Invalid level: {level}. It should be between 0 and {TopLevel - 1}.", _fixture.Logger.Lines);
    }
}
