using SharedContracts.DTOs;
using SharedContracts.Enums;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "ClaimSeasonPassReward": with the status Active it claims one slot of the running season (a tier, or the
/// bonus bank as the slot after the last tier); with Previous every reward still open in the latest finished
/// season the player held a pass of, in one go (the index is not read). An Upcoming season has nothing to
/// claim. Whatever cannot be claimed is refused with <see cref="InvalidRequestException"/> and changes nothing;
/// the answer holds what was granted.
/// </summary>
internal sealed class ClaimSeasonPassRewardFunction(GameDataStore data, PlayerStates states, StoreGrants grants, TimeProvider clock)
    : CloudFunction<ClaimSeasonPassRewardRequest, ClaimSeasonPassRewardResponse>
{
    public override string Name => "ClaimSeasonPassReward";

    protected override Task<ClaimSeasonPassRewardResponse> ExecuteAsync(ClaimSeasonPassRewardRequest request, FunctionCall call, CancellationToken cancellation) =>
        Task.FromResult(states.Update(call.PlayerId!.Value, state =>
        {
            var now = clock.GetUtcNow();
            var granted = request.SeasonStatus switch
            {
                SeasonActiveStatus.Active => [SeasonPasses.ClaimActive(data, state, grants, now, request.TierIndex)],
                SeasonActiveStatus.Previous => SeasonPasses.ClaimPrevious(data, state, grants, now),
                _ => throw new InvalidRequestException(),
            };
            return new ClaimSeasonPassRewardResponse(new ClaimedRewardDataDto(granted));
        }));
}
