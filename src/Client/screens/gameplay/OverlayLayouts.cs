/*
 * Builds the overlays of the fishing scene in code: the slow-motion caption, the hook banner, the
 * lost-fish panel and the two notes of the catch panel. Each Build creates the graphics first and
 * then stores the parts its view component drives in that component's internal fields. The caption
 * and the banner share PopIn for their scaling and end themselves through animation events that
 * call methods on the view by name. The lost-fish panel instead switches between two looping
 * states with a Bool parameter.
 */
using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.HomeScreen.ViewComponents;
using UI.MVVM.Layout;
using Looks = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>Animation states made in code for the overlays: a pop-in scale over a duration, with events at moments.</summary>
internal static class OverlayAnimations
{
    /// <summary>A state that scales <paramref name="target"/> from 0.6 past 1.1 to 1, holds, and fires its events.</summary>
    public static AnimatorState PopIn(AnimatorLayer layer, string name, float duration, Transform target)
    {
        var state = layer.AddState(name, duration);
        // Key times are in seconds and must rise, so the duration has to be longer than 0.3. With
        // 1.6 seconds, the scale peaks at 0.18, settles at 0.3 and then holds for 1.3 seconds.
        var curve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.18f, 1.1f), new Keyframe(0.3f, 1f), new Keyframe(duration, 1f));
        // The setter keeps hold of the target, so the clip moves that one transform. Depth scale
        // stays at 1.
        state.Clip = new AnimationClip().AddTrack(curve, value => target.LocalScale = new Vector3(value, value, 1f));
        return state;
    }
}

/// <summary>The slow-motion caption across the middle of the screen: one or two large lines.</summary>
public sealed class CaptionLayout : ViewLayout<AnimatedTextViewComponent>
{
    public const string TemplateKey = "SlowMotionCaption";

    public const float Seconds = 1.6f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, AnimatedTextViewComponent view)
    {
        var text = ui.Node("Text", view).Pin(Alignment.MiddleCenter, new Vector2(1000f, 300f), new Vector2(0f, 380f));
        var first = ui.Label("FirstLine", text, Looks.Type.SlowMotion, Alignment.MiddleCenter, Looks.Colors.Gold).Band(Alignment.UpperCenter, 150f);
        var second = ui.Label("SecondLine", text, Looks.Type.Title, Alignment.MiddleCenter, Looks.Colors.White).Band(Alignment.LowerCenter, 120f);
        // The animator sits on the view's own object because its events call methods of the
        // component there.
        var animator = view.AddComponent<Animator>();
        var layer = animator.GetLayer(0);
        // An idle state without a clip or events. As the default state it keeps the caption from
        // popping in, and from firing its hide event, before the shown state is played.
        layer.AddState(AnimatedTextViewComponent.HiddenState, 0.1f, loop: true);
        // Only the text node is scaled, not the view that holds the animator. The event at 1 comes
        // at the end of the state, so changing Seconds moves the hiding along with it.
        OverlayAnimations.PopIn(layer, AnimatedTextViewComponent.ShownState, Seconds, text.Transform)
            .AddEvent(1f, nameof(AnimatedTextViewComponent.HideAnimation));
        layer.DefaultState = AnimatedTextViewComponent.HiddenState;
        view._animationTextFirstLine = first;
        view._animationTextSecondLine = second;
        view._secondLine = second.GameObject;
        view._animator = animator;
    }
}

/// <summary>The big-hook and lucky-hook banner in the upper middle, with its burst of sparks behind the text.</summary>
public sealed class HookBannerLayout : ViewLayout<HookAnimationTextViewComponent>
{
    public const string TemplateKey = "HookBanner";

    public const float Seconds = 1.8f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, HookAnimationTextViewComponent view)
    {
        var banner = ui.Node("Banner", view).Pin(Alignment.MiddleCenter, new Vector2(1000f, 220f), new Vector2(0f, 400f));
        // Waits for the load to finish, because the particle component and rectangle are needed
        // below. A failed load throws here and the banner is not built.
        var sparks = ui.Content.Load<GameObject>(UIEffectModels.HookBannerKey).Task.GetAwaiter().GetResult();
        // Being under the banner, the sparks follow its pop-in scale as well as the factor that
        // Setup puts on their own rectangle. They are added before the ribbon and text so that
        // they lie behind both.
        sparks.Transform.SetParent(banner.Transform, worldPositionStays: false);
        // Kept inactive until the PlayParticles event switches them on; HideAnimation switches
        // them off again.
        sparks.SetActive(false);
        var ribbon = ui.Surface("Ribbon", banner, Looks.Toast);
        ribbon.RaycastTarget = false;
        ribbon.Pin(Alignment.MiddleCenter, new Vector2(880f, 170f));
        // Has no wording yet: Setup gives it the localization key and font size for each hook.
        // Wrapping is off, so the text stays on one line.
        var text = ui.RuntimeText("Text", banner, Looks.Type.Display, Looks.Colors.Gold).Fill();
        text.WordWrap = false;
        var animator = view.AddComponent<Animator>();
        var layer = animator.GetLayer(0);
        // The state name is the constant that the view hashes for Play, so both sides stay in
        // step. Event times are fractions of the state: 0.1 of 1.8 seconds is 0.18, the moment the
        // banner reaches its largest scale, and 1 is the end, where the view hides itself.
        OverlayAnimations.PopIn(layer, HookAnimationTextViewComponent.AnimationState, Seconds, banner.Transform)
            .AddEvent(0.1f, nameof(HookAnimationTextViewComponent.PlayParticles))
            .AddEvent(1f, nameof(HookAnimationTextViewComponent.HideAnimation));
        view._text = text;
        view._particles = sparks.GetComponent<UIParticleSystem>();
        view._uiParticleRect = sparks.GetRectTransform();
        view._animator = animator;
    }
}

/// <summary>The lost-fish panel: a title, a hint, a line that snapped in red, and the button that goes back to casting.</summary>
public sealed class LostFishLayout : ViewLayout<FailViewComponent>
{
    public const string TemplateKey = "LostFishPanel";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, FailViewComponent view)
    {
        var panel = ui.PopupPanel(view, 720f);
        ui.Paragraph("Title", panel, "Fish_Got_Away", Looks.Type.Title, Looks.Colors.Ink).Band(Alignment.UpperCenter, 110f, -Looks.Spacing.M, Looks.Spacing.M);
        ui.Paragraph("Hint", panel, "Fish_Got_Away_Hint", Looks.Type.Body, Looks.Colors.InkSoft)
            .Band(Alignment.UpperCenter, 180f, -170f, Looks.Spacing.L);
        var line = ui.Surface("Line", panel, Looks.Card);
        line.Color = Looks.Colors.Neutral.WithAlpha(0.35f);
        line.Pin(Alignment.MiddleCenter, new Vector2(640f, 40f), new Vector2(0f, -60f));
        var snapped = ui.Image("Snapped", line, "ui_panel", Looks.Colors.Danger);
        snapped.Type = ImageType.Sliced;
        snapped.RaycastTarget = false;
        snapped.Pin(Alignment.MiddleRight, new Vector2(140f, 40f));
        // Lives on the red piece, apart from the view, and is handed over so that the view can set
        // the parameter.
        var animator = snapped.AddComponent<Animator>();
        animator.AddParameter(FailViewComponent.TensionBarParameter, AnimatorParameterType.Bool);
        var layer = animator.GetLayer(0);
        layer.AddState("Still", 0.1f, loop: true);
        var pulse = layer.AddState("Pulse", 0.8f, loop: true);
        // The alpha goes from 1 to 0.35 and back to 1 over exactly the state's 0.8 seconds, so the
        // loop has no jump. Only alpha is replaced; the red itself is kept.
        pulse.Clip = new AnimationClip().AddTrack(
            new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 0.35f), new Keyframe(0.8f, 1f)),
            value => snapped.Color = snapped.Color with { A = value });
        layer.DefaultState = "Still";
        // The one parameter drives both directions: true leads from Still to Pulse, and false
        // leads back.
        layer.GetState("Still")!.AddTransition("Pulse").When(FailViewComponent.TensionBarParameter);
        pulse.AddTransition("Still").When(FailViewComponent.TensionBarParameter, AnimatorConditionMode.IfNot);
        view._tensionBarAnimator = animator;
        // The view receives this as its close button, so pressing it is handled in the view and
        // not in this layout.
        view._closeScreenButton = ui.Button("TryAgain", panel, Looks.PrimaryButton, "Try_Again")
            .Pin(Alignment.LowerCenter, new Vector2(600f, Looks.PrimaryButton.Height), new Vector2(0f, Looks.Spacing.M));
    }
}

/// <summary>The reward strip of the catch panel: the coin amount and the season-token amount, each beside its icon.</summary>
public sealed class CatchRewardLayout : ViewLayout<CatchRewardViewComponent>
{
    public const string TemplateKey = "CatchRewardStrip";

    public const float Height = 110f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, CatchRewardViewComponent view)
    {
        var strip = ui.Surface("Strip", view, Looks.Card);
        strip.Fill();
        var row = strip.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Looks.Spacing.M;
        row.ChildAlignment = Alignment.MiddleCenter;
        // The row only places its two halves and leaves their sizes alone, since each half works
        // out its own width from its contents.
        row.ControlChildWidth = false;
        row.ControlChildHeight = false;
        (view._coinRewardAmountLabel, view._coinRewardAmountRect) = Half(ui, strip, "Coins", "icon_coin_S");
        (view._seasonPassTokenAmountLabel, view._seasonPassTokenRewardAmountRect) = Half(ui, strip, "SeasonTokens", "icon_season_token_S");
    }

    /// <summary>An icon and the amount beside it; the amount's rectangle is sized to its text at run time.</summary>
    private static (TextLabel Label, RectTransform Rect) Half(LayoutBuilder ui, Component strip, string name, string icon)
    {
        var half = ui.Node(name, strip);
        // Axis 1 is the height and axis 0 the width. Only the height is set here, because the
        // fitter below decides the width.
        half.SetSizeWithCurrentAnchors(1, Height);
        var group = half.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = Looks.Spacing.XS;
        group.ChildAlignment = Alignment.MiddleCenter;
        group.ControlChildWidth = false;
        group.ControlChildHeight = false;
        // Makes the half as wide as its icon, gap and amount together, so a longer amount widens
        // the half and the row can centre the pair again.
        var fitter = half.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        var picture = ui.Image("Icon", half, icon);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.GameObject.GetRectTransform().SetSizeWithCurrentAnchors(0, 72f);
        picture.GameObject.GetRectTransform().SetSizeWithCurrentAnchors(1, 72f);
        // Only the height is fixed. The view sets the width of this rectangle to suit the amount,
        // and the label fills it, so the rectangle is returned along with the label.
        var amount = ui.Node("Amount", half);
        amount.SetSizeWithCurrentAnchors(1, 80f);
        var label = ui.Label("Label", amount, Looks.Type.Heading, Alignment.MiddleLeft, Looks.Colors.Ink).Fill();
        return (label, amount);
    }
}

/// <summary>The note of a catch without rewards, with the info button that opens the tips above it.</summary>
public sealed class CatchNoRewardLayout : ViewLayout<CatchNoRewardViewComponent>
{
    public const string TemplateKey = "CatchNoRewardNote";

    public const float Height = 110f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, CatchNoRewardViewComponent view)
    {
        var note = ui.Surface("Note", view, Looks.Card);
        note.Fill();
        // The right inset of 130 keeps the text clear of the 84-unit info button and its margin.
        ui.Text("Text", note, "No_Catch_Rewards", Looks.Type.Body, Alignment.MiddleLeft, Looks.Colors.InkSoft).Fill(Looks.Spacing.M, 0f, 130f, 0f);
        // Unlike the decorative images here, this one keeps its raycast target, because it is the
        // surface the button added below is pressed on.
        var info = ui.Image("Info", note, "ui_button", Looks.Colors.Accent);
        info.Type = ImageType.Sliced;
        info.Pin(Alignment.MiddleRight, new Vector2(84f, 84f), new Vector2(-Looks.Spacing.S, 0f));
        var glyph = ui.Label("Glyph", info, Looks.Type.Heading, Alignment.MiddleCenter, Looks.Colors.White).Fill();
        glyph.Text = "<b>i</b>";
        view._tipsInfoButton = info.AddComponent<UIButton>();

        // Attached to the view and not to the note. With its top 270 above the view's top and a
        // height of 250, the bubble ends 20 units above the note, aligned to its right edge.
        var tips = ui.Widget<TipsViewComponent>("Tips", view)
            .Pin(Alignment.UpperRight, new Vector2(760f, 250f), new Vector2(0f, 270f));
        var bubble = ui.Surface("Bubble", tips, Looks.Toast);
        bubble.Fill();
        ui.Paragraph("Text", bubble, "Catch_Tips", Looks.Type.Detail, Looks.Colors.White).Fill(Looks.Spacing.M, Looks.Spacing.S, Looks.Spacing.M, Looks.Spacing.S);
    }
}
