/*
 * Builds the season pass screen in code: the header, the tab strip with its two pages, the
 * challenge list and the template of its rows. The Build methods create the nodes and hand them to
 * the fields of the views, which fill them with data later. SeasonPassLayout places the other
 * layouts, and ChallengesTabLayout gives its list a row template from
 * ChallengeInfoViewHolderLayout. Many positions are derived from shared constants, so a changed
 * size moves its neighbours too.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Lists;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using UI.MVVM.Layout;
using UI.MVVM.SeasonPassScreen;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>
/// The season pass screen between the top bar and the navigation bar: the header band with the season, the time
/// left, the tier badge, the token bar and the buy button; under it the tab row (rewards, challenges) and the pages.
/// </summary>
public sealed class SeasonPassLayout : ViewLayout<SeasonPassView>
{
    public const string TemplateKey = "SeasonPassScreen";

    public const float HeaderHeight = 330f, TabHeaderHeight = 96f;

    public override string Key => TemplateKey;

    /// <summary>The deep water behind the screen: the menu has no scene of its own behind this one.</summary>
    public static readonly Color BackdropColor = new(0.03f, 0.09f, 0.15f, 1f);

    protected override void Build(LayoutBuilder ui, SeasonPassView view)
    {
        var backdrop = ui.Image("Backdrop", view, "ui_panel", BackdropColor).Fill();
        backdrop.Type = ImageType.Sliced;
        // Insets go left, top, right, bottom; this keeps the content clear of the top bar and the
        // navigation bar, while the backdrop fills the whole view.
        var inside = ui.Node("Inside", view).Fill(0f, TopBarLayout.Height, 0f, NavigationLayout.Height);
        ui.Place(new SeasonInfoLayout(), inside).Band(Alignment.UpperCenter, HeaderHeight, -Theme.Spacing.XS, Theme.Spacing.S);
        // Starts one small gap below the header's height and takes the rest of the area.
        var tabs = ui.Node("Tabs", inside).Fill(0f, HeaderHeight + Theme.Spacing.S, 0f, 0f);
        var strip = ui.TabStrip(view, tabs, TabHeaderHeight);
        // The last argument is the tab's index. It has to agree with the page's own index: the
        // challenges header carries 1, as does ChallengesTabSubView.TabIndex.
        ui.Place(new TabHeaderLayout<TabHeaderSubView>("SeasonPassRewardsTabHeader", "Rewards", 0), strip.HeaderRow);
        ui.Place(new TabHeaderLayout<TabHeaderSubView>("SeasonPassChallengesTabHeader", "Challenges", 1), strip.HeaderRow);
        // The pages are placed in the order of their headers, rewards before challenges.
        strip.PlacePage(ui.Place(new SeasonPassRewardsTabLayout(), strip.Pages));
        strip.PlacePage(ui.Place(new ChallengesTabLayout(), strip.Pages));
        // Placed last and on the view itself, not inside the bars' insets, so the popup spans the
        // whole screen area.
        ui.Place(new ClaimPreviousSeasonRewardLayout(), view).Fill();
    }
}

/// <summary>The header: a dark band with the season and its time left over the tier badge, the token bar and the buy button.</summary>
internal sealed class SeasonInfoLayout : ViewLayout<SeasonInfoSubView>
{
    private const float BadgeSize = 150f, BarHeight = 60f, BuyWidth = 250f;

    public override string Key => "SeasonInfo";

    protected override void Build(LayoutBuilder ui, SeasonInfoSubView view)
    {
        var band = ui.Surface("Band", view, Theme.PopupPanel with { Color = Theme.Colors.PanelHeader }).Fill();
        band.RaycastTarget = false;
        float pad = Theme.Spacing.M;
        view.seasonNumberLabel = ui.Text("SeasonNumber", band, "Season_Number", Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.UpperLeft, new Vector2(560f, 80f), new Vector2(pad, -Theme.Spacing.S));
        // The extra 80 is the height of the season number, so this line begins right where that
        // one ends.
        view.endsInLabel = ui.Text("EndsIn", band, "Ends_In", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.Gold)
            .Pin(Alignment.UpperLeft, new Vector2(560f, 50f), new Vector2(pad, -Theme.Spacing.S - 80f));
        view.buySeasonPassButton = ui.Button("BuySeasonPass", band, Theme.PrimaryButton with { Fill = Theme.Colors.Gold, Label = Theme.Colors.Ink },
                "Upgrade")
            .Pin(Alignment.UpperRight, new Vector2(BuyWidth, 110f), new Vector2(-pad, -Theme.Spacing.S - 10f));

        var badge = ui.Image("TierBadge", band, "ui_dot_panel", Theme.Colors.Gold)
            .Pin(Alignment.LowerLeft, new Vector2(BadgeSize), new Vector2(pad, Theme.Spacing.S));
        badge.RaycastTarget = false;
        ui.Text("TierCaption", badge, "Season_Tier", Theme.Type.Badge, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 44f, -16f);
        // The top inset of 44 equals the caption's height and keeps the number below it.
        view.tierNumberLabel = ui.Label("TierNumber", badge, Theme.Type.TierNumber, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Fill(0f, 44f, 0f, 8f);

        // The bar runs from the badge to the band's right edge, level with the badge's middle.
        float barLeft = pad + BadgeSize + Theme.Spacing.M;
        // Half the height difference, (150 - 60) / 2 = 45, lifts the bar above the badge's lower
        // edge, so both middles lie 75 above that edge.
        float barBottom = Theme.Spacing.S + (BadgeSize - BarHeight) / 2f;
        var track = ui.Surface("ProgressTrack", band, Theme.Card with { Color = Theme.Colors.White.WithAlpha(0.18f) });
        track.RaycastTarget = false;
        // Anchored to both ends of the band's bottom edge, so the width is relative to the band:
        // minus barLeft and pad leaves the bar starting at barLeft and ending pad before the right
        // edge at any band width.
        track.GameObject.GetRectTransform().Set(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero,
            new Vector2(barLeft, barBottom), new Vector2(-barLeft - pad, BarHeight));
        var fill = ui.Image("ProgressFill", track, "ui_panel", Theme.Colors.Gold).Fill(6f, 6f, 6f, 6f);
        // A filled image shows progress through its fill amount, so the bar's rectangle never
        // needs resizing.
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        view.progressFillImage = fill;
        view.progressLabel = ui.Label("Progress", track, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White).Fill();
        // Sits 4 units above the top of the bar and lines up with its left end.
        ui.Text("TokensCaption", band, "Item_SeasonToken_Name", Theme.Type.Tag, Alignment.MiddleLeft, Theme.Colors.Neutral)
            .Pin(Alignment.LowerLeft, new Vector2(400f, 44f), new Vector2(barLeft, barBottom + BarHeight + 4f));
    }
}

/// <summary>The challenges tab: the countdown to the next set over the scrolling list of challenges.</summary>
internal sealed class ChallengesTabLayout : ViewLayout<ChallengesTabSubView>
{
    public const float RefreshHeight = 80f;

    public override string Key => "ChallengesTab";

    protected override void Build(LayoutBuilder ui, ChallengesTabSubView view)
    {
        var refresh = ui.Text("RefreshTimer", view, "Challenge_Refresh_In", Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.Neutral)
            .Band(Alignment.UpperCenter, RefreshHeight);
        var listObject = ui.Node("ChallengesList", view).Fill(0f, RefreshHeight, 0f, 0f);
        // The list component lives on the node below the countdown label; the label is a sibling
        // and does not scroll with the rows.
        var list = listObject.AddComponent<ChallengesListView>();
        ListLayouts.Scrolling(list, ChallengeInfoViewHolderLayout.RowHeight, Theme.Spacing.S);
        // Gives the list a surface of its own for touches, since the row's card, icon and badges
        // have their raycasts switched off.
        var hit = listObject.AddComponent<Image>();
        hit.Color = Theme.Roles.HitArea;
        // Rows are made from this template, so whatever a row needs has to be set up in
        // ChallengeInfoViewHolderLayout.
        list._viewHolderTemplate = new ChallengeInfoViewHolderLayout().Template(ui.Content);
        // Has to be set before the list's Start, which writes the countdown's text to this label.
        list.refreshTimerLabel = refresh;
        // The tab binds its data to this list in SetupDataBindings and expects it to be set.
        view.challengesListView = list;
    }
}

/// <summary>
/// One challenge row: the icon with its new badge on the left; title, description and the bar with its step
/// count in the middle, or the collect button once completed; the rewards on the right.
/// </summary>
internal sealed class ChallengeInfoViewHolderLayout : ComponentLayout<ChallengeInfoViewHolder>
{
    public const float RowHeight = 300f;

    /// <summary>The reward slots of a row.</summary>
    public const int RewardSlots = 2;

    private const float IconSize = 150f, RewardWidth = 150f, RewardIcon = 96f;

    public override string Key => "ChallengeInfoItem";

    /// <summary>
    /// Shares its width with the list, which sets the same RowWidth again on each row it creates.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(ChallengesListView.RowWidth, RowHeight);

    protected override void Build(LayoutBuilder ui, ChallengeInfoViewHolder row)
    {
        var card = ui.Surface("Card", row, Theme.Card with { Color = Theme.Colors.PanelHeader }).Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        card.RaycastTarget = false;
        float pad = Theme.Spacing.M;

        // The plate is 180 wide, 30 more than the icon, and begins 10 left of the padding, so it
        // ends at pad + 170.
        var iconPlate = ui.Image("IconPlate", card, "ui_dot_panel", Theme.Colors.White.WithAlpha(0.12f)).Pin(Alignment.MiddleLeft, new Vector2(IconSize + 30f),
            new Vector2(pad - 10f, 0f));
        iconPlate.RaycastTarget = false;
        row.challengeIcon = ui.Image("Icon", iconPlate, "Challenge_Default").Pin(Alignment.MiddleCenter, new Vector2(IconSize));
        row.challengeIcon.PreserveAspect = true;
        row.challengeIcon.RaycastTarget = false;
        var badgeNew = ui.Image("BadgeNew", card, "ui_panel", Theme.Colors.Danger).Pin(Alignment.UpperLeft, new Vector2(120f, 52f),
            new Vector2(pad - 16f, -Theme.Spacing.S));
        badgeNew.Type = ImageType.Sliced;
        badgeNew.RaycastTarget = false;
        ui.Text("Caption", badgeNew, "Badge_New", Theme.Type.Badge, Alignment.MiddleCenter, Theme.Colors.White).Fill();
        row.badgeNew = badgeNew;

        // Left edge of the text column: pad + 180 plus a medium gap, which leaves that gap and 10
        // more after the icon plate.
        float textLeft = pad + IconSize + 30f + Theme.Spacing.M;
        // Keeps the text clear of the rewards: two slots of 150 plus the padding, so 300 + pad.
        // More slots narrow the text column.
        float textRight = RewardSlots * RewardWidth + pad;
        // The bottom inset is what remains of the row's 300 after the top gap and 76, so the title
        // is 76 high.
        row.challengeName = ui.RuntimeText("Title", card, Theme.Type.CardTitle, Theme.Colors.White, Alignment.MiddleLeft)
            .Fill(textLeft, Theme.Spacing.S, textRight, RowHeight - Theme.Spacing.S - 76f);
        row.challengeName.WordWrap = false;
        // Begins 4 below the title's end and stops 96 above the card's lower edge, which leaves 12
        // between it and the bar's group.
        row.challengeDescription = ui.RuntimeText("Description", card, Theme.Type.Caption, Theme.Colors.Card, Alignment.UpperLeft)
            .Fill(textLeft, Theme.Spacing.S + 80f, textRight, 96f);

        // The top inset of 300 - 84 = 216 puts the group's upper edge 84 above the card's lower
        // edge.
        var slider = ui.Node("SliderGroup", card).Fill(textLeft, RowHeight - 84f, textRight, Theme.Spacing.M);
        // The right inset of 170 leaves room beside the bar for the step count.
        var track = ui.Surface("Track", slider, Theme.Card with { Color = Theme.Colors.White.WithAlpha(0.18f) }).Fill(0f, 0f, 170f, 0f);
        track.RaycastTarget = false;
        var fill = ui.Image("Fill", track, "ui_panel", Theme.Colors.Accent).Fill(5f, 5f, 5f, 5f);
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        row.challengeSliderImage = fill;
        row.sliderGroup = slider.GameObject;
        // A child of the card and not of the slider group, so hiding the group does not hide it;
        // the row switches it separately in EnableParts.
        var progress = ui.Label("ProgressText", card, Theme.Type.Caption, Alignment.MiddleRight, Theme.Colors.White);
        progress.Pin(Alignment.LowerRight, new Vector2(200f, 48f), new Vector2(-textRight, Theme.Spacing.M - 4f));
        row.progressText = progress;

        // Shares its left and lower edge with the bar's group. They do not collide, because
        // EnableParts shows one and hides the other.
        row.collectRewardButton = ui.Button("Collect", card, Theme.PrimaryButton, "Collect")
            .Pin(Alignment.LowerLeft, new Vector2(360f, Theme.PrimaryButton.Height - 12f), new Vector2(textLeft, Theme.Spacing.M));
        var notification = ui.Image("BadgeNotification", card, "ui_dot_panel", Theme.Colors.Danger)
            .Pin(Alignment.UpperRight, new Vector2(44f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));
        notification.RaycastTarget = false;
        row.badgeNotification = notification;

        var rewards = ui.Node("Rewards", card).Pin(Alignment.MiddleRight, new Vector2(RewardSlots * RewardWidth, RowHeight - 2f * Theme.Spacing.M),
            new Vector2(-pad, 0f));
        // Both lists grow by one in each pass below, so an amount has the same index as its
        // picture, as SetRewards expects.
        row.rewardImages = [];
        row.rewardCounts = [];
        for (var slot = 0; slot < RewardSlots; slot++)
        {
            // Cells stand side by side from the left: slot 0 at 0 and slot 1 at 150.
            var cell = ui.Node("Reward" + slot, rewards).Pin(Alignment.MiddleLeft, new Vector2(RewardWidth, RowHeight - 2f * Theme.Spacing.M),
                new Vector2(slot * RewardWidth, 0f));
            // Created without a sprite, which SetRewards assigns. Its SetNativeSize call then
            // replaces the 96 given here. The shift of 26 upward makes room for the amount below.
            var image = UIObject.Create<Image>("Icon", cell.Transform).Pin(Alignment.MiddleCenter, new Vector2(RewardIcon), new Vector2(0f, 26f));
            image.RaycastTarget = false;
            row.rewardImages.Add(image);
            row.rewardCounts.Add(ui.Label("Amount", cell, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White)
                .Band(Alignment.LowerCenter, 50f, 10f));
        }
        // The four reward pictures are resolved once with the template; SetRewards picks among
        // them by the kind of reward and loads nothing itself.
        row.lureSprite = ui.Sprite("Reward_Lure_S");
        row.gemSprite = ui.Sprite("Currency_Gems_S");
        row.tokenSprite = ui.Sprite("Currency_SeasonToken_S");
        row.coinSprite = ui.Sprite("Currency_Coins_S");
    }
}
