/*
 * Builds the object trees of small interface pieces in code and wires the objects made into the
 * fields of the component that drives them. WidgetLayout adds plain scene components to a parent
 * through extension methods on LayoutBuilder, while the ViewLayout classes give a key, mostly a
 * root size, and a Build that fills a view. Values such as texts, amounts and icons are left for
 * the views to set at run time. The lure-pack and power-up bubbles place a nested layout per row
 * and keep the returned row views; their row sizes derive from the bubble's constants, so both
 * change together.
 */
using System.Numerics;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using UI.MVVM.GeneralPurpose;
using UI.MVVM.Layout;
using Looks = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The small widgets that are scene components rather than view widgets, placed by screen layouts: the progress
/// bar, the countdown, the picture by key and the no-connection symbol, in the theme's look.
/// </summary>
public static class WidgetLayout
{
    /// <summary>The picture of the no-connection symbol.</summary>
    public const string NoWifiIconKey = "icon_no_wifi";

    /// <summary>A rounded track with a filled bar and its number in the middle.</summary>
    public static ProgressBar ProgressBar(this LayoutBuilder ui, string name, Component parent, ProgressBar.Style style,
        int maxValue = 100, Color? fill = null)
    {
        // The track is the parent of both the fill and the number, and the label is created last.
        // The ProgressBar component sits on the track itself and reaches the other two only
        // through the fields set below, so a new part must be assigned here as well.
        var track = ui.Surface(name, parent, Looks.Card);
        track.Color = Looks.Colors.Neutral.WithAlpha(0.35f);
        var bar = track.AddComponent<ProgressBar>();
        var fillImage = UIObject.Create<Image>("Fill", track.Transform);
        // The filled type lets the image show only a part of itself, which is how a bar can follow
        // a value without being resized. The inset of 6 on each side leaves a rim of the track
        // visible around it.
        fillImage.Type = ImageType.Filled;
        fillImage.Color = fill ?? Looks.Colors.Accent;
        fillImage.RaycastTarget = false;
        fillImage.Fill(6f, 6f, 6f, 6f);
        var label = ui.Label("Value", track, Looks.Type.Caption, Alignment.MiddleCenter, Looks.Colors.Ink).Fill();
        bar._progressFillBar = fillImage;
        bar._progressPercentage = label;
        bar._style = style;
        // A maximum of zero or less becomes 1, so the bar always works with a positive range: 100
        // stays 100, while 0 and -5 both give 1.
        bar._maxValue = Math.Max(1, maxValue);
        return bar;
    }

    /// <summary>A countdown label over the translation of <paramref name="localizationKey"/>, which holds "#TIME#".</summary>
    public static TimerLabel TimerLabel(this LayoutBuilder ui, string name, Component parent, string localizationKey, float fontSize,
        Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        // The label is first built as a translated text from the key, then handed to the timer on
        // the same object, which needs it to write the remaining time.
        var label = ui.Text(name, parent, localizationKey, fontSize, alignment, color);
        var timer = label.AddComponent<TimerLabel>();
        timer._label = label;
        return timer;
    }

    /// <summary>An image whose picture is loaded by content key at run time.</summary>
    public static AsyncSpriteLoader AsyncImage(this LayoutBuilder ui, string name, Component parent)
    {
        // No picture is set here, so its proportions are unknown at layout time; preserving the
        // aspect keeps whatever the loader assigns later from being stretched to the rectangle.
        var image = UIObject.Create<Image>(name, parent.Transform);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var loader = image.AddComponent<AsyncSpriteLoader>();
        loader._image = image;
        return loader;
    }

    /// <summary>The no-connection symbol, hidden, with its blinking animation "BasicWiFiAnimation".</summary>
    public static NoWifiSymbol NoWifiSymbol(this LayoutBuilder ui, string name, Component parent)
    {
        var badge = ui.Surface(name, parent, Looks.Toast);
        badge.RaycastTarget = false;
        // The container is added to the badge's own object, so the fades of 0.2 act on the card
        // and the icon as a whole, apart from the blink, which changes only the icon's colour.
        var container = ui.Container(badge.GameObject, UIAnimationPreset.FadeOf(0.2f), UIAnimationPreset.FadeOf(0.2f));
        var icon = ui.Image("Icon", badge, NoWifiIconKey).Fill(Looks.Spacing.XS, Looks.Spacing.XS, Looks.Spacing.XS, Looks.Spacing.XS);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var animator = badge.AddComponent<Animator>();
        // The animator starts disabled, so the blink does not run until something enables it.
        animator.Enabled = false;
        var blink = animator.GetLayer(0).AddState("BasicWiFiAnimation", 1f, loop: true);
        // The icon's alpha goes from 1 to 0.35 at half a second and back to 1 at one second. First
        // and last keys are equal, so the loop has no jump; the last key also matches the state's
        // length of 1. Each step writes the whole colour as white with that alpha, so a tint set
        // on the icon elsewhere would be overwritten while the animation runs.
        blink.Clip = new AnimationClip().AddTrack(
            new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.35f), new Keyframe(1f, 1f)),
            alpha => icon.Color = Color.White.WithAlpha(alpha));
        var symbol = badge.AddComponent<NoWifiSymbol>();
        symbol._uiViewComponent = container;
        symbol._animator = animator;
        return symbol;
    }
}

/// <summary>
/// A settings switch: its description on the left, the off and on texts side by side on a card on the right,
/// each with the bar under it that marks the active side. The three modes are the switch's two flags.
/// </summary>
public sealed class ToggleButtonLayout(bool showBothValueTexts = false, bool showOffValueBackground = false)
    : ViewLayout<ToggleButtonViewComponent>
{
    public override string Key => "ToggleButton";

    /// <summary>
    /// The 520 wide description and the 400 wide switch card take 920 of the 960, which leaves a
    /// gap of 40 between them.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(960f, 120f);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, ToggleButtonViewComponent view)
    {
        view._descriptionLabel = ui.RuntimeText("Description", view, Looks.Type.Body, Looks.Colors.Ink, Alignment.MiddleLeft)
            .Pin(Alignment.MiddleLeft, new Vector2(520f, 110f));
        var card = ui.Surface("Switch", view, Looks.Card).Pin(Alignment.MiddleRight, new Vector2(400f, 110f));
        // The button is on the whole card, not on one side, so a tap on either text reaches the
        // same button.
        view._button = card.AddComponent<UIButton>();
        (view._offValueLabel, view._offValueBackground) = Side(ui, card, "Off", Alignment.MiddleLeft);
        (view._onValueLabel, view._onValueBackground) = Side(ui, card, "On", Alignment.MiddleRight);
        view._activeColor = Looks.Colors.Accent;
        view._inactiveColor = Looks.Colors.Ink;
        view._backgroundColor = Looks.Colors.Neutral;
        view._showBothValueTexts = showBothValueTexts;
        view._showOffValueBackground = showOffValueBackground;
    }

    /// <summary>
    /// Builds one half of the switch and returns its text and bar for the view's fields. Two halves
    /// of 200 fill the card's 400 exactly, one pinned to each edge. The name prefixes the children:
    /// "Off" gives "OffValue" and "OffBackground".
    /// </summary>
    private static (TextLabel Label, Image Bar) Side(LayoutBuilder ui, Image card, string name, Alignment at)
    {
        var side = ui.Node(name, card).Pin(at, new Vector2(200f, 110f));
        var label = ui.RuntimeText(name + "Value", side, Looks.Type.Body, Looks.Colors.Ink);
        label.Fill(0f, 0f, 0f, 18f);
        var bar = ui.Image(name + "Background", side, "ui_bar_panel", Looks.Colors.Accent);
        bar.Type = ImageType.Sliced;
        bar.RaycastTarget = false;
        // The inset of 40 on both ends makes the bar 120 wide within the side's 200. The text
        // above it is filled with a bottom margin of 18, which lifts its centre away from the bar.
        bar.Band(Alignment.LowerCenter, 12f, offsetY: 10f, inset: 40f);
        return (label, bar);
    }
}

/// <summary>The connection-error popup: the symbol, the message and OK, on the theme's popup panel.</summary>
public sealed class InternetErrorLayout : ViewLayout<InternetErrorViewComponent>
{
    private const float PanelHeight = 640f;

    public override string Key => "InternetErrorPopup";

    protected override void Build(LayoutBuilder ui, InternetErrorViewComponent view)
    {
        // The symbol, texts and button are all children of this panel. Pieces anchored to the
        // upper edge use negative offsets to move down into it, and the button on the lower edge
        // uses a positive one to move up.
        var panel = ui.PopupPanel(view, PanelHeight);
        ui.Text("Title", panel, "Error", Looks.Type.Title, Alignment.MiddleCenter, Looks.Colors.Ink)
            .Band(Alignment.UpperCenter, 100f, offsetY: -Looks.Spacing.M);
        var badge = ui.Surface("Symbol", panel, Looks.Toast).Pin(Alignment.UpperCenter, new Vector2(170f, 170f), new Vector2(0f, -160f));
        ui.Image("Icon", badge, WidgetLayout.NoWifiIconKey).Fill(Looks.Spacing.S, Looks.Spacing.S, Looks.Spacing.S, Looks.Spacing.S).PreserveAspect = true;
        ui.Paragraph("Message", panel, "Check_Internet_Connection", Looks.Type.Body, Looks.Colors.InkSoft)
            .Band(Alignment.MiddleCenter, 130f, offsetY: -40f, inset: Looks.Spacing.L);
        view._okButton = ui.Button("OkButton", panel, Looks.PrimaryButton, "Ok")
            .Pin(Alignment.LowerCenter, new Vector2(420f, Looks.PrimaryButton.Height), new Vector2(0f, Looks.Spacing.M));
    }
}

/// <summary>
/// The bubble of a lure pack: the pack's picture and its number of cards, the "minimum guaranteed" line and a
/// row per higher rarity, legendary first, each in its rarity's pack gradient.
/// </summary>
public sealed class LurePackInfoLayout : ViewLayout<LurePackInfoViewComponent>
{
    public const float Width = 500f, Height = 380f, RowHeight = 66f;

    public override string Key => "LurePackInfo";

    protected override Vector2? RootSize => new Vector2(Width, Height);

    protected override void Build(LayoutBuilder ui, LurePackInfoViewComponent view)
    {
        var bubble = ui.Surface("Bubble", view, Looks.Card).Fill();
        // The bubble's card takes raycasts itself, so a tap on it lands on the bubble and not on
        // what lies behind.
        bubble.RaycastTarget = true;
        ui.Image("PackIcon", bubble, "icon_card_pack_S").Pin(Alignment.UpperLeft, new Vector2(84f, 84f), new Vector2(Looks.Spacing.S, -Looks.Spacing.S));
        view._totalCardsAmount = ui.Label("TotalCards", bubble, Looks.Type.Heading, Alignment.MiddleLeft, Looks.Colors.Ink)
            .Pin(Alignment.UpperLeft, new Vector2(120f, 84f), new Vector2(124f, -Looks.Spacing.S));
        ui.Text("CardsCaption", bubble, "Lure_Pack_Cards", Looks.Type.Body, Alignment.MiddleLeft, Looks.Colors.InkSoft)
            .Pin(Alignment.UpperLeft, new Vector2(240f, 84f), new Vector2(230f, -Looks.Spacing.S));
        // The vertical positions are chained by hand: this line starts 118 below the top and is 48
        // high, so it ends at 166, and the rows begin at 172. A taller line needs the rows' top
        // margin moved too.
        view._guaranteedLabel = ui.Label("Guaranteed", bubble, Looks.Type.Caption, Alignment.MiddleLeft, Looks.Colors.InkSoft)
            .Band(Alignment.UpperCenter, 48f, offsetY: -118f, inset: Looks.Spacing.S);
        var rows = ui.Node("Rows", bubble).Fill(Looks.Spacing.S, 172f, Looks.Spacing.S, Looks.Spacing.S);
        var stack = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 8f;
        // The group sets the rows' width but not their height, so each row keeps the RowHeight
        // from its own root size.
        stack.ControlChildHeight = false;
        stack.ControlChildWidth = true;
        stack.ForceExpandChildHeight = false;
        // The group stacks children in the order they are created, so the order of these three
        // calls is the order on screen.
        view._guaranteedLegendary = Row(ui, rows, FishRarity.Legendary);
        view._guaranteedEpic = Row(ui, rows, FishRarity.Epic);
        view._guaranteedRare = Row(ui, rows, FishRarity.Rare);
    }

    /// <summary>
    /// Places a fresh row layout and returns its view. The rarity goes only into the object's name,
    /// such as "LegendaryRow"; the row's text, count and colours are not chosen here.
    /// </summary>
    private static LurePackRarityViewComponent Row(LayoutBuilder ui, Component rows, FishRarity rarity)
    {
        var row = ui.Place(new LurePackRarityLayout(), rows);
        row.GameObject.Name = rarity + "Row";
        return row;
    }
}

/// <summary>One rarity row of the lure-pack bubble.</summary>
public sealed class LurePackRarityLayout : ViewLayout<LurePackRarityViewComponent>
{
    public override string Key => "LurePackRarityRow";

    /// <summary>
    /// The bubble's width less the margin the rows node keeps on its left and right, so a row spans
    /// that node exactly.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(LurePackInfoLayout.Width - 2f * Looks.Spacing.S, LurePackInfoLayout.RowHeight);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, LurePackRarityViewComponent view) => BuildRow(ui, view);

    /// <summary>Builds a rarity row onto <paramref name="view"/>: a band in the rarity's pack gradient with the name and the count.</summary>
    public static void BuildRow(LayoutBuilder ui, LurePackRarityViewComponent view)
    {
        var band = ui.Image("Band", view, "ui_row_panel", Color.White).Fill();
        band.Type = ImageType.Sliced;
        band.RaycastTarget = false;
        view._rarityGradient = band.AddComponent<GradientEffect>();
        view._rarityGradient.Direction = GradientDirection.Horizontal;
        // The right margin of 120 keeps the name clear of the count, which is aligned to the right
        // edge of the same band.
        view._rarityNameLabel = ui.RuntimeText("RarityName", band, Looks.Type.Body, Looks.Colors.White, Alignment.MiddleLeft)
            .Fill(Looks.Spacing.S, 0f, 120f, 0f);
        view._lureAmountlabel = ui.Label("Amount", band, Looks.Type.Body, Alignment.MiddleRight, Looks.Colors.White)
            .Fill(0f, 0f, Looks.Spacing.S, 0f);
        // Build cannot await, so the loaded colour data is read through Result and given to the
        // view along with the gradient.
        view._rarityColorData = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
    }
}

/// <summary>The bubble of a power-up pack: one row per power-up the pack can hold.</summary>
public sealed class PowerUpPackInfoLayout(int rows = 3) : ViewLayout<PowerUpPackInfoViewComponent>
{
    public const float Width = 500f, RowHeight = 104f;

    public override string Key => "PowerUpPackInfo";

    /// <summary>
    /// The height follows the row count that Build also uses: 3 rows give 312 plus the margin above
    /// and below.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(Width, rows * RowHeight + 2f * Looks.Spacing.S);

    protected override void Build(LayoutBuilder ui, PowerUpPackInfoViewComponent view)
    {
        var bubble = ui.Surface("Bubble", view, Looks.Card).Fill();
        bubble.RaycastTarget = true;
        var stack = ui.Node("Rows", bubble).Fill(Looks.Spacing.S, Looks.Spacing.S, Looks.Spacing.S, Looks.Spacing.S)
            .GameObject.AddComponent<VerticalLayoutGroup>();
        stack.ControlChildHeight = false;
        stack.ControlChildWidth = true;
        stack.ForceExpandChildHeight = false;
        // The list is created anew before the loop, and its index matches the row's place from the
        // top and the number in its name, "PowerUp0" being first.
        view._powerUpSingleElements = [];
        for (int i = 0; i < rows; i++)
        {
            var row = ui.Place(new PowerUpSingleElementLayout(), stack);
            row.GameObject.Name = "PowerUp" + i;
            view._powerUpSingleElements.Add(row);
        }
    }
}

/// <summary>One power-up row: its icon, its name and "x" with the amount.</summary>
public sealed class PowerUpSingleElementLayout : ViewLayout<PowerUpSingleElementViewComponent>
{
    public override string Key => "PowerUpSingleElement";

    protected override Vector2? RootSize => new Vector2(PowerUpPackInfoLayout.Width - 2f * Looks.Spacing.S, PowerUpPackInfoLayout.RowHeight);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, PowerUpSingleElementViewComponent view)
    {
        var slot = ui.Node("IconSlot", view).Pin(Alignment.MiddleLeft, new Vector2(96f, 96f));
        view._powerUpIcon = UIObject.Create<Image>("Icon", slot.Transform);
        view._powerUpIcon.RaycastTarget = false;
        view._powerUpIcon.Pin(Alignment.MiddleCenter, new Vector2(48f, 48f));
        // The name starts at 100, just past the 96 wide slot, and stops 76 short of the right edge
        // to leave room for the amount.
        view._powerUpName = ui.RuntimeText("Name", view, Looks.Type.Caption, Looks.Colors.Ink, Alignment.MiddleLeft).Fill(100f, 0f, 76f, 0f);
        view._powerUpAmount = ui.Label("Amount", view, Looks.Type.Body, Alignment.MiddleRight, Looks.Colors.Ink).Fill(0f, 0f, Looks.Spacing.XS, 0f);
    }
}

/// <summary>A reward tile: the item's picture on a card and its amount under it.</summary>
public sealed class RewardContainerLayout : ViewLayout<RewardContainer>
{
    public const float Width = 240f, Height = 270f;

    public override string Key => "RewardTile";

    protected override Vector2? RootSize => new Vector2(Width, Height);

    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, RewardContainer view)
    {
        var card = ui.Surface("Card", view, Looks.Card).Fill();
        view._rewardImage = UIObject.Create<Image>("RewardImage", card.Transform);
        view._rewardImage.PreserveAspect = true;
        view._rewardImage.RaycastTarget = false;
        // The 160 square hangs from the top and the 72 high amount stands on the bottom, each by
        // the same margin, so together they use 232 of the 270 plus two margins.
        view._rewardImage.Pin(Alignment.UpperCenter, new Vector2(160f, 160f), new Vector2(0f, -Looks.Spacing.S));
        view._rewardAmount = ui.Label("Amount", card, Looks.Type.Heading, Alignment.MiddleCenter, Looks.Colors.Ink)
            .Band(Alignment.LowerCenter, 72f, offsetY: Looks.Spacing.S);
    }
}
