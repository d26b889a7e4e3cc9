/*
 * Checks the two kinds of collectable ladder row, rank milestones and reward points: what they
 * show for a bound row, which ids their collect button sends, and how they behave while pictures
 * load or a load is cancelled. Builder methods create each component with its parts, and the
 * button's callback writes the ids to a shared list. Pictures come through a static loader that
 * the constructor replaces and Dispose resets. Because that state is static, the class shares a
 * test collection with the sprite loader's tests, which keeps them from running in parallel.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using LadderItemType = UI.MVVM.RankedModeScreen.DataModels.RankedModeLadderItem.LadderItemType;

namespace Tidecall.Client.Tests.Screens.Ranked.Ladder;

/// <summary>The rank milestone and reward point rows, built by hand, their pictures from a stand-in content store.</summary>
[Collection(nameof(SpriteLoaderTests))]
public sealed class LadderMilestoneComponentsTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();
    /// <summary>
    /// One entry per collect call, its ids joined by commas, so both the grouping and the order of
    /// ids can be checked.
    /// </summary>
    private readonly List<string> _collected = [];

    /// <summary>
    /// The reset comes first, so the loader assigned next is the one in force. It answers at once
    /// with a sprite carrying the requested key, which lets tests name the picture a component
    /// asked for.
    /// </summary>
    public LadderMilestoneComponentsTests()
    {
        SpriteLoader.ResetForTests();
        SpriteLoader.ContentLoader = key => Task.FromResult(new Sprite(key, new(48f), default));
    }

    public void Dispose()
    {
        SpriteLoader.ResetForTests();
        _fixture.Dispose();
    }

    /// <summary>
    /// Both reward references are null, so these rows have ids to collect but no amounts to
    /// display. Tests about amounts build their row themselves.
    /// </summary>
    private static RankedModeLadderItem Row(int step, int trophies, bool collected, string achievementId, string? regularId, LadderItemType type) =>
        new("2", step, 2, 1, trophies, 0, null, null, achievementId, regularId, collected, type);

    private static T Part<T>(GameObject root, string name) where T : Component, new() => UIObject.Create<T>(name, root.Transform);

    /// <summary>
    /// Sits on the same root as the component that uses it; the two text colours differ so that
    /// collected and uncollected text cannot be confused.
    /// </summary>
    private static RankedModeColorHelper Colours(GameObject root)
    {
        var colours = root.AddComponent<RankedModeColorHelper>();
        colours.CollectedTextCollor = new Color(0.5f, 0.5f, 0.5f, 1f);
        colours.UncollectedTextCollor = new Color(1f, 1f, 1f, 1f);
        return colours;
    }

    /// <summary>
    /// Order matters here: parts are assigned before InitializeViewComponent, the collect callback
    /// is set next, and the fixture receives the milestone last, when it is complete. Each call
    /// builds an independent milestone, but all of them write to the same _collected list.
    /// </summary>
    private RankedModeLadderItemRankMilestoneViewComponent RankMilestone()
    {
        var root = UIObject.Create("RankMilestone");
        var milestone = root.AddComponent<RankedModeLadderItemRankMilestoneViewComponent>();
        milestone._background = root.AddComponent<GradientEffect>();
        milestone._stripes = Part<Image>(root, "Stripes");
        milestone._badge = Part<Image>(root, "Badge");
        milestone._regularRewardIcon = Part<Image>(root, "Reward");
        milestone._achievementRewardIcon = Part<Image>(root, "Achievement");
        milestone._medalsText = Part<TextLabel>(root, "Medals");
        milestone._rankNameText = _fixture.TranslatedLabel("RankName", "Rank_1");
        milestone._rankNameText.Transform.SetParent(root.Transform, worldPositionStays: false);
        milestone._achievementRewardAmmountText = Part<TextLabel>(root, "Amount");
        milestone._regularRewardAmountText = Part<TextLabel>(root, "RegularAmount");
        milestone._collectRewardButon = Part<Image>(root, "Collect").AddComponent<UIButton>();
        milestone._colorHelper = Colours(root);
        milestone.InitializeViewComponent();
        milestone.SetupActionCallbacks(ids => _collected.Add(string.Join(",", ids)));
        _fixture.Add(milestone);
        return milestone;
    }

    /// <summary>
    /// Follows the same order as the rank milestone. The active fill colour is set explicitly
    /// because a test compares the bar's colour with it to decide whether the bar is lit.
    /// </summary>
    private RankedModeLadderItemRewardMilestoneViewComponent RewardMilestone()
    {
        var root = UIObject.Create("RewardMilestone");
        var point = root.AddComponent<RankedModeLadderItemRewardMilestoneViewComponent>();
        point._background = root.AddComponent<GradientEffect>();
        point._stripes = Part<Image>(root, "Stripes");
        point._strippedLine = Part<Image>(root, "Line");
        point._barBackground = Part<Image>(root, "BarBackground");
        point._barFill = Part<Image>(root, "BarFill");
        point._badge = Part<Image>(root, "Badge");
        point._rewardIcon = Part<Image>(root, "Reward");
        point._medalsText = Part<TextLabel>(root, "Medals");
        point._rewardCountText = Part<TextLabel>(root, "Count");
        point._collectRewardButton = Part<Image>(root, "Collect").AddComponent<UIButton>();
        point._colorHelper = Colours(root);
        point._barFillActiveColor = new Color(0f, 1f, 0f, 1f);
        point.InitializeViewComponent();
        point.SetupActionCallbacks(ids => _collected.Add(string.Join(",", ids)));
        _fixture.Add(point);
        return point;
    }

    /// <summary>
    /// An empty id is left out and brings no stray comma: "" with "r1" sends "r1". With both
    /// present the achievement's id goes first, in one call rather than two.
    /// </summary>
    [Theory]
    [InlineData("a1", "r1", "a1,r1")]
    [InlineData("", "r1", "r1")]
    [InlineData("a1", "", "a1")]
    public async Task A_rank_milestone_collects_its_achievement_then_its_regular_reward(string achievementId, string regularId, string sent)
    {
        var milestone = RankMilestone();
        await milestone.SetDataAsync(Row(4, 5, collected: false, achievementId, regularId, LadderItemType.RankReward), new CancellationTokenSource());

        milestone._collectRewardButon!.OnClickBehaviour.Event.Invoke();

        Assert.Equal([sent], _collected);
    }

    /// <summary>
    /// Each text must come from its own reward: 100 coins beside 5 gems gives x100 and x5, never
    /// swapped. A lure pack has an empty text even though its amount is 1. A null achievementText
    /// means the row has no achievement reward, and that label is then not checked.
    /// </summary>
    [Theory]
    [InlineData("coins", 100, "gems", 5, "x100", "x5")]
    [InlineData("pack", 1, "coins", 250, "", "x250")]
    [InlineData("coins", 300, null, 0, "x300", null)]
    public async Task A_rank_milestone_shows_the_amount_of_its_reward_beside_that_of_its_achievement(string regular, int regularAmount,
        string? achievement, int achievementAmount, string regularText, string? achievementText)
    {
        var items = new InMemoryRepository<VirtualItemBase>();
        await items.CreateAsync(new VirtualItemCurrency { Id = "coins" });
        await items.CreateAsync(new VirtualItemCurrency { Id = "gems" });
        await items.CreateAsync(new VirtualItemLurePack { Id = "pack" });
        var milestone = RankMilestone();
        // The achievement's reference precedes the regular one in this constructor, the reverse of
        // the order of the test's parameters.
        var row = new RankedModeLadderItem("1", 1, 1, 1, 0, 0,
            achievement is null ? null : new VirtualItemReference(items, achievementAmount, achievement),
            new VirtualItemReference(items, regularAmount, regular), "a1", "r1", false, LadderItemType.RankReward);

        await milestone.SetDataAsync(row, new CancellationTokenSource());

        Assert.Equal(regularText, milestone._regularRewardAmountText!.Text);
        if (achievementText != null)
        {
            Assert.Equal(achievementText, milestone._achievementRewardAmmountText!.Text);
        }
    }

    /// <summary>
    /// Grey needs both conditions: step 4 collected with 5 trophies is grey, with 3 trophies it is
    /// not. The button follows the collected flag alone, since it is interactable here although
    /// both ids are empty. Medals are padded to two digits, so 4 reads 04 and 12 stays 12.
    /// </summary>
    [Theory]
    [InlineData(4, 5, true, true, false, "04")]
    [InlineData(4, 3, true, false, false, "04")]
    [InlineData(4, 5, false, false, true, "04")]
    [InlineData(12, 20, false, false, true, "12")]
    public async Task A_rank_milestone_greys_once_collected_at_or_below_the_player(int step, int trophies, bool collected, bool greyed,
        bool interactable, string medals)
    {
        var milestone = RankMilestone();

        await milestone.SetDataAsync(Row(step, trophies, collected, "", "", LadderItemType.RankReward), new CancellationTokenSource());

        // The stripes are compared with the negated flag: they mark a reward still waiting and go
        // away once it is collected.
        Assert.Equal((greyed, greyed, interactable, interactable, !collected, medals), (UIMaterials.IsGreyscale(milestone._badge!),
            UIMaterials.IsGreyscale(milestone._regularRewardIcon!), milestone._collectRewardButon!.Interactable,
            milestone._collectRewardButon.GameObject.ActiveSelf, milestone._stripes!.Enabled, milestone._medalsText!.Text));
        Assert.Equal("SP_Rank_2_M", milestone._badge!.Sprite!.Key);
        Assert.False(milestone._achievementRewardIcon!.Enabled);
    }

    /// <summary>
    /// A collected point is lit up to one step beyond the trophies, while greying stops at the
    /// trophies themselves. With 2 trophies, step 3 is lit but not grey, and step 6 is neither. An
    /// uncollected point has its bar disabled and without the active colour, even at 5 trophies.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true, true, true)]
    [InlineData(3, 2, true, false, true)]
    [InlineData(6, 2, true, false, false)]
    [InlineData(3, 5, false, false, false)]
    public async Task A_reward_point_shows_its_bar_once_collected_and_lights_it_up_to_the_players_step(int step, int trophies, bool collected,
        bool greyed, bool active)
    {
        var point = RewardMilestone();

        await point.SetDataAsync(Row(step, trophies, collected, "", collected ? null : "p1", LadderItemType.RegularReward), new CancellationTokenSource());
        // Invoking the event directly bypasses the button's interactable state, so the callback
        // runs for collected rows too. Such a row has no id to send, hence the empty string
        // expected below.
        point._collectRewardButton!.OnClickBehaviour.Event.Invoke();

        Assert.Equal((collected, greyed, !collected, !collected), (point._barFill!.Enabled, UIMaterials.IsGreyscale(point._badge!),
            point._collectRewardButton.Interactable, point._collectRewardButton.GameObject.ActiveSelf));
        Assert.Equal(active, point._barFill.Color == point._barFillActiveColor);
        Assert.Equal("SP_Rank_2_S", point._badge!.Sprite!.Key);
        Assert.Equal([collected ? "" : "p1"], _collected);
    }

    /// <summary>
    /// Rows are reused, so a second binding must replace the first row's button state and id
    /// straight away, not after the pictures arrive. Both component kinds are run in both
    /// directions, from collected to collectable and back.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public async Task A_milestone_bound_again_shows_the_new_rows_collect_button_while_its_pictures_load(bool rankMilestone, bool nowCollected)
    {
        UIButton button;
        // Hides which component is under test, so the steps below are written once for both kinds.
        Func<RankedModeLadderItem, Task> bind;
        var type = rankMilestone ? LadderItemType.RankReward : LadderItemType.RegularReward;
        if (rankMilestone)
        {
            var milestone = RankMilestone();
            button = milestone._collectRewardButon!;
            bind = row => milestone.SetDataAsync(row, new CancellationTokenSource());
        }
        else
        {
            var point = RewardMilestone();
            button = point._collectRewardButton!;
            bind = row => point.SetDataAsync(row, new CancellationTokenSource());
        }
        // Bound with the opposite state and the id "before"; if anything of this row survived the
        // next binding, the state or the collected id would give it away.
        await bind(Row(3, 2, collected: !nowCollected, "", "before", type));
        // From here on pictures stay pending until the test releases them, which holds the second
        // binding in mid-load.
        SpriteLoader.ResetForTests();
        var pictures = new TaskCompletionSource<Sprite>();
        SpriteLoader.ContentLoader = _ => pictures.Task;

        // Deliberately not awaited: the asserts that follow look at the component while this task
        // is still waiting for its pictures.
        var filling = bind(Row(3, 2, collected: nowCollected, "", "after", type));
        // Raise goes through the button, unlike Event.Invoke, so a button that is not interactable
        // swallows the click and nothing is collected.
        button.Raise(ButtonBehaviourType.PointerClick);

        Assert.Equal((!nowCollected, !nowCollected), (button.Interactable, button.GameObject.ActiveSelf));
        Assert.Equal(nowCollected ? [] : ["after"], _collected);
        pictures.SetResult(new Sprite("picture", new(48f), default));
        await filling;
        // Checked again after loading, since the part of the binding that runs once the pictures
        // arrive must not undo the state already shown.
        Assert.Equal((!nowCollected, !nowCollected), (button.Interactable, button.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The loader's task never completes, so awaiting the binding can return only through the
    /// cancellation. It must do so without throwing, and the badge is left with no sprite.
    /// </summary>
    [Fact]
    public async Task A_cancelled_load_ends_quietly()
    {
        var point = RewardMilestone();
        SpriteLoader.ResetForTests();
        SpriteLoader.ContentLoader = _ => new TaskCompletionSource<Sprite>().Task;
        using var cancellation = new CancellationTokenSource();

        var filling = point.SetDataAsync(Row(3, 2, false, "", "p1", LadderItemType.RegularReward), cancellation);
        cancellation.Cancel();
        await filling;

        Assert.Null(point._badge!.Sprite);
    }
}
