using Gameplay.Domain.Model;
using Tidecall.Client.Screens.Events;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using UI.MVVM.Gameplay.Casual;
using UI.MVVM.LevelUp;

namespace UI.MVVM.Gameplay.View;

/// <summary>
/// The fishing screen of casual play: the location card on top, the cast panel at the bottom, and per fishing state
/// the parts that belong on screen; collecting opens the licence level-up when the catch brought one.
/// </summary>
public class CasualGameplayView : GameplayView<CasualGameplayViewModel>, ICasualGameplayView
{
    /// <summary>Seconds after which the collect's input shield lowers itself should the level-up never answer.</summary>
    internal const float CollectBlockerSafetySeconds = 15f;

    private ILocationCardCasualSubView _locationCardCasual = null!;

    protected override void Initialize()
    {
        base.Initialize();
        _locationCardCasual = GetSubView<ILocationCardCasualSubView>();
        CastSubView = GetSubView<ICastSubView>();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LocationId.BindTo(_locationCardCasual.SetLocationId);
    }

    protected override void ShowView()
    {
        base.ShowView();
        _locationCardCasual.Show();
    }

    protected override void HideView()
    {
        base.HideView();
        _locationCardCasual.InstantHide();
        ViewModel.ClearCheckpointData().Forget(Logger, "CasualGameplayView.ClearCheckpointData");
    }

    protected override void OnStateMachineStateChanged(string currentState) => LayOutAsync(currentState).Forget(Logger, "CasualGameplayView.LayOutAsync");

    protected override void OnFishCollected(EndFishingResult? endFishingResult) => CollectAsync(endFishingResult).Forget(Logger, "CasualGameplayView.CollectAsync");

    private async Task LayOutAsync(string? currentState)
    {
        switch (currentState)
        {
            case "FishingStateIdle":
                ReelViewComponent.InstantHide();
                CastSubView.Show();
                _locationCardCasual.Show();
                FailViewComponent.Hide();
                TopBarController.InstantShow();
                NavigationView.InstantShow();
                break;
            case "FishingStateCast":
                CastSubView.Hide();
                _locationCardCasual.Hide();
                TopBarController.AnimatedHide();
                NavigationView.AnimatedHide();
                await CastAsync();
                break;
            default:
                await ShowReelStateAsync(currentState);
                break;
        }
    }

    /// <summary>
    /// Shields input while the level-up (if any) opens. An end of fishing that failed is no catch: the player is
    /// told the connection failed and the whole state is read again instead.
    /// </summary>
    private async Task CollectAsync(EndFishingResult? endFishingResult)
    {
        var blocker = UIBlocker.Instance;
        blocker?.ActivateBlocker(false);
        blocker?.InvokeDeactivateBlocker(CollectBlockerSafetySeconds);
        try
        {
            if (EndFishingFailed)
            {
                await ViewManager.ConfirmWithPopupAsync("Error", "Check_Internet_Connection", "Ok", null);
                await ViewModel.ReloadAllUserDataAsync();
                return;
            }
            if (endFishingResult?.LicenseUpgradeData is { } licenceUp)
            {
                await ViewManager.ExecuteThenShowAsync<ILeveledUpView>(BackstackRequestType.SingleInstance,
                    view => view.SetLevelUpDataAsync(licenceUp, LeveledUpCalledFrom.EndFishing), hidePreviousView: false);
            }
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
        finally
        {
            blocker?.DeactivateBlocker();
        }
    }
}
