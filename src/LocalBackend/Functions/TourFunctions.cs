using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "GetTourBucket": without a tour, the player's bucket of the running tour (<see cref="NoActiveTourException"/>
/// when none runs or the player is not in it); with one, that tour's standings, final once it has ended (a tour
/// the player was not in is an <see cref="InvalidRequestException"/>).
/// </summary>
internal sealed class GetTourBucketFunction(PlayerStates states, Tours tours, TimeProvider clock)
    : CloudFunction<GetTourBucketRequest, GetTourBucketResponse>
{
    public override string Name => "GetTourBucket";

    protected override Task<GetTourBucketResponse> ExecuteAsync(GetTourBucketRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow();
        var response = states.Read(call.PlayerId!.Value, state =>
        {
            var entry = tours.EntryOf(state, request.TourId, now);
            if (entry == null)
            {
                throw request.TourId == null ? new NoActiveTourException() : new InvalidRequestException();
            }
            return tours.Bucket(state, entry, now);
        });
        return Task.FromResult(response);
    }
}

/// <summary>
/// "CollectTourRewards": grants the prize of the player's place in a finished tour they scored in, once; a repeat
/// answers the first claim and grants nothing. A tour not finished, no score, or a tour the player was not in is an
/// <see cref="InvalidRequestException"/>.
/// </summary>
internal sealed class CollectTourRewardsFunction(PlayerStates states, Tours tours, StoreGrants grants, TimeProvider clock)
    : CloudFunction<CollectTourRewardsRequest, CollectTourRewardsResponse>
{
    public override string Name => "CollectTourRewards";

    protected override Task<CollectTourRewardsResponse> ExecuteAsync(CollectTourRewardsRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow();
        var response = states.Update(call.PlayerId!.Value, state =>
        {
            var entry = state.Tours.FirstOrDefault(candidate => candidate.TourId == request.TourId) ?? throw new InvalidRequestException();
            return tours.Claim(state, entry, grants, now);
        });
        return Task.FromResult(response);
    }
}
