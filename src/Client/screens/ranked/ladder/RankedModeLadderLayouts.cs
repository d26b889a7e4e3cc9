/*
 * Builds the ladder tab's object tree in code and fills the fields its views and components work
 * with. The tab layout builds the list and the duel button, the list layout takes its row template
 * from the row layout, and the row layout stacks five parts over the same area for the view holder
 * to choose from. The parts share the spine and card measures, so pieces of neighbouring rows line
 * up. What is set here is the starting look; binding a row later changes colours, texts,
 * visibility and height.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.Client.Screens.Gameplay;
using UI.MVVM.Layout;
using UI.MVVM.RankedModeScreen.Subviews;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.RankedModeScreen.PlayModeTab;

/// <summary>The ladder tab: the ladder filling the page above the duel button, both hidden until the player's row is known.</summary>
public sealed class RankedModePlayTabLayout : ViewLayout<RankedModePlayTabSubView>
{
    /// <summary>
    /// Height kept free under the list. The duel button takes 150 of it and is raised by
    /// Theme.Spacing.S, so 50 remain for the gaps below and above the button.
    /// </summary>
    public const float DuelBandHeight = 200f;

    public override string Key => "RankedModePlayTab";

    protected override void Build(LayoutBuilder ui, RankedModePlayTabSubView view)
    {
        var list = new RankedModeLadderListLayout().Build(ui.Content);
        // The list is built under ui.Content and then moved into the view. Its world position is
        // not kept, and the Fill that follows sizes it against its new parent, so it has to come
        // after this line.
        list.Transform.SetParent(view.Transform, worldPositionStays: false);
        list.GameObject.GetRectTransform().Fill(0f, 0f, 0f, DuelBandHeight);
        view.playModeListView = list;
        // One CanvasGroup on the list's root lets the view act on the whole list at once instead
        // of on each row.
        view.listViewCanvasGroup = list.AddComponent<CanvasGroup>();

        var duel = ui.Place(new RankedDuelButtonLayout(), view);
        duel.GameObject.GetRectTransform().Pin(Alignment.LowerCenter, new Vector2(560f, 150f), new Vector2(0f, Theme.Spacing.S));
        view._viewComponentsList.Add(duel);
    }
}

/// <summary>The ladder's scrolling list: rows edge to edge, so the spine runs unbroken from row to row.</summary>
public sealed class RankedModeLadderListLayout : ComponentLayout<RankedModeLadderListView>
{
    public override string Key => "RankedModeLadderList";

    protected override void Build(LayoutBuilder ui, RankedModeLadderListView list)
    {
        // The row height given is that of a plain step; taller kinds report their own when they
        // are bound. The zero is the gap between rows, and any other value would cut the spine at
        // every row edge.
        ListLayouts.Scrolling(list, RankedModeLadderItemViewHolder.StepHeight, 0f);
        // The pictures in the rows have RaycastTarget off, so this image gives a drag that starts
        // beside a button something to land on.
        var hit = list.AddComponent<Image>();
        hit.Color = Theme.Roles.HitArea;
        list._viewHolderTemplate = new RankedModeLadderItemLayout().Template(ui.Content);
    }
}

/// <summary>The ladder tab's duel button: the accent button with its caption and the energy a duel costs is implied by its icon.</summary>
public sealed class RankedDuelButtonLayout : ViewLayout<DuelButtonViewComponent>
{
    public override string Key => "RankedDuelButton";

    protected override void Build(LayoutBuilder ui, DuelButtonViewComponent view)
    {
        // The with expression copies the theme's style and changes two colours of the copy, so
        // other users of Theme.PrimaryButton keep theirs.
        var button = ui.Button("DuelButton", view, Theme.PrimaryButton with { Fill = Theme.Colors.Gold, Label = Theme.Colors.Ink }, "Ranked_Duel_Button");
        // The button stretches over the view, whose 560 by 150 size is set by the tab layout. This
        // relies on ui.Button putting an Image on the button's own object.
        button.GetComponent<Image>()!.Fill();
        var icon = ui.Image("EnergyIcon", button, "icon_energy_S").Pin(Alignment.MiddleLeft, new Vector2(84f), new Vector2(Theme.Spacing.M, 0f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        view._duelButton = button;
        view._duelButtonImage = button.GetComponent<Image>();
    }
}

/// <summary>
/// One ladder row holding the five kinds side by side, only one switched on at a time. The ladder's spine runs down
/// the left at <see cref="SpineX"/>; milestones hang their cards to the right of it.
/// </summary>
public sealed class RankedModeLadderItemLayout : ComponentLayout<RankedModeLadderItemViewHolder>
{
    public const float RowWidth = 1080f;
    /// <summary>
    /// SpineX is the centre line of the spine, not its left edge: with a width of 28 it covers 156
    /// to 184. Badges, marker, tick and dotted line are placed from it, so moving it moves them
    /// too.
    /// </summary>
    public const float SpineX = 170f, SpineWidth = 28f;

    /// <summary>
    /// Insets from the row's left and right edges, shared by milestone and lock cards so they
    /// align. At the full row width a card is 1080 - 300 - 48 = 732 wide.
    /// </summary>
    private const float CardLeft = 300f, CardRight = 48f;

    /// <summary>
    /// Both colours are used to paint the bars and are also handed to the components that switch
    /// between them, so a bar looks the same before and after binding.
    /// </summary>
    internal static readonly Color SpineLit = Theme.Colors.Gold;
    internal static readonly Color SpineDark = Theme.Colors.White.WithAlpha(0.22f);

    public override string Key => "RankedModeLadderItem";

    /// <summary>
    /// A new row starts as tall as a plain step, and the view holder replaces the height when it
    /// binds an item.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(RowWidth, RankedModeLadderItemViewHolder.StepHeight);

    protected override void Build(LayoutBuilder ui, RankedModeLadderItemViewHolder row)
    {
        // The view holder looks this element up and writes the bound kind's height into it;
        // without it that step is skipped and the list would measure no preferred height from it.
        row.AddComponent<LayoutElement>().PreferredHeight = RankedModeLadderItemViewHolder.StepHeight;
        row._sizeFitter = row.AddComponent<ContentSizeFitter>();
        row._sizeFitter.VerticalFit = FitMode.PreferredSize;
        // The fitter is handed over switched off, so it does not compete with the height the view
        // holder writes itself.
        row._sizeFitter.Enabled = false;
        // The view holder touches all five parts on each bind to switch them on or off, so none of
        // these fields may stay null.
        row._step = Step(ui, row);
        row._myPosition = MyPosition(ui, row);
        row._rankMilestone = RankMilestone(ui, row);
        row._rewardMilestone = RewardMilestone(ui, row);
        row._lock = Lock(ui, row);
    }

    private static T Part<T>(LayoutBuilder ui, Component row, string name) where T : ViewComponent, new()
    {
        var part = ui.Widget<T>(name, row, startVisibility: VisibilityState.Visible);
        // Stretched to the row without insets, so a part follows the row's height when the holder
        // changes it.
        part.GameObject.GetRectTransform().Fill();
        return part;
    }

    private static Image Spine(LayoutBuilder ui, Component parent, string name, Color colour)
    {
        // A flat bar without a picture: the rows' pieces join into one unbroken spine.
        var spine = ui.Image(name, parent, "ui_panel", colour);
        spine.Sprite = null;
        spine.RaycastTarget = false;
        // Anchored to the row's left edge over its full height, with a centred pivot: the piece
        // grows with the row, from 48 on a step to 336 on a rank milestone, and meets its
        // neighbours at both edges.
        spine.GameObject.GetRectTransform().Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f),
            new Vector2(SpineX, 0f), new Vector2(SpineWidth, 0f));
        return spine;
    }

    private static RankedModeLadderItemStepViewComponent Step(LayoutBuilder ui, RankedModeLadderItemViewHolder row)
    {
        var step = Part<RankedModeLadderItemStepViewComponent>(ui, row, "Step");
        step._barFillImage = Spine(ui, step, "Bar", SpineDark);
        var tick = ui.Image("Tick", step, "ui_panel", Theme.Colors.White.WithAlpha(0.18f));
        tick.RaycastTarget = false;
        // Starts at 170 + 28 = 198, which is 14 to the right of the spine's edge at 184, and ends
        // at 258.
        tick.Pin(Alignment.MiddleLeft, new Vector2(60f, 6f), new Vector2(SpineX + SpineWidth, 0f));
        // The component's own defaults are both white, so without these two colours a reached step
        // and an unreached one would look alike.
        step._activeColor = SpineLit;
        step._inactiveColor = SpineDark;
        return step;
    }

    private static RankedModeLadderItemMyPositionViewComponent MyPosition(LayoutBuilder ui, RankedModeLadderItemViewHolder row)
    {
        var mine = Part<RankedModeLadderItemMyPositionViewComponent>(ui, row, "MyPosition");
        // Created first so that it lies behind everything else in the part. Binding overwrites its
        // alpha with 1 on a checkpoint and 0 otherwise, so only the colour set here lasts.
        var background = ui.Image("Background", mine, "ui_card_panel", Theme.Roles.LadderOwnRow);
        background.Type = ImageType.Sliced;
        background.RaycastTarget = false;
        background.Fill(Theme.Spacing.S, 6f, Theme.Spacing.S, 6f);
        mine._background = background;
        Spine(ui, mine, "Spine", SpineDark);

        var track = ui.Image("BarBackground", mine, "ui_bar_panel", Theme.Colors.White.WithAlpha(0.2f));
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        // Runs from 230 to 610, to the right of the marker, which ends at 218.
        track.Pin(Alignment.MiddleLeft, new Vector2(380f, 30f), new Vector2(SpineX + 60f, 0f));
        mine._barBackground = track;
        var fill = ui.Image("BarFill", track, "ui_bar_panel", Theme.Colors.Gold);
        // Binding sets FillAmount to 0.5, which shows only on an image of type Filled. The fill is
        // a child of the track and takes its size.
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        fill.Fill();
        mine._barFill = fill;

        var marker = ui.Image("Arrow", mine, "ui_dot_panel", Theme.Colors.Gold);
        marker.RaycastTarget = false;
        marker.Pin(Alignment.MiddleLeft, new Vector2(96f), new Vector2(SpineX - 48f, 0f));
        mine._arrow = marker;
        // Has the marker's size and offset, 122 to 218 and so centred on the spine, and is created
        // after it so the number is drawn on top. Move both together.
        mine._medalsText = ui.Label("Medals", mine, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Pin(Alignment.MiddleLeft, new Vector2(96f), new Vector2(SpineX - 48f, 0f));

        // A node holding flag and caption, so the component shows or hides both with one
        // SetActive. At full width it starts at 660 less Theme.Spacing.M, beside the track ending
        // at 610, because a row can show both at once.
        var checkpoint = ui.Node("Checkpoint", mine).Pin(Alignment.MiddleRight, new Vector2(420f, 80f), new Vector2(-Theme.Spacing.M, 0f));
        var flag = ui.Image("Flag", checkpoint, "icon_flag", Theme.Colors.Gold);
        flag.PreserveAspect = true;
        flag.RaycastTarget = false;
        flag.Pin(Alignment.MiddleLeft, new Vector2(72f));
        ui.Text("Caption", checkpoint, "Ranked_Checkpoint", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.White).Fill(88f, 0f, 0f, 0f);
        mine._checkpointObj = checkpoint.GameObject;
        return mine;
    }

    private static RankedModeColorHelper Colours(Component part)
    {
        // Each milestone part gets its own helper with the same theme colours, so rank and reward
        // cards show the collected and uncollected states alike.
        var colours = part.AddComponent<RankedModeColorHelper>();
        colours.CollectedGradientColor1 = Theme.Roles.LadderCollectedTop;
        colours.CollectedGradientColor2 = Theme.Roles.LadderCollectedBottom;
        colours.UncollectedGradientColor1 = Theme.Roles.LadderUncollectedTop;
        colours.UncollectedGradientColor2 = Theme.Roles.LadderUncollectedBottom;
        colours.CollectedTextCollor = Theme.Colors.White;
        colours.UncollectedTextCollor = Theme.Colors.Ink;
        return colours;
    }

    /// <summary>The card of a milestone: a gradient panel with its collectable glow (the stripes) around it.</summary>
    private static (Image Card, GradientEffect Gradient, Image Stripes) Card(LayoutBuilder ui, Component part)
    {
        // Created before the card so that it lies behind it. Its insets are 10 smaller on each
        // side, 290 against 300 on the left and 6 against 16 at the top, which leaves a rim of 10
        // visible around the card.
        var stripes = ui.Image("Stripes", part, "ui_card_panel", Theme.Colors.Gold.WithAlpha(0.45f));
        stripes.Type = ImageType.Sliced;
        stripes.RaycastTarget = false;
        stripes.Fill(CardLeft - 10f, 6f, CardRight - 10f, 6f);
        var card = ui.Image("Card", part, "ui_card_panel");
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;
        card.Fill(CardLeft, 16f, CardRight, 16f);
        var gradient = card.AddComponent<GradientEffect>();
        return (card, gradient, stripes);
    }

    private static Image Icon(LayoutBuilder ui, Component parent, string name, float size, Vector2 offset, Alignment at = Alignment.MiddleLeft)
    {
        var icon = ui.Image(name, parent, "ui_dot_panel", Theme.Colors.White);
        // The box is square, so a picture of another shape keeps its proportions inside it instead
        // of being stretched.
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Pin(at, new Vector2(size), offset);
        return icon;
    }

    private static RankedModeLadderItemRankMilestoneViewComponent RankMilestone(LayoutBuilder ui, RankedModeLadderItemViewHolder row)
    {
        var rank = Part<RankedModeLadderItemRankMilestoneViewComponent>(ui, row, "RankMilestone");
        Spine(ui, rank, "Spine", SpineDark);
        var (card, gradient, stripes) = Card(ui, rank);
        rank._background = gradient;
        rank._stripes = stripes;
        rank._colorHelper = Colours(rank);
        // Offset by half its size to centre it on the spine: it covers 60 to 280 and ends 20
        // before the card. It hangs on the part, not the card, and comes after the spine so that
        // it covers it.
        rank._badge = Icon(ui, rank, "Badge", 220f, new Vector2(SpineX - 110f, 0f));
        rank._medalsText = ui.Label("Medals", card, Theme.Type.Caption, Alignment.MiddleRight, Theme.Colors.White)
            .Pin(Alignment.UpperRight, new Vector2(160f, 60f), new Vector2(-Theme.Spacing.M, -Theme.Spacing.S));
        rank._rankNameText = ui.RuntimeText("RankName", card, Theme.Type.Heading, Theme.Colors.White, Alignment.MiddleLeft)
            .Pin(Alignment.UpperLeft, new Vector2(500f, 80f), new Vector2(Theme.Spacing.M, -Theme.Spacing.S));

        // Each reward with its amount beside it: the step's reward, then the rank's achievement reward.
        rank._regularRewardIcon = Icon(ui, card, "RegularReward", 104f, new Vector2(Theme.Spacing.M, -20f));
        rank._regularRewardAmountText = ui.Label("RegularAmount", card, Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.MiddleLeft, new Vector2(100f, 50f), new Vector2(Theme.Spacing.M + 108f, -20f));
        // The four items follow one another with gaps of 4: icon 0 to 104, amount 108 to 208, icon
        // 212 to 316, amount 320 to 420, each plus Theme.Spacing.M. A new icon size means shifting
        // all that follow. The -20 lowers the line away from the rank name.
        rank._achievementRewardIcon = Icon(ui, card, "AchievementReward", 104f, new Vector2(Theme.Spacing.M + 212f, -20f));
        rank._achievementRewardAmmountText = ui.Label("AchievementAmount", card, Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.MiddleLeft, new Vector2(100f, 50f), new Vector2(Theme.Spacing.M + 320f, -20f));
        // No click handler is attached here; the view holder passes the collect callback to the
        // component on each bind.
        rank._collectRewardButon = ui.Button("Collect", card, Theme.PrimaryButton, "Collect")
            .Pin(Alignment.LowerRight, new Vector2(250f, 100f), new Vector2(-Theme.Spacing.M, Theme.Spacing.M));
        return rank;
    }

    private static RankedModeLadderItemRewardMilestoneViewComponent RewardMilestone(LayoutBuilder ui, RankedModeLadderItemViewHolder row)
    {
        var reward = Part<RankedModeLadderItemRewardMilestoneViewComponent>(ui, row, "RewardMilestone");
        reward._barBackground = Spine(ui, reward, "BarBackground", SpineDark);
        var fill = ui.Image("BarFill", reward, "ui_panel", SpineLit);
        fill.Sprite = null;
        fill.RaycastTarget = false;
        // Placed like the spine but 10 narrower, 161 to 179, so 5 of the dark bar stays visible on
        // both sides. It has to be created after that bar to be seen.
        fill.GameObject.GetRectTransform().Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f),
            new Vector2(SpineX, 0f), new Vector2(SpineWidth - 10f, 0f));
        reward._barFill = fill;
        reward._barFillActiveColor = SpineLit;
        reward._barFillInactiveColor = SpineDark;
        var line = ui.Image("StrippedLine", reward, "ui_panel", Theme.Colors.White.WithAlpha(0.3f));
        line.RaycastTarget = false;
        // Bridges badge and card: it is 300 - 170 - 70 = 60 wide and runs from 226 to 286,
        // starting just past the badge's edge at 225 and stopping short of the stripes at 290.
        line.Pin(Alignment.MiddleLeft, new Vector2(CardLeft - SpineX - 70f, 8f), new Vector2(SpineX + 56f, 0f));
        reward._strippedLine = line;

        var (card, gradient, stripes) = Card(ui, reward);
        reward._background = gradient;
        reward._stripes = stripes;
        reward._colorHelper = Colours(reward);
        reward._badge = Icon(ui, reward, "Badge", 110f, new Vector2(SpineX - 55f, 0f));
        reward._medalsText = ui.Label("Medals", card, Theme.Type.Caption, Alignment.MiddleRight, Theme.Colors.White)
            .Pin(Alignment.UpperRight, new Vector2(160f, 60f), new Vector2(-Theme.Spacing.M, -Theme.Spacing.S));
        reward._rewardIcon = Icon(ui, card, "RewardIcon", 150f, new Vector2(Theme.Spacing.M, 0f));
        // Leaves 20 after the icon, which is 150 wide and starts at the same Theme.Spacing.M.
        reward._rewardCountText = ui.Label("RewardCount", card, Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.MiddleLeft, new Vector2(200f, 70f), new Vector2(Theme.Spacing.M + 170f, 0f));
        reward._collectRewardButton = ui.Button("Collect", card, Theme.PrimaryButton, "Collect")
            .Pin(Alignment.LowerRight, new Vector2(250f, 100f), new Vector2(-Theme.Spacing.M, Theme.Spacing.M));
        return reward;
    }

    private static RankedModeLadderItemLockViewComponent Lock(LayoutBuilder ui, RankedModeLadderItemViewHolder row)
    {
        // The whole look is finished here, since the lock component has no data to set. No spine
        // piece is built, so the spine does not run through a locked row.
        var locked = Part<RankedModeLadderItemLockViewComponent>(ui, row, "Lock");
        var card = ui.Surface("Card", locked, Theme.Toast);
        card.RaycastTarget = false;
        card.Fill(CardLeft, 16f, CardRight, 16f);
        var icon = ui.Image("LockIcon", card, "icon_lock", Theme.Colors.Neutral);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Pin(Alignment.MiddleLeft, new Vector2(120f), new Vector2(Theme.Spacing.M, 0f));
        // The left inset of 200 clears the icon, which ends at Theme.Spacing.M + 120.
        ui.Text("Caption", card, "Locked", Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Neutral).Fill(200f, 0f, Theme.Spacing.M, 0f);
        return locked;
    }
}
