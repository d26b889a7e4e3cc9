/*
 * Checks how a ladder row holder shows one item: SetData turns on the one component that fits the
 * item's kind, sets the row height and reports the change. The constructor builds the row by hand,
 * adds it to the widget fixture and runs one step before a test body starts. Picture loading goes
 * through static state on SpriteLoader, which is reset before and after each test and replaced by
 * a loader that does not finish. Milestone pictures therefore stay pending, and the cancellation
 * test can watch tokens instead of images.
 */
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using LadderItemType = UI.MVVM.RankedModeScreen.DataModels.RankedModeLadderItem.LadderItemType;

namespace Tidecall.Client.Tests.Screens.Ranked.Ladder;

/// <summary>
/// SpriteLoader's loader is static, so this class joins the collection of SpriteLoaderTests; xUnit
/// does not run classes of one collection in parallel.
/// </summary>
[Collection(nameof(SpriteLoaderTests))]
public sealed class RankedModeLadderItemViewHolderTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();
    private readonly RankedModeLadderItemViewHolder _holder;

    public RankedModeLadderItemViewHolderTests()
    {
        SpriteLoader.ResetForTests();
        // Nobody completes this source, so a load that has started stays pending until it is
        // cancelled.
        SpriteLoader.ContentLoader = _ => new TaskCompletionSource<Sprite>().Task;
        var root = UIObject.Create("Row");
        _holder = root.AddComponent<RankedModeLadderItemViewHolder>();
        _holder._step = Part<RankedModeLadderItemStepViewComponent>(root, "Step");
        _holder._step._barFillImage = UIObject.Create<Image>("Bar", _holder._step.Transform);
        _holder._myPosition = Part<RankedModeLadderItemMyPositionViewComponent>(root, "MyPosition");
        var mine = _holder._myPosition;
        (mine._background, mine._barBackground, mine._barFill, mine._arrow) = (Img(mine, "B"), Img(mine, "BB"), Img(mine, "BF"), Img(mine, "A"));
        mine._medalsText = UIObject.Create<TextLabel>("Medals", mine.Transform);
        mine._checkpointObj = UIObject.Create("Checkpoint", mine.Transform);
        _holder._rankMilestone = Part<RankedModeLadderItemRankMilestoneViewComponent>(root, "RankMilestone");
        _holder._rewardMilestone = Part<RankedModeLadderItemRewardMilestoneViewComponent>(root, "RewardMilestone");
        _holder._lock = Part<RankedModeLadderItemLockViewComponent>(root, "Lock");
        _fixture.Add(_holder);
        _fixture.Host.Step(1);
    }

    public void Dispose()
    {
        SpriteLoader.ResetForTests();
        _fixture.Dispose();
    }

    private static Image Img(Component parent, string name) => UIObject.Create<Image>(name, parent.Transform);

    /// <summary>
    /// The container and its animator go onto the part's object before the view component, so they
    /// are present however early the component looks for them.
    /// </summary>
    private static T Part<T>(GameObject root, string name) where T : ViewComponent, new()
    {
        var obj = UIObject.Create(name, root.Transform);
        obj.AddComponent<UIContainer>();
        obj.AddComponent<UIContainerAnimator>();
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Only the type varies between rows; the reward references are null, so no case depends on
    /// reward data.
    /// </summary>
    private static RankedModeLadderItem Row(LadderItemType type) => new("1", 3, 1, 3, 2, 0, null, null, "", "p3", false, type);

    [Theory]
    [InlineData(LadderItemType.Step, "Step", 48f)]
    [InlineData(LadderItemType.MyPosition, "MyPosition", 112f)]
    [InlineData(LadderItemType.RankReward, "RankMilestone", 336f)]
    [InlineData(LadderItemType.RegularReward, "RewardMilestone", 256f)]
    [InlineData(LadderItemType.Lock, "Lock", 228f)]
    public void A_row_shows_only_its_kinds_component_at_its_kinds_height(LadderItemType type, string shown, float height)
    {
        var heightChanges = 0;
        // Registered after the setup step, so the count covers SetData alone: one bind must report
        // one change.
        _holder.OnItemHeightChanged(() => heightChanges++);

        _holder.SetData(Row(type));

        var active = new Component[] { _holder._step!, _holder._myPosition!, _holder._rankMilestone!, _holder._rewardMilestone!, _holder._lock! }
            .Where(part => part.GameObject.ActiveSelf).Select(part => part.GameObject.Name);
        Assert.Equal([shown], active);
        Assert.Equal(height, _holder.GameObject.GetRectTransform().SizeDelta.Y);
        Assert.Equal(1, heightChanges);
    }

    [Fact]
    public void Binding_again_or_recycling_cancels_the_pictures_a_milestone_is_loading()
    {
        _holder.SetData(Row(LadderItemType.RegularReward));
        var first = _holder.cancellationTokenSource!;
        // The token is copied out now because the holder replaces or drops its source later, and
        // reading Token from a disposed source throws.
        var firstToken = first.Token;

        _holder.SetData(Row(LadderItemType.RegularReward));
        Assert.True(firstToken.IsCancellationRequested);
        var secondToken = _holder.cancellationTokenSource!.Token;

        _holder.OnBeforeRecycleOrDisable(7);
        Assert.True(secondToken.IsCancellationRequested);
        Assert.Null(_holder.cancellationTokenSource);
    }

    [Fact]
    public void A_kind_outside_the_table_is_refused()
    {
        // The value 9 has no name in the enum, so the message prints the number.
        var failure = Assert.Throws<NotSupportedException>(() => _holder.SetData(Row((LadderItemType)9)));

        Assert.Equal("Unsupported ladder item type: 9", failure.Message);
    }
}
