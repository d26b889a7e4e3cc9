using BackendAPI.Domain.Exceptions;
using InGameMessages.Messages;
using Tidecall.Client.Screens.Events;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using UI.MVVM.HomeScreen.ViewComponents;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.Gameplay;

/// <summary>
/// The base of every fishing screen over the scene: it owns the reel button, the heads-up display, the lost-fish
/// panel, the catch panel, the slow-motion caption and the hook banner, ends the attempt when reeling ends, and
/// answers a failed cast with the connection popup. Each screen lays itself out per fishing state.
/// </summary>
public abstract class GameplayView<TViewModel> : View<TViewModel>, IGameplayView where TViewModel : GameplayViewModel
{
    /// <summary>Seconds the no-connection symbol blinks for.</summary>
    internal const float NoWifiSeconds = 10f;

    protected IReelViewComponent ReelViewComponent { get; private set; } = null!;

    protected IHudBarSubView HudSubView { get; private set; } = null!;

    protected IFailViewComponent FailViewComponent { get; private set; } = null!;

    protected ICatchSubView CatchSubView { get; private set; } = null!;

    protected IAnimatedTextViewComponent AnimatedTextViewComponent { get; private set; } = null!;

    protected IHookAnimationTextViewComponent HookAnimationTextViewComponent { get; private set; } = null!;

    /// <summary>The cast panel; each screen fills it with its own.</summary>
    protected ICastSubView CastSubView { get; set; } = null!;

    /// <summary>Whether this attempt's end-of-fishing call failed, so that collecting must not pass for a catch.</summary>
    protected bool EndFishingFailed { get; private set; }

    protected override bool SendShowAndHideAnalyticEvents => true;

    public void SetLocationId(string locationId) => ViewModel.SetLocationId(locationId);

    protected override void Initialize()
    {
        ReelViewComponent = GetViewComponent<IReelViewComponent>();
        HudSubView = GetSubView<IHudBarSubView>();
        FailViewComponent = GetViewComponent<IFailViewComponent>();
        CatchSubView = GetSubView<ICatchSubView>();
        AnimatedTextViewComponent = GetViewComponent<IAnimatedTextViewComponent>();
        HookAnimationTextViewComponent = GetViewComponent<IHookAnimationTextViewComponent>();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.CurrentFishingState.BindTo(OnStateMachineStateChanged);
        ViewModel.ReelingEnded.BindTo(OnReelingEndedReceived);
        ViewModel.AnimatedTextMessage.BindTo(OnAnimatedTextChanged);
        ViewModel.ShowBigHookMessage.BindTo(OnShowBigHookMessageChanged);
        ViewModel.ShowLuckyHookMessage.BindTo(OnLuckyHookMessageChanged);
        ViewModel.CurrentCatch.BindTo(OnCurrentCatchChanged);
        ViewModel.CollectFish.BindTo(OnFishCollected);
        ViewModel.ShowNoWifiSymbol.BindTo(OnShowNoWifiSymbolChanged);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        FailViewComponent.SetActionCallbacks(OnFailButtonClick);
        CatchSubView.SetupActionCallbacks(OnCollectButtonClicked);
    }

    protected override void ShowView() => NavigationView.EnableSafeButton();

    protected override void HideView()
    {
        foreach (var subView in SubViews)
        {
            subView.Hide();
        }
        // The screen's own widgets; a part's widgets are its part's to show and hide.
        foreach (var viewComponent in GetViewComponents<IViewComponent>())
        {
            viewComponent.Hide();
        }
    }

    /// <summary>Lays the screen out for the fishing state the scene has entered.</summary>
    protected abstract void OnStateMachineStateChanged(string currentState);

    /// <summary>
    /// The reeling part of a screen's layout, the same on the casual, tour and event screens: the reel button from
    /// the hook to the pull, the heads-up display while reeling, and the lost-fish panel; other states change nothing.
    /// </summary>
    protected async Task ShowReelStateAsync(string? currentState)
    {
        switch (currentState)
        {
            case "FishingStateReelToHook":
                ReelViewComponent.Show();
                break;
            case "FishingStateReel":
                HudSubView.Show();
                break;
            case "FishingStatePullFish":
                ReelViewComponent.Hide();
                HudSubView.Hide();
                break;
            case "FishingStateNoCatch":
                await ViewModel.UpdateUiTransitionAnimationDataAsync(global::Gameplay.Domain.Model.AnimationType.InstantWindDown);
                ReelViewComponent.Hide();
                HudSubView.Hide();
                FailViewComponent.Show();
                break;
            case "FishingStateCatch":
                await ViewModel.UpdateUiTransitionAnimationDataAsync(global::Gameplay.Domain.Model.AnimationType.InstantWindDown);
                ReelViewComponent.Hide();
                break;
        }
    }

    /// <summary>Ends the attempt at the backend with the collect button veiled meanwhile.</summary>
    protected virtual void OnReelingEndedReceived(ReelingEndedMessage reelingEndedMessage) => EndFishingAsync(reelingEndedMessage).Forget(Logger, "GameplayView.EndFishingAsync");

    /// <summary>The screen's own handling of a collected catch; the base has none.</summary>
    protected virtual void OnFishCollected(EndFishingResult? endFishingResult)
    {
    }

    protected virtual void OnFailButtonClick() => ViewModel.BroadcastFishingEnded();

    /// <summary>Casts; a failure never leaves here: it is logged and answered with the connection popup.</summary>
    protected virtual async Task CastAsync()
    {
        EndFishingFailed = false;
        try
        {
            await ViewModel.CastAsync();
        }
        catch (Exception error)
        {
            if (error is TimeoutException or AuthenticationFailedException or TaskCanceledException)
            {
                Logger.LogHandledException(error);
            }
            else
            {
                Logger.LogUnhandledException(error);
            }
            ShowErrorPopupAsync().Forget(Logger, "GameplayView.ShowErrorPopupAsync");
        }
    }

    /// <summary>The connection popup; once closed, the scene is told to give the cast up.</summary>
    protected virtual async Task ShowErrorPopupAsync()
    {
        await ViewManager.ConfirmWithPopupAsync("Error", "Check_Internet_Connection", "Ok", null);
        ViewModel.BroadcastError();
    }

    private async Task EndFishingAsync(ReelingEndedMessage reelingEndedMessage)
    {
        CatchSubView.EnableLoader();
        try
        {
            await ViewModel.RunEndFishingAsync(reelingEndedMessage.FishOnHook);
        }
        catch (TimeoutException error)
        {
            EndFishingFailed = true;
            Logger.LogHandledException(error);
        }
        catch (Exception error)
        {
            EndFishingFailed = true;
            Logger.LogUnhandledException(error);
        }
        finally
        {
            CatchSubView.DisableLoader();
        }
    }

    private void OnAnimatedTextChanged(string text)
    {
        AnimatedTextViewComponent.Setup(text, "NewFish");
        AnimatedTextViewComponent.Show();
    }

    private void OnShowBigHookMessageChanged(bool show)
    {
        if (!show)
        {
            return;
        }
        HookAnimationTextViewComponent.Setup("Big_Hook", "NewFish", (int)Theme.Type.BigHook, 3);
        HookAnimationTextViewComponent.Show();
        HudSubView.SetComboAreaBigHook();
    }

    private void OnLuckyHookMessageChanged(bool show)
    {
        if (!show)
        {
            return;
        }
        HookAnimationTextViewComponent.Setup("Lucky_Hook", "NewFish", (int)Theme.Type.LuckyHook, 2);
        HookAnimationTextViewComponent.Show();
    }

    private void OnCurrentCatchChanged(TidecallClient.Data.Runtime.CurrentCatch? currentCatch) => CatchSubView.Show();

    private void OnCollectButtonClicked() => ViewModel.SetCollectFish();

    private void OnShowNoWifiSymbolChanged(bool show)
    {
        var symbol = NoWifiSymbol.InstanceIn(Runtime);
        if (show)
        {
            symbol?.ShowAndBlink(NoWifiSeconds);
        }
        else
        {
            symbol?.Hide();
        }
    }
}
