using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.LiveOps;
using SharedContracts.DTOs.VirtualItems;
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
/// The duel's calls. A request makes a pending duel that the simulated opponent joins after the matchmaking
/// delay, when the player is asked to confirm over the hub's "channel_requestDuelConfirmation"; a confirmation
/// starts it. <see cref="DuelReferee"/> runs it on the backend clock, and every call brings it up to date first.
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

    /// <summary>Whether a league runs at <paramref name="now"/>.</summary>
    public static bool LeagueInProgress(GameDataStore data, DateTimeOffset now) => LeagueStandings.RunningLeague(data, now) != null;

    /// <summary>A location the player may fish at, drawn by the moment among them; none when there is none.</summary>
    public static string? LocationFor(GameDataStore data, PlayerState state, DateTime now)
    {
        var open = data.Regions.Where(region => region.UnlocksAtPlayerLevel <= state.Level)
            .SelectMany(region => (region.Locations ?? []).Where(location => location.UnlocksAtLicenseLevel <= LicenceLevel(data, state, region.Id)))
            .Select(location => location.Id)
            .ToList();
        return open.Count == 0 ? null : open[(int)(now.Ticks / TimeSpan.TicksPerSecond % open.Count)];
    }

    // As a cast checks it: the level of the region's licence, 1 without one.
    private static int LicenceLevel(GameDataStore data, PlayerState state, string regionId) =>
        state.Inventory.OfType<InventoryItemLicenseDto>()
            .Where(licence => data.VirtualItems.OfType<VirtualItemLicenseDto>().Any(item => item.Id == licence.ConfigId && item.RegionId == regionId))
            .Select(licence => licence.Level).DefaultIfEmpty(1).Max();

    public static DuelDto With(DuelDto duel, DuelDto.State state, bool starterConfirmed, bool joinerConfirmed,
        DateTime? negotiationStarted = null, DateTime? started = null, DateTime? ended = null) => new(
        duel.Id, duel.StarterUserId, duel.JoinerUserId, duel.StarterEloRating, state, duel.WinnerUserId,
        starterConfirmed, joinerConfirmed, duel.CreatedTime, negotiationStarted ?? duel.NegotiationStartedTime,
        started ?? duel.StartedTime, ended ?? duel.EndTime, duel.CatchTop, duel.LocationId, duel.DisplayInfoData, duel.TotalRewardInfoData);
}

internal sealed class RequestDuelFunction(GameDataStore data, PlayerStates states, PlayerProgression progression, DuelReferee referee, TimeProvider clock)
    : CloudFunction<RequestDuelRequest, RequestDuelResponse>
{
    /// <summary>The opponent the backend plays until ranked mode pairs real players.</summary>
    internal static readonly Guid SimulatedOpponent = new("5e1f0000-0000-4000-8000-000000000001");

    public override string Name => "RequestDuel";

    /// <summary>
    /// Puts the player into matchmaking: a pending duel at a location the player may fish at, which the
    /// simulated opponent joins after the matchmaking delay. It needs a league in progress and the duel's energy.
    /// </summary>
    protected override async Task<RequestDuelResponse> ExecuteAsync(RequestDuelRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var player = call.PlayerId!.Value;
        var now = clock.GetUtcNow();
        if (!DuelFunctions.LeagueInProgress(data, now))
        {
            throw new InvalidRequestException();
        }
        await referee.AdvanceAsync(player, now, cancellation).ConfigureAwait(false);
        states.Update(player, state =>
        {
            if (state.Duels.Any(DuelFunctions.IsActive))
            {
                // Asking again while a duel runs goes on with that duel rather than opening a second.
                return 0;
            }
            if (progression.EnergyOwned(state, now) < data.RankedMode.DuelEnergyCost)
            {
                throw new InsufficientFundsException();
            }
            var location = DuelFunctions.LocationFor(data, state, now.UtcDateTime) ?? throw new InvalidRequestException();
            var created = new DuelDto(Guid.NewGuid(), player, null, state.EloRating, DuelDto.State.Pending, null,
                false, false, now.UtcDateTime, null, null, null,
                new Dictionary<Guid, IReadOnlyList<CatchTopInfoDataDto>> { [player] = [], [SimulatedOpponent] = [] },
                location,
                new Dictionary<string, DuelDto.DuelDisplayInfoData> { [player.ToString()] = new(state.DisplayName, state.CountryCode) },
                new Dictionary<string, DuelDto.DuelTotalRewardInfoData>());
            state.Duels.Insert(0, created);
            DuelFunctions.KeepLatestEnded(state.Duels, data.Server.KeptEndedDuels);
            return 0;
        });
        referee.Watch(player);
        await referee.AdvanceAsync(player, now, cancellation).ConfigureAwait(false);
        return new RequestDuelResponse();
    }
}

/// <summary>"ConfirmDuel": the player confirms the negotiating duel, which starts at once: its energy is taken, once.</summary>
internal sealed class ConfirmDuelFunction(GameDataStore data, PlayerStates states, PlayerProgression progression, DuelReferee referee, TimeProvider clock)
    : CloudFunction<ConfirmDuelRequest, ConfirmDuelResponse>
{
    public override string Name => "ConfirmDuel";

    protected override async Task<ConfirmDuelResponse> ExecuteAsync(ConfirmDuelRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var player = call.PlayerId!.Value;
        var now = clock.GetUtcNow();
        await referee.AdvanceAsync(player, now, cancellation).ConfigureAwait(false);
        var started = states.Update(player, state =>
        {
            var index = state.Duels.FindIndex(duel => duel.Id == request.DuelId);
            if (index < 0)
            {
                throw new InvalidRequestException();
            }
            var duel = state.Duels[index];
            if (duel.CurrentState == DuelDto.State.InProgress)
            {
                // A confirmation sent again (a retry whose answer was lost) starts nothing and takes nothing.
                return false;
            }
            if (duel.CurrentState != DuelDto.State.Negotiating)
            {
                throw new InvalidRequestException();
            }
            progression.SpendEnergy(state, data.RankedMode.DuelEnergyCost, now);
            state.Duels[index] = DuelFunctions.With(duel, DuelDto.State.InProgress, true, true, started: now.UtcDateTime);
            return true;
        });
        if (started)
        {
            referee.Watch(player);
            await referee.NotifyStateChangedAsync(player, cancellation).ConfigureAwait(false);
        }
        return new ConfirmDuelResponse();
    }
}

/// <summary>"CancelActivePendingDuel": leaves matchmaking; succeeds only while the duel has not started.</summary>
internal sealed class CancelActivePendingDuelFunction(GameDataStore data, PlayerStates states, DuelReferee referee, TimeProvider clock)
    : CloudFunction<CancelActivePendingDuelRequest, CancelActivePendingDuelResponse>
{
    public override string Name => "CancelActivePendingDuel";

    protected override async Task<CancelActivePendingDuelResponse> ExecuteAsync(CancelActivePendingDuelRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var player = call.PlayerId!.Value;
        var now = clock.GetUtcNow();
        await referee.AdvanceAsync(player, now, cancellation).ConfigureAwait(false);
        var cancelled = states.Update(player, state =>
        {
            var index = state.Duels.FindIndex(duel => duel.CurrentState is DuelDto.State.Pending or DuelDto.State.Negotiating);
            if (index < 0)
            {
                return false;
            }
            var duel = state.Duels[index];
            state.Duels[index] = DuelFunctions.With(duel, DuelDto.State.CanceledByStarter, duel.StarterConfirmed, duel.JoinerConfirmed,
                ended: now.UtcDateTime);
            DuelFunctions.KeepLatestEnded(state.Duels, data.Server.KeptEndedDuels);
            return true;
        });
        if (cancelled)
        {
            await referee.AdvanceAsync(player, now, cancellation).ConfigureAwait(false);
            await referee.NotifyStateChangedAsync(player, cancellation).ConfigureAwait(false);
        }
        return new CancelActivePendingDuelResponse(cancelled);
    }
}

/// <summary>"GetActiveDuel": the player's duel that is still waiting, negotiating or being played, or none.</summary>
internal sealed class GetActiveDuelFunction(PlayerStates states, DuelReferee referee, TimeProvider clock) : CloudFunction<GetActiveDuelRequest, GetActiveDuelResponse>
{
    public override string Name => "GetActiveDuel";

    protected override async Task<GetActiveDuelResponse> ExecuteAsync(GetActiveDuelRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow();
        await referee.AdvanceAsync(call.PlayerId!.Value, now, cancellation).ConfigureAwait(false);
        return new GetActiveDuelResponse(states.Read(call.PlayerId!.Value, state => referee.Present(state, state.Duels.FirstOrDefault(DuelFunctions.IsActive), now)));
    }
}

/// <summary>"GetDuelById": one of the player's duels in whatever state, or none (also for another player's duel).</summary>
internal sealed class GetDuelByIdFunction(PlayerStates states, DuelReferee referee, TimeProvider clock) : CloudFunction<GetDuelByIdRequest, GetDuelByIdResponse>
{
    public override string Name => "GetDuelById";

    protected override async Task<GetDuelByIdResponse> ExecuteAsync(GetDuelByIdRequest request, FunctionCall call, CancellationToken cancellation)
    {
        var now = clock.GetUtcNow();
        await referee.AdvanceAsync(call.PlayerId!.Value, now, cancellation).ConfigureAwait(false);
        return new GetDuelByIdResponse(states.Read(call.PlayerId!.Value, state => referee.Present(state, state.Duels.FirstOrDefault(duel => duel.Id == request.DuelId), now)));
    }
}
