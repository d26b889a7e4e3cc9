using Gameplay.Domain.Model;
using Tidecall.Client.Screens.Gameplay;
using UI.MVVM.Gameplay.SubViews;
using UI.MVVM.RankedModeScreen.Views;

namespace UI.MVVM.Gameplay.View;

/// <summary>
/// The fishing screen of a ranked duel: the intro, then the cast panel and the duel heads-up display, per ranked
/// fishing state the parts that belong on screen, the result panel once the scene reports the duel's end, and,
/// after its collect, the ranked screen. No top or bottom bar shows while duelling.
/// </summary>
public class DuelGameplayView : GameplayView<DuelGameplayViewModel>, IDuelGamelayView
{
    /// <summary>The ranked screen's tab the duel returns to.</summary>
    internal const int RankedTab = 0;

    private IDuelHudSubView duelHudSubView = null!;
    private IDuelEndedSubView duelEndedSubView = null!;
    private IDuelIntroSubView duelIntroSubView = null!;

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.DuelIntroFinished.BindTo(OnDuelIntroFinishedChanged);
    }

    protected override void Initialize()
    {
        base.Initialize();
        duelHudSubView = GetSubView<IDuelHudSubView>();
        duelEndedSubView = GetSubView<IDuelEndedSubView>();
        duelIntroSubView = GetSubView<IDuelIntroSubView>();
        CastSubView = GetSubView<ICastSubView>();
    }

    protected override void ShowView()
    {
        base.ShowView();
        duelIntroSubView.Show();
        TopBarController.InstantHide();
        NavigationView.InstantHide();
    }

    protected override void HideView()
    {
        base.HideView();
        duelEndedSubView.Hide();
    }

    /// <summary>The intro has played: it gives way to the cast panel and the duel heads-up display.</summary>
    public void OnDuelIntroFinishedChanged(bool duelIntroFinished)
    {
        if (!duelIntroFinished)
        {
            return;
        }
        duelIntroSubView.Hide();
        CastSubView.Show();
        duelHudSubView.Show();
    }

    protected override void OnStateMachineStateChanged(string currentState) => LayOutAsync(currentState).Forget(Logger, "DuelGameplayView.LayOutAsync");

    private async Task LayOutAsync(string? currentState)
    {
        switch (currentState)
        {
            case "FishingStateIdleRanked":
                FailViewComponent.Hide();
                if (!duelIntroSubView.IsVisible())
                {
                    CastSubView.Show();
                }
                ReelViewComponent.Hide();
                break;
            case "FishingStateCastRanked":
                TopBarController.InstantHide();
                NavigationView.InstantHide();
                CastSubView.InstantHide();
                await CastAsync();
                break;
            case "FishingStateReelToHookRanked":
                ReelViewComponent.Show();
                break;
            case "FishingStateReelRanked":
                HudSubView.Show();
                break;
            case "FishingStatePullFishRanked":
                HudSubView.Hide();
                ReelViewComponent.Hide();
                break;
            case "FishingStateNoCatchRanked":
                HudSubView.Hide();
                ReelViewComponent.Hide();
                await ViewModel.UpdateUiTransitionAnimationDataAsync(AnimationType.InstantWindDown);
                FailViewComponent.Show();
                break;
            case "FishingStateCatchRanked":
                HudSubView.Hide();
                ReelViewComponent.Hide();
                await ViewModel.UpdateUiTransitionAnimationDataAsync(AnimationType.InstantWindDown);
                break;
            case "FishingStateDuelEnded":
                FailViewComponent.Hide();
                CastSubView.InstantHide();
                CatchSubView.Hide();
                duelHudSubView.Hide();
                duelEndedSubView.Show();
                break;
            case "FishingStateIdle":
                ReelViewComponent.InstantHide();
                InstantHide();
                await ViewModel.ClearDuelEndNotificationAsync();
                await ViewManager.ShowTabViewAsync<IRankedModeView>(BackstackRequestType.SingleInstance, RankedTab);
                break;
        }
    }
}
