using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;
using Looks = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Store;

/// <summary>One product tile of the store page: its product ids, its type, the picture its price carries and its discount text.</summary>
public sealed record StoreTile(ProductType Type, string[] ProductIds, string? CostIconKey = null, string? PercentageText = null)
{
    public StoreTile(ProductType type, string productId, string? costIconKey = null, string? percentageText = null)
        : this(type, [productId], costIconKey, percentageText)
    {
    }
}

/// <summary>
/// The store page between the top bar and the navigation bar: a vertical scroll of the sections offers, season
/// pass, item packs (the free pack, the lure packs and the power-up pack), coins,
/// gems, energy and power-ups, each under its heading; a section is found again by its rectangle.
/// </summary>
public sealed class StoreLayout : ViewLayout<StoreView>
{
    public const string TemplateKey = "Store";
    public const float TileHeight = 470f, HeadingHeight = 96f, FreePackHeight = FreePackSectionLayout.Height;

    public static readonly IReadOnlyList<StoreTile> ItemPackTiles =
    [
        new(ProductType.LurePack, "lurepack_basic_offer", "icon_coin_S"),
        new(ProductType.LurePack, "lurepack_premium_offer", "icon_gem_S"),
        new(ProductType.PowerupPack, "powerups_pack", "icon_gem_S"),
    ];

    public static readonly IReadOnlyList<StoreTile> CoinTiles =
    [
        new(ProductType.Coins, "coins_small", "icon_gem_S"),
        new(ProductType.Coins, "coins_medium", "icon_gem_S", "11%"),
        new(ProductType.Coins, "coins_large", "icon_gem_S", "25%"),
    ];

    public static readonly IReadOnlyList<StoreTile> GemTiles =
    [
        new(ProductType.Gems, "gems_small"),
        new(ProductType.Gems, "gems_medium"),
        new(ProductType.Gems, "gems_large"),
    ];

    public static readonly IReadOnlyList<StoreTile> EnergyTiles =
    [
        new(ProductType.Energy, "energy_small", "icon_gem_S"),
        new(ProductType.Energy, "energy_full", "icon_gem_S", "20%"),
    ];

    public static readonly IReadOnlyList<StoreTile> PowerUpTiles =
    [
        new(ProductType.PowerupPopup, "powerups_steady_reel", "icon_coin_S"),
        new(ProductType.PowerupPopup, "powerups_combo_charm", "icon_coin_S"),
        new(ProductType.PowerupPopup, "powerups_lucky_lure", "icon_gem_S"),
        new(ProductType.PowerupPopup, "powerups_golden_hook", "icon_gem_S"),
    ];

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, StoreView view)
    {
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform).Fill();
        backdrop.Color = Looks.Colors.PanelHeader;
        var (scroll, content) = ui.ScrollColumn(ui.Node("Scroll", view).Fill(0f, TopBarLayout.Height, 0f, NavigationLayout.Height),
            Looks.Spacing.S, new RectOffset((int)Looks.Spacing.S, (int)Looks.Spacing.S, (int)Looks.Spacing.S, (int)Looks.Spacing.XL));
        view._scrollView = scroll;

        var offers = ui.Place(new StoreOffersLayout(), content);
        // Pinned at its top like every section, so its place in the column is where the page scrolls to.
        offers.GameObject.GetRectTransform().Pivot = new Vector2(0.5f, 1f);
        offers.AddComponent<LayoutElement>().PreferredHeight = StoreOffersLayout.Height;
        view._storeSections.Add(new StoreSectionData(StoreContentSection.Offers, offers.GameObject.GetRectTransform()));
        var seasonPass = Section(ui, view, content, StoreContentSection.SeasonPass, "Store_SeasonPass", TileHeight);
        ui.Place(new Tidecall.Client.Screens.Ranked.SeasonPass.SeasonPassProductTileLayout(), seasonPass)
            .Band(Alignment.UpperCenter, TileHeight, -HeadingHeight);
        var packs = Section(ui, view, content, StoreContentSection.ItemPacks, "Store_ItemPacks", FreePackHeight + Looks.Spacing.S + TileHeight);
        ui.Place(new FreePackSectionLayout(), packs).Band(Alignment.UpperCenter, FreePackHeight, offsetY: -HeadingHeight);
        TileRow(ui, packs, ItemPackTiles, -(HeadingHeight + FreePackHeight + Looks.Spacing.S));
        TileRow(ui, Section(ui, view, content, StoreContentSection.Coins, "Store_Coins", TileHeight), CoinTiles, -HeadingHeight);
        TileRow(ui, Section(ui, view, content, StoreContentSection.Gems, "Store_Gems", TileHeight), GemTiles, -HeadingHeight);
        TileRow(ui, Section(ui, view, content, StoreContentSection.Energy, "Store_Energy", TileHeight), EnergyTiles, -HeadingHeight);
        TileRow(ui, Section(ui, view, content, StoreContentSection.PowerUps, "Store_PowerUps", TileHeight), PowerUpTiles, -HeadingHeight);
    }

    /// <summary>A section of the page: its heading over a body of <paramref name="bodyHeight"/>, registered for navigation.</summary>
    private static RectTransform Section(LayoutBuilder ui, StoreView view, RectTransform content, StoreContentSection section, string headingKey,
        float bodyHeight)
    {
        var node = ui.Node(section + "Section", content);
        node.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var element = node.AddComponent<LayoutElement>();
        element.PreferredHeight = HeadingHeight + bodyHeight;
        ui.Text("Heading", node, headingKey, Looks.Type.Heading, Alignment.MiddleLeft, Looks.Colors.White)
            .Band(Alignment.UpperCenter, HeadingHeight, inset: Looks.Spacing.XS);
        view._storeSections.Add(new StoreSectionData(section, node));
        return node;
    }

    /// <summary>A row of tiles of equal width under a section's heading.</summary>
    private static void TileRow(LayoutBuilder ui, RectTransform section, IReadOnlyList<StoreTile> tiles, float offsetY)
    {
        var row = ui.Node("Tiles", section).Band(Alignment.UpperCenter, TileHeight, offsetY);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Looks.Spacing.S;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ForceExpandChildWidth = true;
        layout.ForceExpandChildHeight = true;
        foreach (var tile in tiles)
        {
            var view = ui.Place(new ProductTileLayout(tile), row);
            var element = view.AddComponent<LayoutElement>();
            element.PreferredWidth = 0f;
        }
    }
}

/// <summary>
/// A product tile: a card with the product's name over its picture and amount, a discount ribbon when it has a
/// discount text, and the price on the buy button, with the picture of the currency it costs.
/// </summary>
public sealed class ProductTileLayout(StoreTile tile) : ViewLayout<ProductSubView>
{
    public const string DiscountKey = "Store_Discount";

    public override string Key => "ProductTile_" + tile.ProductIds[0];

    protected override void Build(LayoutBuilder ui, ProductSubView view)
    {
        view._productType = tile.Type;
        view._productIds = tile.ProductIds;
        view._percentageText = tile.PercentageText ?? string.Empty;
        var card = ui.Surface("Card", view, Looks.Card).Fill();
        card.RaycastTarget = false;
        view._nameLabel = ui.RuntimeText("Name", card, Looks.Type.Caption, Looks.Colors.Ink)
            .Band(Alignment.UpperCenter, 96f, offsetY: -Looks.Spacing.XS, inset: Looks.Spacing.XS);
        var icon = UIObject.Create<Image>("Icon", card.Transform).Pin(Alignment.MiddleCenter, new Vector2(170f), new Vector2(0f, 50f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Enabled = false;
        view._icon = icon;
        // A season pass is one pass: its "1" would say nothing.
        if (tile.Type != ProductType.SeasonPass)
        {
            view._amountLabel = ui.Label("Amount", card, Looks.Type.Heading, Alignment.MiddleCenter, Looks.Colors.Ink)
                .Band(Alignment.LowerCenter, 70f, offsetY: 140f, inset: Looks.Spacing.XS);
        }
        if (tile.PercentageText != null)
        {
            var ribbon = ui.Image("Discount", card, "ui_panel", Looks.Colors.Danger).Pin(Alignment.UpperRight, new Vector2(150f, 56f), new Vector2(6f, 22f));
            ribbon.Type = ImageType.Sliced;
            ribbon.RaycastTarget = false;
            view._discountLabel = ui.Text("Text", ribbon, DiscountKey, Looks.Type.Caption, Alignment.MiddleCenter, Looks.Colors.White).Fill(4f, 0f, 4f, 0f);
        }
        var buy = ui.Image("Buy", card, "ui_button", Looks.Colors.Accent).Band(Alignment.LowerCenter, 110f, offsetY: Looks.Spacing.XS, inset: Looks.Spacing.XS);
        buy.Type = ImageType.Sliced;
        view._purchaseButton = buy.AddComponent<UIButton>();
        float iconRoom = 0f;
        if (tile.CostIconKey != null)
        {
            var cost = ui.Image("CostIcon", buy, tile.CostIconKey).Pin(Alignment.MiddleLeft, new Vector2(58f), new Vector2(Looks.Spacing.S, 0f));
            cost.PreserveAspect = true;
            cost.RaycastTarget = false;
            iconRoom = 58f + Looks.Spacing.S;
        }
        view._priceLabel = ui.Label("Price", buy, Looks.Type.Body, Alignment.MiddleCenter, Looks.Colors.White).Fill(iconRoom, 0f, 8f, 0f);
        view._priceLabel.WordWrap = false;
    }
}

/// <summary>The store's free pack: a band with the pack's picture, its title and countdown, and the claim button that reads "Open".</summary>
public sealed class FreePackSectionLayout : ViewLayout<StoreFreePackSubView>
{
    public const float Height = 300f;

    public override string Key => "StoreFreePack";

    protected override void Build(LayoutBuilder ui, StoreFreePackSubView view)
    {
        var background = ui.Image("Background", view, "SP_FreePackTileBackground").Fill();
        background.Type = ImageType.Sliced;
        background.RaycastTarget = false;
        view._backgroundImage = background;
        view._unlockedBackgroundSprite = background.Sprite;
        view._lockedBackgroundSprite = ui.Sprite("ui_card_panel");
        var dim = background.AddComponent<GradientEffect>();
        dim.Gradient = new Gradient(Theme.Roles.LockedTileTop, Theme.Roles.LockedTileBottom);
        dim.Enabled = false;
        view._gradientEffect = dim;

        var icon = UIObject.Create<Image>("PackIcon", view.Transform).Pin(Alignment.MiddleLeft, new Vector2(210f), new Vector2(Looks.Spacing.M, 0f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Enabled = false;
        view._packIcon = icon;
        view._titleLabel = ui.Text("Title", view, "Free_Card_Pack", Looks.Type.Heading, Alignment.MiddleLeft, Looks.Colors.White)
            .Pin(Alignment.UpperLeft, new Vector2(480f, 110f), new Vector2(280f, -Looks.Spacing.M));
        var claim = ui.Image("Claim", view, "ui_button", Looks.Colors.Gold).Pin(Alignment.MiddleRight, new Vector2(240f, 132f), new Vector2(-Looks.Spacing.M, 0f));
        claim.Type = ImageType.Sliced;
        view._claimButton = claim.AddComponent<UIButton>();
        view._claimButtonImage = claim;
        view._statusLabel = ui.RuntimeText("Status", claim, Looks.Type.Heading, Looks.Colors.White).Fill(8f, 0f, 8f, 0f);
        view._statusLabel.WordWrap = false;
        // While the pack is locked the button has no status: its countdown takes the button's face instead.
        view._timerLabel = ui.Text("Timer", claim, "Store_FreePack_Timer", Looks.Type.Caption, Alignment.MiddleCenter, Looks.Colors.White)
            .Fill(8f, 0f, 8f, 0f);
        view._timerLabel.WordWrap = true;
    }
}

/// <summary>
/// The lure-pack popup: over a scrim, a panel with the close cross, the pack's name and picture, its number of
/// cards, the rows of the rarities it guarantees, the pack-information link and the buy button with the price.
/// </summary>
public sealed class CrateInfoPopupLayout : ViewLayout<CrateInfoPopupSubView>
{
    public const string TemplateKey = "CrateInfoPopup";
    private const float PanelHeight = 1240f;

    public override string Key => TemplateKey;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override void Build(LayoutBuilder ui, CrateInfoPopupSubView view)
    {
        var panel = StorePopupParts.Panel(ui, view, PanelHeight, out view._closeButton);
        view._packNameLabel = ui.RuntimeText("PackName", panel, Looks.Type.Heading, Looks.Colors.Ink)
            .Band(Alignment.UpperCenter, 130f, offsetY: -Looks.Spacing.M, inset: 140f);
        view._currencyIcon = StorePopupParts.Picture(ui, panel, new Vector2(0f, 300f));
        view._totalCardsLabel = ui.Label("TotalCards", panel, Looks.Type.Title, Alignment.MiddleRight, Looks.Colors.Ink)
            .Pin(Alignment.MiddleCenter, new Vector2(300f, 90f), new Vector2(-170f, 90f));
        ui.Text("CardsCaption", panel, "Lure_Pack_Cards", Looks.Type.Heading, Alignment.MiddleLeft, Looks.Colors.InkSoft)
            .Pin(Alignment.MiddleCenter, new Vector2(300f, 90f), new Vector2(170f, 90f));
        var rows = ui.Node("Rarities", panel).Pin(Alignment.MiddleCenter, new Vector2(Looks.PopupWidth - 2f * Looks.Spacing.L, 3f * 76f), new Vector2(0f, -110f));
        var stack = rows.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 10f;
        stack.ControlChildHeight = false;
        stack.ControlChildWidth = true;
        stack.ForceExpandChildWidth = true;
        stack.ForceExpandChildHeight = false;
        view._parentObject = rows;
        view._viewComponentsList =
        [
            Row(ui, rows, CrateInfoPopupSubView.LegendaryRowTag), Row(ui, rows, CrateInfoPopupSubView.EpicRowTag), Row(ui, rows, CrateInfoPopupSubView.RareRowTag),
        ];
        view._packInfoButton = ui.Button("PackInformation", panel, Looks.SecondaryButton, "Pack_Information")
            .Pin(Alignment.LowerCenter, new Vector2(560f, 110f), new Vector2(0f, 220f));
        view._buyButton = StorePopupParts.BuyButton(ui, panel, "icon_gem_S", out view._gemsAmountLabel, out view._priceCurrencyIcon);
    }

    private static LurePackRarityViewComponent Row(LayoutBuilder ui, Component rows, string tag)
    {
        var row = ui.Place(new LurePackRarityLayout(), rows);
        row.GameObject.Name = tag;
        row._tag = tag;
        return row;
    }
}

/// <summary>
/// The power-up pack popup: the pack's name and picture, a row per power-up (weight, fishing duration, luck) with
/// its amount, and the buy button with the price.
/// </summary>
public sealed class StorePowerUpPackLayout : ViewLayout<StorePowerUpPackSubView>
{
    public const string TemplateKey = "StorePowerUpPackPopup";
    private const float PanelHeight = 1240f, RowHeight = 110f;

    public override string Key => TemplateKey;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override void Build(LayoutBuilder ui, StorePowerUpPackSubView view)
    {
        var panel = StorePopupParts.Panel(ui, view, PanelHeight, out view._closeButton);
        view._packNameLabel = ui.RuntimeText("PackName", panel, Looks.Type.Title, Looks.Colors.Ink)
            .Band(Alignment.UpperCenter, 110f, offsetY: -Looks.Spacing.M, inset: 140f);
        view._packIcon = StorePopupParts.Picture(ui, panel, new Vector2(0f, 300f));
        // The weight row's name is the layout's own; the other two are the power-ups' names as the pack lists them.
        (_, view._weightAmountLabel) = Row(ui, panel, "WeightRow", "PowerUp_GoldenHook", 0, "PowerUp_GoldenHook_Name");
        (view._fishingDurationNameLabel, view._fishingDurationAmountLabel) = Row(ui, panel, "FishingDurationRow", "PowerUp_SteadyReel", 1, null);
        (view._luckNameLabel, view._luckAmountLabel) = Row(ui, panel, "LuckRow", "PowerUp_LuckyLure", 2, null);
        view._buyButton = StorePopupParts.BuyButton(ui, panel, "icon_gem_S", out view._priceLabel);
    }

    private static (TextLabel Name, TextLabel Amount) Row(LayoutBuilder ui, Component panel, string name, string iconKey, int index, string? nameKey)
    {
        var row = ui.Surface(name, panel, Looks.Card)
            .Pin(Alignment.MiddleCenter, new Vector2(Looks.PopupWidth - 2f * Looks.Spacing.L, RowHeight), new Vector2(0f, -10f - index * (RowHeight + 14f)));
        row.RaycastTarget = false;
        var icon = ui.Image("Icon", row, iconKey + "_S").Pin(Alignment.MiddleLeft, new Vector2(80f), new Vector2(Looks.Spacing.S, 0f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var label = nameKey == null
            ? ui.RuntimeText("Name", row, Looks.Type.Body, Looks.Colors.Ink, Alignment.MiddleLeft)
            : ui.Text("Name", row, nameKey, Looks.Type.Body, Alignment.MiddleLeft, Looks.Colors.Ink);
        label.Fill(130f, 0f, 160f, 0f);
        var amount = ui.Label("Amount", row, Looks.Type.Heading, Alignment.MiddleRight, Looks.Colors.Ink).Fill(0f, 0f, Looks.Spacing.M, 0f);
        return (label, amount);
    }
}

/// <summary>
/// The power-up popup: the power-up's picture, name, owned amount and information text over the product tiles
/// through which it is bought, one per product id of the tiles that open it.
/// </summary>
public sealed class PowerUpProductInfoPopupLayout(int tiles = 1) : ViewLayout<PowerUpProductInfoPopupSubView>
{
    public const string TemplateKey = "PowerUpProductInfoPopup";
    private const float PanelHeight = 1240f;

    public override string Key => TemplateKey;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override void Build(LayoutBuilder ui, PowerUpProductInfoPopupSubView view)
    {
        var panel = StorePopupParts.Panel(ui, view, PanelHeight, out view._closeButton);
        view._powerUpNameLabel = ui.RuntimeText("Name", panel, Looks.Type.Title, Looks.Colors.Ink)
            .Band(Alignment.UpperCenter, 110f, offsetY: -Looks.Spacing.M, inset: 140f);
        view._productIcon = StorePopupParts.Picture(ui, panel, new Vector2(-200f, 330f));
        ui.Text("OwnedCaption", panel, "Store_Owned", Looks.Type.Body, Alignment.MiddleLeft, Looks.Colors.InkSoft)
            .Pin(Alignment.MiddleCenter, new Vector2(340f, 70f), new Vector2(190f, 380f));
        view._powerUpAmountLabel = ui.Label("Owned", panel, Looks.Type.Display, Alignment.MiddleLeft, Looks.Colors.Ink)
            .Pin(Alignment.MiddleCenter, new Vector2(340f, 110f), new Vector2(190f, 290f));
        view._powerUpStatText = ui.RuntimeText("Information", panel, Looks.Type.Body, Looks.Colors.InkSoft)
            .Band(Alignment.MiddleCenter, 150f, offsetY: 90f, inset: Looks.Spacing.L);
        var row = ui.Node("Tiles", panel).Pin(Alignment.LowerCenter, new Vector2(tiles == 1 ? 360f : Looks.PopupWidth - 2f * Looks.Spacing.M, StoreLayout.TileHeight),
            new Vector2(0f, Looks.Spacing.L));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Looks.Spacing.S;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ForceExpandChildWidth = true;
        layout.ForceExpandChildHeight = true;
        for (int i = 0; i < tiles; i++)
        {
            // The popup names each tile's product when it opens.
            ui.Place(new ProductTileLayout(new StoreTile(ProductType.Powerup, [string.Empty], "icon_coin_S")), row).AddComponent<LayoutElement>().PreferredWidth = 0f;
        }
    }
}

/// <summary>The parts the store's popups share: the panel with its close cross, the big picture and the buy button with its price.</summary>
internal static class StorePopupParts
{
    public static Image Panel(LayoutBuilder ui, Component view, float height, out UIButton? close)
    {
        var panel = ui.PopupPanel(view, height);
        panel.RaycastTarget = true;
        close = ui.Button("Close", panel, "icon_close")
            .Pin(Alignment.UpperRight, new Vector2(100f, 100f), new Vector2(-Looks.Spacing.S, -Looks.Spacing.S));
        return panel;
    }

    public static Image Picture(LayoutBuilder ui, Component panel, Vector2 offset)
    {
        var picture = UIObject.Create<Image>("Picture", panel.Transform).Pin(Alignment.MiddleCenter, new Vector2(300f), offset);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Enabled = false;
        return picture;
    }

    public static UIButton BuyButton(LayoutBuilder ui, Component panel, string costIconKey, out TextLabel? price) =>
        BuyButton(ui, panel, costIconKey, out price, out _);

    /// <summary>The same, handing out the cost icon for a popup that shows the currency of the product it sells.</summary>
    public static UIButton BuyButton(LayoutBuilder ui, Component panel, string costIconKey, out TextLabel? price, out Image? costIcon)
    {
        var buy = ui.Image("Buy", panel, "ui_button", Looks.Colors.Accent)
            .Pin(Alignment.LowerCenter, new Vector2(560f, Looks.PrimaryButton.Height), new Vector2(0f, Looks.Spacing.L));
        buy.Type = ImageType.Sliced;
        buy.AddComponent<CanvasGroup>();
        var icon = ui.Image("CostIcon", buy, costIconKey).Pin(Alignment.MiddleLeft, new Vector2(70f), new Vector2(Looks.Spacing.M, 0f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        costIcon = icon;
        price = ui.Label("Price", buy, Looks.Type.Button, Alignment.MiddleCenter, Looks.Colors.White).Fill(100f, 0f, Looks.Spacing.S, 0f);
        return buy.AddComponent<UIButton>();
    }
}

/// <summary>
/// The offers carousel: a masked horizontal strip of offer cards, one in view, with the arrows at its sides and the
/// counter under it; a veil with a spinner covers it while the first card fills.
/// </summary>
public sealed class StoreOffersLayout : ViewLayout<StoreOffersSubView>
{
    public const float CardWidth = Home.Offers.OfferCardLayout.Width * CardScale, CardScale = 0.925f;

    /// <summary>The carousel's height on a tall screen: a full card and a margin; a squarer screen takes the compact height.</summary>
    public const float Height = Home.Offers.OfferCardLayout.Height * CardScale + CounterHeight, CounterHeight = 40f;

    public override string Key => "StoreOffers";

    protected override void Build(LayoutBuilder ui, StoreOffersSubView view)
    {
        view._cardScale = CardScale;
        view._cardTemplate = new Home.Offers.OfferCardLayout().Template(ui.Content);
        var viewport = ui.Node("Viewport", view).Fill();
        viewport.AddComponent<RectMask>();
        var strip = ui.Node("Strip", viewport);
        // The first card sits in the middle of the carousel's width (1080 less the page's sides).
        float start = (1080f - 2f * Looks.Spacing.S - CardWidth) / 2f;
        strip.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(start, 0f), new Vector2(CardWidth, 0f));
        view._offersContent = strip;
        view._cardParent = strip;
        view._resetContentToStartPosition = start;
        var template = ui.Node("CardTemplate", viewport).Pin(Alignment.MiddleLeft, new Vector2(CardWidth, 0f));
        template.GameObject.SetActive(false);
        view._templateRect = template;
        (view._leftArrowButton, view._leftArrowImage) = Arrow(ui, view, "LeftArrow", Alignment.MiddleLeft, "<");
        (view._rightArrowButton, view._rightArrowImage) = Arrow(ui, view, "RightArrow", Alignment.MiddleRight, ">");
        // The counter rides on the upper right corner of the card's picture.
        var pill = ui.Image("CounterPill", view, "ui_panel", Looks.Colors.PanelHeader.WithAlpha(0.85f))
            .Pin(Alignment.UpperRight, new Vector2(150f, 76f), new Vector2(-50f, -250f));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        view._counterLabel = ui.Label("Counter", pill, Looks.Type.Body, Alignment.MiddleCenter, Looks.Colors.White).Fill();

        var veil = ui.Image("Veil", viewport, "ui_panel", Looks.Colors.PanelHeader).Fill();
        veil.Type = ImageType.Sliced;
        var group = veil.AddComponent<CanvasGroup>();
        var fade = veil.AddComponent<FadeOverlay>();
        fade._canvasGroup = group;
        fade.InstantHide();
        view._fadeOverlay = fade;
        var spinner = ui.Node("Loader", viewport).Pin(Alignment.MiddleCenter, new Vector2(140f));
        var ring = ui.Image("Ring", spinner, "ui_dot_panel", Looks.Colors.White.WithAlpha(0.85f)).Fill();
        ring.RaycastTarget = false;
        var loader = spinner.AddComponent<Loader>();
        loader._loader = ring.Transform;
        spinner.GameObject.SetActive(false);
        view._loader = loader;
    }

    private static (UIButton Button, Image Image) Arrow(LayoutBuilder ui, Component view, string name, Alignment side, string glyph)
    {
        var image = ui.Image(name, view, "ui_button_round", Looks.Colors.White)
            .Pin(side, new Vector2(110f), new Vector2(side == Alignment.MiddleLeft ? Looks.Spacing.XS : -Looks.Spacing.XS, 0f));
        ui.Label("Glyph", image, Looks.Type.Title, Alignment.MiddleCenter, Looks.Colors.Ink).Fill().Text = glyph;
        return (image.AddComponent<UIButton>(), image);
    }
}
