using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Ui.Components;

using Theme = Tidecall.Client.Ui.Theme.Theme;

/// <summary>
/// The top bar of the menu: on a dark band along the top, the level star with the level on it and the
/// experience beside it at the left (the way to the anglers career), and at the right the coin and gem
/// counters, each a pill with its icon (the ways to the store's sections). It fades when hidden; casting slides
/// it up.
/// </summary>
public sealed class TopBarLayout : ViewLayout<TopBarController>
{
    /// <summary>The bar's height on the reference canvas; screens keep their content below it.</summary>
    public const float Height = 190f;

    private const float PillHeight = 112f, CoinsWidth = 300f, GemsWidth = 260f, IconSize = 96f, StarSize = 150f;

    public override string Key => "TopBar";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => FadePreset;

    private static UIAnimationPreset FadePreset => UIAnimationPreset.FadeOf(0.2f);

    private static UIAnimationPreset SlidePreset => UIAnimationPreset.SlideOf(SlideDirection.Top, 0.25f);

    protected override void Build(LayoutBuilder ui, TopBarController view)
    {
        view.Band(Alignment.UpperCenter, Height);
        var background = ui.Image("Background", view, "ui_panel", Theme.Colors.PanelHeader);
        background.Type = ImageType.Sliced;
        // The upper rounded corners lie above the screen's edge.
        background.Fill(top: -2f * Theme.Spacing.M);

        var progress = UIObject.Create<Image>("PlayerProgressButton", view.Transform)
            .Pin(Alignment.MiddleLeft, new Vector2(380f, StarSize), new Vector2(Theme.Spacing.M, 0f));
        progress.Color = Theme.Roles.HitArea;
        view._playerProgressButton = progress.AddComponent<UIButton>();
        var star = ui.Image("LevelStar", progress, "icon_level_M").Pin(Alignment.MiddleLeft, new Vector2(StarSize));
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        view._levelLabel = ui.Label("LevelLabel", star, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Ink)
            .Fill(0f, Theme.Spacing.S, 0f, 0f);
        ui.Text("LevelCaption", progress, "Level", Theme.Type.Caption, Alignment.LowerLeft, Theme.Colors.Gold)
            .Pin(Alignment.UpperLeft, new Vector2(210f, 60f), new Vector2(StarSize + Theme.Spacing.S, -Theme.Spacing.XS));
        view._experienceLabel = ui.Label("ExperienceLabel", progress, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.White)
            .Pin(Alignment.LowerLeft, new Vector2(210f, 70f), new Vector2(StarSize + Theme.Spacing.S, Theme.Spacing.XS));

        var gems = Counter(ui, view, "GemsButton", "icon_gem_M", GemsWidth, -Theme.Spacing.M, out var gemsLabel);
        view._gemsButton = gems;
        view._gemsLabel = gemsLabel;
        var coins = Counter(ui, view, "CoinsButton", "icon_coin_M", CoinsWidth, -Theme.Spacing.M - GemsWidth - Theme.Spacing.S,
            out var coinsLabel);
        view._coinsButton = coins;
        view._coinsLabel = coinsLabel;

        view._viewComponent = view.GetComponent<UIContainer>();
        view._uiAnimator = view.GetComponent<UIContainerAnimator>();
        view._fadeAnimationPreset = FadePreset;
        view._slideAnimationPreset = SlidePreset;
    }

    // A pill at the right of the bar, its icon overlapping its left end and its number right-aligned.
    private static UIButton Counter(LayoutBuilder ui, TopBarController view, string name, string iconKey, float width, float right,
        out TextLabel label)
    {
        var pill = ui.Surface(name, view, Theme.Card with { Color = Theme.Colors.Toast })
            .Pin(Alignment.MiddleRight, new Vector2(width, PillHeight), new Vector2(right, 0f));
        var button = pill.AddComponent<UIButton>();
        var icon = ui.Image("Icon", pill, iconKey).Pin(Alignment.MiddleLeft, new Vector2(IconSize), new Vector2(Theme.Spacing.XS, 0f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        label = ui.Label("Amount", pill, Theme.Type.Body, Alignment.MiddleRight, Theme.Colors.White)
            .Fill(IconSize + Theme.Spacing.S, 0f, Theme.Spacing.M, 0f);
        return button;
    }
}
