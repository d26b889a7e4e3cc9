using System.Diagnostics;
using System.Globalization;
using BackendAPI.Domain.Exceptions;
using BackendAPI.Infrastructure.HttpClientWrapper.Exceptions;
using BackendAPI.Services;
using Assets.Scripts.Configs.LocalGameData;
using Gameplay.Domain.Model;
using SharedContracts.Exceptions;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Components;
using TidecallClient.Data.Common;
using UI.MVVM;
using UI.MVVM.Gameplay;
using UI.MVVM.Gameplay.Events;
using static BackendAPI.Services_Abstraction.CloudMessage.ICloudMessageService;

namespace Tidecall.Client.App;

/// <summary>
/// The first screen: the loading bar, the terms popup on a first launch, the start-up, the popup that sorts a
/// failed start-up, and the first screen after a successful one. It survives scene loads until a full reload,
/// which brings a new splash; the old one then destroys itself.
/// </summary>
public sealed class SplashScreenView : View<SplashScreenViewModel>
{
    /// <summary>The tag of the confirmation that asks about a second sign-in elsewhere.</summary>
    public const string VIEW_COMPONENT_TAG_USER_ALREADY_CONNECTED_POPUP = "user_already_connected";

    [Authored]
    internal LoadingBar? _loadingBar;

    private IPrivacyPolicyViewComponent _privacyPolicyPopup = null!;
    private IInternetErrorViewComponent _internetErrorPopup = null!;
    private IMaintenanceViewComponent _maintenancePopup = null!;
    private IConfirmationPopupViewComponent _alreadyConnectedPopup = null!;
    private IAddressOverrideService _addressOverrideService = null!;
    private bool _signedInElsewhere;
    private long _lastFrameStamp;
    private TimeSpan _longestFrameGap;
    private int _framesShown;

    public void Construct(IAddressOverrideService addressOverrideService) => _addressOverrideService = addressOverrideService;

    /// <summary>The start-up attempt started by the last "not initialized" push; none before it.</summary>
    public Task? InitializeGameTask { get; private set; }

    /// <summary>The opening of the first screen after a successful start-up; none before it.</summary>
    public Task? OpenFirstScreenTask { get; private set; }

    /// <summary>The reload started by a popup; none before it.</summary>
    public Task? ReloadTask { get; private set; }

    public LoadingBar LoadingBar => _loadingBar!;

    /// <summary>Where this boot's start-up stands.</summary>
    public SplashRunState RunState => ViewModel.RunState;

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void Start()
    {
        base.Start();
        Show();
    }

    /// <summary>Counts the frames drawn under the splash and keeps the longest wait between two of them, for the log.</summary>
    protected override void Update()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastFrameStamp != 0)
        {
            var gap = Stopwatch.GetElapsedTime(_lastFrameStamp, now);
            _longestFrameGap = gap > _longestFrameGap ? gap : _longestFrameGap;
        }
        _lastFrameStamp = now;
        _framesShown++;
    }

    protected override void Initialize()
    {
        _privacyPolicyPopup = GetViewComponent<IPrivacyPolicyViewComponent>();
        _internetErrorPopup = GetViewComponent<IInternetErrorViewComponent>();
        _maintenancePopup = GetViewComponent<IMaintenanceViewComponent>();
        _alreadyConnectedPopup = GetViewComponent<IConfirmationPopupViewComponent>(VIEW_COMPONENT_TAG_USER_ALREADY_CONNECTED_POPUP);
        if (Transform.Root.Parent == null && GameObject.Scene is { IsSurvivorScene: false })
        {
            Runtime.Scenes.KeepAcrossLoads(Transform.Root.GameObject);
        }
    }

    protected override void SetupDataBindings()
    {
        ViewModel.GameInitialized.BindTo(OnGameInitialized);
        ViewModel.LocalGameData.BindTo(OnGamePermissionsChanged);
    }

    protected override void SetupActionCallbacks()
    {
        GetViewComponent<IForcedUpdateViewComponent>().SetupActionCallback(ViewModel.OnForcedUpdateOkClick);
        _privacyPolicyPopup.SetupActionCallback(OnTermsOfServiceAccepted);
        _internetErrorPopup.SetupActionCallback(ReloadGame);
        _maintenancePopup.SetupActionCallback(ReloadGame);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    private void OnGamePermissionsChanged(LocalGameData record)
    {
        if (record.TermsOfServiceAccepted)
        {
            LoadingBar.SetLoadingText(false);
            _privacyPolicyPopup.InstantHide();
        }
        else
        {
            LoadingBar.SetLoadingText(true);
            _privacyPolicyPopup.Show();
        }
    }

    private void OnTermsOfServiceAccepted() => OnTermsOfServiceAcceptedAsync().Forget(Logger, "SplashScreenView.OnTermsOfServiceAccepted");


    private async Task OnTermsOfServiceAcceptedAsync()
    {
        try
        {
            await ViewModel.AcceptTermsOfService();
            _privacyPolicyPopup.Hide();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    private void OnGameInitialized(GameInitializedData data)
    {
        if (!data.GameInitialized)
        {
            (InitializeGameTask = InitializeGame()).Forget(Logger, "SplashScreenView.InitializeGame");
            return;
        }
        (OpenFirstScreenTask = OpenFirstScreenAsync(data)).Forget(Logger, "SplashScreenView.OpenFirstScreenAsync");
    }

    /// <summary>
    /// Opens the duel screen, the resumed location or the home screen. Should the resumed location fail to open,
    /// its checkpoint is forgotten and the home screen opens instead; the splash hides only once a screen is shown.
    /// </summary>
    private async Task OpenFirstScreenAsync(GameInitializedData data)
    {
        try
        {
            IView? shown;
            if (data.DuelLocationId is { } duelLocationId)
            {
                await ViewModel.UpdateUiToSceneAnimationDataAsync(AnimationType.InstantWindDown);
                shown = await ViewManager.ExecuteThenShowAsync<IDuelGamelayView>(BackstackRequestType.SingleInstance,
                    view => PrepareAsync(view, duelLocationId), true);
            }
            else
            {
                await Runtime.Frames.NextFrame();
                shown = null;
                try
                {
                    await ViewModel.TryLoadLastPlayedCasualOrEventScene(async (mode, locationId) => shown = await OpenAsync(mode, locationId));
                }
                catch (Exception error)
                {
                    Logger.LogUnhandledException(error);
                    await ViewModel.ClearCheckpointAsync();
                    shown = await OpenAsync(GameMode.None, null);
                }
            }
            // A reload that began meanwhile has destroyed this splash already (the new run has its own).
            if (shown != null && !GameObject.IsDestroyed)
            {
                Hide();
                Logger.Log(string.Format(CultureInfo.InvariantCulture, "The splash drew {0} frames, the longest gap between two {1:0} ms",
                    _framesShown, _longestFrameGap.TotalMilliseconds));
            }
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    private async Task<IView?> OpenAsync(GameMode mode, string? locationId) => mode switch
    {
        GameMode.Casual => await ViewManager.ExecuteThenShowAsync<ICasualGameplayView>(BackstackRequestType.SingleInstance,
            view => PrepareAsync(view, locationId!), true),
        GameMode.Event => await ViewManager.ExecuteThenShowAsync<IEventGameplayView>(BackstackRequestType.SingleInstance,
            view => PrepareAsync(view, locationId!), true),
        _ => await ViewManager.ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0, true),
    };

    private static Task PrepareAsync(IGameplayView view, string locationId)
    {
        view.SetLocationId(locationId);
        return Task.CompletedTask;
    }

    /// <summary>One start-up attempt; a failure is sorted into its popup.</summary>
    public async Task InitializeGame()
    {
        _signedInElsewhere = false;
        try
        {
            await ViewModel.InitializeGameAsync();
        }
        catch (UpdateRequiredException error)
        {
            Logger.LogHandledException(error);
            GetViewComponent<IForcedUpdateViewComponent>().InstantShow();
        }
        catch (Exception error) when (error is TimeoutException or AuthenticationFailedException)
        {
            Logger.LogHandledException(error);
            _internetErrorPopup.Show();
        }
        catch (UserAlreadyConnectedException)
        {
            _signedInElsewhere = true;
        }
        catch (ServerMaintenanceException)
        {
            _maintenancePopup.Show();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
            _internetErrorPopup.Show();
            _addressOverrideService.ClearBaseAddressOverride();
        }
        if (_signedInElsewhere)
        {
            await ShowAlreadyConnectedPopup();
        }
    }

    /// <summary>Asks about the other device; whichever answer, the game starts again.</summary>
    public async Task ShowAlreadyConnectedPopup()
    {
        await _alreadyConnectedPopup.ConfirmAsync("Error", "Sign_Out_Other_Devices", "Retry", "No");
        ReloadGame();
    }

    private void ReloadGame() => (ReloadTask = ReloadGameAsync()).Forget(Logger, "SplashScreenView.ReloadGameAsync");

    private async Task ReloadGameAsync()
    {
        try
        {
            await ViewModel.ReloadGameAsync();
            if (!IsDestroyed)
            {
                Transform.Root.GameObject.Destroy();
            }
        }
        catch (Exception error)
        {
            // The old splash stays, with its popup, so that the player can try again.
            Logger.LogUnhandledException(error);
        }
    }
}
