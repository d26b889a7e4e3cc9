using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.Client.Screens.Home.Badges;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM;

/// <summary>
/// The bottom navigation bar of the menu: a dark band along the bottom with home, shop, season pass and profile,
/// each an icon whose picture shows the selected state over its caption, and the round safe button floating above
/// the bar's left end, off until a screen switches it on. The bar fades when hidden; casting slides it down.
/// </summary>
public sealed class NavigationLayout : ViewLayout<NavigationView>
{
    /// <summary>The bar's height on the reference canvas; screens keep their content above it.</summary>
    public const float Height = 230f;

    private const float IconSize = 132f, SafeButtonSize = 150f;

    /// <summary>How far from the screen's left edge the back arrow, above the bar at the left, reaches.</summary>
    public const float SafeButtonRight = Theme.Spacing.M + SafeButtonSize;

    public override string Key => "NavigationBar";

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.2f);

    protected override UIAnimationPreset HideAnimation => FadePreset;

    private static UIAnimationPreset FadePreset => UIAnimationPreset.FadeOf(0.2f);

    private static UIAnimationPreset SlidePreset => UIAnimationPreset.SlideOf(SlideDirection.Bottom, 0.25f);

    /// <summary>The four main buttons in bar order: icon name and caption key.</summary>
    public static readonly IReadOnlyList<(string Name, string Icon, string CaptionKey)> MainButtons =
    [
        ("HomeButton", "home", "Nav_Home"),
        ("ShopButton", "shop", "Nav_Shop"),
        ("SeasonPassButton", "season", "Nav_SeasonPass"),
        ("PlayerCardButton", "profile", "Nav_Profile"),
    ];

    protected override void Build(LayoutBuilder ui, NavigationView view)
    {
        view.Band(Alignment.LowerCenter, Height);
        var background = ui.Image("Background", view, "ui_panel", Theme.Colors.PanelHeader);
        background.Type = ImageType.Sliced;
        // The lower rounded corners lie below the screen's edge.
        background.Fill(bottom: -2f * Theme.Spacing.M);
        var row = ui.Node("Buttons", view).Fill();

        var buttons = new NavigationButton[MainButtons.Count];
        for (int i = 0; i < MainButtons.Count; i++)
        {
            var (name, icon, captionKey) = MainButtons[i];
            buttons[i] = MainButton(ui, row, name, icon, captionKey);
        }
        view._homeNavigationButton = buttons[0];
        view._shopNavigationButton = buttons[1];
        view._seasonPassNavigationButton = buttons[2];
        view._playerCardNavigationButton = buttons[3];
        // The dots sit on the icons' upper-right corners: a free pack waits in the shop, a progress reward on the profile.
        ui.Badge(buttons[1]._buttonImage!, new Vector2(Theme.Spacing.XS, Theme.Spacing.XS),
            [nameof(Tidecall.Client.Screens.Home.Badges.BadgeConditionShopFreePackReady)]);
        ui.Badge(buttons[3]._buttonImage!, new Vector2(Theme.Spacing.XS, Theme.Spacing.XS),
            [nameof(Tidecall.Client.Screens.Home.Badges.BadgeConditionProgressReward)]);
        // The season pass's own rewards show on its button too, not only on the home feed's ranked tile.
        ui.Badge(buttons[2]._buttonImage!, new Vector2(Theme.Spacing.XS, Theme.Spacing.XS),
            [nameof(BadgeConditionSeasonPassReward), nameof(BadgeConditionChallengeReward), nameof(BadgeConditionNewChallenges)]);
        view._safeButton = SafeButton(ui, view);
        view._uiAnimator = view.GetComponent<UIContainerAnimator>();
        view._fadeAnimationPreset = FadePreset;
        view._slideAnimationPreset = SlidePreset;
    }

    private static NavigationButton MainButton(LayoutBuilder ui, RectTransform row, string name, string icon, string captionKey)
    {
        var press = UIObject.Create<Image>(name, row.Transform);
        press.Color = Theme.Roles.HitArea;
        var rect = press.GameObject.GetRectTransform();
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Theme.PopupWidth / 4f, Height));
        var button = press.AddComponent<UIButton>();
        var picture = ui.Image("Icon", press, NavigationIcons.KeyOf(icon, selected: false))
            .Pin(Alignment.UpperCenter, new Vector2(IconSize), new Vector2(0f, -Theme.Spacing.S));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        ui.Text("Caption", press, captionKey, Theme.Type.Caption, Alignment.MiddleCenter, Theme.Colors.White)
            .Band(Alignment.LowerCenter, 56f, Theme.Spacing.S, Theme.Spacing.XS);
        return Author(ui, press.AddComponent<NavigationButton>(), picture, button, rect, icon);
    }

    private static NavigationButton SafeButton(LayoutBuilder ui, NavigationView view)
    {
        var picture = ui.Image("SafeButton", view, NavigationIcons.KeyOf("back", selected: true))
            .Pin(Alignment.UpperLeft, new Vector2(SafeButtonSize), new Vector2(Theme.Spacing.M, SafeButtonSize + Theme.Spacing.S));
        picture.PreserveAspect = true;
        var button = picture.AddComponent<UIButton>();
        var safe = picture.AddComponent<NavigationButton>();
        Author(ui, safe, picture, button, picture.GameObject.GetRectTransform(), "back");
        // Its picture never changes: selected and unselected are the same plate.
        safe._deselectedButton = safe._selectedButton;
        picture.GameObject.SetActive(false);
        return safe;
    }

    private static NavigationButton Author(LayoutBuilder ui, NavigationButton button, Image picture, UIButton press,
        RectTransform rect, string icon)
    {
        button._buttonImage = picture;
        button._selectedButton = ui.Sprite(NavigationIcons.KeyOf(icon, selected: true));
        button._deselectedButton = ui.Sprite(NavigationIcons.KeyOf(icon, selected: false));
        button._navigationButton = press;
        button._navigationButtonRect = rect;
        return button;
    }
}
