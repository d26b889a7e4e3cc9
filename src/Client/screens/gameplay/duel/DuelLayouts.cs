/*
 * Builds the duel screen in code: every layout's Build creates the objects and writes the ones
 * that change at run time into the fields of its view. DuelGameplayLayout is the outermost and
 * places the others; the heads-up display and the result panel both place TopCatchSlotLayout for
 * their catches. The slot, the intro and the result panel also build an animator with an "Idle"
 * state and a one-shot state, and leave it switched off. Once enabled and played, it calls back
 * into the view through events given by method name. Positions are worked out by hand from the
 * constant sizes, so changing one size means checking its neighbours.
 */
using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Gameplay.View;
using UI.MVVM.HomeScreen.ViewComponents;
using UI.MVVM.Layout;

namespace UI.MVVM.Gameplay.SubViews;

using Theme = Tidecall.Client.Ui.Theme.Theme;

/// <summary>
/// One top-catch slot: a card with the fish's picture over its rarity's bar and the points beneath. Its animator's
/// "NewCatch" pops the fish in and switches itself off at its end.
/// </summary>
public sealed class TopCatchSlotLayout(float size) : ViewLayout<TopCatchDisplayViewComponent>
{
    /// <summary>
    /// Seconds of the pop. The curve's middle key is a fraction of it, so the swell moves along
    /// when this changes: 0.6 of 0.45 is 0.27 seconds.
    /// </summary>
    private const float PopSeconds = 0.45f;

    public override string Key => "TopCatchSlot";

    protected override Vector2? RootSize => new Vector2(size);

    /// <summary>
    /// SetData changes the slot's look but never shows the slot itself, so it has to be visible
    /// from the start.
    /// </summary>
    protected override VisibilityState StartVisibility => VisibilityState.Visible;

    protected override void Build(LayoutBuilder ui, TopCatchDisplayViewComponent view)
    {
        var card = ui.Surface("Card", view, Theme.Card).Fill();
        card.Color = Theme.Colors.White.WithAlpha(0.16f);
        // The card and its parts are decoration; with raycasts off, touches pass through to
        // whatever lies beneath.
        card.RaycastTarget = false;
        var rarity = ui.Image("Rarity", card, "ui_panel", Theme.Colors.Neutral).Band(Alignment.LowerCenter, 10f, Theme.Spacing.XS, Theme.Spacing.XS);
        rarity.Type = ImageType.Sliced;
        rarity.RaycastTarget = false;
        // The picture scales with the slot: a 120 slot gives it a square of 86.4, a 130 slot one
        // of 93.6.
        var fish = UIObject.Create<Image>("Fish", card.Transform).Pin(Alignment.UpperCenter, new Vector2(size * 0.72f), new Vector2(0f, -Theme.Spacing.XS));
        fish.PreserveAspect = true;
        fish.RaycastTarget = false;
        var points = ui.Label("Points", card, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White)
            .Band(Alignment.LowerCenter, size * 0.3f, Theme.Spacing.XS + 8f);
        points.WordWrap = false;
        // From here to the half-transparent tint, the picture and the text get the look that
        // SetData gives for no catch, so a slot that was never filled reads as empty.
        points.Text = TopCatchDisplayViewComponent.EmptyPoints;
        view.defaultFishImage = ui.Sprite("fish_empty_S");
        fish.Sprite = view.defaultFishImage;
        fish.Color = Theme.Colors.White.WithAlpha(0.5f);
        view.fishImage = fish;
        view.fishRarity = rarity;
        view.pointsLabel = points;
        // The colours are taken within Build, because ShowCatchAsync reads the field without a
        // null check when the first catch arrives.
        view.rarityColorData = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
        view.animator = PopAnimator(view, fish.GetRectTransform());
    }

    /// <summary>
    /// Needs the picture's transform, since the clip scales the fish alone and leaves the card, bar
    /// and points still.
    /// </summary>
    private static Animator PopAnimator(TopCatchDisplayViewComponent view, RectTransform fish)
    {
        var animator = view.AddComponent<Animator>();
        // Runs on real time, so the pop keeps its length while the game's time scale is changed.
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        // The name must match the one TopCatchDisplayViewComponent hashes for Play; the two
        // strings are not tied together by the compiler.
        var pop = layer.AddState("NewCatch", PopSeconds);
        // The fish starts at a fifth of its size, overshoots to 1.2 at 0.27 seconds and settles at
        // 1 at 0.45 seconds.
        pop.Clip = new AnimationClip().AddTrack(new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(PopSeconds * 0.6f, 1.2f), new Keyframe(PopSeconds, 1f)),
            scale => fish.LocalScale = new Vector3(scale, scale, 1f));
        // Event times are fractions of the state, so 0.98 is about 0.44 seconds. It comes before
        // the exit at 1; ShowCatchAsync enables the animator again and replays the state from 0
        // for the next catch.
        pop.AddEvent(0.98f, nameof(TopCatchDisplayViewComponent.TurnOffAnimator));
        pop.AddTransition("Idle").WithExitTime(1f);
        layer.DefaultState = "Idle";
        // Off until ShowCatchAsync enables it, so that an empty slot costs no animation and plays
        // nothing.
        animator.Enabled = false;
        return animator;
    }
}

/// <summary>
/// The duel heads-up display at the top of the screen: both names with the time left between them, both points,
/// the bar of the player's share (the player's colour from the left, the opponent's behind it), and three
/// top-catch slots a side.
/// </summary>
public sealed class DuelHudLayout : ViewLayout<DuelHudSubView>
{
    public const int SlotsPerSide = 3;
    /// <summary>
    /// Height also decides where DuelGameplayLayout starts the reeling display. Downwards, the
    /// share bar ends at 206 + 36 = 242 and the slots begin at 400 - 120 - inset, so the inset must
    /// stay under 38 for them not to touch.
    /// </summary>
    public const float Height = 400f, SlotSize = 120f, SlotGap = 12f;

    /// <summary>
    /// Used both as the root size and by DuelGameplayLayout when it pins the display, so the two
    /// cannot drift apart.
    /// </summary>
    public static readonly Vector2 Size = new(1040f, Height);

    public override string Key => "DuelHud";

    protected override Vector2? RootSize => Size;

    protected override void Build(LayoutBuilder ui, DuelHudSubView view)
    {
        var card = ui.Surface("Card", view, Theme.Card with { Color = Theme.Colors.Toast }).Fill();
        card.RaycastTarget = false;
        float inset = Theme.Spacing.S;

        // Offsets count from the pinned corner with y pointing up: a negative y goes down, and the
        // opponent's x is negated to mirror the player's.
        view.playerInfo.nameLabel = Name(ui, card, "PlayerName", Alignment.MiddleLeft, new Vector2(inset, -inset));
        view.opponentInfo.nameLabel = Name(ui, card, "OpponentName", Alignment.MiddleRight, new Vector2(-inset, -inset));
        // The clock takes 220 in the middle, from 410 to 630 of the 1040 width. A 370 wide name
        // beside it fits as long as the inset is at most 40.
        var clock = ui.Surface("Clock", card, Theme.Card with { Color = Theme.Colors.PanelHeader })
            .Pin(Alignment.UpperCenter, new Vector2(220f, 100f), new Vector2(0f, -inset));
        clock.RaycastTarget = false;
        view.remainingTime = ui.Label("RemainingTime", clock, Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Gold).Fill();
        view.remainingTime.WordWrap = false;
        view.remainingTime.Text = "0:00";

        view.playerPoints = Points(ui, card, "PlayerPoints", Alignment.UpperLeft, new Vector2(inset, -118f), Theme.Colors.Accent);
        view.opponentPoints = Points(ui, card, "OpponentPoints", Alignment.UpperRight, new Vector2(-inset, -118f), Theme.Colors.Danger);

        view.pointsBar = ShareBar(ui, card, new Vector2(Size.X - 2f * inset, 36f), new Vector2(0f, -206f));

        // Slot 0 lies at the outer edge on both sides and later ones run towards the middle: x is
        // the inset, then 132 and 264 more. The opponent's row is therefore mirrored, with its
        // first slot furthest right.
        for (int i = 0; i < SlotsPerSide; i++)
        {
            float x = inset + i * (SlotSize + SlotGap);
            view.playerTopCatches.Add(Slot(ui, card, "PlayerCatch" + i, Alignment.LowerLeft, new Vector2(x, inset)));
            view.opponentTopCatches.Add(Slot(ui, card, "OpponentCatch" + i, Alignment.LowerRight, new Vector2(-x, inset)));
        }
    }

    /// <summary>
    /// The text alignment also picks the corner: MiddleLeft pins to the upper left, any other value
    /// to the upper right.
    /// </summary>
    private static TextLabel Name(LayoutBuilder ui, Component card, string name, Alignment at, Vector2 offset)
    {
        var label = ui.Label(name, card, Theme.Type.Body, at, Theme.Colors.White)
            .Pin(at == Alignment.MiddleLeft ? Alignment.UpperLeft : Alignment.UpperRight, new Vector2(370f, 100f), offset);
        label.WordWrap = false;
        return label;
    }

    /// <summary>
    /// Works the other way round from Name: the corner is passed in and the text alignment follows
    /// from it, with anything but UpperLeft aligned right.
    /// </summary>
    private static TextLabel Points(LayoutBuilder ui, Component card, string name, Alignment at, Vector2 offset, Color color)
    {
        var label = ui.Label(name, card, Theme.Type.Title, at == Alignment.UpperLeft ? Alignment.MiddleLeft : Alignment.MiddleRight, color)
            .Pin(at, new Vector2(400f, 80f), offset);
        label.WordWrap = false;
        label.Text = "0";
        return label;
    }

    /// <summary>
    /// The track carries the opponent's colour and the fill the player's, so whatever the fill
    /// leaves uncovered reads as the opponent's share and one value draws both.
    /// </summary>
    private static Slider ShareBar(LayoutBuilder ui, Component card, Vector2 size, Vector2 offset)
    {
        var track = ui.Image("PointsBar", card, "ui_panel", Theme.Colors.Danger).Pin(Alignment.UpperCenter, size, offset);
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        var fill = ui.Image("Fill", track, "ui_panel", Theme.Colors.Accent);
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        var fillRect = fill.GetRectTransform();
        // With both offsets at zero the fill's edges lie exactly on its anchors. An upper anchor
        // of 0.5 thus covers the left half of the track at any bar width.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0.5f, 1f);
        fillRect.OffsetMin = Vector2.Zero;
        fillRect.OffsetMax = Vector2.Zero;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fillRect;
        // The bar only displays the share; a player must not be able to drag it.
        slider.Interactable = false;
        // Matches the 0.5 anchor above, an even share before any points, and sets it without
        // raising a change event.
        slider.SetValueWithoutNotify(0.5f);
        return slider;
    }

    private static TopCatchDisplayViewComponent Slot(LayoutBuilder ui, Component card, string name, Alignment at, Vector2 offset)
    {
        var slot = ui.Place(new TopCatchSlotLayout(SlotSize), card);
        // The slots come from one layout with one key, so each gets its own name after placing to
        // be told apart in the hierarchy.
        slot.GameObject.Name = name;
        slot.Pin(at, new Vector2(SlotSize), offset);
        return slot;
    }
}

/// <summary>
/// The duel intro over the water: the player's name plate slides in from the left and the opponent's from the
/// right, they meet at "VS" with an impact burst, and the intro gives way after a moment.
/// </summary>
public sealed class DuelIntroLayout : ViewLayout<DuelIntroSubView>
{
    /// <summary>
    /// Length of the intro state. Arrival and events are fractions of it, but the "VS" keys add
    /// fixed times to the arrival, so it must stay above about 0.65 seconds for the keys to remain
    /// in order.
    /// </summary>
    public const float Seconds = 2.6f;

    /// <summary>
    /// Travel is how far to the side a plate starts. Its near edge is then 1100 - 410 = 690 from
    /// the centre, so it begins out of sight on a view up to 1380 wide.
    /// </summary>
    private const float PlateWidth = 820f, PlateHeight = 170f, Travel = 1100f;

    public override string Key => "DuelIntro";

    protected override void Build(LayoutBuilder ui, DuelIntroSubView view)
    {
        var shade = UIObject.Create<Image>("Shade", view.Transform);
        shade.Color = Theme.Colors.Scrim;
        shade.RaycastTarget = false;
        shade.Fill();
        // The plates rest 230 above and below the centre. At 170 high their near edges are 145
        // away, which leaves 25 free to the 240 high "VS" box.
        var player = Plate(ui, view, "PlayerPlate", Theme.Colors.Accent, new Vector2(0f, 230f), out view.playerNameLabel);
        var opponent = Plate(ui, view, "OpponentPlate", Theme.Colors.Danger, new Vector2(0f, -230f), out view.opponentNameLabel);
        var versus = ui.Text("Versus", view, "Duel_Vs", Theme.Type.Versus, Alignment.MiddleCenter, Theme.Colors.Gold)
            .Pin(Alignment.MiddleCenter, new Vector2(400f, 240f));
        versus.WordWrap = false;
        view.particleParent = ui.Node("Impact", view).Pin(Alignment.MiddleCenter, new Vector2(10f));
        // Must come after the plates are pinned, because IntroAnimator reads their resting
        // positions once, as it is built.
        view.animator = IntroAnimator(view, player, opponent, versus.GetRectTransform());
    }

    private static RectTransform Plate(LayoutBuilder ui, Component parent, string name, Color color, Vector2 offset, out TextLabel? label)
    {
        var plate = ui.Surface(name, parent, Theme.Card with { Color = color }).Pin(Alignment.MiddleCenter, new Vector2(PlateWidth, PlateHeight), offset);
        plate.RaycastTarget = false;
        label = ui.Label("Name", plate, Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.White).Fill(Theme.Spacing.M, 0f, Theme.Spacing.M, 0f);
        label.WordWrap = false;
        return plate.GetRectTransform();
    }

    private static Animator IntroAnimator(DuelIntroSubView view, RectTransform player, RectTransform opponent, RectTransform versus)
    {
        // The tracks add a sideways shift to these positions; writing the shift alone would drop
        // the 230 of height and put both plates on the centre line.
        var playerRest = player.AnchoredPosition;
        var opponentRest = opponent.AnchoredPosition;
        var animator = view.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        var intro = layer.AddState(DuelIntroSubView.IntroState, Seconds);
        // The plates meet at 0.78 seconds. "VS" stays at scale 0 until then, swells to 1.3 at 1.03
        // seconds and settles at 1 at 1.23 seconds.
        float arrive = Seconds * 0.3f;
        // Every track runs the whole state, so that the clip's time is the state's.
        intro.Clip = new AnimationClip()
            .AddTrack(new AnimationCurve(new Keyframe(0f, -Travel), new Keyframe(arrive, 0f), new Keyframe(Seconds, 0f)),
                x => player.AnchoredPosition = playerRest + new Vector2(x, 0f))
            .AddTrack(new AnimationCurve(new Keyframe(0f, Travel), new Keyframe(arrive, 0f), new Keyframe(Seconds, 0f)),
                x => opponent.AnchoredPosition = opponentRest + new Vector2(x, 0f))
            .AddTrack(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(arrive, 0f), new Keyframe(arrive + 0.25f, 1.3f), new Keyframe(arrive + 0.45f, 1f),
                new Keyframe(Seconds, 1f)), scale => versus.LocalScale = new Vector3(scale, scale, 1f));
        intro.AddEvent(0.02f, nameof(DuelIntroSubView.OnPlaySound));
        // Falls at about 0.83 seconds, just after the plates arrive at 0.78. Moving the arrival
        // means moving this fraction too, or the burst no longer meets the impact.
        intro.AddEvent(0.32f, nameof(DuelIntroSubView.OnPlayParticle));
        // Placed just short of the end, at about 2.57 seconds, so that it comes before the exit to
        // "Idle" at 1.
        intro.AddEvent(0.99f, nameof(DuelIntroSubView.OnDuelIntroAnimationEnded));
        intro.AddTransition("Idle").WithExitTime(1f);
        layer.DefaultState = "Idle";
        animator.Enabled = false;
        return animator;
    }
}

/// <summary>
/// The duel's result panel: the victory or defeat headline, the medal for a win, the two sides with their names,
/// "Winner" over the winning side, their top catches and totals, the coins and season tokens won or the no-reward
/// notice, and collect. Its "EndScreen" slides the panel in and calls the sounds and bursts.
/// </summary>
public sealed class DuelEndedLayout : ViewLayout<DuelEndedSubView>
{
    public const float Width = 980f, Height = 1320f, EndSeconds = 2.4f;

    /// <summary>
    /// Two columns take 880 of the 980 width, so the side margin must stay below 50 to leave a gap
    /// between them. These slots are larger than those of the heads-up display and have their own
    /// constants.
    /// </summary>
    private const float ColumnWidth = 440f, SlotSize = 130f, SlotGap = 10f;

    public override string Key => "DuelEnded";

    protected override Vector2? RootSize => new Vector2(Width, Height);

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.3f);

    protected override void Build(LayoutBuilder ui, DuelEndedSubView view)
    {
        var panel = ui.Surface("Panel", view, Theme.PopupPanel).Fill();
        // Unlike the decoration, the panel takes touches itself, so that they do not reach the
        // screen behind it.
        panel.RaycastTarget = true;

        // Both headlines are built in the same band and would overlap; the winner arrays below
        // hand them to the view so that one side's can be chosen.
        var victory = Headline(ui, panel, "Victory", "Duel_Victory", Theme.Colors.Gold);
        var defeat = Headline(ui, panel, "Defeat", "Duel_Defeat", Theme.Colors.Neutral);
        // Each burst hangs under its own headline, so it is hidden along with it.
        view.winParticlesParent = ui.Node("WinBurst", victory).Pin(Alignment.MiddleCenter, new Vector2(10f)).Transform;
        view.loseParticleParent = ui.Node("LoseBurst", defeat).Pin(Alignment.MiddleCenter, new Vector2(10f)).Transform;

        var medal = ui.Node("Medal", panel).Pin(Alignment.UpperCenter, new Vector2(200f), new Vector2(0f, -150f));
        var medalImage = UIObject.Create<Image>("MedalImage", medal.Transform).Fill();
        medalImage.PreserveAspect = true;
        medalImage.RaycastTarget = false;
        // There is no picture yet, so drawing stays off until one has been set.
        medalImage.Enabled = false;
        view.medal = medal.GameObject;
        view.medalImage = medalImage;

        var playerRibbon = Side(ui, panel, "Player", Alignment.UpperLeft, Theme.Colors.Accent, view.playerTopCatches,
            out view.playerName, out view.playerTotalPoints);
        var opponentRibbon = Side(ui, panel, "Opponent", Alignment.UpperRight, Theme.Colors.Danger, view.opponentTopCatches,
            out view.opponentName, out view.opponentTotalPoints);
        // Each array holds what belongs to that side's win. The opponent's pairs the defeat
        // headline with the opponent's ribbon, because the headline speaks to the player while the
        // ribbon marks the winner.
        view.playerWinnerBanner = [victory.GameObject, playerRibbon];
        view.opponentWinnerBanner = [defeat.GameObject, opponentRibbon];

        var strip = ui.Place(new CatchRewardLayout(), panel);
        strip.Pin(Alignment.LowerCenter, new Vector2(Width - 2f * Theme.Spacing.M, CatchRewardLayout.Height), new Vector2(0f, 230f));
        // These fields are filled when the strip is built, so the strip has to be placed before
        // its parts are sized and handed to the view.
        strip._coinRewardAmountRect!.SetSizeWithCurrentAnchors(0, 170f);
        strip._seasonPassTokenRewardAmountRect!.SetSizeWithCurrentAnchors(0, 170f);
        view.totalCoins = strip._coinRewardAmountLabel;
        view.totalSeasonPassTokens = strip._seasonPassTokenAmountLabel;
        // The amount's parent is handed over, so switching a reward off takes everything under
        // that parent with it and not just the number.
        view.coinsReward = strip._coinRewardAmountRect.Parent!.GameObject;
        view.seasonPassTokensReward = strip._seasonPassTokenRewardAmountRect.Parent!.GameObject;
        // The order is coins, tokens, medal. The view gets a bare list, so keep the order when
        // adding a place for a burst.
        view.rewardsParticleParent = [strip._coinRewardAmountRect.Transform, strip._seasonPassTokenRewardAmountRect.Transform, medal.Transform];
        var note = ui.Place(new CatchNoRewardLayout(), panel);
        // Takes the same place as the reward strip, so the two are alternatives: showing both
        // would lay one over the other.
        note.Pin(Alignment.LowerCenter, new Vector2(Width - 2f * Theme.Spacing.M, CatchNoRewardLayout.Height), new Vector2(0f, 230f));
        view._viewComponentsList = [strip, note];

        // The strip and the notice begin 230 above the bottom, so the button's height and its
        // margin together must stay below that.
        view.collectButton = ui.Button("Collect", panel, Theme.PrimaryButton, "Collect")
            .Pin(Alignment.LowerCenter, new Vector2(600f, Theme.PrimaryButton.Height), new Vector2(0f, Theme.Spacing.L));

        view.animator = EndAnimator(view, panel.GetRectTransform());
    }

    private static RectTransform Headline(LayoutBuilder ui, Component panel, string name, string key, Color color)
    {
        var label = ui.Text(name, panel, key, Theme.Type.Display, Alignment.MiddleCenter, color).Band(Alignment.UpperCenter, 130f, -Theme.Spacing.S);
        label.WordWrap = false;
        return label.GetRectTransform();
    }

    /// <summary>One side of the result: name, top catches and total, with its "Winner" ribbon (handed back).</summary>
    private static GameObject Side(LayoutBuilder ui, Component panel, string name, Alignment at, Color color,
        List<TopCatchDisplayViewComponent> slots, out TextLabel? playerName, out TextLabel? total)
    {
        // A positive x moves in from the left edge and a negative one from the right, which gives
        // both columns the same margin.
        float x = at == Alignment.UpperLeft ? Theme.Spacing.M : -Theme.Spacing.M;
        // The column runs from 400 to 960 of the panel's 1320 height. That leaves 360 below it, so
        // the strip, starting 230 up, has room for a height of 130.
        var side = ui.Surface(name, panel, Theme.Card with { Color = Theme.Colors.PanelHeader }).Pin(at, new Vector2(ColumnWidth, 560f), new Vector2(x, -400f));
        side.RaycastTarget = false;
        // Raised by 40, the 64 high ribbon stands out above the column and overlaps it by 24.
        var ribbon = ui.Surface("Winner", side, Theme.Card with { Color = Theme.Colors.Gold }).Pin(Alignment.UpperCenter, new Vector2(260f, 64f), new Vector2(0f, 40f));
        ribbon.RaycastTarget = false;
        ui.Text("Label", ribbon, "Duel_Winner", Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.Ink).Fill();
        var plate = ui.Surface("NamePlate", side, Theme.Card with { Color = color }).Band(Alignment.UpperCenter, 110f, -Theme.Spacing.M, Theme.Spacing.S);
        plate.RaycastTarget = false;
        playerName = ui.Label("Name", plate, Theme.Type.Body, Alignment.MiddleCenter, Theme.Colors.White).Fill(Theme.Spacing.S, 0f, Theme.Spacing.S, 0f);
        playerName.WordWrap = false;
        // Three slots and two gaps make 410, which leaves 15 on either side of the 440 column: the
        // slots start at 15, 155 and 295. The count 3 here and in the loop must change together.
        float rowWidth = 3 * SlotSize + 2 * SlotGap;
        for (int i = 0; i < 3; i++)
        {
            var slot = ui.Place(new TopCatchSlotLayout(SlotSize), side);
            slot.GameObject.Name = name + "Catch" + i;
            slot.Pin(Alignment.UpperLeft, new Vector2(SlotSize), new Vector2((ColumnWidth - rowWidth) / 2f + i * (SlotSize + SlotGap), -180f));
            // Filled from left to right on both sides, so here the opponent's first slot is the
            // leftmost, unlike in the heads-up display.
            slots.Add(slot);
        }
        // Sits 120 above the bottom to leave room for the 100 high total beneath it, as long as
        // the total's margin is at most 20.
        ui.Text("TotalLabel", side, "Duel_Total", Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White.WithAlpha(0.75f))
            .Band(Alignment.LowerCenter, 60f, 120f);
        total = ui.Label("Total", side, Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Gold).Band(Alignment.LowerCenter, 100f, Theme.Spacing.S);
        total.WordWrap = false;
        total.Text = "0";
        return ribbon.GameObject;
    }

    private static Animator EndAnimator(DuelEndedSubView view, RectTransform panel)
    {
        var animator = view.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        var end = layer.AddState(DuelEndedSubView.EndScreenState, EndSeconds);
        // The panel rises from 700 below and arrives at 0.48 seconds; the last key holds it there
        // to the end. The track writes the position outright instead of adding to a resting one,
        // which works because the panel fills its parent and so rests at zero.
        end.Clip = new AnimationClip().AddTrack(new AnimationCurve(new Keyframe(0f, -700f), new Keyframe(EndSeconds * 0.2f, 0f), new Keyframe(EndSeconds, 0f)),
            y => panel.AnchoredPosition = new Vector2(0f, y));
        end.AddEvent(0.02f, nameof(DuelEndedSubView.OnSlideInSound));
        // This and the later events wait for the panel to arrive: at 2.4 seconds in all they fall
        // at 0.6, 0.72, 1.08 and 1.44 seconds. Lengthening the slide past a quarter of the state
        // would start the burst on a moving panel.
        end.AddEvent(0.25f, nameof(DuelEndedSubView.PlayWinnerParticles));
        end.AddEvent(0.3f, nameof(DuelEndedSubView.OnWinSound));
        end.AddEvent(0.45f, nameof(DuelEndedSubView.OnMedalSlideInSound));
        end.AddEvent(0.6f, nameof(DuelEndedSubView.PlayRewardsParticles));
        end.AddTransition("Idle").WithExitTime(1f);
        layer.DefaultState = "Idle";
        animator.Enabled = false;
        return animator;
    }
}

/// <summary>
/// The duel fishing screen over the scene: the duel heads-up display at the top, the reeling display below it, the
/// duel cast panel at the bottom, the reel button, the hook banner and the slow-motion caption, the lost-fish and
/// catch panels, the result panel and over everything the intro.
/// </summary>
public sealed class DuelGameplayLayout : ViewLayout<DuelGameplayView>
{
    public const string TemplateKey = "DuelGameplayScreen";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, DuelGameplayView view)
    {
        // Parts placed later lie over earlier ones, so the order of these calls is the stacking
        // order: the cast panel lowest, the intro last.
        ui.Place(new DuelCastPanelLayout(), view);
        // The reeling display keeps its look, below the duel's own.
        ui.Place(new HudLayout(), view).Fill(0f, DuelHudLayout.Height, 0f, 0f);
        var reel = ui.Place(new ReelButtonLayout(), view);
        var banner = ui.Place(new HookBannerLayout(), view);
        var caption = ui.Place(new CaptionLayout(), view);
        var lost = ui.Place(new LostFishLayout(), view);

        ui.Place(new DuelHudLayout(), view).Pin(Alignment.UpperCenter, DuelHudLayout.Size, new Vector2(0f, -Theme.Spacing.S));

        var catchPanel = ui.Place(new CatchLayout(), view);
        // Pin asks for a size, so the panel's own is read back and passed in unchanged; it must be
        // placed first for that size to be there.
        catchPanel.Pin(Alignment.MiddleCenter, catchPanel.GetRectTransform().SizeDelta, new Vector2(0f, -Theme.Spacing.XL));
        ui.Place(new DuelEndedLayout(), view).Pin(Alignment.MiddleCenter, new Vector2(DuelEndedLayout.Width, DuelEndedLayout.Height));
        ui.Place(new DuelIntroLayout(), view);

        // These four go into the view's component list; the other parts are placed beneath the
        // view without being listed.
        view._viewComponentsList = [reel, banner, caption, lost];
    }
}
