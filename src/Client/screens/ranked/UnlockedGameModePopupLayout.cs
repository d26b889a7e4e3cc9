/*
 * Builds the unlocked-mode popup in code and stores the finished widgets in the view's fields. A
 * running offset stacks the illustration, header and description down from the panel's top edge,
 * while the confirm button is placed from the bottom edge and takes no part in that sum. The
 * ranked and event illustrations share one band, and only the ranked one starts active.
 */
using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace TidecallClient.Ui.Views;

/// <summary>The unlocked game-mode popup: the mode's illustration, a header, a description and the confirm button.</summary>
public sealed class UnlockedGameModePopupLayout : ViewLayout<UnlockedGameModePopupView>
{
    public const string TemplateKey = "UnlockedGameModePopup";
    public const string RankedIllustrationKey = "unlocked_ranked_trophy", EventIllustrationKey = "event_banner";
    private const float PanelHeight = 1180f, IllustrationHeight = 460f;

    public override string Key => TemplateKey;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, UnlockedGameModePopupView view)
    {
        var panel = ui.PopupPanel(view, PanelHeight);
        panel.RaycastTarget = true;
        // Counted downwards as a positive distance from the panel's top, so each Band call gets it
        // negated.
        float y = Theme.Spacing.M;
        view._rankedModeContainer = Illustration(ui, panel, "RankedMode", RankedIllustrationKey, Theme.Colors.Gold, y);
        view._rareBeastEventContainer = Illustration(ui, panel, "RareBeastEvent", EventIllustrationKey, Theme.Colors.White, y);
        // Both frames have the same offset and height; with both active, one would be drawn over
        // the other.
        view._rareBeastEventContainer.SetActive(false);
        // Advances once for the two illustrations because they overlap: the header starts at 460
        // plus two M spacings.
        y += IllustrationHeight + Theme.Spacing.M;
        view._headerText = ui.Label("Header", panel, Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Ink).Band(Alignment.UpperCenter, 90f, -y, Theme.Spacing.M);
        view._headerText.WordWrap = false;
        y += 90f + Theme.Spacing.S;
        // The description ends at 810 plus two M and one S spacing, which leaves the rest of the
        // 1180 panel for the button and its lower margin.
        view._descriptionText = ui.Label("Description", panel, Theme.Type.Body, Alignment.UpperCenter, Theme.Colors.InkSoft).Band(Alignment.UpperCenter, 260f, -y, Theme.Spacing.L);
        view._descriptionText.WordWrap = true;
        view._confirmButton = ui.Button("Confirm", panel, Theme.PrimaryButton, "Ok")
            .Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, Theme.Spacing.L, Theme.Spacing.XL);
    }

    private static GameObject Illustration(LayoutBuilder ui, Component panel, string name, string pictureKey, Color tint, float y)
    {
        var frame = ui.Surface(name, panel, Theme.Card with { Color = Theme.Colors.PanelHeader })
            .Band(Alignment.UpperCenter, IllustrationHeight, -y, Theme.Spacing.M);
        var picture = ui.Image("Picture", frame, pictureKey, tint).Fill(Theme.Spacing.M, Theme.Spacing.M, Theme.Spacing.M, Theme.Spacing.M);
        picture.PreserveAspect = true;
        return frame.GameObject;
    }
}
