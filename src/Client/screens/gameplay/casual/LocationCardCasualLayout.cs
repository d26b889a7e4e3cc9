using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home.Badges;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;

namespace UI.MVVM.Gameplay.Casual;

using Theme = Tidecall.Client.Ui.Theme.Theme;

/// <summary>
/// The casual location card: a dark rounded card with the back button at its left, the location's flag, the
/// region number above the location's name. Its animator has the bool "Cast": raised, the card slides up out of
/// view and its "Away" state's event hides it; lowered, it slides back.
/// </summary>
public sealed class LocationCardCasualLayout : ViewLayout<LocationCardCasualSubView>
{
    /// <summary>The card's size on the reference canvas.</summary>
    public static readonly Vector2 Size = new(1000f, 210f);

    private const float FlagSize = 130f, BackSize = 130f, SlideDistance = 520f, SlideSeconds = 0.35f;

    public override string Key => "LocationCardCasual";

    protected override Vector2? RootSize => Size;

    protected override void Build(LayoutBuilder ui, LocationCardCasualSubView view)
    {
        var card = ui.Surface("Card", view, Theme.Card with { Color = Theme.Colors.Toast }).Fill();
        card.RaycastTarget = true;

        view._backButton = ui.Image("BackButton", card, NavigationIcons.KeyOf("back", selected: false))
            .Pin(Alignment.MiddleLeft, new Vector2(BackSize), new Vector2(Theme.Spacing.S, 0f))
            .AddComponent<UIButton>();
        view._locationFlagIcon = UIObject.Create<Image>("LocationFlag", card.Transform)
            .Pin(Alignment.MiddleLeft, new Vector2(FlagSize), new Vector2(Theme.Spacing.S + BackSize + Theme.Spacing.S, 0f));
        view._locationFlagIcon.PreserveAspect = true;
        view._locationFlagIcon.RaycastTarget = false;

        var textLeft = Theme.Spacing.S + BackSize + Theme.Spacing.S + FlagSize + Theme.Spacing.M;
        view._regionNumberLabel = ui.Text("RegionNumber", card, "Region_Number", Theme.Type.Caption, Alignment.LowerLeft, Theme.Colors.Gold)
            .Fill(textLeft, Theme.Spacing.S, Theme.Spacing.M, Size.Y * 0.55f);
        view._locationNameLabel = ui.RuntimeText("LocationName", card, Theme.Type.Heading, Theme.Colors.White, Alignment.MiddleLeft)
            .Fill(textLeft, Size.Y * 0.42f, Theme.Spacing.M, Theme.Spacing.S);
        view._locationNameLabel.WordWrap = false;
        // With no target the two conditions look at the location being played.
        ui.Badge(card, new Vector2(-Theme.Spacing.XS, -Theme.Spacing.XS),
            [nameof(BadgeConditionSpecificLocationLureUpgrade), nameof(BadgeConditionUnclaimedLicenseBonus)]);

        view._animator = CastAnimator(view, card.GetRectTransform());
    }

    // The card inside the root slides, so the place the screen gives the root stays as it is.
    private static Animator CastAnimator(LocationCardCasualSubView view, RectTransform rect)
    {
        var animator = view.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.AddParameter("Cast", AnimatorParameterType.Bool);
        var layer = animator.GetLayer(0);
        void Slide(AnimatorState state, float from, float to)
        {
            state.Clip = new AnimationClip().AddTrack(new AnimationCurve(new Keyframe(0f, from), new Keyframe(SlideSeconds, to)),
                share => rect.AnchoredPosition = new Vector2(0f, SlideDistance * share));
        }
        layer.AddState("Shown", 1f, loop: true);
        var leaving = layer.AddState("Leaving", SlideSeconds);
        Slide(leaving, 0f, 1f);
        leaving.AddEvent(0.99f, nameof(LocationCardCasualSubView.HideViewAnimEvent));
        layer.AddState("Away", 1f, loop: true);
        Slide(layer.AddState("Returning", SlideSeconds), 1f, 0f);
        layer.DefaultState = "Shown";
        layer.GetState("Shown")!.AddTransition("Leaving").When("Cast");
        layer.GetState("Leaving")!.AddTransition("Away").WithExitTime(1f);
        layer.GetState("Away")!.AddTransition("Returning").When("Cast", AnimatorConditionMode.IfNot);
        layer.GetState("Returning")!.AddTransition("Shown").WithExitTime(1f);
        return animator;
    }
}
