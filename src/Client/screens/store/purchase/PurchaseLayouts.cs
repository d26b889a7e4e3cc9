/*
 * Builds the node trees of the purchase runner, its status popup, the buy confirmation and the
 * "not enough" text. Each Build creates the nodes in code and stores them in the internal fields
 * of the view it is given, which that view's own methods then read with no null check for most of
 * them. The runner's layout places the status popup's layout inside itself, and the status popup
 * takes its reward element from RewardContainerLayout as a template. Vertical offsets count
 * upwards, so an element hung from the top edge has a negative one.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;
using Looks = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Store.Purchase;

/// <summary>
/// The purchase runner: a bare, full-screen node that draws nothing and catches no tap, holding its status
/// popup (hidden) for the modal layer to take while a purchase shows it.
/// </summary>
public sealed class ProcessPurchaseLayout : ViewLayout<ProcessPurchaseView>
{
    public const string TemplateKey = "ProcessPurchase";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, ProcessPurchaseView view)
    {
        var popup = ui.Place(new PurchaseStatusPopupLayout(), view);
        popup.Fill();
        // The runner's StatusPopup property falls back to this field and throws
        // InvalidOperationException when neither it nor SetStatusPopup has supplied a popup.
        view._purchaseCompleteViewComponentWidget = popup;
        view._viewComponentsList = [popup];
    }
}

/// <summary>The status popup: a panel over a scrim with the status line, the turning loading ring, the reward element's place and the one button.</summary>
public sealed class PurchaseStatusPopupLayout : ViewLayout<PurchaseStatusPopupViewComponent>
{
    public const string TemplateKey = "PurchaseStatusPopup";

    private const float PanelHeight = 760f;

    public override string Key => TemplateKey;

    /// <summary>
    /// The runner awaits the pending state's show before it starts the purchase, so a longer fade
    /// here also delays the purchase.
    /// </summary>
    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override void Build(LayoutBuilder ui, PurchaseStatusPopupViewComponent view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        panel.RaycastTarget = true;
        view._purchaseStatusLabel = ui.RuntimeText("Status", panel, Looks.Type.Title, Looks.Colors.Ink)
            .Band(Alignment.UpperCenter, 120f, offsetY: -Looks.Spacing.L, inset: Looks.Spacing.M);
        // The reward element, the loading ring and the failure reason share this spot, 20 above
        // the panel's centre. They can overlap in the layout because each belongs to a different
        // state: success, pending and failed.
        var middle = ui.Node("Middle", panel).Pin(Alignment.MiddleCenter, new Vector2(RewardContainerLayout.Width, RewardContainerLayout.Height), new Vector2(0f, 20f));
        // OnHideEnded destroys every child of this node, so only the reward elements may live
        // under it; the ring and the reason label hang on the panel instead.
        view._rewardParent = middle;
        // Kept as a template because each successful purchase builds a fresh element from it,
        // which is destroyed once the popup has hidden.
        view._rewardElementTemplate = new RewardContainerLayout().Template(ui.Content);
        view._loadingAnimator = Ring(ui, panel);
        view._failureReasonLabel = ui.RuntimeText("Reason", panel, Looks.Type.Body, Looks.Colors.InkSoft)
            .Pin(Alignment.MiddleCenter, new Vector2(Looks.PopupWidth - 2f * Looks.Spacing.L, 200f), new Vector2(0f, 20f));
        // Starts inactive; ShowReason activates it only for a failure that has a reason key, so a
        // purchase the player cancelled shows none.
        view._failureReasonLabel.GameObject.SetActive(false);
        view._greatButton = ui.Button("Great", panel, Looks.PrimaryButton, "Please_Wait", out var caption)
            .Pin(Alignment.LowerCenter, new Vector2(520f, Looks.PrimaryButton.Height), new Vector2(0f, Looks.Spacing.L));
        view._greatButtonLabel = caption;
        // A disabled button reads as one: it fades while the purchase is pending.
        view._greatButton.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// Places ten dots clockwise on a circle of radius 66, starting at the top: dot 0 sits at (0,
    /// 66) and dot 1, at 36 degrees, near (38.8, 53.4). Opacity climbs from 0.2 at dot 0 to 1 at
    /// dot 9, so under the clockwise spin the brightest dot leads and the fainter ones trail behind
    /// it.
    /// </summary>
    private static UIAnimator Ring(LayoutBuilder ui, Component panel)
    {
        var ring = ui.Node("Loading", panel).Pin(Alignment.MiddleCenter, new Vector2(170f), new Vector2(0f, 20f));
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.Tau * i / 10;
            var dot = ui.Image("Dot" + i, ring, "ui_dot_panel", Looks.Colors.Accent.WithAlpha(0.2f + 0.8f * i / 9f));
            dot.RaycastTarget = false;
            dot.Pin(Alignment.MiddleCenter, new Vector2(30f), new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 66f);
        }
        var spin = ring.AddComponent<UIAnimator>();
        spin.Loop = true;
        spin.Rotate.Enabled = true;
        spin.Rotate.Duration = 1f;
        spin.Rotate.Ease = Ease.Linear;
        spin.Rotate.StartOffset = Vector3.Zero;
        // One full turn at linear speed ends in the pose it began with, so the loop repeats
        // without a visible jump. The negative angle makes it clockwise.
        spin.Rotate.EndOffset = new Vector3(0f, 0f, -360f);
        return spin;
    }
}

/// <summary>
/// The buy confirmation: a full-screen catcher of taps (a tap outside the panel declines) over a panel with the
/// product's name, picture and amount, its cost, and OK and cancel.
/// </summary>
public sealed class PurchaseConfirmationPopupLayout : ViewLayout<PurchaseConfirmationPopupViewComponent>
{
    public const string TemplateKey = "PurchaseConfirmationPopup";

    private const float PanelHeight = 980f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, PurchaseConfirmationPopupViewComponent view)
    {
        // The scrim takes every tap over the screen; a tap on it reaches the popup, which decides by the panel's area.
        var panel = ui.PopupPanel(view, PanelHeight);
        panel.RaycastTarget = true;
        // OnPointerClick tests the press position against this rectangle: inside leaves the
        // question open, outside answers no. It must therefore cover everything the player sees as
        // the popup.
        view._referenceArea = panel.GameObject.GetRectTransform();
        ui.Text("Title", panel, "Buy", Looks.Type.Title, Alignment.MiddleCenter, Looks.Colors.Ink)
            .Band(Alignment.UpperCenter, 110f, offsetY: -Looks.Spacing.M);
        view._productNameLabel = ui.RuntimeText("ProductName", panel, Looks.Type.Heading, Looks.Colors.Ink)
            .Band(Alignment.UpperCenter, 90f, offsetY: -160f, inset: Looks.Spacing.M);
        // The icon keys given to the three pictures are only initial ones; UpdatePopupContent
        // replaces all three together after every sprite has loaded.
        view._productImage = Picture(ui, panel, "ProductImage", "icon_coin_L", new Vector2(260f), new Vector2(0f, 60f));
        view._productAmountIcon = Picture(ui, panel, "AmountIcon", "icon_coin_S", new Vector2(64f), new Vector2(-90f, -120f));
        view._productAmountLabel = ui.Label("Amount", panel, Looks.Type.Heading, Alignment.MiddleLeft, Looks.Colors.Ink)
            .Pin(Alignment.MiddleCenter, new Vector2(260f, 80f), new Vector2(80f, -120f));
        var cost = ui.Surface("Cost", panel, Looks.Card).Pin(Alignment.MiddleCenter, new Vector2(420f, 100f), new Vector2(0f, -240f));
        cost.RaycastTarget = false;
        view._productCurrencyCostIcon = Picture(ui, cost, "CostIcon", "icon_gem_S", new Vector2(64f), new Vector2(-100f, 0f));
        view._productCurrencyCostLabel = ui.Label("CostAmount", cost, Looks.Type.Heading, Alignment.MiddleLeft, Looks.Colors.Ink)
            .Pin(Alignment.MiddleCenter, new Vector2(240f, 80f), new Vector2(60f, 0f));
        view._productPriceLabel = ui.Label("Price", panel, Looks.Type.Caption, Alignment.MiddleCenter, Looks.Colors.InkSoft)
            .Band(Alignment.LowerCenter, 50f, offsetY: 190f);
        // Two equal buttons share the width left by three gaps of M: left edge, middle and right
        // edge. With a width of 800 and gaps of 20, each would get (800 - 60) / 2 = 370.
        float buttonWidth = (Looks.PopupWidth - 3f * Looks.Spacing.M) / 2f;
        view._cancelButton = ui.Button("Cancel", panel, Looks.SecondaryButton, "Cancel")
            .Pin(Alignment.LowerLeft, new Vector2(buttonWidth, Looks.PrimaryButton.Height), new Vector2(Looks.Spacing.M, Looks.Spacing.M));
        view._okButton = ui.Button("Ok", panel, Looks.PrimaryButton, "Ok")
            .Pin(Alignment.LowerRight, new Vector2(buttonWidth, Looks.PrimaryButton.Height), new Vector2(-Looks.Spacing.M, Looks.Spacing.M));
    }

    /// <summary>
    /// The size is a box the sprite fits into with its proportions kept, since the loaded pictures
    /// may differ in shape. It takes no taps itself.
    /// </summary>
    private static Image Picture(LayoutBuilder ui, Component parent, string name, string key, Vector2 size, Vector2 offset)
    {
        var image = ui.Image(name, parent, key).Pin(Alignment.MiddleCenter, size, offset);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}

/// <summary>The "not enough" text: a red line that shakes and fades out.</summary>
public sealed class InsufficientFundsLayout : ViewLayout<InsufficientFundsViewComponent>
{
    public const string TemplateKey = "InsufficientFundsText";

    public override string Key => TemplateKey;

    protected override Vector2? RootSize => new Vector2(900f, 100f);

    protected override void Build(LayoutBuilder ui, InsufficientFundsViewComponent view)
    {
        view._insufficientLabel = ui.RuntimeText("Text", view, Looks.Type.Heading, Looks.Colors.Danger).Fill();
        // The animator sits on the label, so it moves and fades the text and leaves the root
        // alone. Move and fade start together on Play: the text slides in from 40 to the right,
        // and OutBack carries it slightly past its place before it settles at 0.4.
        var shake = view._insufficientLabel.AddComponent<UIAnimator>();
        shake.Move.Enabled = true;
        shake.Move.Duration = 0.4f;
        shake.Move.Ease = Ease.OutBack;
        shake.Move.StartOffset = new Vector3(40f, 0f, 0f);
        shake.Fade.Enabled = true;
        shake.Fade.Duration = 1.6f;
        // The text stays readable for 1.2, then fades for 1.6, and is gone 2.8 after Play.
        shake.Fade.StartDelay = 1.2f;
        // An offset from the resting opacity, carried in x: 1 - 1 = 0, fully transparent.
        shake.Fade.EndOffset = new Vector3(-1f, 0f, 0f);
        view._labelAnimator = shake;
    }
}
