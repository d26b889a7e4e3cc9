using System.Runtime.ExceptionServices;
using BackendAPI.Domain.CloudFunctions;
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure.HttpClientWrapper.Exceptions;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudFunctions;
using SharedContracts.Exceptions;
using Tidecall.Engine.Device;
using Translation;
using UI.MVVM;

namespace BackendAPI.Services_Abstraction.CloudFunctions
{
    /// <summary>The only way the game talks to its backend over HTTP: named cloud functions.</summary>
    public interface ICloudFunctionService
    {
        Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null);

        /// <summary>A call whose answer is not read as a record.</summary>
        Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null);

        /// <summary>The transport's current base address.</summary>
        string GetServerAddress();

        /// <summary>
        /// How many calls have been answered so far, counted as each answer comes back. A call answered while another was
        /// on its way may have changed what the server read for that other one.
        /// </summary>
        long AnsweredCalls { get; }
    }
}

namespace BackendAPI.Services
{
    /// <summary>
    /// Hands every call to the transport and passes every failure on unchanged. Around it: once the game has
    /// started, an update-required answer shows the forced-update popup, opens the store page and restarts the
    /// game, and a maintenance failure shows its popup and restarts; a failure before the request was sent
    /// also fails the caller's send-awaiter. It never retries.
    /// </summary>
    public sealed class CloudFunctionService : ICloudFunctionService
    {
        /// <summary>The page of the game that a forced update opens.</summary>
        public const string StorePageAddress = "https://tidecall.example.org/download";

        private readonly ICloudFunctionContext _cloudFunctionContext;
        private readonly ViewManager _viewManager;
        private readonly IApplicationStateService _applicationStateService;
        private readonly ILogger _logger;
        private readonly ReloadGameManager _reloadGameManager;
        private readonly Application _application;
        private Task? _restartFlow;

        public CloudFunctionService(
            ICloudFunctionContext cloudFunctionContext,
            ViewManager viewManager,
            IApplicationStateService applicationStateService,
            ILogger logger,
            ReloadGameManager reloadGameManager,
            Application application)
        {
            _cloudFunctionContext = cloudFunctionContext;
            _viewManager = viewManager;
            _applicationStateService = applicationStateService;
            _logger = logger;
            _reloadGameManager = reloadGameManager;
            _application = application;
        }

        private long _answeredCalls;

        public long AnsweredCalls => Interlocked.Read(ref _answeredCalls);

        public async Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
        {
            try
            {
                var response = await _cloudFunctionContext.ExecuteFunctionAsync<TRequest, TResponse>(functionName, request, timeoutInSeconds, awaiter);
                Interlocked.Increment(ref _answeredCalls);
                return response;
            }
            catch (ServerMaintenanceException maintenance) when (_applicationStateService.IsInitialized)
            {
                await RestartOnceAsync(ShowMaintenanceAndReloadAsync);
                ExceptionDispatchInfo.Throw(maintenance);
                throw;
            }
            catch (UpdateRequiredException updateRequired) when (_applicationStateService.IsInitialized)
            {
                _logger.LogHandledException(updateRequired);
                await RestartOnceAsync(ShowUpdateAndReloadAsync);
                ExceptionDispatchInfo.Throw(updateRequired);
                throw;
            }
            catch (Exception failure) when (failure is not (UpdateRequiredException or ServerMaintenanceException))
            {
                FailAwaiter(awaiter, failure);
                throw;
            }
        }

        public async Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
        {
            try
            {
                await _cloudFunctionContext.ExecuteFunctionAsync(functionName, request, timeoutInSeconds, awaiter);
                Interlocked.Increment(ref _answeredCalls);
            }
            catch (ServerMaintenanceException maintenance) when (_applicationStateService.IsInitialized)
            {
                await RestartOnceAsync(ShowMaintenanceAndReloadAsync);
                ExceptionDispatchInfo.Throw(maintenance);
                throw;
            }
            catch (Exception failure) when (failure is not ServerMaintenanceException)
            {
                FailAwaiter(awaiter, failure);
                throw;
            }
        }

        public string GetServerAddress() => _cloudFunctionContext.GetServerAddress();

        /// <summary>
        /// Runs one popup-and-restart flow at a time: calls that fail while a flow is showing its popup or
        /// restarting wait for that flow instead of stacking a popup and a reload each.
        /// </summary>
        private Task RestartOnceAsync(Func<Task> flow)
        {
            if (_restartFlow is { IsCompleted: false } running)
            {
                return running;
            }
            return _restartFlow = flow();
        }

        private async Task ShowUpdateAndReloadAsync()
        {
            await _viewManager.ConfirmWithPopupAsync(TranslationKeys.UpdateRequired, TranslationKeys.UpdateRequiredDescription,
                TranslationKeys.GoToStore, null, ConfirmPopupStyle.Default);
            _application.OpenUrl(StorePageAddress);
            await _reloadGameManager.MakeFullReloadAsync();
        }

        private async Task ShowMaintenanceAndReloadAsync()
        {
            await _viewManager.ConfirmWithPopupAsync(TranslationKeys.Maintenance, TranslationKeys.MaintenanceDescription,
                TranslationKeys.Retry, null, ConfirmPopupStyle.Default);
            await _reloadGameManager.MakeFullReloadAsync();
        }

        /// <summary>Completes a still-open send-awaiter with the failure; a request already sent keeps its true.</summary>
        private static void FailAwaiter(HttpRequestAwaiter? awaiter, Exception failure) =>
            awaiter?.RequestSentTcs?.TrySetException(failure);
    }
}
