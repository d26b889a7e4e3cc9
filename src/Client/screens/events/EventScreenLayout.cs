/*
 * Builds the widget trees of the event screen, its popups, the event bar, the fishing-time
 * displays and the tile shown over event fishing. Each Build method creates nodes under the view
 * it is given, positions them, and stores the ones the view works with in that view's fields, so a
 * view depends on its layout having run. EventScreenLayout stacks its rows by constants measured
 * from the top and places the smaller layouts inside them. EventBarLayout, TimeToFishTimerLayout
 * and EventWelcomeInfoLayout are reused in several places, with a separate instance built for
 * each. Sibling order decides what draws on top.
 */
using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.Gameplay.Events;

/// <summary>
/// The event screen between the top bar and the navigation bar, over the dimmed location: the banner with its fish
/// and the time left, the level bar, three rewards of the next levels, the grand prize in its gold frame, the points
/// per rarity, the fishing time and the play button. The welcome panel, the ended popup and the fishing-time popup
/// wait hidden above it.
/// </summary>
public sealed class EventScreenLayout : ViewLayout<EventScreenView>
{
    public const string TemplateKey = "EventScreen";

    /// <summary>
    /// Equal to MAX_NEXT_LEVELS in EventLevelProgressionService, the largest number of upcoming
    /// levels it returns. Raising one without the other leaves cards without a level or levels
    /// without a card.
    /// </summary>
    public const int RewardWidgets = 3;

    /// <summary>
    /// The tops run down from the upper edge of the Inside node, each built on the row above:
    /// banner 16, bar 282, caption 488, reward cards 544, grand prize 810, legend 1066, fishing
    /// time 1242, play button 1374, which ends at 1498. A change to one height moves the rows below
    /// it. The caption belongs to the cards, so no gap separates them.
    /// </summary>
    private const float Width = 1032f, Gap = 16f;
    private const float BannerTop = 16f, BannerHeight = 250f;
    private const float BarTop = BannerTop + BannerHeight + Gap, BarHeight = 190f;
    private const float RewardsCaptionTop = BarTop + BarHeight + Gap, RewardsCaptionHeight = 56f;
    private const float RewardsTop = RewardsCaptionTop + RewardsCaptionHeight, RewardHeight = 250f;
    private const float GrandPrizeTop = RewardsTop + RewardHeight + Gap, GrandPrizeHeight = 240f;
    private const float LegendTop = GrandPrizeTop + GrandPrizeHeight + Gap, LegendHeight = 160f;
    private const float TimeTop = LegendTop + LegendHeight + Gap, TimeHeight = 96f;
    // The refill's price badge stands over the play button's top edge: room for it below the fishing time.
    private const float PlayTop = TimeTop + TimeHeight + Gap + 20f, PlayHeight = 124f;
    /// <summary>
    /// Three cards and the two gaps between them fill the row: (1032 - 32) / 3 is about 333.3.
    /// </summary>
    private const float RewardWidth = (Width - (RewardWidgets - 1) * Gap) / RewardWidgets;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, EventScreenView view)
    {
        // Created first, so it draws behind the rest of the screen.
        var dim = UIObject.Create<Image>("Backdrop", view.Transform);
        dim.Color = Theme.Roles.EventNight.WithAlpha(0.72f);
        dim.Fill();
        // Keeps the rows clear of the top and navigation bars. The backdrop and the popups hang on
        // the view itself and are not held to this area.
        var inside = ui.Node("Inside", view).Fill(0f, TopBarLayout.Height, 0f, NavigationLayout.Height);

        // The panels first: the time-left panel of the banner opens the welcome panel.
        var welcome = ui.Place(new EventWelcomeInfoLayout(), view);
        // Placed on the view instead of Inside, so that the popups can cover the whole screen.
        view._eventEndedPopupViewComponent = ui.Place(new EventEndedPopupLayout(), view);
        view._purchaseFishingTimePopupSubView = ui.Place(new PurchaseFishingTimePopupLayout(), view);

        var banner = ui.Image("Banner", inside, EventArt.BannerKey).Pin(Alignment.UpperCenter, new Vector2(Width, BannerHeight), new Vector2(0f, -BannerTop));
        // The banner is decoration and lets taps through; the info button placed on it handles its
        // own.
        banner.RaycastTarget = false;
        ui.Text("Title", banner, "Event_Screen_Title", Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.White)
            .Band(Alignment.UpperCenter, 90f, -30f, 200f);
        // Mirrored offsets keep both fish the same distance from their edges. The key names the
        // node, and the key with _M picks the picture.
        foreach (var (key, at, x) in new[] { (EventArt.FishOneKey, Alignment.MiddleLeft, Theme.Spacing.M), (EventArt.FishTwoKey, Alignment.MiddleRight, -Theme.Spacing.M) })
        {
            ui.Image(key, banner, key + "_M").Pin(at, new Vector2(170f), new Vector2(x, 14f)).RaycastTarget = false;
        }
        // Receives the welcome panel built above, so the panel opened from the banner is the one
        // this screen raises over its rows at the end.
        var info = ui.Place(new EventInfoLayout(welcome), banner);
        info.Pin(Alignment.LowerCenter, new Vector2(EventInfoLayout.Width, EventInfoLayout.Height), new Vector2(0f, Theme.Spacing.S));

        // The size is passed twice on purpose: the layout derives its inner widths from it, and
        // Pin sets the outer size. The two must agree.
        var bar = ui.Place(new EventBarLayout(Width, BarHeight), inside);
        bar.Pin(Alignment.UpperCenter, new Vector2(Width, BarHeight), new Vector2(0f, -BarTop));

        ui.Text("NextRewardsCaption", inside, "Event_Next_Rewards", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.UpperCenter, new Vector2(Width, RewardsCaptionHeight), new Vector2(0f, -RewardsCaptionTop));
        // Collects the components handed to the view below. The reward cards go in from left to
        // right, so their order in the list follows their order on screen.
        var widgets = new List<ViewComponent> { bar };
        for (int i = 0; i < RewardWidgets; i++)
        {
            var reward = Reward(ui, inside, i);
            // Positions assume a parent 1080 wide. The margin is (1080 - 1032) / 2 = 24, so the
            // cards start at about 24, 373.3 and 722.7, and the last ends at 1056, leaving 24 on
            // the right as well.
            reward.Pin(Alignment.UpperLeft, new Vector2(RewardWidth, RewardHeight), new Vector2((1080f - Width) / 2f + i * (RewardWidth + Gap), -RewardsTop));
            widgets.Add(reward);
        }

        var grandPrize = GrandPrize(ui, inside);
        grandPrize.Pin(Alignment.UpperCenter, new Vector2(Width, GrandPrizeHeight), new Vector2(0f, -GrandPrizeTop));
        widgets.Add(grandPrize);
        var packInfo = ui.Place(new LurePackInfoLayout(), inside);
        // The bubble's right edge lies inside the card column, and its top is 130 below the top of
        // the grand prize card, at 940. It overlaps the rows there, which is why it is raised to
        // last sibling afterwards.
        packInfo.Pin(Alignment.UpperRight, new Vector2(LurePackInfoLayout.Width, LurePackInfoLayout.Height),
            new Vector2(-(1080f - Width) / 2f - Theme.Spacing.S, -GrandPrizeTop - 130f));
        widgets.Add(packInfo);

        var legend = Legend(ui, inside);
        legend.Pin(Alignment.UpperCenter, new Vector2(Width, LegendHeight), new Vector2(0f, -LegendTop));

        var time = ui.Place(new TimeToFishTimerLayout(), inside);
        time.Pin(Alignment.UpperCenter, new Vector2(TimeToFishTimerLayout.Width, TimeHeight), new Vector2(0f, -TimeTop));
        widgets.Add(time);

        var play = PlayButton(ui, inside);
        play.Pin(Alignment.UpperCenter, new Vector2(600f, PlayHeight), new Vector2(0f, -PlayTop));
        widgets.Add(play);

        // Handed over only after the last widget was added, so the view gets the complete list.
        view._viewComponentsList = widgets;
        // The lure-pack bubble and the popups draw over everything else of the screen.
        packInfo.Transform.SetAsLastSibling();
        // Each call moves its panel to the front, so the last one ends up on top: welcome, then
        // ended, then fishing time. The lure-pack bubble is raised within Inside alone and
        // therefore stays under these three.
        welcome.Transform.SetAsLastSibling();
        view._eventEndedPopupViewComponent.Transform.SetAsLastSibling();
        view._purchaseFishingTimePopupSubView.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Builds one upcoming-level card. The picture, amount and corner marks go into the widget's
    /// fields, since they depend on the level; the index serves to name the node.
    /// </summary>
    private static EventScreenRewardLockedViewComponent Reward(LayoutBuilder ui, Component parent, int index)
    {
        var widget = ui.Widget<EventScreenRewardLockedViewComponent>("Reward" + (index + 1), parent, startVisibility: VisibilityState.Visible);
        var card = ui.Surface("Card", widget, Theme.Card).Fill();
        card.Color = Theme.Roles.EventCard;
        card.RaycastTarget = false;
        // The 76 kept free on the right leaves room for the 56-wide mark in the corner.
        ui.Text("Level", card, "Event_Level_Reward", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.Neutral)
            .Pin(Alignment.UpperLeft, new Vector2(RewardWidth - Theme.Spacing.S - 76f, 44f), new Vector2(Theme.Spacing.S, -Theme.Spacing.XS));
        widget._rewardImage = ui.Image("RewardImage", card, "icon_coin_M").Pin(Alignment.MiddleCenter, new Vector2(120f), new Vector2(0f, 6f));
        // Reward pictures can differ in shape, so the square box must not stretch them.
        widget._rewardImage.PreserveAspect = true;
        widget._rewardImage.RaycastTarget = false;
        widget._rewardAmout = ui.Label("Amount", card, Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.White)
            .Band(Alignment.LowerCenter, 56f, Theme.Spacing.XS);
        var locked = ui.Image("LockedIcon", card, "icon_lock").Pin(Alignment.UpperRight, new Vector2(56f), new Vector2(-Theme.Spacing.XS, -Theme.Spacing.XS));
        locked.RaycastTarget = false;
        // Takes the same corner as the lock, so the two marks are meant to be seen one at a time.
        // Both are still active here, and the widget receives their game objects to switch them.
        var check = ui.Image("CheckedIcon", card, EventArt.CheckIconKey).Pin(Alignment.UpperRight, new Vector2(56f), new Vector2(-Theme.Spacing.XS, -Theme.Spacing.XS));
        check.RaycastTarget = false;
        widget._lockedIcon = locked.GameObject;
        widget._checkedIcon = check.GameObject;
        return widget;
    }

    /// <summary>
    /// Unlike the upcoming-level cards, this widget is created with a tag,
    /// EventScreenView.GrandPrizeTag, which sets it apart from other components of the screen.
    /// </summary>
    private static EventScreenGrandPrizeViewComponent GrandPrize(LayoutBuilder ui, Component parent)
    {
        var widget = ui.Widget<EventScreenGrandPrizeViewComponent>("GrandPrize", parent, EventScreenView.GrandPrizeTag, VisibilityState.Visible);
        var card = ui.Surface("Card", widget, Theme.Card).Fill();
        card.Color = Theme.Roles.EventFeaturedCard;
        card.RaycastTarget = false;
        // In a card 240 high, a side of 218 leaves 11 above and below the frame.
        const float frameSide = 218f;
        var frame = ui.Image("Frame", card, EventArt.GrandPrizeFrameKey).Pin(Alignment.MiddleLeft, new Vector2(frameSide), new Vector2(Theme.Spacing.S, 0f));
        frame.RaycastTarget = false;
        // A child of the frame, so the picture stays centred in it wherever the frame moves. The
        // key is a starting picture; the widget holds the image and can change it.
        widget._rewardImage = ui.Image("RewardImage", frame, "icon_card_pack_S").Pin(Alignment.MiddleCenter, new Vector2(150f));
        widget._rewardImage.PreserveAspect = true;
        widget._rewardImage.RaycastTarget = false;
        // One spacing before the frame, the frame itself, and one spacing after it.
        float textLeft = Theme.Spacing.S * 2f + frameSide;
        ui.Text("Caption", card, "Event_Grand_Prize", Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Gold)
            .Pin(Alignment.UpperLeft, new Vector2(560f, 80f), new Vector2(textLeft, -Theme.Spacing.M));
        // Starts 86 below the caption's top; the caption is 80 high, so 6 separates them. The text
        // has no key here because it depends on the prize.
        widget._rewardText = ui.RuntimeText("RewardText", card, Theme.Type.Body, Theme.Colors.White, Alignment.MiddleLeft)
            .Pin(Alignment.UpperLeft, new Vector2(560f, 90f), new Vector2(textLeft, -Theme.Spacing.M - 86f));
        // Keeps its raycast target, unlike the pictures around it, because the button added to it
        // needs the taps.
        var infoButton = ui.Image("InfoButton", card, EventArt.InfoIconKey).Pin(Alignment.MiddleRight, new Vector2(96f), new Vector2(-Theme.Spacing.M, 0f));
        widget._rewardInfoButton = infoButton.AddComponent<UIButton>();
        return widget;
    }

    /// <summary>
    /// Builds four equal columns, one per rarity, and hands their labels to the widget. The points
    /// labels share one key, so the widget needs the separate references to fill in different
    /// numbers.
    /// </summary>
    private static EventScoringRarityViewComponent Legend(LayoutBuilder ui, Component parent)
    {
        var widget = ui.Widget<EventScoringRarityViewComponent>("PointsLegend", parent, startVisibility: VisibilityState.Visible);
        var card = ui.Surface("Card", widget, Theme.Card).Fill();
        card.Color = Theme.Roles.EventCard;
        card.RaycastTarget = false;
        // Caption on top (4..52) and the rarity cells beneath it (58..150), one clear of the other.
        ui.Text("Caption", card, "Event_Points_Legend", Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.Neutral)
            .Band(Alignment.UpperCenter, 48f, -4f);
        // The order is a contract: the index also selects the colour from the theme and the widget
        // field assigned after the loop. Reordering the names alone would mix up colours and
        // points. Each name serves as both node name and text key.
        string[] names = ["Rarity_Common", "Rarity_Rare", "Rarity_Epic", "Rarity_Legendary"];
        var points = new TextLabel[4];
        var rarities = new TextLabel[4];
        // The side spacing is taken off once on each side before the rest is divided by four; the
        // cells then start at that same spacing.
        float column = (Width - 2f * Theme.Spacing.S) / 4f;
        for (int i = 0; i < 4; i++)
        {
            var (light, _) = Theme.Colors.Rarity(i);
            var cell = ui.Node(names[i], card).Pin(Alignment.LowerLeft, new Vector2(column, 92f), new Vector2(Theme.Spacing.S + i * column, 10f));
            // The name takes the upper 40 and the points the lower 52, which together fill the
            // cell's 92 exactly.
            rarities[i] = ui.Text("Rarity", cell, names[i], Theme.Type.Caption, Alignment.MiddleCenter, light).Band(Alignment.UpperCenter, 40f);
            points[i] = ui.Text("Points", cell, "Event_Rarity_Points", Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.White)
                .Band(Alignment.LowerCenter, 52f);
        }
        (widget._commonPointsText, widget._rarePointsText, widget._epicPointsText, widget._legendaryPointsText) = (points[0], points[1], points[2], points[3]);
        (widget._commonRarityText, widget._rareRarityText, widget._epicRarityText, widget._legendaryRarityText) = (rarities[0], rarities[1], rarities[2], rarities[3]);
        return widget;
    }

    /// <summary>
    /// Builds the button and its price badge. The badge is a child of the button, so it moves with
    /// it, and it starts hidden because the plain play button has no price.
    /// </summary>
    private static TimeToFishButtonViewComponent PlayButton(LayoutBuilder ui, Component parent)
    {
        var widget = ui.Widget<TimeToFishButtonViewComponent>("PlayButton", parent, startVisibility: VisibilityState.Visible);
        widget._button = ui.Button("Button", widget, Theme.PrimaryButton, TimeToFishButtonViewComponent.DEFAULT_LOCALIZATION_KEY, out var caption);
        widget._button.Fill();
        widget._buttonLabel = caption;
        // The refill's price sits on a badge over the button's corner, clear of the centred caption.
        var badge = ui.Image("PriceBadge", widget._button, "ui_button", Theme.Colors.Toast);
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        // Sticks out 12 to the right of the button and 22 above it. The row spacing of 16 + 20 =
        // 36 leaves 14 between the badge and the fishing time.
        badge.Pin(Alignment.UpperRight, new Vector2(180f, 68f), new Vector2(12f, 22f));
        var price = ui.Image("PriceIcon", badge, "icon_gem_M").Pin(Alignment.MiddleLeft, new Vector2(56f), new Vector2(Theme.Spacing.XS, 0f));
        price.RaycastTarget = false;
        price.PreserveAspect = true;
        // Holds the whole badge, not just the gem, so switching this object also switches the
        // background behind the price.
        widget._priceIconObject = badge.GameObject;
        // The left inset covers the gem's own offset and its width of 56, so the amount is centred
        // in what remains.
        widget._priceAmountLabel = ui.Label("PriceAmount", badge, Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.White)
            .Fill(Theme.Spacing.XS + 56f, 0f, Theme.Spacing.XS, 0f);
        badge.GameObject.SetActive(false);
        // The label has its own active flag in addition to the badge's. Showing a price takes
        // both: activating the badge alone leaves the number hidden.
        widget._priceAmountLabel.GameObject.SetActive(false);
        widget._greyscaleUIController = widget._button.AddComponent<GreyscaleUIController>();
        return widget;
    }
}

/// <summary>
/// The event bar: a dark card with the level's reward icon and amount on the left, the points "1 250 / 2 000" over the
/// bar, and the "complete" caption that takes their place once every level is cleared.
/// </summary>
public sealed class EventBarLayout(float width = 1032f, float height = 190f) : ViewLayout<EventBarViewComponent>
{
    private const float Icon = 120f;

    public override string Key => "EventBar";

    /// <summary>
    /// Comes from the constructor because the bar is used at several sizes: 1032 by 190 on the
    /// event screen, 170 high in the welcome panel and 180 high on the gameplay tile.
    /// </summary>
    protected override System.Numerics.Vector2? RootSize => new Vector2(width, height);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    /// <summary>
    /// The reward takes a fixed column on the left and the rest stretches with the width, so a
    /// caller with another size needs no further change here.
    /// </summary>
    protected override void Build(LayoutBuilder ui, EventBarViewComponent view)
    {
        var card = ui.Surface("Card", view, Theme.Card).Fill();
        card.Color = Theme.Roles.EventDeepCard.WithAlpha(0.94f);
        card.RaycastTarget = false;
        // Raised 16 above the middle to make room for the amount along the lower edge.
        var icon = ui.Image("RewardIcon", card, "icon_coin_M").Pin(Alignment.MiddleLeft, new Vector2(Icon), new Vector2(Theme.Spacing.S, 16f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        view._rewardIcon = icon;
        // Wider than the icon by 20 and moved left by 10, so both share the same centre while
        // longer amounts still fit.
        view._rewardAmountText = ui.Label("RewardAmount", card, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White)
            .Pin(Alignment.LowerLeft, new Vector2(Icon + 20f, 44f), new Vector2(Theme.Spacing.S - 10f, 8f));
        // Icon column with one spacing on each side. The points, the track and the complete
        // caption all start here, so they line up.
        float left = Theme.Spacing.S * 2f + Icon;
        float barWidth = width - left - Theme.Spacing.M;
        view._pointsText = ui.Label("Points", card, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Gold)
            .Pin(Alignment.UpperLeft, new Vector2(barWidth, 70f), new Vector2(left, -Theme.Spacing.XS));
        // Under the points even in the welcome popup's lower bar (170).
        var track = ui.Surface("Track", card, Theme.Card).Pin(Alignment.LowerLeft, new Vector2(barWidth, 52f), new Vector2(left, Theme.Spacing.S));
        track.Color = Theme.Colors.White.WithAlpha(0.16f);
        track.RaycastTarget = false;
        var fill = ui.Image("Fill", track, "ui_card_panel", Theme.Colors.Gold);
        // A filled image draws just a fraction of itself, which lets the progress bar show a value
        // without resizing the node.
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        // Inset by 6 on each side, so the track shows as a rim around the gold.
        fill.Fill(6f, 6f, 6f, 6f);
        // The component sits on the track but acts on the fill, so the fill must be assigned to it
        // before the bar is used.
        var bar = track.AddComponent<ProgressBar>();
        bar._progressFillBar = fill;
        view._progressBar = bar;
        var complete = ui.Text("Complete", card, "Event_Complete", Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Gold).Fill(left, 0f, Theme.Spacing.S, 0f);
        // Hidden at first because it covers the same area as the points and the track.
        complete.GameObject.SetActive(false);
        view._eventCompleteObject = complete.GameObject;
        // The icon and amount are not listed, so the reward stays visible beside the complete
        // caption. The fill needs no entry of its own: as a child of the track it disappears with
        // it.
        view._objectsToDisableOnComplete = [track.GameObject, view._pointsText.GameObject];
    }
}

/// <summary>The fishing-time label: a pill with the clock, the caption, the minutes and seconds, and the info mark.</summary>
public sealed class TimeToFishTimerLayout : ViewLayout<TimeToFishTimerViewComponent>
{
    /// <summary>
    /// Public because the event screen and the welcome panel size their copies by these values. The
    /// event screen takes the width from here but has its own row height, also 96, which must
    /// follow a change made here.
    /// </summary>
    public const float Width = 640f, Height = 96f;

    public override string Key => "TimeToFishTimer";

    protected override System.Numerics.Vector2? RootSize => new Vector2(Width, Height);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, TimeToFishTimerViewComponent view)
    {
        var pill = ui.Image("Background", view, "ui_button", Theme.Colors.Toast);
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        pill.Fill();
        view._backgroundImage = pill;
        view._clockIcon = ui.Image("Clock", pill, EventArt.ClockIconKey).Pin(Alignment.MiddleLeft, new Vector2(60f), new Vector2(Theme.Spacing.S, 0f));
        view._clockIcon.RaycastTarget = false;
        // The clock's 60 plus a gap of 16 gives the 76 after the left spacing.
        view._captionLabel = ui.Text("Caption", pill, "Event_Fishing_Time", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.MiddleLeft, new Vector2(300f, Height), new Vector2(Theme.Spacing.S + 76f, 0f));
        // Leaves 64 at the right for the info mark: 48 for the mark and 16 as a gap.
        view._remainingTimeLabel = ui.Label("Remaining", pill, Theme.Type.Heading, Alignment.MiddleRight, Theme.Colors.White)
            .Pin(Alignment.MiddleRight, new Vector2(180f, Height), new Vector2(-Theme.Spacing.S - 64f, 0f));
        // A picture, not a button: nothing clickable is added to it and it lets taps through.
        view._infoButtonIcon = ui.Image("Info", pill, EventArt.InfoIconKey).Pin(Alignment.MiddleRight, new Vector2(48f), new Vector2(-Theme.Spacing.S, 0f));
        view._infoButtonIcon.RaycastTarget = false;
        // The default colours repeat those the pill and its labels were built with. Change them
        // together, or the label will look different once the view applies its defaults.
        view._defaultBackgroundColor = Theme.Colors.Toast;
        view._defaultTextColor = Theme.Colors.White;
        view._warningBackgroundColor = Theme.Roles.Warning;
        view._warningTextColor = Theme.Colors.Danger;
    }
}

/// <summary>The time-left panel: "Ends in …" on a dark pill, with the info button that opens the welcome panel.</summary>
public sealed class EventInfoLayout(EventWelcomeInfoSubView welcome) : ViewLayout<EventInfoSubView>
{
    public const float Width = 600f, Height = 76f;

    public override string Key => "EventInfo";

    protected override System.Numerics.Vector2? RootSize => new Vector2(Width, Height);

    /// <summary>
    /// Fills the fields that EventInfoSubView marks as authored. The welcome panel comes through
    /// the constructor, so it has to be built before this layout is placed.
    /// </summary>
    protected override void Build(LayoutBuilder ui, EventInfoSubView view)
    {
        var pill = ui.Image("Background", view, "ui_button", Theme.Roles.EventNight.WithAlpha(0.78f));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        pill.Fill();
        // Built without a key, since EventInfoSubView sets one with each published date. The right
        // inset of 84 keeps the text off the info button.
        view._timeLabel = ui.RuntimeText("TimeLabel", pill, Theme.Type.Body, Theme.Colors.White).Fill(Theme.Spacing.S, 0f, 84f, 0f);
        var info = ui.Image("InfoButton", pill, EventArt.InfoIconKey).Pin(Alignment.MiddleRight, new Vector2(60f), new Vector2(-Theme.Spacing.XS - 4f, 0f));
        view._infoButton = info.AddComponent<UIButton>();
        view._eventWelcomeInfoSubView = welcome;
    }
}

/// <summary>
/// The event's welcome panel: the header, how the event works, the player's level bar and fishing time, and close
/// and continue side by side.
/// </summary>
public sealed class EventWelcomeInfoLayout : ViewLayout<EventWelcomeInfoSubView>
{
    /// <summary>
    /// Must hold the rows that Build stacks from the top, the last of which ends 926 below the
    /// padding, plus the buttons at the bottom and the padding on both ends.
    /// </summary>
    private const float PanelHeight = 1240f;

    public override string Key => "EventWelcomeInfo";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    /// <summary>
    /// Rows are placed by their distance below the padding: header 0 to 220, title 236 to 316,
    /// description 330 to 630, bar 640 to 810, fishing time 830 to 926. These offsets are literal
    /// numbers, so a taller row means moving the ones under it by hand.
    /// </summary>
    protected override void Build(LayoutBuilder ui, EventWelcomeInfoSubView view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        float inset = Theme.PopupPanel.Padding;
        var header = ui.Image("Header", panel, EventArt.BannerKey).Band(Alignment.UpperCenter, 220f, -inset, inset);
        header.RaycastTarget = false;
        // Left without a key because the header is chosen by whoever opens the panel; the info
        // button, for instance, passes InfoHeaderKey.
        view._headerLabel = ui.RuntimeText("HeaderLabel", header, Theme.Type.Title, Theme.Colors.White).Fill();
        ui.Text("Welcome", panel, "Event_Welcome_Title", Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 80f, -inset - 236f, inset);
        ui.Paragraph("Description", panel, "Event_Welcome_Description", Theme.Type.Body, Theme.Colors.InkSoft, Alignment.UpperCenter)
            .Band(Alignment.UpperCenter, 300f, -inset - 330f, inset);
        // Follows the popup's width and padding, so the bar and the two buttons below stay aligned
        // with the text.
        float innerWidth = Theme.PopupWidth - 2f * inset;
        var bar = ui.Place(new EventBarLayout(innerWidth, 170f), panel);
        bar.Pin(Alignment.UpperCenter, new Vector2(innerWidth, 170f), new Vector2(0f, -inset - 640f));
        var time = ui.Place(new TimeToFishTimerLayout(), panel);
        time.Pin(Alignment.UpperCenter, new Vector2(TimeToFishTimerLayout.Width, TimeToFishTimerLayout.Height), new Vector2(0f, -inset - 830f));
        // These copies belong to the panel's own view and are separate from the bar and the timer
        // of the screen that contains it.
        view._viewComponentsList = [bar, time];

        // Two equal buttons with one spacing between them fill the inner width.
        float buttonWidth = (innerWidth - Theme.Spacing.S) / 2f;
        var size = new Vector2(buttonWidth, Theme.PrimaryButton.Height);
        view._closeButton = ui.Button("CloseButton", panel, Theme.SecondaryButton, "Close").Pin(Alignment.LowerLeft, size, new Vector2(inset, inset));
        view._continueButton = ui.Button("ContinueButton", panel, Theme.PrimaryButton, "Event_Welcome_Continue")
            .Pin(Alignment.LowerRight, size, new Vector2(-inset, inset));
    }
}

/// <summary>The event-ended popup: a trophy, the title and the thanks, and close and confirm.</summary>
public sealed class EventEndedPopupLayout : ViewLayout<EventEndedPopupViewComponent>
{
    private const float PanelHeight = 760f;

    public override string Key => "EventEndedPopup";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    /// <summary>
    /// The rows again count from the padding: trophy 0 to 200, title 216 to 312, description 320 to
    /// 500. The buttons are anchored to the bottom instead, so a change of the panel height widens
    /// or narrows the space above them.
    /// </summary>
    protected override void Build(LayoutBuilder ui, EventEndedPopupViewComponent view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        float inset = Theme.PopupPanel.Padding;
        var trophy = ui.Image("Trophy", panel, "icon_trophy_L").Pin(Alignment.UpperCenter, new Vector2(200f), new Vector2(0f, -inset));
        trophy.RaycastTarget = false;
        ui.Text("Title", panel, "Event_Ended_Title", Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 96f, -inset - 216f, inset);
        ui.Paragraph("Description", panel, "Event_Ended_Description", Theme.Type.Body, Theme.Colors.InkSoft, Alignment.UpperCenter)
            .Band(Alignment.UpperCenter, 180f, -inset - 320f, inset);
        // The same split as in the welcome panel, worked out directly from the popup's width.
        float buttonWidth = (Theme.PopupWidth - 2 * inset - Theme.Spacing.S) / 2f;
        var size = new Vector2(buttonWidth, Theme.PrimaryButton.Height);
        view._closeButton = ui.Button("CloseButton", panel, Theme.SecondaryButton, "Close").Pin(Alignment.LowerLeft, size, new Vector2(inset, inset));
        view._confirmButton = ui.Button("ConfirmButton", panel, Theme.PrimaryButton, "Ok").Pin(Alignment.LowerRight, size, new Vector2(-inset, inset));
    }
}

/// <summary>The countdown over event fishing: the time on a dark pill that turns to the warning colour in the last seconds.</summary>
public sealed class TimeToFishGameplayTimerLayout : ViewLayout<TimeToFishGameplayTimerViewComponent>
{
    public const float Width = 420f, Height = 110f;

    public override string Key => "TimeToFishGameplayTimer";

    protected override System.Numerics.Vector2? RootSize => new Vector2(Width, Height);

    protected override void Build(LayoutBuilder ui, TimeToFishGameplayTimerViewComponent view)
    {
        var pill = ui.Image("Background", view, "ui_button", Theme.Colors.Toast);
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        pill.Fill();
        view._backgroundImage = pill;
        // Not stored in the view, as the clock keeps its look while the background and the time
        // change.
        ui.Image("Clock", pill, EventArt.ClockIconKey).Pin(Alignment.MiddleLeft, new Vector2(56f), new Vector2(Theme.Spacing.S, 0f)).RaycastTarget = false;
        // The left inset is the clock's 56 plus 8, so the time is centred in the space beside the
        // clock, not in the whole pill.
        view._timerText = ui.Label("Time", pill, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.White).Fill(Theme.Spacing.S + 64f, 0f, Theme.Spacing.S, 0f);
        // "minutes:seconds:hundredths" on one line, however wide the digits.
        view._timerText.WordWrap = false;
        // The same colour the pill is built with, so a return from the warning restores the first
        // look.
        view._normalBackgroundColor = Theme.Colors.Toast;
        view._warningBackgroundColor = Theme.Colors.Danger;
    }
}

/// <summary>
/// The event tile over event fishing: the region's number and name, the event bar, the info button (with its own
/// welcome panel) and the way back to the event screen.
/// </summary>
public sealed class EventTileGameplayLayout : ViewLayout<EventTileGameplaySubView>
{
    public const float Width = 1032f, Height = 330f;

    public override string Key => "EventTileGameplay";

    protected override System.Numerics.Vector2? RootSize => new Vector2(Width, Height);

    /// <summary>
    /// The card has two zones: region labels on the left and buttons on the right along the top,
    /// and the bar across the bottom. The bar is 180 of the 330 in height, so the top zone has to
    /// fit into what is left.
    /// </summary>
    protected override void Build(LayoutBuilder ui, EventTileGameplaySubView view)
    {
        var card = ui.Surface("Card", view, Theme.Card).Fill();
        card.Color = Theme.Roles.EventDeepCard.WithAlpha(0.9f);
        view._regionNumberLabel = ui.Text("RegionNumber", card, "Region_Number", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.Neutral)
            .Pin(Alignment.UpperLeft, new Vector2(500f, 48f), new Vector2(Theme.Spacing.S, -Theme.Spacing.XS));
        // Hidden until the view has a region number to show; the name below keeps its place either
        // way.
        view._regionNumberLabel.GameObject.SetActive(false);
        view._regionNameLabel = ui.RuntimeText("RegionName", card, Theme.Type.Body, Theme.Colors.White, Alignment.MiddleLeft)
            .Pin(Alignment.UpperLeft, new Vector2(520f, 60f), new Vector2(Theme.Spacing.S, -56f));
        var info = ui.Image("InfoButton", card, EventArt.InfoIconKey).Pin(Alignment.UpperRight, new Vector2(80f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));
        view._eventInfoButton = info.AddComponent<UIButton>();
        // Stands left of the info button: that one is 80 wide, so the offset of 100 leaves a gap
        // of 20.
        view._backButton = ui.Button("BackButton", card, Theme.SecondaryButton, "Event_Back_To_Event", out var backLabel)
            .Pin(Alignment.UpperRight, new Vector2(340f, 90f), new Vector2(-Theme.Spacing.S - 100f, -Theme.Spacing.S));
        backLabel.WordWrap = false;
        // The width is passed to the layout and repeated in Pin, so both have to change together.
        var bar = ui.Place(new EventBarLayout(Width - 2f * Theme.Spacing.S, 180f), card);
        bar.Pin(Alignment.LowerCenter, new Vector2(Width - 2f * Theme.Spacing.S, 180f), new Vector2(0f, Theme.Spacing.S));
        view._viewComponentsList = [bar];
        // Placed on the view after the card, so it draws over the card and is not confined to it.
        view._eventWelcomeInfoSubView = ui.Place(new EventWelcomeInfoLayout(), view);
    }
}
