/*
 * Checks the display rules for ladder rows, partly through the static rule methods and partly
 * through the components that apply them. Rows come from one helper that varies the step, the
 * player's trophies, the checkpoint and the rewards, with rewards resolved against a small shared
 * repository of items. The recurring comparison is step against trophies: the row just above the
 * trophy count, step 3 for 2 trophies, is where the player stands.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using LadderItemType = UI.MVVM.RankedModeScreen.DataModels.RankedModeLadderItem.LadderItemType;
using PositionType = UI.MVVM.RankedModeScreen.PlayModeTab.RankedModeLadderItemMyPositionViewComponent.PositionType;

namespace Tidecall.Client.Tests.Screens.Ranked.Ladder;

/// <summary>What the ladder's row components show for a bound row.</summary>
public sealed class LadderRowRulesTests : IDisposable
{
    /// <summary>
    /// Shared by all tests in the class and filled once; the tests only look items up, so they
    /// cannot disturb one another.
    /// </summary>
    private static readonly InMemoryRepository<VirtualItemBase> Items = ItemsOf();
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Blocks on each creation because a static initializer cannot await.
    /// </summary>
    private static InMemoryRepository<VirtualItemBase> ItemsOf()
    {
        var items = new InMemoryRepository<VirtualItemBase>();
        items.CreateAsync(new VirtualItemCurrency { Id = "coins" }).AsTask().Wait();
        items.CreateAsync(new VirtualItemLurePack { Id = "pack" }).AsTask().Wait();
        items.CreateAsync(new VirtualItemItemBundle { Id = "bundle" }).AsTask().Wait();
        return items;
    }

    /// <summary>
    /// Ties an amount to an item id that is looked up in Items, so the id must be one of the three
    /// created above.
    /// </summary>
    private static VirtualItemReference Of(string item, int amount) => new(Items, amount, item);

    /// <summary>
    /// The regular reward is always 30 of its item, which is where x30 comes from. The
    /// achievement's reward, when given, is 5, so a count taken from the wrong reward would read
    /// x5.
    /// </summary>
    private static RankedModeLadderItem Row(int step, int trophies, bool collected, int checkpoint = 0, string regular = "coins",
        string? achievement = null, LadderItemType type = LadderItemType.RegularReward) =>
        new("1", step, 1, 1, trophies, checkpoint, achievement is null ? null : Of(achievement, 5), Of(regular, 30), "", "id", collected, type);

    /// <summary>
    /// A row is grey once it is collected and its step is at or below the trophies: step 3 with 3
    /// trophies is grey, with 2 it is not. The count is empty for grey rows, for a lure pack, and
    /// when the achievement reward beside it is a bundle, even though the regular reward is coins.
    /// </summary>
    public static TheoryData<string, RankedModeLadderItem, bool, string> Counts => new()
    {
        // name, row, greyed, the reward point's count
        { "collected below the player", Row(3, 5, collected: true), true, "" },
        { "collected on the player's step", Row(3, 2, collected: true), false, "x30" },
        { "collected at the player's trophies", Row(3, 3, collected: true), true, "" },
        { "collectable", Row(3, 5, collected: false), false, "x30" },
        { "above the player", Row(9, 2, collected: true), false, "x30" },
        { "lure pack", Row(3, 2, collected: false, regular: "pack"), false, "" },
        { "bundle beside", Row(3, 2, collected: false, achievement: "bundle"), false, "" },
    };

    /// <summary>
    /// The case name goes into the failure message, since the row itself would say little about
    /// which rule broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counts))]
    public void The_greyed_rule_and_the_reward_points_count(string name, RankedModeLadderItem row, bool greyed, string count)
    {
        Assert.True(greyed == LadderRowRules.IsGreyed(row), name);
        Assert.True(count == LadderRowRules.RewardCountText(row), $"{name}: '{LadderRowRules.RewardCountText(row)}'");
    }

    /// <summary>
    /// Packs and bundles give an empty string whatever the amount, here 1 and 2; currency gives an
    /// x and the amount.
    /// </summary>
    [Theory]
    [InlineData("coins", 25, "x25")]
    [InlineData("pack", 1, "")]
    [InlineData("bundle", 2, "")]
    public void A_milestones_reward_amount_is_hidden_for_packs_and_bundles(string item, int amount, string text) =>
        Assert.Equal(text, LadderRowRules.AmountText(Of(item, amount)));

    /// <summary>
    /// The player's row is one above the trophies and the checkpoint's row one above the
    /// checkpoint. Step 3 with 2 trophies is the current position, step 1 with checkpoint 0 is the
    /// checkpoint, and step 12 with both at 11 is both. A null medals value marks the case where
    /// the bar is disabled, so its text and fill are not checked.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0, PositionType.CurrentPosition, true, false, "03")]
    [InlineData(1, 2, 0, PositionType.CheckPoint, false, true, null)]
    [InlineData(12, 11, 11, PositionType.BothCurrentPositionAndCheckpoint, true, true, "12")]
    public void The_my_position_row_shows_the_bar_at_the_player_and_the_mark_at_the_checkpoint(int step, int trophies, int checkpoint,
        PositionType type, bool bar, bool mark, string? medals)
    {
        var row = Row(step, trophies, collected: false, checkpoint, type: LadderItemType.MyPosition);
        var root = UIObject.Create("MyPosition");
        var component = root.AddComponent<RankedModeLadderItemMyPositionViewComponent>();
        component._background = UIObject.Create<Image>("Background", root.Transform);
        component._barBackground = UIObject.Create<Image>("BarBackground", root.Transform);
        component._barFill = UIObject.Create<Image>("BarFill", root.Transform);
        component._arrow = UIObject.Create<Image>("Arrow", root.Transform);
        component._medalsText = UIObject.Create<TextLabel>("Medals", root.Transform);
        component._checkpointObj = UIObject.Create("Checkpoint", root.Transform);

        component.SetData(row);

        Assert.Equal(type, LadderRowRules.PositionTypeOf(row));
        // The background is made transparent through its alpha rather than disabled, so it is the
        // alpha that must be 1 with the checkpoint mark and 0 without it.
        Assert.Equal((bar, bar, mark, mark ? 1f : 0f), (component._barFill.Enabled, component._medalsText.Enabled, component._checkpointObj.ActiveSelf,
            component._background.Color.A));
        if (medals != null)
        {
            // The bar on the player's own row is half full, whatever the step.
            Assert.Equal((medals, 0.5f), (component._medalsText.Text, component._barFill.FillAmount));
        }
    }

    /// <summary>
    /// The limit is inclusive but has no extra step: step 4 is dark at 3 trophies and lit at 4.
    /// This is stricter than the bar of a collected reward point, which is already lit one step
    /// above the trophies.
    /// </summary>
    [Theory]
    [InlineData(4, 3, false)]
    [InlineData(4, 4, true)]
    [InlineData(4, 9, true)]
    public void A_step_is_lit_once_the_player_stands_on_or_above_it(int step, int trophies, bool lit)
    {
        var root = UIObject.Create("Step");
        var component = root.AddComponent<RankedModeLadderItemStepViewComponent>();
        component._barFillImage = UIObject.Create<Image>("Bar", root.Transform);
        component._activeColor = new Color(0f, 1f, 0f, 1f);
        component._inactiveColor = new Color(0.3f, 0.3f, 0.3f, 1f);

        component.SetData(Row(step, trophies, collected: false, type: LadderItemType.Step));

        Assert.Equal(lit ? component._activeColor : component._inactiveColor, component._barFillImage.Color);
    }
}
