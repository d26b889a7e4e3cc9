/*
 * Builds the popup's objects and hands them to `InsufficientResourcesPopupView` through its
 * fields. `Build` runs on one view and turns each row of `Entries` into a `ResourceConfiguration`;
 * later `ShowPopupAsync` picks one by resource type and swaps the icon and title, so one panel
 * serves each listed resource.
 */
using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;
using ResourceType = UI.MVVM.InsufficientResourcesPopupViewModel.ResourceType;

namespace UI.MVVM;

/// <summary>
/// The insufficient-resources popup: a centred panel with the resource's icon on a card, its title, and
/// cancel and go-to-store side by side; one entry per resource (icon by content key, title key).
/// </summary>
public sealed class InsufficientResourcesPopupLayout : ViewLayout<InsufficientResourcesPopupView>
{
    /// <summary>The look of each resource: the icon's content key and the title's localization key.</summary>
    public static readonly IReadOnlyList<(ResourceType Type, string IconKey, string TitleKey)> Entries =
    [
        (ResourceType.Gems, "icon_gem_L", "Insufficient_Gems"),
        (ResourceType.Energy, "icon_energy_L", "Insufficient_Energy"),
    ];

    private const float PanelHeight = 820f, IconCard = 300f;

    public override string Key => "InsufficientResourcesPopup";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, InsufficientResourcesPopupView view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        float inset = Theme.PopupPanel.Padding;
        var card = ui.Surface("IconCard", panel, Theme.Card)
            .Pin(Alignment.UpperCenter, new Vector2(IconCard), new Vector2(0f, -Theme.Spacing.L));
        // The first entry's icon only fills the slot until `ShowPopupAsync` sets the requested
        // one, so `Entries` must not be empty.
        view._icon = ui.Image("Icon", card, Entries[0].IconKey).Fill(Theme.Spacing.M, Theme.Spacing.M, Theme.Spacing.M, Theme.Spacing.M);
        view._icon.PreserveAspect = true;
        view._icon.RaycastTarget = false;
        view._titleText = ui.RuntimeText("Title", panel, Theme.Type.Title, Theme.Colors.Ink)
            .Band(Alignment.MiddleCenter, 140f, -Theme.Spacing.XL + 20f, inset);
        // A resource type without a row here makes `ShowPopupAsync` throw; if a type is listed
        // twice, the first row wins.
        foreach (var (type, iconKey, titleKey) in Entries)
        {
            view._configs.Add(new InsufficientResourcesPopupView.ResourceConfiguration(type, ui.Sprite(iconKey), titleKey));
        }

        // Two insets and the gap between the buttons come off the width before halving: a width of
        // 900, inset 40 and gap 20 would give 400 each.
        float buttonWidth = (Theme.PopupWidth - 2 * inset - Theme.Spacing.S) / 2f;
        var size = new Vector2(buttonWidth, Theme.PrimaryButton.Height);
        // Both buttons must be assigned before the view's `Initialize`, which skips a null button
        // and so would leave it without a click listener.
        view._cancelButton = ui.Button("CancelButton", panel, Theme.SecondaryButton, "Cancel")
            .Pin(Alignment.LowerLeft, size, new Vector2(inset, inset));
        view._goToShopButton = ui.Button("GoToStoreButton", panel, Theme.PrimaryButton, "Go_To_Store")
            .Pin(Alignment.LowerRight, size, new Vector2(-inset, inset));
    }
}
