/*
 * Builds the level-up screen's object tree in code and hands the parts to the view's fields, along
 * with templates for the tiles that the view later instantiates. Build creates the backdrop, three
 * invisible groups and the close button, and wires two animators that start disabled.
 * LeveledUpView then drives them: once its tiles exist it plays the states and sets one of two
 * triggers, using the name constants it shares with this layout. The animation's final event calls
 * back into the view to enable the close button. The two small tile layouts below supply the
 * location and lure templates.
 */
using System.Numerics;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.ViewComponents;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.LevelUp;

/// <summary>
/// The level-up screen over everything else: a dark backdrop that fades in (the background animator's
/// "ShowAnimation"), the header, and one of two layouts that the level animator fades in after its "LevelUp" pop:
/// "SingleLevelUp" shows the level alone on a large badge, "LevelUpAndItems" a small badge, the sub-header and the
/// scrolling row of tiles. Both end with the event that enables the close button.
/// </summary>
public sealed class LeveledUpLayout : ViewLayout<LeveledUpView>
{
    public const string TemplateKey = "LeveledUp";

    /// <summary>
    /// The heights match so mixed tiles line up, and at 330 they fit inside the 360-high row. The
    /// widths differ, which matters to the view: it derives the row's side padding from the first
    /// tile alone.
    /// </summary>
    public static readonly Vector2 LicenseTileSize = new(680f, 330f), LocationTileSize = new(440f, 330f), LureTileSize = new(250f, 330f);

    /// <summary>
    /// The level state lasts PopSeconds and the reveal RevealSeconds, so the close button becomes
    /// usable about 0.35 + 0.6 = 0.95 seconds after the presentation starts.
    /// </summary>
    private const float RowHeight = 360f, PopSeconds = 0.35f, RevealSeconds = 0.6f, FadeSeconds = 0.4f;

    public override string Key => TemplateKey;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override void Build(LayoutBuilder ui, LeveledUpView view)
    {
        // The view reads this width to centre the first tile. With a root 1080 wide and a licence
        // tile of 680, the padding is 540 - 340 = 200 on both sides.
        view._mainMenuRootCanvas = view.GameObject.GetRectTransform();
        var backdrop = UIObject.Create<Image>("Backdrop", view.Transform).Fill();
        // The fade rewrites only the alpha, so the colour chosen here is the one that appears.
        backdrop.Color = Theme.Colors.PanelHeader.WithAlpha(0f);
        // The screen takes every touch while it is up: play beneath it waits for its close.
        backdrop.RaycastTarget = true;
        view._backgroundAnimator = BackgroundAnimator(backdrop);

        var header = Group("Header", view);
        view._levelIconGo = ui.Image("LevelIcon", header, "level_star").Pin(Alignment.UpperCenter, new Vector2(150f), new Vector2(0f, -170f)).GameObject;
        view._headerText = ui.RuntimeText("HeaderText", header, Theme.Type.Display, Theme.Colors.Gold).Band(Alignment.UpperCenter, 120f, -340f, Theme.Spacing.M);
        view._headerText.WordWrap = false;

        // Both layouts get their own badge and number label. The view writes the level to both,
        // and the trigger decides which group becomes visible.
        var single = Group("Single", view);
        var bigBadge = Badge(ui, single, "LevelBadge", 460f, new Vector2(0f, 60f));
        view._singleLevelUpNumberText = ui.Label("Level", bigBadge, Theme.Type.LevelBadge, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();

        var items = Group("Items", view);
        var smallBadge = Badge(ui, items, "LevelBadge", 200f, new Vector2(0f, 360f));
        view._levelUpNumberText = ui.Label("Level", smallBadge, Theme.Type.LevelBadgeSmall, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        view._subHeaderText = ui.RuntimeText("SubHeaderText", items, Theme.Type.Title, Theme.Colors.White).Band(Alignment.MiddleCenter, 90f, 150f, Theme.Spacing.M);
        view._subHeaderText.WordWrap = false;
        TileRow(ui, view, items);

        // The view sets these groups back to alpha 0 on closing. Without that, a layout revealed
        // by one level-up would still be visible when the next one reveals the other layout.
        view._canvasGroups = [header.GetComponent<CanvasGroup>()!, single.GetComponent<CanvasGroup>()!, items.GetComponent<CanvasGroup>()!];
        // Comes after the groups and badges because the clips capture their canvas groups and
        // transforms while being built.
        view._levelUpAnimator = LevelAnimator(view, header, single, items, bigBadge.GameObject.GetRectTransform(), smallBadge.GameObject.GetRectTransform());

        var closeContainer = ui.Node("CloseButtonContainer", view).Band(Alignment.LowerCenter, Theme.PrimaryButton.Height, 300f, 240f);
        // The button's container fades separately from the three groups. The view looks for it on
        // the button and then on its parent, shows it when the presentation starts and hides it
        // instantly on closing, so keep the button directly beneath it.
        ui.Container(closeContainer.GameObject, UIAnimationPreset.FadeOf(0.3f), UIAnimationPreset.FadeOf(0.15f));
        view._closeLeveUpScreenButton = ui.Button("CloseButton", closeContainer, Theme.PrimaryButton, "Ok").Fill();

        // These are templates, not tiles: the view instantiates one per unlocked region, location
        // or lure under the row's content.
        view._licenseTileTemplate = new LicenseTileLayout(size: LicenseTileSize).Template(ui.Content);
        view._locationTileTemplate = new LevelUpLocationTileLayout().Template(ui.Content);
        view._fishDataContainer = new LevelUpFishCardLayout().Template(ui.Content);
    }

    /// <summary>A part of the screen that the animation fades in; it starts invisible and lets touches through to its buttons.</summary>
    private static RectTransform Group(string name, Component parent)
    {
        var group = UIObject.Create(name, parent.Transform).GetRectTransform();
        group.Stretch();
        // Fade looks this component up on the group, so a group without it cannot be animated.
        group.AddComponent<CanvasGroup>().Alpha = 0f;
        return group;
    }

    private static Image Badge(LayoutBuilder ui, Component parent, string name, float size, Vector2 offset)
    {
        var badge = ui.Image(name, parent, "ui_dot_panel", Theme.Colors.Gold).Pin(Alignment.MiddleCenter, new Vector2(size), offset);
        badge.RaycastTarget = false;
        // The inset leaves a gold ring of 8% of the size around the white centre: 36.8 for the
        // badge of 460, 16 for the one of 200.
        var inner = ui.Image("Inner", badge, "ui_dot_panel", Theme.Colors.White).Fill(size * 0.08f, size * 0.08f, size * 0.08f, size * 0.08f);
        inner.RaycastTarget = false;
        return badge;
    }

    /// <summary>The horizontal scroll of tiles across the screen's width; the view sets its side padding.</summary>
    private static void TileRow(LayoutBuilder ui, LeveledUpView view, Component parent)
    {
        var scrollObject = ui.Node("UnlockedItems", parent).Band(Alignment.MiddleCenter, RowHeight, -160f);
        scrollObject.AddComponent<RectMask>();
        // Gives the scroll area a surface of its own to catch drags, including those that begin in
        // the gaps between tiles.
        var hit = scrollObject.AddComponent<Image>();
        hit.Color = Theme.Roles.HitArea;
        var scroll = scrollObject.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovementType.Elastic;
        var content = ui.Node("Content", scrollObject);
        // Anchored to the left edge at full height with the pivot on the left, so the content
        // grows rightwards and position zero is the start of the row. The view returns it to zero
        // when hiding.
        content.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Theme.Spacing.M;
        row.ChildAlignment = Alignment.MiddleLeft;
        // With child sizing off, tiles keep the sizes their own layouts give them.
        row.ControlChildWidth = false;
        row.ControlChildHeight = false;
        // The width follows the tiles, spacing and padding. One 680 tile with 200 on both sides
        // makes 1080, exactly a root of that width, so there is nothing to scroll.
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        view._unlockFishScrollRect = scroll;
        view._itemsParentObject = content;
        view._horizontalLayoutGroup = row;
    }

    private static Animator BackgroundAnimator(Image backdrop)
    {
        var animator = backdrop.AddComponent<Animator>();
        // Unscaled time keeps the fade running when the game's time scale is slowed or zero.
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        layer.AddState("Hidden", 1f, loop: true);
        var show = layer.AddState(LeveledUpView.ShowAnimationState, FadeSeconds);
        // Ends at 0.97, so a trace of the screen beneath stays visible. "Shown" has no clip and
        // leaves that alpha as it is.
        show.Clip = new AnimationClip().AddTrack(AnimationCurve.EaseInOut(0f, 0f, FadeSeconds, 0.97f),
            alpha => backdrop.Color = backdrop.Color.WithAlpha(alpha));
        layer.AddState("Shown", 1f, loop: true);
        show.AddTransition("Shown").WithExitTime(1f);
        layer.DefaultState = "Hidden";
        // Stays off until the view enables it and plays the show state from time 0.
        animator.Enabled = false;
        return animator;
    }

    /// <summary>
    /// "LevelUp" fades the header in; its trigger picks the layout that follows, which pops its badge, fades in and
    /// at its end calls <see cref="LeveledUpView.OnAnimEventActivatedButton"/>.
    /// </summary>
    private static Animator LevelAnimator(LeveledUpView view, Component header, Component single, Component items, RectTransform bigBadge,
        RectTransform smallBadge)
    {
        // Sits on the view's own object, since the reveal states name one of the view's methods in
        // their event.
        var animator = view.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.AddParameter(LeveledUpView.SingleLevelUpTrigger, AnimatorParameterType.Trigger);
        animator.AddParameter(LeveledUpView.LevelUpAndItemsTrigger, AnimatorParameterType.Trigger);
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        var levelUp = layer.AddState(LeveledUpView.LevelUpState, PopSeconds);
        levelUp.Clip = Fade(header, PopSeconds);
        // Adds one reveal state. Its clip fades the group and scales the badge together, and the
        // state then rests in "Shown", which is added further down and therefore referred to by
        // name.
        AnimatorState Reveal(string name, Component group, RectTransform badge)
        {
            var state = layer.AddState(name, RevealSeconds);
            // The badge overshoots before settling: scale 0.4 at the start, 1.12 at 0.36 seconds,
            // 1 at 0.6 seconds.
            state.Clip = Fade(group, RevealSeconds).AddTrack(
                new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(RevealSeconds * 0.6f, 1.12f), new Keyframe(RevealSeconds, 1f)),
                scale => badge.LocalScale = new Vector3(scale, scale, 1f));
            // Placed at the end of the state, in the same normalised time as the exit time below.
            // The view turns the button off in Initialize and on closing, so this event is what
            // makes closing possible.
            state.AddEvent(1f, nameof(LeveledUpView.OnAnimEventActivatedButton));
            state.AddTransition("Shown").WithExitTime(1f);
            return state;
        }
        Reveal("SingleLevelUpReveal", single, bigBadge);
        Reveal("ItemsReveal", items, smallBadge);
        layer.AddState("Shown", 1f, loop: true);
        // Needs both the trigger and the end of the state. The view sets the trigger right after
        // starting "LevelUp", and it waits there until the header has faded in. With neither
        // trigger set, no reveal would follow and the button would stay disabled.
        levelUp.AddTransition("SingleLevelUpReveal").When(LeveledUpView.SingleLevelUpTrigger).WithExitTime(1f);
        levelUp.AddTransition("ItemsReveal").When(LeveledUpView.LevelUpAndItemsTrigger).WithExitTime(1f);
        layer.DefaultState = "Idle";
        animator.Enabled = false;
        return animator;
    }

    private static AnimationClip Fade(Component group, float seconds)
    {
        // Looked up once and captured, so the track writes to the group directly on each update.
        // The clip is returned so that callers can add further tracks.
        var canvasGroup = group.GetComponent<CanvasGroup>()!;
        return new AnimationClip().AddTrack(AnimationCurve.EaseInOut(0f, 0f, seconds, 1f), alpha => canvasGroup.Alpha = alpha);
    }
}

/// <summary>A location tile of the level-up row: the place's picture with its flag, its name on a dark band.</summary>
public sealed class LevelUpLocationTileLayout : ViewLayout<LocationTileViewComponent>
{
    public override string Key => "LevelUpLocationTile";

    protected override Vector2? RootSize => LeveledUpLayout.LocationTileSize;

    /// <summary>
    /// Starts visible because the view only instantiates location tiles and sets their data; it
    /// makes no call to show them.
    /// </summary>
    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, LocationTileViewComponent tile)
    {
        var picture = ui.Image("Picture", tile, "ui_card_panel", Theme.Colors.White).Fill();
        picture.Type = ImageType.Sliced;
        picture.RaycastTarget = false;
        tile._locationImage = picture;
        // The shade is 110 high, taller than the 90-high name band, to keep white text readable on
        // bright pictures.
        ui.Shade(picture, Alignment.LowerCenter, 110f, 0.6f);
        tile._flagImage = ui.Image("Flag", tile, "ui_card_panel").Pin(Alignment.UpperRight, new Vector2(110f, 74f), new Vector2(-Theme.Spacing.S, -Theme.Spacing.S));
        tile._flagImage.RaycastTarget = false;
        tile._locationNameLabel = ui.RuntimeText("Name", tile, Theme.Type.Heading, Theme.Colors.White, Alignment.MiddleLeft)
            .Band(Alignment.LowerCenter, 90f, Theme.Spacing.XS, Theme.Spacing.S);
        tile._locationNameLabel.WordWrap = false;
    }
}

/// <summary>A lure tile of the level-up row: one lure card.</summary>
public sealed class LevelUpFishCardLayout : ViewLayout<LevelUpFishCardViewComponent>
{
    public override string Key => "LevelUpFishCard";

    protected override Vector2? RootSize => LeveledUpLayout.LureTileSize;

    protected override void Build(LayoutBuilder ui, LevelUpFishCardViewComponent tile)
    {
        // Builds an actual card inside the tile, not a template. It is parented without keeping
        // its world position, so it takes its place relative to the tile, and is handed to the
        // component, which fills it in SetLureCardData.
        var card = new LureCardLayout().Build(ui.Content);
        card.Transform.SetParent(tile.Transform, worldPositionStays: false);
        tile._lureCardInfoViewHolder = card;
    }
}
