using System.Numerics;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM.Gameplay.View;
using UI.MVVM.Layout;

namespace UI.MVVM.Gameplay.Events;

using Looks = Tidecall.Client.Ui.Theme.Theme;

/// <summary>
/// The event fishing screen over the scene, laid out as the casual one: the event cast panel at the bottom, the
/// heads-up display and the reel button for reeling, the hook banner and the slow-motion caption, the lost-fish and
/// catch panels; in place of the location card the event tile under the top bar, the fishing-time countdown above
/// the heads-up display, and over everything the fishing-time purchase popup and the ended popup.
/// </summary>
public sealed class EventGameplayLayout : ViewLayout<EventGameplayView>
{
    public const string TemplateKey = "EventGameplayScreen";

    /// <summary>How far below the top edge the countdown sits, clear of the heads-up display beneath it.</summary>
    public const float TimerTop = 72f;

    public override string Key => TemplateKey;

    protected override void Build(LayoutBuilder ui, EventGameplayView view)
    {
        ui.Place(new EventCastPanelLayout(), view);
        ui.Place(new HudLayout(), view);
        var reel = ui.Place(new ReelButtonLayout(), view);
        var banner = ui.Place(new HookBannerLayout(), view);
        var caption = ui.Place(new CaptionLayout(), view);
        var lost = ui.Place(new LostFishLayout(), view);

        var tile = ui.Place(new EventTileGameplayLayout(), view);
        tile.Pin(Alignment.UpperCenter, new Vector2(EventTileGameplayLayout.Width, EventTileGameplayLayout.Height),
            new Vector2(0f, -(TopBarLayout.Height + Looks.Spacing.S)));
        var timer = ui.Place(new TimeToFishGameplayTimerLayout(), view);
        timer.Pin(Alignment.UpperCenter, new Vector2(TimeToFishGameplayTimerLayout.Width, TimeToFishGameplayTimerLayout.Height), new Vector2(0f, -TimerTop));

        var catchPanel = ui.Place(new CatchLayout(), view);
        catchPanel.Pin(Alignment.MiddleCenter, catchPanel.GetRectTransform().SizeDelta, new Vector2(0f, -Looks.Spacing.XL));

        // The cast panel offers a refill from here once the fishing time is used up.
        ui.Place(new PurchaseFishingTimePopupLayout(), view).Transform.SetAsLastSibling();
        var ended = ui.Place(new EventEndedPopupLayout(), view);
        ended.Transform.SetAsLastSibling();

        view._viewComponentsList = [reel, banner, caption, lost, timer, ended];
    }
}
