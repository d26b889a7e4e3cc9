using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>
/// The feed's offer tile: the title, the description, a row of content slots and beside them the countdown over the
/// price; the two bubbles open above whichever slot was tapped. The whole tile is its buy button, under the slots'
/// info marks.
/// </summary>
internal sealed class OfferTileLayout : ViewLayout<OfferTileSubView>
{
    public const float Height = 440f, SlotWidth = 180f, SlotHeight = 200f, SlotStep = 200f, BubbleWidth = 440f;

    /// <summary>How many contents the tile shows; the price and the countdown take the rest of the row.</summary>
    public const int Slots = 3;

    /// <summary>Where a bubble's point sits along its width: above the first slot it stays inside the tile, as above the last.</summary>
    private const float BubblePivotX = 0.2f;

    public override string Key => "OfferTile";

    protected override void Build(LayoutBuilder ui, OfferTileSubView view)
    {
        var background = ui.Image("Background", view, "SP_OfferTileBackground").Fill();
        background.Type = ImageType.Sliced;
        view._button = ui.Press(view);

        view._offerNameLabel = ui.Label("Title", view, Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.White)
            .Band(Alignment.UpperCenter, 90f, offsetY: -Theme.Spacing.S, inset: Theme.Spacing.M);
        view._offerNameLabel.WordWrap = false;
        view._mainDescriptionLabel = ui.RuntimeText("Description", view, Theme.Type.Caption, Theme.Colors.White, Alignment.UpperLeft)
            .Band(Alignment.UpperCenter, 90f, offsetY: -112f, inset: Theme.Spacing.M);
        var timerPill = ui.Pill("TimerBackground", view, Theme.Colors.Toast)
            .Pin(Alignment.LowerRight, new Vector2(300f, 64f), new Vector2(-Theme.Spacing.M, Theme.Spacing.M + 120f + Theme.Spacing.XS));
        view._timerLabel = ui.Text("Timer", timerPill, "Ends_In", Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White).Fill();
        view._timerLabel.WordWrap = false;

        var row = ui.Node("Contents", view).Band(Alignment.LowerCenter, SlotHeight, offsetY: Theme.Spacing.M, inset: Theme.Spacing.M);
        view._rewards = [];
        for (int i = 0; i < Slots; i++)
        {
            var slot = ui.Place(new OfferFeedRewardLayout(), row);
            slot.GameObject.Name = "Content" + i;
            slot.GameObject.GetRectTransform().Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(SlotWidth / 2f + i * SlotStep, 0f),
                new Vector2(SlotWidth, SlotHeight));
            slot.GameObject.SetActive(false);
            view._rewards.Add(slot);
        }

        var price = ui.Image("PriceButton", view, Theme.PrimaryButton.SpriteKey, Theme.PrimaryButton.Fill)
            .Pin(Alignment.LowerRight, new Vector2(300f, 120f), new Vector2(-Theme.Spacing.M, Theme.Spacing.M));
        price.Type = ImageType.Sliced;
        price.RaycastTarget = false;
        view._priceLabel = ui.Label("Price", price, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.White).Fill();
        view._priceLabel.WordWrap = false;

        // The bubbles share the slots' frame, so a bubble moved to a slot's position stands over that slot.
        var bubbles = ui.Node("Bubbles", view).Band(Alignment.LowerCenter, SlotHeight, offsetY: Theme.Spacing.M, inset: Theme.Spacing.M);
        var lurePack = ui.Place(new OfferFeedInfoLurePackLayout(), bubbles);
        view._lurePackInfoRT = Above(lurePack.GameObject.GetRectTransform(), OfferFeedInfoLurePackLayout.Height);
        var powerUp = ui.Place(new OfferFeedInfoPowerUpLayout(), bubbles);
        view._powerUpInfoRT = Above(powerUp.GameObject.GetRectTransform(), OfferFeedInfoPowerUpLayout.Height);
        view._viewComponentsList.Add(lurePack);
        view._viewComponentsList.Add(powerUp);
    }

    private static RectTransform Above(RectTransform bubble, float height)
    {
        bubble.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(BubblePivotX, 0f), new Vector2(SlotWidth / 2f, 0f),
            new Vector2(BubbleWidth, height));
        return bubble;
    }
}

/// <summary>One content slot of the feed's offer tile.</summary>
internal sealed class OfferFeedRewardLayout : ViewLayout<OfferFeedRewardViewComponent>
{
    public override string Key => "OfferFeedRewardSlot";

    protected override Vector2? RootSize => new Vector2(OfferTileLayout.SlotWidth, OfferTileLayout.SlotHeight);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, OfferFeedRewardViewComponent view) => OfferSlotParts.Build(ui, view, Theme.Type.Caption, iconScale: 0.65f);
}

/// <summary>The feed tile's lure-pack bubble.</summary>
internal sealed class OfferFeedInfoLurePackLayout()
    : LurePackBubbleLayout<OfferFeedInfoLurePackViewComponent, LurePackFeedInfoRarityViewComponent>(OfferTileLayout.BubbleWidth)
{
    public override string Key => "OfferFeedInfoLurePack";

    protected override ViewLayout<LurePackFeedInfoRarityViewComponent> RowLayout() => new LurePackFeedInfoRarityLayout();
}

/// <summary>A guaranteed-rarity row of the feed tile's bubble: a band in the rarity's colour.</summary>
internal sealed class LurePackFeedInfoRarityLayout : ViewLayout<LurePackFeedInfoRarityViewComponent>
{
    public override string Key => "OfferFeedLurePackRarityRow";

    protected override Vector2? RootSize =>
        new Vector2(OfferFeedInfoLurePackLayout.RowWidth(OfferTileLayout.BubbleWidth), OfferFeedInfoLurePackLayout.RowHeight);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, LurePackFeedInfoRarityViewComponent view)
    {
        var band = ui.Image("Band", view, "ui_row_panel", Theme.Colors.Neutral).Fill();
        band.Type = ImageType.Sliced;
        band.RaycastTarget = false;
        view._rarityColor = band;
        view._rarityNameLabel = ui.RuntimeText("RarityName", band, Theme.Type.Body, Theme.Colors.White, Alignment.MiddleLeft)
            .Fill(Theme.Spacing.S, 0f, 110f, 0f);
        view._lureAmountlabel = ui.Label("Amount", band, Theme.Type.Body, Alignment.MiddleRight, Theme.Colors.White)
            .Fill(0f, 0f, Theme.Spacing.S, 0f);
        view._rarityColorData = ui.Content.Load<Ui.Components.RarityColorData>(Ui.Components.RarityColorData.ContentKey).Result;
    }
}

/// <summary>The feed tile's power-up bubble.</summary>
internal sealed class OfferFeedInfoPowerUpLayout : PowerUpBubbleLayout<OfferFeedInfoPowerUpViewComponent>
{
    public override string Key => "OfferFeedInfoPowerUp";
}
