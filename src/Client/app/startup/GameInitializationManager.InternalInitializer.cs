using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Exceptions;
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Services_Abstraction;
using Helpers.Audio;
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.Tasks;

namespace Tidecall.Client.App.Startup;

public partial class GameInitializationManager
{
    /// <summary>
    /// One run of the start-up: the state of that run and the work it starts beside the sequence (the three start
    /// requests, the store, audio and the menu scene), reached through the owning manager's services.
    /// </summary>
    public sealed partial class InternalInitializer
    {
        public const string MENU_SCENE_NAME = GameSceneManager.MenuSceneName;

        /// <summary>The cloud function that points the client at its hub.</summary>
        public const string NegotiateFunctionName = "Negotiate";

        private readonly GameInitializationManager _manager;
        private readonly Action<string> _milestoneWriter;
        private readonly Action<Func<Task>> _finilizerAdder;
        private readonly IClientInfoService _clientInfoService;
        private DateTime lastGeneralPerformanceLoggingTime;
        private SceneLoadHandle? _menuLoadHandle;
        private FrameSlices? _slices;

        public InternalInitializer(GameInitializationManager manager, Action<string> milestoneWriter, Action<Func<Task>> finilizerAdder,
            IClientInfoService clientInfoService)
        {
            ArgumentNullException.ThrowIfNull(manager);
            ArgumentNullException.ThrowIfNull(milestoneWriter);
            ArgumentNullException.ThrowIfNull(finilizerAdder);
            ArgumentNullException.ThrowIfNull(clientInfoService);
            _manager = manager;
            _milestoneWriter = milestoneWriter;
            _finilizerAdder = finilizerAdder;
            _clientInfoService = clientInfoService;
            lastGeneralPerformanceLoggingTime = DateTime.Now;
        }

        /// <summary>The menu scene's load started by this run; none when none was started or once it was awaited.</summary>
        internal SceneLoadHandle? MenuLoadHandle => _menuLoadHandle;

        /// <summary>Reports a milestone of the run to its owner.</summary>
        public void Milestone(string text) => _milestoneWriter(text);

        /// <summary>
        /// Lets the next frame be drawn when the run's work since the last one has taken about a frame; else goes on at
        /// once. The run's main-thread work after the answers have come (processing and storing them) is cut here. The
        /// intake run on its own, by a manager that was given no engine (the intake's benchmark), has no frames to let
        /// through and goes straight on.
        /// </summary>
        internal ValueTask<bool> PauseIfSpentAsync()
        {
            if (_slices == null)
            {
                if (_manager._runtime is not { } runtime)
                {
                    return ValueTask.FromResult(false);
                }
                _slices = new FrameSlices(runtime.Frames, _manager.SliceShare);
            }
            return _slices.PauseIfSpentAsync();
        }

        /// <summary>
        /// Starts loading "MenuV3" in the background, not activated, unless it is loaded already; the handle is kept for
        /// <see cref="AwaitMenuLoad"/>.
        /// </summary>
        internal async Task StartMenuSceneLoadAsync()
        {
            if (_manager._gameSceneManager.AllScenes().Any(scene => scene.Name == MENU_SCENE_NAME))
            {
                return;
            }
            _menuLoadHandle = await _manager._gameSceneManager.LoadSceneAdditiveAsync(MENU_SCENE_NAME, false);
        }

        /// <summary>"GetAnonymousData": the game's configuration and the server time.</summary>
        internal Task<GetAnonymousDataResponse> AnonymousDataTaskRunner(HttpRequestAwaiter awaiter) =>
            SendAsync(awaiter, () =>
            {
                var info = _clientInfoService.GetClientInfo();
                return _manager._cloudFunctionService.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(
                    CloudApiEndpoints.GetAnonymousData, new GetAnonymousDataRequest(info.Platform, info.AppVersion), null, awaiter);
            });

        /// <summary>"Negotiate" and the hub connection it points at; a failure disposes the hub service before it goes on.</summary>
        internal async Task CloudMessageServiceInitSubStep(HttpRequestAwaiter awaiter)
        {
            try
            {
                var response = await SendAsync(awaiter, () => _manager._cloudFunctionService.ExecuteFunctionAsync<NegotiateRequest, NegotiateResponse>(
                    NegotiateFunctionName, new NegotiateRequest(), null, awaiter));
                var connectionInfo = new HubConnectionInfo { Url = response.Url, AccessToken = response.AccessToken };
                await _manager._cloudMessageService.InitAsync(connectionInfo);
            }
            catch (Exception)
            {
                await _manager._cloudMessageService.DisposeAsync();
                throw;
            }
        }

        /// <summary>"StartGame" with this device's information: the player's whole state.</summary>
        internal Task<StartGameResponse> GameStartResultTaskRunner(HttpRequestAwaiter awaiter) =>
            SendAsync(awaiter, () =>
            {
                var info = _clientInfoService.GetClientInfo();
                var clientInfo = new ClientInfoDto(LoadAllUserDataAction.MapStatus(info.AuthorizationStatus), info.AttributionId, info.AdvertisingId,
                    info.LimitAdTrackingEnabled, info.VendorIdentifier, info.OsVersion);
                return _manager._cloudFunctionService.ExecuteFunctionAsync<StartGameRequest, StartGameResponse>(
                    CloudApiEndpoints.StartGame, new StartGameRequest(clientInfo), null, awaiter);
            });

        /// <summary>
        /// Runs a request and hands a failure to the awaiter too: one that happens before the request reaches the backend
        /// client (building it, say) would otherwise leave the sequence waiting for a request that never leaves.
        /// </summary>
        private static async Task<TResponse> SendAsync<TResponse>(HttpRequestAwaiter awaiter, Func<Task<TResponse>> send)
        {
            ArgumentNullException.ThrowIfNull(awaiter);
            try
            {
                return await send();
            }
            catch (Exception error)
            {
                awaiter.RequestSentTcs?.TrySetException(error);
                throw;
            }
        }

        /// <summary>Starts the store, then the purchases; a failure is logged and the start-up goes on.</summary>
        internal async Task StoreInitSubStepAsync()
        {
            try
            {
                await _manager._storeService.InitializeAsync();
                await _manager._transactionService.InitializeAsync(_manager._environmentConfiguration);
            }
            catch (StoreAlreadyInitializedException error)
            {
                _manager._logger.LogHandledException(error);
            }
            catch (Exception error)
            {
                _manager._logger.LogUnhandledException(error);
            }
        }

        /// <summary>Starts the audio facade; a failure is logged and the start-up goes on.</summary>
        internal async Task AudioInitSubStep()
        {
            try
            {
                await _manager._audioInitializer.InitAsync();
            }
            catch (AudioManagerInitializationException error)
            {
                _manager._logger.LogHandledException(error);
            }
            catch (Exception error)
            {
                _manager._logger.LogUnhandledException(error);
            }
        }

        /// <summary>
        /// Waits for the menu scene's background load, activates it and enters it in the scene manager. A scene that is
        /// gone, or whose activation meets a missing object, is logged and left; a failed load, or an activation that
        /// fails otherwise, is logged and fails. Only the first call
        /// waits; later ones return at once.
        /// </summary>
        internal async Task AwaitMenuLoad()
        {
            if (_menuLoadHandle == null)
            {
                return;
            }
            var handle = _menuLoadHandle;
            var logger = _manager._logger;
            try
            {
                try
                {
                    await handle.Built;
                }
                catch (Exception) when (handle.Status == SceneLoadStatus.Failed)
                {
                    // The status below says what became of the load.
                }
                if (handle.Status is SceneLoadStatus.WaitingForActivation or SceneLoadStatus.Succeeded)
                {
                    await ActivateMenuSceneAsync(handle);
                    return;
                }
                if (handle.Status == SceneLoadStatus.Failed)
                {
                    var reason = string.IsNullOrEmpty(handle.Failure?.Message) ? "Unknown error" : handle.Failure.Message;
                    logger.LogHandledException(new InvalidOperationException($"Failed to load menu scene '{MENU_SCENE_NAME}': {reason}"));
                    throw new InvalidOperationException("Critical: Failed to load menu scene", handle.Failure);
                }
            }
            catch (InvalidOperationException)
            {
                throw;
            }
            catch (Exception error)
            {
                logger.LogUnhandledException(new Exception($"Unexpected error in AwaitMenuLoad for scene '{MENU_SCENE_NAME}'", error));
                throw;
            }
            finally
            {
                _menuLoadHandle = null;
            }
        }

        private async Task ActivateMenuSceneAsync(SceneLoadHandle handle)
        {
            var logger = _manager._logger;
            var scene = handle.Scene;
            if (scene is not { IsValid: true })
            {
                logger.LogHandledException(new InvalidOperationException(
                    $"Menu scene '{MENU_SCENE_NAME}' load succeeded but Scene is not valid. Check that the scene is registered in the scene catalog " +
                    "and that nothing unloaded it before its activation."));
                return;
            }
            if (handle.Status == SceneLoadStatus.Succeeded)
            {
                // Something else let the load go live first: there is no activation left to wait for.
                logger.Log("Warning: ActivateAsync returned null for menu scene. Scene may already be activated or there's an internal issue.");
            }
            else
            {
                handle.Activate();
                try
                {
                    await handle.Task;
                }
                catch (NullReferenceException error)
                {
                    logger.LogHandledException(new InvalidOperationException(
                        "NullReferenceException when activating menu scene. The internal AsyncOperation is likely null. " +
                        "This can happen if the scene was already activated or if the scene manager lost track of the load.", error));
                    if (!scene.IsValid)
                    {
                        return;
                    }
                }
            }
            _manager._gameSceneManager.RegisterSceneHandle(scene, handle);
        }
    }
}
