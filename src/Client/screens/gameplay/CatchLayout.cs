/*
 * Builds the catch panel in code and hands its parts to CatchSubView through that view's internal
 * fields. Build goes from the rarity band down to the collect button and adds the show animator
 * last, with Stars, Stats, AddPop, Spinner and ShowAnimator each making one portion. The view
 * later finds animators by their index in a module or by their tint channel, so the order of the
 * Add calls and the enabled channels are a contract between the two classes. The ribbon, the
 * spinner and the animator are left switched off here and are turned on at run time.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Screens.Gameplay;

using Looks = Tidecall.Client.Ui.Theme.Theme;
using Tidecall.Client.Ui.Theme;

/// <summary>
/// The catch panel over the landed fish: a rarity band in the rarity's gradient with the rarity's name, the fish's
/// name, the new-record ribbon, five stars, the points, weight and length, the reward strip or the no-reward note,
/// and the collect button under its veil. The animator's "ShowCatchView" calls the panel's five steps: the rarity
/// burst, the stars, the bonus pops, the reward bursts and its own switch-off.
/// </summary>
public sealed class CatchLayout : ViewLayout<CatchSubView>
{
    public const string TemplateKey = "CatchPanel";

    public const int StarCount = 5;

    /// <summary>
    /// Width also sets the three stat columns, so they follow a change here, while the vertical
    /// offsets in Build are plain numbers and have to be moved by hand.
    /// </summary>
    private const float Width = 920f, Height = 1180f, StarSize = 120f, StatHeight = 170f, ShowSeconds = 2.2f;

    public override string Key => TemplateKey;

    protected override Vector2? RootSize => new Vector2(Width, Height);

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.3f);

    protected override void Build(LayoutBuilder ui, CatchSubView view)
    {
        var panel = ui.Surface("Panel", view, Looks.PopupPanel).Fill();
        panel.RaycastTarget = true;

        var band = ui.Image("RarityBand", panel, "ui_panel", Color.White).Band(Alignment.UpperCenter, 150f);
        band.Type = ImageType.Sliced;
        band.RaycastTarget = false;
        view._uiRarityGradient = band.AddComponent<GradientEffect>();
        view._uiRarityGradient.Direction = GradientDirection.Horizontal;
        // Taken through Result, so the field is filled before Build returns; the view reads it
        // without a null check when a catch arrives.
        view._rarityColorData = ui.Content.Load<RarityColorData>(RarityColorData.ContentKey).Result;
        view._rarityLabel = ui.RuntimeText("Rarity", band, Looks.Type.Title, Looks.Colors.White).Fill();
        view._rarityLabel.WordWrap = false;
        // Must hold nothing but bursts: PlayRarityParticle destroys all children of this node
        // before it adds a new one.
        view._rarityParticleParent = ui.Node("RarityBurst", band).Pin(Alignment.MiddleCenter, new Vector2(10f));

        view._fishNameLabel = ui.RuntimeText("FishName", panel, Looks.Type.Display, Looks.Colors.Ink)
            .Band(Alignment.UpperCenter, 120f, offsetY: -180f, inset: Looks.Spacing.M);

        var record = ui.Image("NewRecord", panel, "ui_panel", Looks.Colors.Gold).Pin(Alignment.UpperCenter, new Vector2(420f, 76f), new Vector2(0f, -300f));
        record.Type = ImageType.Sliced;
        record.RaycastTarget = false;
        ui.Text("Label", record, "New_Record", Looks.Type.Caption, Alignment.MiddleCenter, Looks.Colors.Ink).Fill();
        // The ribbon starts 0.08 above its resting scale and eases back over 0.6 seconds, again
        // and again. It is the module's animator 0, the index the view plays and resets.
        var glow = record.AddComponent<UIAnimator>();
        glow.Loop = true;
        glow.Scale.Enabled = true;
        glow.Scale.Duration = 0.6f;
        glow.Scale.Ease = Ease.InOutSine;
        glow.Scale.StartOffset = new Vector3(0.08f);
        view._glowFishAnimatorModule = record.AddComponent<UIAnimatorModule>();
        view._glowFishAnimatorModule.Add(glow);
        view._newRecrod = record.GameObject;
        // Stays off until the view's OnShowEnded finds that the catch is a new record.
        record.GameObject.SetActive(false);

        Stars(ui, panel, view);
        Stats(ui, panel, view);

        // Both strips take the same place at offset -820; the view shows one and hides the other,
        // depending on whether the catch has rewards.
        var rewards = ui.Place(new CatchRewardLayout(), panel);
        rewards.Band(Alignment.UpperCenter, CatchRewardLayout.Height, offsetY: -820f, inset: Looks.Spacing.M);
        var noRewards = ui.Place(new CatchNoRewardLayout(), panel);
        noRewards.Band(Alignment.UpperCenter, CatchNoRewardLayout.Height, offsetY: -820f, inset: Looks.Spacing.M);
        // The strip's coin amount is the panel's coin label: it shows the base reward and pops to the boosted one,
        // white on the strip made dark like the values above it.
        view._coinRewardAmountLabel = rewards._coinRewardAmountLabel;
        // The recolouring is skipped when the strip has no child named "Strip" with an image; the
        // labels below turn white either way.
        if (rewards.Transform.Find("Strip")?.GameObject.GetComponent<Image>() is { } strip)
        {
            strip.Color = Looks.Colors.PanelHeader;
        }
        rewards._coinRewardAmountLabel!.Color = Looks.Colors.White;
        rewards._seasonPassTokenAmountLabel!.Color = Looks.Colors.White;
        // The view's Initialize looks up a label's animators once and keeps them, so they have to
        // be on the label before that.
        AddPop(view._coinRewardAmountLabel!);
        // The bursts play at these two rects, and a rect whose half of the strip is hidden gets
        // none.
        view._rewardsParticleParent = [rewards._coinRewardAmountRect!, rewards._seasonPassTokenRewardAmountRect!];
        // The search beneath noRewards also returns noRewards itself, so the filter keeps it from
        // being listed twice. Inactive children are included because nested components may be
        // switched off at this point.
        view._viewComponentsList = [rewards, noRewards, .. noRewards.GameObject.GetComponentsInChildren<ViewComponent>(includeInactive: true).Where(c => c != noRewards)];

        view._collectButton = ui.Button("Collect", panel, Looks.PrimaryButton, "Collect")
            .Pin(Alignment.LowerCenter, new Vector2(560f, Looks.PrimaryButton.Height), new Vector2(0f, Looks.Spacing.L));
        // The veil is a child of the button and fills it, so it covers the button alone. It starts
        // transparent and lets touches through; the view's EnableLoader and DisableLoader show and
        // hide it through the fade panel.
        var veil = UIObject.Create<Image>("CollectVeil", view._collectButton.Transform);
        veil.Color = Looks.Colors.Scrim;
        veil.Fill();
        var veilGroup = veil.AddComponent<CanvasGroup>();
        veilGroup.Alpha = 0f;
        veilGroup.BlocksRaycasts = false;
        veilGroup.Interactable = false;
        view._collectButtonFade = veil.AddComponent<FadePanel>();
        view._collectButtonFade._canvasGroup = veilGroup;
        view._collectButtonFade._loader = Spinner(ui, veil);
        view._collectButtonFade._registersAsInstance = false;

        view._animator = ShowAnimator(view);
    }

    private static void Stars(LayoutBuilder ui, Component panel, CatchSubView view)
    {
        var row = ui.Node("Stars", panel).Pin(Alignment.UpperCenter, new Vector2(StarCount * StarSize + (StarCount - 1) * Looks.Spacing.S, StarSize),
            new Vector2(0f, -400f));
        for (int i = 0; i < StarCount; i++)
        {
            // Offset of the star's centre from the row's centre. With five stars of 120 and a gap
            // of S the row is 600 + 4S wide, so star 0 sits at -240 - 2S, star 2 at 0 and star 4
            // at 240 + 2S.
            var x = i * (StarSize + Looks.Spacing.S) + StarSize / 2f - row.SizeDelta.X / 2f;
            // The dim star stays visible under the two popping ones and marks a level the catch
            // did not reach.
            var slot = ui.Image("Star" + i, row, "icon_star_M", Looks.Colors.Neutral.WithAlpha(0.3f)).Pin(Alignment.MiddleCenter, new Vector2(StarSize), new Vector2(x, 0f));
            slot.PreserveAspect = true;
            slot.RaycastTarget = false;
            var module = slot.AddComponent<UIAnimatorModule>();
            // The order is fixed: the view plays index 0 for an earned star and index 1 for a
            // bonus star, so swapping these lines would swap the colours.
            module.Add(StarPop(ui, slot, "Earned", Color.White));
            module.Add(StarPop(ui, slot, "Extra", Looks.Colors.Of(new Vector4(0.45f, 0.9f, 0.45f, 1f))));
            view._starAnimators.Add(module);
        }
    }

    // A star that pops in from nothing; its start pose is hidden.
    private static UIAnimator StarPop(LayoutBuilder ui, Component slot, string name, Color color)
    {
        var star = ui.Image(name, slot, "icon_star_M", color).Fill();
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        star.Transform.LocalScale = Vector3.One;
        var pop = star.AddComponent<UIAnimator>();
        pop.Scale.Enabled = true;
        pop.Scale.Duration = 0.3f;
        pop.Scale.Ease = Ease.OutBack;
        // The offset adds to the resting scale of 1, so the start pose has scale 0 and the star
        // cannot be seen until it is played.
        pop.Scale.StartOffset = new Vector3(-1f);
        return pop;
    }

    private static void Stats(LayoutBuilder ui, Component panel, CatchSubView view)
    {
        // The values are white on a dark card: the panel resets them to white for every catch before their pops.
        var stats = ui.Surface("Stats", panel, Looks.Card with { Color = Looks.Colors.PanelHeader }).Band(Alignment.UpperCenter, StatHeight, offsetY: -560f, inset: Looks.Spacing.M);
        // The card is inset by M on both sides, so three columns of this width fill it exactly;
        // column 2 starts at two thirds of the card.
        var third = (Width - 2f * Looks.Spacing.M) / 3f;
        view._pointsLabel = Stat(ui, stats, "Points", "PTS", 0, third);
        view._weightAmountLabel = Stat(ui, stats, "Weight", "Catch_Weight", 1, third);
        // Length gets no AddPop, since AnimateBonuses raises just coins, weight and points.
        view._lengthColorLabel = Stat(ui, stats, "Length", "Catch_Length", 2, third);
        AddPop(view._pointsLabel);
        AddPop(view._weightAmountLabel);
    }

    private static TextLabel Stat(LayoutBuilder ui, Component stats, string name, string captionKey, int column, float width)
    {
        var cell = ui.Node(name, stats).Pin(Alignment.MiddleLeft, new Vector2(width, StatHeight), new Vector2(column * width, 0f));
        ui.Text("Caption", cell, captionKey, Looks.Type.Caption, Alignment.MiddleCenter, Looks.Colors.Gold)
            .Band(Alignment.UpperCenter, 60f, offsetY: -Looks.Spacing.XS);
        var value = ui.Label("Value", cell, Looks.Type.Heading, Alignment.MiddleCenter, Looks.Colors.White)
            .Band(Alignment.LowerCenter, 90f, offsetY: Looks.Spacing.XS);
        return value;
    }

    /// <summary>The bonus pop of a value: a swell and a gold flash, each its own animator.</summary>
    private static void AddPop(TextLabel label)
    {
        // Leaves the tint channel off, which is how the view's AnimatorsOf recognises the movement
        // animator; the one with tint on is taken as the colour animator. Enabling tint on both
        // would leave the label without a movement animator, and Pop would then do nothing.
        var swell = label.AddComponent<UIAnimator>();
        swell.Scale.Enabled = true;
        swell.Scale.Duration = 0.45f;
        swell.Scale.Ease = Ease.OutBack;
        // The value jumps to 1.35 times its size and settles back to 1.
        swell.Scale.StartOffset = new Vector3(0.35f);
        var flash = label.AddComponent<UIAnimator>();
        flash.Tint.Enabled = true;
        flash.Tint.Duration = 0.8f;
        flash.Tint.Ease = Ease.OutQuad;
        var gold = Looks.Colors.Gold;
        // The offset is measured from white, so the flash starts at gold just when the label rests
        // at white: a gold channel of 0.8 gives -0.2, and 1 - 0.2 is 0.8 again. A label with
        // another resting colour would start from another tint.
        flash.Tint.StartOffset = new Vector3(gold.R - 1f, gold.G - 1f, gold.B - 1f);
    }

    private static Loader Spinner(LayoutBuilder ui, Component veil)
    {
        var spinnerObject = UIObject.Create("Spinner", veil.Transform);
        spinnerObject.GetRectTransform().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(90f));
        var ring = ui.Node("Ring", spinnerObject.GetRectTransform()).Fill();
        for (int i = 0; i < 8; i++)
        {
            // Sine goes to x and cosine to y, so dot 0 sits at the top and the dots run clockwise:
            // dot 2, a quarter turn on, lands at (34, 0) on the right.
            float angle = MathF.Tau * i / 8;
            // Opacity climbs from 0.25 at dot 0 to 1 at dot 7, which gives the ring a fading tail.
            var dot = ui.Image("Dot" + i, ring, "ui_dot_panel", Looks.Colors.White.WithAlpha(0.25f + 0.75f * i / 7f));
            dot.RaycastTarget = false;
            dot.Pin(Alignment.MiddleCenter, new Vector2(18f), new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 34f);
        }
        var loader = spinnerObject.AddComponent<Loader>();
        loader._loader = ring;
        spinnerObject.SetActive(false);
        return loader;
    }

    private static Animator ShowAnimator(CatchSubView view)
    {
        var animator = view.AddComponent<Animator>();
        // Unscaled time keeps the show at its own pace when the game's time scale changes.
        animator.UseUnscaledTime = true;
        var layer = animator.GetLayer(0);
        layer.AddState("Idle", 1f, loop: true);
        var show = layer.AddState(CatchSubView.ShowAnimationState, ShowSeconds);
        // Events call the view's methods by name; nameof keeps the names in step with a rename.
        // The stars come before the bonuses and the reward bursts, and the switch-off has to stay
        // last, because a disabled animator would not reach later events.
        show.AddEvent(0.05f, nameof(CatchSubView.PlayRarityParticle));
        show.AddEvent(0.15f, nameof(CatchSubView.PlayStarsAnimation));
        show.AddEvent(0.45f, nameof(CatchSubView.AnimateBonuses));
        show.AddEvent(0.6f, nameof(CatchSubView.PlayRewardsParticles));
        show.AddEvent(0.98f, nameof(CatchSubView.TurnOffAnimator));
        show.AddTransition("Idle").WithExitTime(1f);
        layer.DefaultState = "Idle";
        // Nothing plays until the view's ShowView enables the animator and starts the show state
        // from its beginning.
        animator.Enabled = false;
        return animator;
    }
}
