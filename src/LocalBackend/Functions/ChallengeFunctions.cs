using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "GiveChallengeReward": collects a completed challenge of the player's day. A challenge not in the day's set is
/// a <c>ChallengeMissingException</c>; one not completed, or collected already, a <c>ChallengeNotCompletedException</c>.
/// Otherwise its rewards are granted once and the answer holds the collected challenge and what was granted.
/// </summary>
internal sealed class GiveChallengeRewardFunction(PlayerStates states, Challenges challenges, TimeProvider clock)
    : CloudFunction<GiveChallengeRewardRequest, GiveChallengeRewardResponse>
{
    public override string Name => "GiveChallengeReward";

    protected override Task<GiveChallengeRewardResponse> ExecuteAsync(GiveChallengeRewardRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var response = states.Update(call.PlayerId!.Value, state =>
        {
            var (challenge, claimed) = challenges.Collect(state, request.ChallengeId, clock.GetUtcNow());
            return new GiveChallengeRewardResponse(challenge, claimed);
        });
        return Task.FromResult(response);
    }
}
