/*
 * Builds in code the element trees of two season pass views: the purchase popup and the store tile
 * that opens it. Each Build creates its elements from the outside in and stores the ones its view
 * works with in that view's fields; the views then fill placeholders, swap product ids and resize
 * cards through those fields. A field left unset here silently drops its behaviour, since the
 * views skip null elements. Sizes set here are the starting state for a Free player, which the
 * popup view changes when the type of pass changes.
 */
using System.Numerics;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Ranked.SeasonPass;

/// <summary>
/// The pass purchase popup over a scrim: the title and the two bonus lines over the offers side by side — the Pro
/// pass on the left, the Champion pass in gold on the right, which widens to the whole row for the upgrade — with
/// the contents button under them and the close button in the corner.
/// </summary>
public sealed class SeasonPassProductInfoPopupLayout : ViewLayout<SeasonPassProductInfoPopupSubView>
{
    /// <summary>
    /// Shared by the popup's Pro offer and the store tile. The Champion ids sit in the popup view
    /// instead, because it switches between them at run time.
    /// </summary>
    public const string ProProductId = "seasonpass_pro_offer";

    /// <summary>
    /// With both offers shown, 330 for Pro and the default 608 for Champion take 938 of the 1010
    /// panel width. The upgrade width of 960 fits only while the Pro card is hidden, so change
    /// these together with the widths in the view.
    /// </summary>
    public const float PanelWidth = 1010f, PanelHeight = 1240f, OfferHeight = 640f, ProWidth = 330f;

    public override string Key => "SeasonPassProductInfoPopup";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, SeasonPassProductInfoPopupSubView view)
    {
        ui.Scrim(view);
        var panel = ui.Surface("Panel", view, Theme.PopupPanel).Pin(Alignment.MiddleCenter, new Vector2(PanelWidth, PanelHeight));
        // The panel takes presses on its own area, so they do not fall through to the scrim behind
        // it.
        panel.RaycastTarget = true;
        var header = ui.Surface("Header", panel, Theme.Card with { Color = Theme.Colors.PanelHeader }).Band(Alignment.UpperCenter, 150f);
        header.RaycastTarget = false;
        ui.Text("Title", header, "Season_Pass_Offer_Title", Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.White).Fill(140f, 0f, 140f, 0f);
        // The view's Initialize hooks Hide to this button, which also ends a pending purchase
        // request without a product.
        view.closeButton = ui.Button("Close", header, "icon_close").Pin(Alignment.MiddleRight, new Vector2(96f), new Vector2(-Theme.Spacing.S, 0f));

        // Initialize replaces "#VALUE#" in this line and the next, so both localized texts need
        // that placeholder for the bonus to appear.
        view.bonusCoinsLabel = ui.Text("BonusCoins", panel, "Season_Pass_Bonus_Coins", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 70f, -175f, Theme.Spacing.L);
        view.bonusPointsLabel = ui.Text("BonusPoints", panel, "Season_Pass_Bonus_Points", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 70f, -250f, Theme.Spacing.L);

        float pad = Theme.Spacing.M;
        var offers = ui.Node("Offers", panel).Band(Alignment.UpperCenter, OfferHeight, -350f, pad);
        var pro = ui.Surface("ProPass", offers, Theme.Card with { Color = Theme.Colors.Card });
        // Both horizontal anchors sit on the left edge, so the size's x is the card's real width;
        // the vertical anchors span the row, so a y of 0 means full height.
        pro.GameObject.GetRectTransform().Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(ProWidth, 0f));
        pro.RaycastTarget = false;
        ui.Text("Caption", pro, "Season_Pass_Pro", Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Band(Alignment.UpperCenter, 80f);
        var proTile = ui.Place(new ProductTileLayout(new StoreTile(ProductType.SeasonPass, ProProductId)), pro);
        proTile.Fill(Theme.Spacing.XS, 80f, Theme.Spacing.XS, Theme.Spacing.XS);
        // The holder is the whole card, so switching it off for the upgrade hides the caption and
        // the tile together.
        view.proPassHolder = pro.GameObject;
        view.seasonPassProProductSubView = proTile;

        var champion = ui.Surface("ChampionPass", offers, Theme.Card with { Color = Theme.Colors.Gold });
        // Anchor and pivot are on the right edge, so when the view widens the card from 608 to 960
        // it grows leftwards into the place of the hidden Pro card, and its right edge stays put.
        champion.GameObject.GetRectTransform().Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), Vector2.Zero,
            new Vector2(view.championDefaultWidth, 0f));
        champion.RaycastTarget = false;
        view.championPassHolder = champion.GameObject.GetRectTransform();
        ui.Text("Caption", champion, "Season_Pass_Champion", Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink).Band(Alignment.UpperCenter, 80f);
        var anchor = ui.Node("Elements", champion);
        // Centred and stretched vertically, 96 shorter than the card and moved 40 down: that
        // leaves 48 + 40 = 88 free at the top, clear of the 80 high caption, and 48 - 40 = 8 at
        // the bottom. It has its own width so that the tile does not stretch as far as the card on
        // an upgrade (755 against 960).
        anchor.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(view.anchorDefaultWidth, -96f));
        view.championElementsAnchor = anchor;
        // Starts with the offer for a Free player; the view sets the product id again from the
        // player's pass and reloads the tile.
        var championTile = ui.Place(new ProductTileLayout(new StoreTile(ProductType.SeasonPass, SeasonPassProductInfoPopupSubView.ChampionProductId)), anchor);
        championTile.Fill();
        view.seasonPassChampionProductSubView = championTile;

        view.passContentsButton = ui.Button("PassContents", panel, Theme.SecondaryButton, "Season_Pass_Contents")
            .Pin(Alignment.LowerCenter, new Vector2(520f, Theme.SecondaryButton.Height - 20f), new Vector2(0f, Theme.Spacing.L));
    }
}

/// <summary>The season pass's tile in the store: the pass's picture and name, the time left in the season and the button that opens the offers.</summary>
public sealed class SeasonPassProductTileLayout : ViewLayout<SeasonPassProductSubView>
{
    public override string Key => "SeasonPassProductTile";

    protected override void Build(LayoutBuilder ui, SeasonPassProductSubView view)
    {
        // Used as the purchase type when the popup returns a product without a type.
        view._productType = ProductType.SeasonPass;
        // A click on this tile buys what the popup returns, not this id.
        view._productIds = [SeasonPassProductInfoPopupLayout.ProProductId];
        var card = ui.Surface("Card", view, Theme.Card with { Color = Theme.Colors.Toast }).Fill();
        card.RaycastTarget = false;
        var rim = ui.Surface("Rim", card, Theme.Card with { Color = Theme.Colors.Gold }).Pin(Alignment.MiddleLeft, new Vector2(300f, 300f),
            new Vector2(Theme.Spacing.M, 0f));
        rim.RaycastTarget = false;
        var icon = ui.Image("Icon", rim, "Product_SeasonpassChampionOffer").Fill(Theme.Spacing.S, Theme.Spacing.S, Theme.Spacing.S, Theme.Spacing.S);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Texts and button start right of the 300 wide picture, with one margin before it and one
        // after it.
        float left = 300f + 2f * Theme.Spacing.M;
        ui.Text("Title", card, "Season_Pass_Offer_Title", Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.UpperLeft, new Vector2(600f, 100f), new Vector2(left, -Theme.Spacing.M));
        // The view's countdown writes the remaining time over "#TIME#", so the localized text has
        // to contain it. The offset places the line directly under the 100 high title.
        view.refreshesInLabel = ui.Text("RefreshesIn", card, "Ends_In", Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Gold)
            .Pin(Alignment.UpperLeft, new Vector2(600f, 70f), new Vector2(left, -Theme.Spacing.M - 100f));
        var buy = ui.Button("Buy", card, Theme.PrimaryButton with { Fill = Theme.Colors.Gold, Label = Theme.Colors.Ink }, "Season_Pass_See_Offers");
        buy.Pin(Alignment.LowerLeft, new Vector2(460f, Theme.PrimaryButton.Height - 10f), new Vector2(left, Theme.Spacing.M));
        view._purchaseButton = buy;
    }
}
