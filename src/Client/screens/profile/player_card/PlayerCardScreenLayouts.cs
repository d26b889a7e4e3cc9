/*
 * Builds the object trees of the player card in code: the screen with its tab strip, and the
 * statistics and progress pages with their rows. Each Build creates nodes under the view or holder
 * it is given and stores them in that object's fields, which the view code later uses without
 * creating anything itself. The two pages here each hold a list whose row template comes from a
 * ComponentLayout, while PlayerCardLayout places all the pages in the strip in the order of their
 * headers. Positions are offsets from an anchor, with negative y going down, so a changed height
 * usually means changing the offsets below it too.
 */
using System.Numerics;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The statistics page: one scrolling row holding the four panels.</summary>
public sealed class PlayerCardStatsTabLayout : ViewLayout<PlayerCardStatsTabSubView>
{
    public override string Key => "PlayerCardStatsTab";

    protected override void Build(LayoutBuilder ui, PlayerCardStatsTabSubView view)
    {
        var list = UIObject.Create<PlayerCardStatsListView>("Stats", view.Transform).Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        // The list is told the same height that the row layout uses as its root size, so the two
        // must change together.
        ListLayouts.Scrolling(list, PlayerCardStatsRowLayout.Height, Theme.Spacing.S);
        // The list makes its row from this template, so it has to be set before the list gets
        // content.
        list._viewHolderTemplate = new PlayerCardStatsRowLayout().Template(ui.Content);
        view._playerStatsListView = list;
    }
}

/// <summary>The statistics row: the record catch, the totals, the duels and the league, each on its card.</summary>
internal sealed class PlayerCardStatsRowLayout : ComponentLayout<PlayerCardStatsViewHolder>
{
    /// <summary>
    /// The cards are 420, 380, 580 and 260 high, 1640 together, and Card adds a gap after each. The
    /// row does not grow by itself, so a taller card calls for a look at this value.
    /// </summary>
    public const float Height = 1700f;
    /// <summary>
    /// The width of 1080 less one spacing on each side, matching the side margins the list gets in
    /// PlayerCardStatsTabLayout.
    /// </summary>
    private const float Width = 1080f - 2f * Theme.Spacing.S;

    public override string Key => "PlayerCardStatsRow";

    protected override Vector2? RootSize => new Vector2(Width, Height);

    protected override void Build(LayoutBuilder ui, PlayerCardStatsViewHolder holder)
    {
        // Loaded once and shared by the record card and the duel card.
        var rarities = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
        // The distance from the top of the row to the next card. Each Card call moves it on, so
        // the order of the calls is the order on the screen.
        float top = 0f;
        var record = Card<PlayerCardStatsRecordCatchViewComponent>(ui, holder, "RecordCatch", "Stats_RecordCatch", 420f, ref top);
        record._rarityColors = rarities;
        // The rarity pill is made before the fish image and has the same height and top offset,
        // forming a strip at the card's left edge beside the fish.
        record._fishRarityIcon = ui.Pill("Rarity", record, Theme.Colors.Neutral).Pin(Alignment.UpperLeft, new Vector2(16f, 260f), new Vector2(Theme.Spacing.S, -120f));
        record._fishIcon = ui.Image("Fish", record, "P_silhouette_M").Pin(Alignment.UpperLeft, new Vector2(260f), new Vector2(60f, -120f));
        record._fishIcon.PreserveAspect = true;
        record._fishName = Value(ui, record, "FishName", new Vector2(340f, -110f), 600f, Theme.Type.Heading);
        record._fishRarity = Value(ui, record, "FishRarity", new Vector2(340f, -175f), 600f, Theme.Type.Caption);
        record._weight = Value(ui, record, "Weight", new Vector2(340f, -235f), 300f, Theme.Type.Body);
        record._length = Value(ui, record, "Length", new Vector2(660f, -235f), 300f, Theme.Type.Body);
        record._points = Value(ui, record, "Points", new Vector2(340f, -300f), 300f, Theme.Type.Body);
        record._recordCatchDateTime = Value(ui, record, "Date", new Vector2(660f, -300f), 300f, Theme.Type.Body);
        // Shown until the holder is filled with a record that has a date.
        record._recordCatchDateTime.Text = PlayerCardStatsFormat.NoDate;
        var stars = ui.Node("Stars", record).Pin(Alignment.UpperRight, new Vector2(340f, 80f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.XS));
        record._starsViewComponent = StarRowLayout.Build(ui, stars, 56f, 10f);

        var general = Card<PlayerCardStatsGeneralViewComponent>(ui, holder, "General", "Stats_General", 380f, ref top);
        general._totalFishCaughtPts = Stat(ui, general, "Stats_TotalFishCaught", 0);
        general._totalPlayerXpPts = Stat(ui, general, "Stats_TotalPlayerXp", 1);
        general._totalGoldEarnedPts = Stat(ui, general, "Stats_TotalGoldEarned", 2);
        general._powerUpsUsedPts = Stat(ui, general, "Stats_PowerUpsUsed", 3);
        general._twelveStarFishCaughtPts = Stat(ui, general, "Stats_MaxStarFishCaught", 4);

        var duel = Card<PlayerCardStatsDuelViewComponent>(ui, holder, "Duels", "Stats_Duels", 580f, ref top);
        duel._rarityColors = rarities;
        duel._fishSilhouette = ui.Content.Load<Sprite>("P_silhouette_S").Result;
        // The four lines end at 100 + 3 * 56 + 52 = 320, which leaves the space from 340 down to
        // the three fish slots.
        duel._duelsWonPts = Stat(ui, duel, "Stats_DuelsWon", 0);
        duel._winLosePts = Stat(ui, duel, "Stats_WinLose", 1);
        duel._highestWinningStreakPts = Stat(ui, duel, "Stats_HighestWinningStreak", 2);
        duel._duelTopCatchPoints = Stat(ui, duel, "Stats_DuelTopCatch", 3);
        // Starts 360 before the right edge and is 320 wide, so the right-aligned date ends 40
        // short of the edge.
        duel._recordCatchDateTime = Value(ui, duel, "Date", new Vector2(Width - 360f, -100f), 320f, Theme.Type.Caption);
        duel._recordCatchDateTime.Alignment = Alignment.MiddleRight;
        duel._recordCatchDateTime.Text = PlayerCardStatsFormat.NoDate;
        // Each pass adds one entry to each of the three lists, so the same index in the pill, icon
        // and points lists means the same slot. Slots are 150 wide and 170 apart, leaving 20
        // between them.
        for (int i = 0; i < 3; i++)
        {
            var slot = ui.Surface("Slot" + i, duel, Theme.Card with { Color = Theme.Colors.White })
                .Pin(Alignment.UpperLeft, new Vector2(150f, 150f), new Vector2(Theme.Spacing.M + i * 170f, -340f));
            duel._fishRarityIcon.Add(ui.Pill("Rarity", slot, Theme.Colors.Neutral).Band(Alignment.LowerCenter, 10f));
            var icon = ui.Image("Fish", slot, "P_silhouette_S").Pin(Alignment.MiddleCenter, new Vector2(96f));
            icon.PreserveAspect = true;
            duel._fishIcon.Add(icon);
            // A child of the card and not of the slot, so it repeats the slot's x offset. The slot
            // ends at 340 + 150 = 490 and the label starts at 496.
            var points = ui.Label("Points", duel, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.Ink)
                .Pin(Alignment.UpperLeft, new Vector2(150f, 44f), new Vector2(Theme.Spacing.M + i * 170f, -496f));
            points.Text = PlayerCardStatsFormat.NoValue;
            duel._fishPoints.Add(points);
        }

        var league = Card<PlayerCardStatsRankedLeagueViewComponent>(ui, holder, "RankedLeague", "Stats_RankedLeague", 260f, ref top);
        // Added from left to right: image 0 sits 4 * 64 = 256 further left than image 4, which is
        // at the right margin. With images 56 wide, 8 remain between them.
        for (int i = 0; i < 5; i++)
        {
            league._rankedImages.Add(ui.Image("Rank" + i, league, "icon_star", Theme.Colors.Gold)
                .Pin(Alignment.UpperRight, new Vector2(56f), new Vector2(-Theme.Spacing.M - (4 - i) * 64f, -Theme.Spacing.S)));
        }
        league._currentRating = Stat(ui, league, "Stats_CurrentRating", 0);
        league._previousLeagueRating = Stat(ui, league, "Stats_PreviousLeague", 1);
        league._topPlace = Stat(ui, league, "Stats_TopPlace", 2);
    }

    /// <summary>
    /// Makes one titled panel at the current offset and moves the offset past it. Starting from 0,
    /// a card of 420 puts the next one at 420 plus one spacing.
    /// </summary>
    private static T Card<T>(LayoutBuilder ui, Component holder, string name, string titleKey, float height, ref float top) where T : ViewComponent, new()
    {
        var panel = ui.Widget<T>(name, holder, startVisibility: VisibilityState.Visible).Pin(Alignment.UpperCenter, new Vector2(Width, height), new Vector2(0f, -top));
        // The surface fills the whole panel but takes no pointer hits itself.
        ui.Surface("Card", panel, Theme.Card).Fill().RaycastTarget = false;
        ui.Text("Title", panel, titleKey, Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Ink).Band(Alignment.UpperCenter, 80f, -Theme.Spacing.XS, Theme.Spacing.M);
        top += height + Theme.Spacing.S;
        return panel;
    }

    private static TextLabel Value(LayoutBuilder ui, Component parent, string name, Vector2 at, float width, float size)
    {
        var label = ui.Label(name, parent, size, Alignment.MiddleLeft, Theme.Colors.Ink).Pin(Alignment.UpperLeft, new Vector2(width, 60f), at);
        // Keeps a long value on one line, as the label is only 60 high and other values sit right
        // below it.
        label.WordWrap = false;
        return label;
    }

    /// <summary>A caption and its value on one line, the <paramref name="row"/>-th under the card's title.</summary>
    private static TextLabel Stat(LayoutBuilder ui, Component parent, string captionKey, int row)
    {
        float y = -100f - row * 56f;
        ui.Text(captionKey, parent, captionKey, Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.InkSoft)
            .Pin(Alignment.UpperLeft, new Vector2(520f, 52f), new Vector2(Theme.Spacing.M, y));
        // The caption's object is named after the key and the value's after the key plus a suffix,
        // so the two can be told apart under one parent.
        var value = ui.Label(captionKey + "Value", parent, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Pin(Alignment.UpperLeft, new Vector2(300f, 52f), new Vector2(580f, y));
        // Stands in until the first fill, so an unfilled card shows a placeholder and not an empty
        // line.
        value.Text = PlayerCardStatsFormat.NoValue;
        return value;
    }
}

/// <summary>The progress page: the locations' rows, the overlay and the spinner of a claim.</summary>
public sealed class PlayerCardRegionProgressTabLayout : ViewLayout<PlayerCardRegionProgressTabSubView>
{
    public override string Key => "PlayerCardRegionProgressTab";

    protected override void Build(LayoutBuilder ui, PlayerCardRegionProgressTabSubView view)
    {
        var list = UIObject.Create<PlayerCardRegionProgressListView>("Locations", view.Transform).Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        // The list gets the height of an unlocked row; a holder that shows a locked location sets
        // its own smaller height in SetData and notifies the list.
        ListLayouts.Scrolling(list, PlayerCardRegionProgressViewHolder.UnlockedHeight, Theme.Spacing.S);
        list._viewHolderTemplate = new PlayerCardRegionProgressRowLayout().Template(ui.Content);
        view._listView = list;
        var fade = PlayerCardParts.FadePanel(ui, view);
        fade._registersAsInstance = false;
        // The overlay goes on the fade panel's own object and uses its canvas group, so showing it
        // also fades what lies on the panel.
        var overlay = fade.AddComponent<FadeOverlay>();
        overlay._canvasGroup = fade._canvasGroup;
        view._fadeOverlay = overlay;
        // The spinner comes from the same panel. ClaimAsync switches it and the overlay
        // separately, so the view needs both references.
        view._loader = fade._loader;
    }
}

/// <summary>One location: picture and flag with the title, the bar, the two measures with their rewards and claims, or the requirement.</summary>
internal sealed class PlayerCardRegionProgressRowLayout : ComponentLayout<PlayerCardRegionProgressViewHolder>
{
    private const float Width = 1080f - 2f * Theme.Spacing.S;

    public override string Key => "PlayerCardRegionProgressRow";

    /// <summary>
    /// The template starts at the unlocked height, and the first SetData sets the height that fits
    /// the location.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(Width, PlayerCardRegionProgressViewHolder.UnlockedHeight);

    protected override void Build(LayoutBuilder ui, PlayerCardRegionProgressViewHolder holder)
    {
        // Sits on the row's root, because the height SetData writes must apply to the whole row
        // and not to a part of it.
        holder._rootLayoutElement = holder.AddComponent<LayoutElement>();
        var card = ui.Surface("Card", holder, Theme.Card).Fill();
        var picture = ui.Image("Picture", card, "ui_card_panel").Band(Alignment.UpperCenter, 300f);
        picture.RaycastTarget = false;
        // The wrapper is what the holder uses to swap the sprite and to grey the picture of a
        // locked location, so it needs its image assigned here.
        var background = picture.AddComponent<BackgroundImage>();
        background._image = picture;
        holder._locationPicture = background;
        holder._flagImage = ui.Image("Flag", card, "ui_card_panel").Pin(Alignment.UpperLeft, new Vector2(96f, 64f), new Vector2(Theme.Spacing.S, -Theme.Spacing.S));
        // Starts at 210 and is 90 high, so it covers exactly the lowest part of the picture, which
        // is 300 high.
        var titleBand = ui.Surface("TitleBand", card, Theme.Card with { Color = Theme.Colors.Toast }).Band(Alignment.UpperCenter, 90f, -210f);
        holder._locationTitle = ui.Label("Title", titleBand, Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.White).Fill(Theme.Spacing.M, 0f, Theme.Spacing.M, 0f);

        // Anchored to the lower edge, so it stays at the foot of the card when a locked row
        // shrinks to 420. It can share the space of the measures because SetData shows only one or
        // the other.
        var tag = ui.Surface("Requirement", card, Theme.Card with { Color = Theme.Colors.Toast })
            .Pin(Alignment.LowerCenter, new Vector2(Width - 2f * Theme.Spacing.M, 80f), new Vector2(0f, Theme.Spacing.S));
        var tagLabel = ui.Label("Text", tag, Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.White).Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        var container = tag.AddComponent<LabelContainer>();
        container._label = tagLabel;
        holder._requirementTag = container;

        // Runs from 320 to 348, between the picture's end at 300 and the first measure at 370.
        var bar = ui.Surface("Bar", card, Theme.Card with { Color = Theme.Colors.White })
            .Pin(Alignment.UpperCenter, new Vector2(Width - 2f * Theme.Spacing.M, 28f), new Vector2(0f, -320f));
        var fill = ui.Image("Fill", bar, "ui_card_panel", Theme.Colors.Accent).Fill();
        // The filled type lets the image be drawn in part, which the progress bar needs to show a
        // fraction.
        fill.Type = ImageType.Filled;
        var progress = bar.AddComponent<ProgressBar>();
        progress._progressFillBar = fill;
        holder._progressBar = progress;

        (holder._unlockedFishContainer, holder._unlockedFishLabel, holder._unlockedFishClaimedLabel, holder._unlockedFishClaimButton) =
            Measure(ui, card, "UnlockedFish", -370f);
        // Placed inside the measure's container, so it disappears with it on a locked row. The gem
        // sprite is the default until SetImagesAsync has loaded the reward's own icon.
        holder._unlockedFishRewardIcon = ui.Image("RewardIcon", holder._unlockedFishContainer.GetComponent<RectTransform>()!, "Currency_Gems")
            .Pin(Alignment.MiddleRight, new Vector2(72f), new Vector2(-Theme.Spacing.M, 0f));
        (holder._maxLevelFishContainer, holder._maxLevelFishLabel, holder._maxLevelFishClaimedLabel, holder._maxLevelFishClaimButton) =
            Measure(ui, card, "MaxLevelFish", -490f);
        // The points and both currency icons hang on this row, so hiding the container hides them
        // all.
        var maxLevel = holder._maxLevelFishContainer.GetComponent<RectTransform>()!;
        // Its right edge lies 84 left of the margin, which is the icon's width of 72 and a gap of
        // 12.
        holder._maxLevelRewardPoints = ui.Label("RewardPoints", maxLevel, Theme.Type.Body, Alignment.MiddleRight, Theme.Colors.Ink)
            .Pin(Alignment.MiddleRight, new Vector2(160f, 60f), new Vector2(-Theme.Spacing.M - 84f, 0f));
        // The coin and the gem share one place, since SetData enables at most one of them.
        holder._coinIcon = ui.Image("Coin", maxLevel, "Currency_Coins").Pin(Alignment.MiddleRight, new Vector2(72f), new Vector2(-Theme.Spacing.M, 0f));
        holder._gemIcon = ui.Image("Gem", maxLevel, "Currency_Gems").Pin(Alignment.MiddleRight, new Vector2(72f), new Vector2(-Theme.Spacing.M, 0f));
    }

    /// <summary>
    /// Builds one measure line and returns the parts the holder needs. Lines are 104 high and
    /// called at -370 and -490, so 16 remain between them and the second ends at 594, inside the
    /// row's 626.
    /// </summary>
    private static (GameObject Container, TextLabel Label, TextLabel Claimed, UIButton Claim) Measure(LayoutBuilder ui, Component card, string name, float y)
    {
        var row = ui.Node(name, card).Pin(Alignment.UpperCenter, new Vector2(Width - 2f * Theme.Spacing.M, 104f), new Vector2(0f, y));
        // Leaves 420 free on the right. The claim button reaches from 120 to 380 off the right
        // edge, so the text does not run beneath it.
        var label = ui.Label("Label", row, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Ink).Fill(0f, 0f, 420f, 0f);
        label.WordWrap = false;
        // Overlaps the claim button's place, which works because the button is active only while
        // the reward is unclaimed.
        var claimed = ui.Text("Claimed", row, "Progress_Claimed", Theme.Type.Body, Alignment.MiddleRight, Theme.Colors.Accent).Fill(0f, 0f, 200f, 0f);
        var claim = ui.Button("Claim", row, Theme.PrimaryButton, "Progress_Claim").Pin(Alignment.MiddleRight, new Vector2(260f, 96f), new Vector2(-120f, 0f));
        return (row.GameObject, label, claimed, claim);
    }
}

/// <summary>The player card: the tab headers over the five pages, and the three choices over everything.</summary>
public sealed class PlayerCardLayout : ViewLayout<PlayerCardView>
{
    public const string TemplateKey = "PlayerCard";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, PlayerCardView view)
    {
        // Uses the same insets as the node below, so the background ends where the top bar and the
        // navigation begin.
        var backdrop = ui.Surface("Backdrop", view, Theme.Card with { Color = Theme.Colors.Panel }).Fill(0f, TopBarLayout.Height, 0f, NavigationLayout.Height);
        backdrop.RaycastTarget = false;
        var inside = ui.Node("Inside", view).Fill(0f, TopBarLayout.Height, 0f, NavigationLayout.Height);
        var strip = ui.TabStrip(view, inside, 96f);
        // The position in this array is the tab index. It must match the order in which the pages
        // are placed below and the TabIndex of each page's view; otherwise a header opens the
        // wrong page.
        string[] headers = ["PlayerCard_Tab_Licenses", "PlayerCard_Tab_Stats", "PlayerCard_Tab_Progress", "PlayerCard_Tab_Account", "PlayerCard_Tab_Settings"];
        for (int i = 0; i < headers.Length; i++)
        {
            var header = ui.Place(new TabHeaderLayout<TabHeaderSubView>(headers[i] + "Header", headers[i], i), strip.HeaderRow);
            // Five headers share the row, so their titles take the caption size on one line.
            foreach (var title in header.GameObject.GetComponentsInChildren<TextLabel>(includeInactive: true))
            {
                title.FontSize = Theme.Type.Caption;
                title.WordWrap = false;
            }
        }
        // The pages follow the headers one by one: licences, statistics, progress, account,
        // settings. A new tab needs a header and a page at the same position.
        strip.PlacePage(ui.Place(new Tidecall.Client.Screens.Locations.Licences.LicenseCollectionLayout(), strip.Pages));
        strip.PlacePage(ui.Place(new PlayerCardStatsTabLayout(), strip.Pages));
        strip.PlacePage(ui.Place(new PlayerCardRegionProgressTabLayout(), strip.Pages));
        strip.PlacePage(ui.Place(new PlayerCardAccountTabLayout(), strip.Pages));
        strip.PlacePage(ui.Place(new PlayerCardSettingsTabLayout(), strip.Pages));
        // These three go under the view itself and not into the strip, so they belong to no tab
        // and are not held within the insets of the pages. They are placed last, after everything
        // they have to cover.
        ui.Place(new PlayerCardSelectCountryLayout(), view);
        ui.Place(new PlayerCardSelectLanguageLayout(), view);
        ui.Place(new PlayerCardSelectGraphicsConfigLayout(), view);
    }
}
