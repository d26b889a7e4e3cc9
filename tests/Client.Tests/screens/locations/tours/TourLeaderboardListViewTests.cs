/*
 * Builds the leaderboard list and its row holder from their layouts on a headless host and checks
 * them without a screen around them. For the list, a test sets StickyIndex and passes visible row
 * indices to UpdateStickyItem, then compares where the pinned row sits and how much room the rows
 * have left. For the holder, SetData picks one child view by the type of the row, and the tests
 * read that child's state, texts, sprites and colours. The constructor registers the art and sets
 * up localization before anything is built from that content.
 */
using Player;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Screens.Locations.Tours;

/// <summary>The sticky own row of the tour leaderboard, and the row holder that shows one kind of row at a time.</summary>
public sealed class TourLeaderboardListViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LayoutBuilder _ui;

    public TourLeaderboardListViewTests()
    {
        ArtContent.Register(_host.Runtime.Content);
        Kavel.Localization.Runtime.LocalizationManager.UseEngine(_host.Runtime);
        _ui = new LayoutBuilder(_host.Runtime.Content);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each case gives the own row's index, the visible indices and the expected edge. An own row
    /// at or before the first visible index pins to the top, at or after the last to the bottom,
    /// and strictly between them hides: 12 within 8 to 15 is hidden, 9 at the end of 3 to 9 is
    /// bottom. With [4] alone both edges fit and top wins. An index of -1 lies before the first
    /// row, so it gives top.
    /// </summary>
    public static TheoryData<int, int[], string> Sticky => new()
    {
        { 12, [3, 4, 5, 6, 7, 8, 9], "bottom" },
        { 12, [13, 14, 15, 16, 17, 18, 19], "top" },
        { 12, [8, 9, 10, 11, 12, 13, 14, 15], "hidden" },
        { 9, [3, 4, 5, 6, 7, 8, 9], "bottom" },
        { 9, [9, 10, 11, 12, 13, 14, 15], "top" },
        { 4, [4], "top" },
        { 4, [3, 4], "bottom" },
        { 4, [4, 5], "top" },
        { -1, [0, 1, 2, 3], "top" },
        { -1, [3, 4, 5, 6, 7], "top" },
    };

    [Theory]
    [MemberData(nameof(Sticky))]
    public void The_sticky_row_shows_at_the_edge_the_own_row_lies_beyond_and_hides_while_it_is_an_inner_row(int ownIndex, int[] visible, string expected)
    {
        var page = _ui.Node("Page", UIObject.Create("Root").GetRectTransform());
        page.SetSizeWithCurrentAnchors(1, 1000f);
        var list = TourLeaderboardListLayout.Build(_ui, page, out _);
        // For index 12 and an expected top, the first report below is [9, 10], which pins the row
        // to the bottom; otherwise it is [13, 14], which pins it to the top. The second report
        // therefore has to move or hide a row that is already shown.
        list.StickyIndex = ownIndex;

        // Pinned at the other edge first: the list gives back the strip it no longer needs.
        list.UpdateStickyItem(expected == "top" ? [ownIndex - 3, ownIndex - 2] : [ownIndex + 1, ownIndex + 2]);
        list.UpdateStickyItem(visible);

        var sticky = list._stickyItem!;
        string shown = !list.IsStickyShown ? "hidden" : list.IsStickyAtBottom ? "bottom" : "top";
        Assert.Equal(expected, shown);
        if (shown != "hidden")
        {
            float edge = shown == "bottom" ? 0f : 1f;
            // Anchors and pivot sit on the same edge, 0 for bottom or 1 for top, with the anchors
            // spanning the full width. Zero offset and zero extra width then keep the row flush
            // inside that edge.
            Assert.Equal((0f, edge, 1f, edge, 0.5f, edge), (sticky.AnchorMin.X, sticky.AnchorMin.Y, sticky.AnchorMax.X, sticky.AnchorMax.Y, sticky.Pivot.X, sticky.Pivot.Y));
            Assert.Equal((0f, 0f, 0f), (sticky.AnchoredPosition.X, sticky.AnchoredPosition.Y, sticky.SizeDelta.X));
            Assert.Equal(LeaderboardRowLayouts.RecordHeight, sticky.SizeDelta.Y);
        }
        // The standings end where the pinned row begins: it covers none of their rows.
        var rows = list.GetRectTransform().WorldRect;
        // The area is the parent that holds the pinned row. The rows' rectangle must equal it less
        // the pinned height on the shown side, or fill it entirely when the row is hidden.
        var area = sticky.Parent!.GetRectTransform().WorldRect;
        var pinned = sticky.WorldRect;
        (float bottomGap, float topGap) = shown switch
        {
            "bottom" => (pinned.Height, 0f),
            "top" => (0f, pinned.Height),
            _ => (0f, 0f),
        };
        Assert.Equal((area.YMin + bottomGap, area.YMax - topGap), (rows.YMin, rows.YMax));
    }

    [Fact]
    public void A_list_without_a_sticky_row_ignores_the_report()
    {
        var list = TourLeaderboardListLayout.Build(_ui, _ui.Node("Page", UIObject.Create("Root").GetRectTransform()), out var sticky);
        // Only the list's reference is cleared; the row itself is still held by the local
        // variable, so the test can see that the report leaves it inactive.
        list._stickyItem = null;

        list.UpdateStickyItem([0, 1, 2]);

        Assert.False(sticky.GameObject.ActiveSelf);
    }

    public static TheoryData<string, LeaderboardItemBase, string> Rows => new()
    {
        { "header", new LeaderboardItemHeader(), "Header" },
        { "placeholder", new LeaderboardItemPlaceholder(), "Placeholder" },
        { "prize", new LeaderboardItemPrize("TourPrizeTitle_1", "TourPrizeDescription_1", []), "Prize" },
        { "own", new LeaderboardItemRecordOwn(3, "Me", null, 5, 80, []), "RecordOwn" },
        { "compact own", new LeaderboardItemRecordOwnShort(3, "Me", null, 5, 80), "RecordOwnShort" },
        { "record", new LeaderboardItemRecord(3, "Mara", null, 5, 80), "Record" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_holder_shows_the_child_of_the_rows_kind_at_its_height(string kind, LeaderboardItemBase row, string child)
    {
        var holder = new TourLeaderboardItemViewHolderLayout().Build(_host.Runtime.Content);

        holder.SetData(row);

        var active = holder.GameObject.Transform.Children.Select(transform => transform.GameObject).Where(obj => obj.ActiveSelf).Select(obj => obj.Name);
        // Comparing sequences demands that this child be the only active one, not merely one among
        // several.
        Assert.True(new[] { child }.SequenceEqual(active), kind + ": " + string.Join(",", active));
        Assert.Equal(holder.GameObject.Transform.Children.Single(transform => transform.GameObject.Name == child).GameObject.GetRectTransform().Size.Y,
            holder.PreferredHeight);
    }

    [Fact]
    public void The_holder_refuses_a_missing_row_or_one_of_no_known_kind()
    {
        var holder = new TourLeaderboardItemViewHolderLayout().Build(_host.Runtime.Content);

        Assert.Throws<InvalidDataException>(() => holder.SetData(null!));
        Assert.Throws<InvalidDataException>(() => holder.SetData(new UnknownRow()));
    }

    [Fact]
    public void Record_rows_show_dashes_for_no_points_and_level_zero_and_the_default_flag_without_one()
    {
        var holder = new TourLeaderboardItemViewHolderLayout().Build(_host.Runtime.Content);
        var view = holder._recordView!;

        // Position 4 is passed, yet zero points turn it into dashes and show the not-qualified
        // container. Level 0 gets its dashes separately.
        holder.SetData(new LeaderboardItemRecord(4, "Mara", null, 0, 0));

        Assert.Equal(("--", "Mara", "Level --"), (view._position!.Text, view._name!.Text, view._level!.Text));
        Assert.False(view._points!.GameObject.ActiveSelf);
        Assert.True(view._notQualifiedContainer!.ActiveSelf);
        Assert.Same(view._flagDefault, view._flag!.Sprite);

        var sprite = view._flag.Sprite;
        // The default sprite covers a missing FlagInfo only. This one is present but has null as
        // its second argument, and the image ends up with no sprite instead of the default.
        holder.SetData(new LeaderboardItemRecord(4, "Mara", new FlagInfo("Sweden", null, "SE"), 12, 340));

        Assert.Equal(("4", "Level 12", "<color=#FFC961>PTS</color> 340"), (view._position.Text, view._level.Text, view._points.Text));
        Assert.True(view._points.GameObject.ActiveSelf);
        Assert.False(view._notQualifiedContainer.ActiveSelf);
        Assert.Null(view._flag.Sprite);
        Assert.NotNull(sprite);
    }

    [Fact]
    public void A_prize_shows_as_many_rewards_as_it_has_up_to_the_slots_and_an_own_row_colours_its_catch_cards()
    {
        var holder = new TourLeaderboardItemViewHolderLayout().Build(_host.Runtime.Content);
        var reward = new LeaderboardItemPrize.RewardItem("currency_coins", "Currency_Coins", 1234567);
        var other = new LeaderboardItemPrize.RewardItem("lure_pack", "Pack", 2);

        holder.SetData(new LeaderboardItemPrize("TourPrizeTitle_1", "TourPrizeDescription_1", [reward, other, reward]));
        var slots = holder._prizeView!._rewards;
        Assert.Equal([true, true, true, false], slots.Select(slot => slot._container!.ActiveSelf));
        Assert.Equal([" 1 234 567", "x2"], slots.Take(2).Select(slot => slot._amount!.Text));

        // Five rewards meet four slots: all four are filled and the fifth is left out without an
        // error.
        holder.SetData(new LeaderboardItemPrize("TourPrizeTitle_1", "TourPrizeDescription_1", [reward, reward, reward, reward, other]));
        Assert.All(slots, slot => Assert.True(slot._container!.ActiveSelf));

        // A single catch fills the first of four cards; the others keep their icon off and take
        // the default colour rather than a rarity's.
        holder.SetData(new LeaderboardItemRecordOwn(1, "Me", null, 3, 130,
            [new LeaderboardItemRecordOwn.TopCatchRecord("P_fish_pike", TidecallClient.Data.Common.FishRarity.Epic, 90)]));
        var own = holder._recordOwnView!;
        Assert.Equal([true, false, false, false], own._topCatches.Select(card => card._fishIcon!.GameObject.ActiveSelf));
        Assert.Equal(" 90", own._topCatches[0]._points!.Text);
        Assert.Equal(own._rarityColorData!.GetSingleColor(TidecallClient.Data.Common.FishRarity.Epic), own._topCatches[0]._rarityIndicator!.Color);
        Assert.Equal(own._rarityColorData.GetDefaultSingleColor(), own._topCatches[1]._rarityIndicator!.Color);
    }

    private sealed class UnknownRow : LeaderboardItemBase;
}
