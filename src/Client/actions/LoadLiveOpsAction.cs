/*
 * Asks the backend for the anonymous data and reconciles the stored live operations with the list
 * in the reply; a separate action reports consumed notifications. A refresh runs in a fixed order:
 * request, conversion of the whole list, one write to the store, then the optional screen update.
 * The two actions share no state, but both go through the cloud function service, and a failed
 * call surfaces in the task the caller awaits.
 */
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Repository.Client;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Engine;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Repository;
using TidecallClient.Services;
using UI.MVVM;

namespace Kavel.Actions;

/// <summary>
/// Re-reads the live operations from "GetAnonymousData" and makes the live-op store hold exactly them;
/// every configuration of the same reply is left as the start-up stored it.
/// </summary>
public class LoadLiveOpsAction : IAction<bool>
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IClientInfoService _clientInfoService;
    private readonly IRepository<LiveOpBase> _liveOpRepository;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly ViewManager _viewManager;
    private readonly EngineLog _log;

    public LoadLiveOpsAction(ICloudFunctionService cloudFunctionService, IClientInfoService clientInfoService,
        IRepositoryFactory repositoryFactory, IDtoConversionService dtoConversionService, ViewManager viewManager, EngineLog log)
    {
        _cloudFunctionService = cloudFunctionService;
        _clientInfoService = clientInfoService;
        _liveOpRepository = repositoryFactory.RepositoryOf<LiveOpBase>();
        _dtoConversionService = dtoConversionService;
        _viewManager = viewManager;
        _log = log;
    }

    public virtual async Task ExecuteAsync(bool updateViews)
    {
        var request = new GetAnonymousDataRequest(_clientInfoService.GetClientInfo().Platform, _clientInfoService.GetClientInfo().AppVersion);
        var response = await _cloudFunctionService.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(
            CloudApiEndpoints.GetAnonymousData, request);
        // The whole list is converted before the store is touched: a conversion that throws on the
        // third of five entries leaves the stored live operations as they were.
        var liveOps = new List<LiveOpBase>();
        foreach (var dto in response.LiveOps)
        {
            var liveOp = _dtoConversionService.Convert(dto)!;
            _log.Info($"LiveOp ID: {liveOp.Id}, Name: {liveOp.Type}, State: {liveOp.EventState}");
            liveOps.Add(liveOp);
        }
        // The list is the complete new content, not a set of changes, so a stored live operation
        // the reply no longer names is dropped.
        await _liveOpRepository.UpdateCreateOrDeleteAsync(liveOps);
        // Runs only after the write has completed, so the refreshed screens find the new live
        // operations; a failure above skips it.
        if (updateViews)
        {
            _viewManager.UpdateActiveViews();
        }
    }
}

/// <summary>Tells the backend that the client has consumed these server notifications.</summary>
public class ConfirmNotificationsAction : IAction<IEnumerable<Guid>>
{
    private readonly ICloudFunctionService _cloudFunctionService;

    public ConfirmNotificationsAction(ICloudFunctionService cloudFunctionService)
    {
        _cloudFunctionService = cloudFunctionService;
    }

    /// <summary>
    /// The sequence is read once, here, before the call starts. The reply is not handed on:
    /// awaiting the task tells only whether the call succeeded.
    /// </summary>
    public Task ExecuteAsync(IEnumerable<Guid> notificationGuids) =>
        _cloudFunctionService.ExecuteFunctionAsync<ConfirmNotificationDeliveryRequest, ConfirmNotificationDeliveryResponse>(
            CloudApiEndpoints.ConfirmNotificationDelivery, new ConfirmNotificationDeliveryRequest(notificationGuids.ToList()));
}
