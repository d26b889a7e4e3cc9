/*
 * Keeps one shared list of layout objects and hands a content store to each in turn, so that every
 * layout registers itself there. A layout that is not in the list is not registered by this class.
 */
using Tidecall.Engine.Content;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.Gameplay.View;
using UI.MVVM.Layout;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The layouts of the parts the fishing screens share, registered as templates by their keys.</summary>
public static class GameplayLayouts
{
    /// <summary>
    /// Built once, when the class is initialised; repeated Register calls reuse the same layout
    /// objects.
    /// </summary>
    public static IReadOnlyList<IViewLayout> All { get; } =
    [
        new CastPanelLayout(),
        new HudLayout(),
        new ReelButtonLayout(),
        new CaptionLayout(),
        new HookBannerLayout(),
        new LostFishLayout(),
        new CatchRewardLayout(),
        new CatchNoRewardLayout(),
        new BonusCaptionLayout(),
        new CatchLayout(),
        new LocationCardCasualLayout(),
        new CasualGameplayLayout(),
        new UI.MVVM.Gameplay.Tour.TourLocationCardLayout(),
        new UI.MVVM.Gameplay.Tour.TourGameplayLayout(),
        new UI.MVVM.Gameplay.SubViews.DuelHudLayout(),
        new UI.MVVM.Gameplay.SubViews.DuelIntroLayout(),
        new UI.MVVM.Gameplay.SubViews.DuelEndedLayout(),
        new UI.MVVM.Gameplay.SubViews.DuelGameplayLayout(),
        new UI.MVVM.Gameplay.Events.TimeToFishGameplayTimerLayout(),
        new UI.MVVM.Gameplay.Events.EventTileGameplayLayout(),
        new UI.MVVM.Gameplay.Events.EventGameplayLayout(),
    ];

    public static void Register(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Runs in list order, and an exception from one layout leaves those after it unregistered.
        foreach (var layout in All)
        {
            layout.Register(content);
        }
    }
}
