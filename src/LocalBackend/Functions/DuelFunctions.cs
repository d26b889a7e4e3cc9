using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Messaging;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Realtime;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// The duel's life up to its start. A request makes a pending duel that a simulated opponent joins at once,
/// so it goes straight to negotiation and the player is asked to confirm over the hub's
/// "channel_requestDuelConfirmation"; a confirmation starts it. The opponent's play arrives with ranked mode.
/// </summary>
internal static class DuelFunctions
{
    public const string ConfirmationChannel = HubChannels.RequestDuelConfirmation;

    /// <summary>A duel still waiting, negotiating or being played.</summary>
    public static bool IsActive(DuelDto duel) =>
        duel.CurrentState is DuelDto.State.Pending or DuelDto.State.Negotiating or DuelDto.State.InProgress or DuelDto.State.Rejoining;

    /// <summary>
    /// Drops the ended duels beyond the latest <paramref name="kept"/> (the list is newest first), so a
    /// player's state does not grow with every duel ever played; active duels always stay.
    /// </summary>
    public static void KeepLatestEnded(List<DuelDto> duels, int kept)
    {
        var ended = 0;
        duels.RemoveAll(duel => !IsActive(duel) && ++ended > kept);
    }

    public static DuelDto With(DuelDto duel, DuelDto.State state, bool starterConfirmed, bool joinerConfirmed,
        DateTime? negotiationStarted = null, DateTime? started = null, DateTime? ended = null) => new(
        duel.Id, duel.StarterUserId, duel.JoinerUserId, duel.StarterEloRating, state, duel.WinnerUserId,
        starterConfirmed, joinerConfirmed, duel.CreatedTime, negotiationStarted ?? duel.NegotiationStartedTime,
        started ?? duel.StartedTime, ended ?? duel.EndTime, duel.CatchTop, duel.LocationId, duel.DisplayInfoData, duel.TotalRewardInfoData);
}

internal sealed class RequestDuelFunction(GameDataStore data, PlayerStates states, IPlayerChannel channel, TimeProvider clock)
    : CloudFunction<RequestDuelRequest, RequestDuelResponse>
{
    /// <summary>The opponent the backend plays until ranked mode pairs real players.</summary>
    internal static readonly Guid SimulatedOpponent = new("5e1f0000-0000-4000-8000-000000000001");

    public override string Name => "RequestDuel";

    protected override async Task<RequestDuelResponse> ExecuteAsync(RequestDuelRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var player = call.PlayerId!.Value;
        var duel = states.Update(player, state =>
        {
            if (state.Duels.FirstOrDefault(DuelFunctions.IsActive) is { } running)
            {
                // Asking again while a duel runs names that duel again rather than opening a second.
                return running;
            }
            var now = clock.GetUtcNow().UtcDateTime;
            var opponentName = "Rival " + player.ToString("N")[..4].ToUpperInvariant();
            var created = new DuelDto(Guid.NewGuid(), player, SimulatedOpponent, state.EloRating, DuelDto.State.Negotiating, null,
                false, true, now, now, null, null,
                new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>> { [player] = [], [SimulatedOpponent] = [] },
                state.Catches.FirstOrDefault()?.LocationId,
                new Dictionary<string, DuelDto.DuelDisplayInfoData>
                {
                    [player.ToString()] = new(state.DisplayName, state.CountryCode),
                    [SimulatedOpponent.ToString()] = new(opponentName, state.CountryCode),
                },
                new Dictionary<string, DuelDto.DuelTotalRewardInfoData>());
            state.Duels.Insert(0, created);
            DuelFunctions.KeepLatestEnded(state.Duels, data.Server.KeptEndedDuels);
            return created;
        });
        if (duel.CurrentState == DuelDto.State.Negotiating && !duel.StarterConfirmed)
        {
            await channel.SendAsync(player, DuelFunctions.ConfirmationChannel, new CloudMessageRequestDuelConfirmationMessage(duel.Id), cancellation)
                .ConfigureAwait(false);
        }
        return new RequestDuelResponse();
    }
}

/// <summary>"ConfirmDuel": the player confirms the negotiating duel; with both sides confirmed it starts.</summary>
internal sealed class ConfirmDuelFunction(PlayerStates states, TimeProvider clock) : CloudFunction<ConfirmDuelRequest, ConfirmDuelResponse>
{
    public override string Name => "ConfirmDuel";

    protected override Task<ConfirmDuelResponse> ExecuteAsync(ConfirmDuelRequest request, FunctionCall call, CancellationToken cancellation)
    {
        states.Update(call.PlayerId!.Value, state =>
        {
            var index = state.Duels.FindIndex(duel => duel.Id == request.DuelId);
            if (index < 0 || state.Duels[index].CurrentState != DuelDto.State.Negotiating)
            {
                throw new InvalidRequestException();
            }
            var duel = state.Duels[index];
            state.Duels[index] = duel.JoinerConfirmed
                ? DuelFunctions.With(duel, DuelDto.State.InProgress, true, true, started: clock.GetUtcNow().UtcDateTime)
                : DuelFunctions.With(duel, DuelDto.State.Negotiating, true, false);
            return 0;
        });
        return Task.FromResult(new ConfirmDuelResponse());
    }
}

/// <summary>"CancelActivePendingDuel": leaves matchmaking; succeeds only while the duel has not started.</summary>
internal sealed class CancelActivePendingDuelFunction(GameDataStore data, PlayerStates states, TimeProvider clock)
    : CloudFunction<CancelActivePendingDuelRequest, CancelActivePendingDuelResponse>
{
    public override string Name => "CancelActivePendingDuel";

    protected override Task<CancelActivePendingDuelResponse> ExecuteAsync(CancelActivePendingDuelRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var cancelled = states.Update(call.PlayerId!.Value, state =>
        {
            var index = state.Duels.FindIndex(duel => duel.CurrentState is DuelDto.State.Pending or DuelDto.State.Negotiating);
            if (index < 0)
            {
                return false;
            }
            var duel = state.Duels[index];
            state.Duels[index] = DuelFunctions.With(duel, DuelDto.State.CanceledByStarter, duel.StarterConfirmed, duel.JoinerConfirmed,
                ended: clock.GetUtcNow().UtcDateTime);
            DuelFunctions.KeepLatestEnded(state.Duels, data.Server.KeptEndedDuels);
            return true;
        });
        return Task.FromResult(new CancelActivePendingDuelResponse(cancelled));
    }
}

/// <summary>"GetActiveDuel": the player's duel that is still waiting, negotiating or being played, or none.</summary>
internal sealed class GetActiveDuelFunction(PlayerStates states) : CloudFunction<GetActiveDuelRequest, GetActiveDuelResponse>
{
    public override string Name => "GetActiveDuel";

    protected override Task<GetActiveDuelResponse> ExecuteAsync(GetActiveDuelRequest request, FunctionCall call, CancellationToken cancellation) =>
        Task.FromResult(new GetActiveDuelResponse(states.Read(call.PlayerId!.Value, state => state.Duels.FirstOrDefault(DuelFunctions.IsActive))));
}

/// <summary>"GetDuelById": one of the player's duels in whatever state, or none (also for another player's duel).</summary>
internal sealed class GetDuelByIdFunction(PlayerStates states) : CloudFunction<GetDuelByIdRequest, GetDuelByIdResponse>
{
    public override string Name => "GetDuelById";

    protected override Task<GetDuelByIdResponse> ExecuteAsync(GetDuelByIdRequest request, FunctionCall call, CancellationToken cancellation) =>
        Task.FromResult(new GetDuelByIdResponse(states.Read(call.PlayerId!.Value, state => state.Duels.FirstOrDefault(duel => duel.Id == request.DuelId))));
}
