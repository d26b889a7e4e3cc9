/*
 * Builds, in code, the object trees, animator states and component references of the reward screen
 * and its two kinds of card. The screen layout makes the backdrop, the reveal and the summary, and
 * gives the last two a template from which their cards are built. Both card layouts take their
 * face from one shared builder, copy the returned parts into the card's fields, add an animator of
 * their own and finish with a check for unassigned references. State and event names come from
 * constants on the components that play or await them, so layout and component must change
 * together.
 */
using System.Numerics;
using Kavel.Utilities;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;
using Looks = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Store.Rewards;

/// <summary>
/// The reward screen: a deep-water backdrop that fades in ("ShowAnimation"), the reveal in the middle (the pack
/// with its shadow and impact anchors, the pile of cards, skip at the top and the whole screen as tap-to-open with
/// its "Tap to open" line) and the summary over it (the pack's picture and name or "Rewards", the cards in rows of
/// three and the next button).
/// </summary>
public sealed class RewardScreenLayout : ViewLayout<RewardScreenView>
{
    public const string TemplateKey = "RewardScreen";

    /// <summary>Seconds of the drop-in states and the moments of their two events.</summary>
    internal const float DropSeconds = 0.7f, HitAt = 0.45f, ParticlesAt = 0.6f, OpeningSeconds = 0.5f, TitleSeconds = 0.4f;

    public override string Key => TemplateKey;

    /// <summary>
    /// This preset is separate from the state in BackdropAnimator, which takes 0.35 seconds and
    /// changes the backdrop's group alone.
    /// </summary>
    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.2f);

    /// <summary>
    /// Creation order is drawing order: the backdrop comes first, the reveal lies over it and the
    /// summary over both. Swapping the calls would change what covers what.
    /// </summary>
    protected override void Build(LayoutBuilder ui, RewardScreenView view)
    {
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform);
        backdrop.Color = Looks.Colors.PanelHeader;
        // The backdrop catches pointer input over the whole screen; the glow on it is decoration
        // and lets input pass.
        backdrop.RaycastTarget = true;
        backdrop.Fill();
        var glow = ui.Image("Glow", backdrop, "ui_dot_panel", Looks.Colors.Accent.WithAlpha(0.22f)).Pin(Alignment.MiddleCenter, new Vector2(1000f), new Vector2(0f, 120f));
        glow.RaycastTarget = false;
        // The group sits on the backdrop and not on the view, so the fade takes the glow, its
        // child, along but leaves the reveal and the summary, its siblings, at their own opacity.
        var backdropGroup = backdrop.AddComponent<CanvasGroup>();
        view.backgroundAnimator = BackdropAnimator(view, backdropGroup);

        var sequence = Sequence(ui, view);
        var summary = Summary(ui, view);
        view._viewComponentsList = [sequence, summary];
    }

    /// <summary>
    /// Adds the animator to the view while its clip writes to the backdrop's group. "Idle" has no
    /// clip, so after the fade from 0 to 1 nothing changes the alpha until the show state is played
    /// again.
    /// </summary>
    private static Animator BackdropAnimator(RewardScreenView view, CanvasGroup backdrop)
    {
        var animator = view.AddComponent<Animator>();
        // Unscaled time keeps the animation running at normal speed when game time is slowed or
        // stopped.
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        var show = layer.AddState(RewardScreenView.ShowAnimationState, 0.35f);
        show.Clip = new AnimationClip().AddTrack(AnimationCurve.EaseInOut(0f, 0f, 0.35f, 1f), value => backdrop.Alpha = value);
        // Exit time is a fraction of the state, so 1 means the return to "Idle" comes after the
        // full 0.35 seconds, with the alpha already at 1.
        show.AddTransition("Idle").WithExitTime(1f);
        layer.DefaultState = "Idle";
        return animator;
    }

    /// <summary>
    /// Builds the reveal in layers: the stage with pack and cards, then the tap area over all of
    /// it, then the skip button. Skip must be made after the tap area, or the full-screen button
    /// would lie over it and take its presses.
    /// </summary>
    private static RewardSequenceViewComponent Sequence(LayoutBuilder ui, RewardScreenView view)
    {
        var sequence = ui.Widget<RewardSequenceViewComponent>("RewardSequence", view);
        sequence.Fill();
        var stage = ui.Node("Stage", sequence).Pin(Alignment.MiddleCenter, new Vector2(1080f, 1200f), new Vector2(0f, 80f));

        var tap = UIObject.Create<Image>("TapToOpen", sequence.Transform);
        // Fully transparent but still a raycast target, so the button added below answers anywhere
        // on the screen without hiding the stage.
        tap.Color = Color.White.WithAlpha(0f);
        tap.RaycastTarget = true;
        tap.Fill();
        sequence.tapToOpenButton = tap.AddComponent<UIButton>();
        var line = ui.Text("TapLabel", tap, "Tap_To_Open", Looks.Type.Heading, Alignment.MiddleCenter, Looks.Colors.White)
            .Band(Alignment.LowerCenter, 120f, offsetY: 260f);
        // The line has a group of its own, so its opacity can change without touching the tap
        // image it stands on.
        sequence.tapToOpenLabelOpacity = line.AddComponent<CanvasGroup>();

        // The stage's children also stack in the order they are made: shadow, rear impact anchor,
        // pack, front impact anchor, cards. Bursts can therefore appear behind the pack as well as
        // in front of it.
        var shadows = ui.Image("Shadows", stage, "ui_dot_panel", Theme.Roles.DropShadow).Pin(Alignment.MiddleCenter, new Vector2(560f, 120f), new Vector2(0f, -330f));
        shadows.RaycastTarget = false;
        sequence.shadows = shadows.GameObject;
        sequence.particleParentBackground = ui.Node("ImpactBackground", stage).Pin(Alignment.MiddleCenter, new Vector2(10f));
        // Both pack pictures hang under this node, so the drop and opening states move, scale and
        // fade them as one.
        var pack = ui.Node("Pack", stage).Pin(Alignment.MiddleCenter, new Vector2(600f));
        sequence.packBackground = PackImage(ui, pack, "PackBack", 600f);
        sequence.packBackgroundTop = PackImage(ui, pack, "PackTop", 560f);
        sequence.particleParent = ui.Node("Impact", stage).Pin(Alignment.MiddleCenter, new Vector2(10f));
        // The holder has the size of one revealing card and is centred on the stage, the point the
        // pile is laid out from and each card is brought to.
        sequence.cardsHolder = ui.Node("Cards", stage).Pin(Alignment.MiddleCenter, new Vector2(RevealingCardLayout.Width, RevealingCardLayout.Height));

        sequence.skipAnimationsButton = ui.Button("Skip", sequence, Looks.SecondaryButton, "Skip")
            .Pin(Alignment.UpperRight, new Vector2(260f, 110f), new Vector2(-Looks.Spacing.M, -Looks.Spacing.XL));
        sequence.cardTemplate = RevealingCardLayout.Template(ui.Content);

        var animator = sequence.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        // The pack and a single card drop in from above and land with a small bounce; the hit and the bursts come as they land.
        AddDrop(layer, RewardSequenceViewComponent.ShowPackState, pack);
        // The drop moves the holder and not the cards, so the offsets, scales and angles that
        // SetPositionRotationAndScale gave the pile stay as they are.
        AddDrop(layer, RewardSequenceViewComponent.ShowCardsState, sequence.cardsHolder);
        var opening = layer.AddState(RewardSequenceViewComponent.PackOpeningState, OpeningSeconds);
        // Within half a second the pack swells from 1 to 1.35 times its size while it and its
        // shadow fade out. The pack is left enlarged and transparent at the end; its drop state
        // sets both values back.
        opening.Clip = new AnimationClip()
            .AddTrack(AnimationCurve.EaseInOut(0f, 1f, OpeningSeconds, 1.35f), value => pack.LocalScale = new Vector3(value))
            .AddTrack(AnimationCurve.EaseInOut(0f, 1f, OpeningSeconds, 0f), value => SetAlpha(pack, value))
            .AddTrack(AnimationCurve.EaseInOut(0f, 1f, OpeningSeconds, 0f), value => SetAlpha(shadows, value));
        layer.DefaultState = "Idle";
        sequence.asyncAnimator = sequence.AddComponent<AsyncAnimator>();
        return sequence;
    }

    /// <summary>
    /// Adds a state that lets the target fall from 900 units above its place, reach it at 0.45
    /// seconds, rebound to 40 at 0.6 and rest at 0.7. The target must be pinned so that an anchored
    /// position of zero is its resting place, because the clip overwrites both coordinates.
    /// </summary>
    private static void AddDrop(AnimatorLayer layer, string stateName, RectTransform target)
    {
        var state = layer.AddState(stateName, DropSeconds);
        var fall = new AnimationCurve();
        fall.AddKey(0f, 900f);
        fall.AddKey(HitAt, 0f);
        fall.AddKey(ParticlesAt, 40f);
        fall.AddKey(DropSeconds, 0f);
        state.Clip = new AnimationClip()
            .AddTrack(fall, value => target.AnchoredPosition = new Vector2(0f, value))
            .AddTrack(AnimationCurve.EaseInOut(0f, 1f, 0.01f, 1f), value =>
            {
                // Scale and alpha are written here because the opening state leaves the pack at
                // 1.35 and invisible, and a pack dropped after it would otherwise not be seen. The
                // alpha reaches 1 after 0.01 seconds, so the fall is visible nearly from its
                // start.
                target.LocalScale = Vector3.One;
                SetAlpha(target, value);
            });
        // Event times are fractions of the state's length: 0.45 / 0.7 is about 0.64 for the hit
        // and 0.6 / 0.7 about 0.86 for the particles, which fall on the rebound. The event calls
        // the named AsyncAnimator method with the event's name, which waiting code is matched by.
        state.AddEvent(HitAt / DropSeconds, nameof(AsyncAnimator.OnEventTriggered), RewardSequenceViewComponent.PlayPackHitSoundEvent);
        state.AddEvent(ParticlesAt / DropSeconds, nameof(AsyncAnimator.OnEventTriggered), RewardSequenceViewComponent.PlayPackParticlesEvent);
    }

    /// <summary>
    /// Sets the opacity of the target and all below it through a CanvasGroup. The group is added on
    /// the first call and found again on later ones, so a clip may call this on every update.
    /// </summary>
    private static void SetAlpha(Component target, float alpha)
    {
        var group = target.GameObject.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
    }

    private static Image PackImage(LayoutBuilder ui, Component parent, string name, float size)
    {
        var image = ui.Image(name, parent, "lure_pack_L").Pin(Alignment.MiddleCenter, new Vector2(size));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static PackSummaryViewComponent Summary(LayoutBuilder ui, RewardScreenView view)
    {
        var summary = ui.Widget<PackSummaryViewComponent>("PackSummary", view);
        summary.Fill();
        var title = ui.Node("Title", summary).Band(Alignment.UpperCenter, 360f, offsetY: -Looks.Spacing.XL);
        // In the title band of 360 units the picture takes the top 220 and the name the bottom
        // 110, which leaves 30 between them.
        summary.packBackground = ui.Image("PackPicture", title, "lure_pack_M").Pin(Alignment.UpperCenter, new Vector2(220f));
        summary.packBackground.PreserveAspect = true;
        summary.packBackground.RaycastTarget = false;
        summary.packNameLabel = ui.RuntimeText("PackName", title, Looks.Type.Title, Looks.Colors.White).Band(Alignment.LowerCenter, 110f, inset: Looks.Spacing.M);
        // The holder is as large as one card, and FitCards reads its height as the height of a
        // row. Seven cards make three rows and need 3 * (430 + 24) - 24 = 1338 units; if that
        // exceeds the space down to the next button, the holder is scaled down. Its size must
        // therefore follow the card's.
        summary.cardsHolder = ui.Node("Cards", summary).Pin(Alignment.UpperCenter, new Vector2(UpgradableCardLayout.Width, UpgradableCardLayout.Height),
            new Vector2(0f, -520f));
        summary.cardTemplate = UpgradableCardLayout.Template(ui.Content);
        summary.nextButton = ui.Button("Next", summary, Looks.PrimaryButton, "Next")
            .Pin(Alignment.LowerCenter, new Vector2(560f, Looks.PrimaryButton.Height), new Vector2(0f, 220f));

        // The animator belongs to the title node, so the pop scales picture and name together and
        // leaves the cards and the button alone.
        var animator = title.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        // Both titles get the same pop from 0.6 to full size, under two names because the
        // component plays one for a pack and the other for plain rewards. It starts them at time
        // 0, so the pop runs again for each reward shown.
        foreach (var state in new[] { PackSummaryViewComponent.PackTitleState, PackSummaryViewComponent.RewardsTitleState })
        {
            var show = layer.AddState(state, TitleSeconds);
            show.Clip = new AnimationClip().AddTrack(AnimationCurve.EaseInOut(0f, 0.6f, TitleSeconds, 1f), value => title.LocalScale = new Vector3(value));
            show.AddTransition("Idle").WithExitTime(1f);
        }
        layer.DefaultState = "Idle";
        summary.showTitleAnimation = animator;
        return summary;
    }
}

/// <summary>The card faces both reward cards share: header band, body, picture, name, gained badge and the two progress faces.</summary>
internal static class RewardCardLayout
{
    /// <summary>
    /// Carries the built parts to the card layouts. Several neighbours share a type, such as Header
    /// and Body or FishLevel and FishProgress, so arguments in the wrong order would still compile
    /// and put values on the wrong part.
    /// </summary>
    public sealed record Parts(
        Image Header, Image Body, TextLabel Name, Image Picture, TextLabel Gained, GameObject Max,
        GameObject FishHolder, TextLabel FishLevel, TextLabel FishProgress, Image Fill,
        GameObject CurrencyHolder, Image CurrencyIcon, TextLabel CurrencyAmount,
        GameObject LockedOverlay, TextLabel LockedText);

    /// <summary>
    /// Builds the face under the given card. The scale multiplies text sizes, bands and offsets,
    /// while the picture and the gained line follow the width, so one set of numbers serves both
    /// card sizes.
    /// </summary>
    public static Parts Build(LayoutBuilder ui, RectTransform card, float width, float height, float scale)
    {
        // White leaves the background sprite that the card later sets by rarity in its own
        // colours.
        var body = ui.Surface("Body", card, Looks.Card with { Color = Color.White }).Fill();
        body.RaycastTarget = false;
        var header = ui.Image("Header", body, "ui_panel", Looks.Colors.Accent).Band(Alignment.UpperCenter, 110f * scale);
        header.Type = ImageType.Sliced;
        header.RaycastTarget = false;
        var name = ui.RuntimeText("Name", header, Looks.Type.Caption * scale, Looks.Colors.Ink).Fill(Looks.Spacing.XS, 0f, Looks.Spacing.XS, 0f);
        // The picture's box is 55 percent of the card's width: 231 units on the revealing card and
        // 165 on the summary card.
        var picture = ui.Image("Picture", body, "lure_M").Pin(Alignment.MiddleCenter, new Vector2(width * 0.55f), new Vector2(0f, 20f * scale));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        var gained = ui.Label("Gained", body, Looks.Type.Heading * scale, Alignment.MiddleCenter, Looks.Colors.PanelHeader)
            .Pin(Alignment.UpperCenter, new Vector2(width, 70f * scale), new Vector2(0f, -120f * scale));
        // "Max" stands exactly where the gained amount does, so only one of the two may be active.
        // It starts hidden, and RevealingCard swaps them when a reward's gained amount is below 1.
        var max = ui.Text("Max", body, "Max", Looks.Type.Heading * scale, Alignment.MiddleCenter, Looks.Colors.PanelHeader)
            .Pin(Alignment.UpperCenter, new Vector2(width, 70f * scale), new Vector2(0f, -120f * scale));
        max.GameObject.SetActive(false);

        // This holder and the currency holder below share the foot of the card and are both active
        // when built. Filling a revealing card switches one on and the other off by whether the
        // reward has a fish record.
        var fishHolder = ui.Node("FishProgress", body).Band(Alignment.LowerCenter, 130f * scale, offsetY: Looks.Spacing.S * scale, inset: Looks.Spacing.S * scale);
        var level = ui.Label("Level", fishHolder, Looks.Type.Body * scale, Alignment.MiddleCenter, Looks.Colors.White);
        var levelBadge = ui.Image("LevelBadge", fishHolder, "ui_dot_panel", Looks.Colors.PanelHeader).Pin(Alignment.MiddleLeft, new Vector2(90f * scale));
        levelBadge.RaycastTarget = false;
        // The label was made under the holder, before the badge existed, and moves onto the badge
        // here. Fill has to come after the move, since it stretches the label over its current
        // parent.
        level.Transform.SetParent(levelBadge.Transform, worldPositionStays: false);
        level.Fill();
        // The left inset of 100 clears the badge, which is 90 wide, by 10, and the insets of 35
        // leave a bar 60 high in the band of 130, all times the scale.
        var track = ui.Surface("Track", fishHolder, Looks.Card with { Color = Looks.Colors.Neutral.WithAlpha(0.35f) })
            .Fill(100f * scale, 35f * scale, 0f, 35f * scale);
        track.RaycastTarget = false;
        var fill = ui.Image("Fill", track, "ui_panel", Looks.Colors.Accent).Fill();
        // Only a filled image is cut off by its fill amount. RewardCardFaces.Fill supplies the
        // share: 15 of 20 cards give 0.75, and a fish that needs no more cards gives 1.
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        var progress = ui.Label("Progress", track, Looks.Type.Caption * scale, Alignment.MiddleCenter, Looks.Colors.Ink).Fill();

        var currencyHolder = ui.Node("AmountOwned", body).Band(Alignment.LowerCenter, 110f * scale, offsetY: Looks.Spacing.S * scale, inset: Looks.Spacing.S * scale);
        var icon = ui.Image("Icon", currencyHolder, "icon_coin_S").Pin(Alignment.MiddleLeft, new Vector2(80f * scale), new Vector2(Looks.Spacing.S * scale, 0f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var amount = ui.Label("Amount", currencyHolder, Looks.Type.Heading * scale, Alignment.MiddleCenter, Looks.Colors.Ink).Fill(100f * scale, 0f, 0f, 0f);

        // Made last in the body so that it covers the whole face. It stays hidden until
        // SetLockedOverlay shows it for a locked fish with a gain of at least 1 and fills the
        // region and licence level into its text.
        var locked = ui.Image("Locked", body, "ui_panel", Looks.Colors.Scrim).Fill();
        locked.Type = ImageType.Sliced;
        locked.RaycastTarget = false;
        ui.Image("Lock", locked, "icon_lock_M").Pin(Alignment.MiddleCenter, new Vector2(120f * scale), new Vector2(0f, 60f * scale)).RaycastTarget = false;
        var lockedText = ui.Paragraph("LockedText", locked, "RequiresLicenseLevel", Looks.Type.Caption * scale, Looks.Colors.White)
            .Band(Alignment.MiddleCenter, 140f * scale, offsetY: -90f * scale, inset: Looks.Spacing.S * scale);
        locked.GameObject.SetActive(false);
        _ = height;
        return new Parts(header, body, name, picture, gained, max.GameObject, fishHolder.GameObject, level, progress, fill,
            currencyHolder.GameObject, icon, amount, locked.GameObject, lockedText);
    }

    /// <summary>
    /// Run as the last step of building a card, once every reference is set. A forgotten one then
    /// stops the build with the layout's name and the list of missing fields, instead of surfacing
    /// later as a null reference in the middle of an animation.
    /// </summary>
    public static TCard Check<TCard>(GameObject root, string name) where TCard : Component
    {
        var missing = AuthoredReferences.FindUnassigned(root);
        if (missing.Count > 0)
        {
            throw new UnassignedReferenceException(name, missing);
        }
        return root.GetComponent<TCard>()!;
    }
}

/// <summary>
/// A revealing card, 420 x 600: it lies face down (its back over its face) until "RevealCard" flips it, which
/// raises "PlayRevealSound", "PlayRevealHitSound" and "InstantiateParticles" in that order; "FlyAway" throws it up
/// and out of sight.
/// </summary>
public static class RevealingCardLayout
{
    public const string TemplateKey = "RevealingCard";
    public const float Width = 420f, Height = 600f;
    /// <summary>
    /// The reveal's keys and events below are written in seconds and must stay within this length;
    /// the last key, at 0.5, has to come before the end.
    /// </summary>
    internal const float RevealSeconds = 0.8f, FlyAwaySeconds = 0.35f;

    /// <summary>
    /// Null content is refused here, when the template is made, and not later when a card is first
    /// built from it.
    /// </summary>
    public static SceneObjectTemplate<RevealingCard> Template(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new SceneObjectTemplate<RevealingCard>(TemplateKey, root => Build(new LayoutBuilder(content), root));
    }

    private static void Build(LayoutBuilder ui, GameObject root)
    {
        var rect = root.GetRectTransform();
        // Anchors and pivot are all central, so an anchored position of zero is the holder's
        // middle, the target of RotateInPlaceAsync, and the flip narrows the card towards its own
        // centre line.
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(Width, Height));
        var card = root.AddComponent<RevealingCard>();
        var parts = RewardCardLayout.Build(ui, rect, Width, Height, 1f);
        card.cardRect = rect;
        card.headerBackground = parts.Header;
        card.bodyBackground = parts.Body;
        card.rewardName = parts.Name;
        card.rewardImage = parts.Picture;
        card.rewardGainedAmount = parts.Gained;
        card.maxCardsHolder = parts.Max;
        card.progressFishHolder = parts.FishHolder;
        card.fishLevel = parts.FishLevel;
        card.fishProgress = parts.FishProgress;
        card.cardProgressFillImage = parts.Fill;
        card.progressCurrencyHolder = parts.CurrencyHolder;
        card.currencyIcon = parts.CurrencyIcon;
        card.currencyAmount = parts.CurrencyAmount;
        card.lockedOverlayGo = parts.LockedOverlay;
        card.lockedOverlayText = parts.LockedText;
        card.particleParent = ui.Node("RevealBurst", rect).Pin(Alignment.MiddleCenter, new Vector2(10f));
        // The build delegate is synchronous and cannot await, so it blocks until each asset is
        // loaded. Both fields must be set before the check at the end.
        card.rarityColorData = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
        card.currencyIconSprites = ui.Content.Load<CurrencyIconSprites>(CurrencyIconSprites.ContentKey).Result;

        // Made after the face parts, so it covers them. SetRewardElementsAsync switches it on
        // whenever the card is filled, and TurnFaceUp switches it off.
        var back = ui.Surface("Back", rect, Looks.Card with { Color = Looks.Colors.PanelHeader }).Fill();
        back.RaycastTarget = false;
        var emblem = ui.Image("Emblem", back, "lure_pack_M", Color.White.WithAlpha(0.85f)).Pin(Alignment.MiddleCenter, new Vector2(240f));
        emblem.PreserveAspect = true;
        emblem.RaycastTarget = false;
        var rim = ui.Surface("Rim", back, Looks.Card with { Color = Looks.Colors.Accent.WithAlpha(0.45f) }).Fill(14f, 14f, 14f, 14f);
        rim.RaycastTarget = false;
        // The rim was made after the emblem and would cover it; as first sibling it lies behind.
        rim.Transform.SetAsFirstSibling();
        card.cardBack = back.GameObject;

        var animator = root.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        // The card turns edge-on, shows its face at the half turn and grows back with a pop.
        var reveal = layer.AddState(RevealingCard.RevealCardState, RevealSeconds);
        // Horizontal scale over time: full width, 0.02 at 0.3 seconds, 1.12 at 0.5 and 1 at the
        // end. Height and depth are written as 1 throughout, so the card should already be at full
        // size, as RotateInPlaceAsync leaves it.
        var turn = new AnimationCurve();
        turn.AddKey(0f, 1f);
        turn.AddKey(0.3f, 0.02f);
        turn.AddKey(0.5f, 1.12f);
        turn.AddKey(RevealSeconds, 1f);
        reveal.Clip = new AnimationClip().AddTrack(turn, value => rect.LocalScale = new Vector3(value, 1f, 1f));
        // RevealAsync awaits the sound, hit and particle events one after another, so their times
        // must keep that order. As fractions of 0.8 seconds they are 0.125, 0.5625 and 0.6875.
        reveal.AddEvent(0.1f / RevealSeconds, nameof(AsyncAnimator.OnEventTriggered), RevealingCard.PlayRevealSoundEvent);
        // Calls RevealingCard directly, at the very moment the width is down to 0.02, so the
        // change from back to face is not noticed. Move this time together with the matching key.
        reveal.AddEvent(0.3f / RevealSeconds, nameof(RevealingCard.TurnFaceUp));
        reveal.AddEvent(0.45f / RevealSeconds, nameof(AsyncAnimator.OnEventTriggered), RevealingCard.PlayRevealHitSoundEvent);
        reveal.AddEvent(0.55f / RevealSeconds, nameof(AsyncAnimator.OnEventTriggered), RevealingCard.InstantiateParticlesEvent);
        var fly = layer.AddState(RevealingCard.FlyAwayState, FlyAwaySeconds);
        // The sideways drift is 0.3 of the climb, so the card ends 1800 up and 540 to the right,
        // tilted by 25 degrees.
        fly.Clip = new AnimationClip()
            .AddTrack(AnimationCurve.EaseInOut(0f, 0f, FlyAwaySeconds, 1800f), value => rect.AnchoredPosition = new Vector2(value * 0.3f, value))
            .AddTrack(AnimationCurve.EaseInOut(0f, 0f, FlyAwaySeconds, -25f), value => rect.LocalEulerAngles = new Vector3(0f, 0f, value));
        layer.DefaultState = "Idle";
        animator.Enabled = false;
        // Has to be added before the check, because the card's asyncAnimator is a required
        // reference.
        card.asyncAnimator = root.AddComponent<AsyncAnimator>();
        RewardCardLayout.Check<RevealingCard>(root, nameof(RevealingCardLayout));
    }
}

/// <summary>A summary card, 300 x 430, that pops in with "SummaryShow".</summary>
public static class UpgradableCardLayout
{
    public const string TemplateKey = "UpgradableCard";
    /// <summary>
    /// The width sets the row: three cards with two gaps of 24 take 948 units.
    /// </summary>
    public const float Width = 300f, Height = 430f;
    internal const float ShowSeconds = 0.5f;

    public static SceneObjectTemplate<UpgradableCard> Template(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new SceneObjectTemplate<UpgradableCard>(TemplateKey, root => Build(new LayoutBuilder(content), root));
    }

    private static void Build(LayoutBuilder ui, GameObject root)
    {
        var rect = root.GetRectTransform();
        // Anchors and pivot are at the top centre because PlaceCard counts from the holder's top
        // middle. The last of five cards is in column 1 of a row of two and lands at x = (1 - 0.5)
        // * 324 = 162, y = -454.
        rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, Height));
        var card = root.AddComponent<UpgradableCard>();
        // The factor is close to 300 / 420 and 430 / 600, so the shared face keeps its
        // proportions; the header band of 110 becomes about 79.
        var parts = RewardCardLayout.Build(ui, rect, Width, Height, 0.72f);
        card.headerBackground = parts.Header;
        card.bodyBackground = parts.Body;
        card.rewardName = parts.Name;
        card.rewardImage = parts.Picture;
        card.rewardGainedAmount = parts.Gained;
        card.maxCardsHolder = parts.Max;
        card.progressFishHolder = parts.FishHolder;
        card.fishLevel = parts.FishLevel;
        card.fishProgress = parts.FishProgress;
        card.fishProgress.RichTextEnabled = true;
        card.cardProgressFillImage = parts.Fill;
        card.progressCurrencyHolder = parts.CurrencyHolder;
        card.currencyIcon = parts.CurrencyIcon;
        card.currencyAmount = parts.CurrencyAmount;
        card.lockedOverlayGo = parts.LockedOverlay;
        card.lockedOverlayText = parts.LockedText;
        card.rarityColorData = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
        card.currencyIconSprites = ui.Content.Load<CurrencyIconSprites>(CurrencyIconSprites.ContentKey).Result;

        var animator = root.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        var show = layer.AddState(UpgradableCard.SummaryShowState, ShowSeconds);
        // The card grows from nothing to 1.1 at 0.3 seconds and settles at 1. With the pivot at
        // the top it unfolds downwards from its upper edge.
        var pop = new AnimationCurve();
        pop.AddKey(0f, 0f);
        pop.AddKey(0.3f, 1.1f);
        pop.AddKey(ShowSeconds, 1f);
        show.Clip = new AnimationClip().AddTrack(pop, value => rect.LocalScale = new Vector3(value));
        show.AddTransition("Idle").WithExitTime(1f);
        layer.DefaultState = "Idle";
        animator.Enabled = false;
        // The summary awaits the card's content before it plays the pop. At scale zero the
        // unfinished card stays unseen meanwhile, and its place in the row is unaffected because
        // PlaceCard reads the size and not the scale.
        rect.LocalScale = Vector3.Zero;
        card.asynAnimator = root.AddComponent<AsyncAnimator>();
        RewardCardLayout.Check<UpgradableCard>(root, nameof(UpgradableCardLayout));
    }
}
