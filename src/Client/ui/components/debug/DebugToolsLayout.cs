/*
 * Builds the debug screen and the small button leading to it in code, storing the created controls
 * in the internal fields of the view or component. The screen is laid out from top to bottom with
 * one running offset, y: each row is placed at -y, then y grows by the row's height and a gap.
 * Rows therefore depend on the order of the statements, and a row added in the middle pushes down
 * those after it. DebugToolsView later binds the stored controls to its view model.
 */
using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using UI.MVVM.PlayerCardScreen;
using Looks = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Ui.Components.Debug;

/// <summary>
/// The debug screen: a page over the whole screen with its title, the connection line, the address field with
/// the refusal message under it, and the connect, connect-to-default and close buttons stacked below.
/// </summary>
public sealed class DebugToolsLayout : ViewLayout<DebugToolsView>
{
    public const string TemplateKey = "DebugTools";

    /// <summary>
    /// Top is the line the rows are measured from: the header ends one M spacing above it and the
    /// first row starts one M below, so the gap between them is twice M.
    /// </summary>
    private const float Top = 220f, FieldHeight = 130f, LineHeight = 80f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, DebugToolsView view)
    {
        view.GetRectTransform().Stretch();
        var page = UIObject.Create<Image>("Page", view.Transform).Fill();
        page.Color = Looks.Colors.Panel;
        // Lets the page itself take pointer hits, so that presses between the controls do not
        // reach what lies behind the screen.
        page.RaycastTarget = true;
        var header = UIObject.Create<Image>("Header", view.Transform).Band(Alignment.UpperCenter, Top - Looks.Spacing.M);
        header.Color = Looks.Colors.PanelHeader;
        ui.Text("Title", header, "Debug_Tools_Title", Looks.Type.Title, Alignment.MiddleCenter, Looks.Colors.White).Fill();

        float y = Top + Looks.Spacing.M;
        view._connectionInfoText = ui.Label("ConnectionInfo", view, Looks.Type.Body, Alignment.MiddleLeft, Looks.Colors.Ink)
            .Band(Alignment.UpperCenter, LineHeight, -y, Looks.Spacing.L);
        view._connectionInfoText.WordWrap = false;
        y += LineHeight + Looks.Spacing.S;
        ui.Text("AddressCaption", view, "Debug_Address_Caption", Looks.Type.Caption, Alignment.MiddleLeft, Looks.Colors.InkSoft)
            .Band(Alignment.UpperCenter, LineHeight * 0.75f, -y, Looks.Spacing.L);
        // No gap is added here, so the field sits directly under its caption, which is 80 * 0.75 =
        // 60 high.
        y += LineHeight * 0.75f;
        view._ipAdressInputField = PlayerCardParts.Field(ui, view, "AddressField", "Debug_Address_Hint");
        view._ipAdressInputField.GetRectTransform().Band(Alignment.UpperCenter, FieldHeight, -y, Looks.Spacing.L);
        y += FieldHeight + Looks.Spacing.XS;
        // The row keeps its full height even while the message is empty, so the buttons below do
        // not jump when a refusal appears.
        view._addressMessageText = ui.Label("AddressMessage", view, Looks.Type.Caption, Alignment.MiddleLeft, Looks.Colors.Danger)
            .Band(Alignment.UpperCenter, LineHeight, -y, Looks.Spacing.L);
        y += LineHeight + Looks.Spacing.M;

        view._connectButton = Button(ui, view, "Connect", Looks.PrimaryButton, "Debug_Connect", ref y);
        view._connectToDefaultButton = Button(ui, view, "ConnectToDefault", Looks.SecondaryButton, "Debug_Connect_Default", ref y);
        view._closeButton = Button(ui, view, "Close", Looks.SecondaryButton, "Close", ref y);
    }

    /// <summary>
    /// Places a button at the current offset and moves y past it, so the order of the calls is the
    /// order on screen.
    /// </summary>
    private static UIButton Button(LayoutBuilder ui, DebugToolsView view, string name, Looks.ButtonStyle style, string key, ref float y)
    {
        var button = ui.Button(name, view, style, key).Band(Alignment.UpperCenter, style.Height, -y, Looks.Spacing.XL * 2f);
        y += style.Height + Looks.Spacing.M;
        return button;
    }
}

/// <summary>The small button of development builds that opens the debug screen, in the home screen's lower-right corner above the navigation bar.</summary>
public sealed class DebugToolButtonLayout : ComponentLayout<DebugToolButtonViewComponent>
{
    public const string TemplateKey = "DebugToolButton";

    private static readonly Vector2 Size = new(220f, 96f);

    public override string Key => TemplateKey;

    protected override Vector2? RootSize => Size;

    protected override void Build(LayoutBuilder ui, DebugToolButtonViewComponent component)
    {
        // The negative x moves the button in from the right edge; the positive y lifts it clear of
        // the navigation bar.
        component.Pin(Alignment.LowerRight, Size, new Vector2(-Looks.Spacing.S, UI.MVVM.NavigationLayout.Height + Looks.Spacing.S));
        ui.Container(component.GameObject, UIAnimationPreset.FadeOf(0.1f), UIAnimationPreset.FadeOf(0.1f), VisibilityState.Visible);
        // The with expression makes a changed copy, so the shared secondary style keeps its own
        // height and font size.
        var style = Looks.SecondaryButton with { Height = Size.Y, FontSize = Looks.Type.Caption };
        component._debugToolsButton = ui.Button("Button", component, style, "Debug_Button").Fill();
    }
}
