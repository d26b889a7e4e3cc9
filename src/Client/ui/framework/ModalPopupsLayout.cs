using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM;

/// <summary>
/// The modal layer of a scene: the loader, the default and the dangerous confirmation (tagged as the layer
/// looks them up) and the short message, each hidden until the layer runs it. It fills the canvas and is placed
/// last in it, so that it is drawn above every screen.
/// </summary>
public sealed class ModalPopupsLayout : ViewLayout<ModalPopupsView>
{
    public override string Key => "ModalPopups";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0f);

    protected override void Build(LayoutBuilder ui, ModalPopupsView view)
    {
        view._viewComponentsList.Add(ui.Place(new ConfirmationPopupLayout(dangerous: false), view));
        view._viewComponentsList.Add(ui.Place(new ConfirmationPopupLayout(dangerous: true), view));
        view._viewComponentsList.Add(ui.Place(new ContextualMessageLayout(), view));
        // Last, so that it covers a popup whose answer starts a backend call.
        view._viewComponentsList.Add(ui.Place(new LoaderLayout(), view));
    }
}

/// <summary>A yes-or-no question on a centred panel: accent bar, title, body, decline on the left and confirm on the right.</summary>
public sealed class ConfirmationPopupLayout(bool dangerous) : ViewLayout<ConfirmationPopupViewComponent>
{
    private const float PanelHeight = 720f;

    public override string Key => dangerous ? "DangerousConfirmationPopup" : "DefaultConfirmationPopup";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, ConfirmationPopupViewComponent view)
    {
        view._tag = dangerous ? ModalPopupsView.DangerousConfirmationTag : ModalPopupsView.DefaultConfirmationTag;
        var panel = ui.PopupPanel(view, PanelHeight);
        var accent = ui.Surface("Accent", panel, Theme.Card);
        accent.Color = dangerous ? Theme.Colors.Danger : Theme.Colors.Accent;
        accent.Band(Alignment.UpperCenter, 20f, -Theme.Spacing.M, Theme.Spacing.XL * 2);

        float inset = Theme.PopupPanel.Padding;
        view._headerLabel = ui.RuntimeText("Header", panel, Theme.Type.Title, Theme.Colors.Ink)
            .Band(Alignment.UpperCenter, 150f, -Theme.Spacing.L - 20f, inset);
        view._popupInfoLabel = ui.RuntimeText("Body", panel, Theme.Type.Body, Theme.Colors.InkSoft)
            .Band(Alignment.MiddleCenter, 280f, 10f, inset);

        var decline = Theme.SecondaryButton;
        var confirm = dangerous ? Theme.DangerButton : Theme.PrimaryButton;
        float buttonWidth = (Theme.PopupWidth - 2 * inset - Theme.Spacing.S) / 2f;
        var size = new Vector2(buttonWidth, confirm.Height);
        view._cancelButton = ui.Button("DeclineButton", panel, decline, ConfirmationPopupViewComponent.DefaultDeclineKey, out var declineLabel)
            .Pin(Alignment.LowerLeft, size, new Vector2(inset, inset));
        view._okButton = ui.Button("ConfirmButton", panel, confirm, ConfirmationPopupViewComponent.DefaultConfirmKey, out var confirmLabel)
            .Pin(Alignment.LowerRight, size, new Vector2(-inset, inset));
        view._cancelButtonLabel = declineLabel;
        view._okButtonLabel = confirmLabel;
    }
}

/// <summary>The busy loader: a light scrim that holds every tap, and a ring of dots turning in the middle.</summary>
public sealed class LoaderLayout : ViewLayout<LoaderViewComponent>
{
    private const int Dots = 8;
    private const float Radius = 64f, DotSize = 28f;

    public override string Key => "ModalLoader";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, LoaderViewComponent view)
    {
        ui.Scrim(view);
        var badge = ui.Surface("Badge", view, Theme.Toast).Pin(Alignment.MiddleCenter, new Vector2(260f, 260f));
        var spinnerObject = UIObject.Create("Spinner", badge.Transform);
        spinnerObject.GetRectTransform().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(2 * Radius));
        var spinner = ui.Node("Ring", spinnerObject.GetRectTransform()).Fill();
        for (int i = 0; i < Dots; i++)
        {
            float angle = MathF.Tau * i / Dots;
            var dot = ui.Image("Dot" + i, spinner, "ui_dot_panel", Theme.Colors.White.WithAlpha(0.25f + 0.75f * i / (Dots - 1)));
            dot.RaycastTarget = false;
            dot.Pin(Alignment.MiddleCenter, new Vector2(DotSize), new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * Radius);
        }
        var loader = spinnerObject.AddComponent<Loader>();
        loader._loader = spinner;
        loader._rotationSpeed = 4f;
        // The spinner shows only while the loader runs.
        spinnerObject.SetActive(false);
        view._loader = loader;
    }
}

/// <summary>
/// The short message: a banner in the lower half that slides in, stays a little over two seconds and fades out,
/// all in its one authored animation.
/// </summary>
public sealed class ContextualMessageLayout : ViewLayout<ContextualMessageViewComponent>
{
    public const float StaySeconds = 2.2f, FadeSeconds = 0.4f;

    public override string Key => "ContextualMessage";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.1f);

    protected override void Build(LayoutBuilder ui, ContextualMessageViewComponent view)
    {
        var banner = ui.Surface("Banner", view, Theme.Toast).Pin(Alignment.MiddleCenter, new Vector2(Theme.PopupWidth, 220f), new Vector2(0f, -420f));
        banner.RaycastTarget = false;
        var label = ui.RuntimeText("Message", banner, Theme.Type.Body, Theme.Colors.White);
        label.Fill(Theme.Toast.Padding, Theme.Spacing.S, Theme.Toast.Padding, Theme.Spacing.S);
        var animator = banner.AddComponent<UIAnimator>();
        animator.Move.Enabled = true;
        animator.Move.StartOffset = new Vector3(0f, -80f, 0f);
        animator.Move.EndOffset = Vector3.Zero;
        animator.Move.Duration = 0.3f;
        animator.Move.Ease = Ease.OutQuad;
        animator.Fade.Enabled = true;
        animator.Fade.StartOffset = Vector3.Zero;
        animator.Fade.EndOffset = new Vector3(-1f, 0f, 0f);
        animator.Fade.StartDelay = StaySeconds;
        animator.Fade.Duration = FadeSeconds;
        view._insufficientLabel = label;
        view._uiAnimator = animator;
    }
}
