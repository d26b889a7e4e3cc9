/*
 * Builds the offer card and its pieces in code: the card itself, its content slots, and the
 * lure-pack and power-up bubbles that explain a slot. Each Build creates objects and hands them to
 * fields of its view, which works with them from then on. The card's Build places the slot layout
 * four times and each bubble layout once. OfferSlotParts holds the pieces shared between layouts,
 * and the two abstract bubble layouts fix the structure while their subclasses supply the key, the
 * width or the row type. Positions are plain numbers measured from the card's edges, so moving one
 * band means checking its neighbours.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>
/// The offer card: the art under the title and the badge, the discount ribbon, the description, a row of four
/// content slots, the countdown and the buy button carrying the price; the two info bubbles lie over the slots.
/// </summary>
public sealed class OfferCardLayout : ViewLayout<OfferViewComponent>
{
    /// <summary>
    /// The slot size is used twice: the slot layout takes it as its root size, and the card takes
    /// SlotHeight as the height of the contents row.
    /// </summary>
    public const float Width = 1080f, Height = 1800f, SlotWidth = 220f, SlotHeight = 250f;

    /// <summary>How many contents a card shows.</summary>
    public const int Slots = 4;

    public override string Key => "OfferCard";

    /// <summary>
    /// The offsets in Build rely on this height. Counted from the bottom, the timer takes 250 to
    /// 330, the contents 400 to 650, the description 690 to 840, and the art begins at 860.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(Width, Height);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, OfferViewComponent view)
    {
        var panel = ui.Surface("Panel", view, Theme.PopupPanel).Fill();
        panel.RaycastTarget = true;

        // The frame is 1800 - 170 - 860 = 770 high, while the art is drawn 384 * 2.6 = 998.4
        // square. The mask cuts off what sticks out, about 114 at the top and at the bottom.
        var frame = ui.Node("ArtFrame", panel).Fill(Theme.Spacing.S, 170f, Theme.Spacing.S, 860f);
        frame.AddComponent<RectMask>();
        // A node without a size that only carries the scale. The picture below it can change its
        // own size and is still enlarged 2.6 times around the centre of the frame.
        var artScale = ui.Node("ArtScale", frame).Pin(Alignment.MiddleCenter, Vector2.Zero);
        // Offer art is drawn at 384 pixels; the card shows it at its full width.
        artScale.LocalScale = new Vector3(2.6f, 2.6f, 1f);
        view._offerBackgroundImage = UIObject.Create<Image>("Art", artScale.Transform).Pin(Alignment.MiddleCenter, new Vector2(384f));
        view._offerBackgroundImage.RaycastTarget = false;
        // The image has no sprite yet and would draw as a plain rectangle, so it starts disabled.
        view._offerBackgroundImage.Enabled = false;

        view._offerNameLabel = ui.Label("Title", panel, Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Pin(Alignment.UpperLeft, new Vector2(1000f, 110f), new Vector2(Theme.Spacing.M, -Theme.Spacing.M));
        view._offerNameLabel.WordWrap = false;
        // The extra 7 centres the badge on the title's line: the title is 110 high and the badge
        // 96, and half the difference is 7.
        view._badgeImage = ui.Pill("Badge", panel, Theme.Colors.Gold)
            .Pin(Alignment.UpperRight, new Vector2(420f, 96f), new Vector2(-Theme.Spacing.XL, -Theme.Spacing.M - 7f));
        ui.Text("BadgeLabel", view._badgeImage, "Offer_Best_Value", Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();

        view._discountImage = ui.Pill("Discount", panel, Theme.Colors.Danger)
            .Pin(Alignment.UpperLeft, new Vector2(300f, 100f), new Vector2(Theme.Spacing.M, -190f));
        view._discountLabelBig = ui.Text("DiscountLabel", view._discountImage, "Offer_Discount", Theme.Type.Heading, Alignment.MiddleCenter,
            Theme.Colors.White).Fill();

        // The button gets no label text of its own; the cross is a separate label with a fixed "X"
        // that does not go through translation.
        view._closeButton = ui.Button("CloseButton", panel, "ui_button_round", null, labelColor: Theme.Colors.White);
        ui.Label("Cross", view._closeButton, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Fill().Text = "X";
        view._closeButton.Pin(Alignment.UpperRight, new Vector2(96f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));

        view._mainDescriptionLabel = ui.RuntimeText("Description", panel, Theme.Type.Body, Theme.Colors.InkSoft)
            .Band(Alignment.LowerCenter, 150f, offsetY: 690f, inset: Theme.Spacing.M);

        // Four slots of 220 need 880 plus three gaps of S, which has to fit into 1080 less the
        // inset of M on both sides. A wider slot or a fifth one needs this sum done again.
        var row = ui.Node("Contents", panel).Band(Alignment.LowerCenter, SlotHeight, offsetY: 400f, inset: Theme.Spacing.M);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = Theme.Spacing.S;
        group.ChildAlignment = Alignment.MiddleCenter;
        // With control and expansion off, the group only positions the slots: they keep their 220
        // by 250 and stand together in the middle of the row.
        group.ControlChildWidth = false;
        group.ControlChildHeight = false;
        group.ForceExpandChildWidth = false;
        group.ForceExpandChildHeight = false;
        view._rewards = [];
        // The slots are created once, left to right, so index i in _rewards is the object
        // "Content" + i. They start inactive, so an unused slot shows no empty card.
        for (int i = 0; i < Slots; i++)
        {
            var slot = ui.Place(new OfferRewardLayout(), row);
            slot.GameObject.Name = "Content" + i;
            slot.GameObject.SetActive(false);
            view._rewards.Add(slot);
        }

        view._timerLabel = ui.Text("Timer", panel, "Ends_In", Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Band(Alignment.LowerCenter, 80f, offsetY: 250f, inset: Theme.Spacing.M);
        view._timerLabel.WordWrap = false;

        var buy = ui.Image("BuyButton", panel, Theme.PrimaryButton.SpriteKey, Theme.PrimaryButton.Fill)
            .Pin(Alignment.LowerCenter, new Vector2(620f, 150f), new Vector2(0f, Theme.Spacing.L));
        buy.Type = ImageType.Sliced;
        view._buyButton = buy.AddComponent<UIButton>();
        view._priceLabel = ui.Label("Price", buy, Theme.Type.Title, Alignment.MiddleCenter, Theme.PrimaryButton.Label).Fill();

        // Both bubbles start at 660, 10 above the top of the slot row at 650, so the slots stay
        // visible under an open bubble. The lure-pack bubble is 360 high and reaches 1020,
        // covering the description and the lower part of the art.
        view._offerInfoLurePack = ui.Place(new OfferInfoLurePackLayout(), panel)
            .Pin(Alignment.LowerCenter, new Vector2(OfferInfoLurePackLayout.Width, OfferInfoLurePackLayout.Height), new Vector2(0f, 660f));
        view._offerInfoPowerUp = ui.Place(new OfferInfoPowerUpLayout(), panel)
            .Pin(Alignment.LowerCenter, new Vector2(OfferInfoPowerUpLayout.Width, OfferInfoPowerUpLayout.Height), new Vector2(0f, 660f));
    }
}

/// <summary>One content slot of the offer card: the item's picture, and under it the amount with its icon or the info mark.</summary>
public sealed class OfferRewardLayout : ViewLayout<OfferRewardViewComponent>
{
    public override string Key => "OfferRewardSlot";

    protected override Vector2? RootSize => new Vector2(OfferCardLayout.SlotWidth, OfferCardLayout.SlotHeight);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    /// <summary>
    /// Uses the default body font size and an icon scale of 1; another kind of slot can pass its
    /// own values to the same method.
    /// </summary>
    protected override void Build(LayoutBuilder ui, OfferRewardViewComponent view) => OfferSlotParts.Build(ui, view);
}

/// <summary>The parts every offer content slot is made of, the card's and the feed tile's.</summary>
public static class OfferSlotParts
{
    /// <summary>Builds the slot's parts onto <paramref name="view"/>, which fills its own rectangle.</summary>
    /// <param name="iconScale">How large the item's picture, sized to its pixels, is drawn.</param>
    public static void Build(LayoutBuilder ui, OfferContentSlotViewComponent view, float amountFontSize = Theme.Type.Body, float iconScale = 1f)
    {
        var card = ui.Surface("Card", view, Theme.Card).Fill();
        card.RaycastTarget = false;
        // The 70 at the bottom is kept for the amount row. In the card's slot, 250 high, this
        // leaves 180 less XS for the picture.
        var iconHolder = ui.Node("IconHolder", card).Fill(0f, Theme.Spacing.XS, 0f, 70f);
        // The scale sits on a parent without a size because the picture is sized to its pixels:
        // setting that size leaves iconScale untouched and the picture centred.
        var iconScaled = ui.Node("IconScale", iconHolder).Pin(Alignment.MiddleCenter, Vector2.Zero);
        iconScaled.LocalScale = new Vector3(iconScale, iconScale, 1f);
        view._rewardIcon = UIObject.Create<Image>("Icon", iconScaled.Transform).Pin(Alignment.MiddleCenter, new Vector2(160f));
        view._rewardIcon.PreserveAspect = true;
        view._rewardIcon.RaycastTarget = false;
        view._rewardIcon.Enabled = false;

        var amountRow = ui.Node("AmountRow", card).Band(Alignment.LowerCenter, 64f, offsetY: Theme.Spacing.XS);
        // The currency icon is sized to its picture, so it is drawn at a third of that beside the amount.
        var currencyScaled = ui.Node("CurrencyScale", amountRow).Pin(Alignment.MiddleLeft, Vector2.Zero, new Vector2(Theme.Spacing.XS + 24f, 0f));
        // A picture 96 wide is drawn 33.6 wide here. It is centred XS + 24 from the left of the
        // row, and the amount label keeps clear of it by starting at 64.
        currencyScaled.LocalScale = new Vector3(0.35f, 0.35f, 1f);
        view._currencyIcon = UIObject.Create<Image>("CurrencyIcon", currencyScaled.Transform).Pin(Alignment.MiddleCenter, new Vector2(48f));
        view._currencyIcon.PreserveAspect = true;
        view._currencyIcon.RaycastTarget = false;
        view._currencyIcon.Enabled = false;
        view._amountLabel = ui.Label("Amount", amountRow, amountFontSize, Alignment.MiddleRight, Theme.Colors.Ink)
            .Fill(64f, 0f, Theme.Spacing.XS, 0f);
        view._amountLabel.WordWrap = false;

        // The hit area covers the whole slot, not just the small info mark, so a press anywhere on
        // the slot counts. The card and the pictures have RaycastTarget off and leave presses to
        // it.
        var info = UIObject.Create<Image>("InfoButton", view.Transform).Fill();
        info.Color = Theme.Roles.HitArea;
        view._rewardInfoButton = info.AddComponent<UIButton>();
        view._infoIcon = ui.Image("InfoIcon", card, "icon_info", Theme.Colors.Accent)
            .Pin(Alignment.UpperRight, new Vector2(56f), new Vector2(-Theme.Spacing.XS, -Theme.Spacing.XS)).GameObject;
        view._infoIcon.GetComponent<Image>()!.RaycastTarget = false;
        // The mark and the hit area are separate objects, the mark under the card and the hit area
        // under the view. Both start inactive, and switching one does not switch the other.
        view._infoIcon.SetActive(false);
        view._rewardInfoButton.GameObject.SetActive(false);
        // Build cannot await, so the sprites are taken through Result and the field is assigned
        // before Build returns.
        view._currencyIconSprites = ui.Content.Load<CurrencyIconSprites>(CurrencyIconSprites.ContentKey).Result;
    }

    /// <summary>A spinner of dots that turns while its loader runs; hidden until then.</summary>
    public static Loader Spinner(LayoutBuilder ui, Component parent, float radius)
    {
        var spinnerObject = UIObject.Create("Spinner", parent.Transform);
        spinnerObject.GetRectTransform().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(2f * radius));
        var ring = ui.Node("Ring", spinnerObject.GetRectTransform()).Fill();
        const int dots = 8;
        for (int i = 0; i < dots; i++)
        {
            // Sine gives X and cosine gives Y, so dot 0 is at the top and the dots run clockwise;
            // dot 2 of 8 is at a quarter turn, on the right. Dividing by dots - 1 makes the
            // opacity rise from 0.25 at dot 0 to exactly 1 at dot 7. With a radius of 48 each dot
            // is 19.2 wide and lies 36 from the centre.
            float angle = MathF.Tau * i / dots;
            var dot = ui.Image("Dot" + i, ring, "ui_dot_panel", Theme.Colors.Accent.WithAlpha(0.25f + 0.75f * i / (dots - 1)));
            dot.RaycastTarget = false;
            dot.Pin(Alignment.MiddleCenter, new Vector2(radius * 0.4f), new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * radius * 0.75f);
        }
        var loader = spinnerObject.AddComponent<Loader>();
        loader._loader = ring;
        spinnerObject.SetActive(false);
        return loader;
    }

    /// <summary>The rows of a bubble, stacked from the top.</summary>
    public static RectTransform Rows(LayoutBuilder ui, Component bubble, float top)
    {
        // The caller chooses top to clear what stands above the rows: 124 under the lure-pack
        // header, only S where there is no header.
        var rows = ui.Node("Rows", bubble).Fill(Theme.Spacing.S, top, Theme.Spacing.S, Theme.Spacing.S);
        var stack = rows.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 8f;
        // Rows are stretched to the width of the stack but keep their own height, so a row layout
        // has to bring the right height itself.
        stack.ControlChildHeight = false;
        stack.ControlChildWidth = true;
        stack.ForceExpandChildHeight = false;
        return rows;
    }

    /// <summary>The bubble's card with the pack's picture, its card count and the caption beside it.</summary>
    public static (Image Bubble, TextLabel Total) LurePackHeader(LayoutBuilder ui, Component view)
    {
        var bubble = ui.Surface("Bubble", view, Theme.Card).Fill();
        bubble.RaycastTarget = true;
        // Icon, count and caption are all 84 high and share one line. The caption ends at 230 +
        // 250 = 480, so a bubble needs at least that width.
        ui.Image("PackIcon", bubble, "icon_card_pack_S").Pin(Alignment.UpperLeft, new Vector2(84f, 84f), new Vector2(Theme.Spacing.S, -Theme.Spacing.S));
        var total = ui.Label("TotalCards", bubble, Theme.Type.Heading, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Pin(Alignment.UpperLeft, new Vector2(110f, 84f), new Vector2(124f, -Theme.Spacing.S));
        ui.Text("CardsCaption", bubble, "Lure_Pack_Cards", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.InkSoft)
            .Pin(Alignment.UpperLeft, new Vector2(250f, 84f), new Vector2(230f, -Theme.Spacing.S));
        return (bubble, total);
    }
}

/// <summary>A lure-pack bubble: the pack's card count and a row per guaranteed rarity, legendary first, over a spinner.</summary>
public abstract class LurePackBubbleLayout<TBubble, TRow>(float width) : ViewLayout<TBubble>
    where TBubble : LurePackBubbleViewComponent<TRow>, new()
    where TRow : ViewComponent, ILurePackInfoRarityViewComponent, new()
{
    /// <summary>
    /// Three rows of 64 with two gaps of 8 take 208. Below the 124 for the header and above the
    /// bottom inset there is 236 less S, so a taller row or a fourth one needs a larger Height.
    /// </summary>
    public const float Height = 360f, RowHeight = 64f;

    /// <summary>The width of a row inside a bubble of <paramref name="bubbleWidth"/>.</summary>
    public static float RowWidth(float bubbleWidth) => bubbleWidth - 2f * Theme.Spacing.S;

    protected override Vector2? RootSize => new Vector2(width, Height);

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.ScaleOf(0.6f, 0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    /// <summary>
    /// Called once for each rarity row, so that each kind of bubble can bring its own row type.
    /// </summary>
    protected abstract ViewLayout<TRow> RowLayout();

    protected override void Build(LayoutBuilder ui, TBubble view)
    {
        var (bubble, total) = OfferSlotParts.LurePackHeader(ui, view);
        view._totalCardsAmount = total;
        var rows = OfferSlotParts.Rows(ui, bubble, 124f);
        // The stack shows rows in the order they are created, so this order puts legendary on top.
        view._guaranteedLegendary = Row(ui, rows, FishRarity.Legendary);
        view._guaranteedEpic = Row(ui, rows, FishRarity.Epic);
        view._guaranteedRare = Row(ui, rows, FishRarity.Rare);
        view._loader = OfferSlotParts.Spinner(ui, rows, 48f);
    }

    private TRow Row(LayoutBuilder ui, Component rows, FishRarity rarity)
    {
        var row = ui.Place(RowLayout(), rows);
        // The rarity goes only into the object's name, such as "LegendaryRow". The row is not told
        // its rarity here; the view knows it by the field that holds the row.
        row.GameObject.Name = rarity + "Row";
        return row;
    }
}

/// <summary>The card's lure-pack bubble.</summary>
public sealed class OfferInfoLurePackLayout() : LurePackBubbleLayout<OfferInfoLurePackViewComponent, LurePackInfoRarityViewComponent>(Width)
{
    public const float Width = 520f;

    public override string Key => "OfferInfoLurePack";

    protected override ViewLayout<LurePackInfoRarityViewComponent> RowLayout() => new LurePackInfoRarityLayout();
}

/// <summary>A guaranteed-rarity row of the card's lure-pack bubble, on the rarity's pack gradient.</summary>
public sealed class LurePackInfoRarityLayout : ViewLayout<LurePackInfoRarityViewComponent>
{
    public override string Key => "OfferLurePackRarityRow";

    /// <summary>
    /// RowWidth takes off the same S on both sides that the row stack leaves free, so the row's own
    /// width agrees with the width the stack gives it.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(OfferInfoLurePackLayout.RowWidth(OfferInfoLurePackLayout.Width), OfferInfoLurePackLayout.RowHeight);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, LurePackInfoRarityViewComponent view) => LurePackRarityLayout.BuildRow(ui, view);
}

/// <summary>A power-up bubble: a row per power-up a bundle can hold.</summary>
public abstract class PowerUpBubbleLayout<TBubble> : ViewLayout<TBubble> where TBubble : PowerUpBubbleViewComponent, new()
{
    public const float Width = PowerUpPackInfoLayout.Width;

    /// <summary>How many power-ups the bubble lists.</summary>
    public const int Rows = 4;

    public static float Height => Rows * PowerUpPackInfoLayout.RowHeight + 2f * Theme.Spacing.S;

    protected override Vector2? RootSize => new Vector2(Width, Height);

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.ScaleOf(0.6f, 0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, TBubble view)
    {
        var bubble = ui.Surface("Bubble", view, Theme.Card).Fill();
        bubble.RaycastTarget = true;
        // There is no header here, so the rows start at the same inset as at the sides.
        var rows = OfferSlotParts.Rows(ui, bubble, Theme.Spacing.S);
        view._powerUpSingleElements = [];
        for (int i = 0; i < Rows; i++)
        {
            var row = ui.Place(new PowerUpSingleElementLayout(), rows);
            row.GameObject.Name = "PowerUp" + i;
            view._powerUpSingleElements.Add(row);
        }
    }
}

/// <summary>The card's power-up bubble.</summary>
public sealed class OfferInfoPowerUpLayout : PowerUpBubbleLayout<OfferInfoPowerUpViewComponent>
{
    /// <summary>
    /// Only the key is set here; size, animations and rows come from the base.
    /// </summary>
    public override string Key => "OfferInfoPowerUp";
}
