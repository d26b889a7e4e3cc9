/*
 * Builds the searching panel's object tree in code and hands its parts to the fields of the view
 * that shows it. Two layouts, a full screen and a widget, each lay down their own backdrop, then
 * call one shared builder with their own top and bottom margins and unpack the tuple it returns.
 * The ring animation is wired here but left switched off; the views turn the animator on when
 * shown and off once hiding has ended.
 */
using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace TidecallClient.Ui.Views;

/// <summary>
/// The search screen: on the deep-water backdrop the title, the player's rank badge inside a ring of dots that
/// turns while the search runs, the rank's title under it and the cancel button near the bottom.
/// </summary>
public sealed class SearchForOpponentLayout : ViewLayout<SearchForOpponentView>
{
    public const string TemplateKey = "SearchForOpponentScreen";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, SearchForOpponentView view)
    {
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform);
        backdrop.Color = Theme.Colors.PanelHeader;
        backdrop.RaycastTarget = true;
        backdrop.Fill();
        // Cancel stands clear above the navigation bar, which stays up over the search.
        var panel = SearchForOpponentPanelLayout.Build(ui, view, Theme.Spacing.XL * 3f, UI.MVVM.NavigationLayout.Height + Theme.Spacing.L);
        (view._title, view._badge, view._rankName, view._cancelButton, view._cancelButtonImage, view._animator) = panel;
    }
}

/// <summary>The same searching panel as a widget of a ranked screen, filling its parent.</summary>
public sealed class SearchForOpponentComponentLayout : ViewLayout<SearchForOpponentViewComponent>
{
    public override string Key => "SearchForOpponentPanel";

    protected override void Build(LayoutBuilder ui, SearchForOpponentViewComponent view)
    {
        ui.Surface("Backdrop", view, Theme.Toast).Fill();
        // The widget has no field for the title, so that part is discarded; the label is still
        // created and keeps its searching text.
        var panel = SearchForOpponentPanelLayout.Build(ui, view, Theme.Spacing.L, Theme.Spacing.L);
        (_, view._badge, view._rankName, view._cancelButton, view._cancelButtonImage, view._animator) = panel;
    }
}

/// <summary>What both forms of the searching panel are made of.</summary>
internal static class SearchForOpponentPanelLayout
{
    public const string SearchingState = "Searching";
    private const int Dots = 12;
    private const float BadgeSize = 380f, RingRadius = 250f, DotSize = 34f, TurnSeconds = 2.4f;

    /// <summary>
    /// Callers unpack the result by position, and the title and rank name share a type, so swapping
    /// those two would still compile but fill the wrong fields.
    /// </summary>
    public static (TextLabel Title, Image Badge, TextLabel RankName, UIButton Cancel, Image CancelImage, Animator Animator) Build(
        LayoutBuilder ui, Component parent, float top, float bottom)
    {
        var title = ui.Text("Title", parent, SearchForOpponentView.SearchingKey, Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.White)
            .Band(Alignment.UpperCenter, 120f, -top, Theme.Spacing.M);

        // The side is 2 * 250 + 34 = 534, which just holds dots centred on the radius with half a
        // dot beyond it.
        var centre = ui.Node("Search", parent).Pin(Alignment.MiddleCenter, new Vector2(2 * RingRadius + DotSize), new Vector2(0f, 60f));
        var ring = ui.Node("Ring", centre).Fill();
        for (int i = 0; i < Dots; i++)
        {
            // Dots sit 30 degrees apart, clockwise from the top: dot 3 is at 90 degrees, where
            // sine 1 and cosine 0 put it at the far right.
            float angle = MathF.Tau * i / Dots;
            // Alpha climbs from 0.2 at dot 0 to 1 at dot 11, so the brightest dot leads the
            // clockwise turn and the others fade behind it. Dots must stay above 1 for the
            // division.
            var dot = ui.Image("Dot" + i, ring, "ui_dot_panel", Theme.Colors.Accent.WithAlpha(0.2f + 0.8f * i / (Dots - 1)));
            dot.RaycastTarget = false;
            dot.Pin(Alignment.MiddleCenter, new Vector2(DotSize), new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * RingRadius);
        }
        // A child of the centre node, not of the ring, so the badge stays upright while the dots
        // turn.
        var badge = ui.Image("RankBadge", centre, "SP_Rank_1_L").Pin(Alignment.MiddleCenter, new Vector2(BadgeSize));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;

        var animator = centre.AddComponent<Animator>();
        animator.Enabled = false;
        var turning = animator.GetLayer(0).AddState(SearchingState, TurnSeconds, loop: true);
        // Both ends of the curve are the same orientation, so the loop restarts without a visible
        // jump.
        turning.Clip = new AnimationClip().AddTrack(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, -360f)),
            degrees => ring.LocalEulerAngles = new Vector3(0f, 0f, degrees));

        var rankName = ui.RuntimeText("RankName", parent, Theme.Type.Heading, Theme.Colors.Gold)
            .Band(Alignment.MiddleCenter, 90f, -RingRadius - 40f, Theme.Spacing.M);

        var cancel = ui.Button("CancelButton", parent, Theme.PrimaryButton, "Cancel")
            .Pin(Alignment.LowerCenter, new Vector2(520f, Theme.PrimaryButton.Height), new Vector2(0f, bottom));
        return (title, badge, rankName, cancel, cancel.GetComponent<Image>()!, animator);
    }
}
