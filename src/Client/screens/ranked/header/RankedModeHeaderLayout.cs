/*
 * Builds the ranked header strip and its info tooltip, and hands the label, button and tooltip to
 * the view component, which runs the countdown and toggles the tooltip. The tooltip is a child of
 * the header but hangs outside its 120 high band.
 */
using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.RankedModeScreen.Header;

/// <summary>The ranked header: the league's countdown centred, the info button at the right and its tooltip below.</summary>
public sealed class RankedModeHeaderLayout : ViewLayout<RankedModeHeaderViewComponent>
{
    public const float Height = 120f;
    public const string TooltipTextKey = "RankedMode_Info_Tooltip";

    public override string Key => "RankedModeHeader";

    protected override void Build(LayoutBuilder ui, RankedModeHeaderViewComponent view)
    {
        view.GameObject.GetRectTransform().Band(Alignment.UpperCenter, Height);
        ui.Surface("Backdrop", view, Theme.Toast).Fill();
        // Equal insets on both sides keep the text centred on the header. The view replaces the
        // time token in this translation on each countdown step.
        view._endsInLabel = ui.Text("EndsIn", view, "Ends_In", Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.White)
            .Fill(Theme.Spacing.XL * 2f, 0f, Theme.Spacing.XL * 2f, 0f);
        view._infoButton = ui.Button("InfoButton", view, "icon_info")
            .Pin(Alignment.MiddleRight, new Vector2(88f), new Vector2(-Theme.Spacing.M, 0f));

        var tooltip = ui.Widget<RankedModeInfoTooltipViewComponent>("InfoTooltip", view);
        // Placed by its lower edge: going down by its own height of 300 plus XS leaves its top
        // edge XS below the header.
        tooltip.GameObject.GetRectTransform().Pin(Alignment.LowerRight, new Vector2(760f, 300f), new Vector2(-Theme.Spacing.S, -300f - Theme.Spacing.XS));
        ui.Surface("Panel", tooltip, Theme.PopupPanel).Fill();
        ui.Text("Text", tooltip, TooltipTextKey, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Ink).Fill(Theme.Spacing.M, Theme.Spacing.M, Theme.Spacing.M, Theme.Spacing.M);
        view._infoTooltipViewComponent = tooltip;
    }
}
