using System.Numerics;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Layout;

namespace UI.MVVM.Gameplay.View;

using Looks = Tidecall.Client.Ui.Theme.Theme;

/// <summary>
/// The casual fishing screen over the scene: the location card under the top bar, the cast panel at the bottom,
/// the heads-up display and the reel button for reeling, the hook banner and the slow-motion caption, and the
/// lost-fish and catch panels. Nothing of it covers the water while the player fishes.
/// </summary>
public sealed class CasualGameplayLayout : ViewLayout<CasualGameplayView>
{
    public const string TemplateKey = "CasualGameplayScreen";

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, CasualGameplayView view)
    {
        ui.Place(new CastPanelLayout(), view);
        ui.Place(new HudLayout(), view);
        var reel = ui.Place(new ReelButtonLayout(), view);
        var banner = ui.Place(new HookBannerLayout(), view);
        var caption = ui.Place(new CaptionLayout(), view);
        var lost = ui.Place(new LostFishLayout(), view);

        var card = ui.Place(new LocationCardCasualLayout(), view);
        card.Pin(Alignment.UpperCenter, LocationCardCasualLayout.Size, new Vector2(0f, -(TopBarLayout.Height + Looks.Spacing.S)));

        var catchPanel = ui.Place(new CatchLayout(), view);
        catchPanel.Pin(Alignment.MiddleCenter, catchPanel.GetRectTransform().SizeDelta, new Vector2(0f, -Looks.Spacing.XL));

        view._viewComponentsList = [reel, banner, caption, lost];
    }
}
