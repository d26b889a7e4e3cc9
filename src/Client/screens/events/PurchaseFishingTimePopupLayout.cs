/*
 * Builds the popup's controls and stores its labels and buttons in the view's fields, where the
 * view fills the texts and waits for a press. Title and amount card hang from the panel's top
 * edge, price row and buttons stand on its bottom edge, so a new panel height changes only the
 * space between the two groups.
 */
using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.Gameplay.Events;

/// <summary>
/// The fishing-time popup: a centred panel over a dimmed page with its title, the block's length ("+N minutes")
/// on a card, the price beside the gem icon, and close and buy side by side.
/// </summary>
public sealed class PurchaseFishingTimePopupLayout : ViewLayout<PurchaseFishingTimePopupSubView>
{
    private const float PanelHeight = 780f, AmountCard = 220f, GemIcon = 110f, PriceRow = 130f, Gap = 16f, PriceWidth = 240f;

    public override string Key => "PurchaseFishingTimePopup";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, PurchaseFishingTimePopupSubView view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        float inset = Theme.PopupPanel.Padding;
        ui.Text("Title", panel, "Purchase_Fishing_Time_Title", Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 120f, -Theme.Spacing.L, inset);

        // The offset repeats the title's top margin and its height of 120 before adding a gap, so
        // the 120 here and in the title's band must change together.
        var card = ui.Surface("AmountCard", panel, Theme.Card)
            .Band(Alignment.UpperCenter, AmountCard, -Theme.Spacing.L - 120f - Theme.Spacing.M, inset);
        view._timeAmountLabel = ui.Text("TimeAmount", card, "Purchase_Fishing_Time_Amount", Theme.Type.Display, Alignment.MiddleCenter,
            Theme.Colors.Accent).Fill(Theme.Spacing.M, 0f, Theme.Spacing.M, 0f);

        // The price: the gem icon and the number, centred as one row above the buttons.
        var price = ui.Node("Price", panel).Band(Alignment.LowerCenter, PriceRow, inset + Theme.PrimaryButton.Height + Theme.Spacing.M, inset);
        // Measured from the row's centre, the icon spans -110 to 0 and the number's box 16 to 256,
        // which leaves the gap of 16 between them.
        var icon = ui.Image("GemIcon", price, "icon_gem_M").Pin(Alignment.MiddleCenter, new Vector2(GemIcon), new Vector2(-GemIcon / 2f, 0f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        view._priceLabel = ui.Label("PriceLabel", price, Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.Ink)
            .Pin(Alignment.MiddleCenter, new Vector2(PriceWidth, PriceRow), new Vector2(Gap + PriceWidth / 2f, 0f));

        // Both side insets and one gap come off before halving: a width of 900, inset 40 and gap
        // 20 would give 400 each.
        float buttonWidth = (Theme.PopupWidth - 2 * inset - Theme.Spacing.S) / 2f;
        var size = new Vector2(buttonWidth, Theme.PrimaryButton.Height);
        view._closeButton = ui.Button("CloseButton", panel, Theme.SecondaryButton, "Close")
            .Pin(Alignment.LowerLeft, size, new Vector2(inset, inset));
        view._buyButton = ui.Button("BuyButton", panel, Theme.PrimaryButton, "Purchase_Fishing_Time_Buy")
            .Pin(Alignment.LowerRight, size, new Vector2(-inset, inset));
    }
}
