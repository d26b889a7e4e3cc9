using Gameplay.Domain.Model;
using Tidecall.Client.Screens.Events;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using UI.MVVM.Gameplay.Tour;
using UI.MVVM.LevelUp;

namespace UI.MVVM.Gameplay.View;

/// <summary>
/// The fishing screen of a tour: the tour's location card on top, the tour cast panel at the bottom, and per
/// fishing state the parts that belong on screen. A tour that finishes opens its end screen, held back while a
/// fishing attempt is under way until that attempt has ended.
/// </summary>
public class TourGameplayView : GameplayView<TourGameplayViewModel>, ITourGameplayView
{
    /// <summary>Seconds after which the collect's input shield lowers itself should the level-up never answer.</summary>
    internal const float CollectBlockerSafetySeconds = 15f;

    private TourLocationCardSubView locationCard = null!;

    // A collect handling is running: it opens the gate itself, after the level-up has opened.
    private bool _collecting;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>Takes the tour on screen; neither its card nor its location is waited for.</summary>
    public void SetLiveOpTour(string tourId)
    {
        locationCard.SetLiveOpTour(tourId);
        LoggedAsync(ViewModel.SetLiveOpTour(tourId)).Forget(Logger, "TourGameplayView.SetLiveOpTour");
    }

    /// <summary>The tour cast panel casts: the tour's end screen waits until this attempt has ended.</summary>
    public void SetShowPopupAwaiting() => ViewModel.SetShowPopupAwaiting();

    protected override void Initialize()
    {
        base.Initialize();
        locationCard = GetSubView<TourLocationCardSubView>();
        CastSubView = GetSubView<ICastSubView>();
    }

    protected override void OnStateMachineStateChanged(string currentState) => LayOutAsync(currentState).Forget(Logger, "TourGameplayView.LayOutAsync");

    protected override void OnFishCollected(EndFishingResult? endFishingResult)
    {
        _collecting = true;
        CollectAsync(endFishingResult).Forget(Logger, "TourGameplayView.CollectAsync");
    }

    /// <summary>After the connection popup of a failed cast the attempt is over: the gate opens.</summary>
    protected override async Task ShowErrorPopupAsync()
    {
        try
        {
            await base.ShowErrorPopupAsync();
        }
        finally
        {
            ViewModel.SetShowPopupReady();
        }
    }

    private async Task LayOutAsync(string? currentState)
    {
        switch (currentState)
        {
            case "FishingStateIdle":
                ReelViewComponent.InstantHide();
                CastSubView.Show();
                locationCard.Show();
                FailViewComponent.Hide();
                TopBarController.InstantShow();
                NavigationView.InstantShow();
                break;
            case "FishingStateCast":
                CastSubView.Hide();
                locationCard.Hide();
                TopBarController.AnimatedHide();
                NavigationView.AnimatedHide();
                await CastAsync();
                var attempt = ViewModel.AwaitFishingEndedAsync();
                if (!attempt.IsCompleted)
                {
                    OpenGateWhenAttemptEndsAsync(attempt).Forget(Logger, "TourGameplayView.OpenGateWhenAttemptEndsAsync");
                }
                break;
            default:
                await ShowReelStateAsync(currentState);
                break;
        }
    }

    /// <summary>
    /// An attempt that ends without a collect (the fish got away and its panel was closed) opens the gate; a
    /// collect opens it itself once its level-up has opened.
    /// </summary>
    private async Task OpenGateWhenAttemptEndsAsync(Task attempt)
    {
        await attempt;
        if (!_collecting)
        {
            ViewModel.SetShowPopupReady();
        }
    }

    /// <summary>
    /// Shields input while the level-up (if any) opens, then opens the gate, also when the collect failed: the
    /// attempt is over either way, and a finished tour must not wait for a catch that may never come.
    /// </summary>
    private async Task CollectAsync(EndFishingResult? endFishingResult)
    {
        var blocker = UIBlocker.Instance;
        blocker?.ActivateBlocker(false);
        blocker?.InvokeDeactivateBlocker(CollectBlockerSafetySeconds);
        try
        {
            if (endFishingResult?.LicenseUpgradeData is { } licenceUp)
            {
                await ViewManager.ExecuteThenShowAsync<ILeveledUpView>(BackstackRequestType.SingleInstance,
                    view => view.SetLevelUpDataAsync(licenceUp, LeveledUpCalledFrom.EndFishing), hidePreviousView: false);
            }
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            ViewModel.BroadcastFishingFailedWithError();
        }
        finally
        {
            _collecting = false;
            ViewModel.SetShowPopupReady();
            blocker?.DeactivateBlocker();
        }
    }

    private async Task LoggedAsync(Task work)
    {
        try
        {
            await work;
        }
        catch (Exception error)
        {
            Logger.LogHandledException(error);
        }
    }
}
