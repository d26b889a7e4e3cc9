using System.Runtime.ExceptionServices;
using BackendAPI.Domain.Logging;
using BackendAPI.Domain.Support;
using BackendAPI.Infrastructure;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.Authentication;
using BackendAPI.Services_Abstraction.CloudFunctions;
using BackendAPI.Services_Abstraction.CloudMessage;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Services.Notifications;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using TidecallClient.Services;

namespace Tidecall.Client.App.Startup;

public partial class GameInitializationManager
{
    /// <summary>The milestone a run reports when it fails before its first one.</summary>
    public const string NoMilestone = "none";

    /// <summary>The scene the start-up leaves once it has succeeded.</summary>
    public const string BootstrapSceneName = ReloadGameManager.BootstrapSceneName;

    private IGraphicsControllerService? _graphicsControllerService;
    private IAttributionPlatform? _attributionPlatform;
    private ISupportDesk? _supportDesk;
    private EngineRuntime? _runtime;
    private Lazy<PurchaseProductAction>? _earlierPurchases;
    private string _currentMilestone = NoMilestone;

    /// <summary>
    /// Hands the orchestrator the engine and the three platform services its sequence reaches besides the ones of its
    /// constructor: the graphics presets, the attribution service and the customer-support service. The container calls
    /// it right after the constructor, so the start-up it builds runs whole.
    /// </summary>
    public void Construct(
        IGraphicsControllerService graphicsControllerService,
        IAttributionPlatform attributionPlatform,
        ISupportDesk supportDesk,
        EngineRuntime runtime,
        Lazy<PurchaseProductAction>? earlierPurchases = null)
    {
        ArgumentNullException.ThrowIfNull(graphicsControllerService);
        ArgumentNullException.ThrowIfNull(attributionPlatform);
        ArgumentNullException.ThrowIfNull(supportDesk);
        ArgumentNullException.ThrowIfNull(runtime);
        _graphicsControllerService = graphicsControllerService;
        _attributionPlatform = attributionPlatform;
        _supportDesk = supportDesk;
        _runtime = runtime;
        _earlierPurchases = earlierPurchases;
    }

    /// <summary>The work a run does between two frames once its answers have come; a frame's worth unless a test says otherwise.</summary>
    internal TimeSpan SliceShare { get; set; } = FrameSlices.FrameShare;

    /// <summary>The last milestone the current (or last) run reached.</summary>
    public string CurrentMilestone => _currentMilestone;

    /// <summary>
    /// Runs one start-up. A failure is reported once as "loading_step_failed" with the milestone reached, the
    /// clean-up runs, and the failure reaches the caller unchanged; on success "Bootstrap" starts unloading.
    /// </summary>
    public async Task InitializeGameAsync()
    {
        _currentMilestone = NoMilestone;
        var finalizers = new List<Func<Task>>();
        var initializer = new InternalInitializer(this, WriteMilestone, finalizers.Add, _clientInfoService);
        ExceptionDispatchInfo? failure = null;
        try
        {
            await initializer.ExecuteAsync();
        }
        catch (Exception error)
        {
            failure = ExceptionDispatchInfo.Capture(error);
            _analyticService.SendEvent(new LoadingStepFailedEvent(_currentMilestone), false);
        }
        foreach (var finalizer in finalizers)
        {
            try
            {
                await finalizer();
            }
            catch (Exception cleanupFailure) when (failure != null)
            {
                // The run's own failure is what the splash must sort (an update required, say); the clean-up's is only logged.
                _logger.LogHandledException(cleanupFailure);
            }
        }
        failure?.Throw();
        UnloadBootstrapScene();
    }

    /// <summary>The soft restart to "Bootstrap".</summary>
    public Task MakeFullReloadAsync() => _reloadGameManager.MakeFullReloadAsync();

    /// <summary>From now on pause, focus and quit reach the application-state observers.</summary>
    public void InitializeApplicationStateService() => _applicationStateService.Initialize();

    private void WriteMilestone(string milestone)
    {
        _logger.Log(milestone);
        _currentMilestone = milestone;
    }

    private void UnloadBootstrapScene()
    {
        if (_runtime?.Scenes.GetSceneByName(BootstrapSceneName) is not { } bootstrap)
        {
            return;
        }
        _ = _runtime.Scenes.UnloadSceneAsync(bootstrap).ContinueWith(
            task => _logger.LogHandledException(task.Exception!.GetBaseException()),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private EngineRuntime Runtime =>
        _runtime ?? throw new InvalidOperationException("The start-up was run before the container handed it its engine (Construct).");
}
