/*
 * Builds the element trees of the tour tab, the help popup and the two tour results screens, and
 * hands each created element to the field of the view that later fills it with data.
 * TourScreens.Place decides when the popup and the results screens are built; the builder then
 * calls each layout's Build with the view to fill. Screens and list rows share the static row
 * builders, so a changed size or offset there shows in each of them. The lists don't hold finished
 * rows but a template made from a row holder layout. Positions are fixed offsets that depend on
 * each other, so moving one element usually means moving its neighbours.
 */
using System.Numerics;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Locations.Tours;

/// <summary>The row views of the tour leaderboards, shared by the tour tab, the help popup and the congratulations screen.</summary>
public static class LeaderboardRowLayouts
{
    /// <summary>
    /// The 1080-wide layout less a margin of S on each side, the same margins
    /// TourLeaderboardListLayout gives the list. It has to stay a compile-time constant, because
    /// Prize and TourLeaderboardPrizeViewHolderLayout use it as a default argument.
    /// </summary>
    public const float RowWidth = 1080f - 2f * Theme.Spacing.S;
    /// <summary>
    /// OwnHeight contains a full RecordHeight on top plus the catch strip: 250 - 120 leaves 130 for
    /// the strip and its margin. Raising RecordHeight alone shrinks the strip by the same amount.
    /// </summary>
    public const float HeaderHeight = 80f, RecordHeight = 120f, OwnHeight = 250f, PrizeHeight = 190f;
    /// <summary>
    /// These size the arrays built below as well as the card and slot widths, so a higher count
    /// makes each card or slot narrower instead of widening the row.
    /// </summary>
    public const int RewardSlots = 4, FishCards = 4;

    /// <summary>The column titles: place, angler, points.</summary>
    public static GameObject Header(LayoutBuilder ui, Component parent)
    {
        // The titles are fixed localization keys, so the header needs no view component and goes
        // back as a plain object to be switched on and off.
        var header = ui.Node("Header", parent);
        header.Pin(Alignment.UpperCenter, new Vector2(RowWidth, HeaderHeight));
        ui.Text("Place", header, "Tour_Column_Place", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.InkSoft)
            .Pin(Alignment.MiddleLeft, new Vector2(160f, HeaderHeight), new Vector2(Theme.Spacing.S, 0f));
        // The offset of 250 is where FillRecord puts the name and level, and the points title
        // repeats the width and right margin of the points there. Move a column in both places or
        // the titles no longer stand over their values.
        ui.Text("Angler", header, "Tour_Column_Angler", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.InkSoft)
            .Pin(Alignment.MiddleLeft, new Vector2(400f, HeaderHeight), new Vector2(250f, 0f));
        ui.Text("Points", header, "Tour_Column_Points", Theme.Type.Caption, Alignment.MiddleRight, Theme.Colors.InkSoft)
            .Pin(Alignment.MiddleRight, new Vector2(300f, HeaderHeight), new Vector2(-Theme.Spacing.M, 0f));
        return header.GameObject;
    }

    /// <summary>A player's row on a card: place, flag, name over level, and points or the not-qualified mark.</summary>
    public static T Record<T>(LayoutBuilder ui, Component parent, string name, Color card, Color ink) where T : LeaderboardItemViewRecord, new()
    {
        var surface = ui.Surface(name, parent, Theme.Card).Pin(Alignment.UpperCenter, new Vector2(RowWidth, RecordHeight));
        surface.Color = card;
        surface.RaycastTarget = false;
        // The view sits on the card's own object, so switching off the view's GameObject hides the
        // whole row. The type parameter lets the plain record and the short own row share this one
        // build.
        var view = surface.AddComponent<T>();
        FillRecord(ui, view, surface, ink, RecordHeight);
        return view;
    }

    /// <summary>The own row: the record on the accent card and a strip of catch cards below it.</summary>
    public static LeaderboardItemViewRecordOwn Own(LayoutBuilder ui, Component parent, RarityColorData rarityColors)
    {
        var surface = ui.Surface("RecordOwn", parent, Theme.Card).Pin(Alignment.UpperCenter, new Vector2(RowWidth, OwnHeight));
        surface.Color = Theme.Colors.Accent;
        surface.RaycastTarget = false;
        var view = surface.AddComponent<LeaderboardItemViewRecordOwn>();
        // The record part is a band of RecordHeight at the top of the taller card, so FillRecord
        // lays it out exactly as in an ordinary row and its columns line up with the rows around
        // it.
        var top = ui.Node("Record", surface).Band(Alignment.UpperCenter, RecordHeight);
        FillRecord(ui, view, top, Theme.Colors.White, RecordHeight);
        view._rarityColorData = rarityColors;
        // The strip stands XS above the card's lower edge and is 130 - XS high, so its top is at
        // 130 from the bottom, which is 120 from the top: exactly where the record band ends.
        var strip = ui.Node("TopCatches", surface).Band(Alignment.LowerCenter, OwnHeight - RecordHeight - Theme.Spacing.XS, Theme.Spacing.XS, Theme.Spacing.S);
        // Four cards and the three gaps between them fill the strip inside its side margins. With
        // a row of 1000, S of 20 and XS of 10, for example, a card is (1000 - 40 - 30) / 4 = 232.5
        // wide, and the last one ends at 3 * 242.5 + 232.5 = 960, the strip's full width.
        float cardWidth = (RowWidth - 2f * Theme.Spacing.S - (FishCards - 1) * Theme.Spacing.XS) / FishCards;
        view._topCatches = new LeaderboardItemViewRecordOwn.FishCard[FishCards];
        for (int i = 0; i < FishCards; i++)
        {
            // Each card is pinned to the strip's left edge and moved by i widths and gaps, so
            // index 0 is the leftmost card.
            var cardImage = ui.Surface("FishCard" + i, strip, Theme.Card).Pin(Alignment.MiddleLeft, new Vector2(cardWidth, OwnHeight - RecordHeight - 2f * Theme.Spacing.XS),
                new Vector2(i * (cardWidth + Theme.Spacing.XS), 0f));
            cardImage.Color = Theme.Colors.White.WithAlpha(0.9f);
            cardImage.RaycastTarget = false;
            var indicator = ui.Image("Rarity", cardImage, "ui_panel", Theme.Colors.Neutral).Pin(Alignment.MiddleLeft, new Vector2(12f, 90f), new Vector2(Theme.Spacing.XS, 0f));
            indicator.Type = ImageType.Sliced;
            indicator.RaycastTarget = false;
            // The icon covers 30 to 126 from the card's left edge, and the points below start at
            // 130. A larger icon needs a larger left inset there.
            var icon = ui.Image("Fish", cardImage, "ui_card_panel", Theme.Colors.White).Pin(Alignment.MiddleLeft, new Vector2(96f), new Vector2(30f, 0f));
            icon.RaycastTarget = false;
            var loader = icon.AddComponent<AsyncSpriteLoader>();
            // The loader needs to be told which image it draws into; the panel sprite given above
            // is what the image shows until a fish sprite is loaded.
            loader._image = icon;
            var points = ui.Label("Points", cardImage, Theme.Type.Caption, Alignment.MiddleRight, Theme.Colors.Ink).Fill(130f, 0f, Theme.Spacing.XS, 0f);
            points.WordWrap = false;
            view._topCatches[i] = new LeaderboardItemViewRecordOwn.FishCard { _fishIcon = loader, _points = points, _rarityIndicator = indicator };
        }
        return view;
    }

    /// <summary>A prize on a gold-edged card: its title and description, and the reward slots in a row.</summary>
    public static LeaderboardItemViewPrize Prize(LayoutBuilder ui, Component parent, float width = RowWidth)
    {
        var surface = ui.Surface("Prize", parent, Theme.Card).Pin(Alignment.UpperCenter, new Vector2(width, PrizeHeight));
        surface.Color = Theme.Colors.PanelHeader;
        surface.RaycastTarget = false;
        var view = surface.AddComponent<LeaderboardItemViewPrize>();
        // Title and description take 45% of the width and the reward slots 50%, so the margins on
        // both sides have to fit in the remaining 5%.
        view._title = ui.RuntimeText("Title", surface, Theme.Type.Heading, Theme.Colors.Gold, Alignment.UpperLeft)
            .Pin(Alignment.UpperLeft, new Vector2(width * 0.45f, 70f), new Vector2(Theme.Spacing.M, -Theme.Spacing.S));
        view._title.WordWrap = false;
        // The description starts 70 below the title's top, which is the title's height; change the
        // two together. Unlike the title, it keeps the builder's word wrap setting.
        view._description = ui.RuntimeText("Description", surface, Theme.Type.Caption, Theme.Colors.White, Alignment.UpperLeft)
            .Pin(Alignment.UpperLeft, new Vector2(width * 0.45f, 90f), new Vector2(Theme.Spacing.M, -Theme.Spacing.S - 70f));
        var slots = ui.Node("Rewards", surface).Pin(Alignment.MiddleRight, new Vector2(width * 0.5f, PrizeHeight - 2f * Theme.Spacing.S),
            new Vector2(-Theme.Spacing.S, 0f));
        // The slots share half of the card's width evenly: a card 1000 wide gives 500 / 4 = 125
        // for each.
        float slotWidth = width * 0.5f / RewardSlots;
        view._rewards = new LeaderboardItemViewPrize.Reward[RewardSlots];
        for (int i = 0; i < RewardSlots; i++)
        {
            // Slots are laid out from the right: with a slot width of 125 the offsets are 0, -125,
            // -250 and -375, so index 0 is the rightmost. Filling the array from its start
            // therefore keeps a prize with few rewards flush with the right edge.
            var slot = ui.Node("Reward" + i, slots).Pin(Alignment.MiddleRight, new Vector2(slotWidth, PrizeHeight - 2f * Theme.Spacing.S),
                new Vector2(-i * slotWidth, 0f));
            var icon = ui.Image("Icon", slot, "ui_card_panel", Theme.Colors.White).Pin(Alignment.UpperCenter, new Vector2(86f), new Vector2(0f, -Theme.Spacing.XS));
            icon.RaycastTarget = false;
            var loader = icon.AddComponent<AsyncSpriteLoader>();
            loader._image = icon;
            var amount = ui.Label("Amount", slot, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White).Band(Alignment.LowerCenter, 44f);
            amount.WordWrap = false;
            // The container is the whole slot, kept beside its sprite and amount so that a slot
            // without a reward can be hidden as one.
            view._rewards[i] = new LeaderboardItemViewPrize.Reward { _container = slot.GameObject, _sprite = loader, _amount = amount };
        }
        return view;
    }

    /// <summary>
    /// Fills the fields that all record views have in common, for Record as well as for the upper
    /// part of Own. The row passed in may be a child of the view's own object, so elements are
    /// parented to the row and never to the view.
    /// </summary>
    private static void FillRecord(LayoutBuilder ui, LeaderboardItemViewRecord view, Component row, Color ink, float height)
    {
        view._position = ui.Label("Position", row, Theme.Type.Heading, Alignment.MiddleCenter, ink)
            .Pin(Alignment.MiddleLeft, new Vector2(120f, height), new Vector2(Theme.Spacing.XS, 0f));
        // The place and the name start with the placeholder text, so a row that has not received a
        // player yet still reads as a row. Level and points are given no text here.
        view._position.Text = LeaderboardItemViewRecord.NUMBER_PLACEHOLDER;
        // The flag covers 140 to 230 from the left, between the place, which is 120 wide, and the
        // name at 250.
        var flag = ui.Image("Flag", row, "ui_card_panel", Theme.Colors.White).Pin(Alignment.MiddleLeft, new Vector2(90f, 60f), new Vector2(140f, 0f));
        flag.RaycastTarget = false;
        view._flag = flag;
        // Taken now, while the image still has the sprite it was built with; once a country's flag
        // has been set, that sprite could no longer be read from the image.
        view._flagDefault = flag.Sprite;
        // Name and level split the height 55 to 45, which is 66 and 54 in a row of 120, so they
        // meet without overlapping. The two shares must add up to 1.
        view._name = ui.Label("Name", row, Theme.Type.Body, Alignment.MiddleLeft, ink)
            .Pin(Alignment.UpperLeft, new Vector2(480f, height * 0.55f), new Vector2(250f, 0f));
        view._name.WordWrap = false;
        view._name.Text = LeaderboardItemViewRecord.NUMBER_PLACEHOLDER;
        view._level = ui.Label("Level", row, Theme.Type.Caption, Alignment.MiddleLeft, ink.WithAlpha(0.75f))
            .Pin(Alignment.LowerLeft, new Vector2(480f, height * 0.45f), new Vector2(250f, 0f));
        view._level.WordWrap = false;
        view._points = ui.Label("Points", row, Theme.Type.Body, Alignment.MiddleRight, ink)
            .Pin(Alignment.MiddleRight, new Vector2(300f, height), new Vector2(-Theme.Spacing.M, 0f));
        view._points.WordWrap = false;
        // The mark lies on the same rectangle as the points, so only one of the two may be visible
        // at a time. It starts hidden, which leaves the points showing.
        var notQualified = ui.Text("NotQualified", row, "Tour_Not_Qualified", Theme.Type.Caption, Alignment.MiddleRight, ink.WithAlpha(0.6f))
            .Pin(Alignment.MiddleRight, new Vector2(300f, height), new Vector2(-Theme.Spacing.M, 0f));
        notQualified.GameObject.SetActive(false);
        view._notQualifiedContainer = notQualified.GameObject;
    }
}

/// <summary>A row of a tour leaderboard: the six row kinds stacked, one shown at a time.</summary>
public sealed class TourLeaderboardItemViewHolderLayout : ComponentLayout<TourLeaderboardItemViewHolder>
{
    public override string Key => "TourLeaderboardRow";

    /// <summary>
    /// The root has the height of a record, while the row kinds are pinned to its top edge. The
    /// taller ones, a prize of 190 and the own row of 250, therefore extend downward past it, not
    /// upward into the row before.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(LeaderboardRowLayouts.RowWidth, LeaderboardRowLayouts.RecordHeight);

    protected override void Build(LayoutBuilder ui, TourLeaderboardItemViewHolder holder)
    {
        // Build is not asynchronous, so the colours are taken through Result and are present
        // before the own row, which stores them, is built.
        var rarityColors = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
        holder._headerView = LeaderboardRowLayouts.Header(ui, holder);
        // The placeholder is an ordinary record on a fainter card with softer ink. It has a view
        // of its own, so its look never has to be reset when the holder changes to a real player.
        holder._placeholderView = LeaderboardRowLayouts.Record<LeaderboardItemViewRecord>(ui, holder, "Placeholder", Theme.Colors.Card.WithAlpha(0.55f),
            Theme.Colors.InkSoft);
        holder._prizeView = LeaderboardRowLayouts.Prize(ui, holder);
        holder._recordView = LeaderboardRowLayouts.Record<LeaderboardItemViewRecord>(ui, holder, "Record", Theme.Colors.Card, Theme.Colors.Ink);
        holder._recordOwnView = LeaderboardRowLayouts.Own(ui, holder, rarityColors);
        holder._recordOwnShortView = LeaderboardRowLayouts.Record<LeaderboardItemViewRecordOwnShort>(ui, holder, "RecordOwnShort", Theme.Colors.Accent,
            Theme.Colors.White);
        // The kinds lie on top of each other, so the template starts with none of them visible and
        // whoever binds a row switches on the one it needs. A new kind has to be added to this
        // array too, or it would show through every row.
        foreach (var child in new[] { holder._headerView, holder._placeholderView.GameObject, holder._prizeView.GameObject, holder._recordView.GameObject,
                     holder._recordOwnView.GameObject, holder._recordOwnShortView.GameObject })
        {
            child.SetActive(false);
        }
    }
}

/// <summary>A row of a prize list.</summary>
public sealed class TourLeaderboardPrizeViewHolderLayout : ComponentLayout<TourLeaderboardPrizeViewHolder>
{
    /// <summary>
    /// The width of both the root and the prize card in it, so the card fills its row. The help
    /// popup passes its narrower inner width; the default is the leaderboard's row width.
    /// </summary>
    private readonly float _width;

    public TourLeaderboardPrizeViewHolderLayout(float width = LeaderboardRowLayouts.RowWidth) => _width = width;

    public override string Key => "TourPrizeRow";

    protected override Vector2? RootSize => new Vector2(_width, LeaderboardRowLayouts.PrizeHeight);

    protected override void Build(LayoutBuilder ui, TourLeaderboardPrizeViewHolder holder) =>
        holder._prizeView = LeaderboardRowLayouts.Prize(ui, holder, _width);
}

/// <summary>The leaderboard list with its sticky own row, filling <paramref name="parent"/>.</summary>
public static class TourLeaderboardListLayout
{
    /// <summary>
    /// Returns the list and, through the out parameter, the view of the sticky row, because the two
    /// have different owners: the list holds only the row's rectangle, while the caller needs the
    /// view to write the player's data into it.
    /// </summary>
    public static TourLeaderboardListView Build(LayoutBuilder ui, Component parent, out LeaderboardItemViewRecord sticky)
    {
        var area = ui.Node("LeaderboardArea", parent);
        area.Fill();
        // The side margins of S leave the list exactly RowWidth wide when the parent is 1080 wide.
        var list = UIObject.Create("Leaderboard", area).AddComponent<TourLeaderboardListView>().Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        ListLayouts.Scrolling(list, LeaderboardRowLayouts.RecordHeight, Theme.Spacing.XS);
        list._viewHolderTemplate = new TourLeaderboardItemViewHolderLayout().Template(ui.Content);
        // Created after the list and beside it, not inside it, so it is drawn over the rows and
        // does not scroll with them. It starts hidden.
        sticky = LeaderboardRowLayouts.Record<LeaderboardItemViewRecord>(ui, area, "StickyOwnRow", Theme.Colors.Accent, Theme.Colors.White);
        sticky.GameObject.SetActive(false);
        list._stickyItem = sticky.GameObject.GetRectTransform();
        return list;
    }
}

/// <summary>The tour tab page: the standings above the play button.</summary>
public sealed class TourTabLayout : ViewLayout<TourTabSubView>
{
    public const string TemplateKey = "TourTab";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, TourTabSubView view)
    {
        // The bottom inset is the play button's height plus two margins of M, which keeps the last
        // rows clear of the button below.
        var inside = ui.Node("Standings", view).Fill(0f, 0f, 0f, Theme.PrimaryButton.Height + 2f * Theme.Spacing.M);
        view._leaderboard = TourLeaderboardListLayout.Build(ui, inside, out var sticky);
        view._stickyItem = sticky;
        // Right of the navigation bar's back button, which floats over the lower left corner of the location screen.
        view._playButton = ui.Button("Play", view, Theme.PrimaryButton, "Lets_Fish")
            .Pin(Alignment.LowerRight, new Vector2(1080f - FishSpeciesTabLayout.BackButtonClearance - Theme.Spacing.S, Theme.PrimaryButton.Height),
                new Vector2(-Theme.Spacing.S, Theme.Spacing.S));
    }
}

/// <summary>The help popup: the location picture with its name and flag, the time left, every prize, and continue.</summary>
public sealed class TourHelpPopupLayout : ViewLayout<TourHelpPopupSubView>
{
    public const string TemplateKey = "TourHelpPopup";
    /// <summary>
    /// Inner is the panel's width less a margin of M on each side. The picture, the prizes heading,
    /// the list and its row template all use it, so their edges line up.
    /// </summary>
    private const float PanelHeight = 1500f, Inner = Theme.PopupWidth - 2f * Theme.Spacing.M;

    public override string Key => TemplateKey;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, TourHelpPopupSubView view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        // The panel takes presses itself, so a tap between its controls does not reach what lies
        // behind it.
        panel.RaycastTarget = true;
        view._closeButton = ui.Button("Close", panel, "icon_close").Pin(Alignment.UpperRight, new Vector2(96f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));
        // The side margin of 150 keeps the centred title clear of the close button, 96 wide, in
        // the upper right corner.
        ui.Text("Header", panel, "TourMode", Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Ink).Band(Alignment.UpperCenter, 100f, -Theme.Spacing.M, 150f);
        // From here the panel is stacked by distance from its top: picture 160 to 520, prizes
        // heading 540 to 620, list 630 to 1270. Of the panel's 1500 that leaves 230 for the
        // continue button and its margin, so a taller part has to push the later ones down or
        // raise PanelHeight.
        var picture = ui.Image("Background", panel, "ui_card_panel", Theme.Colors.White).Pin(Alignment.UpperCenter, new Vector2(Inner, 360f), new Vector2(0f, -160f));
        picture.RaycastTarget = false;
        var background = picture.AddComponent<AsyncSpriteLoader>();
        background._image = picture;
        view._locationBackground = background;
        // The shade is 140 high and drawn over the picture. The location's name, 60 to 130 from
        // the bottom, and the countdown below it lie within it, which keeps light text readable on
        // a bright picture.
        ui.Shade(picture, Alignment.LowerCenter, 140f, 0.6f);
        var flag = ui.Image("Flag", picture, "ui_card_panel", Theme.Colors.White).Pin(Alignment.UpperRight, new Vector2(110f, 74f),
            new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));
        flag.RaycastTarget = false;
        var flagLoader = flag.AddComponent<AsyncSpriteLoader>();
        flagLoader._image = flag;
        view._locationFlag = flagLoader;
        view._locationTitle = ui.RuntimeText("Location", picture, Theme.Type.Heading, Theme.Colors.White, Alignment.MiddleLeft)
            .Band(Alignment.LowerCenter, 70f, 60f, Theme.Spacing.S);
        view._locationTitle.WordWrap = false;
        var countdownLabel = ui.Text("Countdown", picture, "Ends_In", Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.Gold)
            .Band(Alignment.LowerCenter, 50f, Theme.Spacing.XS, Theme.Spacing.S);
        // The timer sits on the text it updates. It gets its end time only when the view's
        // OnLocationInfoUpdate runs with a tour end date.
        var countdown = countdownLabel.AddComponent<TimerLabel>();
        countdown._label = countdownLabel;
        view._tourCountdown = countdown;
        ui.Text("Prizes", panel, "Rewards", Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Pin(Alignment.UpperCenter, new Vector2(Inner, 80f), new Vector2(0f, -540f));
        var listArea = ui.Node("PrizeList", panel).Pin(Alignment.UpperCenter, new Vector2(Inner, 640f), new Vector2(0f, -630f));
        var list = UIObject.Create("Rewards", listArea).AddComponent<TourRewardsListView>().Fill();
        ListLayouts.Scrolling(list, LeaderboardRowLayouts.PrizeHeight, Theme.Spacing.XS);
        // The template is built with Inner because the list fills its area without side margins;
        // the default row width belongs to the full-screen lists.
        list._viewHolderTemplate = new TourLeaderboardPrizeViewHolderLayout(Inner).Template(ui.Content);
        view._rewards = list;
        view._continueButton = ui.Button("Continue", panel, Theme.PrimaryButton, "Ok")
            .Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, Theme.Spacing.M, Theme.Spacing.XL);
    }
}

/// <summary>The tour's results: the location's picture, name and flag, the period, the place reached and continue.</summary>
public sealed class TourEndedLayout : ViewLayout<TourEndedView>
{
    public const string TemplateKey = "TourEnded";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, TourEndedView view)
    {
        // Created first, so it lies behind everything else and colours the lower 900 that the
        // picture leaves free.
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform).Fill();
        backdrop.Color = Theme.Colors.PanelHeader;
        var picture = ui.Image("Background", view, "ui_card_panel", Theme.Colors.White).Fill(0f, 0f, 0f, 900f);
        picture.RaycastTarget = false;
        var background = picture.AddComponent<AsyncSpriteLoader>();
        background._image = picture;
        view._background = background;
        ui.Shade(picture, Alignment.LowerCenter, 420f, 0.75f);
        // Flag and name are stacked from the picture's lower edge, the name from 110 to 220 and
        // the flag from 230 to 330, both inside the shade of 420.
        var flag = ui.Image("Flag", picture, "ui_card_panel", Theme.Colors.White).Pin(Alignment.LowerLeft, new Vector2(150f, 100f),
            new Vector2(Theme.Spacing.M, 230f));
        flag.RaycastTarget = false;
        var flagLoader = flag.AddComponent<AsyncSpriteLoader>();
        flagLoader._image = flag;
        view._flag = flagLoader;
        view._locationName = ui.RuntimeText("Location", picture, Theme.Type.Display, Theme.Colors.White, Alignment.MiddleLeft)
            .Band(Alignment.LowerCenter, 110f, 110f, Theme.Spacing.M);
        view._locationName.WordWrap = false;
        view._period = ui.Label("Period", picture, Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Gold)
            .Band(Alignment.LowerCenter, 70f, Theme.Spacing.M, Theme.Spacing.M);
        view._period.WordWrap = false;
        // The title and the card are measured from the screen's bottom: card 320 to 620, title 640
        // to 740. Both stay below the picture, which begins at 900.
        ui.Text("Title", view, "Tour_Ended", Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.White).Band(Alignment.LowerCenter, 100f, 640f, Theme.Spacing.M);
        var card = ui.Surface("ResultCard", view, Theme.Card).Band(Alignment.LowerCenter, 300f, 320f, Theme.Spacing.L);
        card.RaycastTarget = false;
        view._bodyText = ui.RuntimeText("Body", card, Theme.Type.Title, Theme.Colors.Ink).Fill(Theme.Spacing.M, Theme.Spacing.S, Theme.Spacing.M, Theme.Spacing.S);
        view._continueButton = ui.Button("Continue", view, Theme.PrimaryButton, "Continue")
            .Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, Theme.Spacing.XL + 60f, Theme.Spacing.XL);
    }
}

/// <summary>The congratulations screen: the title, the player's prize, the final standings and the claim.</summary>
public sealed class TourCongratsLayout : ViewLayout<TourCongratsView>
{
    public const string TemplateKey = "TourCongrats";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, TourCongratsView view)
    {
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform).Fill();
        backdrop.Color = Theme.Colors.Panel;
        ui.Text("Title", view, "Congratulations", Theme.Type.Display, Alignment.MiddleCenter, Theme.Colors.Ink).Band(Alignment.UpperCenter, 130f, -Theme.Spacing.L,
            Theme.Spacing.M);
        ui.Text("YourPrize", view, "Tour_Your_Prize", Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.InkSoft)
            .Band(Alignment.UpperCenter, 70f, -200f, Theme.Spacing.M);
        // The upper part is stacked by distance from the top: caption 200 to 270, prize 280 to
        // 470, standings heading 500 to 570, list from 580. PrizeHeight can therefore grow by at
        // most 30 before the card runs into the heading.
        var prizeArea = ui.Node("OwnPrize", view).Band(Alignment.UpperCenter, LeaderboardRowLayouts.PrizeHeight, -280f, Theme.Spacing.S);
        view._ownPrizeView = LeaderboardRowLayouts.Prize(ui, prizeArea);
        ui.Text("Standings", view, "Tour_Final_Standings", Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.InkSoft)
            .Band(Alignment.UpperCenter, 70f, -500f, Theme.Spacing.M);
        var listArea = ui.Node("Standings", view).Fill(0f, 580f, 0f, Theme.PrimaryButton.Height + 2f * Theme.Spacing.L);
        view._leaderboard = TourLeaderboardListLayout.Build(ui, listArea, out _);
        // This screen's view has no field for a sticky row and never fills one, so the list is
        // detached from it. The row itself remains in the tree, hidden as it was built.
        view._leaderboard._stickyItem = null;
        view._claimRewardsButton = ui.Button("Claim", view, Theme.PrimaryButton, "Claim_Rewards")
            .Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, Theme.Spacing.L, Theme.Spacing.XL);
    }
}

/// <summary>Puts the tour results screens among the menu scene's screens and the help popup beside them, where the modal layer takes it.</summary>
public static class TourScreens
{
    /// <summary>The two screens are built when they are first needed; the help popup, bound into the scene's container, with the scene.</summary>
    public static void Place(MenuChrome chrome, Tidecall.Engine.Content.ContentStore content, Tidecall.Client.App.MenuScreensBuiltLater parts)
    {
        ArgumentNullException.ThrowIfNull(chrome);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(parts);
        // The factory runs only when the screen is first needed and holds on to the content store
        // until then, so the store has to remain usable after Place returns.
        parts.Later(chrome.Screens, () => new TourEndedLayout().Build(content));
        parts.Later(chrome.Screens, () => new TourCongratsLayout().Build(content));
        // Built at once because the container needs an existing popup to bind; deferring it like
        // the two screens would leave nothing to hand to the views that use it.
        parts.Now(chrome.Screens, () => new TourHelpPopupLayout().Build(content));
    }
}
