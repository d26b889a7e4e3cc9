/*
 * Asks the backend for the player's home free pack and creates the client's record of it. The
 * seeding method sends the request, converts the answer and only then writes, so a failed call or
 * an answer without a pack leaves nothing created.
 */
using Actions.Initialize;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime;
using TidecallClient.Services;

namespace Actions.HomeFreePack;

/// <summary>Fills the home free pack's repository, at its first use, with the pack's state as the backend has it.</summary>
public class InitializeHomeFreePackAction : InitializeAction<UserHomeFreePack>
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly RepositoryFactory _repositoryFactory;
    private readonly IDtoConversionService _dtoConversionService;

    public InitializeHomeFreePackAction(ICloudFunctionService cloudFunctionService, RepositoryFactory repositoryFactory, IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _repositoryFactory = repositoryFactory;
        _dtoConversionService = dtoConversionService;
    }

    protected override async Task InitializeRepositoryAsync()
    {
        var response = await _cloudFunctionService.ExecuteFunctionAsync<LoadHomeFreePackRequest, LoadHomeFreePackResponse>(
            CloudApiEndpoints.LoadHomeFreePack, new LoadHomeFreePackRequest());
        // A null conversion result means the answer carried no pack. Throwing here stops the null
        // from reaching CreateAsync and gives the failure a message that names the backend
        // function.
        var pack = _dtoConversionService.Convert(response.HomeFreePackDataDto)
            ?? throw new InvalidDataException("\"LoadHomeFreePack\" answered without the home free pack.");
        await _repositoryFactory.RepositoryOf<UserHomeFreePack>().CreateAsync(pack);
    }
}
