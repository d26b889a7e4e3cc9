using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Repository.Client;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime;
using TidecallClient.Services;

namespace Kavel.Actions;

/// <summary>Enters matchmaking.</summary>
public class RequestDuelAction : IAction
{
    private readonly ICloudFunctionService _cloudFunctionService;

    public RequestDuelAction(ICloudFunctionService cloudFunctionService)
    {
        _cloudFunctionService = cloudFunctionService;
    }

    public Task ExecuteAsync() =>
        _cloudFunctionService.ExecuteFunctionAsync<RequestDuelRequest, RequestDuelResponse>(CloudApiEndpoints.RequestDuel, new RequestDuelRequest());
}

/// <summary>Confirms the duel matchmaking found.</summary>
public class ConfirmDuelAction : IAction<Guid>
{
    private readonly ICloudFunctionService _cloudFunctionService;

    public ConfirmDuelAction(ICloudFunctionService cloudFunctionService)
    {
        _cloudFunctionService = cloudFunctionService;
    }

    public async Task ExecuteAsync(Guid duelId) =>
        await _cloudFunctionService.ExecuteFunctionAsync<ConfirmDuelRequest, ConfirmDuelResponse>(CloudApiEndpoints.ConfirmDuel, new ConfirmDuelRequest(duelId));
}

/// <summary>Leaves matchmaking; true when a waiting duel was cancelled.</summary>
public class CancelDuelAction : IDataAction<bool>
{
    private readonly ICloudFunctionService _cloudFunctionService;

    public CancelDuelAction(ICloudFunctionService cloudFunctionService)
    {
        _cloudFunctionService = cloudFunctionService;
    }

    public async Task<bool> ExecuteAsync() =>
        (await _cloudFunctionService.ExecuteFunctionAsync<CancelActivePendingDuelRequest, CancelActivePendingDuelResponse>(
            CloudApiEndpoints.CancelActivePendingDuel, new CancelActivePendingDuelRequest())).IsSuccess;
}

/// <summary>
/// Refreshes the client's copy of the duel: the stored one by its id, else the player's active one. A known
/// duel is updated whatever its state; a new one is stored only while it is being played. Nothing is deleted. An
/// answer by id about another duel is refused as an <see cref="BackendAPI.Infrastructure.Http.InvalidResponseException"/>.
/// </summary>
public class GetActiveDuelAction : IAction
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IRepository<Duel> _duelRepository;
    private readonly IDtoConversionService _dtoConversionService;

    public GetActiveDuelAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _duelRepository = repositoryFactory.RepositoryOf<Duel>();
        _dtoConversionService = dtoConversionService;
    }

    public virtual async Task ExecuteAsync()
    {
        var stored = (await _duelRepository.GetAsync(_ => true)).SingleOrDefault();
        var dto = stored != null
            ? (await _cloudFunctionService.ExecuteFunctionAsync<GetDuelByIdRequest, GetDuelByIdResponse>(
                CloudApiEndpoints.GetDuelById, new GetDuelByIdRequest(Guid.Parse(stored.Id)))).Duel
            : (await _cloudFunctionService.ExecuteFunctionAsync<GetActiveDuelRequest, GetActiveDuelResponse>(
                CloudApiEndpoints.GetActiveDuel, new GetActiveDuelRequest())).Duel;
        var duel = _dtoConversionService.Convert(dto);
        if (duel == null)
        {
            return;
        }
        // The client keeps one duel: an answer by id about another duel would store a second one beside it.
        if (stored != null && !string.Equals(duel.Id, stored.Id, StringComparison.OrdinalIgnoreCase))
        {
            throw new BackendAPI.Infrastructure.Http.InvalidResponseException(CloudApiEndpoints.GetDuelById, "Duel.Id", "is not the id asked for");
        }
        if (await _duelRepository.ExistsAsync(duel.Id))
        {
            await _duelRepository.UpdateAsync(duel);
        }
        else if (duel.CurrentState == Duel.State.InProgress)
        {
            await _duelRepository.CreateAsync(duel);
        }
    }
}
