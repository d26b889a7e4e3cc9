/*
 * Builds the fishing heads-up display and the reel button in code, and wires the created pieces
 * into the internal fields of the view components that run them. HudLayout.Build makes three
 * widgets under the sub-view, then one helper per widget adds its graphics and hands over
 * rectangles, animators and thresholds. Horizontal measures in the tension bar derive from
 * TensionBarWidth, so a band given as a fraction of the scale lands on the same spot as the fill.
 * BonusCaptionLayout supplies the caption template that the bonus bar receives, and
 * ReelButtonLayout is a separate view with its own key.
 */
using System.Numerics;
using FishingLogic;
using Kavel.Localization.Runtime;
using Tidecall.Client.Fishing;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Looks = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>
/// The reeling heads-up display at the top of the screen: the tension bar with the combo area over the scene's
/// bonus band (narrowed to the big-hook band), its low and high looks at the reel's tension limits and the shared
/// warning rim; the bonus bar with its percentage, five glow marks and the praise captions above it; and the
/// distance label that follows the fish.
/// </summary>
public sealed class HudLayout : ViewLayout<CasualHudSubView>
{
    public const string TemplateKey = "CasualHud";

    /// <summary>
    /// Width of the full tension scale: a tension of 0.5 lies 450 units from the left edge. The
    /// widget sizes, combo area, end glows and fill limit are computed from it.
    /// </summary>
    public const float TensionBarWidth = 900f;
    public const float TensionBarHeight = 56f;
    public const float BonusBarWidth = 700f;
    /// <summary>
    /// Percentage step handed to the bonus bar. Five GlowSegments times 20 makes 100, so change the
    /// two together to keep the marks matched to the full bar.
    /// </summary>
    public const float BonusStep = 20f;
    public const int GlowSegments = 5;

    /// <summary>The bonus bands used when the tuning cannot be read.</summary>
    public static readonly (float Min, float Max) DefaultBonusBand = (0.45f, 0.7f);

    /// <summary>
    /// Narrower than the ordinary band: 0.18 of the scale, or 162 units, against 0.25, or 225
    /// units.
    /// </summary>
    public static readonly (float Min, float Max) DefaultBigHookBonusBand = (0.5f, 0.68f);

    /// <summary>The scene's bonus band on the tension scale, from its tuning (an ordinary cast, or a big-hook one).</summary>
    public static (float Min, float Max) BandOf(ContentStore content, bool bigHook)
    {
        // The two bands are separate assets and fall back separately, so one unreadable asset
        // leaves the other's tuning in use. The loaded values are read only when TryLoad succeeds.
        var name = bigHook ? "ComboLineBigHookConfiguration" : "ComboLineConfiguration";
        return ConfigurationAsset.TryLoad<ComboLineConfiguration>(content, name, out var tuning, out _)
            ? (tuning.MinRange, tuning.MaxRange)
            : bigHook ? DefaultBigHookBonusBand : DefaultBonusBand;
    }

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, CasualHudSubView view)
    {
        // The extra 40 units give a 940-unit widget, enough for the 928-unit warning rim. It
        // starts 210 below the top and is 120 high, so it ends at 330, where the bonus widget
        // begins.
        var tension = ui.Widget<ComboAreaViewComponent>("TensionBar", view)
            .Pin(Alignment.UpperCenter, new Vector2(TensionBarWidth + 40f, 120f), new Vector2(0f, -210f));
        var bonus = ui.Widget<BonusBarViewComponent>("BonusBar", view)
            .Pin(Alignment.UpperCenter, new Vector2(TensionBarWidth + 40f, 110f), new Vector2(0f, -330f));
        var distance = ui.Widget<FishDistanceViewComponent>("FishDistance", view).Fill();
        ComboArea(ui, tension);
        BonusBar(ui, bonus);
        FishDistance(ui, distance);
        // This needs both bars to exist already: the distance label is given their rectangles as
        // the things to stay below, so it does not cover them while following the fish.
        distance._keepBelow = [tension.GameObject.GetRectTransform(), bonus.GameObject.GetRectTransform()];
        // Hands the widgets to the sub-view. A widget added to this layout must be listed here
        // too, or the sub-view's list will not contain it.
        view._viewComponentsList.AddRange([tension, bonus, distance]);
    }

    private static void ComboArea(LayoutBuilder ui, ComboAreaViewComponent area)
    {
        var band = BandOf(ui.Content, bigHook: false);
        var bigHookBand = BandOf(ui.Content, bigHook: true);
        // Created before the track so that it lies behind it. At 28 units larger in both
        // directions, it shows as a 14-unit rim around the bar.
        var warning = ui.Image("Warning", area, "ui_frame", Looks.Colors.Danger);
        warning.Type = ImageType.Sliced;
        warning.RaycastTarget = false;
        warning.Pin(Alignment.MiddleCenter, new Vector2(TensionBarWidth + 28f, TensionBarHeight + 28f));
        area._tensionWarningAnimator = ui.Container(warning.GameObject, UIAnimationPreset.FadeOf(0.15f), UIAnimationPreset.FadeOf(0.3f));

        var track = ui.Surface("Track", area, Looks.Card);
        track.Color = Looks.Colors.Ink.WithAlpha(0.55f);
        track.Pin(Alignment.MiddleCenter, new Vector2(TensionBarWidth, TensionBarHeight));
        var fill = ui.Image("Fill", track, "ui_panel", Looks.Colors.White.WithAlpha(0.85f));
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        // Anchored to the track's left edge with its pivot there, and stretched to the track's
        // height. It starts at zero width, and a growing width extends only to the right.
        fill.GameObject.GetRectTransform().Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 0f));
        var bar = track.AddComponent<FillMaskBar>();
        bar._fillMaskTransform = fill.GameObject.GetRectTransform();
        bar._minWidth = 0f;
        bar._maxWidth = TensionBarWidth;
        area._tensionBar = bar;

        // Turns the band into track units. With the default 0.45 to 0.7, the width is 0.25 × 900 =
        // 225 and the centre is 0.575 × 900 = 517.5.
        float normal = (band.Max - band.Min) * TensionBarWidth;
        float centre = (band.Min + band.Max) / 2f * TensionBarWidth;
        var combo = ui.Image("ComboArea", track, "ui_panel", Theme.Roles.ComboArea);
        combo.Type = ImageType.Sliced;
        combo.RaycastTarget = false;
        // The pivot is in the middle, so changing the width later keeps the area centred. The
        // height of -8 is relative to the stretched anchors: 56 - 8 = 48 units, leaving 4 above
        // and below.
        combo.GameObject.GetRectTransform().Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(centre, 0f), new Vector2(normal, -8f));
        area._comboArea = combo.GameObject.GetRectTransform();
        area._comboAreaNormal = normal;
        area._comboAreaSmall = (bigHookBand.Max - bigHookBand.Min) * TensionBarWidth;
        // A quarter wider than the ordinary area: 225 becomes 281.25 with the default band.
        area._comboAreaBig = normal * 1.25f;

        // Taken from the reeling state itself, so the bar's low and high looks use the same limits
        // as the fishing logic.
        var (low, high) = global::Fishing.FishingStateReel.TensionLimits;
        area._lowTensionTreshold = low;
        area._highTensionTreshold = high;
        area._lowTensionAnimator = Look(ui, track, "LowTension", Theme.Roles.LowTension, Alignment.MiddleLeft);
        area._highTensionAnimator = Look(ui, track, "HighTension", Looks.Colors.Danger.WithAlpha(0.9f), Alignment.MiddleRight);
    }

    /// <summary>A glow over one end of the track, with its own show and hide.</summary>
    private static UIContainer Look(LayoutBuilder ui, Component track, string name, Color color, Alignment end)
    {
        var glow = ui.Image(name, track, "ui_panel", color);
        glow.Type = ImageType.Sliced;
        glow.RaycastTarget = false;
        // Covers 16% of the track, 144 units, inward from the chosen end.
        glow.Pin(end, new Vector2(TensionBarWidth * 0.16f, TensionBarHeight));
        return ui.Container(glow.GameObject, UIAnimationPreset.FadeOf(0.12f), UIAnimationPreset.FadeOf(0.25f));
    }

    private static void BonusBar(LayoutBuilder ui, BonusBarViewComponent bonus)
    {
        var track = ui.Surface("Track", bonus, Looks.Card);
        track.Color = Looks.Colors.Ink.WithAlpha(0.55f);
        // The track spans 20 to 720 in the 940-unit widget and the percentage backing spans 760 to
        // 930, so 40 units stay free between them. Widening either needs this sum redone.
        track.Pin(Alignment.MiddleLeft, new Vector2(BonusBarWidth, 40f), new Vector2(20f, -10f));
        var fill = ui.Image("Fill", track, "ui_panel", Looks.Colors.Gold);
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        fill.GameObject.GetRectTransform().Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var bar = track.AddComponent<FillMaskBar>();
        bar._fillMaskTransform = fill.GameObject.GetRectTransform();
        bar._maxWidth = BonusBarWidth;
        bonus._bonusBar = bar;

        var backing = ui.Surface("PercentageBacking", bonus, Looks.Toast);
        backing.RaycastTarget = false;
        backing.Pin(Alignment.MiddleRight, new Vector2(170f, 76f), new Vector2(-10f, -10f));
        var percentage = ui.Label("Percentage", backing, Looks.Type.Heading, Alignment.MiddleCenter, Looks.Colors.Gold).Fill();
        percentage.Text = "<b>0%</b>";
        // Only scaling is enabled on this animator. It is handed over as the percentage's
        // animator, while ProgressScaleSizeAnim on the same label is handed over separately as its
        // scale animation.
        var pulse = percentage.AddComponent<UIAnimator>();
        pulse.Scale.Enabled = true;
        pulse.Scale.Duration = 0.25f;
        pulse.Scale.Ease = Ease.OutQuad;
        var scale = percentage.AddComponent<ProgressScaleSizeAnim>();
        scale._offsetSizeScale = 0.08f;
        bonus._bonusPercentageLabel = percentage;
        bonus._bonusTextScaleAnim = scale;
        bonus._percentageTextAnimator = pulse;

        var segments = new List<UIAnimator>();
        for (int i = 0; i < GlowSegments; i++)
        {
            var mark = ui.Image("Glow" + i, track, "bonus_star_XS", Looks.Colors.Gold);
            mark.PreserveAspect = true;
            mark.RaycastTarget = false;
            // Marks stand 24 units before the end of each fifth: 116, 256, 396, 536 and 676. The
            // shift keeps the last 44-unit mark inside the bar, with its right edge at 698 of 700.
            float x = (i + 1) * BonusBarWidth / GlowSegments - 24f;
            mark.GameObject.GetRectTransform().Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(x, 36f), new Vector2(44f, 44f));
            var glow = mark.AddComponent<UIAnimator>();
            glow.Scale.Enabled = true;
            glow.Scale.StartOffset = new System.Numerics.Vector3(0.8f);
            glow.Scale.Duration = 0.35f;
            glow.Scale.Ease = Ease.OutBack;
            // Marks start hidden, so an empty bar shows none of them. The list keeps them in order
            // from left to right.
            mark.GameObject.SetActive(false);
            segments.Add(glow);
        }
        bonus._comboBarUIAnimModule = segments;
        bonus._comboBarPercentageAnimationTreshold = BonusStep;
        bonus._textEffectPosition = ui.Node("Captions", bonus).Pin(Alignment.MiddleCenter, new Vector2(700f, 120f), new Vector2(-80f, -190f));
        // The bar gets a caption template, not a visible caption. Its 700 by 120 root matches the
        // size of the Captions node.
        bonus._tensionBarTextAnimationComponent = new BonusCaptionLayout().Template(ui.Content);
        bonus._bonusPoints = "Combo_Max";
    }

    private static void FishDistance(LayoutBuilder ui, FishDistanceViewComponent distance)
    {
        var pill = ui.Surface("Pill", distance, Looks.Toast);
        pill.RaycastTarget = false;
        // Pivot at the bottom middle: the label stands centred over the point it is given.
        pill.GameObject.GetRectTransform().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(-1000f, -1000f), new Vector2(230f, 84f));
        var label = ui.Label("Amount", pill, Looks.Type.Body, Alignment.MiddleCenter, Looks.Colors.White).Fill();
        distance._fishDistanceRect = pill.GameObject.GetRectTransform();
        distance._fishDistanceAmountLabel = label;
        distance._scaleOffset = 0.75f;
        distance._fishDistanceOffset = 40f;
    }
}

/// <summary>A praise caption of the bonus bar: it rises and fades, then removes itself.</summary>
public sealed class BonusCaptionLayout : ComponentLayout<TensionBarTextAnimation>
{
    public override string Key => "BonusCaption";

    protected override Vector2? RootSize => new Vector2(700f, 120f);

    protected override void Build(LayoutBuilder ui, TensionBarTextAnimation caption)
    {
        var label = ui.Label("Text", caption, Looks.Type.Display, Alignment.MiddleCenter, Looks.Colors.Gold).Fill();
        // No key is set here, because the caption's wording is chosen at run time.
        label.AddComponent<LocalizedText>().InitializeAtRuntime = true;
        caption._tensionBarText = label;
        var rise = caption.AddComponent<UIAnimator>();
        rise.Move.Enabled = true;
        rise.Move.EndOffset = new System.Numerics.Vector3(0f, 50f, 0f);
        rise.Move.Duration = 1.1f;
        rise.Fade.Enabled = true;
        rise.Fade.StartOffset = System.Numerics.Vector3.Zero;
        rise.Fade.EndOffset = new System.Numerics.Vector3(-1f, 0f, 0f);
        // The caption stays opaque for 0.6 seconds, then fades for 0.5. That ends at 1.1 seconds,
        // together with the 50-unit rise, so keep the two sums equal when changing either.
        rise.Fade.StartDelay = 0.6f;
        rise.Fade.Duration = 0.5f;
        rise.PlayOnStart = true;
        caption.AddComponent<CanvasGroup>();
        // Ties the caption's lifetime to its animation: when the animator finishes, the caption
        // destroys its own object.
        rise.OnFinished.AddListener(caption.DestroySceneObject);
    }
}

/// <summary>The reel button at the lower right: held to reel in.</summary>
public sealed class ReelButtonLayout : ViewLayout<ReelViewComponent>
{
    public const string TemplateKey = "ReelButton";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, ReelViewComponent view)
    {
        var button = ui.Button("Button", view, Looks.PrimaryButton, "Reel", out var caption)
            .Pin(Alignment.LowerCenter, new Vector2(620f, 240f), new Vector2(0f, 220f));
        // Set after the button is made, to replace the caption size that came with the button
        // style.
        caption.FontSize = Looks.Type.Display;
        view._reelButton = button;
    }
}
